/*
 * Holds a fixed table of getters and setters that stands in for reflection when a custom effect
 * names a particle member. The static constructor fills it through Reference, Value and
 * AxisModule, which wrap typed lambdas as object delegates and hand them to Add.
 * SerializedPropertyExtensions then asks Find for one name at a time, using the run-time type of
 * the object it has reached. For "main.duration" it finds "main" under ParticleSystem, reads the
 * module, and finds "duration" under MainModule. Nothing is added after the constructor has run.
 */
namespace Client.Presentation;

/// <summary>A member world data may reach on a particle object: its declared type, a reader and, for values, a writer.</summary>
public sealed record ParticleMember(string name, Type type, Func<object, object?> read, Action<object, object?>? write);

/// <summary>
/// The only members and components a custom effect may name: the particle system's modules, their settings
/// of plain value types (numbers, switches, the particle enumerations), the renderer's settings and the object
/// that carries them. Anything else, static and non-public members included, is not found, so world text
/// cannot reach past the particle effect it builds.
/// </summary>
public static class ParticlePropertyRegistry
{
    /// <summary>
    /// Keyed by owner type first, because a name such as "enabled" is registered for several owners
    /// with different accessors. Field initialisers run before the static constructor's body, so
    /// the table exists when the first Add arrives.
    /// </summary>
    private static readonly Dictionary<Type, Dictionary<string, ParticleMember>> s_members = [];

    /// <summary>
    /// Separate from the member table: a type listed here can be named as a component, but its
    /// members are reachable only if they are registered below. Names match by exact case.
    /// </summary>
    private static readonly Dictionary<string, Type> s_components = new(StringComparer.Ordinal)
    {
        [nameof(ParticleSystem)] = typeof(ParticleSystem),
        [nameof(ParticleSystemRenderer)] = typeof(ParticleSystemRenderer),
    };

    /// <summary>
    /// Runs once, before the first lookup. An exception here, such as a name registered twice for
    /// one owner, surfaces as a TypeInitializationException and leaves the whole registry unusable,
    /// so check every new line against its owner's others.
    /// </summary>
    static ParticlePropertyRegistry()
    {
        // A path may end here but gets no further, since no member is registered for SceneObject:
        // reading "sceneObject.name" gives the default value, and writing it returns false.
        Reference<ParticleSystem, SceneObject>("sceneObject", s => s.sceneObject);
        Reference<ParticleSystem, MainModule>("main", s => s.main);
        Reference<ParticleSystem, EmissionModule>("emission", s => s.emission);
        Reference<ParticleSystem, ShapeModule>("shape", s => s.shape);
        Reference<ParticleSystem, ColorOverLifetimeModule>("colorOverLifetime", s => s.colorOverLifetime);
        Reference<ParticleSystem, SizeOverLifetimeModule>("sizeOverLifetime", s => s.sizeOverLifetime);
        Reference<ParticleSystem, InheritVelocityModule>("inheritVelocity", s => s.inheritVelocity);
        Reference<ParticleSystem, ForceOverLifetimeModule>("forceOverLifetime", s => s.forceOverLifetime);
        Reference<ParticleSystem, VelocityOverLifetimeModule>("velocityOverLifetime", s => s.velocityOverLifetime);
        Reference<ParticleSystem, RotationOverLifetimeModule>("rotationOverLifetime", s => s.rotationOverLifetime);
        // The boxed value must be a uint. A boxed int 5 fails the unboxing cast in the writer with
        // an InvalidCastException, so callers convert before they write.
        Value<ParticleSystem, uint>("randomSeed", s => s.randomSeed, (s, v) => s.randomSeed = v);
        // Declared on the base, so only a search of bases finds it on a particle system.
        Value<Behaviour, bool>("enabled", b => b.enabled, (b, v) => b.enabled = v);

        Value<MainModule, float>("duration", m => m.duration, (m, v) => m.duration = v);
        Value<MainModule, bool>("loop", m => m.loop, (m, v) => m.loop = v);
        Value<MainModule, bool>("playOnAwake", m => m.playOnAwake, (m, v) => m.playOnAwake = v);
        Value<MainModule, ParticleSystemSimulationSpace>("simulationSpace", m => m.simulationSpace, (m, v) => m.simulationSpace = v);
        Value<MainModule, float>("simulationSpeed", m => m.simulationSpeed, (m, v) => m.simulationSpeed = v);
        Value<MainModule, int>("maxParticles", m => m.maxParticles, (m, v) => m.maxParticles = v);
        Value<MainModule, float>("startLifetimeMultiplier", m => m.startLifetimeMultiplier, (m, v) => m.startLifetimeMultiplier = v);
        Value<MainModule, float>("startSpeedMultiplier", m => m.startSpeedMultiplier, (m, v) => m.startSpeedMultiplier = v);
        Value<MainModule, float>("startSizeMultiplier", m => m.startSizeMultiplier, (m, v) => m.startSizeMultiplier = v);

        Value<EmissionModule, bool>("enabled", m => m.enabled, (m, v) => m.enabled = v);
        Value<EmissionModule, float>("rateOverTimeMultiplier", m => m.rateOverTimeMultiplier, (m, v) => m.rateOverTimeMultiplier = v);

        Value<ShapeModule, bool>("enabled", m => m.enabled, (m, v) => m.enabled = v);
        Value<ShapeModule, ParticleSystemShapeType>("shapeType", m => m.shapeType, (m, v) => m.shapeType = v);
        Value<ShapeModule, float>("radius", m => m.radius, (m, v) => m.radius = v);
        Value<ShapeModule, float>("angle", m => m.angle, (m, v) => m.angle = v);
        Value<ShapeModule, float>("arc", m => m.arc, (m, v) => m.arc = v);

        Value<ColorOverLifetimeModule, bool>("enabled", m => m.enabled, (m, v) => m.enabled = v);
        Value<SizeOverLifetimeModule, bool>("enabled", m => m.enabled, (m, v) => m.enabled = v);
        Value<InheritVelocityModule, bool>("enabled", m => m.enabled, (m, v) => m.enabled = v);
        Value<InheritVelocityModule, ParticleSystemInheritVelocityMode>("mode", m => m.mode, (m, v) => m.mode = v);
        // Both modules are registered under their own types rather than AxisCurvesModule, because
        // Find matches the exact type and the path operations do not search bases.
        AxisModule<ForceOverLifetimeModule>();
        AxisModule<VelocityOverLifetimeModule>();
        Value<RotationOverLifetimeModule, bool>("enabled", m => m.enabled, (m, v) => m.enabled = v);
        Value<RotationOverLifetimeModule, bool>("separateAxes", m => m.separateAxes, (m, v) => m.separateAxes = v);

        // Registered on the renderer itself, so unlike the particle system's "enabled" it is found
        // without a search of bases.
        Value<ParticleSystemRenderer, bool>("enabled", r => r.enabled, (r, v) => r.enabled = v);
        Value<ParticleSystemRenderer, float>("sortingFudge", r => r.sortingFudge, (r, v) => r.sortingFudge = v);
    }

