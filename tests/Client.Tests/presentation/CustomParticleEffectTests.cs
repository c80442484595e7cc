using Engine;
using vantor.sandbox.binding;
using Client.Presentation;
using Client.Tests.Binding;
using Client.Tests.Effects;
using Client.Tests.Render;

namespace Client.Tests.Presentation;

public sealed class CustomParticleEffectTests : RenderTest, IDisposable
{
    private const string NodeMember = "sParticlePropertyNode::";
    private readonly ParticleObjectBuilder _objects = new();
    // Started after the base has set up its host, which installs the log sink the recorder replaces.
    private readonly LogRecorder _log;

    /// <summary>
    /// Field initializers run before the base constructor, so the recorder is started in the
    /// constructor body, once the base is done.
    /// </summary>
    public CustomParticleEffectTests() => _log = LogRecorder.Start();

    /// <summary>
    /// Naming IDisposable again on the class makes a call through the interface land here and not
    /// on the base method this one hides. The recorder goes first and the base last, so the host
    /// outlives both helpers.
    /// </summary>
    public new void Dispose()
    {
        _log.Dispose();
        _objects.Dispose();
        base.Dispose();
    }

    private static nint N(string? name, eParticlePropType type, string? value = null, params nint[] children)
    {
        var node = StandIn.CreateRecord(eSandboxType.kType_sParticlePropertyNode);
        StandIn.SetString(node, NodeMember + "getName", name);
        StandIn.SetString(node, NodeMember + "getValueStr", value);
        StandIn.SetValue(node, NodeMember + "getPropType", (int)type);
        // The children are stored as one run of native pointers, with their number set apart from
        // them; a leaf gets no run and a count of 0.
        if (children.Length > 0) StandInWorld.SetBytes<nint>(node, NodeMember + "getChild", children);
        StandIn.SetValue(node, NodeMember + "getPropCount", children.Length);
        return node;
    }

    private static nint Module(string path, params nint[] children) => N(path, eParticlePropType.kParticleModule, null, children);
    private static nint Part(string type, params nint[] children) => N(type, eParticlePropType.kParticleComponent, null, children);
    private static nint Value(string name, string? text) => N(name, eParticlePropType.kParticlePropValue, text);

    /// <summary>
    /// Make has to run first, since Component and Proxy are read from what it built. If
    /// CreateParticle throws, Track is not reached, which is why the tests that expect an exception
    /// look for leftovers by name.
    /// </summary>
    private SceneObject Build(nint root)
    {
        _objects.Make(eSandboxType.kType_sCustomParticleComponent, eParticleType.kParticleCustom);
        StandIn.SetValue(_objects.Component, "sCustomParticleComponent::getRoot", root);
        return Track(ParticleManager.CreateParticle(null, _objects.Proxy));
    }

    private static ParticleSystem SystemOf(SceneObject holder) => holder.transform.GetChild(0).sceneObject.GetComponent<ParticleSystem>()!;

