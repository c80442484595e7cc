using System.Collections;
using System.Globalization;
using Engine;
using Client.Core;

namespace Client.Content;

/// <summary>
/// The download scene's start-up: checks for room, fetches the two content lists, brings every data file and
/// every sign-in bundle up to date, has the bundle manager load the sign-in bundles, then reports the end. Also
/// downloads single files for the bundle manager, and offers a background download of the data files. Everything
/// runs as routines of this object on the main thread.
/// </summary>
public sealed class DownloadMgr : BehaviourSingleton<DownloadMgr>
{
    public const int MIN_DISK_SPACE = 200;
    public const int MAX_DOWNLOAD_LINE = 5;

    /// <summary>List fetches failing this many times in a row show as a network error.</summary>
    public const int FailuresBeforeNetworkError = 6;

    /// <summary>
    /// List fetches failing this many times in a row stop the start-up until the player asks for Retry: with the
    /// waits between them that is a few minutes, after which the platform is not there rather than slow, and trying
    /// for ever would leave the player before a screen that never changes.
    /// </summary>
    public const int ListFetchTries = 10;

    private const float ListPollSeconds = 0.1f;
    private const float FilePollSeconds = 0.2f;
    private const float FailedFileRetrySeconds = 2f;
    private const int StartTries = 10;
    private const float BackgroundPollSeconds = 1f;
    private const int BackgroundPassesPerSave = 20;

    /// <summary>The background download asks for every file at this version of its address.</summary>
    private const string BackgroundVersion = "0";

    private readonly List<AssetFileInfo> m_finishList = [];
    private readonly Dictionary<AssetFileInfo, long> m_waitingList = [];
    private readonly Dictionary<AssetFileInfo, long> m_downloadingList = [];
    private readonly ListFetchBackoff _backoff = new();
    private IHttpDownload? httpDownload;
    private float m_windowTime;
    private float m_curSpeed = 1;
    private double m_currentDownloadProgress;
    private Routine? _sequence;

    public enum DownloadState
    {
        Begin = 0,
        DownloadFileList = 1,
        DownloadServerFile = 2,
        DownloadAssetBundle = 3,
        LoadAssetBundle = 4,
        End = 5,
    }

    public enum ErrorType
    {
        None = 0,
        NotEnoughSpace = 1,
        NetWorkError = 2,
    }

    /// <summary>How long one list fetch may take before it counts as failed.</summary>
    public static TimeSpan ListFetchTimeout { get; set; } = TimeSpan.FromSeconds(30);

    public DownloadState State { get; private set; } = DownloadState.Begin;

    public ErrorType Error { get; private set; } = ErrorType.None;

    /// <summary>Failed fetches of the list being fetched, and the wait before the next try; the progress screen shows them.</summary>
    public int ListFetchFailures => _backoff.Failures;

    public float ListFetchRetrySeconds => _backoff.CurrentDelay;

    public List<AssetFileInfo> FinishList => m_finishList;

    /// <summary>
    /// The last file of a list download that failed for good, with the back end's reason, until it is had or the
    /// start-up starts again; the progress screen names it, since a file the platform lacks fails the same way
    /// every time and is no weak connection.
    /// </summary>
    public UnavailableFile? Unavailable { get; private set; }

    /// <summary>
    /// The list whose fetch failed <see cref="ListFetchTries"/> times, with the last failure, once the start-up has
    /// stopped for it (<see cref="State"/> <c>End</c> with <see cref="Error"/> <c>NetWorkError</c>); none while it runs.
    /// </summary>
    public UnavailableFile? Unreachable { get; private set; }

    /// <summary>The current list download's speed, e.g. "1.50KB/s" or "1.91MB/s".</summary>
    public string Speed => SpeedText(m_curSpeed);

    public static string SpeedText(float bytesPerSecond) => bytesPerSecond > 1_000_000
        ? (bytesPerSecond / (1024f * 1024f)).ToString("0.00", CultureInfo.InvariantCulture) + "MB/s"
        : (bytesPerSecond / 1024f).ToString("0.00", CultureInfo.InvariantCulture) + "KB/s";

