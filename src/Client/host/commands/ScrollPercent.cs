namespace Client.Host.Commands;

/// <summary>Scroll positions as the engine takes them: percent, from the left end and from the top.</summary>
public static class ScrollPercent
{
    /// <summary>The platform's normalised horizontal position (0 left, 1 right) as 0 to 100.</summary>
    public static float Horizontal(float normalizedPosition) => normalizedPosition * 100f;

    /// <summary>The platform's normalised vertical position (1 top, 0 bottom) as 0 at the top to 100 at the bottom.</summary>
    public static float Vertical(float normalizedPosition) => (1f - normalizedPosition) * 100f;
}
