using System.Numerics;

namespace Engine.Particles;

public enum ParticleSystemSimulationSpace { Local, World }

public enum ParticleSystemShapeType { Sphere, Box, Cone, Circle }

public enum ParticleSystemInheritVelocityMode { Initial, Current }

/// <summary>
/// What every particle starts with and how the system runs: cycle length and looping, the space particles
/// live in, start lifetime, speed, size, rotation and delay, and the speed of the whole simulation.
/// </summary>
public sealed class MainModule
{
    /// <summary>Most particles one system may hold, whatever <see cref="maxParticles"/> asks for.</summary>
    public const int ParticleLimit = 100_000;

    private readonly ParticleSystem _system;
    private float _duration = 5f;
    private int _maxParticles = 1000;

    internal MainModule(ParticleSystem system) => _system = system;

    private MainModule(MainModule source, ParticleSystem system)
    {
        _system = system;
        _duration = source._duration;
        _maxParticles = source._maxParticles;
        loop = source.loop;
        playOnAwake = source.playOnAwake;
        simulationSpace = source.simulationSpace;
        startLifetime = source.startLifetime;
        startSpeed = source.startSpeed;
        startSize = source.startSize;
        startDelay = source.startDelay;
        startRotation = source.startRotation;
        simulationSpeed = source.simulationSpeed;
    }

    internal MainModule CopyFor(ParticleSystem system) => new(this, system);

    /// <summary>Shortest cycle: a cycle of no length would emit nothing and wrap without end.</summary>
    public const float MinimumDuration = 0.05f;

    /// <summary>
    /// Seconds per cycle, at least <see cref="MinimumDuration"/>; changed only while the system is stopped, as a
    /// running cycle keeps its length.
    /// </summary>
    public float duration
    {
        get => _duration;
        set
        {
            if (_system.isPlaying)
                throw new InvalidOperationException($"{_system}: the duration is set only while the system is stopped.");
            _duration = float.IsFinite(value)
                ? DurationFor(value)
                : throw new ArgumentOutOfRangeException(nameof(value), value, "A particle system's duration is a finite number of seconds.");
        }
    }

    /// <summary>The duration a system takes when asked for <paramref name="seconds"/>.</summary>
    public static float DurationFor(float seconds) => Math.Max(seconds, MinimumDuration);

    public bool loop { get; set; } = true;
    public bool playOnAwake { get; set; } = true;
    public ParticleSystemSimulationSpace simulationSpace { get; set; }
    public MinMaxCurve startLifetime { get; set; } = 5f;
    public MinMaxCurve startSpeed { get; set; } = 5f;
    public MinMaxCurve startSize { get; set; } = 1f;
    public MinMaxCurve startDelay { get; set; } = 0f;

    /// <summary>Start rotation about the view axis, in radians.</summary>
    public MinMaxCurve startRotation { get; set; } = 0f;

    public float simulationSpeed { get; set; } = 1f;

    public float startLifetimeMultiplier
    {
        get => startLifetime.multiplier;
        set => startLifetime = startLifetime with { multiplier = value };
    }

    public float startSpeedMultiplier
    {
        get => startSpeed.multiplier;
        set => startSpeed = startSpeed with { multiplier = value };
    }

    public float startSizeMultiplier
    {
        get => startSize.multiplier;
        set => startSize = startSize with { multiplier = value };
    }

    /// <summary>Capped at <see cref="ParticleLimit"/>.</summary>
    public int maxParticles
    {
        get => _maxParticles;
        set => _maxParticles = Math.Clamp(value, 0, ParticleLimit);
    }
}

/// <summary>One burst of emission: its time in the cycle, its count range, how often and how likely it fires.</summary>
public readonly record struct Burst(float time, short minCount, short maxCount, int cycleCount = 1, float repeatInterval = 0.01f, float probability = 1f);

/// <summary>Particles per second over the cycle, scaled by its multiplier, plus bursts.</summary>
public sealed class EmissionModule
{
    internal EmissionModule Copy() => (EmissionModule)MemberwiseClone();

    private Burst[] _bursts = [];

    public bool enabled { get; set; } = true;
    public MinMaxCurve rateOverTime { get; set; } = 10f;

