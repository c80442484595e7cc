using System.Numerics;
using Engine.Core;

namespace Engine.Scenes;

/// <summary>Something with an opacity a tween or an animator can fade (a canvas group).</summary>
public interface ICanFade
{
    float alpha { get; set; }
}

/// <summary>
/// Animations of a value towards a target over game time, advanced once per frame after LateUpdate.
/// A tween whose target was destroyed stops quietly; the final frame sets the exact end value.
/// </summary>
public static class Tween
{
    /// <summary>Running tweens <see cref="Init"/> makes room for, so frames that start many do not grow the list.</summary>
    public const int DefaultCapacity = 200;

    private static readonly List<TweenHandle> s_running = [];

    /// <summary>True once <see cref="Init"/> has run in this engine session.</summary>
    public static bool initialized { get; private set; }

    /// <summary>Sets the library up with its default settings. Tweens also run without it; later calls change nothing.</summary>
    public static void Init()
    {
        s_running.EnsureCapacity(DefaultCapacity);
        initialized = true;
    }

    public static TweenHandle Scale(Transform target, Vector3 to, float seconds, Ease ease = Ease.Linear)
    {
        ArgumentNullException.ThrowIfNull(target);
        var from = target.localScale;
        return Start(target, seconds, ease, t => target.localScale = Vector3.Lerp(from, to, t));
    }

    /// <summary>Moves to a world position.</summary>
    public static TweenHandle Move(Transform target, Vector3 to, float seconds, Ease ease = Ease.Linear)
    {
        ArgumentNullException.ThrowIfNull(target);
        var from = target.position;
        return Start(target, seconds, ease, t => target.position = Vector3.Lerp(from, to, t));
    }

    public static TweenHandle MoveLocal(Transform target, Vector3 to, float seconds, Ease ease = Ease.Linear)
    {
        ArgumentNullException.ThrowIfNull(target);
        var from = target.localPosition;
        return Start(target, seconds, ease, t => target.localPosition = Vector3.Lerp(from, to, t));
    }

    /// <summary>Turns to a world rotation.</summary>
    public static TweenHandle Rotate(Transform target, Quaternion to, float seconds, Ease ease = Ease.Linear)
    {
        ArgumentNullException.ThrowIfNull(target);
        var from = target.rotation;
        return Start(target, seconds, ease, t => target.rotation = Quaternion.Slerp(from, to, t));
    }

    public static TweenHandle Fade(ICanFade target, float to, float seconds, Ease ease = Ease.Linear)
    {
        ArgumentNullException.ThrowIfNull(target);
        float from = target.alpha;
        return Start(target as Component, seconds, ease, t => target.alpha = from * (1f - t) + to * t); // exact at both ends
    }

    /// <summary>Calls <paramref name="apply"/> with eased progress from 0 to 1 over <paramref name="seconds"/>.</summary>
    public static TweenHandle Value(float seconds, Ease ease, Action<float> apply)
    {
        ArgumentNullException.ThrowIfNull(apply);
        return Start(null, seconds, ease, apply);
    }

    public static int runningCount => s_running.Count;

    internal static void Tick(float deltaTime)
    {
        // Tweens started by completion callbacks begin on the next frame.
        int count = s_running.Count;
        for (int i = 0; i < count; i++)
            s_running[i].Advance(deltaTime);
        s_running.RemoveAll(static tween => !tween.isPlaying);
    }

    internal static void Reset()
    {
        s_running.Clear();
        initialized = false;
    }

    /// <summary>A new tween that stops quietly once <paramref name="owner"/> is destroyed; the UI's own tweens start here too.</summary>
    internal static TweenHandle Start(Component? owner, float seconds, Ease ease, Action<float> apply)
    {
        if (!(seconds >= 0) || !float.IsFinite(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A tween lasts a finite, non-negative number of seconds.");
        var tween = new TweenHandle(owner, seconds, ease, apply);
        s_running.Add(tween);
        return tween;
    }
}

/// <summary>A running tween: kill it, or be told when it completes.</summary>
public sealed class TweenHandle
{
    private readonly Component? _owner;
    private readonly float _duration;
    private readonly Ease _ease;
    private readonly Action<float> _apply;
    private Action? _onComplete;
    private float _elapsed;

    internal TweenHandle(Component? owner, float duration, Ease ease, Action<float> apply)
    {
        _owner = owner;
        _duration = duration;
        _ease = ease;
        _apply = apply;
    }

    public bool isPlaying { get; private set; } = true;

    /// <summary>Runs <paramref name="callback"/> after the end value was set; returns the handle for chaining.</summary>
    public TweenHandle OnComplete(Action callback)
    {
        _onComplete += callback;
        return this;
    }

    /// <summary>Stops the tween where it is, or jumps to the end value first with <paramref name="complete"/> (running the completion callback).</summary>
    public void Kill(bool complete = false)
    {
        if (!isPlaying)
            return;
        if (complete)
            Finish();
        else
            isPlaying = false;
    }

    internal void Advance(float deltaTime)
    {
        if (!isPlaying)
            return;
        if (_owner is not null && _owner.isDestroyed)
        {
            isPlaying = false;
            return;
        }
        _elapsed += deltaTime;
        if (_elapsed >= _duration)
        {
            Finish();
            return;
        }
        Apply(Easing.Evaluate(_ease, _elapsed / _duration));
    }

    private void Finish()
    {
        Apply(1f);
        isPlaying = false;
        try
        {
            _onComplete?.Invoke();
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }

    private void Apply(float progress)
    {
        try
        {
            _apply(progress);
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
            isPlaying = false;
        }
    }
}
