/*
 * Drives DownloadMgr through its start-up frame by frame and checks the states, errors, stored
 * files and log entries it leaves. A typical test builds the served content, adjusts settings or
 * arms a fault, creates the managers with StartUp, and then runs frames until a condition holds.
 * Settings and faults go in before StartUp because the sequence begins by itself once frames run.
 * RunToEnd serves the tests that need the whole sequence, while others stop at a chosen state or
 * call a routine directly.
 */
using Client.Content;
using Client.Content.Tables;
using Client.Tests.Shell;
using DevPlatform.Faults;
using Engine;
using Client.Core;
using static Client.Content.DownloadMgr;

namespace Client.Tests.Content;

/// <summary>
/// The download scene's start-up against the platform over real HTTP: the whole sequence, a second start, the
/// list-fetch failures, Retry during a run, the free-space check; its switches, speed text and list-fetch waits.
/// </summary>
public sealed class BootDownloadTests : ContentServer
{
    // What the platform publishes, as the content tool lays it out, and where the client keeps it.
    private const string ServedData = "internal/android";
    private const string ServedBundles = "assetbundle/android/1";

    /// <summary>
    /// The order counts: the first test compares this array with the sequence of load
    /// announcements.
    /// </summary>
    private static readonly string[] s_signInBundles =
    [
        "avatarhotfix_textures", "avatarhotfix_female_exp01", "avatarhotfix_male_exp01",
        "avatarhotfix_csvdataasset", "avatarhotfix_default_default", "avatarhotfix_gesture",
    ];

    private DownloadMgr StartUp()
    {
        // The bundle manager is created first so that it exists by the time the sequence reaches
        // LoadAssetBundle.
        new SceneObject("AssetbundleResMgr").AddComponent<AssetbundleResMgr>();
        return new SceneObject("DownloadMgr").AddComponent<DownloadMgr>();
    }

    /// <summary>Runs frames until the start-up ends, noting each state as it is entered and each progress seen.</summary>
    private (List<DownloadState> States, List<(DownloadState State, double Percent)> Progress) RunToEnd(DownloadMgr manager)
    {
        var states = new List<DownloadState>();
        var progress = new List<(DownloadState, double)>();
        // The condition doubles as the sampler. It notes a state only when it differs from the
        // last one noted, so a state entered and left between two checks would not appear, while
        // progress is noted at each check and may repeat a value.
        RunUntil(() =>
        {
            if (states.Count == 0 || states[^1] != manager.State)
                states.Add(manager.State);
            if (manager.State is DownloadState.DownloadServerFile or DownloadState.DownloadAssetBundle)
                progress.Add((manager.State, manager.GetDownloadProgress()));
            return manager.State == DownloadState.End;
        });
        return (states, progress);
    }

    [Fact]
    public void The_start_up_fetches_both_lists_downloads_and_verifies_the_content_and_loads_the_sign_in_bundles()
    {
        BuildContent(RepositoryContent());
        var loaded = new List<string>();
        // The listener is attached before the managers exist, so no announcement can be missed.
        AssetbundleResMgr.LoadFinishEvent.AddListener(loaded.Add);
        var manager = StartUp();

        var (states, progress) = RunToEnd(manager);

        // The first sample may or may not still see Begin. Dropping any leading Begin and putting
        // one back makes both cases equal, while a later return to Begin would still fail the
        // comparison.
        Assert.Equal(
            [DownloadState.Begin, DownloadState.DownloadFileList, DownloadState.DownloadServerFile, DownloadState.DownloadAssetBundle, DownloadState.LoadAssetBundle, DownloadState.End],
            states.SkipWhile(static state => state == DownloadState.Begin).Prepend(DownloadState.Begin));
        Assert.Equal(ErrorType.None, manager.Error);
        var served = Path.Combine(ContentFolder, ServedData);
        // The walk goes over the served folder, not the client's, so a file that was never
        // downloaded fails when it is read and a damaged one fails the comparison. The list itself
        // is left out.
        foreach (var file in Directory.EnumerateFiles(served, "*", SearchOption.AllDirectories).Where(static file => Path.GetFileName(file) != "filelist.txt"))
            Assert.Equal(File.ReadAllBytes(file), File.ReadAllBytes(Path.Combine(Storage, Path.GetRelativePath(served, file))));
        // Bundles are stored directly in the storage folder under their bare names, without the
        // served path in front.
        foreach (var name in s_signInBundles)
            Assert.Equal(File.ReadAllBytes(Path.Combine(ContentFolder, ServedBundles, name)), File.ReadAllBytes(Path.Combine(Storage, name)));
        // The archive among the data files is unpacked into the storage folder's content, where the hub loader
        // finds its background.
        Assert.True(File.Exists(Path.Combine(Storage, "resources/ui/uimaincity/maincity.png")));
        Assert.Equal(s_signInBundles, loaded);
        Assert.All(s_signInBundles, static name => Assert.NotNull(AssetbundleResMgr.AvatarAssetBundles[name]));
        // Each list download's progress only grows, and the last one ends at 100.
        foreach (var step in progress.GroupBy(static seen => seen.State))
            Assert.Equal(step.Select(static seen => seen.Percent).Order(), step.Select(static seen => seen.Percent));
        Assert.Equal(100, manager.GetDownloadProgress());
        // The pattern on the next line would also accept a zero speed, so zero is ruled out
        // separately.
        Assert.NotEqual("0.00KB/s", manager.Speed);
        Assert.Matches(@"^\d+\.\d\d(KB|MB)/s$", manager.Speed);
        Assert.Equal(manager.FinishList.Count, FileMgr.Instance.LocalFiles.Count(static entry => entry.IsDownLoadFinish));
        Assert.Equal(["1", "2"], BundledItemTable().Keys);
    }

