using System.Diagnostics;
using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using Client.Content;
using DevPlatform;

namespace Platform.Bench;

/// <summary>
/// 256 MiB from the stand-in platform on loopback: the client's verified transfer (streamed to a temporary file,
/// hashed as it arrives, renamed) against curl writing the same file.
/// </summary>
[MemoryDiagnoser]
public class ContentDownloadBenchmarks
{
    private const int Size = 256 << 20;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "content-bench-" + Guid.NewGuid().ToString("N"));
    private PlatformServer _platform = null!;
    private string _url = "";
    private string _hash = "";

    [GlobalSetup]
    public void Setup()
    {
        var content = Path.Combine(_folder, "content");
        Directory.CreateDirectory(content);
        var bytes = new byte[Size];
        new Random(7).NextBytes(bytes);
        File.WriteAllBytes(Path.Combine(content, "big.bin"), bytes);
        _hash = Convert.ToHexStringLower(MD5.HashData(bytes));
        _platform = PlatformServer.StartAsync(new PlatformOptions { DataFolder = Path.Combine(_folder, "data"), ContentFolder = content })
            .GetAwaiter().GetResult();
        _url = new Uri(_platform.BaseAddress, "content/big.bin").ToString();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _platform.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void Curl()
    {
        using var curl = Process.Start(new ProcessStartInfo("curl", ["-s", "-f", "-o", Path.Combine(_folder, "curl.bin"), _url]))!;
        curl.WaitForExit();
        if (curl.ExitCode != 0)
            throw new InvalidOperationException($"curl ended with {curl.ExitCode}.");
    }

    [Benchmark]
    public void VerifiedTransfer()
    {
        var transfer = ContentTransfer.Start(_url, Path.Combine(_folder, "client.bin"), Size, _hash);
        while (!transfer.IsCompleted)
            Thread.Sleep(1);
        if (transfer.Failure is { } failure)
            throw new InvalidOperationException(failure);
    }
}