    public double GetDownloadProgress() => m_currentDownloadProgress;

    public double GetDownloadProgress(AssetFileInfo info) =>
        m_downloadingList.TryGetValue(info, out var id) && httpDownload is { } back ? back.GetDownloadProgress(id) : 100;

    protected override void OnInitialize() =>
        httpDownload = HttpDownload.GetHttpDownload(HttpDownload.DownloadMechanic.Coroutine, MAX_DOWNLOAD_LINE, this);

    protected override void Start() => Retry();

    /// <summary>Starts the start-up again; ignored while a start-up sequence still runs, so two never run side by side.</summary>
    public void Retry()
    {
        // The routine's own state, not a flag the sequence sets: a sequence that threw or was stopped must not
        // block every later Retry.
        if (_sequence is { isDone: false })
        {
            Log.Info("The start-up is still running; Retry is ignored.");
            return;
        }
        State = DownloadState.Begin;
        Error = ErrorType.None;
        Unavailable = null;
        Unreachable = null;
        if (FileMgr.GetFreeDiskSpace() < MIN_DISK_SPACE)
        {
            State = DownloadState.End;
            Error = ErrorType.NotEnoughSpace;
            return;
        }
        if (Setting.UseRemoteInternalRes)
            _sequence = StartRoutine(DownloadFromFileList());
    }

    public void Close() => Application.Quit();

    public void StopAllDownload() => httpDownload?.Destroy();

    public void PrintDownloadStat() =>
        Log.Info($"Downloaded {m_finishList.Count} files, {m_finishList.Sum(static entry => (long)entry.m_size)} bytes in all.");

    public IEnumerator DownloadFromFileList()
    {
        State = DownloadState.DownloadFileList;
        yield return WaitForPlatformStart();
        yield return DownloadFileList(FileMgr.fileListName, DownloadFileType.ServerDataFile);
        if (Unreachable is null)
            yield return DownloadFileList(FileMgr.assetbundleFilistName, DownloadFileType.AssetbundleFile);
        if (Unreachable is not null)
        {
            State = DownloadState.End;
            yield break;
        }
        State = DownloadState.DownloadServerFile;
        yield return StartDownload(FileMgr.Instance.ServerFileList ?? [], DownloadFileType.ServerDataFile);
        State = DownloadState.DownloadAssetBundle;
        yield return StartDownload(GetLoginDownloadAssetBundleFileInfos(), DownloadFileType.AssetbundleFile);
        State = DownloadState.LoadAssetBundle;
        yield return AssetbundleResMgr.LoadAvatarAssetBundleAsync();
        Error = ErrorType.None;
        State = DownloadState.End;
    }

    /// <summary>
    /// Frames until the platform this process starts has started (or failed to), for at most <see cref="ListFetchTimeout"/>:
    /// a platform that does not start shows as the lists' failed fetches and their retries, as one that does not answer does.
    /// </summary>
    private static IEnumerator WaitForPlatformStart()
    {
        var starting = Setting.PlatformStarting;
        var since = Time.realtimeSinceStartup;
        while (!starting.IsCompleted && Time.realtimeSinceStartup - since < ListFetchTimeout.TotalSeconds)
            yield return null;
    }

    public static List<AssetFileInfo> GetLoginDownloadAssetBundleFileInfos()
    {
        var names = AvatarBundleLists.InLogin;
        return (FileMgr.Instance.AssetbundleFileList ?? []).Where(entry => names.Contains(entry.m_fileName ?? "")).ToList();
    }

