using System.Collections;
using System.Text.Json;
using Client.Device;
using Engine;
using Client.Core;

namespace Client.Updates;

/// <summary>
/// The running build's version and environment, for the whole client, and on Android the check for a newer
/// app package: the release directory of the environment is fetched (host name, then IP address, three
/// passes), its latest release compared with this build, and an update handed to the activity.
/// </summary>
public sealed class AppUpdateChecker : BehaviourSingleton<AppUpdateChecker>
{
    public enum Status { kInit = 0, kChecking = 1, kRequestRunning = 2, kRequestFinish = 3, kCheckingEnded = 4 }

    public enum AppUpdateStatus { kLatest = 0, kNeedUpdate = 1, kCheckFailed = 2 }

    public sealed record DownloadResult(bool Succeeded, string Text);

    /// <summary>A release-directory server, by host name and by IP address.</summary>
    public sealed record ServerConfig(string Domain, string Ip);

    /// <summary>The release-directory servers of the environments; the trunk, alpha and game-jam builds share one.</summary>
    public static class Constant
    {
        public static ServerConfig trunk { get; } = new(DeploymentServers.ReleaseDirectory, DeploymentServers.ReleaseDirectoryIp);
        public static ServerConfig alpha { get; } = trunk;
        public static ServerConfig gamejam { get; } = trunk;
        public static ServerConfig oversea { get; } = new(DeploymentServers.OverseaReleaseDirectory, DeploymentServers.OverseaReleaseDirectoryIp);
    }

    public static readonly int tryMaxTimes = 3;
    public static readonly string bindingDllName = "binding";
    public const string DirJsonPath = "/player/0.0/android/dir.json";
    public static readonly string TRUNK = BuildEnvironment.TRUNK;
    public static readonly string ALPHA = BuildEnvironment.ALPHA;
    public static readonly string GAMEJAM = BuildEnvironment.GAMEJAM;
    public static readonly string OVERSEA = BuildEnvironment.OVERSEA;
    private static readonly TimeSpan s_requestTimeout = TimeSpan.FromSeconds(5);

    private Action<AppUpdateStatus>? _checkCallBack;
    private List<string> _jsonList = [];
    private int _currentIndex;
    private int _currentTime;
    private DownloadResult? _downloadResult;
    private ReleasePackage? _latest;
    private ReleaseDir? _relaseDir;

    /// <summary>Fetches one address; replaced by tests that count the requests.</summary>
    public static Func<string, TimeSpan, Task<DownloadResult>> fetch { get; set; } = FetchAsync;

    public Status status { get; set; } = Status.kInit;

    public static string? GetVersionString() => BuildEnvironment.GetVersionString();

    public static string? GetClientEnvString() => BuildEnvironment.GetClientEnvString();

    /// <summary>Read from the engine on every use.</summary>
    public static ClientEnvironment Environment => BuildEnvironment.Environment;

    public static bool isAlpha => Environment == ClientEnvironment.Alpha;

    public static bool isTrunk => Environment == ClientEnvironment.Trunk;

    public static bool isGameJam => Environment == ClientEnvironment.GameJam;

    public static bool isOversea => Environment == ClientEnvironment.Oversea;

    public static ClientEnvironment EnvironmentOf(string? reported) => BuildEnvironment.EnvironmentOf(reported);

    /// <summary>Host name first, IP address second, of the environment's server; an unknown environment uses trunk's.</summary>
    public static List<string> GetDirJsonDownloadAddress()
    {
        var config = Environment switch
        {
            ClientEnvironment.Oversea => Constant.oversea,
            ClientEnvironment.Alpha => Constant.alpha,
            ClientEnvironment.GameJam => Constant.gamejam,
            _ => Constant.trunk,
        };
        return [config.Domain + DirJsonPath, config.Ip + DirJsonPath];
    }

    /// <summary>The callback gets the outcome once: at once off Android, after the answers on Android. The check runs once per run.</summary>
    public void CheckForUpdate(Action<AppUpdateStatus> callback)
    {
        if (!AndroidLibrary.isAndroid)
        {
            callback(AppUpdateStatus.kLatest);
            return;
        }
        if (status != Status.kInit)
        {
            Log.Error("App update is checking.");
            return;
        }
        try
        {
            _checkCallBack = callback;
            _jsonList = GetDirJsonDownloadAddress();
            _currentIndex = 0;
            _currentTime = 0;
            status = Status.kRequestRunning;
            StartRoutine(Download(_jsonList[_currentIndex]));
        }
        catch (Exception error)
        {
            Log.Exception(error);
            End(AppUpdateStatus.kCheckFailed);
        }
    }

