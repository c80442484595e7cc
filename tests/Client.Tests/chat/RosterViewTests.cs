/*
 * Checks what RosterView draws from the roster: the title, one row per participant with speaking
 * and muted marks, and a count of those who do not fit. Changes are made through the match view or
 * the roster, and the drawing follows in a later engine frame, so each test runs a frame between a
 * change and its assertions.
 */
using Client.Chat;
using static Client.Chat.RosterManager;

namespace Client.Tests.Chat;

/// <summary>The roster view: who is in the channel with their marks, redrawn only when something changed.</summary>
public sealed class RosterViewTests : IDisposable
{
    private readonly ChatConsoleFixture _chat = new();
    private readonly RosterView _view;

    public RosterViewTests()
    {
        // The frame run after creation lets the view settle into its empty state before a test
        // looks at it.
        _view = RosterView.Create(_chat.Canvas.transform, _chat.Roster);
        _chat.Engine.RunFrames(1);
    }

    public void Dispose() => _chat.Dispose();

    /// <summary>
    /// Inactive rows are left out, since only active ones are on show; a mark counts as shown when
    /// its own object is active.
    /// </summary>
    private List<(string Name, bool Speaking, bool Muted)> Rows() =>
        _view.m_rows.Where(row => row.row.activeSelf).Select(row => (row.name.text, row.speaking.sceneObject.activeSelf, row.muted.sceneObject.activeSelf)).ToList();

    [Fact]
    public void The_view_lists_the_channels_participants_with_their_marks_and_hides_when_nobody_is_there()
    {
        Assert.False(_view.m_panel!.activeSelf);
        _chat.MatchView.StartMatch(ChatConsoleFixture.Me);
        _chat.MatchView.AddParticipant(ChatConsoleFixture.Me, eRosters.kMainCity);
        _chat.MatchView.AddParticipant("amy", eRosters.kMainCity);
        _chat.MatchView.AddParticipant("bob", eRosters.kMainCity);
        // amy gets a nickname and bob does not, so the rows show "Amy" for one and the bare user
        // name "bob" for the other.
        VoiceManager.m_userInfoMap["amy"] = new VoiceManager.UserInfo { m_nickName = "Amy", m_iconUrl = "" };
        _chat.Roster.Speaking("amy", eRosters.kMainCity, true);
        // The mute goes to all rosters, while bob is listed in the main city only; one muted row
        // results.
        _chat.Roster.Mute("bob", eRosters.kAll, true);
        _chat.Engine.RunFrames(1);

        Assert.True(_view.m_panel.activeSelf);
        Assert.Equal("3 in voice chat", _view.m_title!.text);
        Assert.Equal([(ChatConsoleFixture.Me + " (you)", false, false), ("Amy", true, false), ("bob", false, true)], Rows());

        _chat.MatchView.EndMatch();
        _chat.Engine.RunFrames(1);
        Assert.False(_view.m_panel.activeSelf);
    }

    [Fact]
    public void Frames_without_a_change_leave_the_rows_alone_and_a_change_redraws_them()
    {
        _chat.Roster.Add("amy", eRosters.kMatch, false);
        _chat.Engine.RunFrames(1);
        var name = _view.m_rows[0].name;
        // A marker text: any redraw would overwrite it with the participant's name.
        name.text = "untouched";
        _chat.Engine.RunFrames(3);
        Assert.Equal("untouched", name.text);

        // The speaking mark raises a change, so the next frame replaces the marker with "amy".
        _chat.Roster.Speaking("amy", eRosters.kMatch, true);
        _chat.Engine.RunFrames(1);
        Assert.Equal([("amy", true, false)], Rows());
    }

    [Fact]
    public void Beyond_its_rows_the_view_counts_the_rest()
    {
        // Three entries more than there are rows, hence "+3 more" with every row in use.
        for (var i = 0; i < RosterView.MaxRows + 3; i++)
            _chat.Roster.Add("user" + i, eRosters.kMatch, false);
        _chat.Engine.RunFrames(1);

        Assert.Equal(RosterView.MaxRows, Rows().Count);
        Assert.Equal(("+3 more", true), (_view.m_more!.text, _view.m_more.sceneObject.activeSelf));
    }
}
