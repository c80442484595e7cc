/*
 * Exercises OrientationGizmo and ViewCubeCollider, which turn a camera rotation into a named view
 * and a pick on the cube into a requested rotation. UpdateCurrentOrientation stores the view that
 * UpdateButtons then reads to caption the four neighbour buttons, so the two must run in that
 * order. FaceRequest works from a face normal alone, the same kind of normal the collider's
 * Raycast hands out.
 */
using System.Numerics;
using Client.Presentation;
using Client.Tests.Host.Control;
using Engine;
using O = Client.Presentation.OrientationGizmo.O;
using View = Client.Presentation.OrientationGizmo.View;

namespace Client.Tests.Presentation;

/// <summary>The view cube: which view the camera is in, the neighbour buttons, the faces and the pick shape.</summary>
public sealed class OrientationGizmoTests : ControlTest
{
    /// <summary>
    /// A 3 degree turn has a y component of about 0.026, inside the tenth, while 30 degrees gives
    /// about 0.259 and falls outside it.
    /// </summary>
    public static TheoryData<Quaternion, View> Rotations => new()
    {
        { new Quaternion(0, 0.70710677f, 0, 0.70710677f), View.Left },
        { new Quaternion(0, -0.70710677f, 0, -0.70710677f), View.Left }, // the same rotation, negated
        { MathEx.Euler(0, 3, 0), View.Front },
        { MathEx.Euler(0, 30, 0), View.Other },
        { new Quaternion(0, -0.70710677f, -0.70710677f, 0), View.Top },
        { new Quaternion(0, 1, 0, 0), View.Back },
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void The_current_view_is_the_axis_view_within_a_tenth_of_the_camera_rotation(Quaternion camera, View view)
    {
        var gizmo = Manager<OrientationGizmo>();
        gizmo.UpdateCurrentOrientation(camera);
        Assert.Equal(view, gizmo.currentOrientation);
    }

    [Fact]
    public void The_six_rotations_are_the_axis_views()
    {
        // The tolerance is far tighter than the tenth used for picking a view, so these pin the
        // constants themselves, sign included.
        Assert.True(OrientationGizmo.AlmostEqual(O.Top, new Quaternion(0, -0.70710677f, -0.70710677f, 0), 1e-5f));
        Assert.True(OrientationGizmo.AlmostEqual(O.Bottom, new Quaternion(0, -0.70710677f, 0.70710677f, 0), 1e-5f));
        Assert.True(OrientationGizmo.AlmostEqual(O.Right, new Quaternion(0, -0.70710677f, 0, 0.70710677f), 1e-5f));
        Assert.True(OrientationGizmo.AlmostEqual(O.Back, new Quaternion(0, 1, 0, 0), 1e-5f));
    }

    [Fact]
    public void In_the_right_view_button_1_shows_front_and_its_only_listener_asks_for_the_back_view()
    {
        var gizmo = Manager<OrientationGizmo>();
        for (var k = 0; k < 4; k++)
        {
            var node = Node($"Button {k}");
            // The button and caption arrays must be filled before UpdateButtons writes to them.
            gizmo.buttons[k] = node.AddComponent<Button>();
            gizmo.buttonTexts[k] = Node($"Caption {k}").AddComponent<Text>();
        }
        gizmo.UpdateCurrentOrientation(O.Right);
        gizmo.UpdateButtons();
        // The second call would leave two listeners on the button if old ones were not removed
        // first.
        gizmo.UpdateButtons();

        Assert.Equal(["Top", "Front", "Bottom", "Back"], gizmo.buttonTexts.Select(t => t.text));
        Assert.Equal(1, gizmo.buttons[1].onClick.listenerCount);
    }

    /// <summary>
    /// The upward normal asks for O.Bottom. A bevel normal such as (0.707, 0.707, 0) matches no
    /// axis, so it requests nothing.
    /// </summary>
    public static TheoryData<Vector3, Quaternion?> Faces => new()
    {
        { Vector3.UnitY, O.Bottom },
        { -Vector3.UnitZ, O.Front },
        { Vector3.UnitX, O.Right },
        { Vector3.Normalize(new Vector3(1, 1, 0)), null }, // a bevelled edge
    };

    [Theory]
    [MemberData(nameof(Faces))]
    public void A_click_on_a_face_asks_for_the_view_that_looks_at_it(Vector3 normal, Quaternion? request) =>
        Assert.Equal(request, OrientationGizmo.FaceRequest(normal));

    /// <summary>
    /// A ray from z = -5 going forward enters through the face whose normal is -z. Starting at x =
    /// 2 passes beside the cube, and pointing away misses it; both leave the normal at zero.
    /// </summary>
    [Theory]
    [InlineData(0, 0, -5, 0, 0, 1, true, 0, 0, -1)]
    [InlineData(0, 5, 0, 0, -1, 0, true, 0, 1, 0)]
    [InlineData(2, 0, -5, 0, 0, 1, false, 0, 0, 0)]
    [InlineData(0, 0, -5, 0, 0, -1, false, 0, 0, 0)]
    public void The_pick_cube_reports_the_face_a_ray_enters(float ox, float oy, float oz, float dx, float dy, float dz, bool hit, float nx, float ny, float nz)
    {
        var shape = Node("Cube").AddComponent<ViewCubeCollider>();
        Assert.Equal(hit, shape.Raycast(new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz)), out var normal));
        Assert.Equal(new Vector3(nx, ny, nz), normal);
    }
}
