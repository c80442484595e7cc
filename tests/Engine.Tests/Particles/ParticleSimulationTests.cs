/*
 * Steps particle systems by hand and compares counts, positions and looks with computed values.
 * Most tests take a system from Quiet, switch on just the modules they need, add particles with
 * Emit or Play, and move time forward with Run. A new system is already playing, so tests that set
 * its duration or start delay stop it first and call Play afterwards. The host is created for each
 * test and disposed after it.
 */
using System.Numerics;

namespace Engine.Tests.Particles;

/// <summary>The simulation stepped on a fixed clock of exact binary steps, against results worked out by hand.</summary>
public sealed class ParticleSimulationTests : IDisposable
{
    /// <summary>
    /// Being 1/8, it adds up without rounding: 4 steps are exactly 0.5 seconds, so many checks can
    /// compare floats for equality.
    /// </summary>
    private const float Step = 0.125f;

    private readonly HeadlessHost _host = new(Step);

    public void Dispose() => _host.Dispose();

    /// <summary>A system that emits nothing by itself and sends particles straight along +z.</summary>
    private static ParticleSystem Quiet(string name = "System", float lifetime = 10f, float speed = 0f)
    {
        var system = new SceneObject(name).AddComponent<ParticleSystem>();
        system.emission.enabled = false;
        system.shape.enabled = false;
        system.main.startLifetime = lifetime;
        system.main.startSpeed = speed;
        return system;
    }

    /// <summary>
    /// Advances this system alone, without running host frames, so the time passed is exactly steps
    /// × 0.125.
    /// </summary>
    private static void Run(ParticleSystem system, int steps)
    {
        for (var i = 0; i < steps; i++) system.Advance(Step);
    }

    [Theory]
    [InlineData(0, 3)]  // a quarter of 10, rounded up
    [InlineData(1, 5)]
    [InlineData(2, 10)]
    [InlineData(QualitySettings.StartLevel, 10)]
    public void A_system_holds_the_quality_levels_share_of_its_most_particles_from_the_next_emission_on(int level, int held)
    {
        var system = Quiet();
        system.main.maxParticles = 10;
        QualitySettings.qualityLevel = level;
        // Asks for far more than fits, so the count that remains is the limit itself: 2.5 rounded
        // up to 3 at level 0, half at level 1.
        system.Emit(100);
        Assert.Equal(held, system.particleCount);

        // The particles already there stay, and the second Emit only fills the room that the
        // higher level opens.
        QualitySettings.qualityLevel = 2;
        system.Emit(100);
        Assert.Equal(10, system.particleCount);
    }

    [Fact]
    public void Position_follows_start_speed_force_and_added_velocity_step_by_step()
    {
        var system = Quiet(speed: 2f);
        system.forceOverLifetime.enabled = true;
        system.forceOverLifetime.y = -8f;
        system.velocityOverLifetime.enabled = true;
        system.velocityOverLifetime.x = 4f;
        system.Emit(1);

        Run(system, 4);

        // Velocity grows before it moves the particle: y = -8 · 0.125² · (1 + 2 + 3 + 4).
        var p = system.particles[0];
        // After 0.5 seconds this is (2, -1.25, 1).
        Assert.Equal(new Vector3(4 * 0.5f, -8 * Step * Step * 10, 2 * 0.5f), p.position);
        // The added velocity of 4 along x moves the particle but is not stored in its own
        // velocity, so x stays 0 here.
        Assert.Equal(new Vector3(0, -8 * 0.5f, 2), p.velocity);
    }

    /// <summary>
    /// A burst due exactly at the end of the last step counts. Three cycles from 0.5, 0.25 apart,
    /// fall at 0.5, 0.75 and 1, so 8 steps give 6 particles and 5 steps (0.625) only 2. The looping
    /// row fires at 0, 1 and 2 within 2.125 seconds. A cycle count of 0 repeats without a set end:
    /// at 0, 0.5 and 1 in 8 steps.
    /// </summary>
    public static TheoryData<Burst[], float, bool, int, int> Bursts => new()
    {
        // bursts, duration, loop, steps, particles alive
        { [new Burst(0f, 5, 5)], 5f, false, 1, 5 },
        { [new Burst(0.5f, 2, 2, cycleCount: 3, repeatInterval: 0.25f)], 5f, false, 8, 6 },
        { [new Burst(0.5f, 2, 2, cycleCount: 3, repeatInterval: 0.25f)], 5f, false, 5, 2 },
        { [new Burst(0f, 4, 4)], 1f, true, 17, 12 },
        { [new Burst(0f, 3, 3, cycleCount: 0, repeatInterval: 0.5f)], 2f, false, 8, 9 },
        { [new Burst(0f, 7, 7, probability: 0f)], 5f, false, 4, 0 },
        { [new Burst(0f, 1, 1), new Burst(0.25f, 10, 10)], 5f, false, 2, 11 },
    };

