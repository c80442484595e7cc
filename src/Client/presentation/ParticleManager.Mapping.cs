/*
 * Carries the settings of an engine object's particle components onto the particle systems below a
 * holder object. UpdateKind picks a routine by kind: the fire, fallen, fountain, fireworks and
 * emoji routines adjust a few settings of an effect that already hangs under the holder, while the
 * base effect has its whole component written. Curve and gradient records go through
 * ExtensionMethods first, and several of the small setters write both a node and its first child.
 * Modules taken from a system are changed in place and not assigned back, so the code relies on
 * them writing through to that system.
 */
using System.Numerics;
using Client.Render;
using Engine;
using vantor.sandbox.binding;
using Client.Core;

namespace Client.Presentation;

public static partial class ParticleManager
{
    /// <summary>Burst counts are held as 16-bit numbers; the engine's floats are clamped into that range first.</summary>
    public const int MaxBurstCount = short.MaxValue;

    /// <summary>
    /// Kinds inside the valid range that have no case here fall through and change nothing; only a
    /// number outside the range throws.
    /// </summary>
    private static void UpdateKind(eParticleType kind, SceneObject holder, cObject bindingObj)
    {
        switch (kind)
        {
            case eParticleType.kParticleFire: UpdateFireParticle(holder, bindingObj); break;
            case eParticleType.kParticleFallen: UpdateFallenParticle(holder, bindingObj); break;
            case eParticleType.kParticleFountain: UpdateFountainParticle(holder, bindingObj); break;
            case eParticleType.kParticleFireworks: UpdateFireworksParticle(holder, bindingObj); break;
            case eParticleType.kParticleEmoji: UpdateEmojiParticle(holder, bindingObj); break;
            case eParticleType.kBaseParticleEffect:
                // The base effect's system sits on the holder's first child. A holder without
                // children is skipped, so an update that comes before the child exists does
                // nothing.
                if (holder.transform.childCount > 0) UpdateBaseParticleProperty(SystemOf(FirstChild(holder), holder), bindingObj);
                break;
            case < eParticleType.kParticleUnknown or > eParticleType.kParticleCount:
                throw new ArgumentOutOfRangeException("particleType", (int)kind, $"A particle kind is 0 to {(int)eParticleType.kParticleCount}.");
        }
    }

    /// <summary>
    /// A holder without a ParticleInfo is left alone before its component is even read. A missing
    /// fire component throws before the first setter runs, so the effect is not left half updated.
    /// </summary>
    public static void UpdateFireParticle(SceneObject holder, cObject bindingObj)
    {
        if (holder.GetComponent<ParticleInfo>() is null) return;
        var component = Component(bindingObj);
        var fire = bindingObj._sFireParticleComponent ?? throw new InvalidOperationException($"The fire '{bindingObj.name}' has no fire component.");
        var effect = FirstChild(holder);
        var life = component._lifeTime;
        setStartLifeTime(effect, life.x, life.y);
        setFireColor(effect, fire);
        // Both scales are 1, so the flame and its first child emit at the same rate.
        setEmissionRate(effect, component._emissionRate, 1f, 1f);
        setVelocity(effect, fire);
    }

    /// <summary>
    /// The settings go to the first child of the effect, the falling layer, and not to the effect
    /// itself. The setters then treat that layer as their target, so its own first child is the
    /// second system they reach.
    /// </summary>
    public static void UpdateFallenParticle(SceneObject holder, cObject bindingObj)
    {
        if (holder.GetComponent<ParticleInfo>() is null) return;
        var component = Component(bindingObj);
        var effect = FirstChild(holder);
        var layer = effect.transform.childCount > 0
            ? effect.transform.GetChild(0).sceneObject
            : throw new InvalidOperationException($"The fallen effect '{effect.name}' of '{holder.name}' has no falling layer.");
        setEmissionRate(layer, component._density, 1f, 1f);
        var life = component._lifeTime;
        setStartLifeTime(layer, life.x, life.y);
        // One flat tint, taken from colour element 0: a gradient running from red to blue tints
        // the layer red, and a record without colours tints it white.
        setFallenColor(layer, ExtensionMethods.FirstColor(component._colorGradient, 1f));
        // The fallen component is looked up last, so when it is missing the rate, lifetime and
        // colour above have already been written by the time this throws.
        updateStartSize(layer, bindingObj._sFallenParticleComponent?._startSize
            ?? throw new InvalidOperationException($"The fallen effect '{bindingObj.name}' has no fallen component."));
    }

