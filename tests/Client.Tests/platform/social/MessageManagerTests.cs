/*
 * Checks the invitation and team polls by running a headless host's game clock and playing the
 * server's part. BeginRequest starts the polling, but the invitation poll sends only once
 * CurrentState leaves its initial value, and the team poll only while TeamInfo.bActive is true. A
 * polling test runs past a tick, takes the request with Expect and answers it, and the version in
 * that answer must appear in the next request. Other tests skip the clock and hand answers or page
 * messages straight to the handlers, then look at versions, members and banners.
 */
using System.Text.Json.Nodes;
using Client.Platform.Social;
using Client.Tests.Shell.Hub;
using Engine;
using static Client.Platform.Social.MessageManager;

namespace Client.Tests.Platform.Social;

public sealed class MessageManagerTests : SocialTest
{
    [Fact]
    public void Before_the_hub_no_invitation_request_goes_out_however_long_the_player_waits()
    {
        // CurrentState is left unassigned, so the 30 s cover six 5 s ticks that must all stay
        // silent.
        Manager.BeginRequest();
        RunSeconds(30);
        ExpectNoRequest("After 30 s in the initial state");
    }

    [Theory]
    [InlineData(eGameState.kInMainCity)]
    [InlineData(eGameState.kInMatch)]
    public void In_the_hub_and_in_a_match_the_poll_asks_every_5_s_from_the_version_of_the_last_answer(eGameState state)
    {
        // Both ticks are measured from this one start, so 4.9/5.1 and 9.9/10.1 bracket the 5 s and
        // 10 s marks without adding up the overshoot of separate runs.
        var start = Headless.clock.now;
        Manager.BeginRequest();
        Manager.CurrentState = state;
        RunUntilGameTime(start, 4.9);
        ExpectNoRequest("Before 5 s");
        RunUntilGameTime(start, 5.1);
        var first = Expect("teamInviteMsg");
        Assert.Contains("teamInviteMsg(version:\"0\")", first.Query, StringComparison.Ordinal);
        Answer(first, InvitationAnswer("42"), () => Invitations.Version == "42");

        RunUntilGameTime(start, 9.9);
        ExpectNoRequest("Between two ticks");
        RunUntilGameTime(start, 10.1);
        Assert.Contains("teamInviteMsg(version:\"42\")", Expect("teamInviteMsg").Query, StringComparison.Ordinal);
    }

    [Fact]
    public void A_server_version_with_quotes_and_backslashes_stays_one_string_literal()
    {
        Manager.BeginRequest();
        Manager.CurrentState = eGameState.kInMainCity;
        RunSeconds(5.1);
        // The version is 4"2\){x} once read; in the next query its quote must become \" and its
        // backslash \\, or the literal would end early and the rest would be parsed as query text.
        Answer(Expect("teamInviteMsg"), InvitationAnswer("4\"2\\){x}"), () => Invitations.Version == "4\"2\\){x}");
        RunSeconds(5);
        Assert.Contains("teamInviteMsg(version:\"4\\\"2\\\\){x}\")", Expect("teamInviteMsg").Query, StringComparison.Ordinal);
    }

    /// <summary>
    /// A tick wakes the poll and its answer is read off the frame: once a first poll has run, the frames of the next
    /// one, from its tick to its version taken, allocate nothing on the frame's thread.
    /// </summary>
    [Fact]
    public void The_frames_of_a_poll_and_of_its_answer_allocate_nothing()
    {
        var start = Headless.clock.now;
        Manager.BeginRequest();
        Manager.CurrentState = eGameState.kInMainCity;
        RunUntilGameTime(start, 5.1);
        Answer(Expect("teamInviteMsg"), InvitationAnswer("1"), () => Invitations.Version == "1");

        // The counter covers the calling thread only, so work done on other threads is not
        // measured. Two windows are summed: the frames up to the second tick, then the frames that
        // take in the answer. Expect and Answer sit between them because the test's own
        // allocations must not count.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        RunUntilGameTime(start, 10.1);
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        var second = Expect("teamInviteMsg");
        second.Answer(InvitationAnswer("2"));
        allocated -= GC.GetAllocatedBytesForCurrentThread();
        // A plain loop keeps a waiting lambda out of the measured window. On timeout it just ends,
        // and the version assertion below then reports the missing answer.
        for (var deadline = Environment.TickCount64 + (long)s_arrival.TotalMilliseconds; Invitations.Version != "2" && Environment.TickCount64 < deadline;)
        {
            Headless.RunFrame();
            Thread.Sleep(1);
        }
        allocated += GC.GetAllocatedBytesForCurrentThread();

        Assert.Equal("2", Invitations.Version);
        Assert.Equal(0, allocated);
        Assert.Equal(0, BannerRoot.childCount);
    }

