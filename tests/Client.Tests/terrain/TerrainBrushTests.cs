using System.Numerics;
using Client.Terrain.Editor;
using Client.Tests.Host.Control;
using Client.Tests.Terrain.Editor;
using Tessarel;

namespace Client.Tests.Terrain;

/// <summary>Brush drags the engine's editor asks for: the stamps they lay, the engine's edit records, the mesh they change.</summary>
public sealed class TerrainBrushTests : ControlTest, IDisposable
{
    private EditedTerrain? _terrain;

    /// <summary>A terrain of size 128, height 8 and depth 8 (region -64…64 across, -8…8 up) with its generated floor.</summary>
    private TerrainEditingTools Terrain()
    {
        _terrain = new EditedTerrain(Headless, 128, 8, 8);
        return _terrain.tools;
    }

    private void HoldButton()
    {
        Headless.input.PressMouseButton(0);
        Headless.RunFrame();
    }

    private static (string Call, int[] Box)[] Records() => EditedTerrain.Records();

    // A move from x = -20: the stamps in between lie one step apart, the step being half the radius but at least
    // 10, then one at the end; a move of exactly one step has none in between, and a drag's first call none at all.
    [Theory]
    [InlineData(5f, 15f, false, new[] { -20f, -10f, 0f, 10f, 15f })]
    [InlineData(2f, 15f, false, new[] { -20f, -10f, 0f, 10f, 15f })]
    [InlineData(24f, 15f, false, new[] { -20f, -8f, 4f, 15f })]
    [InlineData(40f, 15f, false, new[] { -20f, 0f, 15f })]
    [InlineData(5f, -10f, false, new[] { -20f, -10f })]
    [InlineData(5f, 15f, true, new[] { -20f, 15f })]
    public void A_drag_stamps_one_step_apart_over_the_whole_move_and_records_each_stamp_between_one_begin_and_end(
        float radius, float end, bool ignoreStep, float[] stamps)
    {
        var tools = Terrain();
        Call("editorSelectGizmoMode", Args().Add(16)); // add
        Call("editorTerrainBrush", Args().Add(3f).Add(radius).Add(1f));
        HoldButton();

        tools.BeginDrag(new Vector3(-20, 0.5f, 0));
        tools.handleOperator(ignoreStep, new Vector3(end, 0.5f, 0));
        tools.EndDrag();

        var records = Records();
        Assert.Equal("beginRecord", records[0].Call);
        Assert.Equal("endRecord", records[^1].Call);
        var boxes = records[1..^1];
        Assert.Equal(2 * stamps.Length, boxes.Length);
        Assert.Equal(stamps.Select(x => (int)MathF.Floor(x - radius)), boxes.Where((_, i) => i % 2 == 0).Select(b => b.Box[0]));
        for (var i = 0; i < boxes.Length; i += 2)
        {
            Assert.Equal(("recordPreOp", "recordAfterOp"), (boxes[i].Call, boxes[i + 1].Call));
            Assert.Equal(boxes[i].Box, boxes[i + 1].Box);
            Assert.Equal((-3, 0, 1), (boxes[i].Box[1], boxes[i].Box[2] + (int)radius, boxes[i].Box[6])); // floor(0.5 - 3), floor(0 - r), the solid volume
        }
    }

    [Fact]
    public void A_box_near_the_regions_upper_corner_keeps_its_size_by_moving_back()
    {
        var tools = Terrain();
        Call("editorSelectGizmoMode", Args().Add(32)); // subtract
        Call("editorTerrainBrush", Args().Add(2f).Add(5f).Add(1f));
        HoldButton();

        tools.BeginDrag(new Vector3(62, 7.5f, -63.5f));

        // Across 2 × 5 = 10, up 2 × 2 = 4; x and y pass the upper corner (64, 8), z is raised to the lower one (-64).
        Assert.Equal([54, 4, -64, 64, 8, -54, 1], Records()[1].Box);
    }

    [Fact]
    public void Tools_that_do_not_edit_record_nothing_and_a_released_button_stamps_nothing()
    {
        var tools = Terrain();
        HoldButton();
        foreach (var mode in new[] { 0, 8 }) // none, create
        {
            Call("editorSelectGizmoMode", Args().Add(mode));
            tools.BeginDrag(new Vector3(mode, 0.5f, 0));
            tools.EndDrag();
        }
        Assert.Empty(Records());

        Call("editorSelectGizmoMode", Args().Add(16));
        Headless.input.ReleaseMouseButton(0);
        Headless.RunFrame();
        tools.BeginDrag(new Vector3(1, 0.5f, 0));
        tools.EndDrag();
        Assert.Equal(["beginRecord", "endRecord"], Records().Select(r => r.Call));
    }

    [Fact]
    public void Only_smoothing_stamps_again_while_the_pointer_rests_once_a_tenth_of_a_second_has_passed()
    {
        var tools = Terrain();
        HoldButton();
        var position = new Vector3(0, 0.5f, 0);
        int Stamps() => Records().Count(r => r.Call == "recordPreOp");

        Call("editorSelectGizmoMode", Args().Add(16)); // add
        tools.BeginDrag(position);
        Headless.clock.Advance(0.5);
        tools.handleOperator(false, position);
        Assert.Equal(1, Stamps());

        Call("editorSelectGizmoMode", Args().Add(512)); // smooth
        tools.handleOperator(false, position); // 0.5 s after the add stamp
        Headless.clock.Advance(0.05);
        tools.handleOperator(false, position);
        Headless.clock.Advance(0.05);
        tools.handleOperator(false, position);
        Assert.Equal(3, Stamps());
    }

    [Fact]
    public void An_edit_the_engine_asks_for_changes_the_solid_mesh()
    {
        var tools = Terrain();
        var solid = _terrain!.manager.terrainVolume!;
        var before = HighestVertex(solid);
        Assert.InRange(before, 1f, 2f); // the floor: solid up to y = 1

        Call("editorSelectGizmoMode", Args().Add(16)); // add
        Call("editorTerrainBrush", Args().Add(3f).Add(4f).Add(1f));
        Call("editorTerrainMaterial", Args().Add(2));
        HoldButton();
        tools.BeginDrag(new Vector3(0, 2.5f, 0));
        tools.EndDrag();
        solid.SyncMaxOctree();

        Assert.True(HighestVertex(solid) > before + 2, $"The mesh top stayed at {HighestVertex(solid)}.");
        Assert.True(solid.data!.GetVoxel(0, 3, 0).weights[2] > 0);
        Assert.Empty(Errors());
    }

    /// <summary>The highest vertex of the volume's node meshes, in the volume's space.</summary>
    private static float HighestVertex(Volume volume)
    {
        var highest = float.MinValue;
        var filters = new List<MeshFilter>();
        volume.sceneObject.GetComponentsInChildren(filters, includeInactive: true);
        foreach (var filter in filters)
            foreach (var vertex in filter.sharedMesh?.vertices ?? [])
                highest = Math.Max(highest, volume.transform.InverseTransformPoint(filter.transform.TransformPoint(vertex)).Y);
        return highest;
    }

    void IDisposable.Dispose()
    {
        _terrain?.Dispose();
        base.Dispose();
    }
}
