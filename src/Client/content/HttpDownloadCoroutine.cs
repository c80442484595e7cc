using System.Globalization;
using Engine;
using Client.Core;

namespace Client.Content;

/// <summary>
/// The frame-stepped back end: a fixed number of worker routines on the download manager's object take queued
/// tasks, high priority first, and check their transfer once a frame; a low-priority task's try waits to begin
/// while a high-priority one runs. A try that fails is tried again at once,
/// resuming what it already has, up to <see cref="retryTimes"/> tries; then the task reports −1 and keeps the
/// last try's reason. A verified archive is unpacked on a worker thread, its progress the second half of the
/// task's, and its outcome comes back through the main thread's scheduler. The workers start
/// with the first queued task rather than with the back end: the back end is made while its host wakes, before the
/// host may run routines, and a host that was disabled and enabled again gets its stopped workers back.
/// </summary>
public sealed class HttpDownloadCoroutine : IHttpDownload
{
    public const int retryTimes = 15;
    private const float IdleSeconds = 1f;
    // One wait for every idle poll of every worker: a worker polls all the time nothing is queued.
    private static readonly WaitSeconds s_idle = new(IdleSeconds);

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
        _tasks[task.taskId] = new TaskState(IsArchive(fileUrl));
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
            DownloadState.DOWNLOADING => task.Progress,
            _ => 0,
        };
    }

    public string? GetFailure(long taskId) => _tasks.TryGetValue(taskId, out var task) && task.State == DownloadState.FAIL ? task.Failure : null;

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
                yield return s_idle;
                continue;
            }
            if (!_tasks.TryGetValue(next.taskId, out var task))
                continue;
            for (var tries = 1; ; tries++)
            {
                var transfer = ContentTransfer.Create(next.m_fileUrl, next.m_savePath, next.m_totalLength, next.m_expectedHash);
                SetPriority(transfer, next.m_highPriority);
                transfer.Begin();
                task.Transfer = transfer;
                task.State = DownloadState.DOWNLOADING;
                while (!transfer.IsCompleted)
                    yield return null;
                if (transfer.Failure is null)
                {
                    if (task.IsArchive)
                        yield return Unpack(next, task);
                    else
                        task.State = DownloadState.FINISHED;
                    break;
                }
                Log.Warning($"Download try {tries} of {retryTimes} failed: {transfer.Failure}");
                if (tries == retryTimes)
                {
                    task.Fail(transfer.Failure);
                    break;
                }
                task.State = DownloadState.RETRYING;
            }
        }
    }

    /// <summary>A priority that cannot be set is logged and left as it was: the download goes on without it.</summary>
    internal static void SetPriority(ContentTransfer transfer, bool highPriority)
    {
        try
        {
            transfer.highPriority = highPriority;
        }
        catch (InvalidOperationException exception)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Set Thread Priority Error {0}", exception));
        }
    }

    /// <summary>The storage folder's folder of content; an archive's entries must lie in it.</summary>
    public const string ContentFolder = "resources";

    /// <summary>An archive is a ".zip" address, case as written; another case is saved as it is.</summary>
    private static bool IsArchive(string url) => url.EndsWith(".zip", StringComparison.Ordinal);

    /// <summary>
    /// Unpacks a verified archive, in-process and off the main thread, into the storage folder, where its entries
    /// must all lie in the content folder ("resources/", where the engine and the hub look for them: the cookie and
    /// the lists lie outside it), within the size its list declares (with a margin) and over no file the client
    /// keeps; the outcome is set on the main thread. No outside program is run for it.
    /// </summary>
    private static System.Collections.IEnumerator Unpack(ParamObj next, TaskState task)
    {
        var kept = FileMgr.Instance.KeptPaths();
        var storage = RuntimeValue.StoragePath;
        var cap = SafeArchive.CapFor(next.m_totalLength);
        task.Unpacking = true;
        _ = Task.Run(() =>
        {
            string? failure = null;
            try
            {
                SafeArchive.Extract(next.m_savePath, storage, cap, kept, share => task.UnpackedShare = share, ContentFolder);
            }
            catch (ArchiveRefusedException exception)
            {
                failure = exception.Message;
            }
            // The edge of the worker thread: anything else is logged whole, and the task still ends.
            catch (Exception exception)
            {
                failure = exception.ToString();
            }
            MainThread.Post(() => task.Unpacked(failure));
        });
        while (task.Unpacking)
            yield return null;
    }

    public enum DownloadState
    {
        FAIL = -1,
        RETRYING = 0,
        DOWNLOADING = 1,
        FINISHED = 2,
    }

    public sealed record ParamObj(long taskId, string m_fileUrl, string m_savePath, int m_totalLength, bool m_highPriority, string? m_expectedHash);

    private sealed class TaskState(bool isArchive)
    {
        private double _unpackedShare;

        public bool IsArchive { get; } = isArchive;

        public DownloadState State { get; set; } = DownloadState.RETRYING;

        public ContentTransfer? Transfer { get; set; }

        public bool Unpacking { get; set; }

        /// <summary>Written by the unpacking thread, read by the main thread.</summary>
        public double UnpackedShare
        {
            get => Volatile.Read(ref _unpackedShare);
            set => Volatile.Write(ref _unpackedShare, value);
        }

        public string? Failure { get; private set; }

        /// <summary>0 to 99: the transfer's share, and for an archive half the transfer and half the unpacking.</summary>
        public double Progress
        {
            get
            {
                var received = Transfer is { Length: > 0 } transfer ? Math.Min(1, transfer.Received / (double)transfer.Length) : 0;
                return Math.Min(99, IsArchive ? (50 * received) + (50 * UnpackedShare) : 100 * received);
            }
        }

        public void Fail(string reason)
        {
            Failure = reason;
            State = DownloadState.FAIL;
        }

        /// <summary>Main thread: the unpacking's outcome, logged when it failed.</summary>
        public void Unpacked(string? failure)
        {
            Unpacking = false;
            if (failure is null)
            {
                State = DownloadState.FINISHED;
                return;
            }
            Log.Error(failure);
            Fail(failure);
        }
    }
}
