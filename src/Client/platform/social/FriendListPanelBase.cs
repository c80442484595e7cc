using Client.Presentation;
using Engine;
using graphQLClient;

namespace Client.Platform.Social;

/// <summary>
/// What the friends panel and the invite-friends panel share: the online and offline lists with their headers and
/// accordion, the search view, clearing and appending entries, and the counts answer. A user is listed at most once in
/// the two lists and once in the search results, however the pages overlap; answers of an earlier round are dropped.
/// </summary>
public abstract class FriendListPanelBase : Behaviour
{
    public const string OnlineHeader = "Online({0})";
    public const string OfflineHeader = "Offline({0})";

    /// <summary>A scrollbar value under this is the end of the list.</summary>
    public const float ScrolledToEnd = 0.000001f;

    /// <summary>Seconds a cleared entry stays, hidden, before it is destroyed.</summary>
    public const float ClearedEntryLifetime = 0.1f;

    public Transform? m_onlineFriendRoot;
    public Transform? m_offlineFriendRoot;
    public Transform? m_viewRoot;
    public FriendItem? m_friendItemPrefab;
    public SceneObject? m_friendRootObj;
    public SceneObject? m_noFriendRootObj;
    public Text? m_onlineText;
    public Text? m_offlineText;
    public Scrollbar? m_scrollbar;
    public Scrollbar? m_searchScrollbar;
    public int m_skipLen;
    public int m_limitLen = 10;
    public int m_step = 10;
    public GraphQuery.FriendshipState m_friendShipState = GraphQuery.FriendshipState.FRIEND;
    public SceneObject? m_searchButton;
    public SceneObject? m_searchCloseButton;
    public SceneObject? m_normalRoot;
    public SceneObject? m_searchRoot;
    public Transform? m_searchContentRoot;
    public InputField? m_searchInputField;
    public SceneObject? m_searchNoUserRoot;
    public SceneObject? m_searchHasUserRoot;
    public Sprite? m_left;
    public Sprite? m_down;
    public Image? m_onlineImage;
    public Image? m_offlineImage;
    public bool m_offlineFinish = true;
    public bool m_onlineFinish = true;
    public bool m_searchingFinish = true;

    public IFriendRequests m_requests = GraphFriendRequests.Shared;
    public ISocialShell? m_shell;

    private readonly HashSet<string> _listedIds = new(StringComparer.Ordinal);
    private readonly HashSet<string> _searchIds = new(StringComparer.Ordinal);
    private int _listRound;
    private int _searchRound;

    protected bool ListsFinished => m_onlineFinish && m_offlineFinish;

    protected bool SearchViewOpen => m_searchRoot?.activeSelf == true;

    protected string SearchText => m_searchInputField?.text ?? "";

    protected string Me => Shell.UserInfo.playerId;

    protected ISocialShell Shell => m_shell ?? throw new InvalidOperationException($"The {GetType().Name} needs the login shell, and none was given.");

    /// <summary>Whether new entries are of the invite-friends panel.</summary>
    protected abstract bool InviteMode { get; }

    protected override void Start()
    {
        EventTriggerListener.Get(sceneObject).onClick = _ => Close();
        Shell.NetWorkCloseEvent += Close;
    }

    protected override void OnDestroy()
    {
        if (m_shell is { } shell)
            shell.NetWorkCloseEvent -= Close;
    }

    /// <summary>Hides the panel and gives the web views back.</summary>
    public void Close()
    {
        if (!sceneObject.activeSelf)
            return;
        sceneObject.SetActive(false);
        Shell.RestoreWebBrowserVisibility();
    }

    public void OnlineButtonClicked() => Toggle(m_onlineFriendRoot, m_onlineImage, m_offlineFriendRoot, m_offlineImage);

    public void OfflineButtonClicked() => Toggle(m_offlineFriendRoot, m_offlineImage, m_onlineFriendRoot, m_onlineImage);

