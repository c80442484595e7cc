using BenchmarkDotNet.Attributes;

namespace Memory.Bench;

/// <summary>
/// A thousand frames of the commands the client sends the engine every frame (<see cref="StandInFrameCommands"/>),
/// into the stand-in engine, which keeps what it was sent for the tests to read back. The timing is what the
/// stand-in's bookkeeping costs a frame; the native growth columns show whether its memory stays put over a long run.
/// </summary>
[MemoryDiagnoser]
[NativeGrowthColumns]
public class FrameCommandsBenchmarks
{
    private StandInFrameCommands _commands = null!;

    public static IEnumerable<string> libraries => BindingLibraries.Names;

    [ParamsSource(nameof(libraries))]
    public string library { get; set; } = BindingLibraries.Current;

    [GlobalSetup]
    public void Setup()
    {
        _commands = new StandInFrameCommands(BindingLibraries.PathOf(library));
        // Past the first turn of the stand-in's logs, where every entry is new.
        _commands.Send(2_000);
    }

    [Benchmark]
    public void ThousandFrames() => _commands.Send(1_000);
}
