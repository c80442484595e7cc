using static Client.Platform.Social.MessageManager;
using Client.Platform.Social;
using Client.Shell;
using Client.Shell.Hub;
using Client.Tests.Binding;
using Client.Tests.Host;
using Client.Tests.Shell.Login;
using static Client.Shell.UiLogin;

namespace Client.Tests.Shell;

/// <summary>
/// The in-game menu bound to the login shell's quit as the App binds it, on the stand-in platform over HTTP and the
/// stand-in engine: in a game started from the hub page, the engine opens the menu, the player quits through it, and
/// the engine's stop brings the player back into the hub, which the engine joins again (its result 14). Waits are
/// bounded on the wall clock and say what was logged.
/// </summary>
public sealed class InGameMenuQuitTests : OverThePlatformTest<InGameMenuQuitTests>
{
    private const string HubJoined = "MainCity:join Game: consume=";

    private readonly UIMenu _menu;

    public InGameMenuQuitTests()
    {
        _menu = new SceneObject("UIMenu").AddComponent<UIMenu>();
        _menu.menu = Hidden("Menu");
        _menu.quitmenu = Hidden("QuitMenu");
        _menu.m_quitGameEvent = _login.OnQuitGame;
    }

    public override Task DisposeAsync()
    {
        Engine.Scenes.Objects.DestroyImmediate(_menu.sceneObject);
        return base.DisposeAsync();
    }

    [Fact]
    public async Task Quitting_through_the_in_game_menu_stops_the_game_and_brings_the_player_back_into_the_hub()
    {
        SignInAndEnterTheHub();
        await PlayFromTheHubPage();

        // The engine opens the menu in the game: the menu itself shows, not the hub's settings.
        StandIn.InvokeCallback("triggerMenu");
        Assert.True(_menu.active && _menu.menu!.activeSelf);
        _menu.OnQuitGameClick();
        StandInHost.ClearSent();
        _menu.OnQuitGame();

        RunUntil(() => _hub.state == MainCityManager.eStates.kPlaying && _login.mPlayGameStatus == ePlayGameStatus.kNotPlayGame, "the way back to the hub");
        Assert.Single(StandInHost.Sent("stopGame"));
        Assert.Equal(2, Logged.Count(line => line.Text.Contains(HubJoined, StringComparison.Ordinal)));
        Assert.Equal(eGameState.kInMainCity, _login.CurrentGameState);
        Assert.False(_menu.active || _menu.menu.activeSelf || _menu.quitmenu!.activeSelf);
        Assert.Equal("0", StandInHost.Sent("sendCommandMenuActive")[0].Args[0]);
    }

    private SceneObject Hidden(string name)
    {
        var part = new SceneObject(name);
        part.transform.SetParent(_menu.sceneObject.transform, false);
        part.SetActive(false);
        return part;
    }
}
