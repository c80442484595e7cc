namespace Client.Content;

/// <summary>Fetches content files into local paths by task id.</summary>
public interface IHttpDownload
{
    /// <summary>
    /// Queues a download; the id is negative when the task cannot be queued. <paramref name="expectedHash"/> is
    /// the MD5 (hex) the list gives; the file counts as saved only when its bytes match it.
    /// </summary>
    long StartDownLoad(string fileUrl, string savePath, int totallength, bool highPriority, bool erase, string? expectedHash = null);

    /// <summary>0 to 100, 100 once the file is saved; −1 for a task that failed for good or an id the back end does not hold.</summary>
    double GetDownloadProgress(long taskId);

    /// <summary>Why a task failed for good (its last try's reason), or nothing while it runs, after a success or for an unknown id.</summary>
    string? GetFailure(long taskId);

    /// <summary>Forgets an ended task, so finished tasks do not pile up for the life of the back end.</summary>
    void FinishDownLoad(long taskId);

    void Destroy();
}

public static class HttpDownload
{
    public enum DownloadMechanic
    {
        Native = 0,
        Coroutine = 1,
    }

    /// <summary>The back end; the frame-stepped one's workers run on <paramref name="host"/> (the download manager's component).</summary>
    public static IHttpDownload GetHttpDownload(DownloadMechanic mechanic, int thread, Behaviour host) => mechanic switch
    {
        DownloadMechanic.Coroutine => new HttpDownloadCoroutine(host, thread),
        DownloadMechanic.Native => new HttpDownloadNative(thread),
        _ => throw new ArgumentOutOfRangeException(nameof(mechanic), mechanic, "No download back end of this kind."),
    };
}
