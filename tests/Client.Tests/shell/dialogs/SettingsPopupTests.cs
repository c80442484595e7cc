/*
 * Exercises the settings popup together with the logout, respawn and support dialogs it opens.
 * Hooks on the dialogs count shell logouts and collect network dialogs instead of showing them,
 * and each test starts with the popup open and its show animation over. Answers are either handed
 * straight to OnLogoutAnswer or produced by a real request that fails. Much of the behaviour is
 * tied to the popup's fade, so frames have to be run before its final state can be checked.
 */
using Client.Shell;
using Client.Shell.Dialogs;
using Engine;
using graphQLClient;
using Client.Callbacks;
using Client.Core;

namespace Client.Tests.Shell.Dialogs;

/// <summary>The hub's settings popup and the questions it opens: logout with its answers, respawn and support.</summary>
public sealed class SettingsPopupTests : IDisposable
{
    /// <summary>
    /// The value has to be a JSON boolean inside "data". The string "true", or a "logout" outside
    /// "data", is not taken as a confirmation.
    /// </summary>
    private const string LogoutTrue = """{"data":{"logout":true}}""";

    private readonly HeadlessHost _engine = new();
    private readonly LogRecorder _log = LogRecorder.Start();
    private readonly ShellDialogTemplates.SettingsDialogs _dialogs;
    /// <summary>
    /// Keeps the callbacks as well as the texts, so a test can answer a network dialog by calling
    /// its Confirm or Cancel.
    /// </summary>
    private readonly List<(string Message, string Sure, Action? Confirm, Action? Cancel)> _networkDialogs = [];
    private int _shellLogouts;
    private int _logoutSuccesses;
    private int _cancels;

    public SettingsPopupTests()
    {
        ClientState.Reset();
        GraphQuery.Create();
        var canvas = new SceneObject("HubCanvas").AddComponent<Canvas>();
        _dialogs = ShellDialogTemplates.SettingsPopup(canvas.transform);
        // These hooks stand in for the login shell. The test that runs without them builds a
        // second set of dialogs and leaves the hooks unset.
        _dialogs.settings.loginShellLogout = () => _shellLogouts++;
        _dialogs.logout.showNetworkCloseDialog = (message, sure, confirm, cancel) => _networkDialogs.Add((message, sure, confirm, cancel));
        _dialogs.logout.onLogoutSuccess += () => _logoutSuccesses++;
        _dialogs.logout.onCancel += () => _cancels++;
        OpenSettings();
    }

    public void Dispose()
    {
        _log.Dispose();
        _engine.Dispose();
    }

    private PopUpSettingDialog Settings => _dialogs.settings;
    private UiLogoutDialog Logout => _dialogs.logout;
    private CanvasGroup LogoutInput => Logout.m_canvasGroup!;

    private void OpenSettings()
    {
        Settings.sceneObject.SetActive(true);
        Settings.Show();
        RunPastTheAnimation();
    }

    /// <summary>
    /// Counts frames at 60 a second and adds three, so the callback at the end of the animation has
    /// run as well. An animation of 0.5 s would take 30 + 3 = 33 frames.
    /// </summary>
    private void RunPastTheAnimation() => _engine.RunFrames((int)(ShellDialogTemplates.AnimationSeconds * 60) + 3);

    /// <summary>
    /// Throws when the child or its Button is missing, so a renamed button fails with its name and
    /// not with a null reference.
    /// </summary>
    private static Button ButtonOf(Behaviour dialog, string name) =>
        dialog.sceneObject.transform.Find(name)?.GetComponent<Button>() ?? throw new InvalidOperationException($"No button {name} on {dialog.sceneObject.name}.");

    private void AskToLogOut()
    {
        ButtonOf(Settings, "Logout").Click();
        RunPastTheAnimation();
    }

    [Fact]
    public void Log_out_hides_the_popup_after_its_animation_and_shows_the_question()
    {
        ButtonOf(Settings, "Logout").Click();
        // The question is up at once while the popup is still fading. The popup is deactivated
        // only when the animation ends.
        Assert.True(Logout.sceneObject.activeSelf);
        Assert.True(Settings.sceneObject.activeSelf);
        Assert.Equal("FadeOut", Settings.GetComponent<Animator>()!.currentState);

        RunPastTheAnimation();
        Assert.False(Settings.sceneObject.activeSelf);
        Assert.Equal(0, _shellLogouts);
    }

