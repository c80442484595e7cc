/*
 * Checks the item tile's time label, expiry and selection against a clock that moves only when a
 * test advances it. The constructor puts that clock into the shared AvatarSession and Dispose puts
 * the system clock back. A test makes a tile with Tile(), fills it with SetData, optionally
 * advances the clock, and runs engine frames so that the tile can react before its label, toggle
 * and listener are checked.
 */
using Client.Avatar;
using Client.Avatar.Editor;
using Engine;

namespace Client.Tests.Avatar.Editor;

/// <summary>The item tile: its duration texts, its countdown to "Expired", and marking without dressing.</summary>
public sealed class WindowTileTests : IDisposable
{
    private static readonly DateTimeOffset s_now = new(2026, 12, 28, 12, 0, 0, TimeSpan.Zero);
    private readonly HeadlessHost _engine = new();
    private readonly SteppedClock _clock = new(s_now);

    public WindowTileTests() => AvatarSession.Current.Clock = _clock;

    public void Dispose()
    {
        // AvatarSession.Current outlives the test, so a stepped clock left in it would freeze time
        // for whatever runs next.
        AvatarSession.Current.Clock = TimeProvider.System;
        _engine.Dispose();
    }

    /// <summary>
    /// End times are given in Unix seconds counted from the fixed start; advancing the clock does
    /// not move this value.
    /// </summary>
    private static long Now => s_now.ToUnixTimeSeconds();

    /// <summary>
    /// Smaller units are cut off, not rounded: 90061 seconds read "1d1h" without the minute and
    /// second, and 86399 stay "23h59m". Negative durations read as zero.
    /// </summary>
    [Theory]
    [InlineData(86400 + 3600 + 60 + 1, "1d1h")]
    [InlineData(3600 + 120 + 5, "1h2m")]
    [InlineData(125, "2m5s")]
    [InlineData(59, "59s")]
    [InlineData(86399, "23h59m")]
    [InlineData(3600, "1h0m")]
    [InlineData(60, "1m0s")]
    [InlineData(0, "0s")]
    [InlineData(-5, "0s")]
    public void Durations_read_in_their_two_largest_units(long seconds, string text) => Assert.Equal(text, AvatarItemTemplate.GetTimeStr(seconds));

    [Theory]
    [InlineData(-1L)]
    [InlineData(0L)]
    public void A_tile_without_a_time_limit_shows_no_time_and_never_expires(long time)
    {
        // For a tile without a limit, 400 days is far past any end time that -1 or 0 could be
        // mistaken for.
        var tile = Tile();
        tile.SetData("Hat", "Hat", null, time, "", _ => { });
        _clock.Advance(TimeSpan.FromDays(400));
        _engine.RunFrames(2);

        Assert.False(tile.m_timeBg!.sceneObject.activeSelf);
        Assert.True(tile.m_toggle!.enabled);
        Assert.Equal("Hat", tile.sceneObject.name);
    }

    [Fact]
    public void A_time_already_past_shows_0s_in_its_hidden_label_and_the_tile_stays_selectable()
    {
        // The end time has passed before the tile is filled, so no countdown ever crosses zero,
        // and that crossing is what disables a tile.
        var tile = Tile();
        tile.SetData("Hat", "Hat", null, Now - 10, "", _ => { });
        _engine.RunFrames(2);

        Assert.Equal("0s", tile.m_time!.text);
        Assert.False(tile.m_timeBg!.sceneObject.activeSelf);
        Assert.True(tile.m_toggle!.enabled);
    }

    [Fact]
    public void A_countdown_crossing_zero_greys_the_tile_shows_Expired_and_drops_its_listener_in_that_frame()
    {
        var tapped = new List<bool>();
        var tile = Tile();
        tile.SetData("Hat", "Hat", null, Now + 65, "", tapped.Add);
        _engine.RunFrames(1);
        Assert.Equal(("1m5s", true), (tile.m_time!.text, tile.m_timeBg!.sceneObject.activeSelf));

        // 66 seconds against 65 left puts the clock one second past the end, and a single frame
        // must do the whole change.
        _clock.Advance(TimeSpan.FromSeconds(66));
        _engine.RunFrames(1);

        Assert.Equal("Expired", tile.m_time.text);
        Assert.False(tile.m_toggle!.enabled);
        Assert.False(tile.m_selected!.enabled);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1), tile.m_icon!.color);
        // Switching the toggle on would call a listener that was still attached, so the empty list
        // proves it was removed.
        tile.m_toggle.isOn = true;
        Assert.Empty(tapped);
    }

    [Fact]
    public void Marking_the_worn_tile_tells_no_listener_and_silently_unmarks_the_groups_previous_tile_while_a_tap_still_dresses()
    {
        var group = new SceneObject("Group").AddComponent<ToggleGroup>();
        var heard = new List<(string, bool)>();
        var hat = Tile();
        var cap = Tile();
        hat.SetData("Hat", "Hat", group, -1, "", on => heard.Add(("Hat", on)));
        cap.SetData("Cap", "Cap", group, -1, "", on => heard.Add(("Cap", on)));

        // Both tiles share a group that allows one selected toggle, so marking the cap clears the
        // hat; neither change may reach a listener.
        hat.Mark(true);
        cap.Mark(true);
        Assert.Equal((false, true), (hat.m_toggle!.isOn, cap.m_toggle!.isOn));
        cap.Mark(false);
        Assert.False(cap.m_toggle.isOn);
        Assert.Empty(heard);

        // Setting isOn directly stands for a tap and does notify. The cap is already off, so only
        // the hat is heard.
        hat.m_toggle.isOn = true;
        Assert.Equal([("Hat", true)], heard);
    }

    [Fact]
    public void Without_an_action_the_toggle_is_disabled_and_a_fixed_duration_shows_without_counting()
    {
        var tile = Tile();
        tile.SetData("Hat", "Hat", null, -1, "", null);
        // 3600 * 48 is two days, "2d0h"; a label that counted would read "1d23h" once the clock
        // has moved an hour.
        tile.SetFixedDeltaTime(3600 * 48);
        _clock.Advance(TimeSpan.FromHours(1));
        _engine.RunFrames(2);

        Assert.False(tile.m_toggle!.enabled);
        Assert.Equal(("2d0h", true), (tile.m_time!.text, tile.m_timeBg!.sceneObject.activeSelf));
    }

    private static AvatarItemTemplate Tile()
    {
        var tile = Engine.Scenes.Objects.Instantiate(AvatarItemTemplates.Tile());
        tile.SetActive(true);
        return tile.GetComponent<AvatarItemTemplate>()!;
    }

    /// <summary>The wall clock the time rules read, moved only by the test.</summary>
    private sealed class SteppedClock(DateTimeOffset start) : TimeProvider
    {
        private DateTimeOffset _now = start;

        public void Advance(TimeSpan by) => _now += by;

        public override DateTimeOffset GetUtcNow() => _now;
    }
}
