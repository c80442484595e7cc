/*
 * Checks three static or scene-bound helpers of the shell on a headless engine: the text lookup,
 * the rotation mapping and the sign-in bridge. The lookup and the mapping are plain calls with a
 * table of expected answers. The bridge is driven by messages sent to its scene object by method
 * name, with the result as a string, and its effects are read from handlers and from the recorded
 * log.
 */
using Client.Shell;
using Engine;

namespace Client.Tests.Shell;

/// <summary>The built-in texts, and what the phone-only bridges answer on the desktop.</summary>
public sealed class ShellBridgeTests : IDisposable
{
    private readonly HeadlessHost _engine = new();
    private readonly LogRecorder _log = LogRecorder.Start();

    /// <summary>
    /// The texts are reset through a static method, so changes made elsewhere in the process would
    /// otherwise reach these lookups.
    /// </summary>
    public ShellBridgeTests() => LocalizationManager.RestoreStartValues();

    public void Dispose()
    {
        _log.Dispose();
        _engine.Dispose();
    }

    /// <summary>
    /// Case matters: "yes" has a text and "YES" has none. A missing key gives null and not the key
    /// itself, so "ok" giving "ok" shows a real entry.
    /// </summary>
    [Theory]
    [InlineData("yes", "Yes")]
    [InlineData("YES", null)]
    [InlineData("key_network_close_unknown", null)]
    [InlineData("no", "Nope")]
    [InlineData("key_nope", "Nope")]
    [InlineData("KEY_MAIN_CITY_GET_ROOM_FAILED", "Failed to enter Home Town")]
    [InlineData("KEY_MAIN_CITY_CLOSE", "Failed to enter Home Town")]
    [InlineData("key_network_lost_connection", "Reconnect network.")]
    [InlineData("reconnect", "Reconnect")]
    [InlineData("ok", "ok")]
    [InlineData("KEY_GAME_LOADING", "First-time setup may take a little while")]
    [InlineData("not a key", null)]
    public void Keys_give_their_built_in_text_matched_exactly(string key, string? text) =>
        Assert.Equal(text, LocalizationManager.Create().getValue(key));

    /// <summary>
    /// The values 0 to 3 each have an orientation; the samples outside that range, 5 and -1, give
    /// Unknown instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(0, ScreenOrientation.Portrait)]
    [InlineData(1, ScreenOrientation.LandscapeLeft)]
    [InlineData(2, ScreenOrientation.PortraitUpsideDown)]
    [InlineData(3, ScreenOrientation.LandscapeRight)]
    [InlineData(5, ScreenOrientation.Unknown)]
    [InlineData(-1, ScreenOrientation.Unknown)]
    public void Rotations_map_to_orientations(int rotation, ScreenOrientation orientation) =>
        Assert.Equal(orientation, ScreenOrientationHelper.ToOrientation(rotation));

    [Fact]
    public void The_desktop_is_not_rotation_locked_and_stands_portrait()
    {
        Assert.False(ScreenOrientationHelper.isRotationLocked());
        // Both raw rotations are 0, which the mapping above turns into Portrait, so the next line
        // must agree with this one.
        Assert.Equal((0, 0), (ScreenOrientationHelper.getOrientation(), ScreenOrientationHelper.getDeviceOrientation()));
        Assert.Equal((ScreenOrientation.Portrait, ScreenOrientation.Portrait), (ScreenOrientationHelper.orientation(), ScreenOrientationHelper.deviceOrientation()));
    }

    [Fact]
    public void Sign_in_results_go_to_the_last_requests_handler_and_before_any_request_are_only_logged()
    {
        var bridge = new SceneObject("google_sign").AddComponent<GoogleSignInBridge>();
        Assert.False(GoogleSignInBridge.isEnable());
        // No signIn call has been made yet, so there is no handler to run and the log entry is the
        // visible effect.
        bridge.sceneObject.SendMessage("OnSignInResult", "{\"early\":1}");
        Assert.True(_log.Contains(LogLevel.Information, "Google :{\"early\":1}"));

        var first = new List<string>();
        var second = new List<string>();
        bridge.signIn("{}", first.Add);
        // The second request replaces the first one's handler. The single result therefore gives
        // counts of 0 and 1, and the first caller hears nothing.
        bridge.signIn("{}", second.Add);
        bridge.sceneObject.SendMessage("OnSignInResult", "{\"aid\":\"a\"}");
        Assert.Equal((0, 1), (first.Count, second.Count));

        string? signedOut = null;
        // Sign-out results go to the event's subscribers, not to a handler passed with a request.
        bridge.signOutEvent += result => signedOut = result;
        bridge.sceneObject.SendMessage("OnSignOutResult", "bye");
        Assert.Equal("bye", signedOut);
    }
}
