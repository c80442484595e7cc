using System.Numerics;

namespace Engine.Tests.Rendering;

public sealed class FrustumTests
{
    // A view-projection whose view is the box x and y in [-1, 1], z in [-2, 0]: clip z = -z / 2, w = 1.
    // Every plane sits on whole numbers, so a box whose face lies on one is exact.
    private static readonly Frustum s_box = new(new Matrix4x4(
        1, 0, 0, 0,
        0, 1, 0, 0,
        0, 0, -0.5f, 0,
        0, 0, 0, 1));

    // Boxes of half-size 0.5 at each of the six planes: a face on the plane is seen, one a little past is not.
    public static TheoryData<string, Vector3, bool> Boxes => new()
    {
        { "inside", new Vector3(0, 0, -1), true },
        { "left, touching", new Vector3(-1.5f, 0, -1), true },
        { "left, past", new Vector3(-1.625f, 0, -1), false },
        { "right, touching", new Vector3(1.5f, 0, -1), true },
        { "right, past", new Vector3(1.625f, 0, -1), false },
        { "bottom, touching", new Vector3(0, -1.5f, -1), true },
        { "bottom, past", new Vector3(0, -1.625f, -1), false },
        { "top, touching", new Vector3(0, 1.5f, -1), true },
        { "top, past", new Vector3(0, 1.625f, -1), false },
        { "near, touching", new Vector3(0, 0, 0.5f), true },
        { "near, past", new Vector3(0, 0, 0.625f), false },
        { "far, touching", new Vector3(0, 0, -2.5f), true },
        { "far, past", new Vector3(0, 0, -2.625f), false },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void A_box_is_seen_until_it_lies_wholly_past_one_plane(string where, Vector3 centre, bool seen) =>
        Assert.True(seen == s_box.Intersects(new Bounds(centre, Vector3.One)), where);

    [Theory]
    [InlineData(0, 0, -5, true)]
    [InlineData(-7, 0, -5, false)] // the view is 5 units either side at 5 deep
    [InlineData(0, 7, -5, false)]
    [InlineData(0, 0, 2, false)]  // behind the camera
    [InlineData(0, 0, -30, false)] // beyond the far plane at 20
    public void A_perspective_view_sees_what_lies_in_its_pyramid(float x, float y, float z, bool seen)
    {
        var frustum = new Frustum(Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 2, 1, 1, 20));
        Assert.Equal(seen, frustum.Intersects(new Bounds(new Vector3(x, y, z), Vector3.One)));
    }
}
