/*
 * Builds the friends and invite panels in code and supplies the test doubles they talk to. A
 * panel's request lands in RecordingFriendRequests as a SentRequest that keeps the handler; the
 * test then answers it with JSON from FriendAnswersJson, and the panel reacts. TestSocialShell
 * plays the surrounding shell and records what the panels ask of it. A fixture either creates its
 * own engine and disposes it, or borrows one and leaves it running.
 */
using System.Text.Json.Nodes;
using Client.Callbacks;
using Client.Platform;
using Client.Platform.Social;
using Engine;
using graphQLClient;

namespace Client.Tests.Platform.Social;

/// <summary>One request a panel sent: what it asked for and where its answer goes.</summary>
public sealed record SentRequest(string Operation, string Argument, GraphQuery.FriendshipState? Tab, int Skip, int Limit, GraphQuery.MessageArriveDeletegate Handler)
{
    /// <summary>
    /// Calls the panel's handler directly on the test's thread, so its synchronous effects can be
    /// checked on the next line.
    /// </summary>
    public void Answer(string json) => Handler(GraphQuery.Status.Complete, json);

    /// <summary>
    /// The text is a status line and not JSON, so a handler has to look at the status before it
    /// parses.
    /// </summary>
    public void Fail() => Handler(GraphQuery.Status.Error, "HTTP/1.1 500 Internal Server Error");
}

/// <summary>Records the panels' requests in order; a test answers each as the service would.</summary>
public sealed class RecordingFriendRequests : IFriendRequests
{
    public List<SentRequest> Sent { get; } = [];

    /// <summary>
    /// Throws when no such request was sent, so using it also asserts that one exists. A later
    /// request of the same kind replaces the result; keep the returned record if an older one must
    /// be answered afterwards.
    /// </summary>
    public SentRequest Last(string operation) => Sent.Last(r => r.Operation == operation);

    /// <summary>
    /// A copy taken at the time of the call, empty when nothing matches; requests sent later do not
    /// appear in it.
    /// </summary>
    public List<SentRequest> All(string operation) => Sent.Where(r => r.Operation == operation).ToList();

    /// <summary>
    /// Operations without a tab record null, and those without paging record 0 for skip and limit,
    /// so a test that checks tabs or pages must leave these records out.
    /// </summary>
    public void QueryUserInfo(string me, GraphQuery.MessageArriveDeletegate handler) => Sent.Add(new("queryUserInfo", me, null, 0, 0, handler));

    public void QueryFriendsCount(string me, GraphQuery.FriendshipState tab, GraphQuery.MessageArriveDeletegate handler) =>
        Sent.Add(new("counts", me, tab, 0, 0, handler));

    public void QueryOnlineFriends(string me, GraphQuery.FriendshipState tab, int skip, int limit, GraphQuery.MessageArriveDeletegate handler) =>
        Sent.Add(new("online", me, tab, skip, limit, handler));

    public void QueryOfflineFriends(string me, GraphQuery.FriendshipState tab, int skip, int limit, GraphQuery.MessageArriveDeletegate handler) =>
        Sent.Add(new("offline", me, tab, skip, limit, handler));

    public void QuerySearchUserList(string keyword, int skip, int limit, GraphQuery.MessageArriveDeletegate handler) =>
        Sent.Add(new("search", keyword, null, skip, limit, handler));

    public void FollowUserQuery(string userId, GraphQuery.MessageArriveDeletegate handler) => Sent.Add(new("follow", userId, null, 0, 0, handler));

    public void UnFollowUserQuery(string userId, GraphQuery.MessageArriveDeletegate handler) => Sent.Add(new("unfollow", userId, null, 0, 0, handler));
}

/// <summary>The login shell as the panels see it.</summary>
public sealed class TestSocialShell : ISocialShell
{
    /// <summary>
    /// The panels ask with this playerId as "me", so it is the argument expected in the recorded
    /// list queries.
    /// </summary>
    public DisplayUserInfo UserInfo { get; } = new() { playerId = "u:1001", displayName = "alice" };

