/*
 * Checks the plane that holds a brush drag in place: its table of orientations, how a camera
 * direction and a hit point choose one, and the grid it draws. SetPlanePosition produces two
 * results that differ on purpose in these tests: a transform snapped to a table orientation and,
 * with cells on, to a grid of 5, and a mathematical plane through the exact hit that faces along
 * the camera. The remaining tests cover the line and plane intersection and the destroy event.
 * Locks come from PlaneLockTemplate while a headless host is alive.
 */
using System.Numerics;
using Client.Terrain.Editor;
using Engine;

namespace Client.Tests.Terrain.Editor;

/// <summary>The lock plane's fixed orientations, its snapping to orientations and cells, and its grid.</summary>
public sealed class PlaneLockTests : IDisposable
{
    /// <summary>
    /// The sine and cosine of 45 degrees, which keeps the tilted normals below at unit length.
    /// </summary>
    private const float S = 0.70710677f;
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Makes a fresh plane from the template for each call; useCell chooses between snapping to
    /// cells and sitting exactly at the hit.
    /// </summary>
    private static PlaneLock Lock(bool useCell = true)
    {
        var plane = PlaneLockTemplate.Instantiate();
        plane.useCell = useCell;
        return plane;
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Index, expected normal and whether it is a right angle, which holds only for normals along
    /// an axis. Normals tilted on all three axes are still unit length: 0.25 + 0.5 + 0.25 = 1 for
    /// index 11.
    /// </summary>
    public static TheoryData<int, Vector3, bool> Orientations => new()
    {
        { 0, new Vector3(0, 0, -1), true },
        { 1, new Vector3(-S, 0, -S), false },
        { 2, new Vector3(-1, 0, 0), true },
        { 6, new Vector3(1, 0, 0), true },
        { 8, new Vector3(0, S, -S), false },
        { 11, new Vector3(-0.5f, S, 0.5f), false }, // a = 135
        { 21, new Vector3(0.5f, -S, 0.5f), false }, // a = 225
        { 24, new Vector3(0, 1, 0), true },
        { 25, new Vector3(0, -1, 0), true },
    };

    [Theory]
    [MemberData(nameof(Orientations))]
    public void The_orientations_face_their_table_normals(int index, Vector3 normal, bool rightAngle)
    {
        Near(normal, PlaneLockOrientations.Normal(index));
        Assert.Equal(rightAngle, PlaneLockOrientations.IsRightAngle(index));
    }

    /// <summary>
    /// Camera angles, hit point, expected orientation and expected position. In the first row 12.3
    /// and -7.3 are cut to 10 and -5, and the height 2.3 is lifted to 3 and then 3.5; in the
    /// second, -1.6 is lifted to -1 and then -0.5. The last row has its hit at the origin, so its
    /// position shows the bare offset of a tilted plane, about 0.35 along the normal.
    /// </summary>
    public static TheoryData<Vector3, Vector3, int, Vector3> Snaps => new()
    {
        // A horizontal lock: straight up, the height lifted to a whole number plus a half, the sides cut to cells toward zero.
        { new Vector3(90, 0, 0), new Vector3(12.3f, 2.3f, -7.3f), 24, new Vector3(10, 3.5f, -5) },
        { new Vector3(90, 0, 0), new Vector3(-3, -1.6f, 9.9f), 24, new Vector3(0, -0.5f, 5) },
        // Looking along +z: the vertical plane facing back at the camera, its depth rounded toward the camera.
        { Vector3.Zero, new Vector3(7, 13.4f, 20.6f), 0, new Vector3(5, 10, 20) },
        // Looking slightly down stays vertical; further down the plane tilts by 45 degrees.
        { new Vector3(10, 0, 0), new Vector3(2, 1, 3.3f), 0, new Vector3(0, 0, 3) },
        { new Vector3(30, 0, 0), new Vector3(0, 0, 0), 8, new Vector3(0, 0.25f, -0.25f) },
    };

    [Theory]
    [MemberData(nameof(Snaps))]
    public void Setting_the_plane_snaps_its_orientation_and_cell(Vector3 cameraEuler, Vector3 hit, int index, Vector3 position)
    {
        var plane = Lock();
        var rotation = MathEx.Euler(cameraEuler);
        // The camera looks along its own +z axis, so an angle of 90 about x points straight down
        // and selects the upward normal 24.
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);

        plane.SetPlanePosition(forward, hit, rotation);

        Assert.Equal(index, plane.normalIndex);
        Near(PlaneLockOrientations.Normal(index), plane.normal);
        // The transform's up axis carries the snapped normal, so the grid lies in the transform's
        // local x and z.
        Near(PlaneLockOrientations.Normal(index), plane.transform.up);
        Near(position, plane.transform.position);
        Assert.Equal(hit, plane.point);
        // The mathematical plane passes through the unsnapped hit, and its normal is the camera's
        // forward, not the table normal the transform uses.
        Assert.Equal(0, Plane.DotCoordinate(plane.plane, hit), 4);
        Near(forward, plane.plane.Normal);
    }