    [Fact]
    public void An_unanswered_poll_is_not_sent_again_until_its_answer_comes()
    {
        Manager.BeginRequest();
        Manager.CurrentState = eGameState.kInMainCity;
        RunSeconds(5.1);
        var first = Expect("teamInviteMsg");
        // Ten more seconds pass two 5 s ticks, and the pending request must hold back both.
        RunSeconds(10);
        ExpectNoRequest("Two ticks after an unanswered poll");
        Answer(first, InvitationAnswer("7"), () => Invitations.Version == "7");
        RunSeconds(5);
        Expect("teamInviteMsg");
    }

    [Fact]
    public void A_second_sign_in_replaces_the_loops_and_sign_out_stops_them()
    {
        Manager.BeginRequest();
        // If the second call added loops instead of replacing them, the tick at 5 s would send two
        // requests and ExpectNoRequest would fail.
        Manager.BeginRequest();
        Manager.CurrentState = eGameState.kInMainCity;
        RunSeconds(5.1);
        var first = Expect("teamInviteMsg");
        ExpectNoRequest("After one tick of one pair of loops");
        Answer(first, InvitationAnswer("1"), () => Invitations.Version == "1");

        Manager.StopRequest();
        // Opening the panel makes the team poll eligible too, so the silence proves that both
        // loops have stopped.
        TeamInfo.bActive = true;
        RunSeconds(15);
        ExpectNoRequest("15 s after sign-out");
    }

    [Theory]
    [InlineData("{\"data\":{\"teamInviteMsg\":null}}", "5", 0, false)]
    [InlineData("{\"data\":{\"teamInviteMsg\":{\"version\":\"9\",\"inviteList\":null}}}", "9", 0, false)]
    [InlineData("{\"data\":{\"teamInviteMsg\":{\"version\":\"9\",\"inviteList\":[]}}}", "9", 0, false)]
    [InlineData("not json", "5", 0, true)]
    [InlineData("{\"data\":[1]}", "5", 0, true)]
    public void An_answer_sets_the_version_it_carries_and_nothing_else_when_it_shows_nothing(string answer, string version, int banners, bool warned)
    {
        Invitations.BeginRequest();
        // Version 5 is held first, so a row expecting 5 shows that the answer left it alone, while
        // 9 shows that a version is taken even with a null or empty list.
        Invitations.ProcessJsonData(InvitationAnswer("5"));
        using var log = LogRecorder.Start();
        Invitations.ProcessJsonData(answer);
        Headless.RunFrame();
        Assert.Equal(version, Invitations.Version);
        Assert.Equal(banners, BannerRoot.childCount);
        Assert.Equal(warned, log.Contains(LogLevel.Warning, "Team data: " + answer));
    }

