/*
 * Checks how content lists, the saved manifest and the files on disk decide together whether an
 * asset is current, and how archives are unpacked into a folder. The manager is reached through a
 * shared static instance, so the constructor resets client state and points it at a temporary
 * folder before a test touches it. Manifest tests assign the server lists, store a file where one
 * is needed, record it as downloaded, then ask for validation or the overall count. Archive tests
 * build small zips in the same folder and look at both the refusal and what is left on disk.
 */
using System.IO.Compression;
using Client.Content;
using Engine;
using Client.Callbacks;
using Client.Core;

namespace Client.Tests.Content;

/// <summary>The content lists against what the storage folder holds: validation, addresses, the manifest and file writes.</summary>
public sealed class FileMgrTests : IDisposable
{
    private readonly HeadlessHost _engine = new();
    private readonly LogRecorder _log = LogRecorder.Start();
    private readonly string _storage = Directory.CreateTempSubdirectory("content-").FullName;

    public FileMgrTests()
    {
        ClientState.Reset();
        RuntimeValue.UseFolders(_storage, _storage);
        Setting.UseRemoteInternalRes = true;
    }

    /// <summary>
    /// The log recorder and the engine are let go before the folder is deleted, and the static
    /// state is reset first so the next test does not start with this one's lists.
    /// </summary>
    public void Dispose()
    {
        ClientState.Reset();
        _log.Dispose();
        _engine.Dispose();
        Directory.Delete(_storage, recursive: true);
    }

    /// <summary>
    /// The listed size is 10 while Store writes three bytes, so a test that expects such an entry
    /// to be current also shows that the length on disk does not decide it.
    /// </summary>
    private static AssetFileInfo Entry(string name, string md5 = "m", string? path = null) =>
        new() { m_fileName = name, m_filePath = path ?? "data/" + name, m_md5 = md5, m_size = 10, m_fileVersion = 1 };

    private void Store(AssetFileInfo entry) => FileMgr.SaveFile([1, 2, 3], FileMgr.LocalPath(entry));

    [Fact]
    public void A_missing_manifest_leaves_an_empty_file_and_a_filelist_entry_never_survives_a_save()
    {
        var files = FileMgr.Instance;
        // Reading the manifest comes first: this access is what leaves the zero-length
        // filelist.txt checked next.
        Assert.Empty(files.LocalFiles);
        Assert.Equal(0, new FileInfo(Path.Combine(_storage, "filelist.txt")).Length);

        files.FileDownloadFinish(Entry("filelist.txt"));
        files.FileDownloadFinish(Entry("a.bin"));
        files.FileDownloadFinish(Entry("b.bin"));
        files.FileDownloadFinish(Entry("a.bin", md5: "new"));
        // Dropping the instance makes the next access load the manifest from disk, so the
        // assertion sees what was saved and not what was in memory. The second a.bin replaces the
        // first in its place, giving a.bin with "new" and then b.bin.
        FileMgr.Reset();
        Assert.Equal([("a.bin", "new"), ("b.bin", "m")], FileMgr.Instance.LocalFiles.Select(e => (e.m_fileName!, e.m_md5!)));
        Assert.True(_log.Contains(LogLevel.Information, "LocalFileList save finished."));
    }

    [Theory]
    [InlineData("ab-cd", "abcd", true)]
    [InlineData("abcd", "ab-cd", false)]
    [InlineData("abcd", "abcd", true)]
    [InlineData("abcd", "ABCD", false)]
    public void A_manifest_checksum_is_current_when_it_matches_with_or_without_its_dashes(string local, string listed, bool current)
    {
        // Only the local checksum may carry extra dashes: local "ab-cd" matches listed "abcd", but
        // not the other way round, and letter case counts.
        var files = FileMgr.Instance;
        var entry = Entry("a.bin", listed);
        files.ServerFileList = [entry];
        // The file must exist, since a data file missing from disk is not current whatever its
        // checksum; without this the true rows would fail.
        Store(entry);
        files.FileDownloadFinish(Entry("a.bin", local));
        Assert.Equal(current, files.ValidateAsset("a.bin", DownloadFileType.ServerDataFile));
    }