    private void Toggle(Transform? list, Image? arrow, Transform? other, Image? otherArrow)
    {
        if (list is null)
            return;
        var shown = !list.sceneObject.activeSelf;
        list.sceneObject.SetActive(shown);
        if (shown)
        {
            other?.sceneObject.SetActive(false);
            SetArrow(arrow, m_down);
            SetArrow(otherArrow, m_left);
        }
        else
        {
            SetArrow(arrow, m_left);
        }
        RebuildLayouts();
    }

    private static void SetArrow(Image? arrow, Sprite? picture)
    {
        if (arrow is not null)
            arrow.sprite = picture;
    }

    /// <summary>Both lists collapsed, then the online list expanded.</summary>
    protected void ExpandOnlineOnly()
    {
        m_onlineFriendRoot?.sceneObject.SetActive(false);
        m_offlineFriendRoot?.sceneObject.SetActive(false);
        SetArrow(m_onlineImage, m_left);
        SetArrow(m_offlineImage, m_left);
        OnlineButtonClicked();
    }

    protected void ResetHeadersAndPaging()
    {
        ShowCounts(0, 0);
        m_skipLen = 0;
        m_limitLen = 10;
    }

    private void ShowCounts(int online, int offline)
    {
        if (m_onlineText is { } onlineText)
            onlineText.text = string.Format(OnlineHeader, online);
        if (m_offlineText is { } offlineText)
            offlineText.text = string.Format(OfflineHeader, offline);
    }

    /// <summary>Empties both lists; answers to pages asked before are dropped from now on.</summary>
    protected void ClearLists()
    {
        _listRound++;
        _listedIds.Clear();
        ClearContainer(m_onlineFriendRoot);
        ClearContainer(m_offlineFriendRoot);
    }

    /// <summary>Empties the search results and starts their paging again.</summary>
    protected void ClearSearchResults()
    {
        m_skipLen = 0;
        m_limitLen = 10;
        _searchRound++;
        _searchIds.Clear();
        m_searchingFinish = true;
        ClearContainer(m_searchContentRoot);
    }

    private void ClearContainer(Transform? container)
    {
        if (container is null)
            return;
        RebuildLayouts();
        for (var i = container.childCount - 1; i >= 0; i--)
        {
            var child = container.GetChild(i);
            child.sceneObject.SetActive(false);
            child.SetParent(null, false);
            Objects.Destroy(child.sceneObject, ClearedEntryLifetime);
        }
        RebuildLayouts();
    }

    /// <summary>Marks both lists outstanding and asks for their pages at the current skip and limit.</summary>
    protected void SendListPages(GraphQuery.FriendshipState tab)
    {
        var round = _listRound;
        m_onlineFinish = false;
        m_offlineFinish = false;
        m_requests.QueryOnlineFriends(Me, tab, m_skipLen, m_limitLen, (status, text) => OnListPage(round, status, text, online: true));
        m_requests.QueryOfflineFriends(Me, tab, m_skipLen, m_limitLen, (status, text) => OnListPage(round, status, text, online: false));
    }

    protected void SendCounts(GraphQuery.FriendshipState tab)
    {
        var round = _listRound;
        m_requests.QueryFriendsCount(Me, tab, (status, text) => OnCounts(round, status, text));
    }

    private void OnListPage(int round, GraphQuery.Status status, string text, bool online)
    {
        if (round != _listRound)
            return;
        if (online)
            m_onlineFinish = true;
        else
            m_offlineFinish = true;
        if (status != GraphQuery.Status.Complete || FriendAnswers.Users(text, "queryFriends") is not { } users)
            return;
        var container = online ? m_onlineFriendRoot : m_offlineFriendRoot;
        foreach (var user in users)
            AppendEntry(container, _listedIds, user);
        RebuildLayouts();
    }

