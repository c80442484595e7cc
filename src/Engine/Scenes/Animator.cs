using System.Numerics;
using Engine.Core;
using Engine.Services;

namespace Engine.Scenes;

/// <summary>
/// An animation controller of named states on one layer. A state is either a fade state, which fades what fades on
/// the object (its canvas group) and scales it over a time, able to send its object a message by name when it ends
/// (so a popup learns its hide animation is over), or a clip state, which plays an <see cref="AnimationClip"/> on the
/// bones under the object (see <see cref="AddClip"/>); a clip shadows a fade state of the same name. Playing a state
/// starts it from its beginning and stops the one before. While enabled, the animator advances the playing state by
/// each frame's scaled time; disabled, it holds where it is.
/// </summary>
public sealed partial class Animator : Behaviour
{
    /// <summary>A state: its length, what it fades and scales from and to (null: left alone), and the message sent at its end.</summary>
    public sealed record State(string name, float seconds, float? alphaFrom = null, float? alphaTo = null,
        float? scaleFrom = null, float? scaleTo = null, string? endMessage = null);

    private Dictionary<string, State> _states = new(StringComparer.Ordinal);
    private TweenHandle? _playing;
    private double _stateSeconds;
    private float _stateLength;
    private int _stateHash;
    private int _statePathHash;

    /// <summary>The state played last; null before any.</summary>
    public string? currentState { get; private set; }

    /// <summary>The hash that names a state in <see cref="AnimatorStateInfo"/>: the same for the same name in every run.</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return StateNameHash.Of(name);
    }

    public void AddState(State state) => _states[state.name] = state;

    public bool HasState(string name) => _clips.ContainsKey(name) || _states.ContainsKey(name);

    /// <summary>Starts the state from its beginning, stopping the one playing; an unknown state is logged and changes nothing.</summary>
    public void Play(string name)
    {
        if (_clips.TryGetValue(name, out var clip))
        {
            PlayClip(clip);
            return;
        }
        if (_states.TryGetValue(name, out var state))
            PlayState(name, state);
        else
            Log.Warning($"The animator of '{sceneObject.name}' has no state '{name}'.");
    }

    // Apart from Play, so that a clip's play makes none of the closures a state's tween captures.
    private void PlayState(string name, State state)
    {
        BeginState(name, state.seconds);
        var group = GetComponent<ICanFade>();
        _playing = Tween.Value(state.seconds, Ease.OutQuad, t => Apply(state, group, t)).OnComplete(() =>
        {
            _playing = null;
            if (state.endMessage is { } message && !isDestroyed)
                sceneObject.SendMessage(message);
        });
    }

    /// <summary>The state playing on <paramref name="layerIndex"/>, the only layer being 0; before any state has played, an info whose <see cref="AnimatorStateInfo.IsName"/> is false.</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        if (layerIndex != 0)
            throw new ArgumentOutOfRangeException(nameof(layerIndex), layerIndex, "The animator has one layer, layer 0.");
        if (currentState is null)
            return default;
        // A state of no length has played through as soon as it started.
        float normalizedTime = _stateLength > 0f ? (float)(_stateSeconds / _stateLength) : 1f;
        return new AnimatorStateInfo(_stateHash, _statePathHash, _stateLength, normalizedTime, _playingClip?.clip.isLooping ?? false);
    }

    /// <summary>A copy has its own states and clip bindings and plays nothing yet.</summary>
    protected internal override void CopyFrom(Component source)
    {
        base.CopyFrom(source);
        _states = new Dictionary<string, State>(_states, StringComparer.Ordinal);
        _playing = null;
        currentState = null;
        _stateSeconds = 0;
        CopyClipsFromTemplate();
    }

    protected internal override void Update()
    {
        if (currentState is null)
        {
            PlayDefaultState();
            return;
        }
        _stateSeconds += Time.deltaTime;
        if (_playingClip is { } clip)
            Evaluate(clip);
    }

    protected internal override void OnDestroy() => _playing?.Kill();

    /// <summary>Makes <paramref name="name"/> the current state from its beginning, stopping whatever played.</summary>
    private void BeginState(string name, float length)
    {
        _playing?.Kill();
        _playing = null;
        _playingClip = null;
        currentState = name;
        _stateSeconds = 0;
        _stateLength = length;
        _stateHash = StateNameHash.Of(name);
        _statePathHash = StateNameHash.OfPath(name);
    }

    private void Apply(State state, ICanFade? group, float t)
    {
        if (group is not null && state.alphaFrom is { } fromAlpha && state.alphaTo is { } toAlpha)
            group.alpha = fromAlpha + (toAlpha - fromAlpha) * t;
        if (state.scaleFrom is { } fromScale && state.scaleTo is { } toScale)
            transform.localScale = new Vector3(fromScale + (toScale - fromScale) * t);
    }
}
