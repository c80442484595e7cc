using System.Diagnostics;

namespace Client.Content;

/// <summary>
/// The manager loop of the thread-pool back end, run on a thread of its own: it starts queued tasks, high
/// priority first, while fewer than <see cref="maxThreadNum"/> run, and steps the running ones. Each queue is
/// guarded by its own lock and no operation holds both; the running list belongs to the manager thread alone.
/// </summary>
public sealed class HttpDownMgr
{
    // Running tries are checked this often; an idle manager sleeps longer, woken early by a new task.
    private const int BusyMilliseconds = 10;
    private const int IdleMilliseconds = 100;

    private readonly int maxThreadNum;
    private readonly List<HttpDownTask> downloadThreadMap = [];
    private readonly Queue<HttpDownTask> downloadQueue = new();
    private readonly Queue<HttpDownTask> highPriorityQueue = new();
    private readonly AutoResetEvent _wake = new(initialState: false);
    private volatile bool _stopping;

    public HttpDownMgr(int maxThreadNum)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxThreadNum, 1);
        this.maxThreadNum = maxThreadNum;
    }

    /// <summary>Queues a task (caller's thread) and wakes the manager.</summary>
    public void Enqueue(HttpDownTask task, bool highPriority)
    {
        var queue = highPriority ? highPriorityQueue : downloadQueue;
        lock (queue)
            queue.Enqueue(task);
        _wake.Set();
    }

    /// <summary>The manager loop; on leaving it, the running tries are given up and the running list emptied.</summary>
    public void Run()
    {
        while (!_stopping)
            _wake.WaitOne(Pass() ? BusyMilliseconds : IdleMilliseconds);
        foreach (var task in downloadThreadMap)
            task.Cancel();
        downloadThreadMap.Clear();
    }

    /// <summary>Asks the loop to end; it does within one pass.</summary>
    public void Stop()
    {
        _stopping = true;
        _wake.Set();
    }

    /// <summary>Empties both queues, once the manager thread has ended.</summary>
    public void Clear()
    {
        lock (highPriorityQueue)
            highPriorityQueue.Clear();
        lock (downloadQueue)
            downloadQueue.Clear();
        _wake.Dispose();
    }

    /// <summary>One pass; true while anything is running or waiting.</summary>
    private bool Pass()
    {
        var now = Stopwatch.GetTimestamp();
        for (var i = downloadThreadMap.Count - 1; i >= 0; i--)
        {
            downloadThreadMap[i].Step(now);
            if (downloadThreadMap[i].finished)
                downloadThreadMap.RemoveAt(i);
        }
        var waiting = TakeFrom(highPriorityQueue, now) | TakeFrom(downloadQueue, now);
        return waiting || downloadThreadMap.Count > 0;
    }

    /// <summary>Starts tasks from one queue while a slot is free; true when some are left in it.</summary>
    private bool TakeFrom(Queue<HttpDownTask> queue, long now)
    {
        while (true)
        {
            HttpDownTask? next;
            lock (queue)
            {
                if (queue.Count == 0)
                    return false;
                if (downloadThreadMap.Count >= maxThreadNum || !queue.TryDequeue(out next))
                    return true;
            }
            next.Begin(now);
            downloadThreadMap.Add(next);
        }
    }
}
