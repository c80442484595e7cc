namespace Memory.Bench;

/// <summary>
/// The stand-in engine's libraries to measure: this build's, and an older build's when
/// <c>BASELINE_BINDING</c> names its libbinding.so, so one run shows both side by side.
/// </summary>
internal static class BindingLibraries
{
    public const string Current = "current";
    public const string Baseline = "baseline";

    public static IEnumerable<string> Names =>
        Environment.GetEnvironmentVariable("BASELINE_BINDING") is { Length: > 0 } ? [Baseline, Current] : [Current];

    public static string PathOf(string name) => name switch
    {
        Current => Path.Combine(AppContext.BaseDirectory, "libbinding.so"),
        Baseline => Environment.GetEnvironmentVariable("BASELINE_BINDING")
            ?? throw new InvalidOperationException("BASELINE_BINDING names no library for the baseline."),
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, "Not a library of this benchmark."),
    };
}
