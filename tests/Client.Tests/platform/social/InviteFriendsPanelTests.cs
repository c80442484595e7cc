/*
 * Checks the invite-friends panel through a fixture that records its requests and lets the test
 * answer them. Opening the panel sends the requests, the page answers create the entries, and a
 * team answer then decides which button each entry shows. Tests must keep that order, since
 * entries have no button before the first team answer. The search list has its own requests and
 * paging but takes its button states from the same team answer.
 */
using Client.Platform.Social;
using graphQLClient;
using static Client.Platform.Social.FriendItem.InviteButtonStatus;
using static Client.Tests.Platform.Social.FriendAnswersJson;

namespace Client.Tests.Platform.Social;

/// <summary>The invite-friends panel: its requests, the team poll while it is open, invite states from the team, search among friends.</summary>
public sealed class InviteFriendsPanelTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so panels and recorded requests are
    /// not carried from one test to the next.
    /// </summary>
    private readonly FriendsPanelFixture _scene = new();
    private FriendInviteGamePanel Panel => _scene.Invite;
    private RecordingFriendRequests Requests => _scene.Requests;

    public void Dispose() => _scene.Dispose();

    /// <summary>Open, with bob, carol and dave online and erin offline.</summary>
    private void OpenWithFriends()
    {
        _scene.Open(Panel);
        _scene.AnswerPages(
            Page(User("u:1002", "bob"), User("u:1003", "carol", status: "PLAYING"), User("u:1004", "dave")),
            Page(User("u:1005", "erin", status: "OFFLINE")));
    }

    /// <summary>
    /// Reads the state back from which of the two button objects is active: invite button only is
    /// eREJECT, invited mark only is eINVITED, neither is eACCEPT. Both at once gives null, which
    /// equals no expected state and so fails the comparison.
    /// </summary>
    private static FriendItem.InviteButtonStatus? StateOf(FriendItem entry) => (entry.m_inviteButtonObj!.activeSelf, entry.m_invitedButtonObj!.activeSelf) switch
    {
        (true, false) => eREJECT,
        (false, true) => eINVITED,
        (false, false) => eACCEPT,
        _ => null,
    };

    /// <summary>
    /// Follows child order under the online root, so after OpenWithFriends the positions are bob,
    /// carol, dave.
    /// </summary>
    private List<FriendItem.InviteButtonStatus?> OnlineStates() => FriendsPanelFixture.Entries(Panel.m_onlineFriendRoot).Select(StateOf).ToList();

    [Fact]
    public void Opening_asks_the_counts_then_both_friend_pages_and_switches_the_team_poll_on_until_it_closes()
    {
        Assert.False(_scene.TeamPoll.bActive);
        _scene.Open(Panel);

        Assert.Equal(["counts", "online", "offline"], Requests.Sent.Select(r => r.Operation));
        Assert.All(Requests.Sent, r => Assert.Equal(GraphQuery.FriendshipState.FRIEND, r.Tab));
        Assert.Equal((0, 10), (Requests.Last("online").Skip, Requests.Last("online").Limit));
        Assert.True(_scene.TeamPoll.bActive);

        Panel.Close();
        Assert.False(_scene.TeamPoll.bActive);
        // Both flags hold after closing although neither page request was ever answered.
        Assert.True(Panel.m_onlineFinish && Panel.m_offlineFinish);
        Assert.Equal(1, _scene.Shell.Restores);
    }

    [Fact]
    public void Entries_come_without_buttons_and_a_no_team_answer_offers_every_online_friend_an_invite()
    {
        OpenWithFriends();
        Assert.Equal([eACCEPT, eACCEPT, eACCEPT], OnlineStates());

        Panel.OnTeamInfoUpdate([], []);

        Assert.Equal([eREJECT, eREJECT, eREJECT], OnlineStates());
        // The team answer does not give erin a button: she is offline and stays without one.
        var erin = Assert.Single(FriendsPanelFixture.Entries(Panel.m_offlineFriendRoot));
        Assert.Equal(eACCEPT, StateOf(erin));
    }

    /// <summary>
    /// In the first row bob (u:1002) is pending and becomes eINVITED, carol (u:1003) is a member
    /// and loses her buttons, and dave is in neither list and gets eREJECT. IDs that match no
    /// entry, such as u:1001 and u:9999, change nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { "u:1002" }, new[] { "u:1003" }, new[] { eINVITED, eACCEPT, eREJECT })]
    [InlineData(new string[0], new[] { "u:1001", "u:1004" }, new[] { eREJECT, eREJECT, eACCEPT })]
    [InlineData(new[] { "u:1002", "u:1003", "u:1004" }, new string[0], new[] { eINVITED, eINVITED, eINVITED })]
    [InlineData(new[] { "u:9999" }, new string[0], new[] { eREJECT, eREJECT, eREJECT })]
    public void The_team_answer_sets_pending_friends_invited_members_to_nothing_and_the_rest_to_invite(
        string[] pending, string[] members, FriendItem.InviteButtonStatus[] expected)
    {
        OpenWithFriends();

        Panel.OnTeamInfoUpdate([.. pending], [.. members]);

        Assert.Equal(expected.Cast<FriendItem.InviteButtonStatus?>(), OnlineStates());
    }

    [Fact]
    public void Invite_asks_the_shell_for_that_one_user_and_shows_the_invited_mark_before_any_answer()
    {
        OpenWithFriends();
        Panel.OnTeamInfoUpdate([], []);
        var bob = FriendsPanelFixture.Entries(Panel.m_onlineFriendRoot)[0];

        // No team answer follows the click, so the invited mark checked below comes from the click
        // itself.
        bob.InviteFriendButtonOnClicked();

        Assert.Equal(["u:1002"], Assert.Single(_scene.Shell.Invites));
        Assert.Equal(eINVITED, StateOf(bob));
    }

    /// <summary>
    /// The answer names two users while no list holds an entry, so it must pass without finding, or
    /// creating, any.
    /// </summary>
    [Fact]
    public void With_both_lists_empty_and_the_search_closed_a_team_answer_touches_no_entry()
    {
        _scene.Open(Panel);
        _scene.AnswerPages(Page(), Page());

        Panel.OnTeamInfoUpdate(["u:1002"], ["u:1003"]);

        Assert.Equal(0, Panel.m_onlineFriendRoot!.childCount);
        Assert.Equal(0, Panel.m_searchContentRoot!.childCount);
    }

    [Fact]
    public void Search_lists_only_friends_one_page_at_a_time_and_a_later_page_without_friends_keeps_those_listed()
    {
        _scene.Open(Panel);
        Panel.m_searchInputField!.text = "b";
        Panel.SearchButtonOnClicked();
        // The second press and the scroll to the end both come while the first search is
        // unanswered, and neither may send another request; Assert.Single below proves it.
        Panel.SearchButtonOnClicked();
        Panel.m_searchScrollbar!.value = 0;
        Panel.OnSearchScrollRectEndDrag();
        var first = Assert.Single(Requests.All("search"));
        Assert.Equal(("b", 0, 10), (first.Argument, first.Skip, first.Limit));

        first.Answer(Search(User("u:1002", "bob"), User("u:1007", "bea", "STRANGER"), User("u:1008", "bert", "FOLLOWER")));
        Panel.OnSearchScrollRectEndDrag();
        // Paging advances by the page size of 10, not by what came back: the first answer held
        // three users, of whom only bob is a friend.
        Assert.Equal(10, Requests.Last("search").Skip);
        // This page adds nobody: ben is not a friend, and bob, who comes a second time, must still
        // be listed once.
        Requests.Last("search").Answer(Search(User("u:1009", "ben", "FOLLOWING"), User("u:1002", "bob")));

        Assert.Equal(["bob"], FriendsPanelFixture.Names(Panel.m_searchContentRoot));
        Assert.True(Panel.m_searchHasUserRoot!.activeSelf);
        Panel.OnTeamInfoUpdate(["u:1002"], []);
        Assert.Equal(eINVITED, StateOf(FriendsPanelFixture.Entries(Panel.m_searchContentRoot)[0]));
    }

    [Fact]
    public void Reopening_starts_the_lists_again_from_the_first_page()
    {
        OpenWithFriends();
        // Scrolling to the end moves the online list on to skip 10, so that the return to 0 after
        // reopening is a real change.
        Panel.m_scrollbar!.value = 0;
        Panel.OnScrollRectEndDrag();
        Assert.Equal(10, Requests.Last("online").Skip);
        Panel.Close();

        _scene.Open(Panel);

        Assert.Equal(0, Requests.Last("online").Skip);
        // The new requests are still unanswered here, so an empty root shows that the entries of
        // the previous opening are gone.
        Assert.Equal(0, Panel.m_onlineFriendRoot!.childCount);
        Assert.True(_scene.TeamPoll.bActive);
    }
}
