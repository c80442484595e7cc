using System.Collections.Concurrent;

namespace Engine.Core;

/// <summary>
/// The one thread that owns the world. Other threads hand work back with <see cref="Post"/>; it runs once per
/// frame, after LateUpdate and tweens. Work posted while draining waits for the next frame, so a handler that
/// posts again cannot keep the frame from ending.
/// </summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> s_queue = new();
    private static int s_threadId = Environment.CurrentManagedThreadId;

    public static bool isCurrent => Environment.CurrentManagedThreadId == s_threadId;

    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        s_queue.Enqueue(action);
    }

    internal static void Drain()
    {
        int count = s_queue.Count;
        for (int i = 0; i < count && s_queue.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
            }
        }
    }

    /// <summary>Makes the calling thread the owner and forgets pending work.</summary>
    internal static void Reset()
    {
        s_threadId = Environment.CurrentManagedThreadId;
        s_queue.Clear();
    }
}
