/*
 * Runs the friends panel with GraphFriendRequests.Shared in place of recorded requests, so answers
 * arrive while the engine runs and not when a test hands them over. Each test builds a scene on
 * the engine of the base class, opens the panel, and waits with RunUntil on the panel's finish
 * flags before it reads a list or clicks again.
 */
using Client.Platform.Social;

namespace Client.Tests.Platform.Social;

/// <summary>The friends panel signed in as the seed's alice, against the stand-in platform over HTTP.</summary>
public sealed class FriendsOverThePlatformTests : PlatformRoundTrip
{
    /// <summary>
    /// Passing an engine makes the fixture a borrower: it neither resets the client state nor
    /// disposes the engine, which is why the tests leave the scene undisposed. Its own request
    /// recorder stays empty.
    /// </summary>
    private FriendsPanelFixture Scene() => new(Headless, GraphFriendRequests.Shared);

    private void OpenAndWait(FriendsPanelFixture scene)
    {
        scene.Open(scene.Friends);
        RunUntil(() => scene.Friends.m_onlineFinish && scene.Friends.m_offlineFinish);
    }

    /// <summary>
    /// Joins both lists, so a check does not depend on whether a friend is online or offline.
    /// </summary>
    private static List<string> Listed(FriendListUIPanel panel) =>
        [.. FriendsPanelFixture.Names(panel.m_onlineFriendRoot), .. FriendsPanelFixture.Names(panel.m_offlineFriendRoot)];

    [Fact]
    public void Searching_car_lists_carol()
    {
        var scene = Scene();
        OpenAndWait(scene);
        var panel = scene.Friends;
        panel.m_searchInputField!.text = "car";

        panel.SearchButtonOnClicked();
        RunUntil(() => panel.m_searchingFinish);

        Assert.Contains("Carol", FriendsPanelFixture.Names(panel.m_searchContentRoot));
        Assert.True(panel.m_searchHasUserRoot!.activeSelf);
    }

    [Fact]
    public void Alice_follows_her_follower_erin_and_erin_moves_to_her_friends()
    {
        var scene = Scene();
        OpenAndWait(scene);
        var panel = scene.Friends;
        // Establishes the starting point: without it, finding her under friends at the end would
        // not show that the follow put her there.
        Assert.DoesNotContain(Listed(panel), name => name.StartsWith("Érin", StringComparison.Ordinal));
        panel.OnFollowerButtonClicked();
        RunUntil(() => panel.m_onlineFinish && panel.m_offlineFinish);
        // Single fails both when she is missing and when she appears in the two lists at once.
        var erin = FriendsPanelFixture.Entries(panel.m_onlineFriendRoot).Concat(FriendsPanelFixture.Entries(panel.m_offlineFriendRoot))
            .Single(entry => entry.Info!.playerId == "u:1005");
        Assert.Equal("Érin \"the builder\"", erin.m_userName!.text);
        Assert.True(erin.m_followButtonObj!.activeSelf);

        erin.OnFollowButtonClicked();
        // The follow answer refreshes the followers tab, which lists only those alice does not follow back.
        RunUntil(() => panel.m_onlineFinish && panel.m_offlineFinish && !Listed(panel).Contains(erin.Info!.displayName));
        // A tab click is ignored while pages are outstanding, so the wait above has to finish
        // before this one.
        panel.OnFriendButtonClicked();
        RunUntil(() => panel.m_onlineFinish && panel.m_offlineFinish);

        Assert.Contains("Érin \"the builder\"", Listed(panel));
        Assert.Contains("Bob", Listed(panel));
    }
}
