/*
 * Drives HttpDownloadNative against a local content server: Serve publishes bytes and returns
 * their address, Platform.Faults spoils chosen answers, and Storage receives the files.
 * StartDownLoad returns an id at once while the work goes on in the background, so the tests poll
 * GetDownloadProgress through RunToEnd before they look at the disk. An id ends at 100 when its
 * file is saved or at -1 when it has failed. Each test makes its back end through NewBackEnd,
 * which keeps it for DisposeAsync to stop.
 */
using Client.Content;
using DevPlatform.Faults;
using Engine;

namespace Client.Tests.Content;

/// <summary>The thread-pool back end over real HTTP: verified saves, faults tried again, tries running out, many at once.</summary>
public sealed class HttpDownloadNativeTests : ContentServer, IAsyncLifetime
{
    /// <summary>
    /// Holds the back end made last, so a test that made two would leave the first one running.
    /// </summary>
    private HttpDownloadNative? _back;

    private HttpDownloadNative NewBackEnd(int transfers = 5) => _back = new HttpDownloadNative(transfers);

    private double RunToEnd(IHttpDownload back, long id)
    {
        // Both values are final, so waiting for either also ends the wait when a download fails,
        // and the caller's assertion then reports -1.
        RunUntil(() => back.GetDownloadProgress(id) is 100 or -1);
        return back.GetDownloadProgress(id);
    }

    // The manager thread stops before the platform and the storage folder go.
    public new Task DisposeAsync()
    {
        // The class names IAsyncLifetime again so that the interface call reaches this hiding
        // method. Without that the base's version would run alone and the back end would not be
        // stopped.
        _back?.Destroy();
        return base.DisposeAsync();
    }

    [Fact]
    public void A_download_is_saved_once_verified_with_or_without_a_length_and_ids_count_from_one()
    {
        var bytes = Pattern(300 << 10);
        var url = Serve("data/file.bin", bytes);
        var withLength = Path.Combine(Storage, "data", "file.bin");
        var withoutLength = Path.Combine(Storage, "other", "file.bin");
        var back = NewBackEnd();

        // The same bytes go to two targets, once with the listed length and once through the
        // overload without it, where the checksum is what remains to check them against.
        var first = back.StartDownLoad(url, withLength, bytes.Length, highPriority: false, erase: true, Md5(bytes));
        var second = back.StartDownLoad(url, withoutLength, highPriority: true, erase: true, Md5(bytes));

        Assert.Equal((1, 2), (first, second));
        Assert.Equal(100, RunToEnd(back, first));
        Assert.Equal(100, RunToEnd(back, second));
        Assert.Equal(bytes, File.ReadAllBytes(withLength));
        Assert.Equal(bytes, File.ReadAllBytes(withoutLength));
        Assert.False(File.Exists(ContentTransfer.PartialPath(withLength)));
    }

    public static TheoryData<FaultKind, int> RecoverableFaults => new()
    {
        { FaultKind.WrongBytes, 1000 },
        // One byte short of the declared length.
        { FaultKind.Truncate, (64 << 10) - 1 },
        { FaultKind.Status, 503 },
    };

    [Theory]
    [MemberData(nameof(RecoverableFaults))]
    public void A_faulty_answer_is_refused_and_the_file_fetched_again(FaultKind kind, int value)
    {
        var bytes = Pattern(64 << 10);
        var url = Serve("data/file.bin", bytes);
        var target = Path.Combine(Storage, "data", "file.bin");
        // Faults are armed by request path, which is "/content/" followed by the name given to
        // Serve. This one has to wear off after the first answer, or the second try could not
        // succeed.
        Platform.Faults.Arm("/content/data/file.bin", new Fault(kind, value));
        var back = NewBackEnd();

        var id = back.StartDownLoad(url, target, bytes.Length, true, true, Md5(bytes));

        Assert.Equal(100, RunToEnd(back, id));
        Assert.Equal(bytes, File.ReadAllBytes(target));
        // Without this line the test would also pass if the fault had never struck.
        Assert.True(Logs.Contains(LogLevel.Warning, "try 1 of 11 failed"));
    }

    [Fact]
    public void A_file_that_is_never_found_ends_at_minus_one_after_eleven_tries_with_nothing_saved()
    {
        var url = Serve("data/file.bin", Pattern(100));
        var target = Path.Combine(Storage, "data", "file.bin");
        // With times: 0 the fault stays armed, so each of the eleven tries meets the 404.
        Platform.Faults.Arm("/content/data/file.bin", new Fault(FaultKind.Status, 404), times: 0);
        var back = NewBackEnd();

        var id = back.StartDownLoad(url, target, 100, true, true, Md5(Pattern(100)));

        Assert.Equal(-1, RunToEnd(back, id));
        Assert.False(File.Exists(target));
        Assert.True(Logs.Contains(LogLevel.Warning, "try 11 of 11 failed"));
        Assert.False(Logs.Contains(LogLevel.Warning, "try 12 of"));
    }

