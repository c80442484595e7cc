using System.Numerics;

namespace vantor.sandbox.binding;

/// <summary>A rotation as the engine passes it. 4 floats, no padding.</summary>
public unsafe partial struct sQuaternion
{
    // Not normalised: the rotation arrives exactly as the engine holds it, and
    // normalising the all-zero record would turn it into NaNs.
    public readonly Quaternion convert() => new(x, y, z, w);
}
