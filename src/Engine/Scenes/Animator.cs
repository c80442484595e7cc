using System.Numerics;
using Engine.Core;

namespace Engine.Scenes;

/// <summary>
/// A small animation controller: named states that fade what fades on the object (its canvas group) and scale it
/// over a time, each able to send its object a message by name when it ends (so a popup learns its hide animation
/// is over).
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>A state: its length, what it fades and scales from and to (null: left alone), and the message sent at its end.</summary>
    public sealed record State(string name, float seconds, float? alphaFrom = null, float? alphaTo = null,
        float? scaleFrom = null, float? scaleTo = null, string? endMessage = null);

    private Dictionary<string, State> _states = new(StringComparer.Ordinal);
    private TweenHandle? _playing;

    /// <summary>The state played last; null before any.</summary>
    public string? currentState { get; private set; }

    public void AddState(State state) => _states[state.name] = state;

    public bool HasState(string name) => _states.ContainsKey(name);

    /// <summary>Starts the state from its beginning, stopping the one playing; an unknown state is logged and changes nothing.</summary>
    public void Play(string name)
    {
        if (!_states.TryGetValue(name, out var state))
        {
            Log.Warning($"The animator of '{sceneObject.name}' has no state '{name}'.");
            return;
        }
        _playing?.Kill();
        currentState = name;
        var group = GetComponent<ICanFade>();
        _playing = Tween.Value(state.seconds, Ease.OutQuad, t => Apply(state, group, t)).OnComplete(() =>
        {
            _playing = null;
            if (state.endMessage is { } message && !isDestroyed)
                sceneObject.SendMessage(message);
        });
    }

    /// <summary>A copy has its own states and plays nothing yet.</summary>
    protected internal override void CopyFrom(Component source)
    {
        base.CopyFrom(source);
        _states = new Dictionary<string, State>(_states, StringComparer.Ordinal);
        _playing = null;
        currentState = null;
    }

    protected internal override void OnDestroy() => _playing?.Kill();

    private void Apply(State state, ICanFade? group, float t)
    {
        if (group is not null && state.alphaFrom is { } fromAlpha && state.alphaTo is { } toAlpha)
            group.alpha = fromAlpha + (toAlpha - fromAlpha) * t;
        if (state.scaleFrom is { } fromScale && state.scaleTo is { } toScale)
            transform.localScale = new Vector3(fromScale + (toScale - fromScale) * t);
    }
}
