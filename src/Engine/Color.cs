namespace Engine;

public readonly record struct Color(float r, float g, float b, float a)
{
    public static Color operator *(Color c, float scale) => new(c.r * scale, c.g * scale, c.b * scale, c.a * scale);

    /// <summary>From <paramref name="from"/> at 0 to <paramref name="to"/> at 1, with t clamped to that range.</summary>
    public static Color Lerp(Color from, Color to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new(from.r + (to.r - from.r) * t, from.g + (to.g - from.g) * t, from.b + (to.b - from.b) * t, from.a + (to.a - from.a) * t);
    }
}
