using Client.Chat;
using Client.Shell.Hub;
using Client.Tests.Chat;
using static Client.Chat.GameServer;

namespace Client.Tests.Shell.Login;

/// <summary>
/// The hub's lost connection on the stand-in platform with the chat in the scene: the F8 key drops the hub's
/// connection (reason 7) and the chat closes with it; whichever way the player goes back into the hub (Cancel and
/// then the loader's Retry, or Reconnect), the chat comes back with its Chat button.
/// </summary>
public sealed class HubReconnectOverThePlatformTests : OverThePlatformTest<HubReconnectOverThePlatformTests>
{
    private readonly VoiceTestScene _voice;

    public HubReconnectOverThePlatformTests()
    {
        // Made after the base has started the engine, which starts with an empty scene.
        _voice = new VoiceTestScene();
        var options = s_platform.Voice.Options;
        VoiceSession.Begin(new VoiceAccount
        {
            s_server = s_platform.VoiceEndpoint.ToString(),
            s_tokenIssuer = options.Issuer,
            s_domain = options.Domain,
            s_tokenKey = options.SigningKey,
        });
        _login.m_voiceManager = _voice.Manager;
        _voice.Manager.m_shell = _login;
    }

    public override async Task DisposeAsync()
    {
        foreach (var node in new[] { _voice.Manager.sceneObject, _voice.MatchView.sceneObject, _voice.Root })
            Engine.Scenes.Objects.DestroyImmediate(node);
        VoiceSession.Restart();
        await base.DisposeAsync();
    }

    // The chat root carries the Chat button: it shows while the root is active.
    private bool ChatShownInTheHub() => _voice.Root.activeSelf && _voice.State == eGameState.kInMainCity;

    [Fact]
    public void After_a_lost_hub_connection_Cancel_and_Retry_or_Reconnect_bring_the_player_back_with_the_Chat_button()
    {
        SignInAndEnterTheHub();
        RunUntil(ChatShownInTheHub, "the chat in the hub");

        foreach (var cancel in new[] { true, false })
        {
            Headless.input.Press(KeyCode.F8);
            RunUntil(() => ShownDialogs(_dialogRoot).Length == 1, "the network dialog");
            Headless.input.Release(KeyCode.F8);
            Assert.False(_voice.Root.activeSelf);
            var dialog = ShownDialogs(_dialogRoot)[0];
            Assert.Equal("Network lost connection.", dialog.m_message!.text);
            if (cancel)
            {
                dialog.m_cancel!.Click();
                RunUntil(() => _hub.state == MainCityManager.eStates.kNetworkClosed, "the loader's Retry");
                _hub.m_mainCityLoader!.m_oneButton!.GetComponent<Button>()!.Click();
            }
            else
            {
                dialog.m_sure!.Click();
            }
            RunUntil(() => _hub.state == MainCityManager.eStates.kPlaying, cancel ? "the hub after Retry" : "the hub after Reconnect");
            RunUntil(ChatShownInTheHub, cancel ? "the Chat button after Retry" : "the Chat button after Reconnect");
        }
    }
}