    /// <summary>
    /// Fetches a list until it comes and reads, waiting longer after each failure (bounded and jittered, so many
    /// clients do not retry in step); after <see cref="ListFetchTries"/> failures it gives up and names the list in
    /// <see cref="Unreachable"/>.
    /// </summary>
    public IEnumerator DownloadFileList(string name, DownloadFileType type)
    {
        var url = (type == DownloadFileType.AssetbundleFile ? Setting.AssetbundleListRemotePrefix : Setting.InternalResRemotePrefix) + name;
        _backoff.Reset();
        while (true)
        {
            var request = WebRequest.Get(url);
            request.maxResponseBytes = FileListFormat.MaxBytes;
            // A platform that takes the connection and never answers must count as a failure too, or the
            // screen would wait for ever without showing the retries.
            request.timeout = ListFetchTimeout;
            request.Send();
            yield return new WaitUntil(() => request.isDone);
            var failure = request.result == WebRequestResult.Success ? ReadList(request.downloadedBytes, type) : request.error ?? "no answer";
            if (failure is null)
            {
                Error = ErrorType.None;
                _backoff.Reset();
                yield break;
            }
            _backoff.Failed();
            if (_backoff.Failures >= FailuresBeforeNetworkError)
                Error = ErrorType.NetWorkError;
            if (_backoff.Failures >= ListFetchTries)
            {
                Log.Error($"Fetching {url} failed {_backoff.Failures} times in a row ({failure}); the start-up stops until Retry.");
                Unreachable = new UnavailableFile(name, failure);
                yield break;
            }
            Log.Warning($"Fetching {url} failed ({failure}); try {_backoff.Failures + 1} in {_backoff.CurrentDelay:0.0} s.");
            yield return new WaitRealSeconds(_backoff.CurrentDelay);
        }
    }

    private static string? ReadList(byte[] bytes, DownloadFileType type)
    {
        try
        {
            if (type == DownloadFileType.ServerDataFile)
                FileMgr.Instance.ServerFileList = FileListFormat.Read(bytes);
            else
                FileMgr.Instance.AssetbundleFileList = BundleListFormat.Read(bytes);
            return null;
        }
        catch (FileListFormatException exception)
        {
            return exception.Message;
        }
    }

    /// <summary>Downloads every entry of the list that is not current, again and again for those that fail.</summary>
    public IEnumerator StartDownload(List<AssetFileInfo> list, DownloadFileType type)
    {
        m_windowTime = Time.realtimeSinceStartup;
        var files = FileMgr.Instance;
        var trace = new Dictionary<AssetFileInfo, double>();
        var failures = new Dictionary<AssetFileInfo, int>();
        var pending = list.Where(entry => !files.ValidateAsset(entry.m_fileName ?? "", type)).ToList();
        long totalSize = pending.Sum(static entry => (long)entry.m_size);
        foreach (var entry in pending)
            trace[entry] = 0;
        if (pending.Count == 0)
        {
            Error = ErrorType.None;
            yield break;
        }
        while (true)
        {
            var pass = StartPass(pending, type, failures);
            while (pass.Count > 0)
            {
                Poll(pass, trace, failures);
                UpdateProgress(trace, totalSize);
                if (pass.Count > 0)
                    yield return new WaitRealSeconds(ListPollSeconds);
            }
            files.SaveFileList();
            pending = [.. failures.Keys];
            if (pending.Count == 0)
                yield break;
            Error = ErrorType.NetWorkError;
            yield return new WaitRealSeconds(FailedFileRetrySeconds);
        }
    }

    private Dictionary<AssetFileInfo, long> StartPass(List<AssetFileInfo> pending, DownloadFileType type, Dictionary<AssetFileInfo, int> failures)
    {
        var pass = new Dictionary<AssetFileInfo, long>();
        foreach (var entry in pending)
        {
            if (FileMgr.Instance.ValidateAsset(entry.m_fileName ?? "", type) || pass.ContainsKey(entry) || m_finishList.Contains(entry))
                continue;
            if (m_waitingList.TryGetValue(entry, out var running) && httpDownload!.GetDownloadProgress(running) > 0)
            {
                pass[entry] = running;
                continue;
            }
            var id = Start(entry, type, highPriority: true, VersionOf(entry));
            if (id >= 0)
            {
                m_waitingList[entry] = id;
                pass[entry] = id;
            }
            else
            {
                Log.Error($"The download of {entry.m_fileName} could not be started.");
                failures[entry] = failures.GetValueOrDefault(entry) + 1;
                Unavailable = new UnavailableFile(entry.m_fileName ?? "", "its download could not be started");
            }
        }
        return pass;
    }