    /// <summary>A table whose data asset is in the downloaded data-asset bundle, read with data assets on.</summary>
    private static DataTable<ItemRow> BundledItemTable()
    {
        BuiltinResources.Register(ClientImportSetting.SETTING_FILENAME, static () => new ClientImportSetting { useScriptableObject = true });
        // Any data-asset bundle remembered from earlier is dropped first, so the read has to look
        // for the downloaded one. The finally block drops it again and replaces the setting, even
        // when the read throws, so later table reads do not inherit either.
        Helper.ForgetDataAssetBundle();
        try
        {
            var table = new DataTable<ItemRow>();
            table.Read();
            return table;
        }
        finally
        {
            Helper.ForgetDataAssetBundle();
            BuiltinResources.Register(ClientImportSetting.SETTING_FILENAME, static () => new object());
        }
    }

    // No CSV text of this table is among the resources: its rows can only come from the bundle.
    [CSVFilename("NotAmongTheResources")]
    [CSVDataAsset("avataritem")]
    public sealed class ItemRow : IDataEntry
    {
        [CSVField("id")] public string id = "";
        [CSVField("name")] public string name = "";
        [CSVInternalIndex] public int index;

        public string internal_dataEntryID => id;
        public int internal_dataEntryIndex => index;
    }

    [Fact]
    public void A_second_start_finds_everything_verified_and_ends_without_fetching_a_file()
    {
        BuildContent(RepositoryContent());
        RunToEnd(StartUp());
        // From here on only the lists are there to fetch: a file asked for again would fail for good.
        foreach (var file in Directory.EnumerateFiles(ContentFolder, "*", SearchOption.AllDirectories))
        {
            if (Path.GetFileName(file) is not ("filelist.txt" or "assetbundleList.txt"))
                File.Delete(file);
        }
        // Destroying both managers and resetting their static state imitates a new process, while
        // the storage folder keeps what the first run saved. This must be done before the second
        // StartUp.
        Engine.Scenes.Objects.DestroyImmediate(DownloadMgr.Instance!.sceneObject);
        Engine.Scenes.Objects.DestroyImmediate(AssetbundleResMgr.Instance!.sceneObject);
        AssetbundleResMgr.RestoreStartValues();
        FileMgr.Reset();

        var second = StartUp();
        var (states, _) = RunToEnd(second);

        Assert.Equal(ErrorType.None, second.Error);
        Assert.Empty(second.FinishList);
        // Begin is allowed only as the first state sampled.
        Assert.DoesNotContain(DownloadState.Begin, states.Skip(1));
        // The served bundles were deleted above, so these can only have been loaded from storage.
        Assert.Equal(s_signInBundles.Length, AssetbundleResMgr.AvatarAssetBundles.Count(static pair => pair.Value is not null));
    }

    [Fact]
    public void Five_failed_list_fetches_leave_no_error_the_sixth_shows_a_network_error_and_a_success_clears_it()
    {
        BuildContent(RepositoryContent());
        // At full length the waits after six failures would add up to between 45 and 90 seconds
        // (bounds 2 + 4 + 8 + 16 + 30 + 30, each at least half used).
        ListFetchBackoff.TimeScale = 0.01f;
        // Exactly six requests are answered with 503, so the seventh fetch succeeds and can clear
        // the error.
        Platform.Faults.Arm("/content/", new Fault(FaultKind.Status, 503), times: 6);
        var manager = StartUp();
        var seen = new List<(int Failures, ErrorType Error)>();

        RunUntil(() =>
        {
            if (manager.State == DownloadState.DownloadFileList)
                seen.Add((manager.ListFetchFailures, manager.Error));
            return manager.State == DownloadState.End;
        });

        Assert.All(seen.Where(static s => s.Failures < 6), static s => Assert.Equal(ErrorType.None, s.Error));
        // This makes sure the fifth failure was really sampled; without it the check above could
        // pass on too few samples.
        Assert.Contains((5, ErrorType.None), seen);
        Assert.Contains((6, ErrorType.NetWorkError), seen);
        Assert.Equal(ErrorType.None, manager.Error);
    }

