using System.Numerics;

namespace vantor.sandbox.binding;

/// <summary>A UI offset, size, anchor pair or pivot as the engine passes it. 2 floats, no padding.</summary>
public unsafe partial struct sVector2
{
    public readonly Vector2 convert() => new(x, y);
}
