namespace Client.Tests.Render;

/// <summary>The stand-in engine's worlds, as its load control numbers them.</summary>
public static class StandInWorldKind
{
    public const int None = 0;
    public const int Hub = 1;
    public const int Game = 2;

    /// <summary>One of every kind of thing the render callbacks make, for the tests of what they draw.</summary>
    public const int Gallery = 3;
}
