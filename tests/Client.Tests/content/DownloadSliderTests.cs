/*
 * Runs a DownloadMgr and its DownloadSlider screen against the platform that ContentServer starts.
 * Each start-up test first arranges free space, faults, address or served files, then calls Build
 * and runs frames until the manager or a window reaches the expected state. Buttons are clicked
 * through the scene, and the outcome is read from the manager's State and Error, the window texts
 * and the count of moves. The last test checks the stripe's arithmetic alone, without a scene.
 */
using Client.Content;
using Client.Core;
using Client.Tests.Shell;
using Engine;
using DevPlatform.Faults;
using static Client.Content.DownloadMgr;

namespace Client.Tests.Content;

/// <summary>The progress screen over a real start-up: its windows, their buttons and the move to the next step.</summary>
public sealed class DownloadSliderTests : ContentServer
{
    private int _moves;

    /// <summary>
    /// Replaces moveOn with a counter, so a test can tell whether the screen went on to the next
    /// step. No frame runs here; the caller decides when start-up advances.
    /// </summary>
    private (DownloadMgr Manager, DownloadSlider Screen) Build()
    {
        new SceneObject("AssetbundleResMgr").AddComponent<AssetbundleResMgr>();
        var manager = new SceneObject("DownloadMgr").AddComponent<DownloadMgr>();
        var screen = DownloadSlider.Build();
        screen.moveOn = () => _moves++;
        return (manager, screen);
    }

    private static void Click(Image window, string button) =>
        window.transform.Find(button)!.sceneObject.GetComponent<Button>()!.Click();