    private void Poll(Dictionary<AssetFileInfo, long> pass, Dictionary<AssetFileInfo, double> trace, Dictionary<AssetFileInfo, int> failures)
    {
        var ended = new List<AssetFileInfo>();
        foreach (var (entry, id) in pass)
        {
            var progress = httpDownload!.GetDownloadProgress(id);
            trace[entry] = Math.Max(progress, 0);
            if (progress >= 100)
            {
                FileMgr.Instance.FileDownloadFinish(entry);
                m_finishList.Add(entry);
                failures.Remove(entry);
                ended.Add(entry);
                if (Unavailable?.Name == entry.m_fileName)
                    Unavailable = null;
            }
            else if (progress < 0)
            {
                failures[entry] = failures.GetValueOrDefault(entry) + 1;
                ended.Add(entry);
                Unavailable = new UnavailableFile(entry.m_fileName ?? "", httpDownload.GetFailure(id) ?? "its download failed");
            }
        }
        if (ended.Count == 0)
            return;
        FileMgr.Instance.SaveFileList();
        foreach (var entry in ended)
        {
            httpDownload!.FinishDownLoad(pass[entry]);
            pass.Remove(entry);
            m_waitingList.Remove(entry);
        }
    }

    private void UpdateProgress(Dictionary<AssetFileInfo, double> trace, long totalSize)
    {
        if (totalSize == 0)
            return;
        m_currentDownloadProgress = trace.Sum(static pair => pair.Value * pair.Key.m_size) / totalSize;
        var elapsed = Time.realtimeSinceStartup - m_windowTime;
        if (elapsed > 0)
            m_curSpeed = (float)(m_currentDownloadProgress * totalSize / (elapsed * 100));
    }

    private static string VersionOf(AssetFileInfo entry) => entry.m_fileVersion.ToString(CultureInfo.InvariantCulture);

    private long Start(AssetFileInfo entry, DownloadFileType type, bool highPriority, string version)
    {
        var url = FileMgr.Instance.GetRemotePath(entry.m_filePath ?? "", type, version);
        try
        {
            return httpDownload!.StartDownLoad(url, FileMgr.LocalPath(entry), entry.m_size, highPriority, erase: true, entry.m_md5);
        }
        catch (UnsafeContentPathException exception)
        {
            Log.Error(exception.Message);
            return -1;
        }
    }

    /// <summary>Downloads one entry for the bundle manager; ends when it is saved, or when it failed for good.</summary>
    public IEnumerator StartDownload(AssetFileInfo? info, DownloadFileType type)
    {
        if (info is null || !Setting.UseRemoteInternalRes)
            yield break;
        if (m_downloadingList.ContainsKey(info))
        {
            for (var frame = 0; frame < 100 && m_downloadingList.ContainsKey(info); frame++)
                yield return null;
            yield break;
        }
        if (m_finishList.Exists(entry => entry.m_fileName == info.m_fileName))
            yield break;
        var url = FileMgr.Instance.GetRemotePath(info.m_filePath ?? "", type, VersionOf(info));
        var started = Time.realtimeSinceStartup;
        var id = -1L;
        for (var attempt = 0; attempt < StartTries && id < 0; attempt++)
        {
            id = Start(info, type, highPriority: true, VersionOf(info));
            if (id < 0)
                Log.Error($"{url}: the download could not be started (try {attempt}).");
        }
        if (id < 0)
        {
            Log.Error($"{url}: the download could not be started at all.");
            yield break;
        }
        m_downloadingList[info] = id;
        double progress;
        while ((progress = httpDownload!.GetDownloadProgress(id)) is < 100 and not -1)
            yield return new WaitRealSeconds(FilePollSeconds);
        var milliseconds = (int)((Time.realtimeSinceStartup - started) * 1000);
        m_downloadingList.Remove(info);
        httpDownload.FinishDownLoad(id);
        if (progress < 0)
        {
            Log.Error($"{url} failed after {milliseconds} ms.");
            yield break;
        }
        Log.Info($"{url} downloaded in {milliseconds} ms.");
        m_finishList.Add(info);
        FileMgr.Instance.FileDownloadFinish(info);
    }

