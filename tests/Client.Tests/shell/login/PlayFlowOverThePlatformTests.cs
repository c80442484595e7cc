using static Client.Platform.Social.MessageManager;
using Client.Platform.Social;
using Client.Core;
using Client.Shell;
using Client.Shell.Hub;
using Client.Shell.Web;
using Client.Tests.Host;
using static Client.Shell.UiLogin;

namespace Client.Tests.Shell.Login;

/// <summary>
/// The whole road on the stand-in platform over HTTP and the stand-in engine: the page's sign-in (of a player in no
/// team), the hub's entry to the engine's joined result, the games page's Hub button pressed in the hub, a game from
/// the hub page played and left back to the hub, and a connection lost by the F8 key followed by a rejoin through the
/// platform.
/// </summary>
public sealed class PlayFlowOverThePlatformTests : OverThePlatformTest<PlayFlowOverThePlatformTests>
{
    [Fact]
    public async Task Signed_in_the_player_enters_the_hub_plays_a_game_from_the_hub_page_comes_back_and_rejoins_after_a_lost_connection()
    {
        SignInAndEnterTheHub();
        Assert.Same(_login, MainCityManager.shell);
        Assert.Equal(eGameState.kInMainCity, _login.CurrentGameState);

        // The games page's Hub button in the hub: the page closes, the player stays, and no loader covers the hub.
        _login.ToggleMainCityWeb();
        Assert.True(_browser.isWebActive(eWebStyle.kMainCityWeb));
        _browser.OnPageMessage("""showFloatWeb,[{"avatarJSON":"","name":""}]""");
        Headless.RunFrames(5);
        Assert.False(_browser.isWebActive(eWebStyle.kMainCityWeb));
        Assert.Equal((MainCityManager.eStates.kPlaying, false), (_hub.state, _hub.m_mainCityLoader!.sceneObject.activeSelf));

        await PlayFromTheHubPage();
        _login.OnQuitGame();
        RunUntil(() => _hub.state == MainCityManager.eStates.kPlaying && _login.mPlayGameStatus == ePlayGameStatus.kNotPlayGame, "the way back to the hub");
        Assert.Equal(eGameState.kInMainCity, _login.CurrentGameState);

        // F8 held drops the game's connection in the stand-in engine, as a lost network would (reason 7).
        await PlayFromTheHubPage();
        StandInHost.ClearSent();
        Headless.input.Press(KeyCode.F8);
        RunUntil(() => ShownDialogs(_dialogRoot).Length == 1, "the network dialog");
        Headless.input.Release(KeyCode.F8);
        Assert.Equal("Network lost connection.", ShownDialogs(_dialogRoot)[0].m_message!.text);
        ShownDialogs(_dialogRoot)[0].m_sure!.Click();
        RunUntil(() => _login.mPlayGameStatus == ePlayGameStatus.kInPlayGame, "the rejoin");
        Assert.Equal("standin-game", Assert.Single(StandInHost.Sent("postPlayGameInRoom")).Args[0]);
        Assert.Contains("PlayerHubRequest onJoinGameCallback", LogText());
    }
}
