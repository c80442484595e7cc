/*
 * Sends messages to the browser as the hub page would and checks which panel opens, then follows
 * an invite back out as a script call on the page. Shell() prepares each test: it starts and signs
 * in the login shell, reports the hub page as loaded and attaches the two panels. Scripts() reads
 * the pane's recorded calls, which is where the outgoing invite shows up.
 */
using Client.Host;
using Client.Shell;
using Client.Shell.Web;
using Client.Tests.Shell.Login;
using static Client.Tests.Platform.Social.FriendAnswersJson;

namespace Client.Tests.Platform.Social;

/// <summary>The hub page's "showFriends" and "inviteFriends" open the panels, and an entry's invite reaches the page as "teamInvite".</summary>
public sealed class InviteFriendsPageTests : LoginShellTest, IDisposable
{
    /// <summary>
    /// Listing IDisposable again on this class routes interface disposal here instead of to the
    /// base, so base.Dispose has to be called by hand once the named shell objects are forgotten.
    /// </summary>
    void IDisposable.Dispose()
    {
        ForgetShell("WebPaneBridge", "WebBrowser", "ShellButtons", "TouchOutside", "Canvas", "TeamInfo");
        base.Dispose();
    }

    private (UiLogin Login, WebBrowser Browser, FriendsPanelFixture Panels) Shell()
    {
        var (login, browser) = StartedShell();
        SandboxManager.instance!.CheckServerConfig();
        Headless.RunFrames(3);
        browser.OnPageMessage(SignIn);
        browser.m_webPaneBridge!.OnBrowserFinishedLoading(Platform + "pages/hub.html");
        Headless.RunFrames(3);
        var panels = new FriendsPanelFixture(Headless);
        // The invite panel passes its invites to this shell; without the link an entry's click
        // could not reach the page.
        panels.Invite.m_shell = login;
        login.m_friendListUIPanel = panels.Friends;
        login.m_friendInviteGamePanel = panels.Invite;
        return (login, browser, panels);
    }

    /// <summary>
    /// Keeps the text between the "script " prefix and the last semicolon, so "script f(1);" gives
    /// "f(1)". A recorded script with no semicolon would make the range throw.
    /// </summary>
    private string[] Scripts() =>
        [.. Panes.Calls.Where(call => call.StartsWith("script ", StringComparison.Ordinal)).Select(call => call["script ".Length..call.LastIndexOf(';')])];

    [Fact]
    public void ShowFriends_opens_the_friends_panel_and_inviteFriends_swaps_it_for_the_invite_panel_of_that_game()
    {
        var (_, browser, panels) = Shell();

        browser.OnPageMessage("showFriends,[]");
        Assert.True(panels.Friends.sceneObject.activeSelf);
        Assert.False(panels.Invite.sceneObject.activeSelf);

        browser.OnPageMessage("""inviteFriends,[{"gameid":"standin-game"}]""");
        Assert.False(panels.Friends.sceneObject.activeSelf);
        Assert.True(panels.Invite.sceneObject.activeSelf);
        Assert.Equal("standin-game", panels.Invite.GameId);
    }

    [Fact]
    public void InviteFriends_without_an_argument_does_nothing()
    {
        var (_, browser, panels) = Shell();

        browser.OnPageMessage("inviteFriends,[null]");

        Assert.False(panels.Invite.sceneObject.activeSelf);
    }

    [Fact]
    public void An_entrys_invite_calls_teamInvite_with_the_panels_game_and_that_one_user()
    {
        var (_, browser, panels) = Shell();
        browser.OnPageMessage("""inviteFriends,[{"gameid":"standin-game"}]""");
        Headless.RunFrame();
        panels.AnswerPages(Page(User("u:1002", "Bob")), Page());
        // Entries have no invite button until a team answer arrives; empty pending and member
        // lists give bob his.
        panels.Invite.OnTeamInfoUpdate([], []);

        FriendsPanelFixture.Entries(panels.Invite.m_onlineFriendRoot)[0].InviteFriendButtonOnClicked();

        Assert.Equal("""teamInvite({"gameID":"standin-game","userIDList":["u:1002"]})""", Scripts()[^1]);
    }
}
