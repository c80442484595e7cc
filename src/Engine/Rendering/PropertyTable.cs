using System.Numerics;

namespace Engine.Rendering;

public enum MaterialPropertyType { Float, Int, Color, Vector, Matrix, Texture }

/// <summary>One stored property value; which field counts depends on <see cref="type"/>.</summary>
public readonly record struct MaterialPropertyValue(
    MaterialPropertyType type, Vector4 vector, int integer, Texture? texture, Matrix4x4 matrix)
{
    /// <summary>
    /// An Int is kept in its own field and converted here, so SetInt with 3 reads as 3.0. Matrix
    /// and Texture entries leave the vector at zero and read as 0.
    /// </summary>
    public float floatValue => type == MaterialPropertyType.Int ? integer : vector.X;
    public Color colorValue => new(vector.X, vector.Y, vector.Z, vector.W);
}

/// <summary>Typed properties by id, shared by materials, property blocks and shader defaults.</summary>
internal sealed class PropertyTable
{
    private readonly Dictionary<int, MaterialPropertyValue> _values = [];

    public int count => _values.Count;

    private readonly Dictionary<int, MaterialPropertyValue>.KeyCollection _ids;

    public PropertyTable() => _ids = _values.Keys;

    public Dictionary<int, MaterialPropertyValue>.KeyCollection ids => _ids;

    public bool Has(int id) => _values.ContainsKey(id);

    public bool TryGet(int id, out MaterialPropertyValue value) => _values.TryGetValue(id, out value);

    public void SetFloat(int id, float value) => Put(id, new(MaterialPropertyType.Float, new Vector4(value, 0, 0, 0), 0, null, default));
    public void SetInt(int id, int value) => Put(id, new(MaterialPropertyType.Int, default, value, null, default));
    public void SetColor(int id, Color c) => Put(id, new(MaterialPropertyType.Color, new Vector4(c.r, c.g, c.b, c.a), 0, null, default));
    public void SetVector(int id, Vector4 value) => Put(id, new(MaterialPropertyType.Vector, value, 0, null, default));
    public void SetMatrix(int id, Matrix4x4 value) => Put(id, new(MaterialPropertyType.Matrix, default, 0, null, value));
    public void SetTexture(int id, Texture? value) => Put(id, new(MaterialPropertyType.Texture, default, 0, value, default));

    public void Remove(int id)
    {
        if (_values.Remove(id)) version++;
    }

    public void Clear()
    {
        _values.Clear();
        version++;
    }

    public void CopyFrom(PropertyTable source)
    {
        _values.Clear();
        foreach (var (id, value) in source._values) _values[id] = value;
        version++;
    }

    /// <summary>Bumped by every change, so what was concluded from the values can tell it is stale.</summary>
    public int version { get; private set; }

    /// <summary>True when both hold the same values, leaving out those of the ids <paramref name="skipped"/> accepts.</summary>
    public bool SameValuesAs(PropertyTable other, Func<int, bool> skipped)
    {
        var compared = 0;
        foreach (var (id, value) in _values)
        {
            if (skipped(id)) continue;
            if (!other._values.TryGetValue(id, out var theirs) || theirs != value) return false;
            compared++;
        }
        foreach (var id in other._values.Keys)
            if (!skipped(id)) compared--;
        return compared == 0;
    }

    /// <summary>
    /// The textures held, by id, folded into one number that does not depend on the order they were set in: tables
    /// holding the same textures give the same number.
    /// </summary>
    public int TexturesHash()
    {
        var hash = 0;
        foreach (var (id, value) in _values)
            if (value.texture is { } texture) hash += unchecked((id * 31 + texture.instanceId) * (int)0x9E3779B1);
        return hash;
    }

    private void Put(int id, MaterialPropertyValue value)
    {
        _values[id] = value;
        version++;
    }
}
