using System.Collections;
using Engine.Services;

namespace Engine.Scenes;

/// <summary>A running routine started by <see cref="Behaviour.StartRoutine"/>; stop it or yield it to wait for it.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();
    private double _resumeAtTime;
    private double _resumeAtRealTime;
    private Func<bool>? _condition;
    private Routine? _awaited;
    private int _lastStepFrame = -1;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        this.owner = owner;
        _stack.Push(body);
    }

    internal Behaviour owner { get; }

    /// <summary>True once the routine ran to its end, threw, or was stopped.</summary>
    public bool isDone { get; private set; }

    public void Stop()
    {
        isDone = true;
        _stack.Clear();
        _condition = null;
        _awaited = null;
    }

    /// <summary>Advances the routine if what it waits for has happened; at most one step per frame.</summary>
    internal void Tick()
    {
        if (isDone || _lastStepFrame == Time.frameCount || IsWaiting())
            return;
        Step();
    }

    internal void Step()
    {
        _lastStepFrame = Time.frameCount;
        _condition = null;
        _awaited = null;
        while (!isDone)
        {
            var top = _stack.Peek();
            if (!MoveNext(top))
                return;
            if (isDone)
                return;
            // The top routine ended and its parent carries on: what the ended one yielded last is not a wait any more.
            if (_stack.Peek() != top)
                continue;
            if (top.Current is IEnumerator nested)
            {
                // A nested routine runs inside this one, starting right away.
                _stack.Push(nested);
                continue;
            }
            if (Suspend(top.Current))
                return;
        }
    }

    private bool MoveNext(IEnumerator top)
    {
        bool more;
        try
        {
            more = top.MoveNext();
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
            Stop();
            return false;
        }
        // A routine that stopped itself in this step has nothing left to unwind.
        if (isDone)
            return false;
        if (more)
            return true;
        _stack.Pop();
        if (_stack.Count == 0)
        {
            isDone = true;
            return false;
        }
        // The nested routine ended: its parent carries on in the same frame.
        return true;
    }

    /// <summary>Records what the yielded value waits for; false when there is nothing to wait for.</summary>
    private bool Suspend(object? yielded)
    {
        switch (yielded)
        {
            case WaitSeconds wait:
                _resumeAtTime = Time.timeAsDouble + wait.seconds;
                return true;
            case WaitRealSeconds wait:
                _resumeAtRealTime = Time.realtimeAsDouble + wait.seconds;
                return true;
            case WaitUntil wait:
                _condition = wait.condition;
                return true;
            case Routine other:
                if (other.isDone || other == this)
                    return false;
                _awaited = other;
                return true;
            default:
                // null and any other value wait for the next frame.
                return true;
        }
    }

    private bool IsWaiting()
    {
        // A small tolerance absorbs the rounding of summed frame times (60 × 1/60 is not exactly 1).
        const double tolerance = 1e-6;
        if (Time.timeAsDouble + tolerance < _resumeAtTime || Time.realtimeAsDouble + tolerance < _resumeAtRealTime)
            return true;
        if (_awaited is not null)
            return !_awaited.isDone;
        if (_condition is null)
            return false;
        try
        {
            return !_condition();
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
            Stop();
            return true;
        }
    }
}
