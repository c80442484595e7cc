/*
 * Checks how editor input and state are encoded into the values sent to the engine: scroll
 * percentages, selection lists, key states, screen size and the touch gesture for the console.
 * Some tests look only at the encoder's result; others send through Api and compare the calls that
 * StandInHost recorded. The size command and the gesture remember earlier calls, so the order of
 * calls within their tests matters.
 */
using System.Numerics;
using Client.Host.Commands;
using Client.Tests.Binding;
using Client.Core;

namespace Client.Tests.Host;

public class CommandEncodingTests : HostTest
{
    [Theory]
    [InlineData(0.25f, 25f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 100f)]
    public void Horizontal_scroll_is_percent_from_the_left(float normalized, float percent) =>
        Assert.Equal(percent, ScrollPercent.Horizontal(normalized), 4);

    /// <summary>
    /// The vertical value is turned round: 0.75 becomes (1 - 0.75) * 100 = 25, where the horizontal
    /// one would give 75.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 100f)]
    [InlineData(0.75f, 25f)]
    public void Vertical_scroll_is_percent_from_the_top(float normalized, float percent) =>
        Assert.Equal(percent, ScrollPercent.Vertical(normalized), 4);

    /// <summary>
    /// The id array is as long as the selection, with live ids moved forward and zeros behind them:
    /// 4, null, 2 becomes 4, 2, 0 with count 2. An empty selection still gives one zero and count
    /// 1, unlike a list of destroyed objects, whose count is 0.
    /// </summary>
    public static TheoryData<int?[], int[], int> Selections => new()
    {
        { [], [0], 1 },
        { [4, 9, 2], [4, 9, 2], 3 },
        { [4, null, 2], [4, 2, 0], 2 },
        { [null, null], [0, 0], 0 },
    };

    /// <param name="selection">Render-object ids of the selected objects; null for a destroyed one.</param>
    [Theory]
    [MemberData(nameof(Selections))]
    public void Selection_lists_skip_destroyed_objects_and_an_empty_one_is_a_single_zero(int?[] selection, int[] ids, int count)
    {
        var message = SelectionMessage.Encode(selection, id => id);
        Assert.Equal(ids, message.Ids);
        Assert.Equal(count, message.Count);
    }

    [Fact]
    public unsafe void Key_array_holds_code_and_state_per_key_and_the_engine_answers_from_it()
    {
        int[] codes = [SandboxKeys.Space, 97, SandboxKeys.LeftControl];
        var keys = new KeyStateArray(codes);
        keys.Fill(code => code == SandboxKeys.LeftControl ? KeyState.Held : code == 97 ? KeyState.WentUp : KeyState.Up);
        // Codes and states alternate, in the order the codes were given: space (32) is up (0), 97
        // went up (3), left control (306) is held (2).
        Assert.Equal([32, 0, 97, 3, 306, 2], keys.Values);

        // The array is pinned because the engine receives a raw pointer. The length sent counts
        // ints, not keys: 6 for three keys.
        fixed (int* values = keys.Values)
            Api.sendCommandKeycodeArray(values, keys.Values.Length);
        Assert.Equal(new SentCall("sendCommandKeycodeArray", "6", "32", "0", "97", "3", "306", "2"), StandInHost.Sent().Single());
        Assert.True(SandboxKeys.IsCtrlHeld(Api));
        Assert.False(SandboxKeys.IsSpaceHeld(Api));
    }

    public static TheoryData<int, int, bool, int> CtrlQueries => new()
    {
        // left state, right state, held, questions asked (1 then 2 per key, stopping at the first match)
        { 1, 0, true, 1 },
        { 2, 0, true, 2 },
        { 0, 1, true, 3 },
        { 0, 2, true, 4 },
        { 3, 3, false, 4 },
        { 0, 0, false, 4 },
    };

    [Theory]
    [MemberData(nameof(CtrlQueries))]
    public void Ctrl_counts_as_held_for_states_1_and_2_of_either_key(int left, int right, bool held, int questions)
    {
        StandInHost.SetKeyState(SandboxKeys.LeftControl, left);
        StandInHost.SetKeyState(SandboxKeys.RightControl, right);
        // The counter keeps running across cases, so only the difference belongs to this query.
        // With left 0 and right 1, the left key is asked twice and the right once, which makes 3.
        var before = StandIn.CallCount("ssClientApi::getSandboxKeyState");
        Assert.Equal(held, SandboxKeys.IsCtrlHeld(Api));
        Assert.Equal(questions, StandIn.CallCount("ssClientApi::getSandboxKeyState") - before);
    }

    [Fact]
    public void Screen_size_is_sent_first_and_then_only_on_change()
    {
        var command = new ScreenSizeCommand();
        Assert.True(command.SendIfChanged(Api, 1920, 1080));
        Assert.False(command.SendIfChanged(Api, 1920, 1080));
        // Swapping the sides keeps the area the same, yet it must count as a change.
        Assert.True(command.SendIfChanged(Api, 1080, 1920));
        Assert.False(command.SendIfChanged(Api, 1080, 1920));
        Assert.Equal(
            [new SentCall("sendCommandScreenSize", "2", "1920", "1080"), new SentCall("sendCommandScreenSize", "2", "1080", "1920")],
            StandInHost.Sent());
    }

    [Fact]
    public void Console_gesture_switches_once_per_touch_in_the_top_band_left_of_the_corner()
    {
        var gesture = new ConsoleGesture();
        TouchSample Tap(int finger, int taps, float x, float y) => new(finger, taps, new Vector2(x, y));
        const int width = 1000, height = 800;

        // The band lies at large y values: with a height of 800, y = 700 is inside it and y = 500
        // is below.
        Assert.Equal(1, gesture.Switches([Tap(0, 5, 10, height - 100)], width, height));
        Assert.Equal(0, gesture.Switches([Tap(0, 5, 10, height - 100)], width, height)); // same touch, still down
        Assert.Equal(0, gesture.Switches([], width, height));
        Assert.Equal(1, gesture.Switches([Tap(0, 6, 10, height - 100)], width, height)); // a new touch

        Assert.Equal(0, gesture.Switches([Tap(1, 5, width - 100, height - 100)], width, height)); // the right corner
        Assert.Equal(0, gesture.Switches([Tap(2, 5, 10, height - 300)], width, height)); // below the band
        Assert.Equal(0, gesture.Switches([Tap(3, 4, 10, height - 100)], width, height)); // too few taps
        // Each finger counts for itself, so two new touches in one call give two switches.
        Assert.Equal(2, gesture.Switches([Tap(4, 5, 10, height - 10), Tap(5, 5, 50, height - 10)], width, height));
    }
}