    [Fact]
    public void Too_little_storage_shows_the_no_space_window_and_its_retry_checks_again()
    {
        using var android = new AndroidStandIn();
        // 199 is refused and 200 is accepted below, which pins the limit from both sides. Changing
        // the answer between the two checks proves that retry asks for the free space again.
        android.answers["activity.GetFreeDiskSpace"] = 199L;
        var (manager, screen) = Build();

        Headless.RunFrames(3);

        Assert.True(screen.m_noSpaceWindow!.sceneObject.activeSelf);
        Assert.False(screen.m_connectWeakWindow!.sceneObject.activeSelf);
        Assert.Equal(0, _moves);
        android.answers["activity.GetFreeDiskSpace"] = 200L;
        Click(screen.m_noSpaceWindow, DownloadSlider.RetryButtonName);
        Headless.RunFrame();
        Assert.Equal((DownloadState.DownloadFileList, ErrorType.None), (manager.State, manager.Error));
        Assert.False(screen.m_noSpaceWindow.sceneObject.activeSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Close_on_either_window_quits_the_app(bool tooLittleStorage)
    {
        using var android = new AndroidStandIn();
        // With 199 the start-up stops at the storage check; with 200 it passes that check and
        // meets the 503 answers, which bring up the other window.
        android.answers["activity.GetFreeDiskSpace"] = tooLittleStorage ? 199L : 200L;
        ListFetchBackoff.TimeScale = 0.01f;
        Platform.Faults.Arm("/content/", new Fault(FaultKind.Status, 503), times: 0);
        var (_, screen) = Build();
        var window = tooLittleStorage ? screen.m_noSpaceWindow! : screen.m_connectWeakWindow!;

        RunUntil(() => window.sceneObject.activeSelf);
        // Checked before the click, so that the quit can only come from the button.
        Assert.False(Application.isQuitting);
        Click(window, DownloadSlider.CloseButtonName);

        Assert.True(Application.isQuitting);
    }

    [Fact]
    public void A_weak_connection_shows_its_window_and_the_retries_until_the_lists_come_then_the_screen_moves_on()
    {
        BuildContent(RepositoryContent());
        ListFetchBackoff.TimeScale = 0.01f;
        // Seven failing answers leave time for the window to appear, after which the real content
        // is served and the start-up can finish.
        Platform.Faults.Arm("/content/", new Fault(FaultKind.Status, 503), times: 7);
        var (manager, screen) = Build();
        var weakWindowSeen = false;
        string? retryLine = null;

        // The window and the retry line are gone by the time the screen moves on, so they are
        // sampled in the condition, which RunUntil evaluates before each frame.
        RunUntil(() =>
        {
            weakWindowSeen |= screen.m_connectWeakWindow!.sceneObject.activeSelf;
            // Only the first non-empty line is kept, hence the "try 2" expected below: the first
            // try has just failed.
            if (manager.State == DownloadState.DownloadFileList && screen.m_downloadingSpeedText!.text.Length > 0)
                retryLine ??= screen.m_downloadingSpeedText.text;
            return _moves > 0;
        });

        Assert.True(weakWindowSeen);
        Assert.StartsWith("Connecting… try 2 in ", retryLine);
        Assert.False(screen.m_connectWeakWindow!.sceneObject.activeSelf);
        Assert.Equal((DownloadState.End, ErrorType.None), (manager.State, manager.Error));
        Assert.Equal(1f, screen.m_downloadProgress!.value);
        Assert.Equal("Loading Resources", screen.m_downloadingSpeedText!.text);
    }

    [Fact]
    public void A_platform_that_is_not_there_stops_the_start_up_after_its_tries_with_a_message_and_a_retry_that_starts_again()
    {
        BuildContent(RepositoryContent());
        ListFetchBackoff.TimeScale = 0.001f;
        // Only the address is wrong. The platform itself keeps running with its content built, so
        // putting the address back later is enough for the retry to succeed.
        Setting.PlatformAddress = $"http://127.0.0.1:{ClosedLoopbackPort()}/";
        var (manager, screen) = Build();
        var retry = screen.m_connectWeakWindow!.transform.Find(DownloadSlider.RetryButtonName)!.sceneObject;
        var retryOfferedWhileTrying = false;

        RunUntil(() =>
        {
            // activeInHierarchy also takes the parent window into account, so a button inside a
            // hidden window does not count as offered.
            retryOfferedWhileTrying |= manager.State == DownloadState.DownloadFileList && retry.activeInHierarchy;
            return manager.State == DownloadState.End;
        });
        // RunUntil returns as soon as the manager is at End; one more frame lets the screen show
        // that state.
        Headless.RunFrame();

        Assert.False(retryOfferedWhileTrying);
        Assert.Equal((DownloadState.End, ErrorType.NetWorkError), (manager.State, manager.Error));
        Assert.Equal(DownloadMgr.ListFetchTries, manager.ListFetchFailures);
        Assert.True(screen.m_connectWeakWindow.sceneObject.activeSelf);
        Assert.True(retry.activeInHierarchy);
        var message = screen.m_connectWeakText!.text;
        Assert.StartsWith("The platform does not answer: filelist.txt could not be fetched (", message);
        Assert.Contains("refused", message);
        Assert.DoesNotContain("Still trying", message);
        Assert.Single(Logs.Entries, static entry => entry.Level == LogLevel.Error && entry.Message.Contains("stops until Retry", StringComparison.Ordinal));
        // The failure count must stay the same over further frames, which shows that the manager
        // has stopped trying by itself.
        Headless.RunFrames(30);
        Assert.Equal(DownloadMgr.ListFetchTries, manager.ListFetchFailures);
        Assert.Equal(0, _moves);

        Setting.PlatformAddress = Platform.BaseAddress.ToString();
        Click(screen.m_connectWeakWindow, DownloadSlider.RetryButtonName);
        RunUntil(() => _moves > 0);
        Assert.False(screen.m_connectWeakWindow.sceneObject.activeSelf);
        Assert.Null(manager.Unreachable);
    }

    // A loopback port nobody listens on: taken from the system, then let go.
    private static int ClosedLoopbackPort()
    {
        using var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        return ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
    }

    /// <summary>Each row publishes one data file the client cannot have for ever, and names what the screen must say of it.</summary>
    private static readonly Dictionary<string, (string File, Func<byte[]> Bytes, bool Served, string Reason)> s_unavailable = new()
    {
        ["a file the platform does not have"] = ("gone.bin", static () => [1, 2, 3], false, "the answer was HTTP 404"),
        ["an archive with an entry name holding a NUL"] = ("nul.zip", () => Zip("a\0b.txt"), true, "nul.zip has an entry 'a\\0b.txt' that is no path inside the folder"),
        ["an archive with an entry beside the content"] = ("beside.zip", () => Zip("cookie.txt"), true, "beside.zip has an entry 'cookie.txt' outside the folder"),
        ["an archive with a long entry name beside the content"] = ("long.zip", () => Zip(new string('x', 300) + ".txt"), true,
            $"long.zip has an entry '{new string('x', 47)}…' outside the folder"),
    };

    /// <summary>
    /// Only the row names are passed as test data; the test looks up the delegate and the other
    /// values by name.
    /// </summary>
    public static TheoryData<string> Unavailable => [.. s_unavailable.Keys];

    [Theory]
    [MemberData(nameof(Unavailable))]
    public void A_file_that_cannot_be_had_is_named_with_its_reason_on_the_weak_connection_window(string row)
    {
        var (file, bytes, served, reason) = s_unavailable[row];
        var sources = Path.Combine(ContentFolder, "..", "sources");
        Directory.CreateDirectory(sources);
        // Builds from an empty sources folder first; the list served below then names the row's
        // file as its only entry.
        BuildContent(sources);
        var body = bytes();
        if (served)
            Serve("internal/android/" + file, body);
        // Hash and size are taken from the real body, so a served archive matches its list entry
        // and is refused for its entry name, not for a mismatch. The row that is not served is
        // still listed, which leads to the 404.
        Serve("internal/android/filelist.txt", DevPlatform.Content.ContentListWriter.Write(
            [new DevPlatform.Content.ContentEntry(file, file, 1, Md5(body), body.Length)]));
        var (manager, screen) = Build();
        var message = screen.m_connectWeakText!;

        // Waits for the text as well as the window, because the window alone does not show that
        // the message is about this file.
        RunUntil(() => screen.m_connectWeakWindow!.sceneObject.activeSelf && message.text.StartsWith(file, StringComparison.Ordinal));

        Assert.StartsWith($"{file} could not be downloaded: ", message.text);
        Assert.Contains(reason, message.text);
        Assert.EndsWith(". Still trying…", message.text);
        // Every line of it is shown within the window's message area.
        var layout = message.cachedTextGenerator;
        Assert.Equal(layout.characterCount, layout.characterCountVisible);
        Assert.InRange(message.preferredHeight, 1, message.rectTransform.rect.height);
        Assert.DoesNotContain(Storage, message.text);
        // The ellipsis in the message is a single character, so it does not count as two dots
        // here.
        Assert.DoesNotContain("..", message.text);
        // Unlike a list that cannot be fetched, which ends in End, a missing data file leaves the
        // manager in its download state, still trying.
        Assert.Equal((DownloadState.DownloadServerFile, ErrorType.NetWorkError), (manager.State, manager.Error));
        Assert.Equal(0, _moves);
    }

    private static byte[] Zip(string entryName)
    {
        using var stream = new MemoryStream();
        // The archive must be disposed before the bytes are taken, since its central directory is
        // written only then; leaveOpen keeps the stream usable afterwards.
        using (var zip = new System.IO.Compression.ZipArchive(stream, System.IO.Compression.ZipArchiveMode.Create, leaveOpen: true))
        {
            using var entry = zip.CreateEntry(entryName).Open();
            entry.Write("refused"u8);
        }
        return stream.ToArray();
    }

    /// <summary>
    /// The offset is the negated remainder of speed times frames by 1000: 3 × 400 = 1200 gives
    /// -200, 3 × 333 = 999 gives -999, and 3 × 334 = 1002 has wrapped to -2.
    /// </summary>
    [Theory]
    [InlineData(400, -200f)]
    [InlineData(333, -999f)]
    [InlineData(334, -2f)]
    public void The_stripe_slides_three_units_a_frame_and_starts_over_after_a_thousand(int frames, float offset) =>
        Assert.Equal(offset, DownloadSlider.StripeOffset(3, frames));
}
