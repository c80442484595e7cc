using System.Text;
using Client.Content;
using DevPlatform.Content;
using Engine;
using Client.Callbacks;
using Client.Core;

namespace Client.Tests.Content;

/// <summary>Bundles loaded at once or queued from the storage folder, as the content tool writes them.</summary>
public sealed class AssetbundleResMgrTests : IDisposable
{
    private readonly HeadlessHost _engine = new();
    private readonly LogRecorder _log = LogRecorder.Start();
    private readonly string _storage = Directory.CreateTempSubdirectory("bundles-").FullName;
    private readonly List<string> _announced = [];

    public AssetbundleResMgrTests()
    {
        ClientState.Reset();
        RuntimeValue.UseFolders(_storage, _storage);
        new SceneObject("AssetbundleResMgr").AddComponent<AssetbundleResMgr>();
        AssetbundleResMgr.LoadFinishEvent.AddListener(_announced.Add);
    }

    public void Dispose()
    {
        ClientState.Reset();
        _log.Dispose();
        _engine.Dispose();
        Directory.Delete(_storage, recursive: true);
    }

    private static AssetbundleResMgr Manager => AssetbundleResMgr.Instance!;

    /// <summary>
    /// Frames until that many bundles were announced. A bundle is read on a thread of its own while the frames poll it
    /// in real time, so the wait is bounded by a generous clock, not by frames, which a headless host runs in microseconds.
    /// </summary>
    private void RunUntilAnnounced(int count)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (_announced.Count < count)
        {
            // A bundle that never arrives ends the wait with the names announced so far and the
            // whole log, which is the only evidence a hang would leave.
            if (clock.Elapsed > TimeSpan.FromSeconds(60))
                throw new TimeoutException($"Only [{string.Join(", ", _announced)}] announced within 60 s; the log: {string.Join(" | ", _log.Entries.Select(e => e.Message))}");
            _engine.RunFrame();
            // Gives the reading thread time to work between two polls.
            Thread.Sleep(1);
        }
    }

    private void Publish(string name)
    {
        // The sources lie in a subfolder of storage and the packed file directly in it, under the
        // bundle's own name, which is where the manager looks.
        var sources = Path.Combine(_storage, "sources", name);
        Directory.CreateDirectory(sources);
        File.WriteAllText(Path.Combine(sources, "greeting.txt"), "hello " + name);
        File.WriteAllBytes(Path.Combine(_storage, name), BundleWriter.Write(sources));
    }

    [Fact]
    public void Queued_names_load_one_at_a_time_the_latest_first_and_each_is_announced_once()
    {
        Publish("bundle_a");
        Publish("bundle_b");

        // No frame runs between the two requests, so both are waiting when the first frame comes
        // and the later one, bundle_b, is served first.
        Assert.Null(Manager.LoadAssetBundle("bundle_a", false));
        Assert.Null(Manager.LoadAssetBundle("bundle_b", false));
        RunUntilAnnounced(2);
        // Asks again for a bundle that is already loaded; the 60 frames leave time for a wrong
        // second announcement to show up.
        Manager.LoadAssetBundle("bundle_a", false);
        _engine.RunFrames(60);

        Assert.Equal(["bundle_b", "bundle_a"], _announced);
        Assert.Equal("hello bundle_a", Manager.LoadAssetBundle("bundle_a", false)!.LoadAsset("greeting")!.Text);
        Assert.Empty(AssetbundleResMgr.WaitingNames);
    }

    [Fact]
    public void A_forced_load_answers_at_once_without_the_event_and_a_missing_file_is_not_cached()
    {
        Assert.Null(Manager.LoadAssetBundle("late_bundle", true));
        // A failed load must leave no entry behind, otherwise the load after Publish would find
        // that entry and not the new file.
        Assert.False(AssetbundleResMgr.AvatarAssetBundles.ContainsKey("late_bundle"));

        Publish("late_bundle");
        var bundle = Manager.LoadAssetBundle("late_bundle", true);

        Assert.Equal("late_bundle", bundle?.name);
        // Once loaded, a bundle is returned directly even when the load is not forced.
        Assert.Same(bundle, Manager.LoadAssetBundle("late_bundle", false));
        _engine.RunFrames(30);
        Assert.Empty(_announced);
    }

    [Fact]
    public void Unloading_keeps_the_six_sign_in_bundles()
    {
        string[] login = ["avatarhotfix_textures", "avatarhotfix_female_exp01", "avatarhotfix_male_exp01", "avatarhotfix_csvdataasset", "avatarhotfix_default_default", "avatarhotfix_gesture"];
        // Loads seven bundles, of which only the hat may disappear. Both sides are sorted below
        // because the order of the keys is not under test.
        foreach (var name in login.Append("avatarhotfix_hat01"))
        {
            Publish(name);
            Manager.LoadAssetBundle(name, true);
        }

        AssetbundleResMgr.UnloadAllAvatarAssetbundles();

        Assert.Equal(login.Order(), AssetbundleResMgr.AvatarAssetBundles.Keys.Order());
    }

    [Fact]
    public void The_sign_in_bundles_are_all_read_while_the_first_is_waited_for_and_are_announced_in_their_lists_order()
    {
        var login = AvatarBundleLists.InLogin;
        foreach (var name in login.Skip(2))
            Publish(name);
        // Pipes stand for the first two files: opening one to read it waits until the test opens its other end.
        var first = Pipe(login[0]);
        var second = Pipe(login[1]);
        Manager.StartRoutine(AssetbundleResMgr.LoadAvatarAssetBundleAsync());

        // The second bundle's read begins though the first one's cannot end yet.
        var secondOpened = Task.Run(() => OpenToWrite(second));
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!secondOpened.IsCompleted && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            _engine.RunFrame();
            Thread.Sleep(1);
        }
        var readAhead = secondOpened.IsCompleted;
        // The first read ends (empty, so that bundle fails); without the read ahead the second read begins only now.
        OpenToWrite(first);
        RunUntilAnnounced(login.Count);

        Assert.True(readAhead, "the second sign-in bundle was not read until the first one's read had ended");
        Assert.Equal(login, _announced);
        Assert.Equal("hello " + login[2], AssetbundleResMgr.AvatarAssetBundles[login[2]]!.LoadAsset("greeting")!.Text);
    }

    // Shared, as the reader's own open shares the file: an exclusive open would be refused once the reader has it.
    private static void OpenToWrite(string pipe) => new FileStream(pipe, FileMode.Open, FileAccess.Write, FileShare.ReadWrite).Dispose();

    private string Pipe(string name)
    {
        var path = Path.Combine(_storage, name);
        using var make = System.Diagnostics.Process.Start("mkfifo", [path])!;
        make.WaitForExit();
        Assert.Equal(0, make.ExitCode);
        return path;
    }

    [Theory]
    [InlineData("Upper")]
    [InlineData("../escape")]
    [InlineData("dir/name")]
    [InlineData("")]
    public void A_bundle_name_outside_lower_case_letters_digits_and_underscores_is_refused(string name)
    {
        // The load is forced so that the refusal can be seen in the same call, as a null result
        // and a logged error.
        Assert.Null(Manager.LoadAssetBundle(name, true));
        Assert.True(_log.Contains(LogLevel.Error, "is not a relative path inside the storage folder"));
    }

    /// <summary>
    /// Each row pairs the text expected in the log with the bytes that cause it. Numbers are
    /// little-endian: 0xFF 0xFF 0xFF 0x7F reads as 2147483647 and 0xE8 0x03 0 0 as 1000.
    /// </summary>
    public static TheoryData<string, byte[]> HostileBundles => new()
    {
        { "no \"WBND\"", Encoding.ASCII.GetBytes("JUNKJUNKJUNK") },
        { "format version 2", [.. "WBND"u8, 2, 0, 0, 0, 0, 0, 0, 0] },
        { "declares 2147483647 assets", [.. "WBND"u8, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0x7F] },
        { "unknown kind 9", [.. "WBND"u8, 1, 0, 0, 0, 1, 0, 0, 0, 9] },
        { "declares 1000 bytes", [.. "WBND"u8, 1, 0, 0, 0, 1, 0, 0, 0, 4, 1, 0, (byte)'x', 0xE8, 0x03, 0, 0] },
        { "ends inside its assets", [.. "WBND"u8, 1, 0, 0, 0, 1, 0, 0, 0, 4, 5, 0] },
    };

    [Theory]
    [MemberData(nameof(HostileBundles))]
    public void A_file_that_is_not_a_bundle_is_refused_with_what_was_wrong(string reason, byte[] bytes)
    {
        // The name itself is valid, so the load gets past the name check and fails on the content.
        File.WriteAllBytes(Path.Combine(_storage, "bad_bundle"), bytes);

        Assert.Null(Manager.LoadAssetBundle("bad_bundle", true));

        Assert.True(_log.Contains(LogLevel.Error, reason), reason);
    }
}