    /// <summary>
    /// The colour is set for any template type, the emission rate only for the types listed in the
    /// switch.
    /// </summary>
    public static void UpdateFountainParticle(SceneObject holder, cObject bindingObj)
    {
        if (holder.GetComponent<ParticleInfo>() is not { } info) return;
        var component = Component(bindingObj);
        var effect = FirstChild(holder);
        setFountainColor(effect, ExtensionMethods.FirstColor(component._colorGradient, 1f));
        float scale;
        // The factor turns the component's density into the effect's own rate, and each template
        // needs a different one.
        switch (info.TemplateType)
        {
            case 0: scale = 28.57f; break;
            case 1: scale = 60f; break;
            case 2: scale = 0.04f; break;
            // An unlisted template keeps the emission rate it has.
            default: return;
        }
        // Only the effect's own system is scaled; its first child gets the plain density. A
        // density of 10 on template 0 gives 285.7 for the effect and 10 for the child.
        setEmissionRate(effect, component._density, scale, 1f);
    }

    /// <summary>
    /// Duration is the one setting that fireworks take from the component here.
    /// </summary>
    public static void UpdateFireworksParticle(SceneObject holder, cObject bindingObj)
    {
        if (holder.GetComponent<ParticleInfo>() is null) return;
        SetDuration(FirstChild(holder), Component(bindingObj)._duration);
    }

    /// <summary>
    /// Only duration, spin and colour over lifetime follow the component; the other settings stay
    /// as the effect has them.
    /// </summary>
    public static void UpdateEmojiParticle(SceneObject holder, cObject bindingObj)
    {
        if (holder.GetComponent<ParticleInfo>() is null) return;
        var component = Component(bindingObj);
        var effect = FirstChild(holder);
        SetDuration(effect, component._duration);
        var system = SystemOf(effect, holder);
        SpinFrom(system.rotationOverLifetime, component._particlesAngularVelocityCurve);
        system.colorOverLifetime.color = system.colorOverLifetime.color.FromsColorAlphaGradient(component._colorGradient, component._alphaGradient);
    }

