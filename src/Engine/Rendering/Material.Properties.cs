/*
 * Reads and writes a material's shader properties by name or by id. String overloads turn the name
 * into an id with Shader.PropertyToID, and each setter writes only to this material's own table,
 * so the shader's defaults stay as they are. Typed getters go through TryGetProperty, which tries
 * that table and then the defaults, and give zero or null when neither has the id. A texture's
 * scale and offset share one vector stored under the texture's name plus "_ST", with scale in X
 * and Y and offset in Z and W.
 */
using System.Numerics;

namespace Engine.Rendering;

public sealed partial class Material
{
    public bool HasProperty(string property) => HasProperty(Shader.PropertyToID(property));
    /// <summary>
    /// True for a shader default as well, so it does not tell whether this material set the value
    /// itself; GetSetPropertyIds lists only its own.
    /// </summary>
    public bool HasProperty(int id) => _properties.Has(id) || _shader.defaults.Has(id);

    public void SetFloat(string property, float value) => _properties.SetFloat(Shader.PropertyToID(property), value);
    public void SetFloat(int id, float value) => _properties.SetFloat(id, value);
    public void SetInt(string property, int value) => _properties.SetInt(Shader.PropertyToID(property), value);
    public void SetInt(int id, int value) => _properties.SetInt(id, value);
    public void SetColor(string property, Color value) => _properties.SetColor(Shader.PropertyToID(property), value);
    public void SetColor(int id, Color value) => _properties.SetColor(id, value);
    public void SetVector(string property, Vector4 value) => _properties.SetVector(Shader.PropertyToID(property), value);
    public void SetVector(int id, Vector4 value) => _properties.SetVector(id, value);
    public void SetMatrix(string property, Matrix4x4 value) => _properties.SetMatrix(Shader.PropertyToID(property), value);
    public void SetTexture(string property, Texture? value) => _properties.SetTexture(Shader.PropertyToID(property), value);
    public void SetTexture(int id, Texture? value) => _properties.SetTexture(id, value);

    public float GetFloat(string property) => GetFloat(Shader.PropertyToID(property));
    public float GetFloat(int id) => TryGetProperty(id, out var v) ? v.floatValue : 0f;
    public int GetInt(string property) => GetInt(Shader.PropertyToID(property));
    /// <summary>
    /// An Int entry returns its stored integer; any other type is read from the vector's X and cut
    /// toward zero, so 2.9 gives 2 and -2.9 gives -2.
    /// </summary>
    public int GetInt(int id) => TryGetProperty(id, out var v) ? (v.type == MaterialPropertyType.Int ? v.integer : (int)v.vector.X) : 0;
    public Color GetColor(string property) => GetColor(Shader.PropertyToID(property));
    public Color GetColor(int id) => TryGetProperty(id, out var v) ? v.colorValue : default;
    public Vector4 GetVector(string property) => GetVector(Shader.PropertyToID(property));
    public Vector4 GetVector(int id) => TryGetProperty(id, out var v) ? v.vector : default;
    /// <summary>
    /// A property found nowhere gives the all-zero matrix, not the identity.
    /// </summary>
    public Matrix4x4 GetMatrix(string property) => TryGetProperty(Shader.PropertyToID(property), out var v) ? v.matrix : default;
    public Texture? GetTexture(string property) => GetTexture(Shader.PropertyToID(property));
    public Texture? GetTexture(int id) => TryGetProperty(id, out var v) ? v.texture : null;

    public void SetTextureOffset(string property, Vector2 offset)
    {
        // The current pair is read first because the write replaces the whole vector; without it
        // the scale would be lost. With nothing set, an offset of (0.5, 0) stores (1, 1, 0.5, 0).
        var st = GetTextureScaleOffset(property);
        SetVector(property + "_ST", new Vector4(st.X, st.Y, offset.X, offset.Y));
    }

    public void SetTextureScale(string property, Vector2 scale)
    {
        // Keeps the offset in Z and W while X and Y are replaced.
        var st = GetTextureScaleOffset(property);
        SetVector(property + "_ST", new Vector4(scale.X, scale.Y, st.Z, st.W));
    }

    public Vector2 GetTextureOffset(string property)
    {
        var st = GetTextureScaleOffset(property);
        return new Vector2(st.Z, st.W);
    }

    public Vector2 GetTextureScale(string property)
    {
        var st = GetTextureScaleOffset(property);
        return new Vector2(st.X, st.Y);
    }

    /// <summary>The material's value (or the shader default) for a property.</summary>
    public bool TryGetProperty(int id, out MaterialPropertyValue value) =>
        _properties.TryGet(id, out value) || _shader.defaults.TryGet(id, out value);

    /// <summary>
    /// What a draw uses: the renderer's property block wins over the material, which wins over the shader.
    /// The back end reads every property through this, so blocks never copy or change the material.
    /// </summary>
    public bool TryGetProperty(int id, MaterialPropertyBlock? block, out MaterialPropertyValue value) =>
        (block is not null && block.table.TryGet(id, out value)) || TryGetProperty(id, out value);

    /// <summary>Properties set on this material itself (not the shader's defaults), for back ends that upload all of them.</summary>
    public IEnumerable<int> GetSetPropertyIds() => _properties.ids;

    private Vector4 GetTextureScaleOffset(string property)
    {
        var st = GetVector(property + "_ST");
        // GetVector returns zero for a property nobody set, and a zero scale would collapse the
        // texture to one point, so all zeros read as scale 1, offset 0. A stored all-zero vector
        // reads the same way.
        return st == Vector4.Zero ? new Vector4(1, 1, 0, 0) : st;
    }
}
