/*
 * Carries points between pixels, viewport and world in both directions, with the viewport as the
 * middle step: the screen methods only rescale by pixelRect and leave projection to the others.
 * Going out, a point passes through worldToCameraMatrix and projectionMatrix. Coming back, a
 * viewport position is unprojected at depth 0 and 1, and those two camera-space points give the
 * line that cameraToWorldMatrix places in the world.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Conversions between world, viewport (0…1 across the camera's rect) and screen pixels (origin bottom-left).
/// A screen or viewport point's z is the distance in front of the camera along its forward axis.
/// </summary>
public sealed partial class Camera
{
    /// <summary>The ray from the near plane through a screen pixel, into the scene.</summary>
    public Ray ScreenPointToRay(Vector3 screenPoint) => ViewportPointToRay(ScreenToViewportPoint(screenPoint));

    public Ray ViewportPointToRay(Vector3 viewportPoint)
    {
        // Maps 0…1 to -1…1, so 0.75 becomes 0.5. The point's z is ignored, since the ray starts on
        // the near plane.
        var ndc = new Vector2(viewportPoint.X * 2f - 1f, viewportPoint.Y * 2f - 1f);
        var inverse = InverseProjection();
        var near = Unproject(ndc, 0f, inverse);
        var far = Unproject(ndc, 1f, inverse);
        var toWorld = cameraToWorldMatrix;
        var origin = Vector3.Transform(near, toWorld);
        return new Ray(origin, Vector3.Transform(far, toWorld) - origin);
    }

    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        var viewport = WorldToViewportPoint(worldPoint);
        var pixels = pixelRect;
        return new Vector3(pixels.x + viewport.X * pixels.width, pixels.y + viewport.Y * pixels.height, viewport.Z);
    }

    public Vector3 WorldToViewportPoint(Vector3 worldPoint)
    {
        var view = Vector3.Transform(worldPoint, worldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), projectionMatrix);
        // A point on the camera's plane has w = 0; keep the result finite rather than NaN.
        var w = MathF.Abs(clip.W) < 1e-7f ? (clip.W < 0 ? -1e-7f : 1e-7f) : clip.W;
        // The z returned is camera-space distance, not clip depth. Under the perspective matrix w
        // equals it, so a point behind the camera gets a negative z and mirrored x and y.
        return new Vector3((clip.X / w + 1f) * 0.5f, (clip.Y / w + 1f) * 0.5f, view.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screenPoint) => ViewportToWorldPoint(ScreenToViewportPoint(screenPoint));

    public Vector3 ViewportToWorldPoint(Vector3 viewportPoint)
    {
        var ndc = new Vector2(viewportPoint.X * 2f - 1f, viewportPoint.Y * 2f - 1f);
        var inverse = InverseProjection();
        var near = Unproject(ndc, 0f, inverse);
        var far = Unproject(ndc, 1f, inverse);
        // Near and far lie on one line, so z picks a point linearly: planes at 0.3 and 1000 with z
        // = 10 give t = 9.7 / 999.7. Lerp does not clamp, so a z outside the planes extrapolates.
        var t = MathF.Abs(far.Z - near.Z) < 1e-12f ? 0f : (viewportPoint.Z - near.Z) / (far.Z - near.Z);
        return Vector3.Transform(Vector3.Lerp(near, far, t), cameraToWorldMatrix);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screenPoint)
    {
        var pixels = pixelRect;
        return new Vector3(
            pixels.width > 0 ? (screenPoint.X - pixels.x) / pixels.width : 0f,
            pixels.height > 0 ? (screenPoint.Y - pixels.y) / pixels.height : 0f,
            screenPoint.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewportPoint)
    {
        var pixels = pixelRect;
        return new Vector3(pixels.x + viewportPoint.X * pixels.width, pixels.y + viewportPoint.Y * pixels.height, viewportPoint.Z);
    }

    private Matrix4x4 InverseProjection() =>
        Matrix4x4.Invert(projectionMatrix, out var inverse)
            ? inverse
            : throw new InvalidOperationException($"{this}: the projection matrix cannot be inverted (zero-sized view?).");

    private static Vector3 Unproject(Vector2 ndc, float depth, in Matrix4x4 inverseProjection)
    {
        var p = Vector4.Transform(new Vector4(ndc, depth, 1f), inverseProjection);
        return new Vector3(p.X, p.Y, p.Z) / p.W;
    }
}
