/*
 * Tests the update check from version comparison to handing a package to the Android activity.
 * Answer replaces the static fetch with a canned reply and records each address, while
 * AndroidStandIn makes the checker believe it runs on Android. A test then starts a check, runs
 * headless frames until the callback has filled _outcomes, and compares outcomes, requests and
 * log. Static state is shared with other tests, so the fetch is put back on disposal.
 */
using Client.Updates;
using Client.Tests.Host;
using Engine;
using static Client.Updates.AppUpdateChecker;

namespace Client.Tests.Shell;

public sealed class AppUpdateCheckerTests : HostTest, IDisposable
{
    /// <summary>
    /// Has the 64 hex digits of a SHA-256 text, the form that lets a newer release count as
    /// complete in these tests.
    /// </summary>
    private const string Digest = "9f86d081884c7d659a2feaa0c55ad015a3bf4f1b2b0b822cd15d6c15b0f00a08";
    private const string HostDir = "http://releases.worlds-platform.invalid:8080/player/0.0/android/dir.json";
    private const string IpDir = "http://10.0.0.3:8080/player/0.0/android/dir.json";

    private readonly HeadlessHost _headless = new();
    private readonly List<string> _requests = [];
    private readonly List<AppUpdateStatus> _outcomes = [];
    private readonly Func<string, TimeSpan, Task<DownloadResult>> _previousFetch = fetch;

    /// <summary>
    /// Listing IDisposable again on the class makes disposal through the interface run this body.
    /// The plain Dispose() call at the end resolves to the inherited method, so it does not
    /// recurse.
    /// </summary>
    void IDisposable.Dispose()
    {
        fetch = _previousFetch;
        _headless.Dispose();
        Dispose();
    }

    /// <summary>
    /// The address is recorded before the answer function runs, so a request is visible even when
    /// that function throws. The timeout is asserted on each request.
    /// </summary>
    private void Answer(Func<string, DownloadResult> answer) => fetch = (address, timeout) =>
    {
        Assert.Equal(TimeSpan.FromSeconds(5), timeout);
        _requests.Add(address);
        return Task.FromResult(answer(address));
    };

    private AppUpdateChecker Checker() => new SceneObject("(checker)").AddComponent<AppUpdateChecker>();

    private static string Directory(params (string name, string sha)[] releases) =>
        "{\"servers\":[\"https://cdn.example.invalid/apk\"],\"releases\":[" +
        string.Join(",", releases.Select(r => $"{{\"name\":\"{r.name}\",\"file\":\"app-{r.name}.apk\",\"byte_size\":1234,\"sha256sum\":\"{r.sha}\"}}")) + "]}";

    /// <summary>
    /// Missing parts count as zero, so 1.2 equals 1.2.0, and parts compare as numbers, so 1.10.0 is
    /// above 1.9.0. The last two rows pin the results for an empty text and for a part that is not
    /// a number.
    /// </summary>
    public static TheoryData<string, string, int> Versions => new()
    {
        { "1.2.3", "1.2.4", -1 },
        { "1.10.0", "1.9.0", 1 },
        { "1.2", "1.2.0", 0 },
        { "1.2.0", "1.2", 0 },
        { "1.2", "1.2.1", -1 },
        { "1.2.3", "1.2.3", 0 },
        { "", "1.0", 0 },
        { "1.2.x", "1.2.3", 1 },
    };

    [Theory]
    [MemberData(nameof(Versions))]
    public void Versions_compare_part_by_part_as_numbers(string left, string right, int expected)
    {
        Assert.Equal(expected, AppVersion.CompareVersion(left, right));
    }

    [Fact]
    public void The_latest_release_is_the_greatest_version_and_the_first_among_equals()
    {
        // As text 1.9.0 would win; as numbers 1.10.0 and 1.10 tie above it, and the earlier entry,
        // b, is kept.
        var dir = new ReleaseDir { releases = [new() { name = "1.9.0", file = "a" }, new() { name = "1.10.0", file = "b" }, new() { name = "1.10", file = "c" }] };
        Assert.Equal("b", dir.latest!.file);
        Assert.Null(new ReleaseDir().latest);
    }

    [Fact]
    public void Off_android_the_check_answers_latest_at_once_without_a_request()
    {
        Answer(_ => throw new InvalidOperationException("no request is expected"));
        Checker().CheckForUpdate(_outcomes.Add);
        // No frame has run since the call, so the callback must have been invoked inside
        // CheckForUpdate itself.
        Assert.Equal([AppUpdateStatus.kLatest], _outcomes);
        Assert.Empty(_requests);
    }

    [Fact]
    public void Unreachable_servers_fail_the_check_after_three_passes_over_both_addresses()
    {
        using var android = new AndroidStandIn();
        Answer(_ => new DownloadResult(false, "connection refused"));
        var checker = Checker();
        checker.CheckForUpdate(_outcomes.Add);
        // With Android reported, the outcome may need frames to arrive; the cap keeps a check that
        // never answers from running on forever.
        _headless.RunUntil(() => _outcomes.Count > 0, maxFrames: 60);
        Assert.Equal([AppUpdateStatus.kCheckFailed], _outcomes);
        Assert.Equal([HostDir, IpDir, HostDir, IpDir, HostDir, IpDir], _requests);
        Assert.Equal(Status.kCheckingEnded, checker.status);
    }

