using System.Numerics;
using Client.Render;
using vantor.sandbox.binding;

namespace Client.Presentation;

/// <summary>What a particle holder's effect was spawned from, so an update can tell whether to spawn it again.</summary>
public sealed class ParticleInfo : Component
{
    public string PrefabName { get; set; } = "";
    public int ParticleType { get; set; } = -1;
    public int TemplateType { get; set; } = -1;
    public float RateOverTime { get; set; } = 1f;
    public float ClearFlag { get; set; }
}

/// <summary>
/// The particle effects of the engine's particle objects. Each object gets a holder scene object, named after
/// it, whose first child is the effect spawned for the component's kind: a built-in template by name, a system
/// built from the component's property tree, one of the other-effect templates or the base effect. Updates
/// re-apply the component and spawn the effect again only when its template number or name changed.
/// </summary>
public static partial class ParticleManager
{
    public const string OtherCollectionJson = "{\"particles\":[]}";

    /// <summary>Most particles one emit call asks for; a system holds no more than its own maximum either.</summary>
    public const int MaxEmitCount = 10_000;

    /// <summary>Material names by the component's material index.</summary>
    public static readonly string[] MaterialsNames = ["Additive", "Blended", "ParticleAdd", "ParticleBlend"];

    /// <summary>The other-effect templates by name, as resource paths; filled on first need.</summary>
    public static readonly Dictionary<string, string> otherParticleObjects = new(StringComparer.Ordinal);

    private static readonly List<ParticleSystem> s_systems = [];

    /// <summary>The active flag of the component updated last; emission rates are zero while it is false.</summary>
    public static bool isParticleEnable { get; private set; }

    /// <summary>The holder, placed under <paramref name="parent"/> (the scene root when none), spawned and updated once.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The component's kind or material is outside its range; nothing was made.</exception>
    public static SceneObject CreateParticle(Transform? parent, cObject bindingObj)
    {
        Validated(bindingObj);
        var holder = CheckParticle(null, parent, bindingObj);
        UpdateParticle(holder, bindingObj);
        return holder;
    }

    /// <summary>Nothing for a holder without a record (kinds that spawn nothing) or without an engine object.</summary>
    public static void UpdateParticle(SceneObject holder, cObject? bindingObj)
    {
        ArgumentNullException.ThrowIfNull(holder);
        if (bindingObj is null || holder.GetComponent<ParticleInfo>() is not { } info) return;
        var component = Validated(bindingObj);
        var kind = info.ParticleType;
        CheckParticle(holder, null, bindingObj);
        var size = component._size;
        holder.transform.localScale = new Vector3(size.x, size.y, size.z);
        var clearFlag = component.clearFlag;
        if (info.ClearFlag != clearFlag)
        {
            info.ClearFlag = clearFlag;
            ClearParticle(holder);
        }
        isParticleEnable = component.isActive;
        holder.SetActive(isParticleEnable);
        if (!isParticleEnable) return;
        SetLoop(holder, component._loop);
        UpdateKind((eParticleType)kind, holder, bindingObj);
    }

    public static SceneObject CheckParticle(SceneObject? holder, Transform? parent, cObject bindingObj)
    {
        var component = Component(bindingObj);
        if (holder is null)
        {
            holder = new SceneObject(bindingObj.name ?? "");
            if (parent is not null) holder.transform.SetParent(parent, true);
            SpawnParticle(holder.transform, bindingObj);
            return holder;
        }
        if (holder.GetComponent<ParticleInfo>() is not { } info) return holder;
        if (info.TemplateType == component.template && info.PrefabName == (component.prefabName ?? "")) return holder;
        if (holder.transform.childCount > 0)
        {
            var old = holder.transform.GetChild(0);
            Objects.Destroy(old.sceneObject);
            old.SetParent(null);
        }
        SpawnParticle(holder.transform, bindingObj);
        return holder;
    }

    public static void SpawnParticle(Transform holder, cObject bindingObj)
    {
        var component = Component(bindingObj);
        var kind = KindOf(component);
        var effect = kind switch
        {
            eParticleType.kParticleCustom => createCustomParticle(holder, bindingObj),
            eParticleType.kParticleOther => createOtherParticle(holder, bindingObj),
            eParticleType.kBaseParticleEffect => createBaseParticleEffect(holder, bindingObj),
            eParticleType.kParticleUnknown or eParticleType.kParticleCount => null,
            _ => createParticleFromPrefab(holder, bindingObj),
        };
        if (effect is null) return;
        NodeLayers.SetRecursive(effect, holder.sceneObject.layer);
        effect.transform.SetParent(holder, false);
        effect.transform.localScale = Vector3.One;
        effect.transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        var own = effect.GetComponent<ParticleSystem>()
            ?? throw new InvalidOperationException($"The particle effect '{effect.name}' spawned for '{holder.name}' has no particle system.");
        var info = holder.GetComponent<ParticleInfo>() ?? holder.sceneObject.AddComponent<ParticleInfo>();
        info.ParticleType = (int)kind;
        info.TemplateType = component.template;
        info.PrefabName = component.prefabName ?? "";
        info.RateOverTime = own.emission.rateOverTimeMultiplier;
        info.ClearFlag = 0;
    }

    /// <summary>The named template, or the error template when the name is missing, unknown or not a plain name.</summary>
    public static SceneObject createParticleFromPrefab(Transform parent, cObject bindingObj) =>
        ParticleContent.Instantiate(ParticleContent.TemplatePath(Component(bindingObj).prefabName));

