using System.Numerics;
using Client.Terrain;
using Client.Terrain.Editor;
using Tessarel;
using Client.Core;

namespace Client.Tests.Terrain.Editor;

/// <summary>The brush tools over a built terrain: lock switches, stamps along drags, each tool's edit, the edit records, the hit test and the marker.</summary>
public sealed class TerrainEditingToolsTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly EditedTerrain _terrain;

    public TerrainEditingToolsTests() => _terrain = new EditedTerrain(_host);

    public void Dispose()
    {
        _terrain.Dispose();
        _host.Dispose();
    }

    private TerrainEditingTools Tools => _terrain.tools;

    private TerrainManager Host => _terrain.manager;

    /// <summary>Selects a tool by the editor's gizmo mode and holds mouse button 0 down.</summary>
    private void Hold(int gizmoMode)
    {
        Host.updateGizmoMode(gizmoMode);
        _host.input.PressMouseButton(0);
        _host.RunFrame();
    }

    [Theory]
    [InlineData(eTerrainOperation.kNone, false, false, false)]
    [InlineData(eTerrainOperation.kCreate, false, false, false)]
    [InlineData(eTerrainOperation.kAdd, true, true, false)]
    [InlineData(eTerrainOperation.kSubtract, true, true, false)]
    [InlineData(eTerrainOperation.kPaint, false, false, false)]
    [InlineData(eTerrainOperation.kGrow, true, true, false)]
    [InlineData(eTerrainOperation.kErode, true, true, false)]
    [InlineData(eTerrainOperation.kSmooth, true, true, false)]
    [InlineData(eTerrainOperation.kBulldoze, true, true, true)]
    public void The_lock_plane_serves_the_shaping_tools_and_without_the_switch_only_the_bulldozer(
        eTerrainOperation operation, bool visibleWithSwitch, bool lockedWithSwitch, bool lockedWithoutSwitch)
    {
        Host.Operation = operation;
        Assert.Equal((visibleWithSwitch, lockedWithSwitch), (Host.planeLockVisible, Host.planeLocked));
        Host.planeLockEnable = false;
        Assert.Equal((false, lockedWithoutSwitch), (Host.planeLockVisible, Host.planeLocked));
    }

    /// <summary>Weights 0 and 7 of the solid voxel, as "w0/w7".</summary>
    private string Weights(int x, int y, int z)
    {
        var weights = _terrain.solid.GetVoxel(x, y, z).weights;
        return $"{weights[0]}/{weights[7]}";
    }

    // A cube brush of half height 2 and radius 3 at (1, 2.5, -2), strength 0.5, material 7, over the floor:
    // (1, 1, -2) is the floor's top voxel, (1, 2, -2) and (1, 3, -2) the empty ones above it, (4, 2, -2) the
    // empty voxel at the brush's radius across, which only a stamp with the radius as outer radius reaches.
    [Theory]
    [InlineData(16, "128/128", "0/128", "0/128", "0/128")]
    [InlineData(32, "128/0", "0/0", "0/0", "0/0")]
    [InlineData(64, "128/128", "0/0", "0/0", "0/0")]
    [InlineData(128, "255/0", "0/128", "0/0", "0/128")]
    [InlineData(256, "127/0", "0/0", "0/0", "0/0")]
    [InlineData(512, "237/0", "18/0", "0/0", "0/0")]
    [InlineData(1024, "128/128", "0/128", "0/0", "0/128")]
    [InlineData(8, "255/0", "0/0", "0/0", "0/0")]
    [InlineData(48, "255/0", "0/0", "0/0", "0/0")]
    [InlineData(4, "255/0", "0/0", "0/0", "0/0")]
    public void Each_tool_stamps_its_own_edit_with_the_brush_height_as_inner_radius(int gizmoMode, string top, string above, string higher, string across)
    {
        Hold(gizmoMode);
        _terrain.manager.updateBrushParams(2, 3, 0.5f);
        _terrain.manager.updateBrushShape(1);
        _terrain.manager.updateMaterial(7);

        Tools.doHandleOperator(new Vector3(1, 2.5f, -2), 3, 2);

        Assert.Equal((top, above, higher, across), (Weights(1, 1, -2), Weights(1, 2, -2), Weights(1, 3, -2), Weights(4, 2, -2)));
    }

    [Fact]
    public void A_stamp_needs_the_button_held()
    {
        _terrain.manager.updateGizmoMode(16);
        Tools.doHandleOperator(new Vector3(0, 2.5f, 0), 5, 5);
        Assert.Equal("0/0", Weights(0, 2, 0));
        Assert.Empty(EditedTerrain.RecordCalls());
    }

    [Theory]
    // Inside: the box is twice the brush from the brush's lower corner.
    [InlineData(0.5f, 0.5f, 0.5f, 5, 2, -5, -2, -5, 5, 2, 5)]
    // Near the upper corner the box keeps its size by moving its lower corner down.
    [InlineData(7, 3.5f, 7, 5, 2, -2, 0, -2, 8, 4, 8)]
    // Near the lower corner it is cut at the region.
    [InlineData(-7.5f, -3.5f, -7.5f, 5, 2, -8, -4, -8, 2, 0, 2)]
    // A brush under half a voxel still covers one.
    [InlineData(0.2f, 0.2f, 0.2f, 0.3f, 0.3f, -1, -1, -1, 0, 0, 0)]
    public void The_edit_box_spans_twice_the_brush_inside_the_region(
        float x, float y, float z, float sizeXZ, float sizeY, int lx, int ly, int lz, int ux, int uy, int uz)
    {
        var region = new Region(-8, -4, -8, 8, 4, 8);
        var (lower, upper) = BrushPlacement.EditBox(new Vector3(x, y, z), sizeXZ, sizeY, region);
        Assert.Equal((new Vector3i(lx, ly, lz), new Vector3i(ux, uy, uz)), (lower, upper));
    }

    [Theory]
    [InlineData(0.3f, 1.7f, -0.4f, 0.3f, 1.5f, -0.4f)]
    [InlineData(7, 0, -7, 3, 0.5f, -3)]
    [InlineData(-6, 3.9f, 6, -3, 2, 3)]
    [InlineData(0, -3.2f, 0, 0, -2, 0)]
    public void The_brush_stays_inside_the_volume_at_voxel_centre_heights(float x, float y, float z, float ex, float ey, float ez)
    {
        var region = new Region(-8, -4, -8, 8, 4, 8);
        Assert.Equal(new Vector3(ex, ey, ez), BrushPlacement.InsideRegion(new Vector3(x, y, z), 5, 2, region));
    }

    [Fact]
    public void A_drag_records_one_begin_each_stamp_before_and_after_and_one_end()
    {
        Host.updateGizmoMode(16);
        Host.updateBrushParams(2, 2.5f, 1);

        _terrain.Tick(i => i.PressMouseButton(0));
        _terrain.Tick();
        _terrain.Tick(i => i.ReleaseMouseButton(0));

        // Straight down onto the floor's surface between y = 1 and 2: the brush sits at (0, 1.5, 0), a radius of
        // 2.5 and a half height of 2. The held frame's hit on the lock plane may differ from the picked one in the
        // last bits, which stamps once more at the same box.
        var calls = EditedTerrain.RecordCalls();
        Assert.Equal(("sTerrainComponent::beginRecord()", "sTerrainComponent::endRecord()"), (calls[0], calls[^1]));
        var stamps = calls[1..^1].Chunk(2).ToArray();
        Assert.NotEmpty(stamps);
        Assert.All(stamps, s => Assert.Equal(["sTerrainComponent::recordPreOp(-3,-1,-3,2,3,2,1)", "sTerrainComponent::recordAfterOp(-3,-1,-3,2,3,2,1)"], s));
        Assert.True(_terrain.solid.GetVoxel(0, 2, 0).weights[0] > 0, "the add stamp left the air above the floor empty");
    }

    [Fact]
    public void A_locked_drag_stays_on_its_plane_while_painting_follows_the_surface_it_raised()
    {
        Host.updateGizmoMode(16);
        _terrain.Tick(i => i.PressMouseButton(0));
        var start = Host.hitPosition;

        // The first stamp raised the ground under the mouse; the locked hit stays on the plane through the first hit.
        _terrain.Tick(i => i.mousePosition += new Vector2(20, 0));
        Assert.Equal(start.Y, Host.hitPosition.Y, 3);
        Assert.True(Tools.planeLock!.sceneObject.activeSelf);

        Host.updateGizmoMode(64);
        _terrain.Tick(i => i.mousePosition += new Vector2(20, 0));
        Assert.True(Host.hitPosition.Y > start.Y + 1, $"painting hit {Host.hitPosition}, the first hit was {start}");
        Assert.False(Tools.planeLock.sceneObject.activeSelf);
    }

    [Fact]
    public void With_the_mouse_off_the_camera_the_hit_stays_where_it_was()
    {
        Host.updateGizmoMode(64);
        _terrain.Tick();
        var before = Host.hitPosition;
        TerrainVolumeEditor.AddOrSubtractTerrainVolume(Host.terrainVolume!, 0, 2.5f, 0, 2, 4, 1, eBrushShape.kSphere, 0);

        _terrain.Tick(i => i.mousePosition = new Vector2(-5, 360));

        Assert.Equal(before, Host.hitPosition);
    }

    [Fact]
    public void The_marker_shows_on_the_edited_volume_only_and_moves_with_the_switch_to_water()
    {
        Host.updateGizmoMode(16);
        Host.updateBrushParams(2, 3, 1);
        Host.updateBrushShape(2);

        _terrain.Tick();

        var solid = _terrain.solidMaterial;
        var brush = new Vector3(0, 1.5f, 0);
        Assert.Equal(["BRUSH_MARKER_ON"], solid.shaderKeywords);
        Assert.Equal(["BRUSH_MARKER_OFF"], _terrain.waterMaterial.shaderKeywords);
        Assert.True(Vector4.Distance(new Vector4(brush, 0), solid.GetVector("BrushCenter")) < 1e-4f);
        Assert.Equal(new Vector4(9, 3, 0.3f, 0), solid.GetVector("BrushSettings"));
        Assert.Equal(new Vector4(0, 0.5f, 1, 0.3f), solid.GetVector("BrushColor"));
        Assert.Equal(2, solid.GetInt("BrushShape"));
        var outline = Tools.brushShape!;
        Assert.Equal(("brushShape", true, eBrushShape.kCylinder), (outline.sceneObject.name, outline.sceneObject.activeSelf, outline.shapeType));
        // Six across and four tall: the cylinder is drawn half as tall as it is wide.
        Assert.Equal(new Vector3(6, 3, 6), outline.ShapeObject(eBrushShape.kCylinder)!.transform.localScale);
        Assert.True(Vector3.Distance(brush, outline.transform.position) < 1e-4f);

        Host.editorSolid(false);
        _terrain.Tick();
        Assert.Equal(["BRUSH_MARKER_OFF"], solid.shaderKeywords);
        Assert.Equal(["BRUSH_MARKER_ON"], _terrain.waterMaterial.shaderKeywords);

        Host.updateGizmoMode(8);
        _terrain.Tick();
        Assert.Equal(["BRUSH_MARKER_OFF"], _terrain.waterMaterial.shaderKeywords);
        Assert.False(outline.sceneObject.activeSelf);
    }

    [Fact]
    public void Nothing_edited_or_a_game_starting_hides_the_lock_plane_the_outline_and_the_marker()
    {
        Host.updateGizmoMode(16);
        _terrain.Tick();
        Assert.True(Tools.planeLock!.sceneObject.activeSelf);

        Tools.HideForGame();
        Assert.False(Tools.planeLock.sceneObject.activeSelf);
        Assert.False(Tools.brushShape!.sceneObject.activeSelf);
        Assert.Equal(["BRUSH_MARKER_OFF"], _terrain.solidMaterial.shaderKeywords);

        _terrain.Tick();
        Host.setSolidActive(false);
        _terrain.Tick();
        Assert.False(Tools.planeLock.sceneObject.activeSelf);
        Assert.False(Tools.brushShape.sceneObject.activeSelf);
    }

    [Fact]
    public void The_host_ticks_its_tools_while_it_is_enabled()
    {
        int Ticks() => SandboxBehaviourManager.Instance.loopActions.Count(a => a.Target == Tools);
        Assert.Equal(1, Ticks());

        Host.enabled = false;
        Assert.Equal(0, Ticks());

        Host.enabled = true;
        Assert.Equal(1, Ticks());
    }
}
