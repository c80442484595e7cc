using Engine;
using Client.Core;

namespace Client.Content;

/// <summary>
/// The frame-stepped back end: a fixed number of worker routines on the download manager's object take queued
/// tasks, high priority first, and check their transfer once a frame. A try that fails is tried again at once,
/// resuming what it already has, up to <see cref="retryTimes"/> tries; then the task reports −1. The workers start
/// with the first queued task rather than with the back end: the back end is made while its host wakes, before the
/// host may run routines, and a host that was disabled and enabled again gets its stopped workers back.
/// </summary>
public sealed class HttpDownloadCoroutine : IHttpDownload
{
    public const int retryTimes = 15;
    private const float IdleSeconds = 1f;

    private readonly Queue<ParamObj> tobeDownloadedParamsHighP = new();
    private readonly Queue<ParamObj> tobeDownloadedParams = new();
    private readonly Dictionary<long, TaskState> _tasks = [];
    private readonly Behaviour _host;
    private readonly Routine?[] _workers;
    private long currentTaskId;

    public HttpDownloadCoroutine(Behaviour host, int workers)
    {
        _host = host;
        _workers = new Routine?[workers];
    }

    public long StartDownLoad(string fileUrl, string savePath, int totallength, bool highPriority, bool erase, string? expectedHash = null)
    {
        var task = new ParamObj(currentTaskId++, fileUrl, savePath, totallength, highPriority, expectedHash);
        (highPriority ? tobeDownloadedParamsHighP : tobeDownloadedParams).Enqueue(task);
        _tasks[task.taskId] = new TaskState();
        StartStoppedWorkers();
        return task.taskId;
    }

    private void StartStoppedWorkers()
    {
        for (var i = 0; i < _workers.Length; i++)
        {
            if (_workers[i] is not { isDone: false })
                _workers[i] = _host.StartRoutine(Worker());
        }
    }

    public double GetDownloadProgress(long taskId)
    {
        if (!_tasks.TryGetValue(taskId, out var task))
            return -1;
        return task.State switch
        {
            DownloadState.FINISHED => 100,
            DownloadState.FAIL => -1,
            DownloadState.DOWNLOADING when task.Transfer is { Length: > 0 } transfer => Math.Min(99, transfer.Received * 100d / transfer.Length),
            _ => 0,
        };
    }

    public void FinishDownLoad(long taskId) => _tasks.Remove(taskId);

    /// <summary>The workers live as long as the manager's object; nothing to stop here.</summary>
    public void Destroy()
    {
    }

    private System.Collections.IEnumerator Worker()
    {
        while (true)
        {
            if (!tobeDownloadedParamsHighP.TryDequeue(out var next) && !tobeDownloadedParams.TryDequeue(out next))
            {
                yield return new WaitSeconds(IdleSeconds);
                continue;
            }
            if (!_tasks.TryGetValue(next.taskId, out var task))
                continue;
            for (var tries = 1; ; tries++)
            {
                var transfer = ContentTransfer.Start(next.m_fileUrl, next.m_savePath, next.m_totalLength, next.m_expectedHash);
                task.Transfer = transfer;
                task.State = DownloadState.DOWNLOADING;
                while (!transfer.IsCompleted)
                    yield return null;
                if (transfer.Failure is null)
                {
                    task.State = Unpacked(next) ? DownloadState.FINISHED : DownloadState.FAIL;
                    break;
                }
                Log.Warning($"Download try {tries} of {retryTimes} failed: {transfer.Failure}");
                if (tries == retryTimes)
                {
                    task.State = DownloadState.FAIL;
                    break;
                }
                task.State = DownloadState.RETRYING;
            }
        }
    }

    /// <summary>
    /// An archive (a ".zip" address, case as written) is unpacked into the storage folder in-process, only once its
    /// bytes were verified, within the archive checks; no outside program is run for it.
    /// </summary>
    private static bool Unpacked(ParamObj task)
    {
        if (!task.m_fileUrl.EndsWith(".zip", StringComparison.Ordinal))
            return true;
        try
        {
            SafeArchive.Extract(task.m_savePath, RuntimeValue.StoragePath);
            return true;
        }
        catch (Exception exception) when (exception is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Error($"Unpacking {task.m_savePath} failed: {exception.Message}");
            return false;
        }
    }

    public enum DownloadState
    {
        FAIL = -1,
        RETRYING = 0,
        DOWNLOADING = 1,
        FINISHED = 2,
    }

    public sealed record ParamObj(long taskId, string m_fileUrl, string m_savePath, int m_totalLength, bool m_highPriority, string? m_expectedHash);

    private sealed class TaskState
    {
        public DownloadState State { get; set; } = DownloadState.RETRYING;

        public ContentTransfer? Transfer { get; set; }
    }
}
