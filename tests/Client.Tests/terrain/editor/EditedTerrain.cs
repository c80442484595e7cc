using System.Numerics;
using Client.Terrain;
using Client.Terrain.Editor;
using Client.Tests.Binding;
using Client.Tests.Effects;
using Client.Tests.Terrain.Voxel;
using Engine;
using Tessarel;
using vantor.sandbox.binding;

namespace Client.Tests.Terrain.Editor;

/// <summary>
/// An engine terrain of size 16, height 4 and depth 4 (voxels -8..8, -4..4, -8..8) built by the terrain host,
/// brush tools of an editor build over it, a camera looking straight down from above the origin, and a
/// package that records what the tools ask of it.
/// </summary>
internal sealed class EditedTerrain : IDisposable
{
    private const int Voxels = 17 * 9 * 17;
    private readonly VoxelMemory _solid = new(Voxels * 8);
    private readonly VoxelMemory _water = new(Voxels);

    public EditedTerrain(HeadlessHost host)
    {
        this.host = host;
        var (scene, component) = StandInWorld.ObjectWith(eSandboxType.kType_sTerrainComponent, eSandboxType.kType_cTerrainObject);
        foreach (var (member, value) in new[] { ("getSize", 16), ("getHeight", 4), ("getDepth", 4) })
            StandIn.SetValue(component, "sTerrainComponent::" + member, value);
        StandIn.SetValue(component, "sTerrainComponent::getMemoryDataBase", _solid.address);
        StandIn.SetValue(component, "sTerrainComponent::getWaterMemoryDataBase", _water.address);
        manager = TerrainManager.Create();
        manager.CreateTerrain(StandInWorld.Scene(scene), 16, 4, 4);
        host.RunUntil(() => !manager.isGenerating);
        solidMaterial = GiveMaterial(manager.terrainVolume!);
        waterMaterial = GiveMaterial(manager.waterVolume!);
        var eye = new SceneObject("eye") { tag = "MainCamera" };
        eye.AddComponent<Camera>();
        eye.transform.SetLocalPositionAndRotation(new Vector3(0, 50, 0), MathEx.Euler(90, 0, 0));
        host.input.mousePosition = new Vector2(640, 360);
        tools = new TerrainEditingTools(manager, package, onlyPlayer: false);
        StandInWorld.ClearNotifications();
    }

    public HeadlessHost host { get; }
    public TerrainManager manager { get; }
    public TerrainEditingTools tools { get; }
    public RecordingPackage package { get; } = new();
    public Material solidMaterial { get; }
    public Material waterMaterial { get; }

    /// <summary>The edit record calls the engine received, oldest first.</summary>
    public static string[] RecordCalls() =>
        StandInWorld.Notifications().Where(n => n.Contains("Record") || n.Contains("Op(")).ToArray();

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
            Engine.Objects.DestroyImmediate(terrain);
        _solid.Dispose();
        _water.Dispose();
    }

    private static Material GiveMaterial(Volume volume)
    {
        var material = new Material(BuiltinResources.Load<Material>("Materials/Line")!);
        volume.GetComponent<VolumeRenderer>()!.material = material;
        return material;
    }
}

/// <summary>
/// The voxel package as the tools see it: every edit is written down as its operation and arguments, and the
/// surface pick meets flat ground at <see cref="groundHeight"/> (world space) within the pick's reach.
/// </summary>
internal sealed class RecordingPackage : ITerrainEditPackage
{
    public List<string> edits { get; } = [];
    public List<Vector3> centres { get; } = [];
    public float groundHeight { get; set; }
    public Outline? outline { get; private set; }

    public void AddOrSubtractTerrainVolume(Volume volume, float x, float y, float z, float inner, float outer, float amount, int shape, int material) =>
        Note("AddOrSubtractTerrainVolume", x, y, z, $"{inner},{outer},{amount},{shape},{material}");

    public void GrowOrErodeTerrainVolume(Volume volume, float x, float y, float z, float inner, float outer, float amount, int shape, int material) =>
        Note("GrowOrErodeTerrainVolume", x, y, z, $"{inner},{outer},{amount},{shape},{material}");

    public void PaintTerrainVolume(Volume volume, float x, float y, float z, float inner, float outer, float amount, int shape, int material) =>
        Note("PaintTerrainVolume", x, y, z, $"{inner},{outer},{amount},{shape},{material}");

    public void BulldozeTerrainVolume(Volume volume, float x, float y, float z, float inner, float outer, float amount, int shape, int material) =>
        Note("BulldozeTerrainVolume", x, y, z, $"{inner},{outer},{amount},{shape},{material}");

    public void BlurTerrainVolume(Volume volume, float x, float y, float z, float inner, float outer, float amount) =>
        Note("BlurTerrainVolume", x, y, z, $"{inner},{outer},{amount}");

    public bool PickSurface(Volume volume, Ray ray, float distance, out Vector3 worldSpacePos)
    {
        var along = (groundHeight - ray.origin.Y) / ray.direction.Y;
        var hit = along >= 0 && along <= distance;
        worldSpacePos = hit ? ray.GetPoint(along) : Vector3.Zero;
        return hit;
    }

    public IBrushOutline AddBrushOutline(SceneObject owner) => outline = owner.AddComponent<Outline>();

    private void Note(string operation, float x, float y, float z, string rest)
    {
        centres.Add(new Vector3(x, y, z));
        edits.Add($"{operation}({rest})");
    }

    internal sealed class Outline : Component, IBrushOutline
    {
        public int shapeType { get; set; }
        public Transform? shownFor { get; private set; }
        public (float Size, float Height) size { get; private set; }

        public void Show(Transform target) => shownFor = target;

        public void SetSize(float size, float height) => this.size = (size, height);
    }
}
