/*
 * Checks debug lines and gizmo colours on a DrawUtility placed in the headless scene. Lines arrive
 * through the debugDrawLine callback and wait in queuedLines until Draw uses them up, while gizmo
 * colours are set by calling the drawer directly. The drawer has to exist before the callback is
 * made, so each test creates it first.
 */
using vantor.sandbox.binding;
using Client.Presentation;
using Engine;

namespace Client.Tests.Host.Control;

public class DebugDrawingTests : ControlTest
{
    private static CallbackArgs Line(sVector3 start, sVector3 end, int size, sVector3 color) =>
        Args().Add(start).Add(end).Add(size).Add(color);

    [Fact]
    public void A_debug_line_is_drawn_for_the_frame_it_was_asked_in_with_full_alpha()
    {
        var drawer = Manager<DrawUtility>();
        Call("debugDrawLine", Line(new(0, 0, 0), new(0, 2, 0), 99, new(0.25f, 0.5f, 1)));

        var line = Assert.Single(drawer.queuedLines);
        // The callback's colour has three parts only; the alpha of 1 is added on the way.
        Assert.Equal(new Color(0.25f, 0.5f, 1, 1), line.m_color);
        // The beam's length is its z scale: the line transform carries z over the two units from start to end.
        Assert.Equal(new System.Numerics.Vector3(0, 2, 0), System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitZ, line.m_trans), new Vector3Near());

        drawer.Draw();
        Assert.Equal(1, drawer.lastDrawCalls);
        Assert.Empty(drawer.queuedLines);

        // The first Draw emptied the queue, so a line lasts longer only if it is asked for again.
        drawer.Draw(); // the engine did not ask again
        Assert.Equal(0, drawer.lastDrawCalls);
    }

    private sealed class Vector3Near : IEqualityComparer<System.Numerics.Vector3>
    {
        public bool Equals(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => System.Numerics.Vector3.Distance(a, b) < 1e-5f;
        /// <summary>
        /// Vectors that are nearly equal count as equal, so they must share a hash; a constant
        /// ensures that.
        /// </summary>
        public int GetHashCode(System.Numerics.Vector3 v) => 0;
    }

    [Fact]
    public void A_line_of_no_length_is_dropped_whatever_its_size()
    {
        var drawer = Manager<DrawUtility>();
        Call("debugDrawLine", Line(new(1, 1, 1), new(1, 1, 1), 5, new(1, 0, 0)));
        // This line is about 0.00001 long, not exactly zero, and is dropped as well.
        Call("debugDrawLine", Line(new(1, 1, 1), new(1, 1, 1.00001f), 0, new(1, 0, 0)));
        Assert.Empty(drawer.queuedLines);
    }

    /// <summary>
    /// Codes 0, 1 and 2 pick red, green and blue at half strength and half alpha; adding 0x1000
    /// makes both full, so 1 | 0x1000 gives (0, 1, 0, 1). Code 3 gives no material, with or without
    /// it.
    /// </summary>
    public static TheoryData<int, Color?> GizmoCodes => new()
    {
        { 0, new Color(0.5f, 0, 0, 0.5f) },
        { 1 | 0x1000, new Color(0, 1, 0, 1) },
        { 2, new Color(0, 0, 0.5f, 0.5f) },
        { 3, null },
        { 3 | 0x1000, null },
    };

    [Theory]
    [MemberData(nameof(GizmoCodes))]
    public void Gizmo_colour_codes_pick_a_shared_material_for_every_renderer_below(int code, Color? expected)
    {
        var drawer = Manager<DrawUtility>();
        var gizmo = Node("Gizmo");
        var part = new SceneObject("Part");
        part.transform.SetParent(gizmo.transform, false);
        var renderers = new[] { gizmo.AddComponent<MeshRenderer>(), part.AddComponent<MeshRenderer>() };

        drawer.UpdateGizmoColor(gizmo, code);

        Assert.Equal(expected, renderers[0].sharedMaterial?.color);
        // The child must hold the same material object as its parent, not an equal copy; for code
        // 3 both are null.
        Assert.Same(renderers[0].sharedMaterial, renderers[1].sharedMaterial);
    }
}
