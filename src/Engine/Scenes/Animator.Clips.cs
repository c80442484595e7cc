namespace Engine.Scenes;

public sealed partial class Animator
{
    private Dictionary<string, ClipState> _clips = new(StringComparer.Ordinal);
    private HierarchyShape _bones = new();
    private ClipState? _playingClip;

    /// <summary>
    /// The clip state that plays when the animator runs with no state played yet, as a controller's default state
    /// does; the first clip added, unless set. Null: the animator waits for <see cref="Play"/>.
    /// </summary>
    public string? defaultState { get; set; }

    /// <summary>
    /// Adds <paramref name="clip"/> as the state of its name, replacing a clip of that name. Its curves move the
    /// objects under this one that bear their bone names (depth first, the first match; a bone found nowhere is left
    /// alone), found again whenever the hierarchy under this object changes.
    /// </summary>
    public void AddClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var state = new ClipState(clip);
        _clips[clip.name] = state;
        defaultState ??= clip.name;
        if (_playingClip?.clip.name == clip.name)
            _playingClip = state;
    }

    private void PlayClip(ClipState clip)
    {
        BeginState(clip.clip.name, clip.clip.length);
        _playingClip = clip;
        if (isActiveAndEnabled)
            Evaluate(clip);
    }

    private void PlayDefaultState()
    {
        if (defaultState is not null && _clips.TryGetValue(defaultState, out var clip))
            PlayClip(clip);
    }

    /// <summary>Poses the bones for the time the state has played, binding them again first if the hierarchy changed.</summary>
    private void Evaluate(ClipState state)
    {
        _bones.Refresh(transform);
        if (state.boundVersion != _bones.version)
            Bind(state);
        float time = state.clip.ClipTime(_stateSeconds);
        var curves = state.clip.curveArray;
        var bones = state.bones;
        for (int i = 0; i < curves.Length; i++)
        {
            if (bones[i] is not { } bone)
                continue;
            var curve = curves[i];
            var rotation = curve.SampleRotation(time);
            if (curve.TrySamplePosition(time, out var position))
                bone.SetLocalPositionAndRotation(position, rotation);
            else
                bone.localRotation = rotation;
        }
    }

    private void Bind(ClipState state)
    {
        Array.Clear(state.bones);
        for (int i = 0; i < _bones.count; i++)
        {
            if (state.clip.TryGetCurve(_bones.NameAt(i), out int curve))
                state.bones[curve] ??= _bones.NodeAt(i);
        }
        state.boundVersion = _bones.version;
    }

    /// <summary>A copy shares the template's clips but binds them to its own bones.</summary>
    private void CopyClipsFromTemplate()
    {
        var clips = new Dictionary<string, ClipState>(_clips.Count, StringComparer.Ordinal);
        foreach (var (name, state) in _clips)
            clips[name] = new ClipState(state.clip);
        _clips = clips;
        _bones = new HierarchyShape();
        _playingClip = null;
    }

    /// <summary>A clip as this animator plays it: the clip and the transforms its curves move, by curve index.</summary>
    private sealed class ClipState(AnimationClip clip)
    {
        public readonly AnimationClip clip = clip;
        public readonly Transform?[] bones = new Transform?[clip.curves.Count];

        /// <summary>The hierarchy version the bones were found in; -1 before they were looked for.</summary>
        public int boundVersion = -1;
    }
}
