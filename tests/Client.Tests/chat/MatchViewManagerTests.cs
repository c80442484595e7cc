/*
 * Drives the match view of a ChatConsoleFixture and checks what reaches the roster, the microphone
 * button and the two static mute events. The constructor subscribes recording lists to those
 * events and Dispose takes them off again, so a test reads only its own mutes. The tests call
 * StartMatch before adding anyone, because the name given there decides which later entry counts
 * as the local player.
 */
using Client.Chat;
using static Client.Chat.RosterManager;

namespace Client.Tests.Chat;

/// <summary>The match view: joins and leaves empty the roster, a join switches the microphone off, the roster's click handling.</summary>
public sealed class MatchViewManagerTests : IDisposable
{
    private readonly ChatConsoleFixture _chat = new();
    private readonly List<bool> _localMutes = [];
    private readonly List<(string, eRosters, bool)> _otherMutes = [];

    public MatchViewManagerTests()
    {
        // Two delegates over the same list and method compare equal, so the same expression in
        // Dispose removes this handler.
        MatchViewManager.LocalMuteHandler += _localMutes.Add;
        MatchViewManager.MuteOtherHandler += OnMuteOther;
    }

    public void Dispose()
    {
        // The events are static and outlive this instance; a handler left on would go on
        // collecting the mutes of later tests.
        MatchViewManager.LocalMuteHandler -= _localMutes.Add;
        MatchViewManager.MuteOtherHandler -= OnMuteOther;
        _chat.Dispose();
    }

    private void OnMuteOther(string username, eRosters roster, bool mute) => _otherMutes.Add((username, roster, mute));

    private MatchViewManager View => _chat.MatchView;

    [Fact]
    public void A_join_empties_the_roster_and_switches_the_microphone_off_and_marks_the_player_as_local()
    {
        // A leftover entry and an open microphone give the join something to undo.
        _chat.Roster.Add("stale", eRosters.kMatch, false);
        _chat.Buttons.ChangeMicState(true);
        _chat.Actions.Calls.Clear();

        View.StartMatch("me");
        View.AddParticipant("me", eRosters.kMatch);
        View.AddParticipant("amy", eRosters.kMatch);

        // "stale" is gone, and only the name passed to StartMatch carries the local flag.
        Assert.Equal([("me", true), ("amy", false)], _chat.Roster.m_matchParticipants.Select(e => (e.Username, e.LocalUser)));
        Assert.False(_chat.Buttons.m_bSpeak);
        // One call in all: the two added participants cause no further mute.
        Assert.Equal(["OnLocalMute True"], _chat.Actions.Calls);

        // "me" is still listed after this removal, so the empty roster below is the work of
        // EndMatch.
        View.RemoveParticipant("amy", eRosters.kMatch);
        View.EndMatch();
        Assert.Empty(_chat.Roster.m_matchParticipants);
    }

    [Fact]
    public void The_speaker_click_on_the_players_own_entry_sets_local_mute_and_on_another_asks_to_mute_that_user()
    {
        View.StartMatch("me");
        View.AddParticipant("me", eRosters.kMatch);
        // The player stands in both lists, so that local mute has to reach both entries.
        View.AddParticipant("me", eRosters.kMainCity);

        View.OnRosterClicked(RosterItem.ButtonIdSpeaker, "me", eRosters.kMatch, true);
        // amy is on neither list, yet the request is raised for her, with roster and flag passed
        // on unchanged.
        View.OnRosterClicked("SPEAKER", "amy", eRosters.kMainCity, true);
        View.OnRosterClicked("OTHER", "amy", eRosters.kMainCity, false);

        Assert.True(View.LocalMuted);
        Assert.Equal([true], _localMutes);
        Assert.All(_chat.Roster.m_matchParticipants.Concat(_chat.Roster.m_mainCityParticipants), entry => Assert.True(entry.Muted));
        Assert.Equal([("amy", eRosters.kMainCity, true)], _otherMutes);
    }

    [Fact]
    public void Init_empties_the_roster_and_turns_local_mute_off()
    {
        View.StartMatch("me");
        View.AddParticipant("amy", eRosters.kMainCity);
        View.LocalMuted = true;

        View.Init();

        Assert.Empty(_chat.Roster.m_mainCityParticipants);
        Assert.False(View.LocalMuted);
    }

    [Theory]
    [InlineData(null, "username")]
    [InlineData("", "username")]
    public void A_missing_name_is_an_argument_error_naming_it(string? name, string parameter)
    {
        Assert.Equal(parameter, Assert.Throws<ArgumentNullException>(() => View.StartMatch(name!)).ParamName);
        Assert.Equal(parameter, Assert.Throws<ArgumentNullException>(() => View.AddParticipant(name!, eRosters.kMatch)).ParamName);
        Assert.Equal(parameter, Assert.Throws<ArgumentNullException>(() => View.RemoveParticipant(name!, eRosters.kMatch)).ParamName);
        Assert.Equal(parameter, Assert.Throws<ArgumentNullException>(() => View.OnRosterClicked("SPEAKER", name!, eRosters.kMatch, true)).ParamName);
        // The user name is valid here, which leaves the button id as the one bad argument.
        Assert.Equal("buttonId", Assert.Throws<ArgumentNullException>(() => View.OnRosterClicked(name!, "amy", eRosters.kMatch, true)).ParamName);
    }
}
