using Client.Content;
using DevPlatform.Faults;
using Engine;

namespace Client.Tests.Content;

/// <summary>The frame-stepped back end over real HTTP: verified saves, faults tried again, resume, archives.</summary>
public sealed class HttpDownloadTests : ContentServer
{
    private HttpDownloadCoroutine NewBackEnd() => new(new SceneObject("downloads").AddComponent<RoutineHost>(), 5);

    private double RunToEnd(IHttpDownload back, long id)
    {
        RunUntil(() => back.GetDownloadProgress(id) is 100 or -1);
        return back.GetDownloadProgress(id);
    }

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
        ContentTransfer.StallTimeout = TimeSpan.FromMilliseconds(300);
        var bytes = Pattern(64 << 10);
        var url = Serve("data/file.bin", bytes);
        var target = Path.Combine(Storage, "data", "file.bin");
        Platform.Faults.Arm("/content/data/file.bin", new Fault(kind, value));
        var back = NewBackEnd();

        var id = back.StartDownLoad(url, target, bytes.Length, highPriority: true, erase: true, Sha256(bytes));

        Assert.Equal(100, RunToEnd(back, id));
        Assert.Equal(bytes, File.ReadAllBytes(target));
        Assert.False(File.Exists(ContentTransfer.PartialPath(target)));
        Assert.True(Logs.Contains(LogLevel.Warning, "try 1 of 15 failed"));
    }

    [Fact]
    public void A_file_that_keeps_failing_reports_minus_one_after_fifteen_tries_and_leaves_nothing_in_place()
    {
        var bytes = Pattern(1000);
        var url = Serve("data/file.bin", bytes);
        var target = Path.Combine(Storage, "data", "file.bin");
        Platform.Faults.Arm("/content/data/file.bin", new Fault(FaultKind.WrongBytes, 10), times: 0);
        var back = NewBackEnd();

        var id = back.StartDownLoad(url, target, bytes.Length, true, true, Sha256(bytes));

        Assert.Equal(-1, RunToEnd(back, id));
        Assert.False(File.Exists(target));
        Assert.True(Logs.Contains(LogLevel.Warning, "try 15 of 15 failed"));
    }

    [Theory]
    [InlineData("not an address")]
    [InlineData("ftp://127.0.0.1/data/file.bin")]
    public void An_address_that_cannot_be_requested_is_a_failed_try_not_a_saved_file(string url)
    {
        var target = Path.Combine(Storage, "data", "file.bin");

        var transfer = ContentTransfer.Start(url, target, 10, null);
        RunUntil(() => transfer.IsCompleted);

        Assert.NotNull(transfer.Failure);
        Assert.False(File.Exists(target));
    }

    [Fact]
    public void A_length_other_than_the_lists_is_refused()
    {
        var bytes = Pattern(1000);
        var url = Serve("data/file.bin", bytes);
        var back = NewBackEnd();

        var id = back.StartDownLoad(url, Path.Combine(Storage, "file.bin"), 999, true, true, Sha256(bytes));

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
        var expected = kept.Concat(served[(1 << 20)..]).ToArray();
        var url = Serve("data/big.bin", served);
        var target = Path.Combine(Storage, "data", "big.bin");
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.WriteAllBytes(ContentTransfer.PartialPath(target), kept);
        var back = NewBackEnd();

        var id = back.StartDownLoad(url, target, expected.Length, true, true, Sha256(expected));

        Assert.Equal(100, RunToEnd(back, id));
        Assert.Equal(expected, File.ReadAllBytes(target));
    }

    [Fact]
    public void Ids_count_from_zero_a_queued_task_reports_zero_and_a_forgotten_or_unknown_one_minus_one()
    {
        var bytes = Pattern(100);
        var url = Serve("a.bin", bytes);
        var back = NewBackEnd();

        var first = back.StartDownLoad(url, Path.Combine(Storage, "a.bin"), 100, false, true, Sha256(bytes));
        var second = back.StartDownLoad(url, Path.Combine(Storage, "b.bin"), 100, true, true, Sha256(bytes));

        Assert.Equal((0, 1), (first, second));
        Assert.Equal(0, back.GetDownloadProgress(first));
        Assert.Equal(-1, back.GetDownloadProgress(42));
        Assert.Equal(100, RunToEnd(back, first));
        back.FinishDownLoad(first);
        Assert.Equal(-1, back.GetDownloadProgress(first));
    }

    [Fact]
    public void A_verified_archive_is_unpacked_into_the_storage_folder_and_one_that_leaves_it_is_refused()
    {
        var good = Zip(("ui/a.txt", "inside"));
        var slip = Zip(("ok.txt", "fine"), ("../escaped.txt", "outside"));
        var back = NewBackEnd();

        var goodId = back.StartDownLoad(Serve("good.zip", good), Path.Combine(Storage, "good.zip"), good.Length, true, true, Sha256(good));
        var slipId = back.StartDownLoad(Serve("slip.zip", slip), Path.Combine(Storage, "slip.zip"), slip.Length, true, true, Sha256(slip));
        var upper = Zip(("caps.txt", "never unpacked"));
        var capitals = back.StartDownLoad(Serve("upper.ZIP", upper), Path.Combine(Storage, "upper.ZIP"), upper.Length, true, true, Sha256(upper));

        Assert.Equal(100, RunToEnd(back, goodId));
        Assert.Equal(-1, RunToEnd(back, slipId));
        Assert.Equal(100, RunToEnd(back, capitals));
        Assert.Equal("inside", File.ReadAllText(Path.Combine(Storage, "ui", "a.txt")));
        Assert.False(File.Exists(Path.Combine(Storage, "..", "escaped.txt")));
        Assert.False(File.Exists(Path.Combine(Storage, "ok.txt")));
        Assert.False(File.Exists(Path.Combine(Storage, "caps.txt")));
    }

    private static byte[] Zip(params (string Name, string Text)[] entries)
    {
        using var stream = new MemoryStream();
        using (var zip = new System.IO.Compression.ZipArchive(stream, System.IO.Compression.ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, text) in entries)
            {
                using var writer = new StreamWriter(zip.CreateEntry(name).Open());
                writer.Write(text);
            }
        }
        return stream.ToArray();
    }
}