    public static SceneObject createOtherParticle(Transform parent, cObject bindingObj)
    {
        if (otherParticleObjects.Count == 0) GetOtherParticleCollection();
        var name = bindingObj._sOtherParticleComponent?.prefabName;
        return ParticleContent.Instantiate(name is not null && otherParticleObjects.TryGetValue(name, out var path) ? path : ParticleContent.ErrorTemplate);
    }

    public static SceneObject createBaseParticleEffect(Transform parent, cObject bindingObj) =>
        ParticleContent.Instantiate(ParticleContent.BaseTemplate);

    /// <summary>Fills the other-effect collection once; the answer is always <see cref="OtherCollectionJson"/>.</summary>
    public static string GetOtherParticleCollection()
    {
        if (otherParticleObjects.Count == 0)
            foreach (var (name, path) in ParticleContent.OtherTemplates()) otherParticleObjects[name] = path;
        return OtherCollectionJson;
    }

    public static Material? createMaterial(string name)
    {
        ParticleContent.Register();
        return BuiltinResources.Load<Material>(ParticleContent.MaterialFolder + name);
    }

    public static void ClearParticle(SceneObject holder)
    {
        if (holder.transform.childCount == 0) return;
        foreach (var system in ActiveSystems(holder)) system.Clear(withChildren: false);
        s_systems.Clear();
    }

    public static void particlePlay(SceneObject holder) => ForEffect(holder, static s => s.Play());

    public static void particlePause(SceneObject holder) => ForEffect(holder, static s => s.Pause());

    public static void particleStop(SceneObject holder) => ForEffect(holder, static s => s.Stop());

    /// <summary>The effect's own system emits at once, at most <see cref="MaxEmitCount"/>; a negative count emits nothing.</summary>
    public static void particleEmit(SceneObject holder, int count) =>
        SystemOf(FirstChild(holder), holder).Emit(Math.Clamp(count, 0, MaxEmitCount));

    public static void SetLoop(SceneObject target, bool loop)
    {
        if (target.transform.childCount == 0) return;
        foreach (var system in ActiveSystems(target))
        {
            if (system.main.loop == loop) continue;
            system.main.loop = loop;
            if (loop) system.Play(withChildren: false);
        }
        s_systems.Clear();
    }

    public static void SetDuration(SceneObject target, float seconds)
    {
        if (target.transform.childCount == 0) return;
        foreach (var system in ActiveSystems(target))
        {
            // Compared with what the system would take, so a request below its shortest cycle does not restart it at every update.
            if (MathF.Abs(system.main.duration - MainModule.DurationFor(seconds)) <= 0.0001f) continue;
            system.Stop(withChildren: false);
            system.main.duration = seconds;
            system.Play(withChildren: false);
        }
        s_systems.Clear();
    }

    /// <summary>
    /// The base component after the checks that must pass before anything enters the scene: a kind of 0 to 10
    /// and, for the base effect, whose renderer takes it, a material index of 0 to 3.
    /// </summary>
    private static sBaseParticleComponent Validated(cObject bindingObj)
    {
        var component = Component(bindingObj);
        var kind = KindOf(component);
        var material = (int)component._material;
        if (kind == eParticleType.kBaseParticleEffect && (uint)material >= (uint)MaterialsNames.Length)
            throw new ArgumentOutOfRangeException("_material", material, $"The particle object '{bindingObj.name}' names material {material}; materials are 0 to {MaterialsNames.Length - 1}.");
        return component;
    }

    private static eParticleType KindOf(sBaseParticleComponent component)
    {
        var kind = component.particleType;
        return kind is >= 0 and <= (int)eParticleType.kParticleCount
            ? (eParticleType)kind
            : throw new ArgumentOutOfRangeException("particleType", kind, $"A particle kind is 0 to {(int)eParticleType.kParticleCount}.");
    }

    private static sBaseParticleComponent Component(cObject bindingObj)
    {
        ArgumentNullException.ThrowIfNull(bindingObj);
        return bindingObj._sBaseParticleComponent
            ?? throw new InvalidOperationException($"The particle object '{bindingObj.name}' has no particle component.");
    }

    /// <summary>The effect's system and, when the effect has children, its first child's, each with the systems below it.</summary>
    private static void ForEffect(SceneObject holder, Action<ParticleSystem> action)
    {
        var effect = FirstChild(holder);
        action(SystemOf(effect, holder));
        if (effect.transform.childCount > 0) action(SystemOf(effect.transform.GetChild(0).sceneObject, holder));
    }

    private static SceneObject FirstChild(SceneObject holder) => holder.transform.childCount > 0
        ? holder.transform.GetChild(0).sceneObject
        : throw new InvalidOperationException($"The particle holder '{holder.name}' has no effect.");

    private static ParticleSystem SystemOf(SceneObject node, SceneObject holder) => node.GetComponent<ParticleSystem>()
        ?? throw new InvalidOperationException($"'{node.name}' of the particle holder '{holder.name}' has no particle system.");

    /// <summary>
    /// The active systems of <paramref name="root"/> and below, in a list reused by every call; callers empty it
    /// when done, so it never keeps a released effect's objects alive.
    /// </summary>
    private static List<ParticleSystem> ActiveSystems(SceneObject root)
    {
        s_systems.Clear();
        root.GetComponentsInChildren(s_systems);
        s_systems.RemoveAll(static s => !s.isActiveAndEnabled);
        return s_systems;
    }
}