    [Fact]
    public void A_newer_complete_release_is_handed_to_the_activity()
    {
        using var android = new AndroidStandIn();
        StandInHost.SetVersion("1.9.3");
        // The first address fails and the second replies, so this also covers the fallback between
        // them. Against version 1.9.3 only 1.10.0 is newer, and it is listed second.
        Answer(address => address == HostDir ? new DownloadResult(false, "timeout") : new DownloadResult(true, Directory(("1.9.0", Digest), ("1.10.0", Digest))));
        var checker = Checker();
        checker.CheckForUpdate(_outcomes.Add);
        _headless.RunUntil(() => _outcomes.Count > 0, maxFrames: 60);
        Assert.Equal([AppUpdateStatus.kNeedUpdate], _outcomes);
        // Must follow a check that answered kNeedUpdate: no release is passed here, so the package
        // comes from what the check found.
        checker.StartUpdate("UiLogin");
        Assert.Contains("activity.updateApp(app-1.10.0.apk, https://cdn.example.invalid/apk/app-1.10.0.apk, 1.10.0, UiLogin)", android.calls);
        Assert.Contains((LogLevel.Information, "latest version =1.10.0"), Logged);
        Assert.Contains((LogLevel.Information, "current version =1.9.3"), Logged);
    }

    /// <summary>
    /// An absent release list or a JSON null counts as nothing newer and gives kLatest. A newer
    /// release without a well-formed digest, truncated JSON, or a numeric name gives kCheckFailed.
    /// </summary>
    public static TheoryData<string, string, AppUpdateStatus> Directories => new()
    {
        { "2.0", Directory(("1.9.0", Digest)), AppUpdateStatus.kLatest },
        { "2.0", "{\"servers\":[]}", AppUpdateStatus.kLatest },
        { "2.0", "null", AppUpdateStatus.kLatest },
        { "1.0", Directory(("1.1", "")), AppUpdateStatus.kCheckFailed },
        { "1.0", Directory(("1.1", "not-a-digest")), AppUpdateStatus.kCheckFailed },
        { "1.0", "{\"releases\":", AppUpdateStatus.kCheckFailed },
        { "1.0", "{\"releases\":[{\"name\":1}]}", AppUpdateStatus.kCheckFailed },
    };

    [Theory]
    [MemberData(nameof(Directories))]
    public void The_directory_decides_the_outcome(string current, string body, AppUpdateStatus outcome)
    {
        using var android = new AndroidStandIn();
        StandInHost.SetVersion(current);
        Answer(_ => new DownloadResult(true, body));
        Checker().CheckForUpdate(_outcomes.Add);
        _headless.RunUntil(() => _outcomes.Count > 0, maxFrames: 10);
        Assert.Equal([outcome], _outcomes);
        // A reply that arrived is final: even an unreadable body is not asked for again, unlike a
        // failed download.
        Assert.Single(_requests);
    }

    [Fact]
    public void A_second_check_is_refused_and_never_answered()
    {
        using var android = new AndroidStandIn();
        Answer(_ => new DownloadResult(true, "{}"));
        var checker = Checker();
        checker.CheckForUpdate(_outcomes.Add);
        checker.CheckForUpdate(_ => throw new InvalidOperationException("the second callback is never called"));
        _headless.RunUntil(() => _outcomes.Count > 0, maxFrames: 10);
        // The extra frames give a wrongly accepted second check time to call its throwing
        // callback.
        _headless.RunFrames(3);
        Assert.Equal([AppUpdateStatus.kLatest], _outcomes);
        Assert.Contains((LogLevel.Error, "App update is checking."), Logged);
    }

    /// <summary>
    /// Of these values only CLIENT_ENV_OVERSEA changes the host; the empty, lower-case alpha and
    /// GAMEJAM values share the default one.
    /// </summary>
    [Theory]
    [InlineData("", HostDir)]
    [InlineData("client_env_alpha", HostDir)]
    [InlineData("CLIENT_ENV_GAMEJAM", HostDir)]
    [InlineData("CLIENT_ENV_OVERSEA", "http://releases-oversea.worlds-platform.invalid:8080/player/0.0/android/dir.json")]
    public void The_directory_address_follows_the_environment(string environment, string first)
    {
        StandInHost.SetClientEnv(environment);
        Assert.Equal(first, GetDirJsonDownloadAddress()[0]);
    }

    /// <summary>
    /// A trailing slash on the server is not doubled, and a file that starts with a slash is
    /// returned alone, without the server.
    /// </summary>
    [Theory]
    [InlineData("https://cdn/apk", "a.apk", "https://cdn/apk/a.apk")]
    [InlineData("https://cdn/apk/", "a.apk", "https://cdn/apk/a.apk")]
    [InlineData("https://cdn/apk", "/full/a.apk", "/full/a.apk")]
    public void A_package_address_joins_the_first_server_and_the_file(string server, string file, string address)
    {
        Assert.Equal(address, JoinAddress(server, file));
    }
}
