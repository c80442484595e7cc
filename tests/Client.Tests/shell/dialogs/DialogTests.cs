/*
 * Exercises the popup dialog alone and through GameNetworkClose, which makes dialogs from a prefab
 * under a canvas. Clicks on an animated dialog only record a choice; the action runs when the hide
 * animation ends, so tests click, run frames and then look at _sure and _cancel. Dialogs finds the
 * dialogs still present under the root, which shows whether closing destroyed them.
 */
using Client.Shell;
using Client.Shell.Dialogs;

namespace Client.Tests.Shell.Dialogs;

/// <summary>The message dialog's buttons and hide animation, and the network-closed dialogs made from it.</summary>
public sealed class DialogTests : IDisposable
{
    private readonly HeadlessHost _engine = new();
    private readonly GameNetworkClose _host;
    private readonly List<string> _sure = [];
    private readonly List<string> _cancel = [];

    public DialogTests()
    {
        // The expected button labels are built-in texts, so the shared table is reset before a
        // dialog is made.
        LocalizationManager.RestoreStartValues();
        var canvas = new SceneObject("DialogRoot").AddComponent<Canvas>();
        _host = new SceneObject("GameNetworkClose").AddComponent<GameNetworkClose>();
        _host.m_dialogPrefab = DialogTemplates.PopUpDialog().sceneObject;
        _host.m_dialogRoot = canvas;
    }

    public void Dispose() => _engine.Dispose();

    private PopUpDialog[] Dialogs()
    {
        var found = new List<PopUpDialog>();
        // The true flag includes inactive dialogs, so one that was merely hidden is still counted
        // and an empty result means destroyed.
        _host.m_dialogRoot!.GetComponentsInChildren(found, true);
        return [.. found];
    }

    /// <summary>
    /// The hide time becomes frames at 60 a second, plus three so that the end of the animation is
    /// surely passed.
    /// </summary>
    private void RunPastTheHideAnimation() => _engine.RunFrames((int)(DialogTemplates.HideSeconds * 60) + 3);

    [Fact]
    public void Without_an_animation_a_click_runs_its_action_at_once_and_the_dialog_stays()
    {
        // This dialog has no animation attached, so no end of hiding can be awaited: the click
        // runs the action directly and leaves the object active.
        var dialog = new SceneObject("Bare").AddComponent<PopUpDialog>();
        var ran = 0;
        dialog.Show("m", () => ran++);
        dialog.OnSureClick();
        Assert.Equal(1, ran);
        Assert.True(dialog.sceneObject.activeSelf);
    }

    [Fact]
    public void After_the_hide_animation_the_confirm_action_wins_and_the_cancel_flag_waits_for_the_next_close()
    {
        var dialog = _host.showDialog("Quit?", "Yes", () => _sure.Add("sure"), () => _cancel.Add("cancel"));
        // The dialog has to survive its first close, because the test closes it a second time
        // below.
        dialog.autoDestroy = false;
        // Cancel is clicked first and sure second, yet sure wins at the end of the animation. The
        // cancel choice is not dropped: it remains set and runs at the next finish.
        dialog.OnCancelClick();
        dialog.OnSureClick();
        Assert.Empty(_sure);
        RunPastTheHideAnimation();
        Assert.Equal(["sure"], _sure);
        Assert.Empty(_cancel);
        Assert.False(dialog.sceneObject.activeSelf);

        dialog.sceneObject.SetActive(true);
        // The finish is called directly, without a click, so only the choice left over from before
        // can run the cancel action.
        dialog.OnHideAnimationFinish();
        Assert.Equal(["cancel"], _cancel);
    }

    [Fact]
    public void A_label_set_before_the_style_goes_to_the_layout_shown_at_that_moment()
    {
        var dialog = _host.showDialog();
        dialog.style = PopUpDialog.eStyle.kTwoButton;
        // sureText writes to the label of the current style. "Two" goes to the two-button label,
        // and after the switch "One" goes to the single button's label without touching the first.
        dialog.sureText = "Two";
        dialog.style = PopUpDialog.eStyle.kOneButton;
        dialog.sureText = "One";
        Assert.Equal(("Two", "One"), (dialog.m_sureText!.text, dialog.m_oneSureText!.text));
    }

    /// <summary>
    /// Reasons 7 and 6 offer a reconnect with two buttons, while 5, 12 and -3 offer a single button
    /// that leaves. The last column is the string passed to the confirm callback.
    /// </summary>
    [Theory]
    [InlineData(7, true, "Network lost connection.", "game_reconnect")]
    [InlineData(6, true, "Network connect timeout.", "game_reconnect")]
    [InlineData(5, false, "Joined game on another device.", "leaveGame")]
    [InlineData(12, false, "", "leaveGame")]
    [InlineData(-3, false, "", "leaveGame")]
    public void A_close_reason_gives_reconnect_or_leave(int reason, bool twoButtons, string message, string confirmed)
    {
        _host.showDialog(reason, _sure.Add, _cancel.Add);
        var dialog = Assert.Single(Dialogs());
        Assert.Equal(twoButtons ? PopUpDialog.eStyle.kTwoButton : PopUpDialog.eStyle.kOneButton, dialog.style);
        Assert.Equal(message, dialog.m_message!.text);
        if (twoButtons)
            Assert.Equal(("Reconnect", "Cancel"), (dialog.m_sureText!.text, dialog.m_cancelText!.text));

        (twoButtons ? dialog.m_sure! : dialog.m_oneSureButton!).Click();
        RunPastTheHideAnimation();
        Assert.Equal([confirmed], _sure);
        // Without autoDestroy turned off, a closed dialog is removed from the root and not just
        // hidden.
        Assert.Empty(Dialogs());
    }

    [Fact]
    public void Cancel_on_a_reconnectable_close_leaves_the_game()
    {
        // Reason 8 also gets two buttons. Refusing reports "leaveGame" through the cancel
        // callback, so the caller must handle leaving in both callbacks.
        _host.showDialog(8, _sure.Add, _cancel.Add);
        Dialogs()[0].m_cancel!.Click();
        RunPastTheHideAnimation();
        Assert.Equal(["leaveGame"], _cancel);
    }

    [Fact]
    public void Destroying_the_dialogs_removes_those_still_open_after_one_was_closed()
    {
        _host.showDialog(1, _sure.Add, _cancel.Add);
        _host.showDialog(2, _sure.Add, _cancel.Add);
        // One of the two dialogs is closed and destroyed first, so DestroyDialog has to cope with
        // a dialog that is already gone.
        Dialogs()[0].m_oneSureButton!.Click();
        RunPastTheHideAnimation();
        Assert.Single(Dialogs());

        _host.DestroyDialog();
        _engine.RunFrames(1);
        Assert.Empty(Dialogs());
    }
}
