using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Client.Platform;
using Client.Platform.Social;
using graphQLClient;

namespace Platform.Bench;

/// <summary>
/// The friends panel on a headless engine, with its lists of entries (picture, name, status and buttons under layout
/// groups) and its requests answered in process: appending a page of ten friends to the online list, and a frame with
/// the panel open on 200 entries where nothing changes, which must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class FriendsPanelBenchmarks
{
    private const int ListedEntries = 200;

    private HeadlessHost _host = null!;
    private FriendListUIPanel _panel = null!;
    private readonly AnsweredRequests _requests = new();
    private string _page = "";

    [GlobalSetup(Target = nameof(OpenPanelFrame))]
    public void SetupOpenPanel()
    {
        Build();
        for (var first = 0; first < ListedEntries; first += 10)
        {
            _requests.AnswerPages(Page(first), Page(-1));
            _panel.OnScrollRectEndDrag();
        }
        _host.RunFrames(3);
    }

    [GlobalSetup(Target = nameof(AppendPageOfTen))]
    public void SetupAppend()
    {
        Build();
        _page = Page(0);
    }

    /// <summary>The lists emptied and their first pages asked again, as after a follow change.</summary>
    [IterationSetup(Target = nameof(AppendPageOfTen))]
    public void EmptyLists() => _panel.OnFollowUnFollowUser();

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void AppendPageOfTen() => _requests.Online!(GraphQuery.Status.Complete, _page);

    [Benchmark]
    public void OpenPanelFrame() => _host.RunFrame();

    private void Build()
    {
        _host = new HeadlessHost();
        GraphQuery.Create();
        _panel = BenchFriendsPanel.Build(_requests);
        _panel.sceneObject.SetActive(true);
        _host.RunFrame();
    }

    /// <summary>Ten online friends from <paramref name="first"/>, or an empty page for a negative one.</summary>
    private static string Page(int first)
    {
        var users = new JsonArray();
        for (var n = first; first >= 0 && n < first + 10; n++)
        {
            users.Add(new JsonObject
            {
                ["userID"] = "u:" + (2000 + n), ["nickname"] = "friend " + n, ["iconURL"] = "",
                ["friendshipState"] = "FRIEND", ["status"] = n % 3 == 0 ? "PLAYING" : "ONLINE",
            });
        }
        return new JsonObject { ["data"] = new JsonObject { ["queryFriends"] = users } }.ToJsonString();
    }
}

/// <summary>Keeps the last handler of each page request, for the benchmark to answer.</summary>
internal sealed class AnsweredRequests : IFriendRequests
{
    public GraphQuery.MessageArriveDeletegate? Online { get; private set; }
    public GraphQuery.MessageArriveDeletegate? Offline { get; private set; }

    public void AnswerPages(string online, string offline)
    {
        Online!(GraphQuery.Status.Complete, online);
        Offline!(GraphQuery.Status.Complete, offline);
    }

    public void QueryUserInfo(string me, GraphQuery.MessageArriveDeletegate handler) { }

    public void QueryFriendsCount(string me, GraphQuery.FriendshipState tab, GraphQuery.MessageArriveDeletegate handler) { }

    public void QueryOnlineFriends(string me, GraphQuery.FriendshipState tab, int skip, int limit, GraphQuery.MessageArriveDeletegate handler) => Online = handler;

    public void QueryOfflineFriends(string me, GraphQuery.FriendshipState tab, int skip, int limit, GraphQuery.MessageArriveDeletegate handler) => Offline = handler;

    public void QuerySearchUserList(string keyword, int skip, int limit, GraphQuery.MessageArriveDeletegate handler) { }

    public void FollowUserQuery(string userId, GraphQuery.MessageArriveDeletegate handler) { }

    public void UnFollowUserQuery(string userId, GraphQuery.MessageArriveDeletegate handler) { }
}

internal sealed class BenchShell : ISocialShell
{
    public DisplayUserInfo UserInfo { get; } = new() { playerId = "u:1001", displayName = "alice" };

    public event Action? NetWorkCloseEvent { add { } remove { } }

    public void RestoreWebBrowserVisibility() { }

    public void OnInviteFriendButtonClicked(List<string> ids) { }
}
