using System.Numerics;

namespace Engine.Particles;

/// <summary>One live particle, in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;

    /// <summary>Radians about x, y and z; billboards turn by z.</summary>
    public Vector3 rotation;

    public float startSize;
    public float size;
    public float startLifetime;
    public float remainingLifetime;
    public Color color;

    /// <summary>Fixes the particle's picks between the min and max of two-valued curves for its whole life.</summary>
    public uint randomSeed;

    /// <summary>Fraction of its life lived, 0 at birth to 1 at death.</summary>
    public readonly float normalizedAge => startLifetime > 0f ? 1f - remainingLifetime / startLifetime : 1f;
}
