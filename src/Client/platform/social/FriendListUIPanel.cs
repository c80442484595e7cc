/*
 * Fills the shared friends lists for one of three tabs and shows the player's own name and
 * picture. Opening the panel or tapping a tab goes through SwitchTab, which clears the lists,
 * resets paging and sends the page and count requests; the base class appends the answers and
 * drops those of an earlier round. Each entry holds this panel and calls OnFollowUnFollowUser
 * after a successful change, which reloads what is in view.
 */
using Engine;
using graphQLClient;

namespace Client.Platform.Social;

/// <summary>
/// The player's social graph over the hub: three tabs (friends, following, followers), each with an online and an
/// offline list paged ten at a time, a search over all users, and follow and unfollow on the entries.
/// </summary>
public sealed class FriendListUIPanel : FriendListPanelBase
{
    public static readonly Color ToggleOnColor = new(0.97f, 0.54f, 0.1f, 1);
    public static readonly Color ToggleOffColor = new(0.64f, 0.63f, 0.63f, 1);

    public Image? m_userImage;
    public Text? m_userName;
    public SceneObject? m_friendsButton;
    public SceneObject? m_followingButton;
    public SceneObject? m_followerButton;
    public SceneObject? m_lastButton;
    public Color m_ToggleOnColor = ToggleOnColor;
    public Color m_ToggleOffColor = ToggleOffColor;

    private Routine? _iconDownload;

    protected override bool InviteMode => false;

    protected override void OnEnable()
    {
        var me = Shell.UserInfo;
        if (m_userName is { } name)
        {
            name.supportRichText = false;
            name.text = me.displayName;
        }
        m_requests.QueryUserInfo(me.playerId, OnUserInfo);
        if (SearchViewOpen)
            SearchButtonOnClicked();
        else
            SwitchTab(TabButton(m_friendShipState), m_friendShipState);
    }

    protected override void OnDisable()
    {
        m_lastButton = null;
        // Pages still out no longer count as outstanding, or SwitchTab would refuse to load the
        // lists at the next opening.
        m_onlineFinish = true;
        m_offlineFinish = true;
    }

    protected override void OnDestroy()
    {
        // The base takes Close off the shell's network event; without this call the shell would
        // keep calling a destroyed panel.
        base.OnDestroy();
        _iconDownload?.Stop();
    }

    public void OnFriendButtonClicked() => SwitchTab(m_friendsButton, GraphQuery.FriendshipState.FRIEND);

    public void OnFollowingButtonClicked() => SwitchTab(m_followingButton, GraphQuery.FriendshipState.FOLLOWING);

    public void OnFollowerButtonClicked() => SwitchTab(m_followerButton, GraphQuery.FriendshipState.FOLLOWER);

    public override void OnScrollRectEndDrag()
    {
        if (!ListScrolledToEnd || !ListsFinished)
            return;
        // The lists are not cleared, so the round stays the same and the new page is appended:
        // with a step of 10 the skip goes 0, 10, 20.
        m_skipLen += m_step;
        SendListPages(m_friendShipState);
    }

    public override void SearchCloseButtonOnClicked()
    {
        if (!m_searchingFinish)
            return;
        m_searchInputField?.SetTextWithoutNotify("");
        ShowSearchView(false);
        // Both views share m_skipLen, and this sets it back to 0. Without it, a search scrolled to
        // skip 20 would make the lists start at their 21st user.
        ClearSearchResults();
        ClearLists();
        SendListPages(m_friendShipState);
    }

    /// <summary>After a follow or unfollow: the open search again, or the lists and counts from the first page.</summary>
    public void OnFollowUnFollowUser()
    {
        ResetLists();
        if (SearchViewOpen)
        {
            // The search about to run again replaces the one outstanding.
            m_searchingFinish = true;
            SearchButtonOnClicked();
            return;
        }
        // Starts a new round, so this reload need not wait for pages still out: their late answers
        // fail the round check.
        ClearLists();
        SendCounts(m_friendShipState);
        SendListPages(m_friendShipState);
    }

    protected override void Prepare(FriendItem entry) => entry.SetFriendListUIPanel(this);

    private void SwitchTab(SceneObject? button, GraphQuery.FriendshipState tab)
    {
        // A tap while either list's page is outstanding is ignored, and the current tab stays.
        if (!ListsFinished)
            return;
        // Must run before m_lastButton is replaced, since it dims the tab stored there.
        Highlight(button);
        // Raises the round that the two requests below capture; clearing after sending would drop
        // their answers.
        ClearLists();
        m_lastButton = button;
        ResetLists();
        m_friendShipState = tab;
        SendListPages(tab);
        SendCounts(tab);
    }

    private void ResetLists()
    {
        ResetHeadersAndPaging();
        ExpandOnlineOnly();
    }

    private void Highlight(SceneObject? button)
    {
        // Dimming comes first, so tapping the tab that is already lit leaves it lit.
        if (m_lastButton is { } last)
            Mark(last, m_ToggleOffColor, false);
        if (button is not null)
            Mark(button, m_ToggleOnColor, true);
    }

    /// <summary>
    /// Expects the label as the tab's first child and the marker as its second; a missing one is
    /// skipped.
    /// </summary>
    private static void Mark(SceneObject tab, Color color, bool marked)
    {
        if (tab.transform.childCount > 0 && tab.transform.GetChild(0).sceneObject.GetComponent<Text>() is { } label)
            label.color = color;
        if (tab.transform.childCount > 1)
            tab.transform.GetChild(1).sceneObject.SetActive(marked);
    }

    private SceneObject? TabButton(GraphQuery.FriendshipState tab) => tab switch
    {
        GraphQuery.FriendshipState.FOLLOWING => m_followingButton,
        GraphQuery.FriendshipState.FOLLOWER => m_followerButton,
        _ => m_friendsButton,
    };

    private void OnUserInfo(GraphQuery.Status status, string text)
    {
        // IconUrl is null only when the answer holds no user. A user without a picture gives an
        // empty url, which still replaces the map entry but starts no download.
        if (status != GraphQuery.Status.Complete || FriendAnswers.IconUrl(text) is not { } url)
            return;
        var me = Shell.UserInfo;
        GraphQuery.s_userInfoMap[me.playerId] = new DisplayUserInfo { playerId = me.playerId, displayName = me.displayName, iconUrl = url };
        if (url.Length > 0 && m_userImage is { } image)
            _iconDownload = IconPicture.Show(image, url, _iconDownload);
    }
}
