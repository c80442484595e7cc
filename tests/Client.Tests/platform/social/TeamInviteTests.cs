/*
 * Covers what follows an answer to an invitation, with the test playing the platform. Joining
 * sends a leave, sends the accept only if the leave answers code 0, and hands the game to the
 * shell after the accept. Declining sends a reject and resets the poll's version. The Android
 * tests replace the banner with calls into a Java helper and check the timed dismissal, which ends
 * in a reject unless the player joins first.
 */
using System.Text.Json.Nodes;
using Client.Platform.Social;
using Client.Tests.Shell;
using Engine;

namespace Client.Tests.Platform.Social;

public sealed class TeamInviteTests : SocialTest
{
    /// <summary>
    /// Gives a bare object the invitation data that a banner or dialog would carry, so joining and
    /// declining can be tested without building either.
    /// </summary>
    private InvitationGraphQL Holder(string inviteId)
    {
        var answer = new SceneObject("Holder").AddComponent<InvitationGraphQL>();
        answer.inviteInfo = InviteList.create(JsonNode.Parse(Invitation(inviteId)));
        return answer;
    }

    [Fact]
    public void Accepting_leaves_the_current_game_then_accepts_the_invitation_and_hands_its_game_to_the_shell()
    {
        Holder("i\"1").OnJoinGame();
        var leave = Expect("leaveGameV1");
        Assert.Contains("leaveGameV1(input:{gameToken:\"token is optional\"})", leave.Query, StringComparison.Ordinal);
        // The accept goes out only after the leave is handled, so a request waiting at the
        // platform is the sign that frames have run long enough.
        Answer(leave, "{\"data\":{\"leaveGameV1\":{\"code\":0,\"msg\":\"\"}}}", () => Platform.Waiting > 0);
        var accept = Expect("acceptTeamInvite");
        Assert.Contains("acceptTeamInvite(input:{inviteID:\"i\\\"1\"})", accept.Query, StringComparison.Ordinal);
        Answer(accept, "{\"data\":{\"acceptTeamInvite\":{\"code\":0,\"msg\":\"\"}}}", () => Shell.Accepted.Count > 0);
        Assert.Equal(["game-1"], Shell.Accepted);
    }

    [Theory]
    [InlineData("{\"data\":{\"leaveGameV1\":{\"code\":1,\"msg\":\"no\"}}}")]
    [InlineData("{\"errors\":[{\"message\":\"boom\"}]}")]
    [InlineData("not json")]
    public void A_leave_that_does_not_answer_code_0_sends_no_accept(string leaveAnswer)
    {
        Holder("i-1").OnJoinGame();
        var leave = Expect("leaveGameV1");
        // A failed leave leaves no state to wait for, so the condition is true at once and the
        // second of game time below gives the answer its chance to be handled.
        Answer(leave, leaveAnswer, () => true);
        RunSeconds(1);
        ExpectNoRequest("After a failed leave");
        Assert.Empty(Shell.Accepted);
    }

    /// <summary>
    /// Two requests are open together and the later one is answered first. Each answer must go to
    /// its own request: the shell still gets game-1, once, from the accept.
    /// </summary>
    [Fact]
    public void A_reject_sent_while_an_accept_waits_does_not_take_the_accepts_answer()
    {
        Invitations.Version = "8";
        Holder("i-1").OnJoinGame();
        Answer(Expect("leaveGameV1"), "{\"data\":{\"leaveGameV1\":{\"code\":0}}}", () => Platform.Waiting > 0);
        var accept = Expect("acceptTeamInvite");
        Holder("i-2").OnNopeGame();
        var reject = Expect("rejectTeamInvite");
        Assert.Contains("rejectTeamInvite(input:{inviteID:\"i-2\"})", reject.Query, StringComparison.Ordinal);
        // Declining resets the version from 8 to 0 before the reject is answered, so the next poll
        // asks from the start.
        Assert.Equal("0", Invitations.Version);
        reject.Answer("{\"data\":{\"rejectTeamInvite\":{\"code\":0}}}");
        Answer(accept, "{\"data\":{\"acceptTeamInvite\":{\"code\":0}}}", () => Shell.Accepted.Count > 0);
        Assert.Equal(["game-1"], Shell.Accepted);
    }

    [Fact]
    public void On_android_a_polled_list_is_one_notice_call_with_the_whole_array_and_its_auto_dismiss_rejects_once()
    {
        using var android = new AndroidStandIn();
        var imp = new SceneObject("TeamInvitationAndroidImp").AddComponent<TeamInvitationAndroidImp>();
        Invitations.m_androidImp = imp;
        Headless.RunFrame();
        var list = "[" + Invitation("i-1") + "," + Invitation("i-2") + "]";
        Invitations.ProcessJsonData(InvitationAnswer("3", list));
        var call = Assert.Single(android.calls, c => c.Contains(".addInvitation(", StringComparison.Ordinal));
        // The list is parsed and written out again so that its formatting matches the recorded
        // call, which is compared as a whole string.
        Assert.Equal(AndroidLibraryMessageHelper + ".addInvitation(activity, " + JsonNode.Parse(list)!.ToJsonString() + ", False, False, True, 10)", call);
        Assert.Contains(android.calls, c => c == AndroidLibraryMessageHelper + ".registerClientObject(TeamInvitationAndroidImp)");

        var dismissal = "{\"inviteID\":\"i-1\",\"duration\":10}";
        imp.addAutoDestroy(dismissal);
        // A second dismissal for the same invitation must not add a second timer, or two rejects
        // would go out after 10 s.
        imp.addAutoDestroy(dismissal);
        Assert.Single(imp.PendingDismissals);
        // Just past the duration of 10, read as seconds of game time, so the timer has run out and
        // its reject is on the way.
        RunSeconds(10.1);
        var reject = Expect("rejectTeamInvite");
        Assert.Contains("inviteID:\"i-1\"", reject.Query, StringComparison.Ordinal);
        ExpectNoRequest("After the one auto-dismiss");
        Assert.Empty(imp.PendingDismissals);
        Assert.Contains(android.calls, c => c == AndroidLibraryMessageHelper + ".destroyInvitation(activity, i-1)");
    }

    [Fact]
    public void On_android_joining_cancels_the_auto_dismiss_so_no_reject_follows()
    {
        using var android = new AndroidStandIn();
        var imp = new SceneObject("TeamInvitationAndroidImp").AddComponent<TeamInvitationAndroidImp>();
        Headless.RunFrame();
        imp.addAutoDestroy("{\"inviteID\":\"i-1\",\"duration\":10}");
        // Joining must drop the pending dismissal at once, before the leave is even answered;
        // otherwise a slow platform could let the timer reject an invitation being accepted.
        imp.joinInvitation(Invitation("i-1"));
        Assert.Empty(imp.PendingDismissals);
        Answer(Expect("leaveGameV1"), "{\"data\":{\"leaveGameV1\":{\"code\":0}}}", () => Platform.Waiting > 0);
        Answer(Expect("acceptTeamInvite"), "{\"data\":{\"acceptTeamInvite\":{\"code\":0}}}", () => Shell.Accepted.Count > 0);
        // Runs past the 10 s duration, when a timer still alive would have sent its reject.
        RunSeconds(11);
        ExpectNoRequest("After the joined invitation's duration");
    }

    private const string AndroidLibraryMessageHelper = "com.orvane.development.avatarlibrary.invitation.MessageHelper";
}