    /// <summary>The whole component onto one particle system, in the order main, emission, the over-lifetime modules, shape, renderer.</summary>
    public static void UpdateBaseParticleProperty(ParticleSystem system, cObject bindingObj)
    {
        var component = Component(bindingObj);
        var main = system.main;
        main.simulationSpace = component._simulationInWorldSpace ? ParticleSystemSimulationSpace.World : ParticleSystemSimulationSpace.Local;
        main.startLifetime = Constants(component._lifeTime);
        main.startSpeed = Constants(component._speed);
        main.startSize = main.startSize.FromsMinMaxCurve(component._startSize);
        main.startDelay = Constants(component._startDelay);
        main.simulationSpeed = component._simulationSpeed;
        // Duration is set on a stopped system, and stopping on every update would keep
        // interrupting the effect. The stop and replay therefore happen only for a real change: a
        // held 5 against a wanted 5.0005 leaves the system running.
        if (MathF.Abs(main.duration - MainModule.DurationFor(component._duration)) > 0.001f)
        {
            system.Stop();
            main.duration = component._duration;
            system.Play();
        }
        // The angle record is in degrees. Its keys were divided by the multiplier and only the
        // keys are converted, so the factor counts once: key 90 with multiplier 2 is stored as 45,
        // becomes 0.785, and times 2 gives 1.57 radians.
        main.startRotation = new MinMaxCurve().FromsMinMaxCurve(component._initalParticlesAngleCurve).ChangeDataToPIValue();

        system.emission.rateOverTime = component._emissionRate;
        system.emission.SetBursts(Bursts(component._burstData));

        system.colorOverLifetime.color = system.colorOverLifetime.color.FromsColorAlphaGradient(component._colorGradient, component._alphaGradient);
        system.sizeOverLifetime.size = new MinMaxCurve().FromsMinMaxCurve(component._scale);

        var inherit = system.inheritVelocity;
        var inheritMode = component._inheritVelocityMode;
        inherit.enabled = inheritMode != eParticleInheritVelocityMode.kNone;
        // With inheritance off, the module keeps its previous mode and curve, which are written
        // again once a mode is chosen. A mode other than kNone and kCurrent counts as Initial.
        if (inherit.enabled)
        {
            inherit.mode = inheritMode == eParticleInheritVelocityMode.kCurrent ? ParticleSystemInheritVelocityMode.Current : ParticleSystemInheritVelocityMode.Initial;
            inherit.curve = new MinMaxCurve().FromsMinMaxCurve(component._inheritVelocityMultiplierCurve);
        }

        var force = system.forceOverLifetime;
        // The module stays enabled without acceleration too: a constant record of zeros writes
        // zero curves, which replace those of an earlier update.
        force.enabled = true;
        force.space = ParticleSystemSimulationSpace.World;
        (force.x, force.y, force.z) = ExtensionMethods.FromsMinMaxCurveVector3(component._accelerateCurve);

        ApplyShape(system, component);

        var velocity = system.velocityOverLifetime;
        velocity.enabled = true;
        (velocity.x, velocity.y, velocity.z) = ExtensionMethods.FromsMinMaxCurveVector3(component._particlesVelocityCurve);

        SpinFrom(system.rotationOverLifetime, component._particlesAngularVelocityCurve);
        ApplyRenderer(system, component);
    }

    /// <summary>Turns the engine's degrees per second into radians on all three axes.</summary>
    private static void SpinFrom(RotationOverLifetimeModule spin, sMinMaxCurveVector3 degrees)
    {
        spin.enabled = true;
        spin.separateAxes = true;
        var (x, y, z) = ExtensionMethods.FromsMinMaxCurveVector3(degrees);
        (spin.x, spin.y, spin.z) = (x.ChangeDataToPIValue(), y.ChangeDataToPIValue(), z.ChangeDataToPIValue());
    }

    private static void ApplyShape(ParticleSystem system, sBaseParticleComponent component)
    {
        var shape = system.shape;
        // A shape type without a case keeps the shape the system already has.
        switch (component._emitterShapeType)
        {
            case eEmitterShapeType.Box: shape.shapeType = ParticleSystemShapeType.Box; break;
            case eEmitterShapeType.Sphere: shape.shapeType = ParticleSystemShapeType.Sphere; break;
            case eEmitterShapeType.Cone: shape.shapeType = ParticleSystemShapeType.Cone; break;
            case eEmitterShapeType.Ring: shape.shapeType = ParticleSystemShapeType.Circle; break;
        }
        float from = component._angleFrom, to = component._angleTo;
        // The angles may come in either order. The arc has only a length, so its start is made by
        // turning the transform about z: from 90 to 30 gives a turn of 30 and an arc of 60. This
        // replaces whatever local rotation the transform had.
        float lo = MathF.Min(from, to), hi = MathF.Max(from, to);
        system.transform.localRotation = MathEx.Euler(0f, 0f, lo);
        shape.arc = hi - lo;
        var size = component._size;
        shape.scale = new Vector3(size.x, size.y, size.z) * component._worldScale;
    }

