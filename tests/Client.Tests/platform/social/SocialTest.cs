using System.Text.Json.Nodes;
using Client.Callbacks;
using Client.Core;
using Client.Platform.Social;
using Client.Tests.Shell.Hub;
using graphQLClient;

namespace Client.Tests.Platform.Social;

/// <summary>
/// The invitations as the scene wires them (the message manager, both messages, the banner presenter under a
/// canvas) against a platform whose answers the test gives. Game time is the headless clock, 60 frames a second;
/// waits for requests and answers over the socket are bounded on the wall clock.
/// </summary>
public abstract class SocialTest : IAsyncLifetime
{
    protected static readonly TimeSpan s_arrival = TimeSpan.FromSeconds(15);

    // What must not arrive is given this long on the wall clock after the game time that would have sent it.
    protected static readonly TimeSpan s_quiet = TimeSpan.FromMilliseconds(300);

    protected HeadlessHost Headless { get; private set; } = null!;

    internal ScriptedPlatform Platform { get; private set; } = null!;

    protected MessageManager Manager { get; private set; } = null!;

    protected Transform BannerRoot { get; private set; } = null!;

    protected Transform DialogLayer { get; private set; } = null!;

    protected RecordingShell Shell { get; } = new();

    public async Task InitializeAsync()
    {
        ClientState.Reset();
        Headless = new HeadlessHost();
        Platform = await ScriptedPlatform.StartAsync();
        GraphQuery.Create();
        GraphQuery.s_voiceLoginTokenUrl = Platform.Endpoint;
        GraphQuery.s_userToken = "alice-token";
        Setting.PlatformAddress = Platform.BaseAddress.ToString();
        var canvas = new SceneObject("Invitations");
        canvas.AddComponent<Canvas>();
        DialogLayer = canvas.transform;
        var root = new SceneObject("InvitationBanners");
        root.AddComponent<RectTransform>();
        root.transform.SetParent(canvas.transform, false);
        BannerRoot = root.transform;
        Manager = SocialMessages.Build(BannerRoot, Shell);
        Headless.RunFrame();
    }

    protected TeamInvitationMessage Invitations => Manager.m_teamInvitationMessage!;

    protected TeamInfoUpdateMessage TeamInfo => Manager.m_teamInfoUpdateMessage!;

    /// <summary>Runs the frames of <paramref name="seconds"/> of game time.</summary>
    protected void RunSeconds(double seconds) => Headless.RunFrames((int)Math.Round(seconds / Headless.step));

    /// <summary>Runs frames until the game clock reads <paramref name="seconds"/> past <paramref name="start"/>.</summary>
    protected void RunUntilGameTime(double start, double seconds)
    {
        while (Headless.clock.now < start + seconds)
            Headless.RunFrame();
    }

    /// <summary>The next request, which must come and name <paramref name="operation"/>.</summary>
    internal ScriptedPlatform.Call Expect(string operation)
    {
        var call = Platform.TryTake(s_arrival);
        Assert.True(call is not null, $"No request naming {operation} came within {s_arrival.TotalSeconds} s.");
        Assert.Contains(operation + "(", call!.Query, StringComparison.Ordinal);
        return call;
    }

    protected void ExpectNoRequest(string when)
    {
        var call = Platform.TryTake(s_quiet);
        Assert.True(call is null, $"{when}, a request went out: {call?.Query}");
    }

    /// <summary>Answers <paramref name="call"/> and runs frames until <paramref name="handled"/> holds.</summary>
    internal void Answer(ScriptedPlatform.Call call, string body, Func<bool> handled)
    {
        call.Answer(body);
        ScriptedPlatform.RunFramesUntil(Headless, handled, () => "the answer " + body + " was not handled.");
    }

    protected static string InvitationAnswer(string version, string inviteList = "[]") =>
        "{\"data\":{\"isOnline\":true,\"teamInviteMsg\":{\"version\":" + JsonValue.Create(version).ToJsonString() + ",\"inviteList\":" + inviteList + "}}}";

    protected static string Invitation(string inviteId, string inviterName = "bob", string gameName = "Racer", string gameId = "game-1") =>
        new JsonObject
        {
            ["inviteID"] = inviteId,
            ["teamID"] = "team-1",
            ["gameID"] = gameId,
            ["gameName"] = gameName,
            ["userID"] = "alice",
            ["inviterID"] = "bob",
            ["inviterName"] = inviterName,
            ["inviteeID"] = "alice",
            ["inviteeName"] = "alice",
            ["iconURL"] = "",
            ["timestamp"] = 1,
        }.ToJsonString();

    public async Task DisposeAsync()
    {
        Headless.Dispose();
        await Platform.DisposeAsync();
    }

    /// <summary>The login shell's side: what reached it.</summary>
    protected sealed class RecordingShell : IInvitationShell
    {
        public List<string> Accepted { get; } = [];

        public List<string?> Clicked { get; } = [];

        public List<string?> Closed { get; } = [];

        public void OnAcceptInvite(string gameId) => Accepted.Add(gameId);

        public void OnInviteBgImageClicked(JsonNode? invitation) => Clicked.Add(invitation?.ToJsonString());

        public void OnInviteClosed(JsonNode? invitation) => Closed.Add(invitation?.ToJsonString());
    }
}
