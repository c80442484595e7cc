namespace Client.Shell;

/// <summary>
/// The screen's orientation as the shell asks for it: a fixed orientation or automatic rotation, and which
/// orientations automatic rotation may turn into. A desktop window does not turn: under automatic rotation
/// the screen reads as the window's shape (wider than high: landscape left).
/// </summary>
public sealed class ScreenRotation
{
    private readonly Func<ScreenOrientation> _shape;
    private ScreenOrientation _fixed = ScreenOrientation.Portrait;

    public ScreenRotation(Func<ScreenOrientation>? shape = null) => _shape = shape ?? WindowShape;

    public bool autoRotation { get; private set; }
    public bool autorotateToLandscapeLeft { get; private set; }
    public bool autorotateToLandscapeRight { get; private set; }
    public bool autorotateToPortrait { get; private set; }
    public bool autorotateToPortraitUpsideDown { get; private set; }

    /// <summary>The orientation the screen has now.</summary>
    public ScreenOrientation orientation => autoRotation ? _shape() : _fixed;

    public bool isLandscape => orientation is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight;

    public bool anyLandscapeAllowed => autorotateToLandscapeLeft || autorotateToLandscapeRight;

    public void Turn(ScreenOrientation orientation) => (_fixed, autoRotation) = (orientation, false);

    public void RotateAutomatically() => autoRotation = true;

    public void Allow(bool landscapeLeft, bool landscapeRight, bool portrait, bool portraitUpsideDown) =>
        (autorotateToLandscapeLeft, autorotateToLandscapeRight, autorotateToPortrait, autorotateToPortraitUpsideDown) =
        (landscapeLeft, landscapeRight, portrait, portraitUpsideDown);

    private static ScreenOrientation WindowShape() =>
        Screen.width > Screen.height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;
}
