using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A picture cut from a texture: a pixel rectangle of it, a pivot, how many of its pixels make one unit, and the
/// borders (left, bottom, right, top, in pixels) that a sliced image keeps unstretched.
/// </summary>
public sealed class Sprite
{
    private Sprite(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
    }

    public string name { get; set; } = "";

    public Texture texture { get; }

    /// <summary>The sprite's pixels in the texture, from its bottom-left corner.</summary>
    public Rect rect { get; }

    public Rect textureRect => rect;

    /// <summary>The pivot in pixels from the sprite's bottom-left corner.</summary>
    public Vector2 pivot { get; }

    public float pixelsPerUnit { get; }

    /// <summary>Left, bottom, right, top, in pixels.</summary>
    public Vector4 border { get; }

    /// <summary>Texture coordinates of the rectangle: x, y of its bottom-left corner, z, w of its top-right one.</summary>
    public Vector4 outerUV => new(rect.xMin / texture.width, rect.yMin / texture.height, rect.xMax / texture.width, rect.yMax / texture.height);

    /// <summary>Texture coordinates of the part inside the borders, in the order of <see cref="outerUV"/>.</summary>
    public Vector4 innerUV => new((rect.xMin + border.X) / texture.width, (rect.yMin + border.Y) / texture.height,
        (rect.xMax - border.Z) / texture.width, (rect.yMax - border.W) / texture.height);

    /// <param name="pivot">Normalised in the rectangle: (0.5, 0.5) is its centre.</param>
    public static Sprite Create(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.width <= 0 || rect.height <= 0 || rect.xMin < 0 || rect.yMin < 0 || rect.xMax > texture.width || rect.yMax > texture.height)
            throw new ArgumentOutOfRangeException(nameof(rect), rect, $"A sprite's rectangle must lie inside {texture}.");
        if (!(pixelsPerUnit > 0))
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "A sprite needs a positive number of pixels per unit.");
        if (border.X < 0 || border.Y < 0 || border.Z < 0 || border.W < 0 || border.X + border.Z > rect.width || border.Y + border.W > rect.height)
            throw new ArgumentOutOfRangeException(nameof(border), border, $"The borders of a sprite must fit its {rect.width}×{rect.height} rectangle.");
        return new Sprite(texture, rect, pivot * rect.size, pixelsPerUnit, border);
    }

    public override string ToString() => $"Sprite '{name}' {rect.width}×{rect.height} of {texture}";
}
