using Engine.Backends.Raylib;
using Xunit;

namespace TestSupport;

/// <summary>A test that draws in a real window; it skips itself when no display is available.</summary>
public sealed class DrawnFactAttribute : FactAttribute
{
    public DrawnFactAttribute() => Skip = Display.SkipReason;
}

/// <summary>The theory form of <see cref="DrawnFactAttribute"/>.</summary>
public sealed class DrawnTheoryAttribute : TheoryAttribute
{
    public DrawnTheoryAttribute() => Skip = Display.SkipReason;
}

internal static class Display
{
    /// <summary>Null where a window can be opened; otherwise why the test does not run.</summary>
    public static string? SkipReason => RaylibBackend.displayAvailable
        ? null
        : "Drawn test: " + VirtualDisplay.problem;
}
