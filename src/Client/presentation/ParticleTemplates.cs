/*
 * Builds small trees of scene objects in code, one method per effect. Each method passes a set-up
 * delegate to System, which makes a node with a particle system and a renderer, and Child hangs
 * further layers below the root. The helpers Upward, Start, Gravity, Fade and Shrink each write
 * one aspect of a system, and whatever a delegate leaves out keeps the defaults of a new system.
 * ParticleManager resets the root's local position, rotation and scale when it spawns an effect,
 * so offsets belong in the shape module and not on the root's transform.
 */
using System.Numerics;
using Engine;

namespace Client.Presentation;

/// <summary>
/// How each built-in effect looks. Every template's root carries a particle system; fire adds an outer flame
/// as first child, fallen effects a falling layer with splashes below it, fireworks a trail of sparks.
/// </summary>
internal static class ParticleTemplates
{
    /// <summary>
    /// Euler angles in degrees: a quarter turn about x that points the cone's forward axis up.
    /// </summary>
    private static readonly Vector3 s_upward = new(-90, 0, 0);

    public static SceneObject Fire(string name)
    {
        // At 40 a second and at most 0.9 seconds of life, about 36 particles are alive at once.
        var flame = System(name, "Additive", s =>
        {
            Upward(s, radius: 0.25f, angle: 15f);
            Start(s, lifetime: 0.9f, speed: 1.6f, size: 0.5f);
            s.emission.rateOverTime = 40f;
            // Both alphas are 1, so only the colour changes here; Shrink is what makes the flame
            // die away.
            Fade(s, new Color(1, 0.8f, 0.3f, 1), new Color(1, 0.2f, 0, 1));
            Shrink(s);
        });
        // ParticleManager's play, pause and stop reach the root and its first child by index, so
        // this layer must stay the first child.
        Child(flame, System("Outer", "Additive", s =>
        {
            Upward(s, radius: 0.4f, angle: 25f);
            Start(s, lifetime: 1.2f, speed: 1.1f, size: 0.9f);
            s.emission.rateOverTime = 15f;
            Fade(s, new Color(1, 0.4f, 0.1f, 0.6f), new Color(0.3f, 0.1f, 0.05f, 1));
        }));
        return flame;
    }

    public static SceneObject Fallen(string name)
    {
        // The root emits nothing, but it must still carry a particle system, because SpawnParticle
        // throws when the effect's root has none.
        var sky = System(name, "Blended", s =>
        {
            s.emission.rateOverTime = 0f;
            Start(s, lifetime: 1f, speed: 0f, size: 0.1f);
        });
        var drops = System("Drops", "Blended", s =>
        {
            // Drops already falling stay on their course when the holder moves, instead of being
            // dragged along.
            s.main.simulationSpace = ParticleSystemSimulationSpace.World;
            s.shape.shapeType = ParticleSystemShapeType.Box;
            s.shape.scale = new Vector3(8, 8, 0.1f);
            // Turned the opposite way to s_upward, so the box emits downwards from 6 units above.
            // With Start's ranges a drop travels between about 4.7 (4.8 × 0.98) and 8.4 (6 × 1.4)
            // units.
            s.shape.rotation = new Vector3(90, 0, 0);
            s.shape.position = new Vector3(0, 6, 0);
            Start(s, lifetime: 1.4f, speed: 6f, size: 0.08f);
            s.emission.rateOverTime = 150f;
            // Well above need: 150 a second for at most 1.4 seconds keeps about 210 drops alive.
            s.main.maxParticles = 2000;
        });
        Child(drops, System("Splash", "Blended", s =>
        {
            Upward(s, radius: 3f, angle: 40f);
            Start(s, lifetime: 0.3f, speed: 1f, size: 0.05f);
            s.emission.rateOverTime = 20f;
        }));
        Child(sky, drops);
        return sky;
    }

    public static SceneObject Fountain(string name) => System(name, "Blended", s =>
    {
        Upward(s, radius: 0.1f, angle: 10f);
        Start(s, lifetime: 1.6f, speed: 6f, size: 0.15f);
        s.emission.rateOverTime = 60f;
        // A particle launched straight up at 6 peaks after about 0.6 seconds, some 1.8 units up,
        // and falls back past its start before its 1.6 seconds are over.
        Gravity(s, 9.8f);
        Fade(s, new Color(0.6f, 0.8f, 1, 1), new Color(0.6f, 0.8f, 1, 0));
    });

