/*
 * Checks RosterManager alone, as a component on a scene object in a headless engine, without a
 * view or voice service. A counter on the Changed event shows which calls altered the roster and
 * which left it as it was. The tests read the match and main city lists directly after adding,
 * removing, muting and marking speakers, and the eRosters value passed in decides which list is
 * touched or whether the call throws.
 */
using Client.Chat;
using static Client.Chat.RosterManager;

namespace Client.Tests.Chat;

/// <summary>The roster model: its two kept lists, the argument errors, muting and speaking marks, and its change event.</summary>
public sealed class RosterManagerTests : IDisposable
{
    private readonly HeadlessHost _engine = new();
    /// <summary>
    /// Field initializers run from top to bottom, so the headless engine above exists before this
    /// scene object is made.
    /// </summary>
    private readonly RosterManager _roster = new SceneObject("Roster").AddComponent<RosterManager>();
    private int _changes;

    public RosterManagerTests() => _roster.Changed += () => _changes++;

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void A_participant_reported_twice_gets_two_entries_and_a_remove_takes_one()
    {
        _roster.Add("amy", eRosters.kMatch, false);
        _roster.Add("amy", eRosters.kMatch, false);
        _roster.Add("bob", eRosters.kMainCity, true);

        _roster.Remove("amy", eRosters.kMatch);
        // An unknown name is no error and raises no event.
        _roster.Remove("nobody", eRosters.kMatch);

        Assert.Equal(["amy"], _roster.m_matchParticipants.Select(entry => entry.Username));
        Assert.True(Assert.Single(_roster.m_mainCityParticipants).LocalUser);
        // Three adds and the one removal that found an entry make 4.
        Assert.Equal(4, _changes);
    }

    [Fact]
    public void Mute_for_all_marks_the_entries_in_both_lists_and_a_muted_entry_stops_speaking_until_told_again()
    {
        _roster.Add("me", eRosters.kMatch, true);
        _roster.Add("me", eRosters.kMainCity, true);
        _roster.Speaking("me", eRosters.kMatch, true);

        // kAll reaches the match entry and the main city entry in one call, and also ends the
        // speaking mark set above.
        _roster.Mute("me", eRosters.kAll, true);
        var entries = _roster.m_matchParticipants.Concat(_roster.m_mainCityParticipants).ToList();
        Assert.All(entries, entry => Assert.Equal((true, false), (entry.Muted, entry.Speaking)));

        // Mute does not block later speaking marks: the entry ends up both muted and speaking.
        _roster.Speaking("me", eRosters.kMatch, true);
        // The match list was put first, so index 0 is the match entry. The list was built before
        // the last call and still shows the new mark, because it holds the roster's own entries.
        Assert.Equal((true, true), (entries[0].Muted, entries[0].Speaking));
    }

    [Fact]
    public void Only_the_hub_and_match_lists_are_kept_and_a_team_roster_is_out_of_range_except_for_mute()
    {
        Assert.Equal("roster", Assert.Throws<ArgumentOutOfRangeException>(() => _roster.Speaking("amy", eRosters.kTeam, true)).ParamName);
        Assert.Equal("roster", Assert.Throws<ArgumentOutOfRangeException>(() => _roster.Remove("amy", eRosters.kTeam)).ParamName);
        Assert.Equal("roster", Assert.Throws<ArgumentOutOfRangeException>(() => _roster.Add("amy", eRosters.kAll, false)).ParamName);
        // Unlike the three calls above, Mute accepts a roster without a list and does nothing. The
        // count of 0 covers the throwing calls too.
        _roster.Mute("amy", eRosters.kTeam, true);
        Assert.Equal(0, _changes);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void A_missing_name_is_an_argument_error_naming_username(string? name)
    {
        var added = Assert.Throws<ArgumentNullException>(() => _roster.Add(name!, eRosters.kMatch, false));
        Assert.Equal("username", added.ParamName);
        // Only the start is compared, since .NET appends the parameter name to the message of an
        // argument exception.
        Assert.StartsWith("Specify a non-null/non-empty argument.", added.Message);
        Assert.Equal("username", Assert.Throws<ArgumentNullException>(() => _roster.Remove(name!, eRosters.kMatch)).ParamName);
        Assert.Equal("username", Assert.Throws<ArgumentNullException>(() => new RosterItem().Init(name!, false)).ParamName);
    }

    [Fact]
    public void Clear_empties_both_lists_and_destroying_the_roster_clears_it()
    {
        _roster.Add("amy", eRosters.kMatch, false);
        _roster.Add("bob", eRosters.kMainCity, false);
        _roster.Clear();
        Assert.Empty(_roster.m_matchParticipants.Concat(_roster.m_mainCityParticipants));

        _roster.Add("amy", eRosters.kMatch, false);
        // The roster object can still be read after its scene object is destroyed, which is how
        // the emptied list is seen.
        Engine.Scenes.Objects.DestroyImmediate(_roster.sceneObject);
        Assert.Empty(_roster.m_matchParticipants);
    }
}