    public event Action? NetWorkCloseEvent;

    /// <summary>
    /// A running total over the life of the shell: a test that hides a panel twice expects 1 and
    /// then 2.
    /// </summary>
    public int Restores { get; private set; }

    public List<List<string>> Invites { get; } = [];

    public void RestoreWebBrowserVisibility() => Restores++;

    /// <summary>
    /// Stores the list it is handed, not a copy, so a caller that changes the list later changes
    /// the record too.
    /// </summary>
    public void OnInviteFriendButtonClicked(List<string> ids) => Invites.Add(ids);

    /// <summary>
    /// Does nothing when no panel has subscribed.
    /// </summary>
    public void LoseNetwork() => NetWorkCloseEvent?.Invoke();
}

/// <summary>The service's answers, in the shapes the friends operations return.</summary>
public static class FriendAnswersJson
{
    /// <summary>
    /// Makes a new object on each call. A JsonObject can have one parent, so a user already placed
    /// in a page cannot be put into a second one.
    /// </summary>
    public static JsonObject User(string id, string name, string state = "FRIEND", string status = "ONLINE", string icon = "") => new()
    {
        ["userID"] = id, ["nickname"] = name, ["iconURL"] = icon, ["friendshipState"] = state, ["status"] = status,
    };

    /// <summary>
    /// Online and offline pages use the same member name; what sets them apart is the request that
    /// gets the answer. Without arguments it gives an empty array, which is a valid empty page.
    /// </summary>
    public static string Page(params JsonObject[] users) => List("queryFriends", users);

    public static string Search(params JsonObject[] users) => List("searchUserList", users);

    /// <summary>
    /// The three numbers are independent: all is not computed from the other two, so the caller has
    /// to keep them consistent.
    /// </summary>
    public static string Counts(int online, int offline, int all) =>
        new JsonObject { ["data"] = new JsonObject { ["onlineCount"] = online, ["offlineCount"] = offline, ["allCount"] = all } }.ToJsonString();

    /// <summary>
    /// Code("followUser", 0) gives {"data":{"followUser":{"code":0}}}.
    /// </summary>
    public static string Code(string member, int code) =>
        new JsonObject { ["data"] = new JsonObject { [member] = new JsonObject { ["code"] = code } } }.ToJsonString();

    /// <summary>Users "u:{first}" … named "friend{n}", online.</summary>
    public static JsonObject[] Numbered(int first, int count, string status = "ONLINE") =>
        Enumerable.Range(first, count).Select(n => User("u:" + n, "friend" + n, status: status)).ToArray();

    private static string List(string member, JsonObject[] users) =>
        new JsonObject { ["data"] = new JsonObject { [member] = new JsonArray([.. users]) } }.ToJsonString();
}

/// <summary>
/// A headless engine with the two panels built as the scene builds them in shape (containers, entry template with its
/// buttons, search view), talking to recorded requests and a test shell.
/// </summary>
public sealed class FriendsPanelFixture : IDisposable
{
    /// <summary>
    /// Decided once in the constructor and read again by Dispose, so set-up and tear-down stay
    /// paired.
    /// </summary>
    private readonly bool _ownsEngine;

    public HeadlessHost Engine { get; }
    /// <summary>
    /// Stays empty when the constructor is given other requests, and Last and AnswerPages then
    /// throw.
    /// </summary>
    public RecordingFriendRequests Requests { get; } = new();
    public TestSocialShell Shell { get; } = new();
    public FriendListUIPanel Friends { get; }
    public FriendInviteGamePanel Invite { get; }
    public TeamInfoUpdateMessage TeamPoll { get; }