    [Fact]
    public void The_first_list_fetch_waits_for_the_platform_this_process_starts_rather_than_fail_against_its_port()
    {
        BuildContent(RepositoryContent());
        var starting = new TaskCompletionSource();
        Setting.PlatformStarting = starting.Task;
        var platform = Setting.PlatformAddress;
        // Nothing listens there: a fetch tried before the start has ended is refused and counted.
        Setting.PlatformAddress = "http://127.0.0.1:9/";
        var manager = StartUp();

        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Frames run for one second, or less if a failure is counted, which is enough time for a
        // fetch that did not wait to be refused.
        RunUntil(() => manager.ListFetchFailures > 0 || clock.Elapsed > TimeSpan.FromSeconds(1));
        var failuresWhileStarting = manager.ListFetchFailures;
        // The address is put back before the start is completed, since completing it releases the
        // waiting fetch, which must then find the real platform.
        Setting.PlatformAddress = platform;
        starting.SetResult();
        RunToEnd(manager);

        Assert.Equal(0, failuresWhileStarting);
        Assert.Equal(ErrorType.None, manager.Error);
        // The log covers the whole run, so a failed fetch after the release would show here too.
        Assert.False(Logs.Contains(LogLevel.Warning, "filelist.txt failed"));
    }

    [Fact]
    public void A_platform_start_that_does_not_end_holds_the_list_fetch_back_only_for_the_fetch_time_out()
    {
        BuildContent(RepositoryContent());
        DownloadMgr.ListFetchTimeout = TimeSpan.FromMilliseconds(300);
        // This task never completes, so the sequence can reach its end only if the wait for it is
        // bounded by the time-out set above.
        Setting.PlatformStarting = new TaskCompletionSource().Task;
        var manager = StartUp();

        RunToEnd(manager);

        Assert.Equal(ErrorType.None, manager.Error);
    }

    [Fact]
    public void A_list_fetch_that_gets_no_answer_fails_after_its_time_out_and_is_tried_again()
    {
        BuildContent(RepositoryContent());
        DownloadMgr.ListFetchTimeout = TimeSpan.FromMilliseconds(300);
        // Only the first request stalls, so the second attempt gets its answer and the run can end
        // without an error.
        Platform.Faults.Arm("/content/", new Fault(FaultKind.Stall), times: 1);
        var manager = StartUp();

        RunToEnd(manager);

        Assert.Equal(ErrorType.None, manager.Error);
        Assert.True(Logs.Contains(LogLevel.Warning, "filelist.txt failed"));
    }

    [Fact]
    public void Retry_while_the_sequence_runs_is_ignored_and_after_the_end_starts_it_again()
    {
        BuildContent(RepositoryContent());
        var manager = StartUp();
        RunUntil(() => manager.State == DownloadState.DownloadServerFile);

        manager.Retry();

        // No frame has run since Retry, so a restart would show at once, just as it does after the
        // second Retry below.
        Assert.Equal(DownloadState.DownloadServerFile, manager.State);
        Assert.True(Logs.Contains(LogLevel.Information, "Retry is ignored"));
        var (states, _) = RunToEnd(manager);
        // The states are collected from this point on, so a list fetch among them would mean the
        // sequence had started over.
        Assert.DoesNotContain(DownloadState.DownloadFileList, states);
        manager.Retry();
        Assert.Equal(DownloadState.DownloadFileList, manager.State);
        RunToEnd(manager);
        Assert.Equal(ErrorType.None, manager.Error);
    }

    /// <summary>
    /// The two rows sit on either side of the limit: exactly 200 is enough, 199 ends the start-up.
    /// </summary>
    [Theory]
    [InlineData(200L, DownloadState.DownloadFileList, ErrorType.None)]
    [InlineData(199L, DownloadState.End, ErrorType.NotEnoughSpace)]
    public void The_start_up_needs_two_hundred_of_free_storage(long free, DownloadState state, ErrorType error)
    {
        using var android = new AndroidStandIn();
        android.answers["activity.GetFreeDiskSpace"] = free;
        var manager = StartUp();

        // No content is built here. Two frames are enough for the space check, and a failed list
        // fetch would leave the error at None until the sixth failure.
        Headless.RunFrames(2);

        Assert.Equal((state, error), (manager.State, manager.Error));
    }
    [Fact]
    public void With_remote_resources_off_the_start_up_stays_at_begin()
    {
        Setting.UseRemoteInternalRes = false;
        new SceneObject("AssetbundleResMgr").AddComponent<AssetbundleResMgr>();
        var manager = new SceneObject("DownloadMgr").AddComponent<DownloadMgr>();

        Headless.RunFrames(30);

        Assert.Equal((DownloadMgr.DownloadState.Begin, DownloadMgr.ErrorType.None), (manager.State, manager.Error));
    }

