/*
 * Exercises HttpDownloadCoroutine, and the ContentTransfer that carries out a single try, against
 * a local content server. The back end only advances while frames run, so the tests step them with
 * RunUntil until a progress of 100 or -1, or until a transfer is completed. Tests of retries, ids,
 * resuming and archives go through the back end. Tests of checksums, addresses and priorities use
 * ContentTransfer directly, where one failed try is final and its reason is in Failure. The last
 * part builds zip archives in memory and checks that a refused one leaves the storage folder as it
 * was.
 */
using Client.Content;
using DevPlatform.Faults;
using Engine;

namespace Client.Tests.Content;

/// <summary>The frame-stepped back end over real HTTP: verified saves, faults tried again, resume, archives.</summary>
public sealed class HttpDownloadTests : ContentServer
{
    /// <summary>
    /// The back end runs its routines on a component, so it needs a scene object to carry that
    /// component.
    /// </summary>
    private HttpDownloadCoroutine NewBackEnd() => new(new SceneObject("downloads").AddComponent<RoutineHost>(), 5);

    private double RunToEnd(IHttpDownload back, long id)
    {
        // Steps frames until the id has ended either way. A failed download comes back as -1
        // instead of hanging the test.
        RunUntil(() => back.GetDownloadProgress(id) is 100 or -1);
        return back.GetDownloadProgress(id);
    }

    /// <summary>
    /// Each row spoils an answer in its own way: altered content, a short body, no progress and two
    /// error statuses. A 404 is retried like the rest, so a file missing for a moment is not given
    /// up at once.
    /// </summary>
    public static TheoryData<FaultKind, int> RecoverableFaults => new()
    {
        { FaultKind.WrongBytes, 1000 },
        { FaultKind.Truncate, 5000 },
        { FaultKind.Stall, 0 },
        { FaultKind.Status, 404 },
        { FaultKind.Status, 503 },
    };

    [Theory]
    [MemberData(nameof(RecoverableFaults))]
    public void A_faulty_answer_is_refused_and_the_file_fetched_again(FaultKind kind, int value)
    {
        // The stall row waits this long before its try is given up, so the limit is cut to keep
        // the test short.
        ContentTransfer.StallTimeout = TimeSpan.FromMilliseconds(300);
        var bytes = Pattern(64 << 10);
        var url = Serve("data/file.bin", bytes);
        var target = Path.Combine(Storage, "data", "file.bin");
        Platform.Faults.Arm("/content/data/file.bin", new Fault(kind, value));
        var back = NewBackEnd();

        var id = back.StartDownLoad(url, target, bytes.Length, highPriority: true, erase: true, Md5(bytes));

        Assert.Equal(100, RunToEnd(back, id));
        Assert.Equal(bytes, File.ReadAllBytes(target));
        // A finished download leaves no partial file behind, which a later download of the same
        // target would otherwise resume from.
        Assert.False(File.Exists(ContentTransfer.PartialPath(target)));
        // Shows that the first try really failed, since a fault that never struck would also end
        // with a correct file.
        Assert.True(Logs.Contains(LogLevel.Warning, "try 1 of 15 failed"));
    }

    [Fact]
    public void A_file_that_keeps_failing_reports_minus_one_after_fifteen_tries_and_leaves_nothing_in_place()
    {
        var bytes = Pattern(1000);
        var url = Serve("data/file.bin", bytes);
        var target = Path.Combine(Storage, "data", "file.bin");
        // With times: 0 the wrong bytes come back on each try, so all fifteen are used up. The
        // file must then be absent, not present with bad content.
        Platform.Faults.Arm("/content/data/file.bin", new Fault(FaultKind.WrongBytes, 10), times: 0);
        var back = NewBackEnd();

        var id = back.StartDownLoad(url, target, bytes.Length, true, true, Md5(bytes));

        Assert.Equal(-1, RunToEnd(back, id));
        Assert.False(File.Exists(target));
        Assert.True(Logs.Contains(LogLevel.Warning, "try 15 of 15 failed"));
    }