    [Fact]
    public void A_deleted_data_file_is_not_current_a_deleted_bundle_is_and_an_unlisted_name_is_after_one_error()
    {
        var files = FileMgr.Instance;
        var data = Entry("a.bin");
        var bundle = Entry("ui", path: "bundles/ui");
        files.ServerFileList = [data];
        files.AssetbundleFileList = [bundle];
        files.FileDownloadFinish(Entry("a.bin"));
        files.FileDownloadFinish(Entry("ui", path: "bundles/ui"));

        // Neither file was stored, only recorded, so the manifest alone satisfies the bundle but
        // not the data file.
        Assert.False(files.ValidateAsset("a.bin", DownloadFileType.ServerDataFile));
        Assert.True(files.ValidateAsset("ui", DownloadFileType.AssetbundleFile));
        Assert.True(files.ValidateAsset("ghost", DownloadFileType.AssetbundleFile));
        Assert.Single(_log.Entries, entry => entry.Message == "ghost does not exit in Server");
        // One of the two listed files is current, which is exactly half and so gives -1, as 5 of
        // 10 does in the completeness table.
        Assert.Equal(-1, files.CheckNeckFiles());
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(10, 4, 1)]
    [InlineData(10, 5, -1)]
    [InlineData(10, 10, 0)]
    public void Completeness_counts_the_current_files_of_both_lists(int listed, int current, int result)
    {
        // The rows give 0 when everything listed is current, an empty list included, 1 for 4 of
        // 10, and -1 from half upwards while some are still missing.
        var files = FileMgr.Instance;
        files.ServerFileList = Enumerable.Range(0, listed).Select(i => Entry($"f{i}")).ToList();
        files.AssetbundleFileList = [];
        foreach (var entry in files.ServerFileList.Take(current))
        {
            Store(entry);
            // A copy is recorded so that the manifest and the server list do not share one entry
            // object.
            files.FileDownloadFinish(entry.Copy());
        }
        Assert.Equal(result, files.CheckNeckFiles());
    }

