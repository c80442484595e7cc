using Client.Device;

namespace Client.Shell;

/// <summary>
/// Whether the phone's auto-rotation is locked, how its display is rotated and how the device is held, from
/// the phone's own library. Where that library is absent (the desktop) or its call fails, the answers are:
/// not locked, rotation 0 (portrait).
/// </summary>
public static class ScreenOrientationHelper
{
    public const int ROTATION_0 = 0;
    public const int ROTATION_90 = 1;
    public const int ROTATION_180 = 2;
    public const int ROTATION_270 = 3;

    public static bool isRotationLocked() => AndroidLibrary.IsRotationLocked();

    public static int getOrientation() => AndroidLibrary.GetOrientation();

    public static int getDeviceOrientation() => AndroidLibrary.GetDeviceOrientation();

    public static ScreenOrientation orientation() => ToOrientation(getOrientation());

    public static ScreenOrientation deviceOrientation() => ToOrientation(getDeviceOrientation());

    /// <summary>Asks the phone for reverse landscape; a desktop window keeps its shape, so there is nothing to ask.</summary>
    public static void requestOrientation()
    {
        if (AndroidLibrary.isAndroid)
            AndroidLibrary.RequestOrientation(AndroidLibrary.ReverseLandscapeOrientation());
    }

    public static ScreenOrientation ToOrientation(int rotation) => rotation switch
    {
        ROTATION_0 => ScreenOrientation.Portrait,
        ROTATION_90 => ScreenOrientation.LandscapeLeft,
        ROTATION_180 => ScreenOrientation.PortraitUpsideDown,
        ROTATION_270 => ScreenOrientation.LandscapeRight,
        _ => ScreenOrientation.Unknown,
    };
}
