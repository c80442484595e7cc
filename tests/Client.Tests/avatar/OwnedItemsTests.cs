/*
 * Owned items arrive as JSON text, become a UserAvatarBox, and are judged by gender, status and
 * time limit. The tests cover the reading of that text, including the size and shape it may have,
 * and the AvatarUtil rules applied to the result. Those rules take the time from the current
 * session's clock, which the constructor stops at a known moment. The box of the open editor is
 * shared through AvatarUtil, so the client state is reset before and after a test.
 */
using Client.Avatar;
using Client.Callbacks;

namespace Client.Tests.Avatar;

/// <summary>The owned-item box as the engine delivers it and the rules that decide which rows the panels offer.</summary>
public sealed class OwnedItemsTests : IDisposable
{
    // 2026-12-28 10:00:00 UTC.
    private const long Now = 1798452000;

    private sealed class StillClock(DateTimeOffset at) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => at;
    }

    public OwnedItemsTests()
    {
        ClientState.Reset();
        // The clock stands one tick of 100 nanoseconds before the next second. Truncating gives
        // Now, while rounding would give Now + 1. It is set after the reset so that it lands on
        // the session the test will use.
        AvatarSession.Current.Clock = new StillClock(new DateTimeOffset(2026, 12, 28, 10, 0, 0, TimeSpan.Zero).AddTicks(9_999_999));
    }

    public void Dispose() => ClientState.Reset();

    [Fact]
    public void Unix_time_now_counts_whole_seconds_since_1970_truncated()
    {
        Assert.Equal(Now, AvatarUtil.UnixTimeNow());
        AvatarSession.Current.Clock = new StillClock(new DateTimeOffset(2040, 1, 1, 0, 0, 0, TimeSpan.Zero));
        // This value is above 2147483647, so it also shows that the seconds are not held in a
        // signed 32-bit number.
        Assert.Equal(2208988800L, AvatarUtil.UnixTimeNow());
    }

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(0, 1, true)]
    [InlineData(1, 0, false)]
    [InlineData(1, 1, true)]
    [InlineData(2, 1, false)]
    [InlineData(2, 2, true)]
    [InlineData(3, 1, false)]
    public void A_row_fits_its_own_gender_and_gender_0_fits_both(int rowGender, int wearer, bool fits)
    {
        // The rule is not symmetric: a row of gender 0 fits either wearer, but a wearer of gender
        // 0 does not fit a row of gender 1.
        Assert.Equal(fits, AvatarUtil.CanDressForGender(rowGender, wearer));
    }

    [Theory]
    [InlineData(1, -1, true)]
    [InlineData(1, 0, true)]
    [InlineData(2, Now + 1, true)]
    [InlineData(2, Now, false)]
    [InlineData(2, Now - 1, false)]
    [InlineData(2, 0, false)]
    [InlineData(2, -1, false)]
    [InlineData(2, 4_294_967_296L + Now, true)]
    [InlineData(0, Now + 100, false)]
    [InlineData(3, Now + 100, false)]
    public void Status_1_is_always_offered_and_status_2_while_its_limit_lies_ahead(int status, long limit, bool offered)
    {
        // The limit must be strictly later than now, so a limit equal to Now is already over. The
        // case with 4294967296 added would look like Now itself if cut to 32 bits, and would
        // wrongly be refused.
        Assert.Equal(offered, AvatarUtil.isCanShow(status, limit));
    }

    [Fact]
    public void An_items_limit_is_read_from_the_open_editors_box_by_slot_name_in_any_case()
    {
        // Cape is listed twice under type 15, with limits 5000000000 and 9, and the first one
        // counts. The entry of type 11 shows that the id alone does not decide.
        AvatarUtil.EditorAvatarBox = UserAvatarBox.FromJson(
            "{\"AvailableList\":[{\"ID\":\"Cape\",\"Type\":15,\"TimeSec\":60,\"TimeLimitUnix\":5000000000}," +
            "{\"ID\":\"Cape\",\"Type\":11,\"TimeLimitUnix\":7},{\"ID\":\"Cape\",\"Type\":15,\"TimeLimitUnix\":9}]}");

        Assert.Equal(5_000_000_000L, AvatarUtil.getAvatarItemTime("SpecialAccessory", "Cape"));
        Assert.Equal(5_000_000_000L, AvatarUtil.getAvatarItemTime("specialaccessory", "Cape"));
        Assert.Equal(7L, AvatarUtil.getAvatarItemTime("BodyAccessory", "Cape"));
        Assert.Equal(-1L, AvatarUtil.getAvatarItemTime("Clothes", "Cape"));
        Assert.Equal(-1L, AvatarUtil.getAvatarItemTime("Accessories", "Cape"));
        // The slot is looked up by name only: its number written as text finds nothing, although
        // 15 is the type in the box. Not found is -1.
        Assert.Equal(-1L, AvatarUtil.getAvatarItemTime("15", "Cape"));

        AvatarUtil.EditorAvatarBox = null;
        Assert.Equal(-1L, AvatarUtil.getAvatarItemTime("SpecialAccessory", "Cape"));
    }

    [Theory]
    [InlineData(new long[] { }, false)]
    [InlineData(new long[] { 0, -5, Now + 60 }, false)]
    [InlineData(new long[] { Now }, false)]
    [InlineData(new long[] { Now + 60, Now - 1 }, true)]
    public void A_box_has_an_expired_item_when_a_positive_limit_has_passed(long[] limits, bool expired)
    {
        // Limits of zero or below do not count as expired, and neither does one equal to Now. In
        // the last case the limit one second past is enough, although the other still lies ahead.
        var box = new UserAvatarBox { AvailableList = [.. limits.Select(limit => new UserAvatarItem { ID = "x", TimeLimitUnix = limit })] };

        Assert.Equal(expired, AvatarUtil.IsHaveExpiredSuit(box));
        Assert.False(AvatarUtil.IsHaveExpiredSuit(null));
    }

    [Fact]
    public void Absent_keys_leave_an_items_creation_values_and_an_empty_text_is_no_box()
    {
        // The unknown key is skipped, and the keys left out keep the zeros of a new item.
        var item = Assert.Single(UserAvatarBox.FromJson("{\"AvailableList\":[{\"ID\":\"Hat\",\"extra\":1}]}")!.AvailableList);

        Assert.Equal(("Hat", 0, 0, 0L), (item.ID, item.Type, item.TimeSec, item.TimeLimitUnix));
        Assert.Null(UserAvatarBox.FromJson(""));
        Assert.Empty(UserAvatarBox.FromJson("{}")!.AvailableList);
    }

    /// <summary>
    /// The size cases sit just beyond their limits: 2049 entries against 2048, and 262144 letters
    /// that exceed the byte limit once the JSON around them is added.
    /// </summary>
    public static TheoryData<string, string> MalformedBoxes => new()
    {
        { "{\"AvailableList\":[{\"ID\":\"Hat\",\"Type\":\"x\"}]}", "not readable" },
        { "{\"AvailableList\":[{\"TimeLimitUnix\":1.5}]}", "not readable" },
        { "{\"AvailableList\":[{\"TimeSec\":4294967296}]}", "not readable" },
        { "{\"availablelist\":[]", "not readable" },
        { "{\"AvailableList\":null}", "AvailableList is null" },
        { "{\"AvailableList\":[null]}", "AvailableList holds a null entry" },
        { "{\"AvailableList\":[{\"ID\":null}]}", "ID is null" },
        { "{\"AvailableList\":[" + string.Join(',', Enumerable.Repeat("{}", 2049)) + "]}", "holds 2049 entries; at most 2048" },
        { "{\"AvailableList\":[{\"ID\":\"" + new string('x', 256 * 1024) + "\"}]}", "longer than the 262144 bytes" },
    };

    [Theory]
    [MemberData(nameof(MalformedBoxes))]
    public void A_box_from_outside_that_is_malformed_or_too_large_is_an_error_naming_what(string text, string named)
    {
        // Assert.Throws accepts this exact exception type only, so a raw parser error that leaked
        // out would fail the test.
        Assert.Contains(named, Assert.Throws<InvalidDataException>(() => UserAvatarBox.FromJson(text)).Message);
    }
}