    /// <summary>Panels on a fresh engine with recorded requests, or on <paramref name="engine"/> speaking through <paramref name="requests"/>.</summary>
    public FriendsPanelFixture(HeadlessHost? engine = null, IFriendRequests? requests = null)
    {
        _ownsEngine = engine is null;
        if (_ownsEngine)
        {
            // The state is reset before the new host exists, and GraphQuery is created after it
            // but before any panel is built.
            ClientState.Reset();
            Engine = new HeadlessHost();
            GraphQuery.Create();
        }
        else
        {
            Engine = engine!;
        }
        // Must be assigned before the first Panel call, which copies it into the panel it builds;
        // assigned later, both panels would hold null.
        _requests = requests ?? Requests;
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        Friends = Panel<FriendListUIPanel>(canvas.transform, "Friends");
        // The tabs and the user name belong to the friends panel alone, so they are filled in here
        // and not in Panel. The panel is still inactive at this point.
        Friends.m_friendsButton = TabButton(Friends.transform, "FriendsTab");
        Friends.m_followingButton = TabButton(Friends.transform, "FollowingTab");
        Friends.m_followerButton = TabButton(Friends.transform, "FollowersTab");
        Friends.m_userName = Label(Friends.transform, "UserName");
        Invite = Panel<FriendInviteGamePanel>(canvas.transform, "Invite");
        TeamPoll = new SceneObject("TeamInfo").AddComponent<TeamInfoUpdateMessage>();
        // The poll and the invite panel point at each other, so both have to exist before the
        // links are set.
        TeamPoll.m_friendInviteGamePanel = Invite;
        Invite.m_teamInfoUpdateMessage = TeamPoll;
    }

    private readonly IFriendRequests _requests;

    public void Dispose()
    {
        // A borrowed engine, and the client state that goes with it, are left to their owner.
        if (!_ownsEngine)
            return;
        ClientState.Reset();
        Engine.Dispose();
    }

    /// <summary>
    /// Switches the panel on and runs one frame, after which its first requests have been recorded.
    /// It can be called again after the panel was hidden.
    /// </summary>
    public void Open(FriendListPanelBase panel)
    {
        panel.sceneObject.SetActive(true);
        Engine.RunFrame();
    }

    /// <summary>
    /// Reads the direct children in order, whether active or not. Each child must carry a
    /// FriendItem, since a missing one would enter the list as null.
    /// </summary>
    public static List<FriendItem> Entries(Transform? container)
    {
        var entries = new List<FriendItem>();
        for (var i = 0; i < container!.childCount; i++)
            entries.Add(container.GetChild(i).sceneObject.GetComponent<FriendItem>()!);
        return entries;
    }

    /// <summary>
    /// Takes the names from the user data and not from the labels, so it says nothing about the
    /// text shown. An entry without data makes it throw.
    /// </summary>
    public static List<string> Names(Transform? container) => Entries(container).Select(e => e.Info!.displayName).ToList();

    /// <summary>Answers the last online and offline pages.</summary>
    public void AnswerPages(string online, string offline)
    {
        // The online answer is handled in full before the offline request is looked up. Both
        // requests must have been sent, or Last throws.
        Requests.Last("online").Answer(online);
        Requests.Last("offline").Answer(offline);
    }

