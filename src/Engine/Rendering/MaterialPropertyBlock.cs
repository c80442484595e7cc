/*
 * Holds its overrides in a PropertyTable, the same kind of store a material uses. At draw time
 * Material.TryGetProperty looks in this table first and goes on to the material and its shader
 * only for ids missing here. The getters below see the block alone, so a zero or null from them
 * does not mean that a draw would use that value.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Per-renderer property overrides laid over the shared material at draw time, so many renderers can
/// share one material and still differ (colour, texture) without a material copy each.
/// </summary>
public sealed class MaterialPropertyBlock
{
    /// <summary>
    /// Read directly by Material's block-aware TryGetProperty, so a change here shows in the next
    /// lookup made with this block.
    /// </summary>
    internal PropertyTable table { get; } = new();

    public bool isEmpty => table.count == 0;

    public void Clear() => table.Clear();

    /// <summary>
    /// Asks about overrides only; unlike Material.HasProperty, shader defaults do not count.
    /// </summary>
    public bool HasProperty(string property) => table.Has(Shader.PropertyToID(property));
    public bool HasProperty(int id) => table.Has(id);

    public void SetFloat(string property, float value) => table.SetFloat(Shader.PropertyToID(property), value);
    public void SetFloat(int id, float value) => table.SetFloat(id, value);
    public void SetInt(string property, int value) => table.SetInt(Shader.PropertyToID(property), value);
    public void SetColor(string property, Color value) => table.SetColor(Shader.PropertyToID(property), value);
    public void SetColor(int id, Color value) => table.SetColor(id, value);
    public void SetVector(string property, Vector4 value) => table.SetVector(Shader.PropertyToID(property), value);
    public void SetMatrix(string property, Matrix4x4 value) => table.SetMatrix(Shader.PropertyToID(property), value);
    public void SetTexture(string property, Texture? value) => table.SetTexture(Shader.PropertyToID(property), value);
    public void SetTexture(int id, Texture? value) => table.SetTexture(id, value);

    /// <summary>
    /// Gives 0 both for a missing property and for a stored zero; HasProperty tells them apart.
    /// </summary>
    public float GetFloat(string property) => table.TryGet(Shader.PropertyToID(property), out var v) ? v.floatValue : 0f;
    /// <summary>
    /// Follows the same rule as Material.GetInt: an Int entry gives its integer, any other type its
    /// vector's X cut toward zero.
    /// </summary>
    public int GetInt(string property) =>
        table.TryGet(Shader.PropertyToID(property), out var v) ? (v.type == MaterialPropertyType.Int ? v.integer : (int)v.vector.X) : 0;
    public Color GetColor(string property) => table.TryGet(Shader.PropertyToID(property), out var v) ? v.colorValue : default;
    public Vector4 GetVector(string property) => table.TryGet(Shader.PropertyToID(property), out var v) ? v.vector : default;
    /// <summary>
    /// Missing gives the all-zero matrix, not the identity.
    /// </summary>
    public Matrix4x4 GetMatrix(string property) => table.TryGet(Shader.PropertyToID(property), out var v) ? v.matrix : default;
    public Texture? GetTexture(string property) => table.TryGet(Shader.PropertyToID(property), out var v) ? v.texture : null;

    /// <summary>Makes this block hold exactly <paramref name="source"/>'s values.</summary>
    public void CopyFrom(MaterialPropertyBlock source) => table.CopyFrom(source.table);
}
