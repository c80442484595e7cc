/*
 * Drives the friends panel through its public click and scroll methods and checks both the
 * requests it sends and the lists it shows. Each test opens the panel, which leaves the first
 * online and offline pages outstanding, and then answers recorded requests by hand. Paging and tab
 * changes are held back until those pages are answered, so the order of answers and clicks is part
 * of what is tested. Answers are handled at once, so the checks need no extra frames.
 */
using Engine;
using graphQLClient;
using static Client.Tests.Platform.Social.FriendAnswersJson;

namespace Client.Tests.Platform.Social;

/// <summary>The friends panel: opening, paging ten at a time, the accordion, tabs, counts, search and follow.</summary>
public sealed class FriendsPanelTests : IDisposable
{
    private readonly FriendsPanelFixture _scene = new();
    private Client.Platform.Social.FriendListUIPanel Panel => _scene.Friends;
    private RecordingFriendRequests Requests => _scene.Requests;

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void Opening_asks_the_icon_then_both_first_pages_then_the_counts_with_headers_at_zero()
    {
        _scene.Open(Panel);

        Assert.Equal(["queryUserInfo", "online", "offline", "counts"], Requests.Sent.Select(r => r.Operation));
        // The first request asks about the user and has no tab, so it is skipped.
        Assert.All(Requests.Sent.Skip(1), r => Assert.Equal(GraphQuery.FriendshipState.FRIEND, r.Tab));
        // Limited to the two page requests, since the counts request records 0 and 0 for its
        // paging.
        Assert.All(Requests.Sent.Skip(1).Take(2), r => Assert.Equal((0, 10), (r.Skip, r.Limit)));
        Assert.Equal("u:1001", Requests.Sent[0].Argument);
        // No answer has been given yet, so these are the headers' starting values.
        Assert.Equal("Online(0)", Panel.m_onlineText!.text);
        Assert.Equal("Offline(0)", Panel.m_offlineText!.text);
        Assert.True(Panel.m_onlineFriendRoot!.sceneObject.activeSelf);
        Assert.False(Panel.m_offlineFriendRoot!.sceneObject.activeSelf);
    }

    [Fact]
    public void Scrolling_to_the_end_pages_both_lists_ten_at_a_time_and_waits_for_the_outstanding_page()
    {
        _scene.Open(Panel);
        // Zero is the end of the list, the position at which releasing a drag asks for more.
        Panel.m_scrollbar!.value = 0;
        Panel.OnScrollRectEndDrag();
        // The first page is still unanswered, so the drag must not add a second request.
        Assert.Single(Requests.All("online"));

        // Each round answers the outstanding pages and drags again. Users 1 to 5 come online and 6
        // to 10 offline, then skip is 10; the next rounds start at 11 and 21 and ask for 20 and
        // 30. Skip grows by the page size even though each list received just five users, and
        // three rounds of five give the 15 entries checked below.
        foreach (var (skip, first) in new[] { (10, 1), (20, 11), (30, 21) })
        {
            _scene.AnswerPages(Page(Numbered(first, 5)), Page(Numbered(first + 5, 5, "OFFLINE")));
            Panel.OnScrollRectEndDrag();
            Assert.Equal((skip, 10), (Requests.Last("online").Skip, Requests.Last("online").Limit));
            Assert.Equal((skip, 10), (Requests.Last("offline").Skip, Requests.Last("offline").Limit));
        }

        Assert.Equal(15, Panel.m_onlineFriendRoot!.childCount);
        Assert.Equal(15, Panel.m_offlineFriendRoot!.childCount);
        // Paging does not ask for the counts again; the single request is the one from opening.
        Assert.Single(Requests.All("counts"));
        Assert.All(FriendsPanelFixture.Entries(Panel.m_offlineFriendRoot), e => Assert.Equal("Offline", e.m_statusText!.text));
    }