    [Fact]
    public void Unknown_and_forgotten_ids_report_minus_one_and_no_speed_and_bad_addresses_are_not_queued()
    {
        var bytes = Pattern(100);
        var url = Serve("a.bin", bytes);
        var back = NewBackEnd();

        // An unknown id reads the same as a failed one, -1, and has a speed of 0. A forgotten id
        // gives the same pair below.
        Assert.Equal((-1d, 0d), (back.GetDownloadProgress(42), back.GetDownloadSpeed(42)));
        Assert.Equal(-1, back.StartDownLoad("not an address", Path.Combine(Storage, "x.bin"), 100, true, true));
        // This address parses, but its scheme is not one the back end fetches. The call returns -1
        // in place of an id, so callers must check the result before polling.
        Assert.Equal(-1, back.StartDownLoad("file:///etc/passwd", Path.Combine(Storage, "x.bin"), 100, true, true));
        var id = back.StartDownLoad(url, Path.Combine(Storage, "a.bin"), bytes.Length, true, true, Md5(bytes));
        Assert.Equal(100, RunToEnd(back, id));
        back.FinishDownLoad(id);
        Assert.Equal((-1d, 0d), (back.GetDownloadProgress(id), back.GetDownloadSpeed(id)));
    }

    [Fact]
    public void Many_files_queued_at_once_all_arrive_through_a_few_transfers()
    {
        var back = NewBackEnd(transfers: 2);
        var files = Enumerable.Range(0, 8).Select(i =>
        {
            // Lengths run from 20,000 to 27,000 bytes and each file has its own seed, so content
            // that landed in the wrong target would show.
            var bytes = Pattern(20_000 + (i * 1000), seed: i);
            var target = Path.Combine(Storage, "many", $"{i}.bin");
            var id = back.StartDownLoad(Serve($"many/{i}.bin", bytes), target, bytes.Length, highPriority: i % 2 == 0, erase: true, Md5(bytes));
            return (bytes, target, id);
        }).ToList();

        // The ids can be awaited in any order, because a finished one keeps reporting 100 until
        // FinishDownLoad is called for it.
        foreach (var (_, _, id) in files)
            Assert.Equal(100, RunToEnd(back, id));
        foreach (var (bytes, target, _) in files)
            Assert.Equal(bytes, File.ReadAllBytes(target));
    }

    [Fact]
    public void A_queued_task_starts_only_when_a_running_one_has_ended()
    {
        // Both slots stall on their first try; the third file can only start once one of them is saved.
        ContentTransfer.StallTimeout = TimeSpan.FromMilliseconds(300);
        var bytes = Pattern(1000);
        var back = NewBackEnd(transfers: 2);
        var ids = Enumerable.Range(0, 3).Select(i =>
        {
            var url = Serve($"slots/{i}.bin", bytes);
            if (i < 2)
                Platform.Faults.Arm($"/content/slots/{i}.bin", new Fault(FaultKind.Stall));
            // The two stalling files have high priority and the third has low, so the third cannot
            // take a slot ahead of them.
            return back.StartDownLoad(url, Path.Combine(Storage, "slots", $"{i}.bin"), bytes.Length, highPriority: i < 2, erase: true, Md5(bytes));
        }).ToArray();

        Assert.Equal(100, RunToEnd(back, ids[2]));
        // If the third file had started beside two running ones, it would have finished while both
        // were still stalled and neither would read 100.
        Assert.Contains(100d, ids[..2].Select(back.GetDownloadProgress));
    }

    [Fact]
    public void Destroy_gives_up_a_stalled_transfer_and_refuses_new_tasks()
    {
        var url = Serve("data/slow.bin", Pattern(1000));
        var target = Path.Combine(Storage, "data", "slow.bin");
        // The stall never wears off, so the transfer cannot complete by itself and only Destroy
        // can end it.
        Platform.Faults.Arm("/content/data/slow.bin", new Fault(FaultKind.Stall), times: 0);
        var back = NewBackEnd();
        var id = back.StartDownLoad(url, target, 1000, true, true, Md5(Pattern(1000)));

        back.Destroy();

        Assert.Equal(-1, back.GetDownloadProgress(id));
        // After Destroy a new task gets -1, the same answer as a bad address, and is not queued.
        Assert.Equal(-1, back.StartDownLoad(url, target, 1000, true, true));
        Assert.False(File.Exists(target));
    }
}