    [Fact]
    public void Cancelling_the_logout_question_shows_the_settings_popup_again_with_its_show_animation()
    {
        AskToLogOut();
        ButtonOf(Logout, "Cancel").Click();

        Assert.False(Logout.sceneObject.activeSelf);
        Assert.True(Settings.sceneObject.activeSelf);
        Assert.Equal("FadeIn", Settings.GetComponent<Animator>()!.currentState);
        Assert.False(Settings.closeClicked);
        Assert.Equal(1, _cancels);
    }

    [Fact]
    public void A_confirmed_logout_reaches_the_login_shell_once_after_the_popup_has_hidden()
    {
        AskToLogOut();
        // Puts the dialog in the state a click on Sure leaves it in, with input locked, so the
        // test can show that the answer unlocks it without sending a request.
        LogoutInput.interactable = false;
        Logout.OnLogoutAnswer(GraphQuery.Status.Complete, LogoutTrue);

        Assert.Equal(1, _logoutSuccesses);
        Assert.False(Logout.sceneObject.activeSelf);
        Assert.True(LogoutInput.interactable);
        // The answer alone does not log the shell out. The count goes from 0 to 1 only once the
        // animation's frames have run.
        Assert.Equal(0, _shellLogouts);
        RunPastTheAnimation();
        Assert.Equal(1, _shellLogouts);
        Assert.False(Settings.logout);

        // A second open and close proves that the logout flag was used up. Were it still set, this
        // ordinary close would log the shell out again and the count would be 2.
        OpenSettings();
        ButtonOf(Settings, "Close").Click();
        RunPastTheAnimation();
        Assert.Equal(1, _shellLogouts);
    }

    /// <summary>
    /// None of these answers holds a boolean true at data.logout: one is false, one is a string,
    /// one has null data, one has the field at the wrong level and others do not parse. Each must
    /// leave the question open and unlocked, so the player can try again.
    /// </summary>
    [Theory]
    [InlineData("""{"data":{"logout":false}}""")]
    [InlineData("""{"data":{"logout":"true"}}""")]
    [InlineData("""{"data":null,"errors":[{"message":"Not signed in"}]}""")]
    [InlineData("""{"logout":true}""")]
    [InlineData("not json")]
    [InlineData("")]
    public void A_complete_answer_that_does_not_confirm_logs_it_and_keeps_the_question_usable(string answer)
    {
        AskToLogOut();
        LogoutInput.interactable = false;
        Logout.OnLogoutAnswer(GraphQuery.Status.Complete, answer);

        Assert.Equal(0, _logoutSuccesses);
        Assert.True(Logout.sceneObject.activeSelf);
        Assert.True(LogoutInput.interactable);
        // The raw answer is appended to the prefix without a space, so the log shows exactly what
        // was received.
        Assert.True(_log.Contains(LogLevel.Warning, "logout failed!" + answer));
        Assert.Empty(_networkDialogs);
    }

    [Fact]
    public void A_failed_request_shows_the_retry_dialog_whose_retry_sends_again_and_whose_cancel_goes_back_to_the_settings()
    {
        // No platform address is configured, so the request fails without leaving the machine.
        AskToLogOut();
        ButtonOf(Logout, "Sure").Click();
        Assert.False(LogoutInput.interactable);
        _engine.RunFrames(30);

        // Assert.Single also hands back the entry, whose callbacks drive the rest of the test.
        var (message, sure, retry, cancel) = Assert.Single(_networkDialogs);
        Assert.Equal(("Login failed. Try again?", "Retry"), (message, sure));
        Assert.True(Logout.sceneObject.activeSelf);

        retry!();
        // After six frames the retried request has not failed yet, so there is still one dialog.
        // By 6 + 24 = 30 frames, the same wait as for the first request, the second one is there.
        _engine.RunFrames(6);
        Assert.Single(_networkDialogs);
        _engine.RunFrames(24);
        Assert.Equal(2, _networkDialogs.Count);

        _networkDialogs[1].Cancel!();
        Assert.True(LogoutInput.interactable);
        Assert.False(Logout.sceneObject.activeSelf);
        Assert.True(Settings.sceneObject.activeSelf);
        Assert.Equal(1, _cancels);
    }

