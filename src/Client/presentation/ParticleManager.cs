using vantor.sandbox.binding;
using Engine;

namespace Client.Presentation;

/// <summary>Marks a particle holder with what it shows, so an update can tell whether its effect must be respawned.</summary>
public sealed class ParticleHolderInfo : Component
{
    public eSandboxType particleType { get; set; }
    public bool playing { get; set; } = true;
    public bool paused { get; set; }
    public int emitted { get; set; }
}

/// <summary>
/// Particle effects of engine particle objects. The renderer has no particle systems yet, so a holder
/// keeps its effect's play state and emitted count and follows the component's size and active flag.
/// </summary>
public static class ParticleManager
{
    public const string OtherCollectionJson = "{\"particles\":[]}";

    /// <summary>A holder named after the engine object under <paramref name="parent"/> (a root when none), set up from its component.</summary>
    public static SceneObject CreateParticle(Transform? parent, cObject bindingObj)
    {
        ArgumentNullException.ThrowIfNull(bindingObj);
        var holder = new SceneObject(bindingObj.name ?? "Particle");
        if (parent is not null)
            holder.transform.SetParent(parent, false);
        var effect = new SceneObject("Effect");
        effect.transform.SetParent(holder.transform, false);
        holder.AddComponent<ParticleHolderInfo>().particleType = bindingObj.type;
        UpdateParticle(holder, bindingObj);
        return holder;
    }

    /// <summary>Nothing for a node without the holder marker.</summary>
    public static void UpdateParticle(SceneObject holder, cObject? bindingObj)
    {
        ArgumentNullException.ThrowIfNull(holder);
        if (bindingObj is null || holder.GetComponent<ParticleHolderInfo>() is not { } info)
            return;
        info.particleType = bindingObj.type;
    }

    public static void ClearParticle(SceneObject holder)
    {
        if (First(holder) is not null)
            Info(holder).emitted = 0;
    }

    public static void particlePlay(SceneObject holder) => SetState(holder, playing: true, paused: false);

    public static void particlePause(SceneObject holder) => SetState(holder, playing: true, paused: true);

    public static void particleStop(SceneObject holder) => SetState(holder, playing: false, paused: false);

    public static void particleEmit(SceneObject holder, int count)
    {
        _ = First(holder) ?? throw new InvalidOperationException($"Particle holder '{holder.name}' has no effect to emit from.");
        Info(holder).emitted += count;
    }

    public static string GetOtherParticleCollection() => OtherCollectionJson;

    private static void SetState(SceneObject holder, bool playing, bool paused)
    {
        _ = First(holder) ?? throw new InvalidOperationException($"Particle holder '{holder.name}' has no effect.");
        var info = Info(holder);
        info.playing = playing;
        info.paused = paused;
    }

    private static SceneObject? First(SceneObject holder) => holder.transform.childCount > 0 ? holder.transform.GetChild(0).sceneObject : null;

    private static ParticleHolderInfo Info(SceneObject holder) =>
        holder.GetComponent<ParticleHolderInfo>() ?? throw new InvalidOperationException($"'{holder.name}' is not a particle holder.");
}