    /// <summary>
    /// Case and dashes in the listed checksum make no difference here. The fourth row differs from
    /// the right value in its last digit alone, and the fifth has 64 digits, which no 32-digit MD5
    /// can equal.
    /// </summary>
    [Theory]
    [InlineData("5d41402abc4b2a76b9719d911017c592", true)]
    [InlineData("5D41402ABC4B2A76B9719D911017C592", true)]
    [InlineData("5D-41-40-2A-BC-4B-2A-76-B9-71-9D-91-10-17-C5-92", true)]
    [InlineData("5d41402abc4b2a76b9719d911017c593", false)]
    [InlineData("2cf24dba5fb0a30e26e83b2ac5b9e29e1b161e5c1fa7425e73043362938b9824", false)]
    public void A_file_is_saved_only_when_its_bytes_have_the_md5_the_list_carries(string listed, bool saved)
    {
        var url = Serve("data/hello.txt", "hello"u8.ToArray());
        var target = Path.Combine(Storage, "data", "hello.txt");

        var transfer = ContentTransfer.Start(url, target, 5, listed);
        RunUntil(() => transfer.IsCompleted);

        // The failure text is passed along so that a wrong outcome explains itself in the test
        // report.
        Assert.True(saved == File.Exists(target), transfer.Failure ?? "saved");
        // The partial file goes in both outcomes. If refused bytes stayed, the next try would
        // resume from them and fail again.
        Assert.False(File.Exists(ContentTransfer.PartialPath(target)));
        // The message gives the computed hash in lower case and the listed one exactly as it was
        // written.
        if (!saved)
            Assert.Contains($"the bytes hash to 5d41402abc4b2a76b9719d911017c592, not the listed {listed}", transfer.Failure);
    }

    [Theory]
    [InlineData("not an address")]
    [InlineData("ftp://127.0.0.1/data/file.bin")]
    public void An_address_that_cannot_be_requested_is_a_failed_try_not_a_saved_file(string url)
    {
        var target = Path.Combine(Storage, "data", "file.bin");

        // Start does not throw for a bad address. It returns a transfer that completes with a
        // Failure, so callers handle this like any other failed try. The second address is well
        // formed but not HTTP.
        var transfer = ContentTransfer.Start(url, target, 10, null);
        RunUntil(() => transfer.IsCompleted);

        Assert.NotNull(transfer.Failure);
        Assert.False(File.Exists(target));
    }

    [Fact]
    public void A_low_priority_try_begins_only_once_no_high_priority_one_runs()
    {
        var slow = Pattern(1000);
        var slowUrl = Serve("data/slow.bin", slow);
        // The delay holds the high-priority transfer open long enough for the small file to finish
        // first if priorities were ignored.
        Platform.Faults.Arm("/content/data/slow.bin", new Fault(FaultKind.Delay, 600));
        var small = Pattern(100);
        var high = ContentTransfer.Start(slowUrl, Path.Combine(Storage, "slow.bin"), slow.Length, Md5(slow));
        // Create leaves the transfer unstarted, unlike Start, because its priority can only be set
        // before Begin.
        var low = ContentTransfer.Create(Serve("data/small.bin", small), Path.Combine(Storage, "small.bin"), small.Length, Md5(small));
        low.highPriority = false;

        // Begin returns while the transfer is still held back, and the wait below covers both the
        // holding and the download.
        low.Begin();
        RunUntil(() => low.IsCompleted);

        Assert.True(high.IsCompleted, "the low-priority try ended while the high-priority one still ran");
        Assert.Equal((null, null), (high.Failure, low.Failure));
        Assert.Equal(small, File.ReadAllBytes(Path.Combine(Storage, "small.bin")));
    }

    [Fact]
    public void A_priority_that_cannot_be_set_is_logged_whole_and_the_download_goes_on()
    {
        var bytes = Pattern(100);
        var transfer = ContentTransfer.Start(Serve("data/a.bin", bytes), Path.Combine(Storage, "a.bin"), bytes.Length, Md5(bytes));

        // Setting the priority of a transfer that has begun throws, and SetPriority catches and
        // logs that, so a wrong priority does not cost the download.
        HttpDownloadCoroutine.SetPriority(transfer, highPriority: false); // too late: it has begun

        var error = Assert.Single(Logs.Entries, static entry => entry.Level == LogLevel.Error).Message;
        Assert.StartsWith("Set Thread Priority Error System.InvalidOperationException", error);
        // A stack trace line starts this way, so the log must hold the whole exception and not
        // only its message.
        Assert.Contains("   at ", error);
        // Waiting to the end proves that the transfer was not disturbed, and keeps it from writing
        // after the folders are gone.
        RunUntil(() => transfer.IsCompleted);
        Assert.Null(transfer.Failure);
    }

    [Fact]
    public void An_empty_file_is_fetched_and_saved_though_no_byte_range_of_it_exists()
    {
        var url = Serve("data/empty.bin", []);
        var target = Path.Combine(Storage, "data", "empty.bin");

        // A request for "bytes=0-" has nothing to match in an empty file, and servers may answer
        // it with an error status. The transfer must still end with a saved file of zero bytes
        // that passes the checksum.
        var transfer = ContentTransfer.Start(url, target, 0, Md5([]));
        RunUntil(() => transfer.IsCompleted);

        Assert.Null(transfer.Failure);
        Assert.Empty(File.ReadAllBytes(target));
    }