    [Fact]
    public void Without_cells_the_plane_sits_at_the_hit_with_the_snapped_rotation()
    {
        var plane = Lock(useCell: false);
        var rotation = MathEx.Euler(30, 0, 0);

        plane.SetPlanePosition(Vector3.Transform(Vector3.UnitZ, rotation), new Vector3(1.3f, 2.7f, -3.1f), rotation);

        // Exact equality, since no rounding may touch the position here; the orientation is still
        // snapped to index 8.
        Assert.Equal(new Vector3(1.3f, 2.7f, -3.1f), plane.transform.position);
        Assert.Equal(8, plane.normalIndex);
    }

    /// <summary>
    /// Line point, line direction, plane normal, plane point and expected hit. In the first row the
    /// line must fall 7 at 2 per step, so 3.5 steps lead from y = 10 to 3. Directions need not be
    /// unit length, and the third row's normal points against the line.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 0, 0, -2, 0, 0, 1, 0, 5, 3, 5, 0, 3, 0)]
    [InlineData(0, 0, 0, 1, 1, 0, 0, 1, 0, 0, 4, 0, 4, 4, 0)]
    [InlineData(1, 2, 3, 0, 0, 5, 0, 0, -1, 9, 9, 10, 1, 2, 10)]
    public void A_line_meets_a_plane_where_the_normal_distance_runs_out(
        float px, float py, float pz, float dx, float dy, float dz, float nx, float ny, float nz, float qx, float qy, float qz, float ex, float ey, float ez)
    {
        var hit = PlaneLock.GetIntersectWithLineAndPlane(new(px, py, pz), new(dx, dy, dz), new(nx, ny, nz), new(qx, qy, qz));
        Near(new Vector3(ex, ey, ez), hit);
    }

    [Fact]
    public void The_grid_draws_ten_lines_each_way_five_apart_shortening_toward_the_rim()
    {
        var plane = Lock();
        var lines = new List<LineRenderer>();
        plane.GetComponentsInChildren(lines);

        Assert.Equal(20, lines.Count);
        Assert.All(lines, l => Assert.Equal((2, 0.1f, 0.1f, false), (l.positionCount, l.startWidth, l.endWidth, l.useWorldSpace)));
        // Both ends share the same x on lines that run along z; the other ten run along x.
        var alongZ = lines.Where(l => l.GetPosition(0).X == l.GetPosition(1).X).ToList();
        // Ten lines five apart from -25 to 20 are centred on -2.5, half a cell off the origin, and
        // the line ends below share that centre.
        Assert.Equal([-25f, -20, -15, -10, -5, 0, 5, 10, 15, 20], alongZ.Select(l => l.GetPosition(0).X).Order());
        // The innermost ring, 4.9 cells: from -(4.9 + 0.5) * 5 to (4.9 - 0.5) * 5; the outermost, 2.3 cells.
        var inner = alongZ.Single(l => l.GetPosition(0).X == -5);
        Near(new Vector3(-5, 0, -27), inner.GetPosition(0));
        Near(new Vector3(-5, 0, 22), inner.GetPosition(1));
        // This rim line runs from -(2.3 + 0.5) × 5 = -14 to (2.3 - 0.5) × 5 = 9, so it is 23 long
        // against 49 for the inner one.
        var outer = alongZ.Single(l => l.GetPosition(0).X == 20);
        Near(new Vector3(20, 0, -14), outer.GetPosition(0));
        Near(new Vector3(20, 0, 9), outer.GetPosition(1));
        Assert.False(plane.transform.Find("Line")!.sceneObject.activeSelf); // the line template itself is hidden
    }

    [Fact]
    public void Destroying_a_plane_tells_its_own_listeners_only()
    {
        var first = Lock();
        // The second plane comes from the same template and stays alive, so an event shared
        // between instances would show up as an extra entry.
        var second = Lock();
        var told = new List<string>();
        first.OnDestroyEvent.AddListener(() => told.Add("first"));
        second.OnDestroyEvent.AddListener(() => told.Add("second"));

        // Destroys at once instead of at the end of a frame, so the listener has already run when
        // the list is checked.
        Engine.Scenes.Objects.DestroyImmediate(first.sceneObject);

        Assert.Equal(["first"], told);
    }
}
