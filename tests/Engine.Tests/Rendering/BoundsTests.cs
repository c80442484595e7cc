/*
 * Checks the axis-aligned box Bounds: its two ways of being set, containment, intersection,
 * growth, transformation and equality. Most tests compare against one shared unit box, with tables
 * that move a point or a second box along one axis and side at a time, so a mistake in a single
 * comparison fails its own row. Results are compared exactly, except after the rotation, where a
 * small tolerance is allowed.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public sealed class BoundsTests
{
    // The unit box round (1, 2, 3): from (0.5, 1.5, 2.5) to (1.5, 2.5, 3.5).
    private static readonly Bounds s_box = new(new Vector3(1, 2, 3), Vector3.One);

    [Fact]
    public void A_box_keeps_its_centre_and_half_size_whichever_way_it_is_set()
    {
        Assert.Equal((new Vector3(0.5f, 1.5f, 2.5f), new Vector3(1.5f, 2.5f, 3.5f)), (s_box.min, s_box.max));
        Assert.Equal(new Vector3(0.5f), s_box.extents);

        var set = default(Bounds);
        // The centre is the mean of the corners and the half-size half their difference: on X, (-1
        // + 3) / 2 = 1 and (3 - -1) / 2 = 2.
        set.SetMinMax(new Vector3(-1, 0, 2), new Vector3(3, 1, 8));
        Assert.Equal((new Vector3(1, 0.5f, 5), new Vector3(2, 0.5f, 3)), (set.center, set.extents));
        // Size is the full width, so setting 2, 4, 6 must store extents of 1, 2, 3.
        set.size = new Vector3(2, 4, 6);
        Assert.Equal((new Vector3(1, 2, 3), new Vector3(2, 4, 6)), (set.extents, set.size));
    }

    // Each axis and each side on its own: a point on a face is inside, one a little past it is not.
    public static TheoryData<Vector3, bool> Points => new()
    {
        { new Vector3(1, 2, 3), true },
        { new Vector3(0.5f, 1.5f, 2.5f), true },
        { new Vector3(1.5f, 2.5f, 3.5f), true },
        { new Vector3(0.4f, 2, 3), false },
        { new Vector3(1.6f, 2, 3), false },
        { new Vector3(1, 1.4f, 3), false },
        { new Vector3(1, 2.6f, 3), false },
        { new Vector3(1, 2, 2.4f), false },
        { new Vector3(1, 2, 3.6f), false },
    };

    /// <summary>
    /// The faces count as inside, so the two opposite corners, which lie on three faces each, are
    /// contained.
    /// </summary>
    [Theory]
    [MemberData(nameof(Points))]
    public void A_point_is_contained_up_to_each_face(Vector3 point, bool inside) => Assert.Equal(inside, s_box.Contains(point));

    // Boxes of half-size 0.25 beside the unit box: touching a face counts, a gap on any one axis does not.
    public static TheoryData<Vector3, bool> Neighbours => new()
    {
        { new Vector3(1.75f, 2, 3), true },
        { new Vector3(0.25f, 2, 3), true },
        { new Vector3(1, 2.75f, 3), true },
        { new Vector3(1, 1.25f, 3), true },
        { new Vector3(1, 2, 3.75f), true },
        { new Vector3(1, 2, 2.25f), true },
        { new Vector3(1.875f, 2, 3), false },
        { new Vector3(0.125f, 2, 3), false },
        { new Vector3(1, 2.875f, 3), false },
        { new Vector3(1, 1.125f, 3), false },
        { new Vector3(1, 2, 3.875f), false },
        { new Vector3(1, 2, 2.125f), false },
    };

    /// <summary>
    /// A neighbour at x = 1.75 starts at 1.5, right on the unit box's face, and touches; at 1.875
    /// it starts at 1.625 and misses. These values are exact in binary, so rounding cannot tip the
    /// touching cases.
    /// </summary>
    [Theory]
    [MemberData(nameof(Neighbours))]
    public void Boxes_intersect_while_they_touch_on_every_axis(Vector3 centre, bool touching)
    {
        var other = new Bounds(centre, new Vector3(0.5f));
        Assert.Equal(touching, s_box.Intersects(other));
        // Asked from the other side the answer must be the same, which catches a comparison that
        // uses only one box's extents.
        Assert.Equal(touching, other.Intersects(s_box));
    }

    // A point past the box on one axis and side grows that side alone.
    public static TheoryData<Vector3, Vector3, Vector3> Growths => new()
    {
        { new Vector3(-1, 2, 3), new Vector3(-1, 1.5f, 2.5f), new Vector3(1.5f, 2.5f, 3.5f) },
        { new Vector3(4, 2, 3), new Vector3(0.5f, 1.5f, 2.5f), new Vector3(4, 2.5f, 3.5f) },
        { new Vector3(1, -2, 3), new Vector3(0.5f, -2, 2.5f), new Vector3(1.5f, 2.5f, 3.5f) },
        { new Vector3(1, 7, 3), new Vector3(0.5f, 1.5f, 2.5f), new Vector3(1.5f, 7, 3.5f) },
        { new Vector3(1, 2, 0), new Vector3(0.5f, 1.5f, 0), new Vector3(1.5f, 2.5f, 3.5f) },
        { new Vector3(1, 2, 9), new Vector3(0.5f, 1.5f, 2.5f), new Vector3(1.5f, 2.5f, 9) },
        { new Vector3(1, 2, 3), new Vector3(0.5f, 1.5f, 2.5f), new Vector3(1.5f, 2.5f, 3.5f) },
    };

    [Theory]
    [MemberData(nameof(Growths))]
    public void Encapsulating_grows_only_the_side_a_point_or_box_lies_past(Vector3 point, Vector3 min, Vector3 max)
    {
        // Bounds is a value type, so this is a copy: growing it leaves the shared box as it was
        // for the other rows and tests.
        var byPoint = s_box;
        byPoint.Encapsulate(point);
        Assert.Equal((min, max), (byPoint.min, byPoint.max));

        var byBox = s_box;
        // A box of zero size is just a point, so both overloads must give the same corners. For
        // (-1, 2, 3) only the minimum X moves, from 0.5 to -1; the last row lies inside and
        // changes nothing.
        byBox.Encapsulate(new Bounds(point, Vector3.Zero));
        Assert.Equal((min, max), (byBox.min, byBox.max));
    }

    [Fact]
    public void A_transformed_box_holds_the_corners_turned_scaled_and_moved()
    {
        // The half-size is (1, 2, 3), different on each axis, so axes that were mixed up would
        // show.
        var box = new Bounds(new Vector3(1, 0, 0), new Vector3(2, 4, 6));
        // A quarter turn round Z takes X to Y and Y to -X; the scale of -2 on X must not make the reach negative.
        var matrix = Matrix4x4.CreateScale(-2, 1, 1) * Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(10, 20, 30);

        var moved = box.Transformed(matrix);

        // Row vectors apply the scale first: the centre (1, 0, 0) becomes (-2, 0, 0), turns to (0,
        // -2, 0) and moves to (10, 18, 30).
        AssertNear(new Vector3(10, 18, 30), moved.center);
        // The scale makes the half-size (2, 2, 3), and the turn swaps X and Y, which are equal by
        // then. The translation must not enter into it.
        AssertNear(new Vector3(2, 2, 3), moved.extents);
    }

    [Fact]
    public void Boxes_are_equal_only_with_the_same_centre_and_half_size()
    {
        var same = new Bounds(new Vector3(1, 2, 3), Vector3.One);
        // The operator, the boxed Equals and the hash code must agree, or boxes used as dictionary
        // keys would not be found.
        Assert.True(s_box == same && s_box.Equals((object)same) && s_box.GetHashCode() == same.GetHashCode());
        Assert.True(s_box != new Bounds(new Vector3(1, 2, 4), Vector3.One));
        // The box above differs only in its centre's Z and this one only in its size's Z, so each
        // part has to be compared.
        Assert.True(s_box != new Bounds(new Vector3(1, 2, 3), new Vector3(1, 1, 2)));
    }

    /// <summary>
    /// The sine and cosine of a float quarter turn are not exactly 1 and 0, so transformed values
    /// are compared by distance.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"Expected {expected}, got {actual}.");
}
