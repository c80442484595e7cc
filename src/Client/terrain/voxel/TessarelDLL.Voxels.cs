// The native_ constants hold the exported names; the export check finds them by that prefix.
#pragma warning disable IDE1006
namespace Tessarel.Impl;

// Single voxels, the octree and its meshes. Voxel values cross through a buffer of the value's size that
// lives for the call only.
public static unsafe partial class TessarelDLL
{
    private const string native_GetVoxel = "GetVoxel";
    private static nint s_getVoxel;
    private const string native_SetVoxel = "SetVoxel";
    private static nint s_setVoxel;

    public static MaterialSet GetMaterialSetVoxel(uint volumeHandle, int x, int y, int z) => GetVoxel<MaterialSet>(volumeHandle, x, y, z);

    public static byte GetWaterVoxel(uint volumeHandle, int x, int y, int z) => GetVoxel<byte>(volumeHandle, x, y, z);

    public static QuantizedColor GetQuantizedColorVoxel(uint volumeHandle, int x, int y, int z) => GetVoxel<QuantizedColor>(volumeHandle, x, y, z);

    public static void SetVoxel(uint volumeHandle, int x, int y, int z, MaterialSet materialSet) => SetVoxel<MaterialSet>(volumeHandle, x, y, z, materialSet);

    public static void SetVoxel(uint volumeHandle, int x, int y, int z, byte water) => SetVoxel<byte>(volumeHandle, x, y, z, water);

    public static void SetVoxel(uint volumeHandle, int x, int y, int z, QuantizedColor color) => SetVoxel<QuantizedColor>(volumeHandle, x, y, z, color);

    private static T GetVoxel<T>(uint volumeHandle, int x, int y, int z) where T : unmanaged
    {
        var entry = (delegate* unmanaged<uint, int, int, int, void*, int>)Entry(ref s_getVoxel, native_GetVoxel);
        T value = default;
        Validate(entry(volumeHandle, x, y, z, &value));
        return value;
    }

    private static void SetVoxel<T>(uint volumeHandle, int x, int y, int z, T value) where T : unmanaged
    {
        var entry = (delegate* unmanaged<uint, int, int, int, void*, int>)Entry(ref s_setVoxel, native_SetVoxel);
        Validate(entry(volumeHandle, x, y, z, &value));
    }

    private const string native_HasRootOctreeNode = "HasRootOctreeNode";
    private static nint s_hasRootOctreeNode;

    public static uint HasRootOctreeNode(uint volumeHandle) => VolumeOut(ref s_hasRootOctreeNode, native_HasRootOctreeNode, volumeHandle);

    private const string native_GetRootOctreeNode = "GetRootOctreeNode";
    private static nint s_getRootOctreeNode;

    public static uint GetRootOctreeNode(uint volumeHandle) => VolumeOut(ref s_getRootOctreeNode, native_GetRootOctreeNode, volumeHandle);

    private static uint VolumeOut(ref nint slot, string name, uint volumeHandle)
    {
        var entry = (delegate* unmanaged<uint, uint*, int>)Entry(ref slot, name);
        uint value;
        Validate(entry(volumeHandle, &value));
        return value;
    }

    private const string native_GetOctreeNode = "GetOctreeNode";
    private static nint s_getOctreeNode;

    public static NativeOctreeNode GetOctreeNode(uint nodeHandle)
    {
        var entry = (delegate* unmanaged<uint, NativeOctreeNode*, int>)Entry(ref s_getOctreeNode, native_GetOctreeNode);
        NativeOctreeNode node;
        Validate(entry(nodeHandle, &node));
        return node;
    }

    private const string native_GetCurrentTime = "GetCurrentTime";
    private static nint s_getCurrentTime;

    public static uint GetCurrentTime()
    {
        var entry = (delegate* unmanaged<uint*, int>)Entry(ref s_getCurrentTime, native_GetCurrentTime);
        uint value;
        Validate(entry(&value));
        return value;
    }

    private const string native_GetMesh = "GetMesh";
    private static nint s_getMesh;

    public static void GetMesh(uint nodeHandle, out TerrainVertex[] vertices, out ushort[] indices) => CopyMesh(nodeHandle, out vertices, out indices);

    public static void GetMesh(uint nodeHandle, out TerrainWaterVertex[] vertices, out ushort[] indices) => CopyMesh(nodeHandle, out vertices, out indices);

    public static void GetMesh(uint nodeHandle, out ColoredCubesVertex[] vertices, out ushort[] indices) => CopyMesh(nodeHandle, out vertices, out indices);

    // The library's buffers live until its next call, so both are copied before anything else is asked of it.
    private static void CopyMesh<T>(uint nodeHandle, out T[] vertices, out ushort[] indices) where T : unmanaged
    {
        var entry = (delegate* unmanaged<uint, ushort*, void**, uint*, ushort**, int>)Entry(ref s_getMesh, native_GetMesh);
        ushort vertexCount;
        void* vertexData;
        uint indexCount;
        ushort* indexData;
        Validate(entry(nodeHandle, &vertexCount, &vertexData, &indexCount, &indexData));
        vertices = vertexCount == 0 ? [] : new ReadOnlySpan<T>(vertexData, vertexCount).ToArray();
        indices = indexCount == 0 ? [] : new ReadOnlySpan<ushort>(indexData, checked((int)indexCount)).ToArray();
    }
}
