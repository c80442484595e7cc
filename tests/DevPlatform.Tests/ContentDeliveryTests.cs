/*
 * Checks over HTTP what the platform serves from its content and release folders: whole, by range,
 * and with a fault armed on the path. InitializeAsync runs before each test, starting a platform
 * and writing a 4096-byte file into its content folder; most tests fetch that file through File4K
 * and compare the answer with the same bytes in memory. The fault tests arm first and request
 * afterwards, because a fault acts on the requests that follow it. The content tool's test sends
 * no request and reads the built list from disk.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using DevPlatform.Content;
using DevPlatform.Faults;

namespace DevPlatform.Tests;

/// <summary>Content and the release directory served with ranges, and the test-only faults on them, seen from a plain HTTP client.</summary>
public sealed class ContentDeliveryTests : IAsyncLifetime
{
    private readonly RunningPlatform _platform = new();
    /// <summary>
    /// The cast keeps the low eight bits, so index 1000 holds 7000 mod 256 = 88. As 7 is odd, any
    /// 256 neighbouring bytes all differ, and a range that starts a few bytes off cannot match.
    /// </summary>
    private readonly byte[] _file = Enumerable.Range(0, 4096).Select(i => (byte)(i * 7)).ToArray();

    public async Task InitializeAsync()
    {
        await _platform.InitializeAsync();
        // Written once the platform is up, so the tests also rely on files being found that were
        // not there at the start.
        await File.WriteAllBytesAsync(Path.Combine(_platform.ContentFolder, "data.bin"), _file);
    }

    public Task DisposeAsync() => _platform.DisposeAsync();

    private Uri File4K => new(_platform.Server.BaseAddress, "content/data.bin");

    [Fact]
    public async Task Content_is_served_whole_and_by_range()
    {
        Assert.Equal(_file, await _platform.Http.GetByteArrayAsync(File4K));

        using var request = new HttpRequestMessage(HttpMethod.Get, File4K) { Headers = { Range = new RangeHeaderValue(1000, 1999) } };
        using var answer = await _platform.Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.PartialContent, answer.StatusCode);
        // Both ends of an HTTP range are included while the end of a C# slice is not: 1000 to 1999
        // and 1000..2000 are the same 1000 bytes.
        Assert.Equal(_file[1000..2000], await answer.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public void The_content_tool_lists_each_file_with_the_md5_of_its_bytes_in_hex()
    {
        var sources = Path.Combine(_platform.ContentFolder, "..", "sources");
        Directory.CreateDirectory(Path.Combine(sources, "data"));
        // WriteAllText writes UTF-8 without a byte order mark, so the file is exactly the five
        // bytes of "hello"; a mark would change the digest searched for below.
        File.WriteAllText(Path.Combine(sources, "data", "hello.txt"), "hello");
        var output = Path.Combine(_platform.ContentFolder, "..", "built");

        ContentBuilder.Build(sources, output);

        var list = File.ReadAllBytes(Path.Combine(output, "internal", "android", "filelist.txt"));
        // Searching the raw bytes ties the test to the digest alone and not to the layout of the
        // list; IndexOf gives -1 when it is absent.
        Assert.True(list.AsSpan().IndexOf("5d41402abc4b2a76b9719d911017c592"u8) >= 0, "the list lacks MD5(\"hello\")");
    }

    [Fact]
    public async Task The_release_directory_is_served_where_the_update_check_reads_it()
    {
        Directory.CreateDirectory(Path.Combine(_platform.ReleaseFolder, "0.0", "android"));
        await File.WriteAllTextAsync(Path.Combine(_platform.ReleaseFolder, "0.0", "android", "dir.json"), "{\"version\":\"1.10.0\"}");

        var text = await _platform.Http.GetStringAsync(new Uri(_platform.Server.BaseAddress, "player/0.0/android/dir.json"));

        Assert.Equal("{\"version\":\"1.10.0\"}", text);
    }

    [Fact]
    public async Task A_status_fault_answers_that_status_for_as_many_requests_as_armed()
    {
        _platform.Server.Faults.Arm("/content/", new Fault(FaultKind.Status, 503), times: 2);

        var statuses = new List<HttpStatusCode>();
        for (var i = 0; i < 3; i++)
        {
            // GetAsync hands back a 503 as an answer, where GetByteArrayAsync would throw. The
            // first two requests use up the armed count and the third gets the file.
            using var answer = await _platform.Http.GetAsync(File4K);
            statuses.Add(answer.StatusCode);
        }

        Assert.Equal([HttpStatusCode.ServiceUnavailable, HttpStatusCode.ServiceUnavailable, HttpStatusCode.OK], statuses);
    }

    [Fact]
    public async Task A_truncated_body_declares_the_whole_length_and_ends_early()
    {
        _platform.Server.Faults.Arm("/content/", new Fault(FaultKind.Truncate, 1000));

        // The client expects 4096 bytes by the declared length, so a body that stops at 1000 fails
        // the read. The failure can surface wrapped or as the bare I/O error, hence the two types
        // accepted below.
        var failure = await Assert.ThrowsAnyAsync<Exception>(() => _platform.Http.GetByteArrayAsync(File4K));

        Assert.True(failure is HttpRequestException or IOException, failure.ToString());
    }

    [Fact]
    public async Task Wrong_bytes_keep_the_length_and_change_the_bytes_from_the_offset_on()
    {
        _platform.Server.Faults.Arm("/content/", new Fault(FaultKind.WrongBytes, 100));

        var bytes = await _platform.Http.GetByteArrayAsync(File4K);

        Assert.Equal(_file.Length, bytes.Length);
        Assert.Equal(_file[..100], bytes[..100]);
        // All 3996 bytes from index 100 on must differ, so the fault has to alter each byte;
        // random noise would match the file here and there.
        Assert.All(Enumerable.Range(100, bytes.Length - 100), i => Assert.NotEqual(_file[i], bytes[i]));
    }

    [Fact]
    public async Task A_stall_sends_nothing_until_the_client_gives_up()
    {
        _platform.Server.Faults.Arm("/content/", new Fault(FaultKind.Stall));
        using var patience = new CancellationTokenSource(TimeSpan.FromMilliseconds(300));

        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => _platform.Http.GetAsync(File4K, patience.Token));
    }

    [Fact]
    public async Task A_delay_answers_normally_after_waiting()
    {
        _platform.Server.Faults.Arm("/content/", new Fault(FaultKind.Delay, 200));
        var clock = Stopwatch.StartNew();

        var bytes = await _platform.Http.GetByteArrayAsync(File4K);

        Assert.Equal(_file, bytes);
        // The timer may fire a tick early; what matters is that the answer waited.
        Assert.True(clock.ElapsedMilliseconds >= 190, $"answered after {clock.ElapsedMilliseconds} ms");
    }

    [Fact]
    public async Task Faults_cannot_be_armed_on_a_platform_without_test_controls()
    {
        var folder = Path.Combine(Path.GetTempPath(), "devplatform-plain-" + Guid.NewGuid().ToString("N"));
        // The platform is disposed at the end of this statement, before its data folder is
        // deleted.
        await using (var plain = await PlatformServer.StartAsync(new PlatformOptions { DataFolder = folder }))
            Assert.Throws<InvalidOperationException>(() => plain.Faults.Arm("/", new Fault(FaultKind.Status, 500)));
        Directory.Delete(folder, recursive: true);
    }
}