    /// <summary>The selected material (kept when the renderer's already carries its name), the sorting fudge and the texture.</summary>
    private static void ApplyRenderer(ParticleSystem system, sBaseParticleComponent component)
    {
        var renderer = RendererOf(system.sceneObject);
        // The enum's number is the index into MaterialsNames, so the order of the names must
        // follow the enum, and a number beyond the array throws.
        var selected = MaterialsNames[(int)component._material];
        if (renderer.sharedMaterial is not { } current || !current.name.Contains(selected, StringComparison.Ordinal))
        {
            // Cleared first, so that when createMaterial returns nothing the previously selected
            // material does not stay on the renderer.
            renderer.sharedMaterial = null;
            if (createMaterial(selected) is { } material) renderer.sharedMaterial = material;
        }
        renderer.sortingFudge = component._sortFudge;
        // A texture id that finds nothing falls back to the built-in glow texture.
        var texture = RenderBackend.Current.textures.Find(component.api_getPlatFormTextureId)
            ?? BuiltinResources.Load<Texture2D>(ParticleContent.GlowTexture);
        if (renderer.material is not { } own) return;
        // This has to follow the material choice above, because the texture belongs to the
        // material and would be lost in a later swap. Both property names are set since materials
        // may call their main texture either way.
        own.SetTexture("_MainTex", texture);
        own.SetTexture("_MainTexture", texture);
    }

    /// <summary>
    /// The engine's bursts with their counts made whole: truncated, then clamped to 0 to <see cref="MaxBurstCount"/>
    /// so the 16-bit count cannot wrap; cycles truncated likewise.
    /// </summary>
    public static Burst[] Bursts(sParticleBurstData data)
    {
        var read = data.ReadBursts();
        var bursts = new Burst[read.Length];
        for (var i = 0; i < read.Length; i++)
        {
            var b = read[i];
            // Minimum and maximum are made whole separately, and negative cycles become 0. Time,
            // interval and probability pass through as read.
            bursts[i] = new Burst(b.Time, WholeCount(b.MinCount), WholeCount(b.MaxCount), (int)Math.Clamp(MathF.Truncate(b.Cycles), 0f, int.MaxValue), b.Interval, b.Probability);
        }
        return bursts;
    }

    /// <summary>
    /// NaN is tested first because Math.Clamp lets it through and casting it to an integer has no
    /// dependable result. 12.9 gives 12, -3 gives 0 and 40000 gives 32767.
    /// </summary>
    private static short WholeCount(float count) => float.IsNaN(count) ? (short)0 : (short)Math.Clamp(MathF.Truncate(count), 0f, MaxBurstCount);

    private static MinMaxCurve Constants(sVector2 range) => new(range.x, range.y);

    /// <summary>
    /// Turning particles off through isParticleEnable writes a rate of 0 and leaves the emission
    /// module enabled, so the next call with the switch on restores the rate. The node and its
    /// first child are scaled separately; further children are not touched.
    /// </summary>
    public static void setEmissionRate(SceneObject target, float baseRate, float parentScale, float childScale)
    {
        var rate = isParticleEnable ? baseRate : 0f;
        var own = SystemOf(target, target);
        own.emission.enabled = true;
        own.emission.rateOverTimeMultiplier = rate * parentScale;
        if (target.transform.childCount > 0)
            SystemOf(target.transform.GetChild(0).sceneObject, target).emission.rateOverTimeMultiplier = rate * childScale;
    }

    public static void setStartLifeTime(SceneObject target, float min, float max)
    {
        SystemOf(target, target).main.startLifetime = new MinMaxCurve(min, max);
        if (target.transform.childCount > 0) SystemOf(target.transform.GetChild(0).sceneObject, target).main.startLifetime = new MinMaxCurve(min, max);
    }

    /// <summary>
    /// Two constants, the size and 60 percent of it: a size of 10 gives 10 and 6.
    /// </summary>
    public static void updateStartSize(SceneObject target, float size) =>
        SystemOf(target, target).main.startSize = new MinMaxCurve(size, size * 0.6f);