    [Fact]
    public void A_page_that_overlaps_the_one_before_adds_only_users_not_yet_listed()
    {
        _scene.Open(Panel);
        _scene.AnswerPages(Page(Numbered(1, 10)), Page());
        Panel.m_scrollbar!.value = 0;
        Panel.OnScrollRectEndDrag();
        // A friend went offline between the pages, so the next online page starts one user early.
        _scene.AnswerPages(Page(Numbered(10, 10)), Page(User("u:3", "friend3", status: "OFFLINE")));

        // The second page holds users 10 to 19. Number 10 is already listed, so nine are added and
        // the list runs from 1 to 19.
        Assert.Equal(Enumerable.Range(1, 19).Select(n => "friend" + n), FriendsPanelFixture.Names(Panel.m_onlineFriendRoot));
        // User 3 is already in the online list, so the check for repeats spans both lists and the
        // offline answer adds nothing.
        Assert.Empty(FriendsPanelFixture.Entries(Panel.m_offlineFriendRoot));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(3, false)]
    public void The_counts_answer_shows_the_lists_or_the_empty_notice(int all, bool empty)
    {
        _scene.Open(Panel);
        // The rows give counts of 0, 0, 0 and 2, 1, 3. The pages stay unanswered, so header
        // numbers and the notice can come from this answer alone.
        Requests.Last("counts").Answer(Counts(all == 0 ? 0 : 2, all == 0 ? 0 : 1, all));

        Assert.Equal(empty, Panel.m_noFriendRootObj!.activeSelf);
        Assert.Equal(!empty, Panel.m_friendRootObj!.activeSelf);
        Assert.Equal(empty ? "Online(0)" : "Online(2)", Panel.m_onlineText!.text);
        Assert.Equal(empty ? "Offline(0)" : "Offline(1)", Panel.m_offlineText!.text);
    }

    [Fact]
    public void The_list_headers_work_as_an_accordion()
    {
        _scene.Open(Panel);
        var online = Panel.m_onlineFriendRoot!.sceneObject;
        var offline = Panel.m_offlineFriendRoot!.sceneObject;

        // The online list starts open. Opening the offline list closes it, so at most one is open,
        // and a second click on the same header leaves both closed. The down arrow marks an open
        // list and the left arrow a closed one.
        Panel.OfflineButtonClicked();
        Assert.Equal((false, true), (online.activeSelf, offline.activeSelf));
        Assert.Same(Panel.m_down, Panel.m_offlineImage!.sprite);
        Assert.Same(Panel.m_left, Panel.m_onlineImage!.sprite);

        Panel.OfflineButtonClicked();
        Assert.Equal((false, false), (online.activeSelf, offline.activeSelf));
        Assert.Same(Panel.m_left, Panel.m_offlineImage.sprite);

        Panel.OnlineButtonClicked();
        Assert.Equal((true, false), (online.activeSelf, offline.activeSelf));
        Assert.Same(Panel.m_down, Panel.m_onlineImage.sprite);
    }

    [Fact]
    public void A_tab_waits_for_the_outstanding_pages_then_starts_its_own_lists_from_the_first_page()
    {
        _scene.Open(Panel);
        // Both first pages are outstanding, so this click sends nothing; the same click works once
        // they are answered.
        Panel.OnFollowingButtonClicked();
        Assert.Single(Requests.All("online"));

        _scene.AnswerPages(Page(Numbered(1, 3)), Page());
        Panel.OnFollowingButtonClicked();

        var online = Requests.Last("online");
        Assert.Equal((GraphQuery.FriendshipState.FOLLOWING, 0, 10), (online.Tab, online.Skip, online.Limit));
        Assert.Equal(GraphQuery.FriendshipState.FOLLOWING, Requests.Last("counts").Tab);
        // The three friends are removed by the click itself, before the new tab's first page has
        // been answered.
        Assert.Equal(0, Panel.m_onlineFriendRoot!.childCount);
        Assert.Equal(FriendListUIPanelColours.On, Label(Panel.m_followingButton!).color);
        Assert.Equal(FriendListUIPanelColours.Off, Label(Panel.m_friendsButton!).color);
        Assert.True(Panel.m_followingButton!.transform.GetChild(1).sceneObject.activeSelf);
        Assert.False(Panel.m_friendsButton!.transform.GetChild(1).sceneObject.activeSelf);
    }

