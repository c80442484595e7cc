using System.Numerics;

namespace Engine.Tests.Math;

public sealed class EulerTests
{
    public static TheoryData<Vector3, Vector3, Vector3> Turns => new()
    {
        // degrees, vector, expected image. A positive turn about y is clockwise from above: forward goes right.
        { new(0, 90, 0), Vector3.UnitZ, Vector3.UnitX },
        { new(0, 90, 0), Vector3.UnitX, -Vector3.UnitZ },
        // Positive about x tips forward down, positive about z turns right towards up.
        { new(90, 0, 0), Vector3.UnitZ, -Vector3.UnitY },
        { new(0, 0, 90), Vector3.UnitX, Vector3.UnitY },
        // z first (x to y, y to -x), then x (y to z), then y (z to x, -x to z); another order gives other images.
        { new(90, 90, 90), Vector3.UnitX, Vector3.UnitX },
        { new(90, 90, 90), Vector3.UnitY, Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void Euler_applies_z_then_x_then_y(Vector3 degrees, Vector3 vector, Vector3 expected)
        => Approx.Equal(expected, Vector3.Transform(vector, MathEx.Euler(degrees)));

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(-45, 200, 359)]
    [InlineData(89.5f, 10, 20)]
    [InlineData(0, 0, 0)]
    [InlineData(135, 0, 0)]
    public void ToEuler_round_trips_the_rotation(float x, float y, float z)
    {
        var rotation = MathEx.Euler(new Vector3(x, y, z));
        var angles = MathEx.ToEuler(rotation);
        Approx.Equal(rotation, MathEx.Euler(angles));
        Assert.All([angles.X, angles.Y, angles.Z], a => Assert.InRange(a, 0f, 360f));
    }

    [Fact]
    public void ToEuler_gives_the_plain_angles_back_and_survives_looking_straight_down()
    {
        Approx.Equal(new Vector3(10, 20, 30), MathEx.ToEuler(MathEx.Euler(new Vector3(10, 20, 30))));
        var down = MathEx.Euler(new Vector3(90, 30, 40));
        var angles = MathEx.ToEuler(down);
        Assert.Equal(0f, angles.Z);
        Approx.Equal(down, MathEx.Euler(angles));
    }

    [Fact]
    public void LookRotation_is_left_handed()
    {
        var rotation = MathEx.LookRotation(Vector3.UnitX, Vector3.UnitY);
        Approx.Equal(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, rotation));
        Approx.Equal(-Vector3.UnitZ, Vector3.Transform(Vector3.UnitX, rotation));
        Approx.Equal(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, rotation));
        // Straight up, with up parallel to forward, still gives a valid rotation.
        Approx.Equal(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, MathEx.LookRotation(Vector3.UnitY, Vector3.UnitY)));
        Assert.Equal(Quaternion.Identity, MathEx.LookRotation(Vector3.Zero, Vector3.UnitY));
    }

    [Fact]
    public void InverseTRS_undoes_TRS_and_collapses_zero_scale()
    {
        var position = new Vector3(1, 2, 3);
        var rotation = MathEx.Euler(new Vector3(10, 20, 30));
        var m = MathEx.TRS(position, rotation, new Vector3(2, 3, 4)) * MathEx.InverseTRS(position, rotation, new Vector3(2, 3, 4));
        Assert.True(m.IsIdentity || Matrix4x4.Decompose(m, out _, out _, out _));
        Approx.Equal(new Vector3(5, 6, 7), Vector3.Transform(new Vector3(5, 6, 7), m));

        var flat = MathEx.InverseTRS(position, rotation, new Vector3(1, 1, 0));
        Approx.Finite(flat, "inverse of a flat scale");
    }
}
