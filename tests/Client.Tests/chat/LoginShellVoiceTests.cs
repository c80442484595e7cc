/*
 * Runs the sign-in shell together with a voice chat scene and checks what each passes to the
 * other. Shell builds a started shell, ties it to the scene's voice manager in both directions and
 * runs a few frames before handing it over. The tests then post the sign-in message to the
 * browser, or call the logout and network handlers, and read the voice state or the log. Dispose
 * forgets the named shell objects and restarts the voice session before the base class cleans up.
 */
using Client.Chat;
using Client.Core;
using Client.Host;
using Client.Shell;
using Client.Shell.Web;
using Client.Tests.Shell.Login;
using Engine;
using static Client.Chat.GameServer;

namespace Client.Tests.Chat;

/// <summary>The login shell driving the voice chat manager: the sign-in starts the voice login, a network close is raised, a scene without the chat skips.</summary>
public sealed class LoginShellVoiceTests : LoginShellTest, IDisposable
{
    void IDisposable.Dispose()
    {
        ForgetShell("WebPaneBridge", "WebBrowser", "VoiceManager", "MatchView", "ChattingRoot");
        VoiceSession.Restart();
        base.Dispose();
    }

    /// <summary>
    /// With a null voice the shell gets no manager, which is how the scene without a chat is made.
    /// </summary>
    private (UiLogin Login, WebBrowser Browser) Shell(VoiceTestScene? voice)
    {
        var (login, browser) = StartedShell(shell =>
        {
            if (voice is null)
                return;
            // Both references are needed: the shell drives the manager, and the manager reports
            // back to the shell.
            shell.m_voiceManager = voice.Manager;
            voice.Manager.m_shell = shell;
        });
        SandboxManager.instance!.CheckServerConfig();
        Headless.RunFrames(3);
        return (login, browser);
    }

    [Fact]
    public void A_sign_in_starts_the_voice_login_under_the_player_name_and_a_network_close_is_raised_to_the_chat()
    {
        var voice = new VoiceTestScene();
        var (login, browser) = Shell(voice);
        var closed = 0;
        ((IVoiceShell)login).NetWorkCloseEvent += () => closed++;

        browser.OnPageMessage(SignIn);
        Headless.RunFrames(3);

        Assert.True(login.isSignedIn);
        Assert.Equal("Alice", voice.Processor.m_displayName);
        Assert.NotEqual(eGameState.kPreInit, voice.State);
        Assert.Equal(VoicePlace.KInit, ((IVoiceShell)login).CurrentPlace);
        Assert.Equal("Channel token request fail.", ((IVoiceShell)login).Localized("key_get_voice_join_channel_token"));

        login.OnNetworkClosed();
        Assert.Equal(1, closed);
    }

    [Fact]
    public void A_logout_during_a_sign_in_leaves_voice_alone_and_one_after_it_logs_voice_out()
    {
        var voice = new VoiceTestScene();
        var (login, browser) = Shell(voice);
        browser.OnPageMessage(SignIn);
        Assert.True(login.m_isLogging);
        voice.Manager.Init();
        voice.Manager.GameServerInst.CurrentState = eGameState.kLoggedIn;

        // The sign-in is still running here, so this logout leaves the voice state at kLoggedIn;
        // only the second one takes it back to kInit.
        login.OnLogout(null);
        Assert.Equal(eGameState.kLoggedIn, voice.State);

        login.OnLogout(null);
        Assert.Equal(eGameState.kInit, voice.State);
    }

    [Fact]
    public void A_scene_without_the_chat_says_so_for_each_call_and_goes_on()
    {
        var (login, browser) = Shell(voice: null);

        browser.OnPageMessage(SignIn);
        Headless.RunFrames(3);
        login.OnLogout(null);

        // The sign-in and the logout each reach for voice, and each such call writes its own line
        // instead of throwing.
        Assert.True(Logged.Count(entry => entry.Text.Contains("there is no voice chat in this scene", StringComparison.Ordinal)) >= 3, LogText());
        Assert.Contains(Logged, entry => entry.Text == "VoiceManager.PerformLogin: there is no voice chat in this scene.");
    }
}
