using System.Numerics;

namespace Engine.Rendering;

/// <summary>A material's own values of what every instance carries (<see cref="InstanceValues"/>), with the shader's defaults under them.</summary>
internal readonly record struct MaterialInstanceValues(Vector4 color, Vector4 mainTexST, Vector3 emission, int textureIndex);

public sealed partial class Material
{
    private MaterialInstanceValues _instanceValues;
    // The shader and both property versions the values were read at.
    private (Shader? shader, int own, int defaults) _instanceValuesStamp;

    /// <summary>
    /// The values each of this material's instances carries unless its block sets them: colour (white when unset), main
    /// texture scale and offset (none), glow (none) and array layer (0). A crowd's every part wears a copy of its own,
    /// read by each instanced draw every frame, so they are read from the properties again only after a change.
    /// </summary>
    internal MaterialInstanceValues instanceValues
    {
        get
        {
            var stamp = (_shader, _properties.version, _shader.defaults.version);
            if (_instanceValuesStamp != stamp)
                (_instanceValues, _instanceValuesStamp) = (ReadInstanceValues(), stamp);
            return _instanceValues;
        }
    }

    private MaterialInstanceValues ReadInstanceValues()
    {
        var color = TryGetProperty(InstanceValues.color, out var c) ? c.vector : Vector4.One;
        var mainTexST = TryGetProperty(InstanceValues.mainTexST, out var st) ? st.vector : new Vector4(1, 1, 0, 0);
        var emission = TryGetProperty(InstanceValues.emission, out var e) ? new Vector3(e.vector.X, e.vector.Y, e.vector.Z) : Vector3.Zero;
        return new MaterialInstanceValues(color, mainTexST, emission, GetInt(InstanceValues.textureIndex));
    }
}