    /// <summary>The rate's <see cref="MinMaxCurve.multiplier"/>.</summary>
    public float rateOverTimeMultiplier
    {
        get => rateOverTime.multiplier;
        set => rateOverTime = rateOverTime with { multiplier = value };
    }

    public int burstCount => _bursts.Length;

    public Burst GetBurst(int index) => _bursts[index];

    /// <summary>Replaces every burst; the system restarts counting their cycles.</summary>
    public void SetBursts(ReadOnlySpan<Burst> bursts)
    {
        _bursts = bursts.ToArray();
        burstsChanged = true;
    }

    internal ReadOnlySpan<Burst> bursts => _bursts;

    internal bool burstsChanged { get; set; }
}

/// <summary>Where particles are born and in which direction they leave, in the emitter's space.</summary>
public sealed class ShapeModule
{
    internal ShapeModule Copy() => (ShapeModule)MemberwiseClone();

    public bool enabled { get; set; } = true;
    public ParticleSystemShapeType shapeType { get; set; } = ParticleSystemShapeType.Cone;
    public float radius { get; set; } = 1f;

    /// <summary>The cone's opening half-angle in degrees.</summary>
    public float angle { get; set; } = 25f;

    /// <summary>Degrees of the circle (about z, from +x) that sphere, cone and circle emit from.</summary>
    public float arc { get; set; } = 360f;

    public Vector3 position { get; set; }

    /// <summary>Euler degrees.</summary>
    public Vector3 rotation { get; set; }

    public Vector3 scale { get; set; } = Vector3.One;
}

/// <summary>A particle's colour over its life (multiplied into the renderer's tint).</summary>
public sealed class ColorOverLifetimeModule
{
    internal ColorOverLifetimeModule Copy() => (ColorOverLifetimeModule)MemberwiseClone();

    public bool enabled { get; set; }
    public MinMaxGradient color { get; set; } = new(new Color(1, 1, 1, 1));
}

/// <summary>A particle's size over its life as a factor of its start size.</summary>
public sealed class SizeOverLifetimeModule
{
    internal SizeOverLifetimeModule Copy() => (SizeOverLifetimeModule)MemberwiseClone();

    public bool enabled { get; set; }
    public MinMaxCurve size { get; set; } = 1f;
}

/// <summary>How much of the emitter's own velocity particles take: once at birth or every step.</summary>
public sealed class InheritVelocityModule
{
    internal InheritVelocityModule Copy() => (InheritVelocityModule)MemberwiseClone();

    public bool enabled { get; set; }
    public ParticleSystemInheritVelocityMode mode { get; set; }
    public MinMaxCurve curve { get; set; } = 0f;
}

/// <summary>Three curves, one per axis, in a chosen space, as the force and velocity modules take them.</summary>
public abstract class AxisCurvesModule
{
    public bool enabled { get; set; }
    public ParticleSystemSimulationSpace space { get; set; }
    public MinMaxCurve x { get; set; } = 0f;
    public MinMaxCurve y { get; set; } = 0f;
    public MinMaxCurve z { get; set; } = 0f;
}

/// <summary>An acceleration on every particle over its life, per axis.</summary>
public sealed class ForceOverLifetimeModule : AxisCurvesModule
{
    internal ForceOverLifetimeModule Copy() => (ForceOverLifetimeModule)MemberwiseClone();
}

/// <summary>A velocity added to every particle's own over its life, per axis.</summary>
public sealed class VelocityOverLifetimeModule : AxisCurvesModule
{
    internal VelocityOverLifetimeModule Copy() => (VelocityOverLifetimeModule)MemberwiseClone();
}

/// <summary>Angular velocity in radians per second over the life: about z alone, or per axis.</summary>
public sealed class RotationOverLifetimeModule
{
    internal RotationOverLifetimeModule Copy() => (RotationOverLifetimeModule)MemberwiseClone();

    public bool enabled { get; set; }
    public bool separateAxes { get; set; }
    public MinMaxCurve x { get; set; } = 0f;
    public MinMaxCurve y { get; set; } = 0f;

    /// <summary>The only axis unless <see cref="separateAxes"/>.</summary>
    public MinMaxCurve z { get; set; } = 0.7853982f;
}