    public static void setVelocity(SceneObject target, sFireParticleComponent fire)
    {
        var curves = ExtensionMethods.FromsMinMaxCurveVector3(fire._particlesVelocityCurve);
        SetVelocityCurves(SystemOf(target, target), curves);
        if (target.transform.childCount > 0) SetVelocityCurves(SystemOf(target.transform.GetChild(0).sceneObject, target), curves);
    }

    /// <summary>
    /// The inner colour tints the effect itself and the outer colour its first child, so the order
    /// of the template's nodes decides which flame gets which.
    /// </summary>
    public static void setFireColor(SceneObject target, sFireParticleComponent fire)
    {
        setTintColor(target, ToColor(fire.innerColor));
        if (target.transform.childCount > 0) setTintColor(target.transform.GetChild(0).sceneObject, ToColor(fire.outerColor));
    }

    public static void setFallenColor(SceneObject target, Color color)
    {
        setTintColor(target, color);
        if (target.transform.childCount > 0) setTintColor(target.transform.GetChild(0).sceneObject, color);
    }

    public static void setFountainColor(SceneObject target, Color color) => setMaterialColor(target, color, "_Color");

    /// <summary>
    /// Differs from setColor only in the material property it writes, so the choice between them
    /// depends on which property the effect's material uses.
    /// </summary>
    public static void setTintColor(SceneObject target, Color color) => setMaterialColor(target, color, "_TintColor");

    public static void setColor(SceneObject target, Color color) => setMaterialColor(target, color, "_Color");

    /// <summary>Into the renderer's own material; a colour with red, green and blue all below 0.01 becomes (0.01, 0.01, 0.01) with its alpha.</summary>
    public static void setMaterialColor(SceneObject target, Color color, string property)
    {
        // A node without a particle renderer or material is skipped silently, whereas RendererOf
        // throws for a missing renderer.
        if (target.GetComponent<ParticleSystemRenderer>() is not { material: { } material }) return;
        if (color.r < 0.01f && color.g < 0.01f && color.b < 0.01f) color = new Color(0.01f, 0.01f, 0.01f, color.a);
        material.SetColor(property, color);
    }

    /// <summary>Fire templates pivot their flames up by one particle size, on the effect and its first child.</summary>
    public static void setFirePivot(SceneObject target)
    {
        RendererOf(target).pivot = Vector3.UnitY;
        if (target.transform.childCount > 0) RendererOf(target.transform.GetChild(0).sceneObject).pivot = Vector3.UnitY;
    }

    /// <summary>A size that grows with the cube root of the volume x × y × z (the power 0.333), times <paramref name="baseScale"/>.</summary>
    public static float makeVolumeScale(float x, float y, float z, float baseScale) => MathF.Pow(x * y * z, 0.333f) * baseScale;

    /// <summary>The emitter shape half a unit behind the object, at unit scale.</summary>
    public static void updateShape(SceneObject target)
    {
        var shape = SystemOf(target, target).shape;
        shape.position = new Vector3(0f, 0f, -0.5f);
        shape.scale = Vector3.One;
    }

    /// <summary>An explosion takes nothing from its component after it is spawned.</summary>
    public static void UpdateExplosionParticle(SceneObject holder, cObject bindingObj)
    {
    }

    /// <summary>
    /// Writes only the three axis curves; whether the velocity module is enabled stays as the
    /// effect has it.
    /// </summary>
    private static void SetVelocityCurves(ParticleSystem system, (MinMaxCurve x, MinMaxCurve y, MinMaxCurve z) curves) =>
        (system.velocityOverLifetime.x, system.velocityOverLifetime.y, system.velocityOverLifetime.z) = curves;

    private static ParticleSystemRenderer RendererOf(SceneObject node) => node.GetComponent<ParticleSystemRenderer>()
        ?? throw new InvalidOperationException($"The particle object '{node.name}' has no particle renderer.");

    private static Color ToColor(sColor c) => new(c.r, c.g, c.b, c.a);
}
