using System.Numerics;

namespace Tessarel;

/// <summary>Where the eye is for level-of-detail choices.</summary>
public static class CameraUtils
{
    public static Vector3 currentCameraPosition { get; private set; }

    /// <summary>The main camera's position when there is one, else the position last seen.</summary>
    public static Vector3 getCurrentCameraPosition()
    {
        if (Camera.main is { } camera)
            currentCameraPosition = camera.transform.position;
        return currentCameraPosition;
    }
}
