using System.Numerics;

namespace vantor.sandbox.binding;

/// <summary>A position, direction or scale as the engine passes it. 3 floats, no padding.</summary>
public unsafe partial struct sVector3
{
    public readonly Vector3 convert() => new(x, y, z);
}