    /// <summary>The member <paramref name="name"/> declared for exactly <paramref name="type"/>, or null.</summary>
    public static ParticleMember? Find(Type type, string name) =>
        s_members.TryGetValue(type, out var members) && members.TryGetValue(name, out var member) ? member : null;

    /// <summary>The component type a custom effect may name, or null.</summary>
    public static Type? ComponentType(string name) => s_components.GetValueOrDefault(name);

    /// <summary>
    /// T is the concrete module and becomes the owner key; the constraint only lets the two lambdas
    /// compile against the shared base.
    /// </summary>
    private static void AxisModule<T>() where T : AxisCurvesModule
    {
        Value<T, bool>("enabled", m => m.enabled, (m, v) => m.enabled = v);
        Value<T, ParticleSystemSimulationSpace>("space", m => m.space, (m, v) => m.space = v);
    }

    /// <summary>
    /// The null writer makes the member a step to read through: SetFieldOrPropertyValue returns
    /// false for it, so a module can be changed inside but not replaced.
    /// </summary>
    private static void Reference<TOwner, TValue>(string name, Func<TOwner, TValue> read) where TValue : class =>
        Add(typeof(TOwner), new ParticleMember(name, typeof(TValue), o => read((TOwner)o), null));

    /// <summary>
    /// Reading boxes the value and writing unboxes it, with no numeric conversion: a float member
    /// takes a boxed 2f, while a boxed int 2 throws InvalidCastException and null throws
    /// NullReferenceException.
    /// </summary>
    private static void Value<TOwner, TValue>(string name, Func<TOwner, TValue> read, Action<TOwner, TValue> write) where TValue : struct =>
        Add(typeof(TOwner), new ParticleMember(name, typeof(TValue), o => read((TOwner)o), (o, v) => write((TOwner)o, (TValue)v!)));

    private static void Add(Type owner, ParticleMember member)
    {
        // The owner's inner table is made when its first member arrives, so registration order
        // between owners does not matter.
        if (!s_members.TryGetValue(owner, out var members)) s_members[owner] = members = new Dictionary<string, ParticleMember>(StringComparer.Ordinal);
        // Add rather than the indexer, so a duplicate name throws instead of silently replacing
        // the earlier accessors.
        members.Add(member.name, member);
    }
}