    [Theory]
    [MemberData(nameof(Bursts))]
    public void Bursts_fire_at_their_times_for_their_cycles(Burst[] bursts, float duration, bool loop, int steps, int alive)
    {
        var system = Quiet();
        // The duration can be set only while stopped. Play then starts the cycle from time 0 with
        // the new bursts in place.
        system.Stop();
        system.main.duration = duration;
        system.main.loop = loop;
        system.emission.enabled = true;
        system.emission.rateOverTime = 0f;
        system.emission.SetBursts(bursts);
        system.Play();

        Run(system, steps);

        // Particles live for 10 seconds here, longer than any row runs, so the number alive equals
        // the number emitted.
        Assert.Equal(alive, system.particleCount);
    }

    [Fact]
    public void Rate_over_time_emits_by_its_multiplier_and_a_start_delay_holds_it_back()
    {
        var system = Quiet();
        system.Stop();
        system.emission.enabled = true;
        system.emission.rateOverTime = 8f;
        // Replaces the constant 8 rather than multiplying it: the rate becomes 16 a second, not
        // 128.
        system.emission.rateOverTimeMultiplier = 16f;
        system.main.startDelay = 0.25f;
        system.Play();

        Run(system, 2);
        Assert.Equal(0, system.particleCount);
        // The first two steps used up the delay of 0.25; these four last 0.5 seconds and give 16 *
        // 0.5 = 8.
        Run(system, 4);
        Assert.Equal(8, system.particleCount);
    }

    [Fact]
    public void A_particle_lives_exactly_its_lifetime()
    {
        var system = Quiet(lifetime: 0.5f);
        system.Emit(3);
        Run(system, 3);
        Assert.Equal(3, system.particleCount);
        // Three steps make an age of 0.375, which is 0.75 of the lifetime. The fourth reaches 0.5
        // and removes the particles in that same step.
        Assert.Equal(0.75f, system.particles[0].normalizedAge);
        Run(system, 1);
        Assert.Equal(0, system.particleCount);
    }

    [Fact]
    public void Stop_ends_emission_and_lets_live_particles_finish()
    {
        var system = Quiet(lifetime: 0.5f);
        system.Stop();
        system.emission.enabled = true;
        system.emission.rateOverTime = 8f;
        system.Play();
        // A rate of 8 a second is one particle per step. The first is born in step 1 and has lived
        // its 0.5 seconds in step 5, just after the Stop below.
        Run(system, 4);
        Assert.Equal(4, system.particleCount);

        system.Stop();
        Assert.False(system.isPlaying);
        Run(system, 1);
        Assert.Equal(3, system.particleCount);
        // Not playing is not yet stopped: isStopped turns true only once the last particle is gone
        // too.
        Assert.False(system.isStopped);
        Run(system, 3);
        Assert.True(system.isStopped);
    }

    [Fact]
    public void A_cycle_that_does_not_loop_ends_playing_at_its_duration()
    {
        var system = Quiet();
        system.Stop();
        system.main.duration = 1f;
        system.main.loop = false;
        system.Play();
        // Seven steps reach 0.875 and the eighth reaches the duration of 1, which already ends the
        // cycle.
        Run(system, 7);
        Assert.True(system.isPlaying);
        Run(system, 1);
        Assert.False(system.isPlaying);
    }

    [Fact]
    public void Duration_changes_only_while_stopped()
    {
        var system = Quiet();
        Assert.True(system.isPlaying);
        // The setter throws while the system plays, and it plays from the moment it is added.
        var refused = Assert.Throws<InvalidOperationException>(() => system.main.duration = 2f);
        Assert.Contains("stopped", refused.Message);
        system.Stop();
        system.main.duration = 2f;
        Assert.Equal(2f, system.main.duration);
    }

    [Fact]
    public void Emission_is_capped_by_the_systems_maximum_and_negative_counts_emit_nothing()
    {
        var system = Quiet();
        system.main.maxParticles = 10;
        system.Emit(-5);
        Assert.Equal(0, system.particleCount);
        system.Emit(1000);
        Assert.Equal(10, system.particleCount);
        // Values above the limit are cut down to it without an exception.
        system.main.maxParticles = int.MaxValue;
        Assert.Equal(MainModule.ParticleLimit, system.main.maxParticles);
    }