    /// <summary>Hands the kept release to the activity, whose progress messages go to <paramref name="objectName"/>.</summary>
    public void StartUpdate(string objectName)
    {
        if (_latest is null || _relaseDir is null || _relaseDir.servers.Count == 0)
            throw new InvalidOperationException("StartUpdate needs a release kept by a check that found an update.");
        var address = JoinAddress(_relaseDir.servers[0], _latest.file);
        if (AndroidLibrary.isAndroid)
            AndroidLibrary.UpdateApp(_latest.file, address, _latest.name, objectName);
    }

    public static void RemoveDownloadedFile()
    {
        if (AndroidLibrary.isAndroid)
            AndroidLibrary.RemoveDownloadedAPK();
    }

    public static string GetVersionName() => AndroidLibrary.GetVersionName();

    /// <summary>A file that begins with "/" stands alone.</summary>
    public static string JoinAddress(string server, string file) =>
        file.StartsWith('/') ? file : server.EndsWith('/') ? server + file : server + "/" + file;

    protected override void Update()
    {
        if (status != Status.kRequestFinish || _downloadResult is null)
            return;
        if (_downloadResult.Succeeded)
            End(Outcome(_downloadResult.Text));
        else
            TryNextAddress();
    }

    private AppUpdateStatus Outcome(string body)
    {
        try
        {
            _relaseDir = JsonSerializer.Deserialize<ReleaseDir>(body);
            if (_relaseDir?.latest is not { } latest)
                return AppUpdateStatus.kLatest;
            Log.Info("latest version =" + latest.name);
            var current = GetVersionString();
            if (AppVersion.CompareVersion(current, latest.name) >= 0)
                return AppUpdateStatus.kLatest;
            if (!latest.IsComplete || _relaseDir.servers.Count == 0)
            {
                Log.Error($"App update error. Release {latest.name} lacks its server, file, size or SHA-256 digest.");
                return AppUpdateStatus.kCheckFailed;
            }
            _latest = latest;
            Log.Info("current version =" + current);
            return AppUpdateStatus.kNeedUpdate;
        }
        catch (Exception error) when (error is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Error("App update error.");
            Log.Exception(error);
            return AppUpdateStatus.kCheckFailed;
        }
    }

    /// <summary>Host name, IP, host name, IP …: at most two requests per pass and three passes.</summary>
    private void TryNextAddress()
    {
        _currentIndex++;
        if (_currentIndex >= _jsonList.Count)
            _currentTime++;
        if (_currentTime >= tryMaxTimes)
        {
            End(AppUpdateStatus.kCheckFailed);
            return;
        }
        _currentIndex %= _jsonList.Count;
        status = Status.kRequestRunning;
        StartRoutine(Download(_jsonList[_currentIndex]));
    }

    private void End(AppUpdateStatus outcome)
    {
        status = Status.kCheckingEnded;
        _checkCallBack?.Invoke(outcome);
    }

    private IEnumerator Download(string address)
    {
        _downloadResult = null;
        var received = new DownloadResult[1];
        var request = Receive(address, received);
        yield return new WaitUntil(() => request.IsCompleted);
        _downloadResult = received[0];
        status = Status.kRequestFinish;
    }

    /// <summary>The answer lands in <paramref name="received"/>; the frame takes it up once the request has ended.</summary>
    private static async Task Receive(string address, DownloadResult[] received)
    {
        try
        {
            received[0] = await fetch(address, s_requestTimeout).ConfigureAwait(false);
        }
        catch (Exception error) when (error is HttpRequestException or TaskCanceledException or InvalidOperationException)
        {
            received[0] = new DownloadResult(false, error.Message);
        }
    }

    /// <summary>A network error or an error status is a failed download carrying the error's text.</summary>
    private static async Task<DownloadResult> FetchAsync(string address, TimeSpan timeout)
    {
        using var client = new HttpClient { Timeout = timeout };
        try
        {
            using var answer = await client.GetAsync(address).ConfigureAwait(false);
            if (!answer.IsSuccessStatusCode)
                return new DownloadResult(false, $"HTTP {(int)answer.StatusCode} {answer.ReasonPhrase}");
            return new DownloadResult(true, await answer.Content.ReadAsStringAsync().ConfigureAwait(false));
        }
        catch (Exception error) when (error is HttpRequestException or TaskCanceledException or InvalidOperationException)
        {
            return new DownloadResult(false, error.Message);
        }
    }
}
