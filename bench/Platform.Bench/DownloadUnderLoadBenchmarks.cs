using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Platform.Bench;

/// <summary>
/// 200 MiB from a file in memory-backed storage (/dev/shm) sent by the kernel on loopback, into the same storage: the
/// client's verified transfer (received, hashed and written, then renamed) beside curl receiving the same bytes into a
/// file and md5sum hashing the file alone. The client needs both of their work done, so its goal is to keep within a
/// little of the slower of the two. Once on a machine as quiet as it is, once with every core kept busy by one
/// spinning process per core that the benchmark starts, so the client's tasks fight for the cores as on a busy one.
/// Rounds: run the filter again (the same build or another one), alternating, and take the medians.
/// </summary>
[Config(typeof(LoadConfig))]
public class DownloadUnderLoadBenchmarks
{
    private const int Size = 200 << 20;

    private readonly string _folder = Path.Combine("/dev/shm", "download-bench-" + Guid.NewGuid().ToString("N"));
    private readonly List<Process> _spinners = [];
    private LoopbackBodyServer? _server;
    private string _served = "";
    private string _url = "";
    private string _hash = "";

    /// <summary>False on the machine as quiet as it is; true with one spinning process per core.</summary>
    [Params(false, true)]
    public bool CoresBusy { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Directory.CreateDirectory(_folder);
        (var bytes, _hash) = VerifiedDownload.Body(Size);
        _served = Path.Combine(_folder, "served.bin");
        File.WriteAllBytes(_served, bytes);
        _server = new LoopbackBodyServer(_served);
        _url = _server.Address.ToString();
        if (CoresBusy)
            for (var i = 0; i < Environment.ProcessorCount; i++)
                _spinners.Add(StartAsAWorker(new ProcessStartInfo("sh", ["-c", "while :; do :; done"])));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var spinner in _spinners)
        {
            spinner.Kill();
            spinner.WaitForExit();
            spinner.Dispose();
        }
        _server?.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public void Curl() => RunToTheEnd("curl", "-s", "-f", "-o", Path.Combine(_folder, "curl.bin"), _url);

    [Benchmark]
    public void Md5sum() => RunToTheEnd("md5sum", _served);

    [Benchmark]
    public void VerifiedTransfer() => VerifiedDownload.Run(_url, Path.Combine(_folder, "client.bin"), Size, _hash);

    /// <summary>
    /// Started from a pool thread, as the client's own work runs on them: the benchmark's main thread runs at a raised
    /// priority, which a process started from it would take with it and so push the load aside that the client meets.
    /// </summary>
    private static Process StartAsAWorker(ProcessStartInfo start) => Task.Run(() => Process.Start(start)!).GetAwaiter().GetResult();

    private static void RunToTheEnd(string program, params string[] arguments)
    {
        using var process = StartAsAWorker(new ProcessStartInfo(program, arguments) { RedirectStandardOutput = true });
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{program} ended with {process.ExitCode}.");
    }

    /// <summary>
    /// A few single runs per case: each moves 200 MiB, and a busy machine's spells show in the spread. In the
    /// benchmark's own process, so that rounds can alternate between the binaries of two builds.
    /// </summary>
    private sealed class LoadConfig : ManualConfig
    {
        public LoadConfig()
        {
            AddJob(Job.Default.WithStrategy(RunStrategy.Monitoring).WithWarmupCount(1).WithIterationCount(7).WithInvocationCount(1).WithUnrollFactor(1)
                .WithToolchain(InProcessEmitToolchain.Instance));
            AddColumn(new ThroughputColumn(Size >> 20), StatisticColumn.Median, StatisticColumn.Min, StatisticColumn.Max);
        }
    }
}
