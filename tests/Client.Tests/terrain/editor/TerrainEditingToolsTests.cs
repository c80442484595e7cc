using System.Numerics;
using Client.Terrain;
using Client.Terrain.Editor;
using Engine;
using Tessarel;

namespace Client.Tests.Terrain.Editor;

/// <summary>The brush tools over a built terrain: lock switches, stamps along drags, the package calls, the edit records and the marker.</summary>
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

    /// <summary>Selects a tool by the editor's gizmo mode and holds mouse button 0 down.</summary>
    private void Hold(int gizmoMode)
    {
        Tools.updateGizmoMode(gizmoMode);
        _host.input.PressMouseButton(0);
        _host.RunFrame();
    }

    [Theory]
    [InlineData(BrushOperation.kNone, false, false, false)]
    [InlineData(BrushOperation.kCreate, false, false, false)]
    [InlineData(BrushOperation.kAdd, true, true, false)]
    [InlineData(BrushOperation.kSubtract, true, true, false)]
    [InlineData(BrushOperation.kPaint, false, false, false)]
    [InlineData(BrushOperation.kGrow, true, true, false)]
    [InlineData(BrushOperation.kErode, true, true, false)]
    [InlineData(BrushOperation.kSmooth, true, true, false)]
    [InlineData(BrushOperation.kBulldoze, true, true, true)]
    public void The_lock_plane_serves_the_shaping_tools_and_without_the_switch_only_the_bulldozer(
        BrushOperation operation, bool visibleWithSwitch, bool lockedWithSwitch, bool lockedWithoutSwitch)
    {
        Tools.Operation = operation;
        Assert.Equal((visibleWithSwitch, lockedWithSwitch), (Tools.planeLockVisible, Tools.planeLocked));
        Tools.planeLockEnable = false;
        Assert.Equal((false, lockedWithoutSwitch), (Tools.planeLockVisible, Tools.planeLocked));
    }

    [Theory]
    // Radius 5: the steps are 10 long (never shorter), so a move of 35 gets stamps at 10, 20 and 30, then its end.
    [InlineData(5f, 35f, false, new[] { 0f, 10, 20, 30, 35 })]
    // Radius 40: half a radius, 20.
    [InlineData(40f, 35f, false, new[] { 0f, 20, 35 })]
    [InlineData(5f, 10f, false, new[] { 0f, 10 })]
    // A drag's first call lays no trail from where the last one ended.
    [InlineData(5f, 35f, true, new[] { 0f, 35 })]
    public void A_drag_lays_stamps_one_step_apart_then_one_at_its_end(float radius, float move, bool ignoreStep, float[] stampsAtX)
    {
        Hold(16);
        Tools.updateBrushParams(2, radius, 1);

        Tools.handleOperator(true, new Vector3(0, 1, 3));
        Tools.handleOperator(ignoreStep, new Vector3(move, 1, 3));

        Assert.Equal(stampsAtX, _terrain.package.centres.Select(c => c.X).ToArray());
        Assert.All(_terrain.package.centres, c => Assert.Equal((1f, 3f), (c.Y, c.Z)));
    }

    [Theory]
    [InlineData(16, "AddOrSubtractTerrainVolume(2,3,0.5,1,7)")]
    [InlineData(32, "AddOrSubtractTerrainVolume(2,3,-0.5,1,7)")]
    [InlineData(64, "PaintTerrainVolume(2,3,0.5,1,7)")]
    [InlineData(128, "GrowOrErodeTerrainVolume(2,3,0.5,1,7)")]
    [InlineData(256, "GrowOrErodeTerrainVolume(2,3,-0.5,1,7)")]
    [InlineData(512, "BlurTerrainVolume(2,3,0.5)")]
    [InlineData(1024, "BulldozeTerrainVolume(2,3,0.5,1,7)")]
    [InlineData(8, null)]
    [InlineData(48, null)]
    [InlineData(4, null)]
    public void Each_tool_stamps_through_its_package_edit_with_the_brush_height_as_inner_radius(int gizmoMode, string? edit)
    {
        Hold(gizmoMode);
        Tools.updateBrushParams(2, 3, 0.5f);
        Tools.updateBrushShape(1);
        Tools.updateMaterial(7);

        Tools.doHandleOperator(new Vector3(1, 1.5f, -2), 3, 2);

        Assert.Equal(edit is null ? [] : [edit], _terrain.package.edits);
    }

    [Fact]
    public void A_stamp_needs_the_button_held()
    {
        Tools.updateGizmoMode(16);
        Tools.doHandleOperator(Vector3.Zero, 5, 5);
        Assert.Empty(_terrain.package.edits);
        Assert.Empty(EditedTerrain.RecordCalls());
    }

    [Theory]
    [InlineData(512, 2)]
    [InlineData(16, 1)]
    public void Only_smoothing_keeps_stamping_every_tenth_of_a_second_while_the_mouse_rests(int gizmoMode, int stamps)
    {
        Hold(gizmoMode);
        var rest = new Vector3(1, 1.5f, 1);
        Tools.handleOperator(true, rest);

        _host.clock.Advance(0.05);
        Tools.handleOperator(false, rest);
        Assert.Single(_terrain.package.edits);

        _host.clock.Advance(0.05);
        Tools.handleOperator(false, rest);
        Assert.Equal(stamps, _terrain.package.edits.Count);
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
        Tools.updateGizmoMode(16);
        Tools.updateBrushParams(2, 2.5f, 1);

        _terrain.Tick(i => i.PressMouseButton(0));
        _terrain.Tick();
        _terrain.Tick(i => i.ReleaseMouseButton(0));

        // Straight down onto the ground at the origin: the brush sits at (0, 0.5, 0), a radius of 2.5 and a half height of 2.
        Assert.Equal(
        [
            "sTerrainComponent::beginRecord()",
            "sTerrainComponent::recordPreOp(-3,-2,-3,2,2,2,1)",
            "sTerrainComponent::recordAfterOp(-3,-2,-3,2,2,2,1)",
            "sTerrainComponent::endRecord()",
        ], EditedTerrain.RecordCalls());
        Assert.Equal(["AddOrSubtractTerrainVolume(2,2.5,1,0,0)"], _terrain.package.edits);
    }

    [Fact]
    public void A_locked_drag_stays_on_its_plane_and_painting_follows_the_surface()
    {
        Tools.updateGizmoMode(16);
        _terrain.Tick(i => i.PressMouseButton(0));
        _terrain.package.groundHeight = 2;

        _terrain.Tick(i => i.mousePosition += new Vector2(20, 0));
        Assert.Equal(0, Tools.hitPosition.Y, 4);
        Assert.True(Tools.planeLock!.sceneObject.activeSelf);

        Tools.updateGizmoMode(64);
        _terrain.Tick(i => i.mousePosition += new Vector2(20, 0));
        Assert.Equal(2, Tools.hitPosition.Y, 4);
        Assert.False(Tools.planeLock.sceneObject.activeSelf);
    }

    [Fact]
    public void With_the_mouse_off_the_camera_the_hit_stays_where_it_was()
    {
        Tools.updateGizmoMode(64);
        _terrain.Tick();
        var before = Tools.hitPosition;
        _terrain.package.groundHeight = 2;

        _terrain.Tick(i => i.mousePosition = new Vector2(-5, 360));

        Assert.Equal(before, Tools.hitPosition);
    }

    [Fact]
    public void The_marker_shows_on_the_edited_volume_only_and_moves_with_the_switch_to_water()
    {
        Tools.updateGizmoMode(16);
        Tools.updateBrushParams(2, 3, 1);
        Tools.updateBrushShape(2);

        _terrain.Tick();

        var solid = _terrain.solidMaterial;
        Assert.Equal(["BRUSH_MARKER_ON"], solid.shaderKeywords);
        Assert.Equal(["BRUSH_MARKER_OFF"], _terrain.waterMaterial.shaderKeywords);
        Assert.True(Vector4.Distance(new Vector4(0, 0.5f, 0, 0), solid.GetVector("BrushCenter")) < 1e-4f);
        Assert.Equal(new Vector4(9, 3, 0.3f, 0), solid.GetVector("BrushSettings"));
        Assert.Equal(new Vector4(0, 0.5f, 1, 0.3f), solid.GetVector("BrushColor"));
        Assert.Equal(2, solid.GetInt("BrushShape"));
        var outline = _terrain.package.outline!;
        Assert.Equal(("brushShape", true, 2, (6f, 4f)), (outline.sceneObject.name, outline.sceneObject.activeSelf, outline.shapeType, outline.size));
        Assert.True(Vector3.Distance(new Vector3(0, 0.5f, 0), outline.transform.position) < 1e-4f);
        Assert.Same(Camera.main!.transform, outline.shownFor);

        _terrain.manager.editorSolid(false);
        _terrain.Tick();
        Assert.Equal(["BRUSH_MARKER_OFF"], solid.shaderKeywords);
        Assert.Equal(["BRUSH_MARKER_ON"], _terrain.waterMaterial.shaderKeywords);

        Tools.updateGizmoMode(8);
        _terrain.Tick();
        Assert.Equal(["BRUSH_MARKER_OFF"], _terrain.waterMaterial.shaderKeywords);
        Assert.False(outline.sceneObject.activeSelf);
    }

    [Fact]
    public void Nothing_edited_or_a_game_starting_hides_the_lock_plane_the_outline_and_the_marker()
    {
        Tools.updateGizmoMode(16);
        _terrain.Tick();
        Assert.True(Tools.planeLock!.sceneObject.activeSelf);

        Tools.HideForGame();
        Assert.False(Tools.planeLock.sceneObject.activeSelf);
        Assert.False(_terrain.package.outline!.sceneObject.activeSelf);
        Assert.Equal(["BRUSH_MARKER_OFF"], _terrain.solidMaterial.shaderKeywords);

        _terrain.Tick();
        _terrain.manager.setSolidActive(false);
        _terrain.Tick();
        Assert.False(Tools.planeLock.sceneObject.activeSelf);
        Assert.False(_terrain.package.outline.sceneObject.activeSelf);
    }

    [Fact]
    public void The_player_build_never_ticks_the_tools()
    {
        var player = new TerrainEditingTools(_terrain.manager, _terrain.package, onlyPlayer: true);
        player.updateGizmoMode(16);
        _host.input.PressMouseButton(0);
        _host.RunFrame();

        player.SandboxUpdate();

        Assert.Null(player.planeLock);
        Assert.Empty(_terrain.package.edits);
        Assert.Empty(EditedTerrain.RecordCalls());
    }
}