    [Fact]
    public void The_team_poll_runs_only_while_the_invite_panel_is_open_and_starts_from_zero_after_closing()
    {
        Manager.BeginRequest();
        // Nine seconds exceed two team intervals, since 4.1 s is enough for a request once the
        // panel is open.
        RunSeconds(9);
        ExpectNoRequest("With the invite panel closed");

        TeamInfo.bActive = true;
        RunSeconds(4.1);
        var first = Expect("teamInfo");
        Assert.Contains("teamInfo(teamID:\"0\",version:\"0\")", first.Query, StringComparison.Ordinal);
        // The quote in the team ID t"1 must come back escaped in the next query.
        Answer(first, "{\"data\":{\"teamInfo\":{\"teamID\":\"t\\\"1\",\"version\":\"3\",\"members\":[{\"userID\":\"alice\"}],\"pendingMembers\":[{\"userID\":\"bob\"},{\"userID\":\"carol\"}]}}}",
            () => TeamInfo.m_version == "3");
        Assert.Equal(["bob", "carol"], TeamInfo.m_pendingMembers);
        Assert.Equal(["alice"], TeamInfo.m_teamMembers);
        RunSeconds(4.1);
        Assert.Contains("teamInfo(teamID:\"t\\\"1\",version:\"3\")", Expect("teamInfo").Query, StringComparison.Ordinal);

        TeamInfo.bActive = false;
        Assert.Empty(TeamInfo.m_teamMembers);
        Assert.Empty(TeamInfo.m_pendingMembers);
        // A null team delivered while the panel is closed must not disturb the reset: the next
        // request again carries team 0 and version 0.
        TeamInfo.OnReceiveTeamInfo(graphQLClient.GraphQuery.Status.Complete, "{\"data\":{\"teamInfo\":null}}");
        TeamInfo.bActive = true;
        RunSeconds(4.1);
        Assert.Contains("teamInfo(teamID:\"0\",version:\"0\")", Expect("teamInfo").Query, StringComparison.Ordinal);
    }

    /// <summary>
    /// With version 0 a null team empties the list, so alice goes; with version 3 she stays,
    /// whether the answer is null, not JSON or of the wrong shape.
    /// </summary>
    [Theory]
    [InlineData("0", "{\"data\":{\"teamInfo\":null}}", 0)]
    [InlineData("3", "{\"data\":{\"teamInfo\":null}}", 1)]
    [InlineData("3", "not json", 1)]
    [InlineData("3", "{\"data\":{\"teamInfo\":[1]}}", 1)]
    public void A_null_or_unreadable_team_changes_the_members_only_while_no_version_is_held(string version, string answer, int membersLeft)
    {
        TeamInfo.m_teamMembers.Add("alice");
        TeamInfo.m_version = version;
        TeamInfo.OnReceiveTeamInfo(graphQLClient.GraphQuery.Status.Complete, answer);
        Assert.Equal(membersLeft, TeamInfo.m_teamMembers.Count);
        Assert.Equal(version, TeamInfo.m_version);
    }

    /// <summary>
    /// Type 0 removes the banner whose inviteID matches and ignores an unknown one, type 1 removes
    /// the error notice and needs no params, and type 2 removes nothing.
    /// </summary>
    [Theory]
    [InlineData("{\"type\":0,\"params\":{\"inviteID\":\"i-2\"}}", new[] { "i-1", "i-3" }, 1)]
    [InlineData("{\"type\":1}", new[] { "i-1", "i-2", "i-3" }, 0)]
    [InlineData("{\"type\":0,\"params\":{\"inviteID\":\"none\"}}", new[] { "i-1", "i-2", "i-3" }, 1)]
    [InlineData("{\"type\":2,\"params\":{\"inviteID\":\"i-2\"}}", new[] { "i-1", "i-2", "i-3" }, 1)]
    public void The_pages_removal_takes_the_named_invitation_or_the_error_notice(string message, string[] left, int errors)
    {
        Invitations.m_standaloneImp!.AddInvitation(JsonNode.Parse("[" + Invitation("i-1") + "," + Invitation("i-2") + "," + Invitation("i-3") + "]"));
        Invitations.m_standaloneImp.AddErrorMessage("no team");
        Headless.RunFrame();
        Manager.OnDestroyMessage(JsonNode.Parse(message));
        Headless.RunFrame();
        Assert.Equal(left, Banners().Select(banner => banner.InviteInfo!.m_inviteID));
        Assert.Equal(errors, BannerRoot.GetComponentsInChildrenList<NotificationBgError>().Count);
    }

    private List<NotificationBg> Banners() => BannerRoot.GetComponentsInChildrenList<NotificationBg>();
}

internal static class SocialTestTree
{
    /// <summary>
    /// Despite its name this looks at direct children only, taking one component from each and
    /// skipping those without a T. Results follow child order, which the comparison of the
    /// remaining invitation IDs relies on.
    /// </summary>
    public static List<T> GetComponentsInChildrenList<T>(this Transform root) where T : Component
    {
        var found = new List<T>();
        for (var i = 0; i < root.childCount; i++)
        {
            if (root.GetChild(i).sceneObject.GetComponent<T>() is { } component)
                found.Add(component);
        }
        return found;
    }
}
