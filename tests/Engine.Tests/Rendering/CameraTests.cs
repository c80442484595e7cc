/*
 * Checks a camera's mapping between world points, screen pixels and rays against values worked out
 * by hand, and then which camera counts as the main one. Most tests start from Wide, place a point
 * at a known distance and compare with a small tolerance, because the matrices bring in rounding
 * errors. Screen points carry the distance along the view direction in z, which is what lets a
 * pixel be turned back into a world point.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

/// <summary>The window is 200 × 100, so aspect 2; with a 90° field of view, at distance d the view spans ±2d by ±d.</summary>
public sealed class CameraTests : RenderTest
{
    private static Camera Wide(Vector3 position)
    {
        var camera = MakeCamera(position);
        camera.fieldOfView = 90f;
        return camera;
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void Projection_is_left_handed_looking_along_z_with_depth_0_to_1()
    {
        var camera = Wide(Vector3.Zero);
        var p = camera.projectionMatrix;
        var expected = Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(MathF.PI / 2, 2f, camera.nearClipPlane, camera.farClipPlane);
        Assert.True(Matrix4x4.Equals(Round(expected), Round(p)), $"{p}");

        // A perspective matrix leaves the view depth in W, so Z has to be divided by W before it
        // can be read as a depth from 0 to 1.
        var nearPoint = Vector4.Transform(new Vector4(0, 0, camera.nearClipPlane, 1), p);
        var farPoint = Vector4.Transform(new Vector4(0, 0, camera.farClipPlane, 1), p);
        Assert.Equal(0f, nearPoint.Z / nearPoint.W, 4);
        Assert.Equal(1f, farPoint.Z / farPoint.W, 4);
    }

    /// <summary>
    /// At distance 10 the view reaches 20 to the right and 10 up, so (20, 10) lands on the corner
    /// (200, 100). At distance 5 it reaches 10, so x = 5 is half way from centre to edge: 100 + 50
    /// = 150.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10, 100, 50)]
    [InlineData(20, 10, 10, 200, 100)]
    [InlineData(-20, -10, 10, 0, 0)]
    [InlineData(5, 0, 5, 150, 50)]
    public void World_to_screen_has_its_origin_bottom_left(float x, float y, float z, float sx, float sy) =>
        Near(new Vector3(sx, sy, z), Wide(Vector3.Zero).WorldToScreenPoint(new Vector3(x, y, z)));

    [Fact]
    public void View_follows_the_camera_rotation_and_ignores_its_scale()
    {
        var camera = Wide(new Vector3(1, 0, 0));
        camera.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2); // now looks along +x
        // An even scale cancels out of x and y in the perspective divide, so it would show in the
        // expected depth of 10. The point lies 5 to the right where the view reaches 20, hence 100
        // + 5 / 20 × 100 = 125.
        camera.transform.localScale = new Vector3(3, 3, 3);

        // Looking along +x in a left-handed world, -z is to the right.
        Near(new Vector3(125, 50, 10), camera.WorldToScreenPoint(new Vector3(11, 0, -5)));
        Near(new Vector3(11, 0, -5), camera.ScreenToWorldPoint(new Vector3(125, 50, 10)));
    }

    [Fact]
    public void Screen_ray_starts_on_the_near_plane_and_passes_through_the_pixel()
    {
        var camera = Wide(new Vector3(0, 1, 0));
        var ray = camera.ScreenPointToRay(new Vector3(200, 100, 0));
        Near(Vector3.Normalize(new Vector3(2, 1, 1)), ray.direction);
        // The offset uses (2, 1, 1) before normalizing: its z of 1 times the near distance ends
        // exactly on the near plane.
        Near(new Vector3(0, 1, 0) + new Vector3(2, 1, 1) * camera.nearClipPlane, ray.origin);

        var centre = camera.ScreenPointToRay(new Vector3(100, 50, 0));
        Near(Vector3.UnitZ, centre.direction);
    }

    [Fact]
    public void Orthographic_and_viewport_rect_map_to_the_right_pixels()
    {
        var camera = Wide(Vector3.Zero);
        camera.orthographic = true;
        camera.orthographicSize = 5f;
        // The size is half the height, so 5 gives a half width of 5 × 2 = 10 and the point falls
        // on the top right corner at whatever depth.
        Near(new Vector3(200, 100, 3), camera.WorldToScreenPoint(new Vector3(10, 5, 3)));
        Near(Vector3.UnitZ, camera.ScreenPointToRay(new Vector3(10, 10, 0)).direction);

        // The rect is in fractions of the window: the right half starts at pixel 100 and is 100
        // wide, so its centre is at 150.
        camera.rect = new Rect(0.5f, 0, 0.5f, 1);
        Assert.Equal(new Rect(100, 0, 100, 100), camera.pixelRect);
        Near(new Vector3(150, 50, 3), camera.WorldToScreenPoint(new Vector3(0, 0, 3)));
    }

    [Fact]
    public void Main_is_the_first_enabled_camera_tagged_main()
    {
        // Created first, so picking by age without looking at the tag would return it. It is also
        // the one camera still counted at the end, when the others are disabled or inactive.
        var untagged = MakeCamera(Vector3.Zero, name: "untagged");
        untagged.tag = Tags.Untagged;
        var first = MakeCamera(Vector3.Zero, name: "first");
        var second = MakeCamera(Vector3.Zero, name: "second");
        Assert.Same(first, Camera.main);

        first.enabled = false;
        Assert.Same(second, Camera.main);
        second.sceneObject.SetActive(false);
        Assert.Null(Camera.main);
        Assert.Equal(1, Camera.allCamerasCount);
    }

    /// <summary>
    /// Matrix equality is exact, so both sides are rounded to four decimals first.
    /// </summary>
    private static Matrix4x4 Round(Matrix4x4 m) => new(
        R(m.M11), R(m.M12), R(m.M13), R(m.M14), R(m.M21), R(m.M22), R(m.M23), R(m.M24),
        R(m.M31), R(m.M32), R(m.M33), R(m.M34), R(m.M41), R(m.M42), R(m.M43), R(m.M44));

    private static float R(float v) => MathF.Round(v, 4);
}
