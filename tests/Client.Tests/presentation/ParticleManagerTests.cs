using System.Numerics;
using Engine;
using vantor.sandbox.binding;
using Client.Presentation;
using Client.Tests.Binding;
using Client.Tests.Render;

namespace Client.Tests.Presentation;

public sealed class ParticleManagerTests : RenderTest, IDisposable
{
    private readonly ParticleObjectBuilder _object = new();
    private readonly LogRecorder _log;

    /// <summary>
    /// Recording starts in the constructor, so errors logged while a test creates its effect are
    /// caught.
    /// </summary>
    public ParticleManagerTests() => _log = LogRecorder.Start();

    /// <summary>
    /// The class lists IDisposable again so that a call through the interface lands here and not on
    /// the base method that this one hides. It must therefore call the base itself, which it does
    /// last, after its own recorder and component are released.
    /// </summary>
    public new void Dispose()
    {
        _log.Dispose();
        _object.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Reads the component as it stands at the moment of the call, so values set afterwards reach
    /// the effect only through an update.
    /// </summary>
    private SceneObject Create() => Track(ParticleManager.CreateParticle(null, _object.Proxy));

    /// <summary>
    /// Throws for a holder without children, so it is of use only for kinds that spawn an effect.
    /// </summary>
    private static SceneObject Effect(SceneObject holder) => holder.transform.GetChild(0).sceneObject;

    private static ParticleSystem SystemOf(SceneObject node) => node.GetComponent<ParticleSystem>()!;

    private static SceneObject ChildOf(SceneObject node) => node.transform.GetChild(0).sceneObject;

    [Fact]
    public void Create_spawns_the_named_template_once_and_records_what_it_spawned()
    {
        _object.Make(eSandboxType.kType_sBaseFireworksParticleComponent, eParticleType.kParticleFireworks, "Fireworks2", template: 3, name: "Rocket")
            .Float("get_duration", 2f);
        var holder = Create();
        var effect = Effect(holder);

        // Nothing changed since creation, so this update must neither respawn the effect nor add a
        // second child.
        ParticleManager.UpdateParticle(holder, _object.Proxy);

        Assert.Equal("Rocket", holder.name);
        Assert.Same(effect, Effect(holder));
        Assert.Equal(1, holder.transform.childCount);
        var info = holder.GetComponent<ParticleInfo>()!;
        Assert.Equal(("Fireworks2", (int)eParticleType.kParticleFireworks, 3, 0f), (info.PrefabName, info.ParticleType, info.TemplateType, info.ClearFlag));
        // The recorded rate must match the one on the live effect.
        Assert.Equal(SystemOf(effect).emission.rateOverTimeMultiplier, info.RateOverTime);
        Assert.Equal((Vector3.Zero, Quaternion.Identity, Vector3.One), (effect.transform.localPosition, effect.transform.localRotation, effect.transform.localScale));
    }

    [Fact]
    public void A_changed_template_replaces_the_effect_within_the_same_update()
    {
        _object.Make(eSandboxType.kType_sFireParticleComponent, eParticleType.kParticleFire, "Bonfire", template: 0)
            .Range("__return_first_param_get_lifeTime", 1, 2);
        var holder = Create();
        var old = Effect(holder);

        // Template and lifetime change together: the update must both swap the effect and give the
        // new one the new lifetime, with no second update in between.
        _object.Int("getTemplate", 1).Range("__return_first_param_get_lifeTime", 3, 4);
        ParticleManager.UpdateParticle(holder, _object.Proxy);

        var replacement = Effect(holder);
        Assert.NotSame(old, replacement);
        // The old effect has already left the holder here, although it is not destroyed until a
        // frame has run.
        Assert.Equal(1, holder.transform.childCount);
        Assert.Equal((3f, 4f), (SystemOf(replacement).main.startLifetime.constantMin, SystemOf(replacement).main.startLifetime.constantMax));
        // Destruction is deferred to the frame, so isDestroyed can only be checked after one has
        // passed.
        Headless.RunFrames(1);
        Assert.True(old.isDestroyed);
    }

    [Theory]
    [InlineData(eParticleType.kParticleUnknown)]
    [InlineData(eParticleType.kParticleCount)]
    public void Kinds_that_spawn_nothing_make_a_bare_holder_that_updates_leave_alone(eParticleType kind)
    {
        _object.Make(eSandboxType.kType_sBaseParticleComponent, kind);
        var holder = Create();
        Assert.Equal(0, holder.transform.childCount);
        Assert.Null(holder.GetComponent<ParticleInfo>());
        // An inactive component would hide a holder that has an effect; here the holder must stay
        // active, as the update leaves it alone.
        _object.Bool("isActive", false);
        ParticleManager.UpdateParticle(holder, _object.Proxy);
        Assert.True(holder.activeSelf);
    }

    /// <summary>
    /// Each row breaks one value only: the material rows use kind 9, which is in range, so the
    /// exception has to name the material.
    /// </summary>
    public static TheoryData<int, int, string> OutOfRange => new()
    {
        // kind, material, the argument named
        { 11, 0, "particleType" },
        { -1, 0, "particleType" },
        { 9, 4, "_material" },
        { 9, -1, "_material" },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_kind_or_material_out_of_range_is_refused_before_a_holder_enters_the_scene(int kind, int material, string argument)
    {
        _object.Make(eSandboxType.kType_sBaseParticleComponent, (eParticleType)kind, name: "Refused").Int("get_material", material);
        // The exception must come before the holder is made, otherwise the lookup by name below
        // would find an abandoned object.
        var refused = Assert.Throws<ArgumentOutOfRangeException>(Create);
        Assert.Equal(argument, refused.ParamName);
        Assert.Null(SceneObject.Find("Refused"));
    }

    /// <summary>
    /// An unknown or null name falls back to error_particle without the error. A name holding a
    /// slash or backslash gets the same fallback and also logs, even when it points at a template
    /// such as Rain that can be had by its plain name.
    /// </summary>
    public static TheoryData<string?, string, bool> TemplateNames => new()
    {
        // prefab name, effect spawned, an error logged
        { "Rain", "Rain", false },
        { "NoSuchEffect", "error_particle", false },
        { null, "error_particle", false },
        { "../Others/Sparkles", "error_particle", true },
        { "Others/Sparkles", "error_particle", true },
        { "/Prefabs/Particle/Rain", "error_particle", true },
        { "Others\\Smoke", "error_particle", true },
    };

    [Theory]
    [MemberData(nameof(TemplateNames))]
    public void Template_names_resolve_only_to_plain_names_of_the_built_in_particle_templates(string? prefab, string spawned, bool logged)
    {
        _object.Make(eSandboxType.kType_sRainParticleComponent, eParticleType.kParticleFallen, prefab);
        var holder = Create();
        Assert.Equal(spawned, Effect(holder).name);
        // Compared with the flag in both directions, so the quiet rows also prove that the message
        // is absent.
        Assert.Equal(logged, _log.Contains(LogLevel.Error, "not a plain name"));
    }

    [Fact]
    public void Other_effects_come_from_the_collection_and_the_answer_is_always_the_empty_list()
    {
        Assert.Equal("{\"particles\":[]}", ParticleManager.GetOtherParticleCollection());
        _object.Make(eSandboxType.kType_sOtherParticleComponent, eParticleType.kParticleOther);
        // This kind takes its template name from its own component class, not from the name given
        // to Make, so the string has to be set before Create.
        StandIn.SetString(_object.Component, "sOtherParticleComponent::getPrefabName", "Smoke");
        Assert.Equal("Smoke", Effect(Create()).name);
        Assert.NotEmpty(ParticleManager.otherParticleObjects);
        // The collection is filled by now, yet the answer is the same text as before anything was
        // spawned.
        Assert.Equal("{\"particles\":[]}", ParticleManager.GetOtherParticleCollection());
    }

    [Fact]
    public void A_changed_clear_flag_clears_once_and_an_unchanged_one_clears_nothing()
    {
        _object.Make(eSandboxType.kType_sBaseEmojiParticleComponent, eParticleType.kParticleEmoji, "Emoji").Float("get_duration", 5f);
        var holder = Create();
        var system = SystemOf(Effect(holder));
        system.Emit(5);
        ParticleManager.UpdateParticle(holder, _object.Proxy);
        // The flag still equals the recorded 0, so the five particles survive.
        Assert.Equal(5, system.particleCount);
        _object.Int("getClearFlag", 1);
        ParticleManager.UpdateParticle(holder, _object.Proxy);
        Assert.Equal(0, system.particleCount);
        system.Emit(2);
        // The flag is still 1, but the previous update recorded that value, so the two new
        // particles stay. Clearing depends on a change of the flag, not on its being non-zero.
        ParticleManager.UpdateParticle(holder, _object.Proxy);
        Assert.Equal(2, system.particleCount);
    }

    [Fact]
    public void An_inactive_component_hides_the_holder_and_zeroes_emission_until_it_is_active_again()
    {
        _object.Make(eSandboxType.kType_sFireParticleComponent, eParticleType.kParticleFire, "Bonfire").Int("get_emissionRate", 30);
        var holder = Create();
        _object.Bool("isActive", false);
        ParticleManager.UpdateParticle(holder, _object.Proxy);
        Assert.False(holder.activeSelf);
        // The enable flag is static, so it is shared by all effects and outlives this holder.
        Assert.False(ParticleManager.isParticleEnable);
        _object.Bool("isActive", true);
        ParticleManager.UpdateParticle(holder, _object.Proxy);
        Assert.True(holder.activeSelf);
        // The rate is back at the component's 30, so hiding the effect did not lose it.
        Assert.Equal(30f, SystemOf(Effect(holder)).emission.rateOverTimeMultiplier);
    }

    [Fact]
    public void Fire_sets_lifetime_inner_and_outer_tint_emission_and_velocity_on_the_effect_and_its_first_child()
    {
        // Values are stored under the name of the class that declares the getter, which is why a
        // bonfire component is filled through sFireParticleComponent and sBaseParticleComponent
        // keys.
        _object.Make(eSandboxType.kType_sBonfireParticleComponent, eParticleType.kParticleFire, "Bonfire")
            .Range("__return_first_param_get_lifeTime", 0.5f, 1.5f)
            .Int("get_emissionRate", 25)
            .Set("sFireParticleComponent::__return_first_param_getInnerColor", new sColor(1, 0.5f, 0, 1))
            .Set("sFireParticleComponent::__return_first_param_getOuterColor", new sColor(0.2f, 0.1f, 0.05f, 0.5f))
            .Set("sBaseParticleComponent::__return_first_param_get_particlesVelocityCurve", new sMinMaxCurveVector3 { mode = 0, minY = 1, maxY = 2 });
        var effect = Effect(Create());
        var outer = ChildOf(effect);

        // Lifetime and velocity go to both systems alike; only the tint differs, inner on the
        // effect and outer on its child.
        foreach (var node in new[] { effect, outer })
        {
            Assert.Equal((0.5f, 1.5f), (SystemOf(node).main.startLifetime.constantMin, SystemOf(node).main.startLifetime.constantMax));
            Assert.Equal((1f, 2f), (SystemOf(node).velocityOverLifetime.y.constantMin, SystemOf(node).velocityOverLifetime.y.constantMax));
        }
        Assert.Equal(new Color(1, 0.5f, 0, 1), Tint(effect));
        Assert.Equal(new Color(0.2f, 0.1f, 0.05f, 0.5f), Tint(outer));
        Assert.Equal((25f, 25f), (SystemOf(effect).emission.rateOverTimeMultiplier, SystemOf(outer).emission.rateOverTimeMultiplier));
    }

    /// <summary>
    /// Reads the shared material so that the check itself creates no copy. It suits the effects
    /// tinted through _TintColor; the fountain tests read _Color instead.
    /// </summary>
    private static Color Tint(SceneObject node) => node.GetComponent<ParticleSystemRenderer>()!.sharedMaterial!.GetColor("_TintColor");

    [Fact]
    public void Fallen_sets_the_falling_layer_and_its_splashes_from_density_lifetime_colour_and_size()
    {
        _object.Make(eSandboxType.kType_sRainParticleComponent, eParticleType.kParticleFallen, "Rain")
            .Float("get_density", 80f)
            .Range("__return_first_param_get_lifeTime", 2, 3)
            .Set("sFallenParticleComponent::get_startSize", 0.5f);
        _object.Set("sBaseParticleComponent::__return_first_param_get_colorGradient", _object.Colors(0, (0.3f, 0.4f, 0.9f, 0)));
        // The falling layer is a child of the effect and the splash a child of that layer, so the
        // tree is holder, effect, layer, splash.
        var layer = ChildOf(Effect(Create()));
        var splash = ChildOf(layer);

        Assert.Equal((80f, 80f), (SystemOf(layer).emission.rateOverTimeMultiplier, SystemOf(splash).emission.rateOverTimeMultiplier));
        Assert.Equal(3f, SystemOf(splash).main.startLifetime.constantMax);
        // The colour record has no alpha of its own, its fourth number being the key time, and the
        // tint comes out fully opaque.
        Assert.Equal(new Color(0.3f, 0.4f, 0.9f, 1), Tint(layer));
        Assert.Equal(new Color(0.3f, 0.4f, 0.9f, 1), Tint(splash));
        // A start size of 0.5 is expected as 0.5 for the minimum and 0.3 for the maximum, within
        // 1e-5 since 0.3 has no exact float.
        Assert.Equal((0.5f, 0.3f), (SystemOf(layer).main.startSize.constantMin, SystemOf(layer).main.startSize.constantMax), new ToleranceComparer());
    }

    /// <summary>
    /// At a density of 10 the factors work out as 28.57 for template 0, 60 for template 1 and 0.04
    /// for template 2.
    /// </summary>
    [Theory]
    [InlineData(0, 28.57f * 10)]
    [InlineData(1, 600f)]
    [InlineData(2, 0.4f)]
    public void Fountain_scales_its_density_by_the_recorded_template(int template, float rate)
    {
        _object.Make(eSandboxType.kType_sFountain1ParticleComponent, eParticleType.kParticleFountain, "Fountain1", template).Float("get_density", 10f);
        _object.Set("sBaseParticleComponent::__return_first_param_get_colorGradient", _object.Colors(0, (0, 0.5f, 1, 0)));
        var effect = Effect(Create());
        Assert.Equal(rate, SystemOf(effect).emission.rateOverTimeMultiplier, 3);
        Assert.Equal(new Color(0, 0.5f, 1, 1), effect.GetComponent<ParticleSystemRenderer>()!.sharedMaterial!.GetColor("_Color"));
    }

    [Fact]
    public void A_fountain_of_another_template_changes_its_colour_but_not_its_emission()
    {
        _object.Make(eSandboxType.kType_sFountain1ParticleComponent, eParticleType.kParticleFountain, "Fountain1", template: 3).Float("get_density", 10f);
        _object.Set("sBaseParticleComponent::__return_first_param_get_colorGradient", _object.Colors(0, (1, 0, 0, 0)));
        var effect = Effect(Create());
        // The expected rate is read from the template itself, so the test holds whatever rate the
        // prefab carries.
        var templateRate = SystemOf(BuiltinResources.Load<SceneObject>("Prefabs/Particle/Fountain1")!).emission.rateOverTimeMultiplier;
        Assert.Equal(templateRate, SystemOf(effect).emission.rateOverTimeMultiplier);
        Assert.Equal(new Color(1, 0, 0, 1), effect.GetComponent<ParticleSystemRenderer>()!.sharedMaterial!.GetColor("_Color"));
    }

    /// <summary>
    /// The template runs for 2 seconds: 2.00005 differs by 0.00005, under the limit, and is
    /// ignored, while 3.5 is taken. Zero differs enough to be written, and the system then reports
    /// 0.05.
    /// </summary>
    [Theory]
    [InlineData(3.5f, 3.5f)]
    [InlineData(2.00005f, 2f)]
    [InlineData(0f, 0.05f)]
    public void Fireworks_take_the_duration_unless_it_differs_by_no_more_than_a_ten_thousandth(float duration, float kept)
    {
        _object.Make(eSandboxType.kType_sFireworks1ParticleComponent, eParticleType.kParticleFireworks, "Fireworks1").Float("get_duration", duration);
        var holder = Create();
        var system = SystemOf(Effect(holder));
        Assert.Equal(kept, system.main.duration);
        Assert.True(system.isPlaying);

        // A second update with the same duration leaves the running cycle alone.
        system.Advance(0.01f);
        ParticleManager.UpdateParticle(holder, _object.Proxy);
        // A restart would have put the time back to 0, so 0.01 shows that the cycle went on.
        Assert.Equal(0.01f, system.time, 5);
    }

    [Fact]
    public void Emoji_turns_degrees_per_second_into_radians_on_separate_axes_and_takes_the_colour_gradient()
    {
        _object.Make(eSandboxType.kType_sBaseEmojiParticleComponent, eParticleType.kParticleEmoji, "Emoji").Float("get_duration", 5f)
            .Set("sBaseParticleComponent::__return_first_param_get_particlesAngularVelocityCurve", new sMinMaxCurveVector3 { mode = 0, minZ = 90, maxZ = 180 });
        _object.Set("sBaseParticleComponent::__return_first_param_get_alphaGradient", _object.Alphas(1, 1, (1, 0), (0, 1)));
        var system = SystemOf(Effect(Create()));
        Assert.True(system.rotationOverLifetime.separateAxes);
        // 180 degrees become 180 * 3.14 / 180 = 3.14, the same shortened pi as in the curve
        // conversion.
        Assert.Equal(3.14f, system.rotationOverLifetime.z.constantMax, 5);
        Assert.Equal([1f, 0f], system.colorOverLifetime.color.gradient!.alphaKeys.Select(k => k.alpha));
    }

    [Fact]
    public void The_base_effect_maps_every_module_of_the_component()
    {
        // Nearly every value differs from the others, so a value written to the wrong module shows
        // up. Velocity and angular velocity are left unset on purpose of the checks below, which
        // expect those modules enabled anyway.
        _object.Make(eSandboxType.kType_sBaseParticleComponent, eParticleType.kBaseParticleEffect)
            .Bool("get_simulationInWorldSpace", true)
            .Range("__return_first_param_get_lifeTime", 1, 2)
            .Range("__return_first_param_get_speed", 3, 4)
            .Range("__return_first_param_get_startDelay", 0.5f, 0.5f)
            .Float("get_simulationSpeed", 1.5f)
            .Float("get_duration", 3f)
            .Int("get_emissionRate", 12)
            .Float("get_angleFrom", 30).Float("get_angleTo", 10)
            .Int("get_emitterShapeType", (int)eEmitterShapeType.Ring)
            .Vector("__return_first_param_get_size", new sVector3(2, 3, 4))
            .Float("get_worldScale", 0.5f)
            .Int("get_inheritVelocityMode", (int)eParticleInheritVelocityMode.kInitial)
            .Float("get_sortFudge", 7)
            .Int("get_material", (int)eParticleMaterial.kBlended)
            .Curve("__return_first_param_get_initalParticlesAngleCurve", ParticleObjectBuilder.Constants(90, 180))
            .Curve("__return_first_param_get_startSize", _object.Keyed(2, (0, 1), (1, 3)))
            .Set("sBaseParticleComponent::__return_first_param_get_accelerateCurve", new sMinMaxCurveVector3 { mode = 0, minY = -9.8f, maxY = -9.8f })
            .Set("sBaseParticleComponent::__return_first_param_get_burstData", _object.Bursts((0, 2.9f, 5.99f, 3.7f, 0.5f, 1), (1, -4, 40000, 1, 0.1f, 0.5f)));
        var effect = Effect(Create());
        var system = SystemOf(effect);
        var main = system.main;

        Assert.Equal(ParticleSystemSimulationSpace.World, main.simulationSpace);
        Assert.Equal((1f, 2f, 3f, 4f, 0.5f), (main.startLifetime.constantMin, main.startLifetime.constantMax, main.startSpeed.constantMin, main.startSpeed.constantMax, main.startDelay.constantMax));
        Assert.Equal((1.5f, 3f), (main.simulationSpeed, main.duration));
        // Keys 1 and 3 are divided by the multiplier 2, giving 0.5 and 1.5.
        Assert.Equal([0.5f, 1.5f], main.startSize.curve!.keys.Select(k => k.value));
        Assert.Equal((1.57f, 3.14f), (main.startRotation.constantMin, main.startRotation.constantMax), new ToleranceComparer());
        Assert.Equal(12f, system.emission.rateOverTimeMultiplier);
        // Counts and cycles lose their fraction, so 2.9, 5.99 and 3.7 become 2, 5 and 3. Out of
        // range counts are clamped to what a short can hold without a sign: -4 becomes 0 and 40000
        // becomes 32767.
        Assert.Equal([new Burst(0, 2, 5, 3, 0.5f, 1), new Burst(1, 0, 32767, 1, 0.1f, 0.5f)], Enumerable.Range(0, system.emission.burstCount).Select(system.emission.GetBurst));
        Assert.Equal((true, ParticleSystemInheritVelocityMode.Initial), (system.inheritVelocity.enabled, system.inheritVelocity.mode));
        Assert.Equal((true, ParticleSystemSimulationSpace.World, -9.8f), (system.forceOverLifetime.enabled, system.forceOverLifetime.space, system.forceOverLifetime.y.constantMax));
        // The ring becomes a circle whose arc is the distance between the angles, 30 and 10,
        // whichever comes first: 20. The scale is the size times the world scale, (2, 3, 4) * 0.5.
        Assert.Equal((ParticleSystemShapeType.Circle, 20f, new Vector3(1, 1.5f, 2)), (system.shape.shapeType, system.shape.arc, system.shape.scale));
        // The smaller of the two angles turns the effect, so the arc starts at 10 degrees.
        Assert.Equal(10f, effect.transform.localEulerAngles.Z, 3);
        Assert.True(system.velocityOverLifetime.enabled && system.rotationOverLifetime.enabled && system.rotationOverLifetime.separateAxes);

        var renderer = effect.GetComponent<ParticleSystemRenderer>()!;
        Assert.Equal(7f, renderer.sortingFudge);
        Assert.StartsWith("Blended", renderer.sharedMaterial!.name);
        // The texture is set under both property names, and both must give the same loaded
        // instance.
        Assert.Same(BuiltinResources.Load<Texture2D>("Textures/Particle/T_glow02"), renderer.sharedMaterial.GetTexture("_MainTex"));
        Assert.Same(BuiltinResources.Load<Texture2D>("Textures/Particle/T_glow02"), renderer.sharedMaterial.GetTexture("_MainTexture"));
    }

    [Fact]
    public void A_renderer_whose_material_already_carries_the_selected_name_keeps_it()
    {
        _object.Make(eSandboxType.kType_sBaseParticleComponent, eParticleType.kBaseParticleEffect).Int("get_material", (int)eParticleMaterial.kAdditive);
        var holder = Create();
        var renderer = Effect(holder).GetComponent<ParticleSystemRenderer>()!;
        var kept = renderer.sharedMaterial;
        ParticleManager.UpdateParticle(holder, _object.Proxy);
        // Create already assigned a material with the selected name, so the update must leave that
        // instance in place and not build another.
        Assert.Same(kept, renderer.sharedMaterial);
        Assert.Contains("Additive", kept!.name);
    }

    /// <summary>
    /// In the first row red, green and blue are all under 0.01, so each rises to 0.01 and alpha
    /// stays 0.5. In the second, red at 0.02 is enough to keep the colour as given, zeros included.
    /// </summary>
    public static TheoryData<Color, Color> DarkColours => new()
    {
        { new Color(0, 0.005f, 0, 0.5f), new Color(0.01f, 0.01f, 0.01f, 0.5f) },
        { new Color(0.02f, 0, 0, 1), new Color(0.02f, 0, 0, 1) },
    };

    [Theory]
    [MemberData(nameof(DarkColours))]
    public void Colours_darker_than_a_hundredth_on_every_channel_are_lifted(Color given, Color written)
    {
        var node = Node("Tinted");
        node.AddComponent<ParticleSystem>();
        // The renderer needs its material before setMaterialColor is called, as the colour is
        // written to that material.
        node.AddComponent<ParticleSystemRenderer>().sharedMaterial = ParticleManager.createMaterial("Additive");
        ParticleManager.setMaterialColor(node, given, "_TintColor");
        Assert.Equal(written, Tint(node));
    }

    [Fact]
    public void Emit_is_capped_and_play_pause_stop_reach_the_effect_and_its_first_child()
    {
        _object.Make(eSandboxType.kType_sFireParticleComponent, eParticleType.kParticleFire, "Bonfire").Range("__return_first_param_get_lifeTime", 1, 2);
        var holder = Create();
        var effect = SystemOf(Effect(holder));
        var outer = SystemOf(ChildOf(Effect(holder)));

        // A negative count emits nothing, and a huge one stops at the system's own maxParticles.
        ParticleManager.particleEmit(holder, -3);
        Assert.Equal(0, effect.particleCount);
        ParticleManager.particleEmit(holder, int.MaxValue);
        Assert.Equal(effect.main.maxParticles, effect.particleCount);

        // Stopping comes first so that the play check proves a restart and not just the state left
        // by Create.
        ParticleManager.particleStop(holder);
        Assert.False(effect.isPlaying || outer.isPlaying);
        ParticleManager.particlePlay(holder);
        Assert.True(effect.isPlaying && outer.isPlaying);
        ParticleManager.particlePause(holder);
        Assert.True(effect.isPaused && outer.isPaused);
        ParticleManager.ClearParticle(holder);
        Assert.Equal(0, effect.particleCount);
    }

    [Fact]
    public void The_fire_pivot_lifts_the_effect_and_its_first_child_by_one_particle_size()
    {
        _object.Make(eSandboxType.kType_sBonfireParticleComponent, eParticleType.kParticleFire, "Bonfire");
        var effect = Effect(Create());
        ParticleManager.setFirePivot(effect);
        Assert.Equal((new Vector3(0, 1, 0), new Vector3(0, 1, 0)), (Pivot(effect), Pivot(ChildOf(effect))));

        // A node without children gets its own pivot only, so the missing child must not cause a
        // failure; a missing renderer does throw.
        var bare = Node("Spark");
        bare.AddComponent<ParticleSystemRenderer>();
        ParticleManager.setFirePivot(bare);
        Assert.Equal(new Vector3(0, 1, 0), Pivot(bare));
        Assert.Throws<InvalidOperationException>(() => ParticleManager.setFirePivot(Node("No renderer")));
    }

    private static Vector3 Pivot(SceneObject node) => node.GetComponent<ParticleSystemRenderer>()!.pivot;

    /// <summary>
    /// 3 * 3 * 3 = 27, and 27 to the power 0.333 is about 2.9967, which times the base 2 gives
    /// 5.9934. One zero side makes the whole scale 0.
    /// </summary>
    [Theory]
    [InlineData(2f, 2f, 2f, 1f, 1.998614f)] // 8 to the power 0.333, a little under the cube root 2
    [InlineData(3f, 3f, 3f, 2f, 5.993412f)]
    [InlineData(1f, 1f, 1f, 4f, 4f)]
    [InlineData(0f, 5f, 5f, 3f, 0f)]
    public void The_volume_scale_is_the_volume_to_the_power_0_333_times_the_base(float x, float y, float z, float baseScale, float scale) =>
        Assert.Equal(scale, ParticleManager.makeVolumeScale(x, y, z, baseScale), 5);

    [Fact]
    public void Update_shape_puts_the_emitter_half_a_unit_behind_at_unit_scale()
    {
        _object.Make(eSandboxType.kType_sBaseParticleComponent, eParticleType.kBaseParticleEffect)
            .Vector("__return_first_param_get_size", new sVector3(2, 3, 4)).Float("get_worldScale", 0.5f);
        var system = SystemOf(Effect(Create()));

        // Creation has set the shape scale to (1, 1.5, 2) from size and world scale; this call
        // replaces it with one and moves the emitter to z = -0.5.
        ParticleManager.updateShape(system.sceneObject);

        Assert.Equal((new Vector3(0, 0, -0.5f), Vector3.One), (system.shape.position, system.shape.scale));
    }

    [Fact]
    public void An_explosion_takes_nothing_from_its_component_after_it_is_spawned()
    {
        _object.Make(eSandboxType.kType_sBaseExplosionParticleComponent, eParticleType.kParticleExplosion, "Explode")
            .Float("get_duration", 2f).Int("get_emissionRate", 5).Range("__return_first_param_get_lifeTime", 1, 2);
        var holder = Create();
        var system = SystemOf(Effect(holder));
        // Taken after Create and before the component changes, so the comparison covers only what
        // the two updates below do.
        var before = (system.main.duration, system.emission.rateOverTimeMultiplier, system.main.startLifetime.constantMax);

        _object.Float("get_duration", 9f).Int("get_emissionRate", 50).Range("__return_first_param_get_lifeTime", 7, 8);
        // Both the explosion's own update and the general one are tried, as either could carry the
        // new values over.
        ParticleManager.UpdateExplosionParticle(holder, _object.Proxy);
        ParticleManager.UpdateParticle(holder, _object.Proxy);

        Assert.Equal(before, (system.main.duration, system.emission.rateOverTimeMultiplier, system.main.startLifetime.constantMax));
    }

    /// <summary>
    /// Allows 1e-5 on each half of a pair, where plain tuple equality would ask for exact floats.
    /// The constant hash keeps pairs that count as equal from hashing differently.
    /// </summary>
    private sealed class ToleranceComparer : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 1e-5f && MathF.Abs(a.Item2 - b.Item2) < 1e-5f;
        public int GetHashCode((float, float) value) => 0;
    }
}
