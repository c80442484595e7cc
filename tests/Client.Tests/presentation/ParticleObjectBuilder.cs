using System.Runtime.InteropServices;
using vantor.sandbox.binding;
using Client.Tests.Binding;
using Client.Tests.Effects;

namespace Client.Tests.Presentation;

/// <summary>
/// Engine particle objects in the stand-in, with the component values the engine would hold. Arrays the
/// records point at live in native memory until the builder is disposed.
/// </summary>
internal sealed unsafe class ParticleObjectBuilder : IDisposable
{
    private const string Base = "sBaseParticleComponent::";
    /// <summary>
    /// Addresses are kept as nint because a pointer type cannot be a generic type argument.
    /// </summary>
    private readonly List<nint> _arrays = [];

    /// <summary>
    /// Zero until Make runs; a second Make replaces both handles, and later setters write to the
    /// new component.
    /// </summary>
    public nint Object { get; private set; }
    public nint Component { get; private set; }

    public cObject Proxy => StandInWorld.Scene(Object);

    /// <summary>An active particle object whose component (of <paramref name="componentType"/>) has the given kind and template.</summary>
    public ParticleObjectBuilder Make(eSandboxType componentType, eParticleType kind, string? prefab = null, int template = 0, string name = "Effect")
    {
        Object = StandIn.CreateObject(eSandboxType.kType_cBaseParticleObject, StandIn.NewGuid(), name);
        Component = StandIn.AddComponent(Object, componentType);
        Int("getParticleType", (int)kind);
        Int("getTemplate", template);
        StandIn.SetString(Component, Base + "getPrefabName", prefab);
        Bool("isActive", true);
        Vector("__return_first_param_get_size", new sVector3(1, 1, 1));
        return this;
    }

    public ParticleObjectBuilder Int(string member, int value) => Set(Base + member, value);
    public ParticleObjectBuilder Float(string member, float value) => Set(Base + member, value);
    public ParticleObjectBuilder Bool(string member, bool value) => Set(Base + member, value);
    public ParticleObjectBuilder Vector(string member, sVector3 value) => Set(Base + member, value);
    public ParticleObjectBuilder Range(string member, float min, float max) => Set(Base + member, new sVector2(min, max));

    /// <summary>
    /// Takes the full member name, so values outside the Base prefix can be written too; the short
    /// setters add the prefix and end here.
    /// </summary>
    public ParticleObjectBuilder Set<T>(string qualifiedMember, T value) where T : unmanaged
    {
        StandIn.SetValue(Component, qualifiedMember, value);
        return this;
    }

    public ParticleObjectBuilder Curve(string member, sMinMaxCurve curve) => Set(Base + member, curve);

    /// <summary>Keyed curve (mode 1) with values and times in native memory.</summary>
    public sMinMaxCurve Keyed(float multiplier, params (float time, float value)[] keys) => new()
    {
        mode = 1,
        valueCount = keys.Length,
        multiplyY = multiplier,
        values = Floats(keys.Select(k => k.value)),
        times = Floats(keys.Select(k => k.time)),
    };

    /// <summary>
    /// Needs no native array, so it can be static: Constants(2, 5) gives mode 0, min 2, max 5 and
    /// multiplier 1.
    /// </summary>
    public static sMinMaxCurve Constants(float min, float max) => new() { mode = 0, min = min, max = max, multiplyY = 1 };

    /// <summary>
    /// Index i of all four arrays describes key i: keys (1, 0, 0, 0) and (0, 0, 1, 1) give red [1,
    /// 0], green [0, 0], blue [0, 1] and times [0, 1].
    /// </summary>
    public sColorGradient Colors(int mode, params (float r, float g, float b, float time)[] keys) => new()
    {
        mode = mode,
        colorCount = keys.Length,
        colorsR = Floats(keys.Select(k => k.r)),
        colorsG = Floats(keys.Select(k => k.g)),
        colorsB = Floats(keys.Select(k => k.b)),
        times = Floats(keys.Select(k => k.time)),
    };

    public sAlphaGradient Alphas(int mode, float alpha, params (float alpha, float time)[] keys) => new()
    {
        mode = mode,
        count = keys.Length,
        alpha = alpha,
        alphas = Floats(keys.Select(k => k.alpha)),
        times = Floats(keys.Select(k => k.time)),
    };

    public sParticleBurstData Bursts(params (float time, float min, float max, float cycles, float interval, float probability)[] bursts) => new()
    {
        count = bursts.Length,
        times = Floats(bursts.Select(b => b.time)),
        countX = Floats(bursts.Select(b => b.min)),
        countY = Floats(bursts.Select(b => b.max)),
        cycles = Floats(bursts.Select(b => b.cycles)),
        intervals = Floats(bursts.Select(b => b.interval)),
        probability = Floats(bursts.Select(b => b.probability)),
    };

    public float* Floats(IEnumerable<float> values)
    {
        var array = values.ToArray();
        // An empty sequence still gets a one-element block, so the pointer is valid while the
        // record's count is 0; that element is left uninitialised.
        var memory = (float*)NativeMemory.Alloc((nuint)Math.Max(1, array.Length), sizeof(float));
        array.CopyTo(new Span<float>(memory, array.Length));
        _arrays.Add((nint)memory);
        return memory;
    }

    public void Dispose()
    {
        foreach (var array in _arrays) NativeMemory.Free((void*)array);
        // An emptied list keeps a second Dispose from freeing the same blocks again.
        _arrays.Clear();
    }
}
