/*
 * Reports a closed connection to the hub manager as engine event 18 with a reason. From kPlaying,
 * the manager closes the hub page, waits in kPendingNetworkClosed and shows a dialog whose buttons
 * depend on the reason. During an entry, the same event leaves the state alone and is only logged.
 */
using Client.Shell.Dialogs;
using static Client.Shell.Hub.MainCityManager;

namespace Client.Tests.Shell.Hub;

/// <summary>A closed hub connection: the dialog by reason and what its buttons do, and a close while the hub is still being entered.</summary>
public sealed class HubNetworkCloseTests : HubTest
{
    /// <summary>
    /// A null label means a one-button dialog. Reasons 6 and 7 offer Reconnect and Cancel; 2 and 5
    /// have one button, which enters the hub again for 2 and logs out for 5. Cancelling leaves the
    /// manager in kNetworkClosed.
    /// </summary>
    [Theory]
    [InlineData(7, true, "Reconnect", eStates.kMainCityRequest, "")]
    [InlineData(6, true, "Reconnect", eStates.kMainCityRequest, "")]
    [InlineData(2, true, null, eStates.kMainCityRequest, "")]
    [InlineData(5, true, null, eStates.kIdle, "OnLogout")]
    [InlineData(7, false, "Reconnect", eStates.kNetworkClosed, "")]
    public void A_closed_hub_connection_shows_the_dialog_whose_buttons_enter_the_hub_again_log_out_or_wait_for_Retry(
        int reason, bool confirm, string? reconnectLabel, eStates after, string lastShellCall)
    {
        EnterHub();
        Shell.Calls.Clear();

        EngineReports(18, reason);
        Assert.Equal(eStates.kPendingNetworkClosed, Manager.state);
        Assert.Equal(["MainCityWebActive(False)"], Shell.Calls);
        var dialog = Assert.Single(Dialogs());
        Assert.Equal(reconnectLabel is null ? PopUpDialog.eStyle.kOneButton : PopUpDialog.eStyle.kTwoButton, dialog.style);
        if (reconnectLabel is not null)
            Assert.Equal((reconnectLabel, "Cancel"), (dialog.m_sureText!.text, dialog.m_cancelText!.text));

        (confirm ? dialog.style == PopUpDialog.eStyle.kOneButton ? dialog.m_oneSureButton! : dialog.m_sure! : dialog.m_cancel!).Click();
        Headless.RunFrames((int)(DialogTemplates.HideSeconds * 60) + 3);

        Assert.Equal(after, Manager.state);
        // The first call is the page being closed, so a later one is looked for only when more
        // than one was recorded.
        Assert.Equal(lastShellCall, Shell.Calls.Count > 1 ? Shell.Calls[^1] : "");
        Assert.True(Loader.sceneObject.activeSelf);
        Assert.False(Menu.sceneObject.activeSelf);
        if (after == eStates.kMainCityRequest)
            Next("mainCity");
        else
            AssertNothingSent();
        if (after != eStates.kNetworkClosed)
            return;
        Assert.Equal(("Failed to enter Home Town", true), (Loader.m_tips!.text, Loader.m_oneButton!.activeSelf));
        // Retry after a cancelled dialog starts over at mainCity, just as Reconnect does.
        Manager.Restart();
        Next("mainCity");
    }

    [Fact]
    public void A_network_close_while_the_hub_is_still_being_entered_is_only_logged()
    {
        BeginEntry();
        Next("mainCity").Answer(HubGameAnswer);
        // Taking this query puts the manager in kPlayRequest, before any room is known.
        Next("playMainCity");
        EngineReports(18, 7);
        Assert.Equal(eStates.kPlayRequest, Manager.state);
        Assert.Contains(Logged, entry => entry.Text == "Ignore network close event 7 on state= kPlayRequest");
        Assert.Empty(Dialogs());
    }
}