    /// <summary>
    /// Downloads, at normal priority, every data file that is not current, and records each one saved as it
    /// ends. It watches every waiting task, the list download's too, and that download takes over a task of it
    /// already under way; so it never forgets a task in the back end, which the list download may still ask
    /// about. A failed file stays off <see cref="FinishList"/>, so a list download still fetches it.
    /// </summary>
    public IEnumerator StartBackgroundDownload(DownloadFileType type)
    {
        if (!Setting.UseRemoteInternalRes)
            yield break;
        var files = FileMgr.Instance;
        foreach (var entry in files.ServerFileList ?? [])
        {
            if (!files.ValidateAsset(entry.m_fileName ?? "", type))
                StartInBackground(entry, type);
        }
        for (var pass = 1; ; pass++)
        {
            yield return new WaitRealSeconds(BackgroundPollSeconds);
            PollBackground();
            if (m_waitingList.Count == 0)
                break;
            if (pass % BackgroundPassesPerSave == 1 && pass > 1)
                files.SaveFileList();
        }
        files.SaveFileList();
        Log.Info("The background download has ended.");
    }

    private void StartInBackground(AssetFileInfo entry, DownloadFileType type)
    {
        // A second task for the same file would race the first one for its side file.
        if (m_waitingList.ContainsKey(entry))
        {
            Log.Error($"A download of {entry.m_fileName} is already waiting; the background download leaves it.");
            return;
        }
        var id = Start(entry, type, highPriority: false, BackgroundVersion);
        if (id < 0)
            Log.Error($"The background download of {entry.m_fileName} could not be started.");
        else
            m_waitingList[entry] = id;
    }

    private void PollBackground()
    {
        var ended = new List<AssetFileInfo>();
        foreach (var (entry, id) in m_waitingList)
        {
            var progress = httpDownload!.GetDownloadProgress(id);
            if (progress is > 0 and < 100)
            {
                m_downloadingList.TryAdd(entry, id);
            }
            else if (progress >= 100)
            {
                // One that a list download or a single download recorded already is not recorded twice.
                if (!m_finishList.Contains(entry))
                {
                    FileMgr.Instance.FileDownloadFinish(entry);
                    m_finishList.Add(entry);
                }
                ended.Add(entry);
            }
            else if (progress < 0)
            {
                Log.Warning($"The background download of {entry.m_fileName} failed: {httpDownload.GetFailure(id) ?? "no reason given"}");
                ended.Add(entry);
            }
        }
        foreach (var entry in ended)
        {
            m_downloadingList.Remove(entry);
            m_waitingList.Remove(entry);
        }
    }
}

/// <summary>A listed file that could not be had, and why.</summary>
public sealed record UnavailableFile(string Name, string Reason);

/// <summary>Waits between list fetches: 2 s after the first failure, doubling up to 30 s, each wait jittered down by up to half.</summary>
public sealed class ListFetchBackoff
{
    public const float FirstDelaySeconds = 2f;
    public const float MaxDelaySeconds = 30f;

    /// <summary>Multiplies every wait; below 1 only where many failures must be seen quickly.</summary>
    public static float TimeScale { get; set; } = 1;

    public int Failures { get; private set; }

    public float CurrentDelay { get; private set; }

    public void Reset()
    {
        Failures = 0;
        CurrentDelay = 0;
    }

    public void Failed()
    {
        Failures++;
        var bound = Math.Min(MaxDelaySeconds, FirstDelaySeconds * MathF.Pow(2, Math.Min(Failures - 1, 8)));
        CurrentDelay = TimeScale * bound * (0.5f + (0.5f * Random.Shared.NextSingle()));
    }
}