    private void OnCounts(int round, GraphQuery.Status status, string text)
    {
        if (round != _listRound || status != GraphQuery.Status.Complete || FriendAnswers.Counts(text) is not { } counts)
            return;
        var none = counts.All == 0;
        m_noFriendRootObj?.SetActive(none);
        m_friendRootObj?.SetActive(!none);
        if (!none)
            ShowCounts(counts.Online, counts.Offline);
    }

    /// <summary>Marks the search outstanding and asks for a page of it at the current skip and limit.</summary>
    protected void SendSearch(string keyword)
    {
        var round = _searchRound;
        m_searchingFinish = false;
        m_requests.QuerySearchUserList(keyword, m_skipLen, m_limitLen, (status, text) => OnSearchPage(round, status, text));
    }

    private void OnSearchPage(int round, GraphQuery.Status status, string text)
    {
        if (round != _searchRound)
            return;
        m_searchingFinish = true;
        if (status != GraphQuery.Status.Complete)
            return;
        if (FriendAnswers.Users(text, "searchUserList") is { } users)
        {
            foreach (var user in users)
            {
                if (Lists(user))
                    AppendEntry(m_searchContentRoot, _searchIds, user);
            }
            RebuildLayouts();
        }
        var found = m_searchContentRoot?.childCount > 0;
        m_searchHasUserRoot?.SetActive(found);
        m_searchNoUserRoot?.SetActive(!found);
    }

    /// <summary>Whether a search result is listed.</summary>
    protected virtual bool Lists(DisplayUserInfo user) => true;

    /// <summary>Opens the search view on the first page of results for the typed text; one search at a time.</summary>
    public void SearchButtonOnClicked()
    {
        if (!m_searchingFinish || SearchText.Length == 0)
            return;
        ShowSearchView(true);
        ClearSearchResults();
        SendSearch(SearchText);
    }

    /// <summary>Back from the search view to the lists, from their first page.</summary>
    public abstract void SearchCloseButtonOnClicked();

    /// <summary>The next page of the lists once they are scrolled to their end and no page is outstanding.</summary>
    public abstract void OnScrollRectEndDrag();

    /// <summary>
    /// The next page of results once the list is scrolled to its end, only when no search is outstanding (so no two
    /// pages ask the same skip).
    /// </summary>
    public void OnSearchScrollRectEndDrag()
    {
        if (!m_searchingFinish || SearchText.Length == 0 || m_searchScrollbar?.value >= ScrolledToEnd)
            return;
        m_skipLen += m_step;
        SendSearch(SearchText);
    }

    protected void ShowSearchView(bool search)
    {
        m_normalRoot?.SetActive(!search);
        m_searchRoot?.SetActive(search);
        m_searchCloseButton?.SetActive(search);
    }

    protected bool ListScrolledToEnd => m_scrollbar is null || m_scrollbar.value < ScrolledToEnd;

    private void AppendEntry(Transform? container, HashSet<string> listed, DisplayUserInfo user)
    {
        if (container is null || m_friendItemPrefab is null || !listed.Add(user.playerId))
            return;
        var entry = Objects.Instantiate(m_friendItemPrefab, container);
        entry.WireButtons();
        entry.sceneObject.SetActive(true);
        entry.bGameInviting = InviteMode;
        entry.m_requests = m_requests;
        entry.m_shell = m_shell;
        Prepare(entry);
        entry.SetDisplayUserInfo(user);
        entry.transform.localScale = System.Numerics.Vector3.One;
    }

    /// <summary>Sets what the panel's entries need before they show their user.</summary>
    protected abstract void Prepare(FriendItem entry);

    protected void RebuildLayouts()
    {
        Rebuild(m_viewRoot);
        Rebuild(m_onlineFriendRoot);
        Rebuild(m_offlineFriendRoot);
    }

    private static void Rebuild(Transform? node)
    {
        if (node?.sceneObject.GetComponent<RectTransform>() is { } rect)
            LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
    }
}
