/*
 * Sends the engine's terrain editing callbacks to a newly created TerrainManager and checks the
 * values that arrive there. The gizmo mode picks a brush operation, the brush settings land in
 * separate fields, and the hit position travels the other way, into memory the caller supplies.
 */
using System.Numerics;
using Client.Terrain;

namespace Client.Tests.Host.Control;

public class TerrainCallbackTests : ControlTest
{
    private static TerrainManager Terrain() => TerrainManager.Create();

    [Theory]
    [InlineData(8, eTerrainOperation.kCreate)]
    [InlineData(16, eTerrainOperation.kAdd)]
    [InlineData(64, eTerrainOperation.kPaint)]
    [InlineData(1024, eTerrainOperation.kBulldoze)]
    [InlineData(12, eTerrainOperation.kNone)] // two bits
    [InlineData(0, eTerrainOperation.kNone)]
    [InlineData(2048, eTerrainOperation.kNone)]
    public void Gizmo_mode_bits_choose_the_brush_operation(int gizmoMode, eTerrainOperation operation)
    {
        // The manager has to exist before the call, since the callback looks for it.
        var terrain = Terrain();
        // A mode must match one known value exactly: 12 is 8 + 4 and gives kNone, although 8 alone
        // gives kCreate.
        Call("editorSelectGizmoMode", Args().Add(gizmoMode));
        Assert.Equal(operation, terrain.Operation);
    }

    [Fact]
    public void Brush_settings_reach_the_terrain_host_unchanged()
    {
        var terrain = Terrain();
        // The three floats are height, outer radius and opacity, in that order.
        Call("editorTerrainBrush", Args().Add(1.5f).Add(4f).Add(0.25f));
        Call("editorTerrainBrushShape", Args().Add(3));
        Call("editorTerrainMaterial", Args().Add(7));
        Call("editorTerrainPlaneLock", Args().Add(false)); // the switch starts on
        Call("editorTerrainSolid", Args().Add(false));

        Assert.Equal((1.5f, 4f, 0.25f), (terrain.mBrushHeight, terrain.brushOuterRadius, terrain.brushOpacity));
        Assert.Equal((3, 7), (terrain.mBrushType, terrain.selectedTexture));
        Assert.False(terrain.mPlaneLockEnable);
        Assert.False(terrain.isEditorSolid);
        // Solid and water are opposites here: switching solid off makes isEditorWater true.
        Assert.True(terrain.isEditorWater);
        Assert.Empty(Errors());
    }

    [Fact]
    public unsafe void Hit_position_writes_exactly_three_floats()
    {
        var terrain = Terrain();
        terrain.hitPosition = new Vector3(1, -2, 3.5f);
        // The fourth 9 is a guard value: a write past three floats would change it.
        var buffer = stackalloc float[] { 9, 9, 9, 9 };
        Call("editorTerrainHitPos", Args().Add((nint)buffer));
        Assert.Equal([1f, -2f, 3.5f, 9f], new ReadOnlySpan<float>(buffer, 4).ToArray());
    }
}
