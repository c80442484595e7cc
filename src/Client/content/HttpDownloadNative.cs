namespace Client.Content;

/// <summary>
/// The thread-pool back end: a manager thread runs at most a fixed number of transfers at once on the process
/// thread pool, each verified and resumed as <see cref="ContentTransfer"/> does, tried up to
/// <see cref="HttpDownTask.MaxAttempts"/> times. Start, progress, speed, forget and destroy belong to the
/// caller's thread, which alone holds <see cref="allTaskMap"/>; progress is read without a lock or an allocation.
/// </summary>
public sealed class HttpDownloadNative : IHttpDownload
{
    private const int MinPoolThreads = 4;

    private readonly Dictionary<long, HttpDownTask> allTaskMap = [];
    private HttpDownMgr? downloadMgr;
    private Thread? downloadMgrThread;
    private long TaskId;

    /// <param name="thread">How many transfers may run at once.</param>
    public HttpDownloadNative(int thread)
    {
        ThreadPool.GetMinThreads(out var workers, out var completionPorts);
        if (workers < MinPoolThreads)
            ThreadPool.SetMinThreads(MinPoolThreads, completionPorts);
        downloadMgr = new HttpDownMgr(thread);
        downloadMgrThread = new Thread(downloadMgr.Run) { IsBackground = true, Name = "Content downloads" };
        downloadMgrThread.Start();
    }

    /// <summary>A back end dropped without <see cref="Destroy"/> still stops its manager thread.</summary>
    ~HttpDownloadNative() => downloadMgr?.Stop();

    /// <summary>
    /// Queues a download of an http(s) address. <paramref name="totallength"/> of 0 or less takes the answer's
    /// length. A failed try never touches a file already at <paramref name="savePath"/>, so there is nothing for
    /// <paramref name="erase"/> to spare. −1 for an address that is not http(s), or once destroyed.
    /// </summary>
    public long StartDownLoad(string fileUrl, string savePath, int totallength, bool highPriority, bool erase, string? expectedHash = null)
    {
        if (downloadMgr is null || !IsWebAddress(fileUrl) || string.IsNullOrEmpty(savePath))
            return -1;
        TaskId = TaskId == long.MaxValue ? 0 : TaskId + 1;
        var task = new HttpDownTask(fileUrl, savePath, totallength, expectedHash);
        allTaskMap[TaskId] = task;
        downloadMgr.Enqueue(task, highPriority);
        return TaskId;
    }

    /// <summary>Queues a download whose length the answer gives; nothing waits for the server here.</summary>
    public long StartDownLoad(string fileUrl, string savePath, bool highPriority, bool erase, string? expectedHash = null) =>
        StartDownLoad(fileUrl, savePath, 0, highPriority, erase, expectedHash);

    public double GetDownloadProgress(long taskId) => allTaskMap.TryGetValue(taskId, out var task) ? task.Progress : -1;

    public string? GetFailure(long taskId) => allTaskMap.TryGetValue(taskId, out var task) ? task.Failure : null;

    /// <summary>Bytes per millisecond of a task; 0 for one this back end does not hold.</summary>
    public double GetDownloadSpeed(long taskId) => allTaskMap.TryGetValue(taskId, out var task) ? task.Speed : 0;

    public void FinishDownLoad(long taskId) => allTaskMap.Remove(taskId);

    /// <summary>Stops the manager thread, which gives up the running tries, then forgets every task.</summary>
    public void Destroy()
    {
        if (downloadMgr is null)
            return;
        downloadMgr.Stop();
        downloadMgrThread!.Join();
        downloadMgr.Clear();
        allTaskMap.Clear();
        downloadMgr = null;
        downloadMgrThread = null;
        GC.SuppressFinalize(this);
    }

    private static bool IsWebAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var address) && (address.Scheme == Uri.UriSchemeHttp || address.Scheme == Uri.UriSchemeHttps);
}
