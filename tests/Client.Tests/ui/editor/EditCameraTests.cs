/*
 * Follows the edit camera as it flies to an edited surface canvas, zooms and pans there, and
 * returns to where it waited. Most tests start from SurfaceUnderEdit, which parks the camera at
 * home and then sets the target, and then run a counted number of frames to reach a known moment
 * of the flight. A flight takes one second, or 60 frames, so 62 frames are enough to complete it.
 * Zooming, panning and resetting are called on the manager directly.
 */
using System.Numerics;
using vantor.sandbox.binding;
using Client.Core;
using Client.UI.Editor;
using Engine;

namespace Client.Tests.Ui.Editor;

/// <summary>The edit camera's flights on the headless host's fixed clock of 60 frames a second.</summary>
public class EditCameraTests : EditorTest
{
    private static readonly Vector3 s_home = new(0, 1, -10);
    private static readonly Vector3 s_canvasAt = new(3, 2, 10);

    private Transform Camera => EditHost.EditCamera!.transform;

    private SurfaceUiEditManager Mover => UiEditor.EditCamera!;

    /// <summary>A canvas under edit at <see cref="s_canvasAt"/> turned 90° about y; the camera waited at home before.</summary>
    private Transform SurfaceUnderEdit()
    {
        Camera.position = s_home;
        Camera.rotation = Quaternion.Identity;
        // The frames let the manager see the camera at home before a target is set; that is the
        // place the later flights return to.
        Headless.RunFrames(10);
        var canvas = Node("surface_canvas").transform;
        canvas.position = s_canvasAt;
        canvas.localEulerAngles = new Vector3(0, 90, 0);
        Mover.setLookAtTarget(canvas);
        return canvas;
    }

    /// <summary>
    /// The surface's target is the parent of its node, which carries the canvas, and not the node
    /// itself.
    /// </summary>
    [Fact]
    public void The_engine_edit_request_of_a_surface_root_looks_at_its_canvas_and_of_a_screen_root_at_nothing()
    {
        var screen = Screen();
        Call("updateCurEditUi", Args().Add(screen.Id));
        Assert.Null(Mover.lookAtTarget);

        var surface = Make(eSandboxType.kType_cUiSurfaceUiObject, eSandboxType.kType_sUiSurfaceUiComponent, name: "surface");
        Call("updateCurEditUi", Args().Add(surface.Id));
        Assert.Same(surface.Node.transform.parent, Mover.lookAtTarget);
        Assert.Empty(Errors());
    }

    /// <summary>2.01 units in front of the canvas along its own negative z axis: −z turned 90° about y is −x.</summary>
    private static Vector3 Goal(float distance = SurfaceUiEditManager.CameraDistance) => s_canvasAt + new Vector3(-distance, 0, 0);

    [Fact]
    public void The_camera_flies_in_front_of_the_edited_surface_in_one_second_and_back_home_after_leaving()
    {
        var canvas = SurfaceUnderEdit();
        Headless.RunFrames(30);
        // After 30 frames, half a second, the camera is still under way; the 32 frames that follow
        // bring it to 62.
        Assert.True(Mover.isClosing);
        Assert.NotEqual(s_home, Camera.position);

        Headless.RunFrames(32);
        AssertNear(Goal(), Camera.position);
        AssertNear(canvas.rotation, Camera.rotation);
        Assert.False(Mover.isClosing);

        UiEditorModes.IsUiEditorMode = false;
        Headless.RunFrames(62);
        AssertNear(s_home, Camera.position);
        AssertNear(Quaternion.Identity, Camera.rotation);
        Assert.True(Mover.returnToOrginPos);
        Assert.Null(Mover.lookAtTarget);
    }

    [Fact]
    public void Leaving_within_a_second_of_a_later_selection_still_flies_home()
    {
        var canvas = SurfaceUnderEdit();
        Headless.RunFrames(62);
        UiEditorModes.IsUiEditorMode = false;
        Headless.RunFrames(62);
        Assert.True(Mover.returnToOrginPos);

        UiEditorModes.IsUiEditorMode = true;
        // Leaving cleared the target, so it must be set again. The second leave comes after 20
        // frames, a third of a second, while the flight out is unfinished, and the camera must
        // still turn back.
        Mover.setLookAtTarget(canvas);
        Headless.RunFrames(20);
        Assert.NotEqual(s_home, Camera.position);
        UiEditorModes.IsUiEditorMode = false;
        Headless.RunFrames(62);

        AssertNear(s_home, Camera.position);
        Assert.False(Mover.isMoving);
    }

    /// <summary>
    /// The distance is 2.01 divided by the scale: 2.01 / 2 = 1.005 and 2.01 / 0.5 = 4.02. Zero and
    /// negative scales leave it unchanged.
    /// </summary>
    public static TheoryData<float, float> Zooms => new()
    {
        { 2f, 1.005f },
        { 0.5f, 4.02f },
        // a scale of 0 would put the camera infinitely far: it is no zoom
        { 0f, 2.01f },
        { -1f, 2.01f },
    };

    [Theory]
    [MemberData(nameof(Zooms))]
    public void Zooming_the_root_moves_the_camera_nearer_or_farther(float scale, float distance)
    {
        var canvas = SurfaceUnderEdit();
        Headless.RunFrames(62);

        Mover.updateScale(canvas, scale);

        Assert.Equal(distance, Mover.cameraZOffset, 0.0001f);
        // No frame runs in between: a zoom moves the camera at once, without a flight.
        AssertNear(Goal(distance), Camera.position);
    }

    [Fact]
    public void Panning_moves_the_camera_as_far_as_the_canvas_units_in_the_world()
    {
        var canvas = SurfaceUnderEdit();
        Headless.RunFrames(62);

        Mover.updateSurfacePosition(canvas, new Vector2(100, 50));

        // the canvas's +x is the world's −z after its turn of 90° about y
        AssertNear(Goal() + new Vector3(0, 0.2f, -0.4f), Camera.position);
    }

    [Fact]
    public void Editing_a_screen_root_flies_home_and_editing_a_surface_resets_the_distance()
    {
        var canvas = SurfaceUnderEdit();
        Headless.RunFrames(62);
        Mover.updateScale(canvas, 2);

        // Resetting for a surface restores the distance at once from the zoomed 1.005, while
        // resetting for a screen root starts a flight that needs frames to finish.
        Mover.resetDistance(isSurface: true);
        Assert.Equal(SurfaceUiEditManager.CameraDistance, Mover.cameraZOffset);

        Mover.resetDistance(isSurface: false);
        Headless.RunFrames(62);
        AssertNear(s_home, Camera.position);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.001f, $"expected {expected}, was {actual}");

    /// <summary>
    /// A quaternion and its negative describe the same rotation, so the sign of the dot product is
    /// dropped. The limit allows a difference of about 1.6 degrees.
    /// </summary>
    private static void AssertNear(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.9999f, $"expected {expected}, was {actual}");
}
