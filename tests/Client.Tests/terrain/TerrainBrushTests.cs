using System.Numerics;
using Client.Terrain;
using Client.Tests.Effects;
using Client.Tests.Host.Control;
using Engine;
using Tessarel;

namespace Client.Tests.Terrain;

/// <summary>Brush drags on the engine's terrain: the stamps they lay, the engine's edit records, the mesh they change.</summary>
public sealed class TerrainBrushTests : ControlTest, IDisposable
{
    private readonly EngineTerrains _terrains = new();

    /// <summary>A terrain of size 128, height 8 and depth 8 (region -64…64 across, -8…8 up) with its generated floor.</summary>
    private TerrainManager Terrain()
    {
        const int voxels = 129 * 17 * 129;
        var (terrain, _, _) = _terrains.Make(128, 8, 8, voxels * 8L, voxels);
        var host = TerrainManager.Create();
        Track(host.CreateTerrain(terrain, 128, 8, 8));
        StandInWorld.ClearNotifications();
        return host;
    }

    private void HoldButton()
    {
        Headless.input.PressMouseButton(0);
        Headless.RunFrame();
    }

    /// <summary>Each record call as (name, its box and flag).</summary>
    private static (string Call, int[] Box)[] Records() =>
        EngineTerrains.Calls().Select(c =>
        {
            var open = c.IndexOf('(');
            var name = c["sTerrainComponent::".Length..open];
            var args = c[(open + 1)..^1];
            return (name, args.Length == 0 ? [] : args.Split(',').Select(a => a == "true" ? 1 : a == "false" ? 0 : int.Parse(a, System.Globalization.CultureInfo.InvariantCulture)).ToArray());
        }).Where(r => r.name is "beginRecord" or "endRecord" or "recordPreOp" or "recordAfterOp").ToArray();

    // A move of 35 along x: the stamps in between lie one step apart, the step being half the radius but at least 10.
    [Theory]
    [InlineData(5f, new[] { -10f, 0f, 10f, 15f })]
    [InlineData(2f, new[] { -10f, 0f, 10f, 15f })]
    [InlineData(24f, new[] { -8f, 4f, 15f })]
    public void A_drag_stamps_one_step_apart_over_the_whole_move_and_records_each_stamp_between_one_begin_and_end(float radius, float[] stamps)
    {
        var host = Terrain();
        Call("editorSelectGizmoMode", Args().Add(16)); // add
        Call("editorTerrainBrush", Args().Add(3f).Add(radius).Add(1f));
        HoldButton();

        host.OnBrushDragBegin(new Vector3(-20, 0.5f, 0));
        host.handleOperator(false, new Vector3(15, 0.5f, 0));
        host.OnBrushDragEnd();

        var records = Records();
        Assert.Equal("beginRecord", records[0].Call);
        Assert.Equal("endRecord", records[^1].Call);
        var boxes = records[1..^1];
        Assert.Equal(2 * (stamps.Length + 1), boxes.Length);
        var expectedLowerX = new[] { -20f }.Concat(stamps).Select(x => Math.Max(-64, (int)MathF.Floor(x - radius)));
        Assert.Equal(expectedLowerX, boxes.Where((_, i) => i % 2 == 0).Select(b => b.Box[0]));
        for (var i = 0; i < boxes.Length; i += 2)
        {
            Assert.Equal(("recordPreOp", "recordAfterOp"), (boxes[i].Call, boxes[i + 1].Call));
            Assert.Equal(boxes[i].Box, boxes[i + 1].Box);
            Assert.Equal(-3, boxes[i].Box[1]); // floor(0.5 - 3)
            Assert.Equal(1, boxes[i].Box[6]); // the solid volume
        }
    }

    [Fact]
    public void A_box_near_the_regions_upper_corner_keeps_its_size_by_moving_back()
    {
        var host = Terrain();
        Call("editorSelectGizmoMode", Args().Add(32)); // subtract
        Call("editorTerrainBrush", Args().Add(2f).Add(5f).Add(1f));
        HoldButton();

        host.OnBrushDragBegin(new Vector3(62, 7.5f, -63.5f));

        // Across 2 × 5 = 10, up 2 × 2 = 4; x and y pass the upper corner (64, 8), z is raised to the lower one (-64).
        Assert.Equal([54, 4, -64, 64, 8, -54, 1], Records()[1].Box);
    }

    [Fact]
    public void Tools_that_do_not_edit_record_nothing_and_a_released_button_stamps_nothing()
    {
        var host = Terrain();
        HoldButton();
        foreach (var mode in new[] { 0, 8 }) // none, create
        {
            Call("editorSelectGizmoMode", Args().Add(mode));
            host.OnBrushDragBegin(new Vector3(mode, 0.5f, 0));
            host.OnBrushDragEnd();
        }
        Assert.Empty(Records());

        Call("editorSelectGizmoMode", Args().Add(16));
        Headless.input.ReleaseMouseButton(0);
        Headless.RunFrame();
        host.OnBrushDragBegin(new Vector3(1, 0.5f, 0));
        host.OnBrushDragEnd();
        Assert.Equal(["beginRecord", "endRecord"], Records().Select(r => r.Call));
    }

    [Fact]
    public void Only_smoothing_stamps_again_while_the_pointer_rests_once_a_tenth_of_a_second_has_passed()
    {
        var host = Terrain();
        HoldButton();
        var position = new Vector3(0, 0.5f, 0);
        int Stamps() => Records().Count(r => r.Call == "recordPreOp");

        Call("editorSelectGizmoMode", Args().Add(16)); // add
        host.OnBrushDragBegin(position);
        Headless.clock.Advance(0.5);
        host.handleOperator(false, position);
        Assert.Equal(1, Stamps());

        Call("editorSelectGizmoMode", Args().Add(512)); // smooth
        host.handleOperator(false, position); // 0.5 s after the add stamp
        Headless.clock.Advance(0.05);
        host.handleOperator(false, position);
        Headless.clock.Advance(0.05);
        host.handleOperator(false, position);
        Assert.Equal(3, Stamps());
    }

    [Fact]
    public void An_edit_the_engine_asks_for_changes_the_solid_mesh()
    {
        var host = Terrain();
        var solid = host.terrainVolume!;
        var before = HighestVertex(solid);
        Assert.InRange(before, 1f, 2f); // the floor: solid up to y = 1

        Call("editorSelectGizmoMode", Args().Add(16)); // add
        Call("editorTerrainBrush", Args().Add(3f).Add(4f).Add(1f));
        Call("editorTerrainMaterial", Args().Add(2));
        HoldButton();
        host.OnBrushDragBegin(new Vector3(0, 2.5f, 0));
        host.OnBrushDragEnd();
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
        base.Dispose();
        _terrains.Dispose();
    }
}