    [Fact]
    public void The_background_download_fetches_every_data_file_not_current_records_the_saved_ones_and_ends()
    {
        BuildContent(RepositoryContent());
        Setting.UseRemoteInternalRes = false; // so the start-up starts nothing of its own
        var manager = StartUp();
        // These frames let the start-up see the switch while it is off, before it is turned on for
        // the routines started by hand.
        Headless.RunFrames(2);
        Setting.UseRemoteInternalRes = true;
        // The background download works from the server's file list, which the start-up did not
        // fetch, so it is fetched here first.
        var fetch = manager.StartRoutine(manager.DownloadFileList(FileMgr.fileListName, DownloadFileType.ServerDataFile));
        RunUntil(() => fetch.isDone);
        // The names are copied before the missing entry is added, so the later comparisons expect
        // each file except that one.
        var listed = FileMgr.Instance.ServerFileList!.Select(static entry => entry.m_fileName).ToList();
        // The size and hash agree with each other, but nothing is served under this name, so the
        // fetch itself is what fails.
        var missing = new AssetFileInfo { m_fileName = "missing.bin", m_filePath = "missing.bin", m_size = 10, m_md5 = Md5(new byte[10]) };
        FileMgr.Instance.ServerFileList!.Add(missing);

        var background = manager.StartRoutine(manager.StartBackgroundDownload(DownloadFileType.ServerDataFile));
        RunUntil(() => background.isDone);

        var served = Path.Combine(ContentFolder, ServedData);
        foreach (var file in Directory.EnumerateFiles(served, "*", SearchOption.AllDirectories).Where(static file => Path.GetFileName(file) != "filelist.txt"))
            Assert.Equal(File.ReadAllBytes(file), File.ReadAllBytes(Path.Combine(Storage, Path.GetRelativePath(served, file))));
        Assert.Equal(listed.Order(), manager.FinishList.Select(static entry => entry.m_fileName).Order());
        Assert.True(Logs.Contains(LogLevel.Warning, "The background download of missing.bin failed"));
        // The finished marks are read back from the list on disk, which shows that they were saved
        // and not only held in memory.
        Assert.Equal(listed.Order(), FileListFormat.Read(Path.Combine(Storage, FileMgr.fileListName)).Where(static entry => entry.IsDownLoadFinish).Select(static entry => entry.m_fileName).Order());
        Assert.True(Logs.Contains(LogLevel.Information, "The background download has ended."));
        Assert.Equal(100, manager.GetDownloadProgress(missing)); // nothing left in progress
    }

    [Fact]
    public void With_remote_resources_off_the_background_download_ends_at_once()
    {
        Setting.UseRemoteInternalRes = false;
        var manager = StartUp();

        // The first MoveNext returns false, so the routine ends before its first yield and needs
        // no frames.
        Assert.False(manager.StartBackgroundDownload(DownloadFileType.ServerDataFile).MoveNext());
    }

    /// <summary>
    /// Units step by 1024: 1536 / 1024 = 1.50, and 1,000,000 / 1024 = 976.56 stays in KB because it
    /// is below 1024 KB. 2,000,000 / 1,048,576 = 1.907 rounds to 1.91 MB, and a single byte rounds
    /// down to 0.00.
    /// </summary>
    [Theory]
    [InlineData(1536f, "1.50KB/s")]
    [InlineData(1_000_000f, "976.56KB/s")]
    [InlineData(2_000_000f, "1.91MB/s")]
    [InlineData(1f, "0.00KB/s")]
    public void The_speed_text_matches_the_examples(float bytesPerSecond, string text) =>
        Assert.Equal(text, DownloadMgr.SpeedText(bytesPerSecond));

    [Fact]
    public void List_fetch_waits_grow_from_two_seconds_to_at_most_thirty_with_jitter()
    {
        var backoff = new ListFetchBackoff();
        // The bound doubles with each failure until 32 would pass the cap of 30. Jitter picks a
        // delay between half the bound and the bound, so the repeated 30s sample the random part
        // several times at the cap.
        foreach (var bound in new[] { 2f, 4f, 8f, 16f, 30f, 30f, 30f, 30f, 30f, 30f, 30f, 30f })
        {
            backoff.Failed();
            Assert.InRange(backoff.CurrentDelay, bound / 2, bound);
        }
        backoff.Reset();
        Assert.Equal((0, 0f), (backoff.Failures, backoff.CurrentDelay));
    }
}
