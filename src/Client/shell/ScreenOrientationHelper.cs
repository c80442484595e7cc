using Engine;

namespace Client.Shell;

/// <summary>
/// Whether the phone's auto-rotation is locked, how its display is rotated and how the device is held. Only
/// a phone's own library can say; the desktop's window is never rotated, so here the answers are the ones
/// given where that library is absent: not locked, rotation 0 (portrait).
/// </summary>
public static class ScreenOrientationHelper
{
    public const int ROTATION_0 = 0;
    public const int ROTATION_90 = 1;
    public const int ROTATION_180 = 2;
    public const int ROTATION_270 = 3;

    public static bool isRotationLocked() => false;

    public static int getOrientation() => ROTATION_0;

    public static int getDeviceOrientation() => ROTATION_0;

    public static ScreenOrientation orientation() => ToOrientation(getOrientation());

    public static ScreenOrientation deviceOrientation() => ToOrientation(getDeviceOrientation());

    /// <summary>Asks for reverse landscape; a desktop window keeps its shape, so there is nothing to ask.</summary>
    public static void requestOrientation() { }

    public static ScreenOrientation ToOrientation(int rotation) => rotation switch
    {
        ROTATION_0 => ScreenOrientation.Portrait,
        ROTATION_90 => ScreenOrientation.LandscapeLeft,
        ROTATION_180 => ScreenOrientation.PortraitUpsideDown,
        ROTATION_270 => ScreenOrientation.LandscapeRight,
        _ => ScreenOrientation.Unknown,
    };
}
