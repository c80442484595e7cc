using Client.Shell.Hub;

namespace Client.Tests.Shell.Login;

/// <summary>
/// The rejoin offer and its 1006 refusal on the stand-in platform, armed as its test controls arm them: carol left
/// pending in alice's team (a pushed invitation) and seated in the hub room (the seat control), so the team check
/// at sign-in offers the team's game and the platform refuses that game's room while the hub seat stands.
/// </summary>
public sealed class RejoinOverThePlatformTests : OverThePlatformTest<RejoinOverThePlatformTests>
{
    [Fact]
    public void A_player_pending_in_a_team_is_offered_the_rejoin_and_a_seat_held_elsewhere_refuses_it_with_1006()
    {
        Assert.NotNull(s_platform.Database.Invite("u:1001", "standin-game", ["u:1003"], friendsOnly: false));
        Assert.NotNull(s_platform.Database.SeatInGame("u:1003", "standin-hub"));

        SignInAndShowTheHub();
        RunUntil(() => ShownDialogs(_dialogRoot).Any(d => d.m_message!.text == "Rejoin the last game?"), "the rejoin offer");
        Assert.Equal(MainCityManager.eStates.kReplace, _hub.state);
        ShownDialogs(_dialogRoot).Single(d => d.m_message!.text == "Rejoin the last game?").m_sure!.Click();

        RunUntil(() => ShownDialogs(_dialogRoot).Any(d => d.m_message!.text == "Failed to enter game"), "the refused rejoin");
        Assert.Equal("hub-room-1", s_platform.Database.SeatOf("u:1003"));
    }
}