    private T Panel<T>(Transform canvas, string name) where T : FriendListPanelBase, new()
    {
        var node = Node(name, canvas);
        // Switched off before the component is added, so that Open activates the panel with all
        // its fields in place.
        node.SetActive(false);
        var panel = node.AddComponent<T>();
        panel.m_requests = _requests;
        panel.m_shell = Shell;
        panel.m_normalRoot = Node("Normal", node.transform);
        panel.m_friendRootObj = Node("Lists", panel.m_normalRoot.transform);
        panel.m_noFriendRootObj = Node("NoFriend", panel.m_normalRoot.transform);
        var view = Node("View", panel.m_friendRootObj.transform);
        panel.m_viewRoot = view.transform;
        panel.m_onlineText = Label(view.transform, "OnlineHeader");
        panel.m_onlineImage = Node("OnlineArrow", view.transform).AddComponent<Image>();
        panel.m_onlineFriendRoot = Node("Online", view.transform).transform;
        panel.m_offlineText = Label(view.transform, "OfflineHeader");
        panel.m_offlineImage = Node("OfflineArrow", view.transform).AddComponent<Image>();
        panel.m_offlineFriendRoot = Node("Offline", view.transform).transform;
        // The two arrows are separate objects of equal size, which lets a test tell them apart by
        // reference.
        panel.m_left = Sprite.Create(new Texture2D(1, 1), new Rect(0, 0, 1, 1), System.Numerics.Vector2.Zero);
        panel.m_down = Sprite.Create(new Texture2D(1, 1), new Rect(0, 0, 1, 1), System.Numerics.Vector2.Zero);
        panel.m_scrollbar = Node("Bar", node.transform).AddComponent<Scrollbar>();
        panel.m_searchScrollbar = Node("SearchBar", node.transform).AddComponent<Scrollbar>();
        panel.m_searchRoot = Node("Search", node.transform);
        // The search view starts hidden and the normal one shown, the state from which a search
        // switches over.
        panel.m_searchRoot.SetActive(false);
        panel.m_searchContentRoot = Node("Results", panel.m_searchRoot.transform).transform;
        panel.m_searchHasUserRoot = Node("HasUser", panel.m_searchRoot.transform);
        panel.m_searchNoUserRoot = Node("NoUser", panel.m_searchRoot.transform);
        panel.m_searchButton = Node("SearchButton", node.transform);
        panel.m_searchCloseButton = Node("SearchClose", node.transform);
        // The control comes with its own object and children, so it is attached to the panel here
        // and not made through Node.
        var field = StandardControls.CreateInputField();
        field.transform.SetParent(node.transform, false);
        panel.m_searchInputField = field.GetComponent<InputField>();
        panel.m_friendItemPrefab = EntryTemplate(node.transform);
        return panel;
    }

    /// <summary>
    /// Builds the entry that the panels copy for each user. The button objects are bare nodes, so
    /// tests call the entry's click methods or add Button components themselves.
    /// </summary>
    private static FriendItem EntryTemplate(Transform parent)
    {
        var node = Node("FriendItem", parent);
        var item = node.AddComponent<FriendItem>();
        item.m_userImage = Node("Icon", node.transform).AddComponent<Image>();
        item.m_userName = Label(node.transform, "Name");
        item.m_statusImage = Node("StatusImage", node.transform).AddComponent<Image>();
        item.m_statusText = Label(node.transform, "Status");
        item.m_functionButtonObj = Node("Function", node.transform);
        item.m_inviteButtonObj = Node("Invite", node.transform);
        item.m_invitedButtonObj = Node("Invited", node.transform);
        item.m_followButtonObj = Node("Follow", node.transform);
        item.m_unFollowRootObj = Node("Unfollow", node.transform);
        item.m_onlineSprite = Sprite.Create(new Texture2D(1, 1), new Rect(0, 0, 1, 1), System.Numerics.Vector2.Zero);
        item.m_offlineSprite = Sprite.Create(new Texture2D(1, 1), new Rect(0, 0, 1, 1), System.Numerics.Vector2.Zero);
        // With all five parts off, a button seen on a copy was switched on by the entry's own
        // code.
        foreach (var part in new[] { item.m_functionButtonObj, item.m_inviteButtonObj, item.m_invitedButtonObj, item.m_followButtonObj, item.m_unFollowRootObj })
            part.SetActive(false);
        // Copies start out inactive as well, so whoever makes one has to activate it.
        node.SetActive(false);
        return item;
    }

    /// <summary>
    /// The order of the children matters: tests reach the label as child 0 and the marker as child
    /// 1.
    /// </summary>
    private static SceneObject TabButton(Transform parent, string name)
    {
        var tab = Node(name, parent);
        Label(tab.transform, "Label");
        Node("Marker", tab.transform).SetActive(false);
        return tab;
    }

    private static Text Label(Transform parent, string name) => Node(name, parent).AddComponent<Text>();

    private static SceneObject Node(string name, Transform parent)
    {
        var node = new SceneObject(name);
        node.AddComponent<RectTransform>();
        // False keeps the local placement, so the node does not try to hold its world position
        // when it moves under the parent.
        node.transform.SetParent(parent, false);
        return node;
    }
}
