using System.Numerics;

namespace Engine.Rendering;

public sealed partial class Camera
{
    /// <summary>
    /// Left-handed projection looking along +z, row-vector like every engine matrix: clip = view point × P,
    /// with x and y in [-1, 1] and depth in [0, 1] from near to far. The back end converts it to OpenGL's
    /// clip space (right-handed, depth in [-1, 1]). Setting a matrix overrides the computed one until
    /// <see cref="ResetProjectionMatrix"/>.
    /// </summary>
    public Matrix4x4 projectionMatrix
    {
        get => _customProjection ?? (orthographic
            ? Orthographic(orthographicSize, aspect, _near, _far)
            : Perspective(_fieldOfView, aspect, _near, _far));
        set => _customProjection = value;
    }

    public void ResetProjectionMatrix() => _customProjection = null;

    /// <summary>
    /// World to camera space: the inverse of the camera's placement without its scale, so a scaled camera
    /// object still sees the world at its true size.
    /// </summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            var rotation = Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(t.rotation));
            return Matrix4x4.CreateTranslation(-t.position) * rotation;
        }
    }

    public Matrix4x4 cameraToWorldMatrix =>
        Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);

    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        var yScale = 1f / MathF.Tan(fieldOfViewDegrees * (MathF.PI / 360f));
        var xScale = yScale / aspect;
        var depthScale = far / (far - near);
        return new Matrix4x4(
            xScale, 0, 0, 0,
            0, yScale, 0, 0,
            0, 0, depthScale, 1,
            0, 0, -near * depthScale, 0);
    }

    public static Matrix4x4 Orthographic(float halfHeight, float aspect, float near, float far)
    {
        var depthScale = 1f / (far - near);
        return new Matrix4x4(
            1f / (halfHeight * aspect), 0, 0, 0,
            0, 1f / halfHeight, 0, 0,
            0, 0, depthScale, 0,
            0, 0, -near * depthScale, 1);
    }
}
