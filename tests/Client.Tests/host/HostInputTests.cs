/*
 * Checks that the keyboard, pointer and window size of the headless engine reach the sandbox
 * engine through the host's update. A test sets input on Headless, runs frames, and then reads the
 * recorded calls or asks the engine's key state through SandboxKeys. Two tests cover what holds
 * input back: the penetration flag keeps all of the last input, while a focused text field stops
 * only the key array.
 */
using System.Numerics;
using vantor.sandbox.binding;
using Client.Host.Commands;

namespace Client.Tests.Host;

/// <summary>The frame's input as the engine receives it: real key states and the real pointer.</summary>
public class HostInputTests : SandboxHostTest
{
    [Theory]
    [InlineData(KeyCode.LeftControl, "ctrl")]
    [InlineData(KeyCode.RightShift, "shift")]
    [InlineData(KeyCode.Space, "space")]
    public void A_held_key_reaches_the_engines_key_state_query(KeyCode key, string expected)
    {
        StartHost();
        Headless.input.Press(key);
        Headless.RunFrames(2);

        Assert.Equal(expected, HeldModifier(Api));
        Headless.input.Release(key);
        // Frames must run after the release as well, since the engine answers from the last key
        // array it was sent.
        Headless.RunFrames(2);
        Assert.Equal("none", HeldModifier(Api));
    }

    [Fact]
    public void The_real_pointer_is_sent_at_the_engines_depth()
    {
        StartHost();
        Headless.input.mousePosition = new Vector2(300, 200);
        Headless.RunFrames(1);
        Assert.Equal(new SentCall("sendCommandMousePos", "300", "200", "100", "0", "0", "0"), StandInHost.Sent("sendCommandMousePos").Last());
    }

    [Fact]
    public void While_gui_penetration_is_prevented_the_last_input_stays()
    {
        var host = StartHost();
        Headless.input.mousePosition = new Vector2(30, 20);
        Headless.input.Press(KeyCode.LeftControl);
        Headless.RunFrames(2);
        // The flag is set only after the first input has arrived. The new position and the release
        // must then not get through, so the engine still has 30, 20 and a held control key.
        host.m_bPreventGuiPenetrate = true;
        Headless.input.mousePosition = new Vector2(90, 80);
        Headless.input.Release(KeyCode.LeftControl);
        Headless.RunFrames(2);

        Assert.Equal(new SentCall("sendCommandMousePos", "30", "20", "100", "0", "0", "0"), StandInHost.Sent("sendCommandMousePos").Last());
        Assert.True(SandboxKeys.IsCtrlHeld(Api));
    }

    [Fact]
    public void A_focused_text_field_keeps_the_key_array_back_but_not_the_pointer_wheel_and_axis()
    {
        var host = StartHost();
        // The focus check is a replaceable delegate, so no real text field is needed.
        host.isTextInputFocused = () => true;
        Headless.RunFrames(1);
        var names = StandInHost.Sent().Select(call => call.Name).ToArray();
        Assert.DoesNotContain("sendCommandKeycodeArray", names);
        Assert.Contains("sendCommandMousePos", names);
        Assert.Contains("sendCommandMouseWheel", names);
        Assert.Contains("sendCommandMouseAxis", names);
    }

    [Fact]
    public void The_screen_size_goes_with_the_first_update_and_again_once_per_resize()
    {
        // The host is only woken, so its first update falls within the frames below. Six frames
        // then give two calls, one for the starting size of 1280 by 720 and one for the resize.
        WakeHost();
        Headless.RunFrames(3);
        Headless.window.SetSize(800, 600);
        Headless.RunFrames(3);
        Assert.Equal(
            [new SentCall("sendCommandScreenSize", "2", "1280", "720"), new SentCall("sendCommandScreenSize", "2", "800", "600")],
            StandInHost.Sent("sendCommandScreenSize"));
    }

    /// <summary>
    /// With several modifiers held, the first in the order control, shift, space is reported.
    /// </summary>
    private static string HeldModifier(ssClientApi api) =>
        SandboxKeys.IsCtrlHeld(api) ? "ctrl" : SandboxKeys.IsShiftHeld(api) ? "shift" : SandboxKeys.IsSpaceHeld(api) ? "space" : "none";
}
