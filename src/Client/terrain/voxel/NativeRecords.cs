using System.Numerics;
using System.Runtime.InteropServices;
using Engine;

namespace Tessarel.Impl;

/// <summary>The 64-byte octree node record the voxel library fills.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1, Size = 64)]
public struct NativeOctreeNode
{
    /// <summary>A child field holding this value has no child.</summary>
    public const uint NoChild = 0xFFFFFFFF;

    public int posX;
    public int posY;
    public int posZ;
    public uint structureLastChanged;
    public uint propertiesLastChanged;
    public uint meshLastChanged;
    public uint nodeOrChildrenLastChanged;
    public uint childHandle000;
    public uint childHandle001;
    public uint childHandle010;
    public uint childHandle011;
    public uint childHandle100;
    public uint childHandle101;
    public uint childHandle110;
    public uint childHandle111;
    public byte hasMesh;
    public byte renderThisNode;
    public byte height;
    public byte reserved;

    /// <summary>The child handle at (x, y, z), each 0 or 1.</summary>
    public readonly uint ChildHandle(int x, int y, int z) => (x << 2 | y << 1 | z) switch
    {
        0 => childHandle000,
        1 => childHandle001,
        2 => childHandle010,
        3 => childHandle011,
        4 => childHandle100,
        5 => childHandle101,
        6 => childHandle110,
        _ => childHandle111,
    };
}

/// <summary>
/// A vertex of a smooth surface: its position is fixed point, 256 to a voxel, its normal packed in 16 bits; what
/// else it carries travels to the mesh as the colour and the two texture coordinates.
/// </summary>
public interface ISmoothVertex
{
    Vector3 position { get; }
    ushort packedNormal { get; }
    Color color { get; }
    Vector2 uv { get; }
    Vector2 uv2 { get; }
}

/// <summary>A terrain mesh vertex: position in 1/256 voxel, a packed normal, eight material weights.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1, Size = 16)]
public struct TerrainVertex : ISmoothVertex
{
    public ushort x;
    public ushort y;
    public ushort z;
    public ushort normal;
    public byte m0;
    public byte m1;
    public byte m2;
    public byte m3;
    public byte m4;
    public byte m5;
    public byte m6;
    public byte m7;

    public readonly Vector3 position => new(x / 256f, y / 256f, z / 256f);
    public readonly ushort packedNormal => normal;

    /// <summary>The eight material weights travel as the colour and the two texture coordinates.</summary>
    public readonly Color color => new Color32(m0, m1, m2, m3);
    public readonly Vector2 uv => new(m4 / 255f, m5 / 255f);
    public readonly Vector2 uv2 => new(m6 / 255f, m7 / 255f);
}

/// <summary>A water mesh vertex: position in 1/256 voxel, a packed normal, the water amount.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1, Size = 10)]
public struct TerrainWaterVertex : ISmoothVertex
{
    public ushort x;
    public ushort y;
    public ushort z;
    public ushort normal;
    public byte m0;
    public byte reserved;

    public readonly Vector3 position => new(x / 256f, y / 256f, z / 256f);
    public readonly ushort packedNormal => normal;

    /// <summary>The water amount travels as the colour's red; the texture coordinates are zero.</summary>
    public readonly Color color => new Color32(m0, 0, 0, 0);
    public readonly Vector2 uv => Vector2.Zero;
    public readonly Vector2 uv2 => Vector2.Zero;
}

/// <summary>A coloured-cube mesh vertex: a corner in whole voxels, offset by half a voxel, and its colour.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1, Size = 8)]
public struct ColoredCubesVertex
{
    public byte x;
    public byte y;
    public byte z;
    public byte normal;
    public QuantizedColor color;
}
