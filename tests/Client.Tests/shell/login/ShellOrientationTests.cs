using Client.Shell;
using Client.Device;
using Client.Tests.Host;

namespace Client.Tests.Shell.Login;

/// <summary>Which way the shell turns the screen, as the device's rotation lock and the side it is held on decide.</summary>
public sealed class ShellOrientationTests : SandboxHostTest, IDisposable
{
    private readonly AndroidStandIn _android = new();
    private readonly AppUpdateCheckerInScene _updates;
    private UiLogin _login = null!;

    /// <summary>
    /// The device's answers are in place before Start, because the shell comes to life there and
    /// runs its first frame.
    /// </summary>
    public ShellOrientationTests()
    {
        Held(0);
        _updates = new AppUpdateCheckerInScene();
        _android.answers[AndroidLibrary.DeviceUtilsClass + ".getEmulatorCompatUniqueId"] = "device-1";
        Start(locked: false);
    }

    void IDisposable.Dispose()
    {
        Engine.Scenes.Objects.DestroyImmediate(_login.sceneObject);
        _updates.Dispose();
        _android.Dispose();
        base.Dispose();
    }

    /// <summary>A shell started while the rotation lock is as given.</summary>
    private void Start(bool locked)
    {
        // Null only on the constructor's call; a later Start replaces the shell so that two never
        // run side by side.
        if (_login is not null)
            Engine.Scenes.Objects.DestroyImmediate(_login.sceneObject);
        // Set before the component is added, so the new shell starts under this lock.
        Lock(locked);
        _login = new SceneObject("UiLogin").AddComponent<UiLogin>();
        Headless.RunFrames(1);
    }

    /// <summary>The app leaves, the lock is changed meanwhile, and the app comes back.</summary>
    private void AwayWhileLockBecomes(bool locked)
    {
        // The frame run without focus lets the shell see the loss; without it, the window would
        // seem never to have left.
        Headless.window.isFocused = false;
        Headless.RunFrames(1);
        Lock(locked);
        Headless.window.isFocused = true;
        Headless.RunFrames(1);
    }

    private void Lock(bool locked) => _android.answers[AndroidLibrary.OrientationHelperClass + ".isRotationLocked"] = locked;

    private void Held(int rotation) => _android.answers[AndroidLibrary.OrientationHelperClass + ".getDeviceOrientation"] = rotation;

    /// <summary>
    /// Order: landscape left, landscape right, portrait, upside-down portrait.
    /// </summary>
    private (bool, bool, bool, bool) Allowed()
    {
        var screen = _login.screen;
        return (screen.autorotateToLandscapeLeft, screen.autorotateToLandscapeRight, screen.autorotateToPortrait, screen.autorotateToPortraitUpsideDown);
    }

    /// <summary>
    /// Rotation 1 means landscape left and 3 landscape right; 0, a device held upright, falls to
    /// the left.
    /// </summary>
    [Theory]
    [InlineData(false, 1, ScreenOrientation.LandscapeLeft, true)]
    [InlineData(false, 3, ScreenOrientation.LandscapeRight, true)]
    [InlineData(true, 3, ScreenOrientation.LandscapeRight, false)]
    [InlineData(true, 0, ScreenOrientation.LandscapeLeft, false)]
    public void The_landscape_turn_keeps_the_side_the_device_is_held_on_and_rotates_only_without_the_lock(
        bool locked, int heldRotation, ScreenOrientation side, bool rotatesAfterwards)
    {
        Lock(locked);
        Held(heldRotation);
        Assert.Equal(ScreenOrientation.Portrait, _login.screen.orientation);

        _login.SetLandscapeOrientation();
        Assert.Equal(side, _login.screen.orientation);
        // Off at first even without the lock, so the screen settles on the chosen side before it
        // may rotate.
        Assert.False(_login.screen.autoRotation);
        Assert.Equal((true, true, false, false), Allowed());

        Headless.RunFrames(2);
        Assert.Equal(rotatesAfterwards, _login.screen.autoRotation);
        Assert.Equal((true, true, false, false), Allowed());
    }

    [Fact]
    public void Portrait_allows_only_portrait_and_automatic_rotation_waits_for_the_next_frame()
    {
        _login.SetAutoRotation();
        Assert.Equal((true, true, true, true), Allowed());
        Assert.False(_login.screen.autoRotation);
        Headless.RunFrames(1);
        Assert.True(_login.screen.autoRotation);

        // Portrait takes effect at once and switches off the rotation that was just turned on.
        _login.SetPortraitOrientation();
        Assert.Equal((ScreenOrientation.Portrait, false), (_login.screen.orientation, _login.screen.autoRotation));
        Assert.Equal((false, false, true, false), Allowed());
    }

    /// <summary>
    /// Order: landscape before, lock on return, expected orientation, whether it rotates, and the
    /// allowed sides as Allowed lists them.
    /// </summary>
    public static TheoryData<bool, bool, ScreenOrientation, bool, (bool, bool, bool, bool)> FocusCases => new()
    {
        // Landscape (held on the right) before, lock turned on: landscape left, only that side allowed.
        { true, true, ScreenOrientation.LandscapeLeft, false, (true, false, false, false) },
        // Portrait before, lock turned on: portrait, only portrait allowed.
        { false, true, ScreenOrientation.Portrait, false, (false, false, true, false) },
        // Landscape before, lock turned off: both sides, rotating.
        { true, false, ScreenOrientation.LandscapeLeft, true, (true, true, false, false) },
        // Portrait before, lock turned off: nothing changes.
        { false, false, ScreenOrientation.Portrait, false, (false, false, true, false) },
    };

    [Theory]
    [MemberData(nameof(FocusCases))]
    public void Regaining_focus_follows_a_changed_rotation_lock(
        bool landscapeBefore, bool lockNow, ScreenOrientation expected, bool rotating, (bool, bool, bool, bool) allowed)
    {
        // Starts with the opposite lock, so the return always brings a change.
        Start(locked: !lockNow);
        Held(3);
        if (landscapeBefore)
        {
            // Under the lock the landscape turn stays fixed on the right, since the device is held
            // at 3. The starting lock is then put back, or the case that returns locked would show
            // no change.
            Lock(true);
            _login.SetLandscapeOrientation();
            Lock(!lockNow);
        }

        AwayWhileLockBecomes(lockNow);

        Assert.Equal(lockNow, _login.m_isRotationLocked);
        // Rotating, the headless window's shape decides: wider than high, landscape left.
        Assert.Equal((expected, rotating), (_login.screen.orientation, _login.screen.autoRotation));
        Assert.Equal(allowed, Allowed());
    }

    [Fact]
    public void Regaining_focus_with_the_same_lock_changes_nothing()
    {
        // The shell started unlocked, so returning unlocked is no change and the portrait limits
        // must survive.
        _login.SetPortraitOrientation();
        AwayWhileLockBecomes(false);
        Assert.Equal((ScreenOrientation.Portrait, false), (_login.screen.orientation, _login.screen.autoRotation));
        Assert.Equal((false, false, true, false), Allowed());
    }
}