    [Fact]
    public void A_page_asked_for_the_tab_before_a_follow_change_is_not_added_to_the_new_lists()
    {
        _scene.Open(Panel);
        // Kept in a variable because the follow change sends a newer online request, which Last
        // would return instead.
        var stale = Requests.Last("online");
        Panel.OnFollowUnFollowUser();
        stale.Answer(Page(Numbered(1, 2)));

        Assert.Equal(0, Panel.m_onlineFriendRoot!.childCount);
        // The late answer must not mark the new list as finished either, since its own first page
        // is still awaited.
        Assert.False(Panel.m_onlineFinish);
    }

    [Fact]
    public void Search_sends_nothing_for_an_empty_field_and_one_page_at_a_time_without_repeating_anyone()
    {
        _scene.Open(Panel);
        Panel.SearchButtonOnClicked();
        Assert.Empty(Requests.All("search"));

        Panel.m_searchInputField!.text = "car";
        Panel.SearchButtonOnClicked();
        // The repeated click and the drag to the end both come while the first search is
        // unanswered, so one request remains in the record.
        Panel.SearchButtonOnClicked();
        Panel.m_searchScrollbar!.value = 0;
        Panel.OnSearchScrollRectEndDrag();
        var first = Assert.Single(Requests.All("search"));
        Assert.Equal(("car", 0, 10), (first.Argument, first.Skip, first.Limit));
        Assert.True(Panel.m_searchRoot!.activeSelf);
        Assert.False(Panel.m_normalRoot!.activeSelf);

        first.Answer(Search(User("u:1003", "carol", "STRANGER"), User("u:1010", "carmen", "FOLLOWER")));
        // The answer held two users out of a possible ten, yet the next page starts at 10: the
        // offset follows the page size and not the number received.
        Panel.OnSearchScrollRectEndDrag();
        var second = Requests.Last("search");
        Assert.Equal(("car", 10, 10), (second.Argument, second.Skip, second.Limit));
        second.Answer(Search(User("u:1010", "carmen", "FOLLOWER"), User("u:1011", "carla", "FRIEND")));

        // carmen is in both answers and keeps her first place, so four results give three names.
        Assert.Equal(["carol", "carmen", "carla"], FriendsPanelFixture.Names(Panel.m_searchContentRoot));
        Assert.True(Panel.m_searchHasUserRoot!.activeSelf);
        Assert.False(Panel.m_searchNoUserRoot!.activeSelf);
    }