    [Fact]
    public void Pause_freezes_particles_and_play_resumes_them()
    {
        var system = Quiet(speed: 8f);
        system.Emit(1);
        system.Pause();
        Run(system, 4);
        Assert.Equal(Vector3.Zero, system.particles[0].position);
        system.Play();
        // One step at speed 8 moves the particle by 1. Had the paused steps been made up, it would
        // be at 5.
        Run(system, 1);
        Assert.Equal(new Vector3(0, 0, 1), system.particles[0].position);
    }

    [Fact]
    public void Play_stop_and_clear_reach_child_systems_unless_told_otherwise()
    {
        var parent = Quiet("Parent");
        var child = Quiet("Child");
        child.transform.SetParent(parent.transform, false);
        // Child systems are included by default, as are those in the Play and Clear calls below
        // without an argument.
        parent.Stop();
        Assert.False(child.isPlaying);
        parent.Play(withChildren: false);
        Assert.False(child.isPlaying);
        parent.Play();
        Assert.True(child.isPlaying);

        parent.Emit(2);
        child.Emit(3);
        parent.Clear(withChildren: false);
        // The child holds only its own 3, so Emit, unlike Play, Stop and Clear, does not pass down
        // to children.
        Assert.Equal((0, 3), (parent.particleCount, child.particleCount));
        parent.Clear();
        Assert.Equal(0, child.particleCount);
    }

