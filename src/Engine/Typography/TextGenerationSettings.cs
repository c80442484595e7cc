using System.Numerics;
using Engine.Rendering;

namespace Engine.Typography;

/// <summary>Where text sits in its rect: vertical position first, then horizontal, as read in a 3×3 grid.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>Along a line: break lines at the rect's edge, or let them run past it.</summary>
public enum HorizontalWrapMode { Wrap, Overflow }

/// <summary>Across lines: drop the lines that do not fit whole in the rect, or let them run past it.</summary>
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>
/// How a text is laid out. Sizes are in the rect's units; <see cref="scaleFactor"/> is pixels per unit, so glyphs
/// are rasterised at fontSize × scaleFactor pixels and stay sharp on a scaled canvas. In vertical text lines are
/// columns, left to right, with characters stacked top to bottom: the wrap mode then breaks a column at the rect's
/// height and truncation drops columns past its width.
/// </summary>
public record struct TextGenerationSettings
{
    public TextGenerationSettings()
    {
    }

    /// <summary>Null draws with <see cref="Font.Default"/>.</summary>
    public Font? font = null;
    public int fontSize = 14;
    public Color color = new(1, 1, 1, 1);
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    /// <summary>Multiplies the font's line height.</summary>
    public float lineSpacing = 1;
    public bool richText = true;
    /// <summary>The rect's size.</summary>
    public Vector2 extents = Vector2.Zero;
    /// <summary>The rect's origin, as a fraction of its size from its bottom-left corner.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);
    public float scaleFactor = 1;
    public bool vertical = false;
}

/// <summary>
/// One glyph to draw: corners in the rect's local space (origin at the pivot, y up), the uv rect of its atlas page
/// (v up), its colour, its page, and the index in the source text of the character it shows.
/// </summary>
public readonly record struct GlyphQuad(Vector2 min, Vector2 max, Rect uv, Color32 color, Texture2D texture, int characterIndex);

/// <summary>A line (a column in vertical text): the source index of its first character, its height (width for a column) and its top y.</summary>
public readonly record struct TextLine(int startCharIndex, float height, float topY);

/// <summary>
/// A shaped glyph as laid out: the source index of its first character, its pen x and the top of its line, its
/// advance and its line. In vertical text: its column's left, the top of its cell, its advance down the column and
/// its column.
/// </summary>
public readonly record struct TextCharacter(int charIndex, float cursorX, float cursorY, float advance, int line);
