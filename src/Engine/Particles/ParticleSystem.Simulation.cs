/*
 * Ages and moves the live particles, then emits new ones by rate and bursts. Advance calls
 * TrackEmitter, UpdateParticles and, while the system plays, RunCycle, so a newborn first ages and
 * moves in the step after its birth. RunCycle cuts the step at the cycle's end and gives each
 * slice to EmitBetween, which adds particles through Spawn, directly and by FireBursts. The first
 * _count slots of _particles are the live ones, with positions and velocities in simulation space.
 * A particle's curve picks come from its stored seed and a channel number, so they stay the same
 * for its whole life.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Particles;

public sealed partial class ParticleSystem
{
    private const uint LifetimeChannel = 1, SpeedChannel = 2, SizeChannel = 3, RotationChannel = 4;
    /// <summary>
    /// Force, velocity and spin take three channels each, one per axis (8 to 10, 12 to 14, 16 to
    /// 18). A new channel must stay clear of these, or two picks of one particle become equal.
    /// </summary>
    private const uint ForceChannel = 8, VelocityChannel = 12, SpinChannel = 16, GrowthChannel = 20, InheritChannel = 21;

    /// <summary>The shortest repeat interval a burst keeps, so a burst that repeats without end still ends a step.</summary>
    private const float MinimumBurstInterval = 0.001f;

    private Particle[] _particles = [];
    private int _count;
    private float _time;
    /// <summary>
    /// The fraction of a particle the rate still owes, carried from slice to slice.
    /// </summary>
    private double _emitCarry;
    private float _delayLeft;
    /// <summary>
    /// Shots used up in this cycle, at the same index as the burst in _emission.bursts.
    /// </summary>
    private int[] _burstFired = [];
    private ParticleRandom _random = new(1);
    private Vector3? _lastEmitterPosition;
    private Vector3 _lastEmitterVelocity;

    /// <summary>The live particles, in no particular order; valid until the next step.</summary>
    public ReadOnlySpan<Particle> particles => _particles.AsSpan(0, _count);

    /// <summary>The emitter's velocity in world space over this step; zero at the first step.</summary>
    private Vector3 TrackEmitter(float step)
    {
        var now = transform.position;
        // Advance lets only steps above zero through, so the division holds.
        var velocity = _lastEmitterPosition is { } last ? (now - last) / step : Vector3.Zero;
        _lastEmitterPosition = now;
        return _lastEmitterVelocity = velocity;
    }

    private void UpdateParticles(float step, Vector3 emitterVelocity)
    {
        var toSimulation = WorldToSimulationRotation();
        var inherited = _inheritVelocity.enabled && _inheritVelocity.mode == ParticleSystemInheritVelocityMode.Current
            ? Vector3.Transform(emitterVelocity, toSimulation)
            : Vector3.Zero;
        var force = _forceOverLifetime;
        var extra = _velocityOverLifetime;
        var spin = _rotationOverLifetime;
        var forceTurn = force.space == ParticleSystemSimulationSpace.World ? toSimulation : LocalToSimulationRotation();
        var extraTurn = extra.space == ParticleSystemSimulationSpace.World ? toSimulation : LocalToSimulationRotation();

        for (var i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.remainingLifetime -= step;
            if (p.remainingLifetime <= 0f)
            {
                // The last live particle fills the gap and i stays put, because that particle has
                // not been stepped yet. With _count 5 and i 1, slot 4 moves to slot 1, _count
                // becomes 4 and slot 1 is visited again.
                p = _particles[--_count];
                continue;
            }
            var age = p.normalizedAge;
            if (force.enabled)
                p.velocity += Vector3.Transform(Sample(force.x, force.y, force.z, age, p.randomSeed, ForceChannel), forceTurn) * step;
            // Force is stored in the velocity and builds up; the extra and inherited velocities
            // below shift only this step's movement.
            var moved = p.velocity;
            if (extra.enabled) moved += Vector3.Transform(Sample(extra.x, extra.y, extra.z, age, p.randomSeed, VelocityChannel), extraTurn);
            if (inherited != Vector3.Zero) moved += inherited * _inheritVelocity.curve.Evaluate(age, ParticleRandom.Channel(p.randomSeed, InheritChannel));
            p.position += moved * step;
            if (spin.enabled)
            {
                // The single-axis branch uses SpinChannel + 2, the channel Sample gives to z, so
                // both branches make the same pick for z.
                if (spin.separateAxes) p.rotation += Sample(spin.x, spin.y, spin.z, age, p.randomSeed, SpinChannel) * step;
                else p.rotation.Z += spin.z.Evaluate(age, ParticleRandom.Channel(p.randomSeed, SpinChannel + 2)) * step;
            }
            // Scales from startSize rather than the current size, so the factor does not compound
            // over steps.
            p.size = _sizeOverLifetime.enabled
                ? p.startSize * _sizeOverLifetime.size.Evaluate(age, ParticleRandom.Channel(p.randomSeed, GrowthChannel))
                : p.startSize;
            p.color = _colorOverLifetime.enabled ? _colorOverLifetime.color.Evaluate(age) : new Color(1, 1, 1, 1);
            i++;
        }
    }

    /// <summary>Advances the cycle: the start delay first, then rate and bursts, wrapping or ending at the duration.</summary>
    private void RunCycle(float step)
    {
        if (_delayLeft > 0f)
        {
            // Only the rest of the step reaches the cycle: a delay of 0.2 in a step of 0.5 leaves
            // 0.3 for emission.
            var waited = Math.Min(_delayLeft, step);
            _delayLeft -= waited;
            step -= waited;
            if (step <= 0f) return;
        }
        var duration = _main.duration;
        var toSimulation = EmitterToSimulation();
        // One step may span several cycles. With a looping duration of 1, a time of 0.9 and a step
        // of 0.3, it emits for 0.9 to 1, wraps, then emits for 0 to 0.2.
        while (step > 0f)
        {
            var from = _time;
            var to = Math.Min(from + step, duration);
            step -= to - from;
            if (_emission.enabled) EmitBetween(from, to, duration, toSimulation);
            _time = to;
            if (to < duration) break;
            if (!_main.loop)
            {
                _playing = false;
                break;
            }
            _time = 0f;
            ResetBursts();
        }
    }

    private void EmitBetween(float from, float to, float duration, in Matrix4x4 toSimulation)
    {
        var rate = _emission.rateOverTime.Evaluate(from / duration, _random.Next01());
        _emitCarry += Math.Max(rate, 0f) * (double)(to - from);
        // The limit applies before the cast, so a huge carry cannot overflow int. At 10 per
        // second, a slice of 0.25 owes 2.5: two spawn and 0.5 waits for the next slice.
        var byRate = (int)Math.Min(_emitCarry, MainModule.ParticleLimit);
        _emitCarry -= byRate;
        Spawn(byRate, toSimulation, from / duration);
        FireBursts(to, toSimulation, from / duration);
    }

    private void FireBursts(float upTo, in Matrix4x4 toSimulation, float cycleAge)
    {
        // Must come before the loop, which indexes _burstFired by the current burst list.
        if (_emission.burstsChanged) ResetBursts();
        var bursts = _emission.bursts;
        for (var b = 0; b < bursts.Length; b++)
        {
            ref readonly var burst = ref bursts[b];
            var interval = Math.Max(burst.repeatInterval, MinimumBurstInterval);
            // Shot k is due at time + k * interval, so a long slice catches up on several: time
            // 0.1 and interval 0.2 give two shots by 0.4. A cycleCount of 0 or less repeats until
            // the cycle ends.
            while ((burst.cycleCount <= 0 || _burstFired[b] < burst.cycleCount) && burst.time + _burstFired[b] * interval <= upTo)
            {
                // Counted before the probability roll, so a failed roll still uses up the shot and
                // the loop moves on.
                _burstFired[b]++;
                if (_random.Next01() >= burst.probability) continue;
                int low = Math.Max((int)burst.minCount, 0), high = Math.Max((int)burst.maxCount, low);
                Spawn(low + (int)MathF.Round((high - low) * _random.Next01()), toSimulation, cycleAge);
            }
        }
    }

    private void ResetBursts()
    {
        _emission.burstsChanged = false;
        var count = _emission.bursts.Length;
        if (_burstFired.Length != count) _burstFired = new int[count];
        else Array.Clear(_burstFired);
    }

    /// <summary>Adds up to <paramref name="count"/> particles, as far as the system's cap at the quality level leaves room.</summary>
    private void Spawn(int count, in Matrix4x4 toSimulation, float cycleAge)
    {
        // Particles beyond the room left are dropped, not postponed; a cap below _count adds none
        // and removes none.
        count = Math.Min(count, QualitySettings.ParticleCap(_main.maxParticles) - _count);
        if (count <= 0) return;
        EnsureCapacity(_count + count);
        var toSimulationRotation = Quaternion.CreateFromRotationMatrix(toSimulation);
        var emitterVelocity = _inheritVelocity.enabled && _inheritVelocity.mode == ParticleSystemInheritVelocityMode.Initial && _lastEmitterPosition is not null
            ? Vector3.Transform(_lastEmitterVelocity, WorldToSimulationRotation())
            : Vector3.Zero;
        for (var n = 0; n < count; n++)
        {
            var seed = _random.NextUInt();
            var lifetime = _main.startLifetime.Evaluate(cycleAge, ParticleRandom.Channel(seed, LifetimeChannel));
            // Skipped before anything is stored, so fewer than count particles may be added.
            if (lifetime <= 0f) continue;
            var (position, direction) = SampleShape();
            var speed = _main.startSpeed.Evaluate(cycleAge, ParticleRandom.Channel(seed, SpeedChannel));
            var size = _main.startSize.Evaluate(cycleAge, ParticleRandom.Channel(seed, SizeChannel));
            var velocity = Vector3.Transform(direction * speed, toSimulationRotation);
            if (emitterVelocity != Vector3.Zero)
                velocity += emitterVelocity * _inheritVelocity.curve.Evaluate(0f, ParticleRandom.Channel(seed, InheritChannel));
            _particles[_count++] = new Particle
            {
                position = Vector3.Transform(position, toSimulation),
                velocity = velocity,
                rotation = new Vector3(0, 0, _main.startRotation.Evaluate(cycleAge, ParticleRandom.Channel(seed, RotationChannel))),
                startSize = size,
                size = size,
                startLifetime = lifetime,
                remainingLifetime = lifetime,
                color = _colorOverLifetime.enabled ? _colorOverLifetime.color.Evaluate(0f) : new Color(1, 1, 1, 1),
                randomSeed = seed,
            };
        }
    }

    private void EnsureCapacity(int needed)
    {
        if (needed <= _particles.Length) return;
        // Doubles from at least 16, but stops at maxParticles unless more is needed: from 16
        // slots, a need of 20 gives 32, or 25 when maxParticles is 25.
        var size = Math.Min(Math.Max(needed, Math.Max(16, _particles.Length * 2)), Math.Max(_main.maxParticles, needed));
        Array.Resize(ref _particles, size);
    }

    /// <summary>The emitter's own space to the simulation space: identity for local simulation, the world matrix for world.</summary>
    private Matrix4x4 EmitterToSimulation() =>
        _main.simulationSpace == ParticleSystemSimulationSpace.World ? transform.localToWorldMatrix : Matrix4x4.Identity;

    /// <summary>
    /// The conjugate of a unit quaternion is its inverse, so this undoes the emitter's rotation for
    /// local simulation.
    /// </summary>
    private Quaternion WorldToSimulationRotation() =>
        _main.simulationSpace == ParticleSystemSimulationSpace.World ? Quaternion.Identity : Quaternion.Conjugate(transform.rotation);

    private Quaternion LocalToSimulationRotation() =>
        _main.simulationSpace == ParticleSystemSimulationSpace.World ? transform.rotation : Quaternion.Identity;

    private static Vector3 Sample(in MinMaxCurve x, in MinMaxCurve y, in MinMaxCurve z, float age, uint seed, uint channel) => new(
        x.Evaluate(age, ParticleRandom.Channel(seed, channel)),
        y.Evaluate(age, ParticleRandom.Channel(seed, channel + 1)),
        z.Evaluate(age, ParticleRandom.Channel(seed, channel + 2)));
}
