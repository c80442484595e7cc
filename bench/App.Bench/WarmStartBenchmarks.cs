using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace App.Bench;

/// <summary>
/// The App started as a person starts it, from warm storage (a folder one run has filled, its content current), up to
/// the sign-in page: from the process's start to its log's "WebPane: FinishedLoading" line; its clean end, which the
/// unattended run brings one frame later, is outside the time. The App is the one built beside this benchmark, or
/// each build that <see cref="BuildsVariable"/> names, so that two builds alternate: with
/// <see cref="AppFrameConfig.RoundsVariable"/> set, round by round.
/// </summary>
[Config(typeof(WarmStartConfig))]
public class WarmStartBenchmarks
{
    /// <summary>Builds to compare, as name=folder pairs parted by ';' (the folder holding Client.App.dll).</summary>
    public const string BuildsVariable = "APP_START_BUILDS";

    private const string Beside = "beside";
    private const string SignInPageLine = "WebPane: FinishedLoading";
    private static readonly TimeSpan s_clock = TimeSpan.FromMinutes(2);

    private string _storage = "";
    private Process? _app;

    [ParamsSource(nameof(Builds))]
    public string Build { get; set; } = Beside;

    public static IEnumerable<string> Builds() =>
        Environment.GetEnvironmentVariable(BuildsVariable) is { Length: > 0 } named
            ? named.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(static pair => pair.Split('=')[0])
            : [Beside];

    /// <summary>A storage folder of the build's own, filled by a first run from empty.</summary>
    [GlobalSetup]
    public void Setup()
    {
        _storage = Directory.CreateTempSubdirectory("app-warm-start-").FullName;
        ToTheSignInPage();
        EndRun();
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_storage, recursive: true);

    [Benchmark]
    public void ToTheSignInPage()
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(Folder(), "Client.App.dll"));
        start.Environment["XDG_DATA_HOME"] = _storage;
        start.Environment["CLIENT_EXIT_AFTER_LOGIN_PAGE"] = "1";
        var app = _app = Process.Start(start)!;
        app.ErrorDataReceived += static (_, _) => { };
        app.BeginErrorReadLine();
        var deadline = DateTime.UtcNow + s_clock;
        while (app.StandardOutput.ReadLine() is { } line)
        {
            if (line.Contains(SignInPageLine, StringComparison.Ordinal))
                return;
            if (DateTime.UtcNow > deadline)
                break;
        }
        throw new InvalidOperationException($"The App of {Build} showed no sign-in page within {s_clock.TotalMinutes} minutes.");
    }

    /// <summary>The run ends by itself a frame after the page; its console is read to the end so it never blocks on it.</summary>
    [IterationCleanup]
    public void EndRun()
    {
        if (_app is not { } app)
            return;
        app.StandardOutput.ReadToEnd();
        if (!app.WaitForExit(s_clock))
            app.Kill(entireProcessTree: true);
        app.Dispose();
        _app = null;
    }

    private string Folder() =>
        Build == Beside
            ? AppContext.BaseDirectory
            : Environment.GetEnvironmentVariable(BuildsVariable)!.Split(';').Select(static pair => pair.Split('=', 2)).First(pair => pair[0] == Build)[1];

    /// <summary>Single starts, in this process (each start is a process of its own anyway), every build once per round.</summary>
    private sealed class WarmStartConfig : ManualConfig
    {
        public WarmStartConfig()
        {
            var rounds = int.TryParse(Environment.GetEnvironmentVariable(AppFrameConfig.RoundsVariable), out var count) && count > 0 ? count : 1;
            AddJob(Enumerable.Range(1, rounds).Select(static round => Job.Dry
                .WithStrategy(RunStrategy.Monitoring).WithWarmupCount(0).WithIterationCount(3).WithInvocationCount(1).WithUnrollFactor(1)
                .WithToolchain(InProcessEmitToolchain.Instance).WithId($"Round-{round}")).ToArray());
            WithOrderer(new RoundOrderer());
        }
    }
}