    public static SceneObject Fireworks(string name)
    {
        var shell = System(name, "Additive", s =>
        {
            s.shape.shapeType = ParticleSystemShapeType.Sphere;
            s.shape.radius = 0.1f;
            // The height is set on the shape because a position on the root's transform would be
            // overwritten at spawning.
            s.shape.position = new Vector3(0, 5, 0);
            Start(s, lifetime: 2f, speed: 4f, size: 0.25f);
            s.emission.rateOverTime = 0f;
            // With the steady rate at zero, all sparks come from this burst of 60 to 90 at the
            // start of a cycle. They live at most 2 seconds, the length of the cycle set below.
            s.emission.SetBursts([new Burst(0f, 60, 90)]);
            // Stopped before the duration is written, the same order ParticleManager.SetDuration
            // keeps.
            s.Stop(withChildren: false);
            s.main.duration = 2f;
            Gravity(s, 2f);
            Fade(s, new Color(1, 0.9f, 0.4f, 1), new Color(1, 0.2f, 0.6f, 0));
        });
        Child(shell, System("Trail", "Additive", s =>
        {
            Upward(s, radius: 0.05f, angle: 5f);
            Start(s, lifetime: 0.6f, speed: 3f, size: 0.1f);
            s.emission.rateOverTime = 20f;
        }));
        return shell;
    }

    public static SceneObject Emoji(string name) => System(name, "Blended", s =>
    {
        Upward(s, radius: 0.2f, angle: 10f);
        Start(s, lifetime: 2f, speed: 1f, size: 0.5f);
        s.emission.rateOverTime = 4f;
    });

    /// <summary>Shown in place of any effect, so it has the first child every kind update reaches for.</summary>
    public static SceneObject Error(string name)
    {
        var error = System(name, "Blended", s =>
        {
            Start(s, lifetime: 1f, speed: 0.5f, size: 0.3f);
            s.emission.rateOverTime = 10f;
            Fade(s, new Color(1, 0, 1, 1), new Color(1, 0, 1, 0));
        });
        // Sets only the start values, so its emission and shape stay at the defaults.
        Child(error, System("Inner", "Blended", s => Start(s, lifetime: 0.5f, speed: 0.2f, size: 0.15f)));
        return error;
    }

    public static SceneObject Base(string name) => System(name, "Additive", s => s.emission.rateOverTime = 10f);

    public static SceneObject Sparkles(string name) => System(name, "Additive", s =>
    {
        s.shape.shapeType = ParticleSystemShapeType.Sphere;
        Start(s, lifetime: 0.8f, speed: 0.5f, size: 0.2f);
        s.emission.rateOverTime = 25f;
    });

    /// <summary>
    /// The delegate runs before the renderer is added and before any child is attached, so it can
    /// configure only the system it is given. The material name is resolved by
    /// ParticleManager.createMaterial.
    /// </summary>
    private static SceneObject System(string name, string material, Action<ParticleSystem> setUp)
    {
        var node = new SceneObject(name);
        var system = node.AddComponent<ParticleSystem>();
        setUp(system);
        node.AddComponent<ParticleSystemRenderer>().sharedMaterial = ParticleManager.createMaterial(material);
        return node;
    }

    /// <summary>
    /// The false keeps the child's local placement, so it sits at the parent's origin wherever the
    /// parent is.
    /// </summary>
    private static void Child(SceneObject parent, SceneObject child) => child.transform.SetParent(parent.transform, false);

    private static void Upward(ParticleSystem s, float radius, float angle)
    {
        s.shape.shapeType = ParticleSystemShapeType.Cone;
        s.shape.radius = radius;
        s.shape.angle = angle;
        s.shape.rotation = s_upward;
    }

    /// <summary>
    /// Each argument is the upper end of a range: lifetime and size start at 70 % of it, speed at
    /// 80 %. A lifetime of 0.9 gives 0.63 to 0.9.
    /// </summary>
    private static void Start(ParticleSystem s, float lifetime, float speed, float size)
    {
        s.main.startLifetime = new MinMaxCurve(lifetime * 0.7f, lifetime);
        s.main.startSpeed = new MinMaxCurve(speed * 0.8f, speed);
        s.main.startSize = new MinMaxCurve(size * 0.7f, size);
    }

    /// <summary>
    /// Takes a positive pull and negates it. World space keeps the force pointing down even when
    /// the holder is rotated.
    /// </summary>
    private static void Gravity(ParticleSystem s, float pull)
    {
        s.forceOverLifetime.enabled = true;
        s.forceOverLifetime.space = ParticleSystemSimulationSpace.World;
        s.forceOverLifetime.y = -pull;
    }

    private static void Fade(ParticleSystem s, Color born, Color dying)
    {
        var gradient = new Gradient();
        // Colour and opacity are separate key lists, so alpha is taken out of the colour keys and
        // carried by the alpha keys alone. Key times run from 0 at birth to 1 at death.
        gradient.SetKeys([new GradientColorKey(born with { a = 1 }, 0), new GradientColorKey(dying with { a = 1 }, 1)],
            [new GradientAlphaKey(born.a, 0), new GradientAlphaKey(dying.a, 1)]);
        s.colorOverLifetime.enabled = true;
        s.colorOverLifetime.color = new MinMaxGradient(gradient);
    }

    private static void Shrink(ParticleSystem s)
    {
        s.sizeOverLifetime.enabled = true;
        // The curve scales the start size from 1 down to 0.2, so a particle born at 0.5 ends at
        // 0.1.
        s.sizeOverLifetime.size = new MinMaxCurve(1f, new AnimationCurve(new Keyframe(0, 1), new Keyframe(1, 0.2f)));
    }
}
