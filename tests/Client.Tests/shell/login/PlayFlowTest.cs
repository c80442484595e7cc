using Client.Shell;
using Client.Shell.Dialogs;
using Client.Shell.Web;
using Client.Tests.Host;
using Client.Tests.Shell.Hub;
using graphQLClient;

namespace Client.Tests.Shell.Login;

/// <summary>
/// The login shell as the scene has it for the play flow: its dialog host, its join requester, its rejoin screens, on
/// the stand-in engine (which downloads, joins and stops games as its own results say) and a GraphQL endpoint whose
/// answers the test gives. Waits for the endpoint are bounded on the wall clock and say what was logged.
/// </summary>
public abstract class PlayFlowTest : LoginShellTest, IAsyncLifetime
{
    public const string Game = "block-race";
    public const string RoomToken = "room-secret";
    public const string HubPage = Platform + "pages/hub.html";

    /// <summary>The hub page's "playGame" for the game in room-1, as the page sends it.</summary>
    public const string PlayGame =
        """playGame,[{"gameInfo":{"gameID":"block-race","gameName":"Block Race","assetID":"block-race-asset","assetHash":"h1","minPlayers":1,"maxPlayers":8},"roomInfo":{"roomID":"room-1","roomAddr":"127.0.0.1","roomPort":7200,"roomToken":"room-secret"}}]""";

    internal ScriptedPlatform Endpoint { get; private set; } = null!;

    protected UiLogin Login { get; private set; } = null!;

    protected WebBrowser Browser { get; private set; } = null!;

    protected Canvas DialogRoot { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        Endpoint = await ScriptedPlatform.StartAsync();
        GraphQuery.Create();
        GraphQuery.s_voiceLoginTokenUrl = Endpoint.Endpoint;
        Client.Core.Setting.PlatformAddress = Endpoint.BaseAddress.ToString();
        DialogRoot = new SceneObject("ShellDialogs").AddComponent<Canvas>();
        (Login, Browser) = StartedPlayShell(DialogRoot);
        // The hub page is shown and has loaded, with the page functions registered.
        Login.ShowBrowser(HubPage, eWebStyle.kMainCityWeb);
        Browser.m_webPaneBridge!.OnBrowserFinishedLoading(HubPage);
        Headless.RunFrames(1);
    }

    public async Task DisposeAsync()
    {
        ForgetShell("WebPaneBridge", "WebBrowser", "ShellDialogs");
        await Endpoint.DisposeAsync();
    }

    /// <summary>The "gameStatus" calls the hub page received, as "status value".</summary>
    protected string[] GameStatuses() =>
    [
        .. Panes.Calls.Where(call => call.StartsWith("script gameStatus(", StringComparison.Ordinal))
            .Select(call => call["script gameStatus(".Length..call.IndexOf(')', StringComparison.Ordinal)].Replace(",", "", StringComparison.Ordinal)),
    ];

    /// <summary>The scripts the hub page received, as called.</summary>
    protected string[] Scripts() =>
        [.. Panes.Calls.Where(call => call.StartsWith("script ", StringComparison.Ordinal)).Select(call => call["script ".Length..call.LastIndexOf(';')])];

    /// <summary>Starts <see cref="Game"/> from the page and runs the stand-in engine until the player is in it.</summary>
    protected void PlayTheGame()
    {
        Browser.OnPageMessage(PlayGame);
        RunUntil(() => Login.mPlayGameStatus == UiLogin.ePlayGameStatus.kInPlayGame, "joining the game");
    }

    /// <summary>The dialogs the shell shows now.</summary>
    protected PopUpDialog[] Dialogs() => ShownDialogs(DialogRoot);

    /// <summary>Clicks a dialog's button and runs past its hide animation.</summary>
    protected void Click(Button? button)
    {
        Assert.NotNull(button);
        button.Click();
        Headless.RunFrames((int)(DialogTemplates.HideSeconds * 60) + 3);
    }

    /// <summary>Runs frames until the endpoint's next request arrives; it must be of <paramref name="operation"/>.</summary>
    internal ScriptedPlatform.Call Next(string operation)
    {
        ScriptedPlatform.Call? call = null;
        RunUntil(() => (call = Endpoint.TryTake(TimeSpan.Zero)) is not null, "a " + operation + " request");
        Assert.True(call!.Operation == operation, $"Expected a {operation} request, got {call.Operation}: {call.Query}");
        return call;
    }

    /// <summary>Runs frames until <paramref name="done"/> holds, bounded on the wall clock.</summary>
    protected void RunUntil(Func<bool> done, string what) => RunUntil(done, what, () => "the play status is " + Login.mPlayGameStatus);

    /// <summary>The stand-in engine loses the running game's connection, with the close reason.</summary>
    protected static unsafe void LoseConnection(int reason) =>
        Assert.Equal(1, ((delegate* unmanaged<int, int>)Client.Tests.Binding.StandIn.Export("binding_test_closeConnection"))(reason));

    /// <summary>While set, the stand-in engine refuses every room (play failed).</summary>
    protected static unsafe void RefuseRooms(bool refuse) =>
        ((delegate* unmanaged<int, void>)Client.Tests.Binding.StandIn.Export("binding_test_refuseRooms"))(refuse ? 1 : 0);
}
