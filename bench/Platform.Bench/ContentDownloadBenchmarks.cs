/*
 * Times two ways of fetching one body over loopback, once for each value of Server. Setup makes
 * the body and its hash, starts the one server that case needs and leaves its address in _url,
 * which both benchmarks read. Each benchmark writes to a file name of its own in _folder, which
 * Cleanup deletes along with the served content.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using DevPlatform;

namespace Platform.Bench;

/// <summary>
/// 256 MiB on loopback: the client's verified transfer (streamed to a temporary file, hashed as it arrives,
/// renamed) against curl writing the same file, from the stand-in platform and from a server that answers from
/// memory, so the second pair measures the clients alone.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(ThroughputConfig))]
public class ContentDownloadBenchmarks
{
    /// <summary>
    /// 256 &lt;&lt; 20 is 268,435,456 bytes, which still fits an int; 2048 &lt;&lt; 20 would
    /// overflow.
    /// </summary>
    private const int Size = 256 << 20;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "content-bench-" + Guid.NewGuid().ToString("N"));
    private PlatformServer? _platform;
    private LoopbackBodyServer? _loopback;
    private string _url = "";
    private string _hash = "";

    public enum Source
    {
        StandInPlatform,
        FromMemory,
    }

    [Params(Source.StandInPlatform, Source.FromMemory)]
    public Source Server { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var content = Path.Combine(_folder, "content");
        Directory.CreateDirectory(content);
        (var bytes, _hash) = VerifiedDownload.Body(Size);
        // This case returns before big.bin is written, so _platform stays null and Cleanup has
        // only _loopback to stop.
        if (Server == Source.FromMemory)
        {
            _loopback = new LoopbackBodyServer(bytes);
            _url = _loopback.Address.ToString();
            return;
        }
        File.WriteAllBytes(Path.Combine(content, "big.bin"), bytes);
        _platform = PlatformServer.StartAsync(new PlatformOptions { DataFolder = Path.Combine(_folder, "data"), ContentFolder = content })
            .GetAwaiter().GetResult();
        _url = new Uri(_platform.BaseAddress, "content/big.bin").ToString();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The server is stopped before the folder is deleted, because its data and content folders
        // lie inside it.
        _platform?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _loopback?.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void Curl()
    {
        // With -f an HTTP error gives a non-zero exit code, so a failed request throws below
        // instead of being timed as a download.
        using var curl = Process.Start(new ProcessStartInfo("curl", ["-s", "-f", "-o", Path.Combine(_folder, "curl.bin"), _url]))!;
        curl.WaitForExit();
        if (curl.ExitCode != 0)
            throw new InvalidOperationException($"curl ended with {curl.ExitCode}.");
    }

    [Benchmark]
    public void VerifiedTransfer() => VerifiedDownload.Run(_url, Path.Combine(_folder, "client.bin"), Size, _hash);

    private sealed class ThroughputConfig : ManualConfig
    {
        public ThroughputConfig()
        {
            // Shifting back by 20 turns the byte count into MiB, here 256.
            AddColumn(new ThroughputColumn(Size >> 20), StatisticColumn.Min, StatisticColumn.Max);
        }
    }
}
