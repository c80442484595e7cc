/*
 * Loads the gallery world, waits for its terrain to mesh, then renders 64 × 64 pictures and
 * asserts on single pixels and on the sum of the mesh vertices. The constructor does the loading;
 * each test then alternates changes to the terrain host, its voxels or its material with calls to
 * Draw. At turns a world point into a pixel of a picture through the same cached camera Draw
 * renders with, so the two agree only while that camera stays where Above put it. The changes act
 * on the live world and add up, so the order of the pictures within a test matters.
 */
using System.Numerics;
using Client.Terrain;
using Client.Tests.Render;
using Engine;
using Engine.Backends.Raylib;
using Tessarel;
using Tessarel.Impl;

namespace Client.Tests.Terrain;

/// <summary>
/// The stand-in hub's terrain drawn from above its lake: a wide camera 12 m over the lake's centre (0, 22), low
/// enough that the hub's fog leaves the colours readable, looks straight down, so the middle of the picture is
/// the lake and its sides, 12 m east and west, are the hills.
/// </summary>
[Collection(WindowFixture.Collection)]
[Trait("Category", "Drawn")]
public sealed class DrawnTerrainTests : RenderTest, IDisposable
{
    private const int Size = 64;
    private static readonly Vector3 s_lake = new(0, 0.5f, 22);
    private static readonly Vector3 s_hill = new(12, 2, 22);
    private readonly WindowFixture _window;

    public DrawnTerrainTests(WindowFixture window)
    {
        _window = window;
        // Without a display no world is loaded; Dispose repeats this check so that it unloads only
        // what was loaded here.
        if (!RaylibBackend.displayAvailable)
            return;
        window.UseWith(Headless, window.backend.renderer);
        WorldManagers();
        LoadWorld(StandInWorldKind.Gallery);
        // Waits for both conditions, because a host without a volume can also report that it is
        // not generating. The cap of 400 frames ends the wait without an error; the first test
        // asserts on isGenerating to report it.
        for (var frame = 0; frame < 400 && TerrainManager.Instance is not { terrainVolume: not null, isGenerating: false }; frame++)
            StepWorld(1);
    }

    /// <summary>
    /// The class lists IDisposable again, so a call through the interface lands here and not in the
    /// base class; the base clean-up therefore has to be called by hand, last.
    /// </summary>
    public new void Dispose()
    {
        if (RaylibBackend.displayAvailable)
        {
            LoadWorld(StandInWorldKind.None);
            StepWorld(1);
        }
        base.Dispose();
    }

    private static TerrainManager Host => TerrainManager.Instance ?? throw new InvalidOperationException("The gallery built no terrain host.");

    [DrawnFact]
    public void The_hubs_ground_and_the_water_over_its_lake_are_drawn()
    {
        Assert.False(Host.isGenerating, "the hub's terrain did not finish meshing in 400 frames");
        var shown = Draw("drawn-terrain.png");
        // Each picture takes away one more layer: first water over ground, then ground alone, then
        // neither. Nothing is switched back on in between.
        Host.setWaterActive(false);
        var dry = Draw("drawn-terrain-dry.png");
        Host.setSolidActive(false);
        var bare = Draw("drawn-terrain-bare.png");

        var (hill, lake) = (At(shown, s_hill), At(shown, s_lake));
        Assert.True(hill.g > hill.r && hill.g > hill.b && hill.g > 60, $"the hills should show grass, are {hill}");
        // The same pixel without terrain must differ, which shows that the green came from the
        // ground and not from the background.
        Assert.NotEqual(At(bare, s_hill), hill);
        Assert.True(lake.b > lake.r + 20, $"the lake should look blue, is {lake}");
        var bed = At(dry, s_lake);
        // Comparing blue minus green as well as blue itself tells a shift in hue from a pixel that
        // only became brighter.
        Assert.True(lake.b - lake.g > bed.b - bed.g && lake.b > bed.b, $"water {lake} should blend blue over the lake bed {bed}");
    }