    [Fact]
    public void A_length_other_than_the_lists_is_refused()
    {
        var bytes = Pattern(1000);
        var url = Serve("data/file.bin", bytes);
        var back = NewBackEnd();

        // The checksum is right and only the length is off by one, so the refusal can come from
        // nothing but the length. The answer is the same on each try, so the id ends at -1.
        var id = back.StartDownLoad(url, Path.Combine(Storage, "file.bin"), 999, true, true, Md5(bytes));

        Assert.Equal(-1, RunToEnd(back, id));
        Assert.True(Logs.Contains(LogLevel.Warning, "the answer declares 1000 bytes, the list 999"));
    }

    [Fact]
    public void A_cut_off_download_resumes_from_its_partial_file_with_a_range_request()
    {
        // The partial file holds bytes the server no longer has: the file only matches the list's hash when
        // the client keeps them and asks for the rest alone.
        var served = Pattern(4 << 20, seed: 7);
        var kept = Pattern(1 << 20, seed: 99);
        // The expected file is 1 MiB of kept bytes followed by the last 3 MiB of the served ones,
        // 4 MiB in all. Fetching everything anew would give the served file, which has the same
        // length but another hash.
        var expected = kept.Concat(served[(1 << 20)..]).ToArray();
        var url = Serve("data/big.bin", served);
        var target = Path.Combine(Storage, "data", "big.bin");
        // The partial file is written before any download runs, so its folder has to be made here.
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.WriteAllBytes(ContentTransfer.PartialPath(target), kept);
        var back = NewBackEnd();

        // The call passes erase: true and the partial file is still resumed, so that flag must not
        // discard it.
        var id = back.StartDownLoad(url, target, expected.Length, true, true, Md5(expected));

        Assert.Equal(100, RunToEnd(back, id));
        Assert.Equal(expected, File.ReadAllBytes(target));
    }

    [Fact]
    public void Ids_count_from_zero_a_queued_task_reports_zero_and_a_forgotten_or_unknown_one_minus_one()
    {
        var bytes = Pattern(100);
        var url = Serve("a.bin", bytes);
        var back = NewBackEnd();

        var first = back.StartDownLoad(url, Path.Combine(Storage, "a.bin"), 100, false, true, Md5(bytes));
        var second = back.StartDownLoad(url, Path.Combine(Storage, "b.bin"), 100, true, true, Md5(bytes));

        // Ids start at 0 here and at 1 in the thread-pool back end, so 0 is a valid id and only a
        // negative result means that nothing was queued.
        Assert.Equal((0, 1), (first, second));
        // No frame has run since the calls, so the first task has had no chance to advance and
        // reads 0, not -1.
        Assert.Equal(0, back.GetDownloadProgress(first));
        Assert.Equal(-1, back.GetDownloadProgress(42));
        Assert.Equal(100, RunToEnd(back, first));
        // Forgetting the id removes its progress but not the saved file. From then on it reads
        // like an id that was never given out.
        back.FinishDownLoad(first);
        Assert.Equal(-1, back.GetDownloadProgress(first));
        // Nothing may still write into the storage folder when the test's folders go.
        Assert.Equal(100, RunToEnd(back, second));
    }

    [Fact]
    public void A_verified_archive_is_unpacked_into_the_storage_folders_content_and_an_address_in_capitals_is_not_unpacked()
    {
        var good = Zip(("resources/ui/a.txt", "inside"));
        var upper = Zip(("resources/caps.txt", "never unpacked"));
        var back = NewBackEnd();

        var goodId = back.StartDownLoad(Serve("good.zip", good), Path.Combine(Storage, "good.zip"), good.Length, true, true, Md5(good));
        // This archive is downloaded, verified and reported as 100 like the other. The ".zip"
        // ending is compared with its case, so the file is stored as it is and its content stays
        // packed.
        var capitals = back.StartDownLoad(Serve("upper.ZIP", upper), Path.Combine(Storage, "upper.ZIP"), upper.Length, true, true, Md5(upper));

        Assert.Equal(100, RunToEnd(back, goodId));
        Assert.Equal(100, RunToEnd(back, capitals));
        Assert.Equal("inside", File.ReadAllText(Path.Combine(Storage, "resources", "ui", "a.txt")));
        Assert.False(File.Exists(Path.Combine(Storage, "resources", "caps.txt")));
        Assert.Null(back.GetFailure(goodId));
    }

    /// <summary>
    /// Each refused archive begins with this harmless entry. If entries were unpacked as they were
    /// checked, it would be on disk by the time the bad one was met.
    /// </summary>
    private const string Ok = "resources/bad/ok.txt";