    [Fact]
    public void Remote_addresses_put_the_version_into_every_placeholder_and_use_forward_slashes()
    {
        var address = FileMgr.Instance.GetRemotePath("ui\\atlas", DownloadFileType.AssetbundleFile, "7");
        Assert.DoesNotContain("${fileVersion}", address, StringComparison.Ordinal);
        Assert.DoesNotContain('\\', address);
        Assert.EndsWith("/7/ui/atlas", address, StringComparison.Ordinal);
        Assert.EndsWith("/data/a.bin", FileMgr.Instance.GetRemotePath("data\\a.bin", DownloadFileType.ServerDataFile, "9"), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("../outside.bin")]
    [InlineData("data/../../outside.bin")]
    [InlineData("/etc/passwd")]
    [InlineData("\\abs\\file")]
    [InlineData("C:/Windows/file")]
    [InlineData("")]
    [InlineData(null)]
    public void A_listed_path_that_leaves_the_storage_folder_is_refused(string? path) =>
        Assert.Throws<UnsafeContentPathException>(() => FileMgr.LocalPath(new AssetFileInfo { m_filePath = path }));

    /// <summary>
    /// A name ending in a slash makes a folder entry. Each entry's stream closes before the next
    /// opens, as a zip being created allows one open entry at a time, and the zip itself is closed
    /// before the caller gets the path.
    /// </summary>
    private string Archive(string name, params (string Name, int Bytes)[] entries)
    {
        var archive = Path.Combine(_storage, name);
        using var zip = ZipFile.Open(archive, ZipArchiveMode.Create);
        foreach (var (entryName, bytes) in entries)
        {
            using var stream = zip.CreateEntry(entryName).Open();
            stream.Write(new byte[bytes]);
        }
        return archive;
    }

    [Fact]
    public void An_archive_unpacks_whole_over_older_files_and_tells_its_progress_by_the_declared_bytes()
    {
        var output = Path.Combine(_storage, "out");
        Directory.CreateDirectory(Path.Combine(output, "b"));
        // The old text is longer than the three new bytes, so an overwrite that did not truncate
        // would show in the length.
        File.WriteAllText(Path.Combine(output, "b", "three.bin"), "older and longer");
        var shares = new List<double>();

        SafeArchive.Extract(Archive("good.zip", ("one.bin", 1), ("b/", 0), ("b/three.bin", 3), ("empty/", 0)), output, progress: shares.Add);

        Assert.Equal(1, new FileInfo(Path.Combine(output, "one.bin")).Length);
        Assert.Equal(3, new FileInfo(Path.Combine(output, "b", "three.bin")).Length);
        Assert.True(Directory.Exists(Path.Combine(output, "empty")));
        // Four bytes are declared in all: 1 of 4 gives 0.25, then 4 of 4 gives 1.0. The two folder
        // entries report nothing.
        Assert.Equal([0.25, 1.0], shares);
    }

    // (entry sizes, the cap on their total, whether the archive is refused)
    [Theory]
    [InlineData(new[] { 5, 5 }, 10, false)]
    [InlineData(new[] { 6, 6 }, 10, true)]
    [InlineData(new[] { 11 }, 10, true)]
    public void An_archive_is_refused_when_its_entries_together_declare_more_than_its_cap(int[] sizes, long cap, bool refused)
    {
        // The cap is inclusive and applies to the sum: 5 + 5 fits in 10, while 6 + 6 is refused
        // although each entry alone would fit.
        var archive = Archive("sized.zip", [.. sizes.Select((bytes, i) => ($"e{i}.bin", bytes))]);
        var output = Path.Combine(_storage, "out");

        var error = Record.Exception(() => SafeArchive.Extract(archive, output, cap));

        Assert.Equal(refused, error is ArchiveRefusedException);
        // A refusal must leave no file behind, and an accepted archive yields one file per entry.
        Assert.Equal(refused ? 0 : sizes.Length, Directory.Exists(output) ? Directory.GetFiles(output).Length : 0);
    }

    [Fact]
    public void An_archive_of_more_than_100000_entries_is_refused()
    {
        var archive = Path.Combine(_storage, "many.zip");
        using (var zip = ZipFile.Open(archive, ZipArchiveMode.Create))
        {
            // The inclusive bound makes 100,001 entries, one over the limit. They are all empty,
            // so their count and not their bytes causes the refusal.
            for (var i = 0; i <= 100_000; i++)
                zip.CreateEntry("e" + i).Open().Dispose();
        }

        Assert.Contains("100001 entries", Assert.Throws<ArchiveRefusedException>(() => SafeArchive.Extract(archive, Path.Combine(_storage, "out"))).Message);
        Assert.False(Directory.Exists(Path.Combine(_storage, "out")));
    }

    [Fact]
    public void An_entry_the_file_system_refuses_part_way_refuses_the_archive_and_takes_back_what_was_written()
    {
        var output = Path.Combine(_storage, "out");
        // A folder already stands where the second entry's file should go, so writing fails only
        // after first.bin has been unpacked.
        Directory.CreateDirectory(Path.Combine(output, "taken", "by-a-folder"));

        var error = Assert.Throws<ArchiveRefusedException>(() =>
            SafeArchive.Extract(Archive("clash.zip", ("first.bin", 2), ("taken/by-a-folder", 2)), output));

        // The refusal must not be wrapped in a second refusal.
        Assert.IsNotType<ArchiveRefusedException>(error.InnerException);
        Assert.False(File.Exists(Path.Combine(output, "first.bin")));
    }

    [Theory]
    [InlineData("ui_main2", true)]
    [InlineData("az_09", true)]
    [InlineData("", false)]
    [InlineData("UI", false)]
    [InlineData("a-b", false)]
    [InlineData("a/b", false)]
    [InlineData("..", false)]
    public void A_bundle_name_is_lower_case_letters_digits_and_underscores(string name, bool taken) =>
        Assert.Equal(taken, Record.Exception(() => ContentPaths.BundleName(name)) is null);

    // (listed bytes, the most its archive may unpack to): 32 times the listed size and 16 MiB more, never over 4 GiB.
    [Theory]
    [InlineData(0, 16L << 20)]
    [InlineData(-1, 16L << 20)]
    [InlineData(1 << 20, 48L << 20)]
    [InlineData(100 << 20, (3200L + 16) << 20)]
    [InlineData(200 << 20, 4L << 30)]
    [InlineData(int.MaxValue, 4L << 30)]
    public void An_archive_may_unpack_to_a_bounded_multiple_of_its_listed_size(int listed, long cap) =>
        Assert.Equal(cap, SafeArchive.CapFor(listed));

    [Fact]
    public void An_archive_entry_that_leaves_its_folder_refuses_the_archive()
    {
        var archive = Path.Combine(_storage, "slip.zip");
        using (var zip = ZipFile.Open(archive, ZipArchiveMode.Create))
        {
            // A harmless entry comes first, so the test also shows that one bad path refuses the
            // whole archive and not just its own entry.
            using (var writer = new StreamWriter(zip.CreateEntry("ok/file.txt").Open()))
                writer.Write("fine");
            using (var writer = new StreamWriter(zip.CreateEntry("../../escaped.txt").Open()))
                writer.Write("bad");
        }
        var output = Path.Combine(_storage, "out");
        Assert.Throws<ArchiveRefusedException>(() => SafeArchive.Extract(archive, output));
        Assert.False(Directory.Exists(output), "nothing of a refused archive is unpacked");
    }
}