    [Fact]
    public void Without_a_test_hook_the_popup_reaches_the_login_shell_its_network_dialog_and_its_logout()
    {
        // The folders have to be set before the cookie's path is used below.
        RuntimeValue.UseFolders(_engine.dataPath, _engine.dataPath);
        var canvas = new SceneObject("ShellDialogs").AddComponent<Canvas>();
        var network = canvas.sceneObject.AddComponent<GameNetworkClose>();
        network.m_dialogPrefab = DialogTemplates.PopUpDialog().sceneObject;
        network.m_dialogRoot = canvas;
        var shell = new SceneObject("UiLogin").AddComponent<UiLogin>();
        shell.m_gameNetworkClose = network;
        var wired = ShellDialogTemplates.SettingsPopup(canvas.transform);
        Directory.CreateDirectory(Path.GetDirectoryName(shell.CookieFile)!);
        // The file is the visible sign of the shell's own logout: it must be gone once the
        // confirmed answer has run its course.
        File.WriteAllText(shell.CookieFile, "signed in");

        // No platform address is configured, so the request fails and the shell's dialog offers a retry.
        wired.logout.Show();
        ButtonOf(wired.logout, "Sure").Click();
        _engine.RunFrames(30);
        var shown = new List<PopUpDialog>();
        // Collects inactive dialogs as well, so the check below has to pick the one that is active
        // and carries the retry text.
        canvas.GetComponentsInChildren(shown, true);
        var retry = Assert.Single(shown, dialog => dialog.sceneObject.activeSelf && dialog.m_message?.text == "Login failed. Try again?");
        Assert.Equal("Retry", retry.m_sureText!.text);

        // The popup must be active and shown before the answer arrives, because the shell's logout
        // waits for the popup's hide animation.
        wired.settings.sceneObject.SetActive(true);
        wired.settings.Show();
        wired.logout.OnLogoutAnswer(GraphQuery.Status.Complete, LogoutTrue);
        RunPastTheAnimation();
        Assert.False(File.Exists(shell.CookieFile));
        Engine.Scenes.Objects.DestroyImmediate(shell.sceneObject);
    }

    [Fact]
    public void Respawn_hides_the_popup_and_no_brings_it_back()
    {
        ButtonOf(Settings, "Respawn").Click();
        Assert.True(_dialogs.respawn.sceneObject.activeSelf);
        RunPastTheAnimation();
        Assert.False(Settings.sceneObject.activeSelf);

        ButtonOf(_dialogs.respawn, "No").Click();
        Assert.False(_dialogs.respawn.sceneObject.activeSelf);
        Assert.True(Settings.sceneObject.activeSelf);
        Assert.Equal("FadeIn", Settings.GetComponent<Animator>()!.currentState);
    }

    [Fact]
    public void Support_opens_over_the_popup_and_its_close_tells_its_listeners()
    {
        var closed = 0;
        _dialogs.support.onClose += () => closed++;
        // No frames are run in this test: support opens and closes within the click itself,
        // without an animation to wait for.
        ButtonOf(Settings, "Support").Click();
        Assert.True(_dialogs.support.sceneObject.activeSelf);
        Assert.True(Settings.sceneObject.activeSelf);

        ButtonOf(_dialogs.support, "Close").Click();
        Assert.False(_dialogs.support.sceneObject.activeSelf);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void The_popup_tells_its_close_only_when_the_user_closed_it()
    {
        var closes = 0;
        Settings.onClose += () => closes++;
        // Ends a hide that no Close began. Logout and respawn hide the popup in this way too, and
        // listeners must not take that for the user closing it.
        Settings.OnHideAnimationFinish();
        Assert.Equal(0, closes);

        // The finished hide deactivates the popup, so it is made active again before the real
        // close.
        Settings.sceneObject.SetActive(true);
        Settings.Close();
        RunPastTheAnimation();
        Assert.Equal(1, closes);
    }
}
