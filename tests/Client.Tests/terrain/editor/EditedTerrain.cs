using System.Globalization;
using System.Numerics;
using Client.Terrain;
using Client.Terrain.Editor;
using Client.Tests.Effects;
using Engine;
using Tessarel;

namespace Client.Tests.Terrain.Editor;

/// <summary>
/// An engine terrain built by the terrain host over blocks of the stand-in engine, with its generated floor
/// (material 1 up to y = -1, material 0 at y = 0 and 1), the brush tools of an editor build over it, and a
/// camera looking straight down from above the origin. Size 16, height 4 and depth 4 span -8..8, -4..4, -8..8.
/// </summary>
internal sealed class EditedTerrain : IDisposable
{
    private readonly EngineTerrains _terrains = new();

    public EditedTerrain(HeadlessHost host, int size = 16, int height = 4, int depth = 4)
    {
        var voxels = (size + 1) * (height + depth + 1) * (size + 1);
        var (terrain, _, _) = _terrains.Make(size, height, depth, voxels * 8L, voxels);
        manager = TerrainManager.Create();
        manager.CreateTerrain(terrain, size, height, depth);
        host.RunUntil(() => !manager.isGenerating);
        TerrainManager.makeEditingTools = static owner => new TerrainEditingTools(owner);
        manager.OwnEditingTools(onlyPlayer: false);
        solidMaterial = GiveMaterial(manager.terrainVolume!);
        waterMaterial = GiveMaterial(manager.waterVolume!);
        var eye = new SceneObject("eye") { tag = "MainCamera" };
        eye.AddComponent<Camera>();
        eye.transform.SetLocalPositionAndRotation(new Vector3(0, 50, 0), MathEx.Euler(90, 0, 0));
        host.input.mousePosition = new Vector2(640, 360);
        this.host = host;
        StandInWorld.ClearNotifications();
    }

    public HeadlessHost host { get; }
    public TerrainManager manager { get; }
    public TerrainEditingTools tools => (TerrainEditingTools)manager.editingTools!;
    public TerrainVolumeData solid => manager.terrainVolume!.data!;
    public Material solidMaterial { get; }
    public Material waterMaterial { get; }

    /// <summary>The edit record calls the engine received, oldest first.</summary>
    public static string[] RecordCalls() =>
        EngineTerrains.Calls().Where(n => n.Contains("Record") || n.Contains("Op(")).ToArray();

    /// <summary>Each edit record call as its name and its box and solid flag (1 or 0).</summary>
    public static (string Call, int[] Box)[] Records() =>
        RecordCalls().Select(c =>
        {
            var open = c.IndexOf('(');
            var args = c[(open + 1)..^1];
            return (c["sTerrainComponent::".Length..open],
                args.Length == 0 ? [] : args.Split(',').Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray());
        }).ToArray();

    /// <summary>One frame of input, then the editor tick.</summary>
    public void Tick(Action<TestInputSource>? input = null)
    {
        input?.Invoke(host.input);
        host.RunFrame();
        tools.SandboxUpdate();
    }

    public void Dispose()
    {
        if (manager.terrainObj is { } terrain)
            Engine.Scenes.Objects.DestroyImmediate(terrain);
        if (Engine.Scenes.Objects.IsAlive(manager))
            Engine.Scenes.Objects.DestroyImmediate(manager.sceneObject);
        _terrains.Dispose();
    }

    private static Material GiveMaterial(Volume volume)
    {
        var material = new Material(BuiltinResources.Load<Material>("Materials/Line")!);
        volume.GetComponent<VolumeRenderer>()!.material = material;
        return material;
    }
}
