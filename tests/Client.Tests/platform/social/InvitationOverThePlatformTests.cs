/*
 * Takes an invitation end to end over a running platform: bob posts it by HTTP, the message
 * manager's poll fetches it, and the test presses the banner that appears. Each test first calls
 * StartPolling, then BobInvitesAlice, whose returned team ID lets BannerOf pick out the right
 * banner. One test joins through the dialog and the other closes the banner. The outcome is read
 * from log lines carrying the platform's answer and from the game IDs that InvitationShell
 * recorded.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Client.Platform.Social;
using Engine;
using static Client.Platform.Social.MessageManager;

namespace Client.Tests.Platform.Social;

/// <summary>
/// Alice is the client in the hub on the stand-in platform; bob is a peer over HTTP, signed in with POST /login, who
/// invites her from his hub page with his own token. His invitation reaches her banner through the poll.
/// </summary>
public sealed class InvitationOverThePlatformTests : PlatformRoundTrip
{
    private const string Alice = "u:1001";
    private const string Game = "standin-game";

    private readonly InvitationShell _shell = new();

    /// <summary>
    /// Builds the banner root under a canvas, as the dialog is later looked up among the canvas's
    /// children. The state must be set as well as BeginRequest called: in the initial state the
    /// invitation poll sends nothing, so bob's invitation would not be fetched.
    /// </summary>
    private MessageManager StartPolling()
    {
        var canvas = new SceneObject("Invitations");
        canvas.AddComponent<Canvas>();
        var root = new SceneObject("InvitationBanners");
        root.AddComponent<RectTransform>();
        root.transform.SetParent(canvas.transform, false);
        var manager = SocialMessages.Build(root.transform, _shell);
        Headless.RunFrame();
        manager.BeginRequest();
        manager.CurrentState = eGameState.kInMainCity;
        return manager;
    }

    /// <summary>
    /// Signs in first because the invite needs the bearer token from that answer. A failed HTTP
    /// status ends the test here, and the invite's body is read before its status is checked so
    /// that the failure message can quote it.
    /// </summary>
    private async Task<string> BobInvitesAlice()
    {
        using var http = new HttpClient();
        using var signIn = await http.PostAsJsonAsync(new Uri(Platform.BaseAddress, "login"), new { account = "bob", password = "bob-dev-password" });
        signIn.EnsureSuccessStatusCode();
        var token = JsonDocument.Parse(await signIn.Content.ReadAsStringAsync()).RootElement.GetProperty("token").GetString();
        using var invite = new HttpRequestMessage(HttpMethod.Post, new Uri(Platform.BaseAddress, "pages/team/invite"))
        {
            Content = JsonContent.Create(new { gameID = Game, userIDList = new[] { Alice } }),
        };
        invite.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var answer = await http.SendAsync(invite);
        var text = await answer.Content.ReadAsStringAsync();
        Assert.True(answer.IsSuccessStatusCode, "bob's invite failed: " + text);
        return JsonDocument.Parse(text).RootElement.GetProperty("teamID").GetString()!;
    }

    /// <summary>
    /// Runs frames until the poll has produced a banner for this team. The condition assigns the
    /// local as it tests it, so the banner found is the one returned. Destroyed banners and those
    /// without invitation data are passed over.
    /// </summary>
    private NotificationBg BannerOf(MessageManager manager, string teamId)
    {
        NotificationBg? banner = null;
        RunUntil(() => (banner = manager.m_teamInvitationMessage!.m_standaloneImp!.m_root!.GetComponentsInChildrenList<NotificationBg>()
            .FirstOrDefault(b => !b.isDestroyed && b.InviteInfo?.m_teamID == teamId)) is not null);
        return banner!;
    }

    [Fact]
    public async Task Bobs_invitation_reaches_alices_banner_and_accepting_leaves_then_accepts()
    {
        var manager = StartPolling();
        var teamId = await BobInvitesAlice();
        var banner = BannerOf(manager, teamId);
        Assert.Equal("Bob invite you to play Block Race", banner.m_content!.text);

        using var log = LogRecorder.Start();
        banner.OnBgImgClicked();
        Headless.RunFrame();
        // The dialog hangs beside the banner root, under the same canvas, hence the step up to the
        // parent. Single also fails the test if one click opened two dialogs.
        var dialog = manager.m_teamInvitationMessage!.m_standaloneImp!.m_root!.parent!.GetComponentsInChildrenList<NotificationDialog>().Single();
        dialog.OnJoinGame();
        // Joining takes two requests in turn, a leave and then an accept, so frames must run until
        // the shell has been handed the game.
        RunUntil(() => _shell.Accepted.Count > 0);
        Assert.Equal([Game], _shell.Accepted);
        Assert.Contains(log.Entries, e => e.Message.StartsWith("Invitation OnRequestAcceptTeamInviteResult=", StringComparison.Ordinal) && e.Message.Contains("\"code\":0", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Closing_bobs_invitation_rejects_it_on_the_platform()
    {
        var manager = StartPolling();
        var teamId = await BobInvitesAlice();
        // Recording must start before the close, because the wait below depends on a log line: a
        // rejection leaves nothing in the shell's Accepted list to wait for.
        using var log = LogRecorder.Start();
        BannerOf(manager, teamId).OnCloseClicked();
        RunUntil(() => log.Contains(LogLevel.Information, "Invitation OnRequestNopeTeamInviteResult="));
        Assert.Contains(log.Entries, e => e.Message.StartsWith("Invitation OnRequestNopeTeamInviteResult=", StringComparison.Ordinal) && e.Message.Contains("\"code\":0", StringComparison.Ordinal));
        Assert.Empty(_shell.Accepted);
    }

    private sealed class InvitationShell : IInvitationShell
    {
        public List<string> Accepted { get; } = [];

        public void OnAcceptInvite(string gameId) => Accepted.Add(gameId);

        public void OnInviteBgImageClicked(System.Text.Json.Nodes.JsonNode? invitation)
        {
        }

        public void OnInviteClosed(System.Text.Json.Nodes.JsonNode? invitation)
        {
        }
    }
}