    [Fact]
    public void A_search_that_finds_nobody_shows_the_notice_and_closing_it_returns_to_the_lists()
    {
        _scene.Open(Panel);
        _scene.AnswerPages(Page(Numbered(1, 2)), Page());
        Panel.m_searchInputField!.text = "zz";
        Panel.SearchButtonOnClicked();
        Requests.Last("search").Answer(Search());
        Assert.True(Panel.m_searchNoUserRoot!.activeSelf);
        Assert.False(Panel.m_searchHasUserRoot!.activeSelf);

        // Closing clears the field, brings the normal view back, empties the lists and asks for
        // the first pages again. The two friends listed before are gone until those are answered.
        Panel.SearchCloseButtonOnClicked();

        Assert.Equal("", Panel.m_searchInputField.text);
        Assert.True(Panel.m_normalRoot!.activeSelf);
        Assert.False(Panel.m_searchRoot!.activeSelf);
        Assert.Equal(0, Panel.m_onlineFriendRoot!.childCount);
        Assert.Equal((0, 10), (Requests.Last("online").Skip, Requests.Last("online").Limit));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Following_a_stranger_from_the_results_runs_the_search_again_only_when_the_answer_code_is_0(int code, bool again)
    {
        _scene.Open(Panel);
        Panel.m_searchInputField!.text = "erin";
        Panel.SearchButtonOnClicked();
        Requests.Last("search").Answer(Search(User("u:1005", "erin", "STRANGER")));
        var erin = Assert.Single(FriendsPanelFixture.Entries(Panel.m_searchContentRoot));
        Assert.True(erin.m_followButtonObj!.activeSelf);

        erin.OnFollowButtonClicked();
        var follow = Requests.Last("follow");
        Assert.Equal("u:1005", follow.Argument);
        follow.Answer(Code("followUser", code));

        // Code 0 repeats the search, making two requests, the second with the same keyword from
        // skip 0. Code 1 leaves the single first search.
        Assert.Equal(again ? 2 : 1, Requests.All("search").Count);
        if (again)
            Assert.Equal(("erin", 0), (Requests.Last("search").Argument, Requests.Last("search").Skip));
    }

    [Fact]
    public void Unfollowing_a_friend_from_the_lists_asks_the_counts_and_the_first_pages_again()
    {
        _scene.Open(Panel);
        _scene.AnswerPages(Page(User("u:1002", "bob")), Page());
        var bob = Assert.Single(FriendsPanelFixture.Entries(Panel.m_onlineFriendRoot));
        bob.FunctionButtonOnClicked();
        Assert.True(bob.m_unFollowRootObj!.activeSelf);

        // The confirmation closes on the click, before the service has answered; the lists are
        // reloaded when the answer with code 0 arrives.
        bob.UnFollowButtonOnClicked();
        Assert.False(bob.m_unFollowRootObj.activeSelf);
        Requests.Last("unfollow").Answer(Code("unfollowUser", 0));

        // A reload asks for the counts before the pages, while opening asks for them last.
        Assert.Equal(["counts", "online", "offline"], Requests.Sent.TakeLast(3).Select(r => r.Operation));
        Assert.Equal(0, Panel.m_onlineFriendRoot!.childCount);
    }

    [Fact]
    public void A_failed_page_leaves_the_lists_and_lets_the_player_page_again()
    {
        _scene.Open(Panel);
        _scene.AnswerPages(Page(Numbered(1, 10)), Page());
        Panel.m_scrollbar!.value = 0;
        Panel.OnScrollRectEndDrag();
        // Two kinds of failure together: an error status for one list, and a completed request
        // with an unreadable body for the other. Both have to release the wait, or the next drag
        // would send nothing.
        Requests.Last("online").Fail();
        Requests.Last("offline").Answer("not json");

        Assert.Equal(10, Panel.m_onlineFriendRoot!.childCount);
        Panel.OnScrollRectEndDrag();
        // The failed request had used skip 10, so the next drag asks from 20.
        Assert.Equal(20, Requests.Last("online").Skip);
    }

    [Fact]
    public void A_tap_on_the_background_or_a_lost_network_hides_the_panel_and_gives_the_web_views_back()
    {
        _scene.Open(Panel);
        Panel.Close();
        Assert.False(Panel.sceneObject.activeSelf);
        Assert.Equal(1, _scene.Shell.Restores);

        _scene.Open(Panel);
        // The panel was reopened, so this also checks that it listens for the event after having
        // been hidden once. The total of 2 means one restore for each time it was hidden.
        _scene.Shell.LoseNetwork();
        Assert.False(Panel.sceneObject.activeSelf);
        Assert.Equal(2, _scene.Shell.Restores);
    }

    /// <summary>
    /// Relies on the fixture placing the label as the tab's first child.
    /// </summary>
    private static Text Label(SceneObject tab) => tab.transform.GetChild(0).sceneObject.GetComponent<Text>()!;

    /// <summary>
    /// The expected label colours of the selected tab and of the others, written out here so that a
    /// changed colour in the panel fails the test.
    /// </summary>
    private static class FriendListUIPanelColours
    {
        public static readonly Color On = new(0.97f, 0.54f, 0.1f, 1);
        public static readonly Color Off = new(0.64f, 0.63f, 0.63f, 1);
    }
}
