using System.Numerics;
using Engine.Rendering;
using Engine.Resources;

namespace Engine.UI;

/// <summary>
/// The sprites the standard controls are made of, drawn in code so nothing ships as an image: a white rounded
/// rectangle sliced by its corners (backgrounds, panels, buttons), a check mark and a round knob. Made once, shared
/// for the run; their edges are anti-aliased by coverage.
/// </summary>
public static class StandardSprites
{
    public const int Size = 32;

    /// <summary>Corner radius of the background, in pixels; also its slicing border.</summary>
    public const int CornerRadius = 10;

    private static Sprite? s_background;
    private static Sprite? s_checkmark;
    private static Sprite? s_knob;

    public static Sprite background => s_background ??= Make("UISprite", RoundedRect, new Vector4(CornerRadius));

    public static Sprite checkmark => s_checkmark ??= Make("Checkmark", CheckMark, Vector4.Zero);

    public static Sprite knob => s_knob ??= Make("Knob", Circle, Vector4.Zero);

    private static Sprite Make(string name, Func<Vector2, float> coverage, Vector4 border)
    {
        var pixels = new Color32[Size * Size];
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                var alpha = Math.Clamp(coverage(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
                pixels[y * Size + x] = new Color32(255, 255, 255, (byte)MathF.Round(alpha * 255));
            }
        var texture = new Texture2D(Size, Size, TextureFormat.RGBA32, false) { name = name };
        texture.SetPixels32(pixels);
        texture.Apply();
        var sprite = Sprite.Create(BuiltinResources.ShareForRun(texture), new Rect(0, 0, Size, Size), new Vector2(0.5f, 0.5f), 100, border);
        sprite.name = name;
        return sprite;
    }

    /// <summary>Coverage from a signed distance to the shape's edge (negative inside), over one pixel.</summary>
    private static float Edge(float distance) => 0.5f - distance;

    private static float RoundedRect(Vector2 p)
    {
        var half = new Vector2(Size / 2f);
        var q = Vector2.Abs(p - half) - (half - new Vector2(CornerRadius));
        var outside = Vector2.Max(q, Vector2.Zero).Length();
        var inside = Math.Min(Math.Max(q.X, q.Y), 0f);
        return Edge(outside + inside - CornerRadius);
    }

    private static float Circle(Vector2 p) => Edge(Vector2.Distance(p, new Vector2(Size / 2f)) - (Size / 2f - 1));

    /// <summary>Two strokes: down from the left to a low point, then up to the upper right.</summary>
    private static float CheckMark(Vector2 p)
    {
        const float halfWidth = 2.5f;
        var low = new Vector2(13, 8);
        var d = Math.Min(SegmentDistance(p, new Vector2(6, 16), low), SegmentDistance(p, low, new Vector2(26, 25)));
        return Edge(d - halfWidth);
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
