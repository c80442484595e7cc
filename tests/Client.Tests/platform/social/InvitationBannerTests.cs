/*
 * Follows an invitation from its arrival to its banner, its dialog and the request that answers
 * it. Polled invitations enter through Show and count down to a reject, while those pushed by a
 * page enter through Manager and report to the shell instead. Tests move game time forward with
 * RunUntilGameTime, measured from a start taken before the banner appears, and check just before
 * and just after a limit. The request checks are used in sequence, so a reject has to be consumed
 * by Expect before a later check can say that no more were sent.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Client.Platform.Social;
using Engine;

namespace Client.Tests.Platform.Social;

public sealed class InvitationBannerTests : SocialTest
{
    /// <summary>
    /// Leaves out banners already marked as destroyed, so one that has just been closed no longer
    /// counts.
    /// </summary>
    private List<NotificationBg> Banners() => BannerRoot.GetComponentsInChildrenList<NotificationBg>().Where(b => !b.isDestroyed).ToList();

    /// <summary>
    /// Joins the invitations into one JSON array and feeds it in as a poll answer, then runs a
    /// frame so that the banners exist when it returns.
    /// </summary>
    private void Show(params string[] invitations)
    {
        Invitations.ProcessJsonData(InvitationAnswer("1", "[" + string.Join(",", invitations) + "]"));
        Headless.RunFrame();
    }

    [Fact]
    public void Each_polled_invitation_gets_a_banner_that_rejects_it_once_after_10_s()
    {
        var start = Headless.clock.now;
        Show(Invitation("i-1", "bob", "Racer"), Invitation("i-2", "carol", "Castle"));
        Assert.Equal(["bob invite you to play Racer", "carol invite you to play Castle"], Banners().Select(b => b.m_content!.text));
        // The text stays readable: the banner keeps its dark panel under its light text.
        Assert.All(Banners(), banner => Assert.Equal(InvitationTemplates.PanelColor, banner.GetComponent<Image>()!.color));

        // The checks at 9.9 and 10.1 s bracket the 10 s countdown.
        RunUntilGameTime(start, 9.9);
        ExpectNoRequest("Before the countdown ends");
        Assert.Equal(2, Banners().Count);
        RunUntilGameTime(start, 10.1);
        // Both banners end at about the same time, so the two rejects are collected first and then
        // matched by invitation, whatever their order.
        var rejected = new[] { Expect("rejectTeamInvite"), Expect("rejectTeamInvite") }.Select(call => call.Query).ToList();
        Assert.Contains(rejected, q => q.Contains("inviteID:\"i-1\"", StringComparison.Ordinal));
        Assert.Contains(rejected, q => q.Contains("inviteID:\"i-2\"", StringComparison.Ordinal));
        // Runs for another full countdown to show that neither banner rejects a second time.
        RunSeconds(10);
        ExpectNoRequest("After the two rejects");
        Assert.Empty(Banners());
    }

    [Fact]
    public void A_tap_at_9_s_opens_the_dialog_growing_from_0_and_no_reject_follows()
    {
        var start = Headless.clock.now;
        Show(Invitation("i-1"));
        // One second is left on the countdown, so a banner that kept counting would reject before
        // the check at 12 s.
        RunUntilGameTime(start, 9);
        Banners().Single().OnBgImgClicked();
        Headless.RunFrame();
        Assert.Empty(Banners());
        var dialog = DialogLayer.GetComponentsInChildrenList<NotificationDialog>().Single();
        Assert.Equal("bob invite you to play Racer", dialog.m_content!.text);
        // One frame after the tap the growth has barely begun; 0.55 s later the scale has to be
        // exactly 1.
        Assert.True(dialog.transform.localScale.X < 0.1f, "The dialog starts near scale 0, is " + dialog.transform.localScale);
        RunSeconds(0.55);
        Assert.Equal(Vector3.One, dialog.transform.localScale);
        // Placed with zero offsets, the dialog fills the window, and its dark panel keeps its own size under the text.
        Assert.Equal(DialogLayer.GetComponent<RectTransform>()!.rect.size, dialog.GetComponent<RectTransform>()!.rect.size);
        // The dialog has more than one image, so the panel is picked out by its colour; Single
        // fails if that colour is missing or used twice.
        var panel = dialog.transform.GetComponentsInChildrenList<Image>().Single(image => image.color == InvitationTemplates.PanelColor);
        Assert.Equal(InvitationTemplates.DialogSize, panel.rectTransform.rect.size);
        Assert.True(dialog.m_content!.transform.IsChildOf(panel.transform));
        RunUntilGameTime(start, 12);
        ExpectNoRequest("After the banner's 10 s, with the dialog open");

        dialog.m_joinButton!.Click();
        // Joining has to send a request to leave the current game.
        Assert.Contains("leaveGameV1(", Expect("leaveGameV1").Query, StringComparison.Ordinal);
    }

    [Fact]
    public void The_dialogs_reject_button_rejects_the_invitation_and_closes_it()
    {
        Show(Invitation("i-7"));
        // Goes through the banner's button and not its click method, so the wiring between the two
        // is covered as well.
        Banners().Single().m_bgButton!.Click();
        Headless.RunFrame();
        var dialog = DialogLayer.GetComponentsInChildrenList<NotificationDialog>().Single();
        dialog.m_nopeButton!.Click();
        Headless.RunFrame();
        Assert.Contains("inviteID:\"i-7\"", Expect("rejectTeamInvite").Query, StringComparison.Ordinal);
        Assert.True(dialog.isDestroyed);
    }

    [Fact]
    public void Closing_a_banner_rejects_at_once_and_only_once()
    {
        var start = Headless.clock.now;
        Show(Invitation("i-1"));
        Banners().Single().m_closeButton!.Click();
        Headless.RunFrame();
        Assert.Empty(Banners());
        Assert.Contains("inviteID:\"i-1\"", Expect("rejectTeamInvite").Query, StringComparison.Ordinal);
        // Passes the moment when the countdown would have ended, since closing must also stop the
        // later reject.
        RunUntilGameTime(start, 11);
        ExpectNoRequest("After the closed banner's 10 s");
    }

    [Fact]
    public void A_page_pushed_banner_hands_its_taps_to_the_shell_without_a_countdown()
    {
        var start = Headless.clock.now;
        // Type 0 carries an invitation in params. It does not go through the poll, and its banner
        // stays up past the 10 s at which a polled one would reject.
        Manager.OnReceiveInviteInformations(JsonNode.Parse("{\"type\":0,\"params\":" + Invitation("p-1") + "}"));
        Headless.RunFrame();
        RunUntilGameTime(start, 11);
        ExpectNoRequest("A page-pushed banner after 11 s");
        Banners().Single().OnCloseClicked();
        // The close is handed to the shell as text containing the invitation's ID, and no request
        // is sent for it.
        Assert.Contains("\"inviteID\":\"p-1\"", Assert.Single(Shell.Closed), StringComparison.Ordinal);
        ExpectNoRequest("After closing a page-pushed banner");
    }

    [Fact]
    public void Other_players_texts_reach_the_banner_as_plain_text()
    {
        // Markup is placed in both the player's name and the game's name, as both end up in the
        // sentence.
        Show(Invitation("i-1", "<color=red><b>bob</b></color>", "<size=300>Racer"));
        var label = Banners().Single().m_content!;
        Assert.False(label.supportRichText);
        Assert.Equal("<color=red><b>bob</b></color> invite you to play <size=300>Racer", label.text);
    }

    [Fact]
    public void An_error_notice_goes_after_3_s_without_input()
    {
        var start = Headless.clock.now;
        // Type 1 carries its text in content and makes an error notice in place of an invitation
        // banner.
        Manager.OnReceiveInviteInformations(JsonNode.Parse("{\"type\":1,\"content\":\"The team is full\"}"));
        Headless.RunFrame();
        var notice = BannerRoot.GetComponentsInChildrenList<NotificationBgError>().Single();
        Assert.Equal("The team is full", notice.content!.text);
        // The notice has to be there at 2.9 s and gone at 3.1 s, which brackets its 3 s life.
        RunUntilGameTime(start, 2.9);
        Assert.False(notice.isDestroyed);
        RunUntilGameTime(start, 3.1);
        Assert.True(notice.isDestroyed);
    }
}
