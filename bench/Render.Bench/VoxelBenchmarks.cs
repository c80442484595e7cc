using BenchmarkDotNet.Attributes;
using Tessarel;
using Tessarel.Impl;

namespace Render.Bench;

/// <summary>
/// Meshing one 32³ node of rolling noise terrain in the voxel library (surface nets, one core): each call
/// flips one voxel so the node is stale, then lets the library remesh it and copies the mesh out. The goal is
/// 200 µs or less per node.
/// </summary>
[MemoryDiagnoser]
public class VoxelMeshingBenchmarks
{
    private uint _volume;
    private uint _node;
    private bool _flip;

    [GlobalSetup]
    public void Setup()
    {
        _volume = TessarelDLL.NewEmptyTerrainVolume(0, 0, 0, 31, 31, 31, ":memory:", 32);
        NoiseTerrain.Fill(_volume, 32, 32, 32);
        TessarelDLL.SetLodRange(_volume, 0, 0);
        while (!TessarelDLL.UpdateVolume(_volume, 16, 16, 16, 1.0f))
        {
        }
        _node = TessarelDLL.GetRootOctreeNode(_volume);
    }

    [GlobalCleanup]
    public void Cleanup() => TessarelDLL.DeleteVolume(_volume);

    [Benchmark]
    public int MeshNoiseNode()
    {
        _flip = !_flip;
        var voxel = new MaterialSet();
        voxel.weights[0] = _flip ? (byte)255 : (byte)0;
        TessarelDLL.SetVoxel(_volume, 3, 30, 3, voxel);
        TessarelDLL.UpdateVolume(_volume, 16, 16, 16, 1.0f);
        TessarelDLL.GetMesh(_node, out TerrainVertex[] vertices, out var indices);
        return vertices.Length + indices.Length;
    }
}

/// <summary>
/// One frame of a terrain volume whose 1,000 leaf nodes all changed since the scene last saw them: the
/// library's meshes are current, the scene's are not, and the frame's budget of 16 node mesh syncs decides
/// what the frame costs. Every node keeps its vertex count from one change to the next, so once each mesh
/// was filled a first time the sync should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class VoxelSyncBenchmarks
{
    private ThousandLeafTerrain _terrain = null!;
    private bool _raised;

    [GlobalSetup]
    public void Setup() => _terrain = new ThousandLeafTerrain();

    /// <summary>Changes every leaf and lets the library remesh them all, outside the measured frame.</summary>
    [IterationSetup]
    public void ChangeEveryNode()
    {
        _raised = !_raised;
        _terrain.Floor(_raised ? 12 : 11);
    }

    [GlobalCleanup]
    public void Cleanup() => _terrain.Dispose();

    [Benchmark]
    public bool FrameWithThousandDirtyNodes() => _terrain.Frame();
}

/// <summary>
/// One frame of the same terrain with nothing to sync: every node's mesh is current, so the volume's update
/// only asks the library whether anything changed. The goal is no allocation at all.
/// </summary>
[MemoryDiagnoser]
public class SteadyTerrainFrameBenchmarks
{
    private ThousandLeafTerrain _terrain = null!;

    [GlobalSetup]
    public void Setup()
    {
        _terrain = new ThousandLeafTerrain();
        _terrain.Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _terrain.Dispose();

    [Benchmark]
    public bool SteadyTerrainFrame() => _terrain.Frame();
}

/// <summary>A headless host showing a flat terrain volume of 40 × 25 leaf nodes, all meshed at setup.</summary>
internal sealed class ThousandLeafTerrain : IDisposable
{
    private const int LeavesX = 40;
    private const int LeavesZ = 25;

    private readonly HeadlessHost _host = new();
    private readonly TerrainVolume _volume;
    private readonly uint _handle;

    public ThousandLeafTerrain()
    {
        var data = VolumeData.CreateEmptyVolumeData<TerrainVolumeData>(new Region(0, 0, 0, LeavesX * 32 - 1, 31, LeavesZ * 32 - 1), ":memory:");
        _handle = data.volumeHandle!.Value;
        TessarelDLL.GenerateFloor(_handle, 11, 1, 13, 0);
        _volume = TerrainVolume.CreateSceneObject(data, true, false).GetComponent<TerrainVolume>()!;
        _host.RunFrames(1);
        _volume.SyncMaxOctree();
    }

    /// <summary>Moves the floor to a new height and lets the library remesh every leaf; the scene is left behind.</summary>
    public void Floor(int lowerHeight)
    {
        TessarelDLL.GenerateFloor(_handle, lowerHeight, 1, lowerHeight + 2, 0);
        while (!TessarelDLL.UpdateVolume(_handle, 0, 0, 0, 1.0f))
        {
        }
    }

    public bool Frame()
    {
        _host.RunFrame();
        return _volume.isMeshSyncronized;
    }

    public void Dispose()
    {
        _volume.data?.Destroy();
        _host.Dispose();
    }
}

/// <summary>Rolling ground from a few octaves of smooth value noise, with a soft density across the surface.</summary>
internal static class NoiseTerrain
{
    public static void Fill(uint volume, int sizeX, int sizeY, int sizeZ)
    {
        var voxel = new MaterialSet();
        for (var z = 0; z < sizeZ; z++)
            for (var x = 0; x < sizeX; x++)
            {
                var height = sizeY * (0.5f + 0.25f * Octaves(x, z));
                for (var y = 0; y < sizeY; y++)
                {
                    voxel.weights[0] = (byte)Math.Clamp((height - y) * 64f + 128f, 0f, 255f);
                    TessarelDLL.SetVoxel(volume, x, y, z, voxel);
                }
            }
    }

    private static float Octaves(float x, float z) =>
        0.6f * Smooth(x / 16f, z / 16f) + 0.3f * Smooth(x / 7f + 13f, z / 7f + 5f) + 0.1f * Smooth(x / 3f + 29f, z / 3f + 17f);

    private static float Smooth(float x, float z)
    {
        var x0 = MathF.Floor(x);
        var z0 = MathF.Floor(z);
        var fx = Fade(x - x0);
        var fz = Fade(z - z0);
        var a = Lerp(Hash((int)x0, (int)z0), Hash((int)x0 + 1, (int)z0), fx);
        var b = Lerp(Hash((int)x0, (int)z0 + 1), Hash((int)x0 + 1, (int)z0 + 1), fx);
        return Lerp(a, b, fz) * 2f - 1f;
    }

    private static float Fade(float t) => t * t * (3f - 2f * t);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static float Hash(int x, int z)
    {
        var h = (uint)(x * 374761393 + z * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return (h ^ (h >> 16)) / (float)uint.MaxValue;
    }
}
