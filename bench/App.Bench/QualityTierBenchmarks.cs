using BenchmarkDotNet.Attributes;

namespace App.Bench;

/// <summary>
/// The hub's frame at each quality tier, side by side in one run, each case in a process of its own as the App's
/// frame cases are (<see cref="AppFrameBenchmarks"/>, whose start, frame and figures they use): the Low tier's
/// frame should cost at most half the High tier's, in the process's CPU and the main thread's, and allocate nothing.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(AppFrameConfig))]
public class QualityTierBenchmarks
{
    private readonly AppFrameBenchmarks _app = new();

    [Params(AppScenario.HubLow, AppScenario.HubMedium, AppScenario.HubHigh)]
    public AppScenario Scenario { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _app.Scenario = Scenario;
        _app.Setup();
    }

    [GlobalCleanup]
    public void Cleanup() => _app.Cleanup();

    [Benchmark]
    public bool Frame() => _app.Frame();
}