    [DrawnFact]
    public void A_brush_edit_in_the_library_changes_the_mesh_and_the_picture()
    {
        var solid = Host.terrainVolume!;
        var before = Draw("drawn-terrain-before-edit.png");
        var verticesBefore = MeshedVertices(solid);

        // A mound of material 4 (snow) raised from the lake bed through the water.
        TessarelDLL.AddOrSubtractTerrainVolume(solid.data!.volumeHandle!.Value, s_lake.X, -1, s_lake.Z, 4, 5, 1, 0, 4);
        // Brings the node meshes up to the edited voxels before the picture is taken and the
        // vertices are summed again.
        solid.SyncMaxOctree();
        var after = Draw("drawn-terrain-after-edit.png");

        Assert.NotEqual(verticesBefore, MeshedVertices(solid));
        var (wet, mound) = (At(before, s_lake), At(after, s_lake));
        // Red is the telling channel: the water is mostly blue, while a bright mound is high in
        // red too.
        Assert.True(mound.r > wet.r + 40 && mound.r > 120, $"the mound {mound} should stand bright where the water {wet} was");
    }

    [DrawnFact]
    public void The_brush_marker_tints_only_the_ground_inside_the_brush()
    {
        var material = Host.terrainVolume!.GetComponent<VolumeRenderer>()!.material!;
        var plain = Draw("drawn-terrain-unmarked.png");
        material.SetVector("BrushCenter", new Vector4(s_hill, 0));
        material.SetVector("BrushSettings", new Vector4(9, 3, 0.8f, 0));
        material.SetVector("BrushColor", new Vector4(0, 0.5f, 1, 0.8f));
        material.SetInt("BrushShape", 0);
        material.shaderKeywords = ["BRUSH_MARKER_ON"];
        var marked = Draw("drawn-terrain-marked.png");
        // The brush vectors stay set, so the last picture matching the first shows that the
        // keyword alone switches the marker.
        material.shaderKeywords = ["BRUSH_MARKER_OFF"];
        var cleared = Draw("drawn-terrain-cleared.png");

        var (before, inside) = (At(plain, s_hill), At(marked, s_hill));
        Assert.True(inside.b > before.b + 40, $"the ground under the brush {inside} should turn blue from {before}");
        // The hill mirrored to x = -12 lies 24 units from the brush centre, yet still inside the
        // picture.
        var far = new Vector3(-s_hill.X, s_hill.Y, s_hill.Z);
        Assert.Equal(At(plain, far), At(marked, far));
        Assert.Equal(before, At(cleared, s_hill));
    }

    /// <summary>Every vertex position the solid volume's node meshes hold, summed: any change of the surface moves it.</summary>
    private static Vector3 MeshedVertices(Volume volume)
    {
        var filters = new List<MeshFilter>();
        volume.sceneObject.GetComponentsInChildren(filters, includeInactive: true);
        var sum = Vector3.Zero;
        foreach (var filter in filters)
        {
            // A node without a mesh adds nothing, so a volume with no meshes sums to zero.
            if (filter.sharedMesh is not { } mesh)
                continue;
            foreach (var vertex in mesh.ReadVertices())
                sum += vertex;
        }
        return sum;
    }

    private Color32 At(Color32[] pixels, Vector3 world)
    {
        // The point must be in view, or the index would fall in another row or outside the array.
        // The lake's centre lies right under the camera at viewport (0.5, 0.5), so near pixel (32,
        // 32), index 32 × 64 + 32 = 2080.
        var viewport = Above().WorldToViewportPoint(world);
        var (x, y) = ((int)(viewport.X * Size), (int)(viewport.Y * Size));
        return pixels[y * Size + x];
    }

    private Color32[] Draw(string fileName)
    {
        StepWorld(1);
        var camera = Above();
        var target = new RenderTexture(Size, Size);
        try
        {
            camera.targetTexture = target;
            camera.Render();
            var pixels = _window.ReadBack(target);
            SavePicture(fileName, pixels, Size, Size);
            return pixels;
        }
        finally
        {
            // The camera outlives the target, so it has to let go of it before the release, even
            // when rendering or saving throws.
            camera.targetTexture = null;
            target.Release();
        }
    }

    private Camera? _above;

    private Camera Above()
    {
        if (_above is not null)
            return _above;
        _above = Node("Above the lake").AddComponent<Camera>();
        // Disabled, so that it draws only when Draw calls Render.
        _above.enabled = false;
        _above.transform.position = s_lake + new Vector3(0, 12, 0);
        // At the hills' height, 10.5 below the camera, half the picture spans 10.5 × tan 50° ≈
        // 12.5, just enough for points 12 to the side. A narrower angle or a lower camera would
        // push them out of the picture.
        _above.fieldOfView = 100;
        _above.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        _above.clearFlags = CameraClearFlags.SolidColor;
        _above.backgroundColor = new Color(0, 0, 0, 1);
        _above.aspect = 1;
        return _above;
    }
}