    [Fact]
    public void Module_component_and_value_nodes_set_the_new_system_in_the_invariant_culture()
    {
        // Enum values are given by name and numbers with a decimal point. Modules lead to a part
        // of the system, 'sceneObject' leads to its object, where a component node can then pick
        // the renderer, and a value directly under the root, such as randomSeed, belongs to the
        // system itself.
        var root = N("root", eParticlePropType.kParticleRoot, null,
            Module("main", Value("duration", "2.5"), Value("loop", "False"), Value("simulationSpace", "World")),
            Module("emission", Value("rateOverTimeMultiplier", "7.25")),
            Module("shape", Value("shapeType", "Circle"), Value("arc", "90")),
            Module("sceneObject", Part("ParticleSystemRenderer", Value("sortingFudge", "-3"))),
            Value("randomSeed", "42"));

        var holder = Build(root);

        var system = SystemOf(holder);
        // The tests that expect an exception search the scene for this name; if it changes, their
        // searches must change too, or they pass without proving anything.
        Assert.Equal("Custom", system.name);
        Assert.Equal((2.5f, false, ParticleSystemSimulationSpace.World), (system.main.duration, system.main.loop, system.main.simulationSpace));
        Assert.Equal(7.25f, system.emission.rateOverTimeMultiplier);
        Assert.Equal((ParticleSystemShapeType.Circle, 90f), (system.shape.shapeType, system.shape.arc));
        Assert.Equal(-3f, system.GetComponent<ParticleSystemRenderer>()!.sortingFudge);
        Assert.Equal(42u, system.randomSeed);
        Assert.True(system.isPlaying);
        Assert.DoesNotContain(_log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// The third column is whichever name gets refused: in the 'transform' and 'main.startLifetime'
    /// rows the module, in the others the member of an accepted module.
    /// </summary>
    public static TheoryData<string, string, string> Refused => new()
    {
        // module path, member, what the logged error names
        { "main", "_duration", "'_duration'" },
        { "main", "s_nextSeed", "'s_nextSeed'" },
        { "transform", "position", "'transform'" },
        { "main.startLifetime", "constant", "'main.startLifetime'" },
        { "shape", "position", "'position'" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Names_outside_the_particle_members_are_refused_with_a_logged_error_and_the_rest_still_applies(string module, string member, string named)
    {
        // The valid module comes after the refused one, so a speed of 3 proves that the walk went
        // on past the error.
        var holder = Build(N("root", eParticlePropType.kParticleRoot, null,
            Module(module, Value(member, "1")),
            Module("main", Value("simulationSpeed", "3"))));

        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(named) && e.Message.Contains("not a particle member"));
        Assert.Equal(3f, SystemOf(holder).main.simulationSpeed);
    }

    /// <summary>
    /// '2,5' must fail and not turn into 25, which float.Parse by default makes of it in the
    /// invariant culture. '1' must fail although Enum.Parse would accept a number, so enum members
    /// go by name alone.
    /// </summary>
    public static TheoryData<string, string> BadTexts => new()
    {
        { "maxParticles", "lots" },
        { "simulationSpeed", "2,5" },
        { "loop", "yes" },
        { "simulationSpace", "1" },
        { "simulationSpace", "Everywhere" },
    };

    [Theory]
    [MemberData(nameof(BadTexts))]
    public void A_value_that_does_not_convert_is_logged_as_message_colon_text_and_skipped(string member, string text)
    {
        // Both values share one module, so skipping works per value and not per module. In the
        // '2,5' row they even share the member, and the later, readable 4 stands.
        var holder = Build(N("root", eParticlePropType.kParticleRoot, null, Module("main", Value(member, text), Value("simulationSpeed", "4"))));
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Error && e.Message.EndsWith(":" + text, StringComparison.Ordinal));
        Assert.Equal(4f, SystemOf(holder).main.simulationSpeed);
    }

    [Fact]
    public void A_component_node_under_something_other_than_a_scene_object_ends_the_build_and_leaves_no_effect()
    {
        // The same component node works in the first test, where it sits under 'sceneObject'; here
        // it hangs straight from the root, whose target is the particle system.
        var root = N("root", eParticlePropType.kParticleRoot, null, Part("ParticleSystemRenderer", Value("sortingFudge", "1")));
        Assert.Throws<InvalidCastException>(() => Build(root));
        Assert.Null(SceneObject.Find("Custom"));
    }

    [Fact]
    public void A_component_that_is_not_a_particle_component_is_refused()
    {
        // Camera is an existing component type, so the refusal is about its kind, and unlike a
        // misplaced node it is logged while the system is still built.
        var holder = Build(N("root", eParticlePropType.kParticleRoot, null, Module("sceneObject", Part("Camera", Value("enabled", "false")))));
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("'Camera'"));
        Assert.NotNull(SystemOf(holder));
    }

    [Fact]
    public void A_tree_past_its_depth_limit_is_refused_before_anything_is_built()
    {
        var deepest = Value("simulationSpeed", "2");
        // Each pass wraps the tree so far in one more module: the value ends up beneath 40 modules
        // and the root, 42 levels in all.
        for (var level = 0; level < 40; level++) deepest = Module("main", deepest);
        var refused = Assert.Throws<InvalidDataException>(() => Build(N("root", eParticlePropType.kParticleRoot, null, deepest)));
        Assert.Contains("levels", refused.Message);
        Assert.Null(SceneObject.Find("Custom"));
    }
}
