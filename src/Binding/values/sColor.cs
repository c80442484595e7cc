using Engine;

namespace vantor.sandbox.binding;

/// <summary>A linear colour as the engine passes it. 4 floats, no padding.</summary>
public unsafe partial struct sColor
{
    // Not clamped: HDR colours and negative light values pass through unchanged.
    public readonly Color convert() => new(r, g, b, a);
}
