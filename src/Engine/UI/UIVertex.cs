using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>One vertex of a graphic's mesh: position in the graphic's local space, colour and texture coordinate.</summary>
public struct UIVertex(Vector3 position, Color32 color, Vector2 uv0)
{
    public Vector3 position = position;
    public Color32 color = color;
    public Vector2 uv0 = uv0;

    /// <summary>Every attribute interpolated; clipping and fills cut edges with it.</summary>
    public static UIVertex Lerp(in UIVertex a, in UIVertex b, float t) => new(
        Vector3.Lerp(a.position, b.position, t),
        new Color32(Mix(a.color.r, b.color.r, t), Mix(a.color.g, b.color.g, t), Mix(a.color.b, b.color.b, t), Mix(a.color.a, b.color.a, t)),
        Vector2.Lerp(a.uv0, b.uv0, t));

    private static byte Mix(byte a, byte b, float t) => (byte)MathF.Round(a + (b - a) * t);
}