    [Fact]
    public void Size_colour_and_rotation_follow_their_curves_over_life()
    {
        var system = Quiet(lifetime: 1f);
        system.main.startSize = 2f;
        system.sizeOverLifetime.enabled = true;
        // The curve falls from 1 to 0 over the particle's life and scales the start size, so at
        // half life the size is 2 * 0.5 = 1.
        system.sizeOverLifetime.size = new MinMaxCurve(1f, new AnimationCurve(new Keyframe(0, 1), new Keyframe(1, 0)));
        var fade = new Gradient();
        fade.SetKeys([new GradientColorKey(new Color(1, 1, 1, 1), 0), new GradientColorKey(new Color(0, 0, 0, 1), 1)],
            [new GradientAlphaKey(1, 0), new GradientAlphaKey(0, 1)]);
        system.colorOverLifetime.enabled = true;
        system.colorOverLifetime.color = new MinMaxGradient(fade);
        system.rotationOverLifetime.enabled = true;
        system.rotationOverLifetime.separateAxes = true;
        system.rotationOverLifetime.x = 2f;
        // Picks between two equal constants, so the random choice always gives 4 and the result
        // can be checked.
        system.rotationOverLifetime.y = new MinMaxCurve(4f, 4f);
        system.rotationOverLifetime.z = -1f;
        system.Emit(1);

        // Four steps are half of the lifetime of 1, and the rotation speeds 2, 4 and -1 have each
        // worked for 0.5 seconds.
        Run(system, 4);

        var p = system.particles[0];
        // Keys with flat tangents meet halfway at half the height.
        Assert.Equal(1f, p.size, 5);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), p.color);
        Assert.Equal(new Vector3(1f, 2f, -0.5f), p.rotation);
    }

    [Fact]
    public void Without_separate_axes_rotation_turns_about_z_only()
    {
        var system = Quiet();
        system.rotationOverLifetime.enabled = true;
        // Has no effect while separateAxes is off; only z counts, 2 * 0.25 = 0.5.
        system.rotationOverLifetime.x = 5f;
        system.rotationOverLifetime.z = 2f;
        system.Emit(1);
        Run(system, 2);
        Assert.Equal(new Vector3(0, 0, 0.5f), system.particles[0].rotation);
    }

    /// <summary>
    /// The corners follow from each shape's unit size. A quarter arc keeps the circle in positive x
    /// and y, and a box 2 wide reaches from -1 to 1. Half an arc keeps the sphere at y ≥ 0, while
    /// its zero z scale flattens it before the offset lifts it to z = 3. The cone's births stay on
    /// its base at z = 0, with the radius scaled to 0.5.
    /// </summary>
    public static TheoryData<ParticleSystemShapeType, float, Vector3, Vector3, Vector3, Vector3> Shapes => new()
    {
        // shape, arc, scale, position offset, smallest corner, largest corner allowed
        { ParticleSystemShapeType.Circle, 90f, Vector3.One, Vector3.Zero, Vector3.Zero, new Vector3(1, 1, 0) },
        { ParticleSystemShapeType.Box, 360f, new Vector3(2, 0, 0), Vector3.Zero, new Vector3(-1, 0, 0), new Vector3(1, 0, 0) },
        { ParticleSystemShapeType.Sphere, 180f, new Vector3(1, 1, 0), new Vector3(0, 0, 3), new Vector3(-1, 0, 3), new Vector3(1, 1, 3) },
        { ParticleSystemShapeType.Cone, 360f, new Vector3(0.5f, 0.5f, 1), Vector3.Zero, new Vector3(-0.5f, -0.5f, 0), new Vector3(0.5f, 0.5f, 0) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Particles_are_born_inside_the_shape_its_arc_scale_and_position(
        ParticleSystemShapeType type, float arc, Vector3 scale, Vector3 offset, Vector3 low, Vector3 high)
    {
        var system = Quiet();
        system.shape.enabled = true;
        system.shape.shapeType = type;
        system.shape.arc = arc;
        system.shape.scale = scale;
        system.shape.position = offset;
        // Birth places are random, so many particles are needed to make one outside the bounds
        // likely to show. The test does not ask that they fill the shape.
        system.Emit(200);

        const float slack = 1e-5f;
        foreach (var p in system.particles)
        {
            // The minimum of the two points equals the lower corner only if no component of the
            // position is below it, so one comparison covers three axes. The next line does the
            // same for the upper corner.
            Assert.True(Vector3.Min(p.position, low - new Vector3(slack)) == low - new Vector3(slack), $"{p.position} is below {low}");
            Assert.True(Vector3.Max(p.position, high + new Vector3(slack)) == high + new Vector3(slack), $"{p.position} is above {high}");
        }
    }

    [Fact]
    public void Shape_rotation_turns_the_direction_of_emission()
    {
        var system = Quiet(speed: 1f);
        system.shape.enabled = true;
        system.shape.shapeType = ParticleSystemShapeType.Box;
        // Shrinks the box to a point and leaves only its direction, +z, which the turn of 90
        // degrees about y takes to +x.
        system.shape.scale = Vector3.Zero;
        system.shape.rotation = new Vector3(0, 90, 0);
        system.Emit(1);
        var velocity = system.particles[0].velocity;
        Assert.Equal(1f, velocity.X, 5);
        Assert.Equal(0f, velocity.Z, 5);
    }

    [Theory]
    [InlineData(ParticleSystemSimulationSpace.Local, 5f)]
    [InlineData(ParticleSystemSimulationSpace.World, 0f)]
    public void Local_particles_move_with_their_emitter_and_world_particles_stay(ParticleSystemSimulationSpace space, float drawnX)
    {
        var system = Quiet();
        system.main.simulationSpace = space;
        var renderer = system.sceneObject.AddComponent<ParticleSystemRenderer>();
        system.Emit(1);
        // Moved after the birth at the origin. A local particle still holds x = 0 and gains the 5
        // from particlesToWorld; a world particle is stored in world space, so the move does not
        // reach it.
        system.transform.position = new Vector3(5, 0, 0);
        Run(system, 1);
        Assert.Equal(drawnX, Vector3.Transform(system.particles[0].position, renderer.particlesToWorld).X);
    }

    [Fact]
    public void Current_inherit_velocity_carries_particles_with_a_moving_emitter()
    {
        var system = Quiet();
        system.main.simulationSpace = ParticleSystemSimulationSpace.World;
        system.inheritVelocity.enabled = true;
        system.inheritVelocity.mode = ParticleSystemInheritVelocityMode.Current;
        system.inheritVelocity.curve = 0.5f;
        // Steps once with the emitter at rest, so that the later move is measured from the origin.
        Run(system, 1);
        system.Emit(1);
        // Moving 1 in a step of 0.125 is a speed of 8; the curve passes on half, 4, which carries
        // the particle 0.5.
        system.transform.position = new Vector3(1, 0, 0);
        Run(system, 1);
        // The emitter moved 1 in one step; half of that velocity for one step.
        Assert.Equal(0.5f, system.particles[0].position.X, 5);
    }

    [Fact]
    public void A_copy_of_a_system_owns_its_modules()
    {
        var template = Quiet();
        template.main.startSize = 3f;
        // Modules are objects held by the component, so the copy needs its own set; with shared
        // ones, the changes below would show in the template.
        var copy = Objects.Instantiate(template.sceneObject).GetComponent<ParticleSystem>()!;
        copy.main.startSize = 1f;
        copy.emission.rateOverTime = 2f;
        Assert.Equal(3f, template.main.startSize.constant);
        Assert.False(template.emission.enabled);
        // The play state is separate too: stopping the copy leaves the template running.
        copy.Stop();
        Assert.True(template.isPlaying);
    }
}
