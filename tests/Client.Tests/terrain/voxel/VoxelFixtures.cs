/*
 * Gives the voxel tests a log recorder, a block of native memory and helpers that walk a volume's
 * octree. LogCapture and VoxelMemory hold their resource until disposed, so tests declare them
 * with using. Octree works on raw volume handles: Settle brings the meshes up to date, after which
 * Nodes and ShownTerrainPositions read them.
 */
using System.Runtime.InteropServices;
using Engine;
using Tessarel.Impl;

namespace Client.Tests.Terrain.Voxel;

/// <summary>Collects log lines while alive.</summary>
internal sealed class LogCapture : IDisposable
{
    /// <summary>
    /// The sink that was active before, put back by Dispose. Nested captures therefore have to be
    /// disposed in reverse order.
    /// </summary>
    private readonly Action<LogLevel, string> _previous;

    public LogCapture() => _previous = Log.SetSink((level, text) => lines.Add((level, text)));

    public List<(LogLevel Level, string Text)> lines { get; } = [];

    public void Dispose() => Log.SetSink(_previous);
}

/// <summary>A block of native memory a test owns, as the engine owns its voxel blocks.</summary>
internal sealed unsafe class VoxelMemory : IDisposable
{
    public VoxelMemory(long length)
    {
        this.length = length;
        // Tests rely on the zeroing: they search for a written byte or expect 0 in untouched
        // voxels.
        address = (nint)NativeMemory.AllocZeroed((nuint)length);
    }

    public nint address { get; }
    public long length { get; }

    /// <summary>
    /// A view straight onto the native block, valid only until Dispose. The checked cast throws for
    /// a length above int.MaxValue.
    /// </summary>
    public Span<byte> bytes => new((void*)address, checked((int)length));

    /// <summary>
    /// Must run once, after any volume over the block has been deleted.
    /// </summary>
    public void Dispose() => NativeMemory.Free((void*)address);
}

/// <summary>Walks a native volume's octree the way a client would.</summary>
internal static class Octree
{
    /// <summary>Updates until the library reports the volume up to date.</summary>
    public static void Settle(uint volume, float eyeX = 0, float eyeY = 0, float eyeZ = 0)
    {
        // The limit turns a volume that never settles into a failed test instead of a hang.
        for (var i = 0; i < 1000; i++)
        {
            if (TessarelDLL.UpdateVolume(volume, eyeX, eyeY, eyeZ, 1.0f))
                return;
        }
        throw new InvalidOperationException("The volume never came up to date.");
    }

    /// <summary>
    /// Lists the root first, so callers can take nodes[0] as the root.
    /// </summary>
    public static List<(uint Handle, NativeOctreeNode Record)> Nodes(uint volume)
    {
        var found = new List<(uint, NativeOctreeNode)>();
        var pending = new Stack<uint>();
        pending.Push(TessarelDLL.GetRootOctreeNode(volume));
        while (pending.Count > 0)
        {
            var handle = pending.Pop();
            var record = TessarelDLL.GetOctreeNode(handle);
            found.Add((handle, record));
            for (var i = 0; i < 8; i++)
            {
                // The bits of i pick the side along x, y and z: 5 is binary 101 and gives (1, 0,
                // 1).
                var child = record.ChildHandle(i >> 2, (i >> 1) & 1, i & 1);
                if (child != NativeOctreeNode.NoChild)
                    pending.Push(child);
            }
        }
        return found;
    }

    /// <summary>Every shown node's terrain vertices, as positions in the volume's voxel space.</summary>
    public static List<System.Numerics.Vector3> ShownTerrainPositions(uint volume)
    {
        var positions = new List<System.Numerics.Vector3>();
        foreach (var (handle, record) in Nodes(volume))
        {
            if (record.renderThisNode == 0 || record.hasMesh == 0)
                continue;
            TessarelDLL.GetMesh(handle, out TerrainVertex[] vertices, out _);
            // Vertex coordinates are in 1/256 of a voxel from the node's corner: y = 1408 in a
            // node at -4 is 5.5 - 4 = 1.5.
            foreach (var v in vertices)
                positions.Add(new(record.posX + v.x / 256f, record.posY + v.y / 256f, record.posZ + v.z / 256f));
        }
        return positions;
    }
}
