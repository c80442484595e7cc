/*
 * Looks up one material property by id for a draw, taking the property block's entry if there is
 * one and otherwise asking the material. The colour, vector, float and matrix readers return the
 * caller's fallback when neither has the property, while the integer and texture readers return
 * whatever the material answers.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Backends.Raylib;

/// <summary>Reads a draw's properties: the renderer's property block first, then the material (and its shader's defaults).</summary>
internal readonly struct MaterialValues(Material material, MaterialPropertyBlock? block)
{
    /// <summary>
    /// A block entry wins by its id alone; its stored type is not checked.
    /// </summary>
    public Color Color(int id, Color fallback)
    {
        if (block is not null && block.table.TryGet(id, out var value)) return value.colorValue;
        return material.HasProperty(id) ? material.GetColor(id) : fallback;
    }

    public Vector4 Vector(int id, Vector4 fallback)
    {
        if (block is not null && block.table.TryGet(id, out var value)) return value.vector;
        return material.HasProperty(id) ? material.GetVector(id) : fallback;
    }

    public float Float(int id, float fallback)
    {
        if (block is not null && block.table.TryGet(id, out var value)) return value.floatValue;
        return material.HasProperty(id) ? material.GetFloat(id) : fallback;
    }

    public Matrix4x4 Matrix(int id, Matrix4x4 fallback)
    {
        if (block is not null && block.table.TryGet(id, out var value)) return value.matrix;
        return material.TryGetProperty(id, out var own) ? own.matrix : fallback;
    }

    public int Int(int id)
    {
        // An entry of another type is read from its vector's first component and truncated towards
        // zero, so 2.9 gives 2.
        if (block is not null && block.table.TryGet(id, out var value)) return value.type == MaterialPropertyType.Int ? value.integer : (int)value.vector.X;
        return material.GetInt(id);
    }

    public Texture? Texture(int id)
    {
        // An entry in the block ends the search even if its texture is null.
        if (block is not null && block.table.TryGet(id, out var value)) return value.texture;
        return material.GetTexture(id);
    }
}
