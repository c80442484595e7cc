namespace Tessarel.Impl;

// Single voxels, the octree and its meshes. Voxel values cross through a buffer of the value's size that
// lives for the call only.
public static unsafe partial class TessarelDLL
{
    public static MaterialSet GetMaterialSetVoxel(uint volumeHandle, int x, int y, int z) => GetVoxel<MaterialSet>(volumeHandle, x, y, z);

    public static byte GetWaterVoxel(uint volumeHandle, int x, int y, int z) => GetVoxel<byte>(volumeHandle, x, y, z);

    public static QuantizedColor GetQuantizedColorVoxel(uint volumeHandle, int x, int y, int z) => GetVoxel<QuantizedColor>(volumeHandle, x, y, z);

    public static void SetVoxel(uint volumeHandle, int x, int y, int z, MaterialSet materialSet) => SetVoxel<MaterialSet>(volumeHandle, x, y, z, materialSet);

    public static void SetVoxel(uint volumeHandle, int x, int y, int z, byte water) => SetVoxel<byte>(volumeHandle, x, y, z, water);

    public static void SetVoxel(uint volumeHandle, int x, int y, int z, QuantizedColor color) => SetVoxel<QuantizedColor>(volumeHandle, x, y, z, color);

    private static T GetVoxel<T>(uint volumeHandle, int x, int y, int z) where T : unmanaged
    {
        T value = default;
        Validate(Entries.GetVoxel(volumeHandle, x, y, z, (nint)(&value)));
        return value;
    }

    private static void SetVoxel<T>(uint volumeHandle, int x, int y, int z, T value) where T : unmanaged =>
        Validate(Entries.SetVoxel(volumeHandle, x, y, z, (nint)(&value)));

    public static uint HasRootOctreeNode(uint volumeHandle)
    {
        uint flag;
        Validate(Entries.HasRootOctreeNode(volumeHandle, &flag));
        return flag;
    }

    public static uint GetRootOctreeNode(uint volumeHandle)
    {
        uint node;
        Validate(Entries.GetRootOctreeNode(volumeHandle, &node));
        return node;
    }

    public static NativeOctreeNode GetOctreeNode(uint nodeHandle)
    {
        NativeOctreeNode node;
        Validate(Entries.GetOctreeNode(nodeHandle, (nint)(&node)));
        return node;
    }

    public static uint GetCurrentTime()
    {
        uint value;
        Validate(Entries.GetCurrentTime(&value));
        return value;
    }

    public static void GetMesh(uint nodeHandle, out TerrainVertex[] vertices, out ushort[] indices) => CopyMesh(nodeHandle, out vertices, out indices);

    public static void GetMesh(uint nodeHandle, out TerrainWaterVertex[] vertices, out ushort[] indices) => CopyMesh(nodeHandle, out vertices, out indices);

    public static void GetMesh(uint nodeHandle, out ColoredCubesVertex[] vertices, out ushort[] indices) => CopyMesh(nodeHandle, out vertices, out indices);

    /// <summary>
    /// The node's mesh as the library holds it, without a copy. IMPORTANT: the spans are the library's own
    /// buffers and live only until its next call, so read them through before asking anything else of it.
    /// </summary>
    internal static void ReadMesh<T>(uint nodeHandle, out ReadOnlySpan<T> vertices, out ReadOnlySpan<ushort> indices) where T : unmanaged
    {
        ushort vertexCount;
        void* vertexData;
        uint indexCount;
        ushort* indexData;
        Validate(Entries.GetMesh(nodeHandle, &vertexCount, &vertexData, &indexCount, &indexData));
        vertices = vertexCount == 0 ? default : new ReadOnlySpan<T>(vertexData, vertexCount);
        indices = indexCount == 0 ? default : new ReadOnlySpan<ushort>(indexData, checked((int)indexCount));
    }

    // The library's buffers live until its next call, so both are copied before anything else is asked of it.
    private static void CopyMesh<T>(uint nodeHandle, out T[] vertices, out ushort[] indices) where T : unmanaged
    {
        ReadMesh(nodeHandle, out ReadOnlySpan<T> vertexRecords, out var indexRecords);
        vertices = vertexRecords.ToArray();
        indices = indexRecords.ToArray();
    }
}
