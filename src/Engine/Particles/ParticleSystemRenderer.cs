using System.Numerics;
using Engine.Rendering;

namespace Engine.Particles;

/// <summary>
/// Draws the particles of the <see cref="ParticleSystem"/> on its object as camera-facing quads with its first
/// material. The render list hands it to the back end, which builds the quads per camera (see
/// <see cref="ParticleBatcher"/>) since their corners depend on the view.
/// </summary>
public sealed class ParticleSystemRenderer : Renderer
{
    private ParticleSystem? _system;

    /// <summary>Added to the camera depth systems are ordered by; a lower value draws this system over others.</summary>
    public float sortingFudge { get; set; }

    /// <summary>Offset of each quad's centre in particle sizes: x to the camera's right, y up, z away from it.</summary>
    public Vector3 pivot { get; set; }

    /// <summary>The system drawn; found on the object on first use.</summary>
    public ParticleSystem? system => _system is { isDestroyed: false } ? _system : _system = GetComponent<ParticleSystem>();

    internal override bool TryGetLocalBounds(out Bounds localBounds)
    {
        localBounds = default;
        var live = system is { } s ? s.particles : default;
        if (live.IsEmpty) return false;
        var largest = 0f;
        localBounds.SetMinMax(live[0].position, live[0].position);
        foreach (ref readonly var particle in live)
        {
            localBounds.Encapsulate(particle.position);
            largest = Math.Max(largest, particle.size);
        }
        localBounds.extents += new Vector3(largest * (0.5f + pivot.Length()));
        return true;
    }

    /// <summary>Particles move every frame without a mark, so the bounds are recomputed every frame.</summary>
    internal override bool changesEveryFrame => true;

    internal override Matrix4x4 placement => particlesToWorld;

    internal override void AddDraws(RenderList list) => list.AddParticles(this);

    /// <summary>Places the particle positions: identity for a system simulating in world space.</summary>
    public Matrix4x4 particlesToWorld =>
        system?.main.simulationSpace == ParticleSystemSimulationSpace.World ? Matrix4x4.Identity : transform.localToWorldMatrix;
}