    /// <summary>Each row: the archive's entries (a count of zero bytes instead of a text), and what its refusal names.</summary>
    private static readonly Dictionary<string, ((string Name, string? Text, int Zeros)[] Entries, string Reason)> s_refusedArchives = new()
    {
        ["an entry that climbs out"] = ([(Ok, "fine", 0), ("../escaped.txt", "outside", 0)], "'../escaped.txt' that is no path inside the folder"),
        ["an entry name holding a NUL"] = ([(Ok, "fine", 0), ("resources/a\0b.txt", "nul", 0)], "'resources/a\\0b.txt' that is no path inside the folder"),
        ["an entry over a file the client keeps"] = ([(Ok, "fine", 0), ("resources/bad/kept.txt", "replaced", 0)], "over a file the client keeps"),
        // The sign-in cookie and the lists lie outside the content folder.
        ["an entry outside the content folder"] = ([(Ok, "fine", 0), ("cookie/autoLogin.txt", "someone", 0)], "'cookie/autoLogin.txt' outside the folder its content belongs in"),
        // 48 MiB of zeros pack into a few tens of kilobytes: far beyond what that listed size may unpack to.
        ["an archive unpacking a thousandfold"] = ([(Ok, "fine", 0), ("resources/zeros.bin", null, 48 << 20)], "over the"),
    };

    /// <summary>
    /// Only the row names go to the theory, which keeps its data to plain strings; the test looks
    /// up the entries by name.
    /// </summary>
    public static TheoryData<string> RefusedArchives => [.. s_refusedArchives.Keys];

    [Theory]
    [MemberData(nameof(RefusedArchives))]
    public void A_refused_archive_fails_its_download_with_the_reason_and_leaves_nothing_unpacked(string row)
    {
        var (entries, reason) = s_refusedArchives[row];
        var bytes = Zip(entries);
        var kept = Path.Combine(Storage, "resources", "bad", "kept.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(kept)!);
        // The text differs from the "replaced" that one archive carries for this path, so an
        // overwrite would be noticed.
        File.WriteAllText(kept, "verified");
        // Listing the file makes it one the client keeps. That is what the row with an entry over
        // it relies on for its reason.
        FileMgr.Instance.ServerFileList = [new AssetFileInfo { m_fileName = "kept.txt", m_filePath = "resources/bad/kept.txt" }];
        var back = NewBackEnd();

        var id = back.StartDownLoad(Serve("bad.zip", bytes), Path.Combine(Storage, "bad.zip"), bytes.Length, true, true, Md5(bytes));

        // The archive's bytes match their length and checksum, so the download fails because of
        // the unpacking alone.
        Assert.Equal(-1, RunToEnd(back, id));
        Assert.Contains(reason, back.GetFailure(id));
        Assert.Equal("verified", File.ReadAllText(kept));
        // The kept file must be the only one under resources, which rules out both the harmless
        // first entry and a half-written bad one.
        Assert.Equal([kept], Directory.EnumerateFiles(Path.Combine(Storage, "resources"), "*", SearchOption.AllDirectories));
        // This is where "../escaped.txt" would land if the entry were unpacked relative to the
        // storage folder.
        Assert.False(File.Exists(Path.Combine(Storage, "..", "escaped.txt")));
        Assert.False(Directory.Exists(Path.Combine(Storage, "cookie")));
        Assert.True(Logs.Contains(LogLevel.Error, reason));
    }

    /// <summary>
    /// Turns plain name and text pairs into the three-part form, with a zero count that is unused
    /// when there is a text.
    /// </summary>
    private static byte[] Zip(params (string Name, string Text)[] entries) => Zip([.. entries.Select(static entry => (entry.Name, (string?)entry.Text, 0))]);

    private static byte[] Zip((string Name, string? Text, int Zeros)[] entries)
    {
        using var stream = new MemoryStream();
        // Closing the archive writes its central directory, so this block must end before the
        // bytes are taken. leaveOpen keeps the stream from being closed along with it.
        using (var zip = new System.IO.Compression.ZipArchive(stream, System.IO.Compression.ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, text, zeros) in entries)
            {
                // Disposed at the end of each pass, because the next entry cannot be opened while
                // this one is.
                using var entry = zip.CreateEntry(name).Open();
                // A null text means the entry is filled with that many zero bytes, while an empty
                // text would give an empty entry.
                if (text is not null)
                    entry.Write(System.Text.Encoding.UTF8.GetBytes(text));
                else
                    entry.Write(new byte[zeros]);
            }
        }
        return stream.ToArray();
    }
}
