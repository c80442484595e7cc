using Engine.Scenes;

namespace Engine.PostProcessing;

/// <summary>
/// A set of effect settings that applies to the cameras whose layer looks at this object's layer. Only
/// global volumes exist here: a volume applies wherever the camera is.
/// </summary>
public sealed class PostProcessVolume : Behaviour
{
    private static readonly List<PostProcessVolume> s_enabled = [];
    private PostProcessProfile? _profile;

    public bool isGlobal { get; set; }

    /// <summary>0 to 1: how much of this volume's overrides reach the camera.</summary>
    public float weight { get; set; } = 1f;

    /// <summary>Higher priorities are applied later, over lower ones.</summary>
    public float priority { get; set; }

    /// <summary>The volume's own profile, made on first use.</summary>
    public PostProcessProfile profile
    {
        get => _profile ??= new PostProcessProfile();
        set => _profile = value;
    }

    internal static ReadOnlySpan<PostProcessVolume> enabledVolumes => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(s_enabled);

    internal static void ResetRegistry() => s_enabled.Clear();

    protected internal override void OnEnable()
    {
        if (!s_enabled.Contains(this)) s_enabled.Add(this);
    }

    protected internal override void OnDisable() => s_enabled.Remove(this);
}
