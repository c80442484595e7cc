using Engine.Rendering;

namespace Engine.Typography;

/// <summary>
/// Strips rich-text tags from a text, keeping for each remaining character its index in the source, its colour and
/// its style. Applied: &lt;color=#RRGGBB&gt;, &lt;color=#RRGGBBAA&gt;, &lt;color=name&gt; (nested, closed by
/// &lt;/color&gt;), &lt;b&gt;, &lt;i&gt; and &lt;size=n&gt; (font size n, nested) with their closing tags. Anything
/// else between angle brackets, or a colour or size that does not parse, stays as literal text.
/// </summary>
internal sealed class RichTextParser
{
    private const int MaxDepth = 32;

    private readonly Color32[] _colorStack = new Color32[MaxDepth];
    private readonly int[] _sizeStack = new int[MaxDepth];
    private int _depth;
    private int _sizeDepth;
    private int _bold;
    private int _italic;
    private int _size;

    /// <summary>Fills <paramref name="plain"/> and returns its length; untagged characters take <paramref name="baseSize"/>.</summary>
    public int Parse(string text, bool richText, Color32 baseColor, int baseSize, PlainText plain)
    {
        plain.EnsureCapacity(text.Length);
        _depth = _sizeDepth = _bold = _italic = 0;
        _size = baseSize;
        var color = baseColor;
        var count = 0;
        for (var i = 0; i < text.Length; i++)
        {
            if (richText && text[i] == '<' && TryTag(text, i, baseColor, ref color, out var tagEnd))
            {
                i = tagEnd;
                continue;
            }
            plain.chars[count] = text[i];
            plain.sourceIndex[count] = i;
            plain.colors[count] = color;
            plain.styles[count] = new CharStyle(Style(), _size);
            count++;
        }
        plain.length = count;
        return count;
    }

    private FontStyle Style() => (_bold > 0 ? FontStyle.Bold : FontStyle.Normal) | (_italic > 0 ? FontStyle.Italic : FontStyle.Normal);

    private bool TryTag(string text, int open, Color32 baseColor, ref Color32 color, out int close)
    {
        close = text.IndexOf('>', open + 1);
        if (close < 0) return false;
        var tag = text.AsSpan(open + 1, close - open - 1);
        // Unmatched closing tags are dropped rather than shown: the author meant markup.
        switch (tag)
        {
            case "b": _bold++; return true;
            case "/b": _bold = Math.Max(0, _bold - 1); return true;
            case "i": _italic++; return true;
            case "/i": _italic = Math.Max(0, _italic - 1); return true;
            case "/size":
                if (_sizeDepth > 0) _size = _sizeStack[--_sizeDepth];
                return true;
        }
        if (tag.StartsWith("size=")) return TrySize(tag[5..]);
        if (tag is "/color")
        {
            // An unmatched closing tag is dropped rather than shown: the author meant markup.
            if (_depth > 0) color = _colorStack[--_depth];
            return true;
        }
        if (!tag.StartsWith("color=") || !TryColor(Unquote(tag[6..]), out var tagColor)) return false;
        if (_depth == MaxDepth) return true;
        _colorStack[_depth++] = color;
        // The text's own alpha still fades tagged runs, so a whole label fades together.
        color = new Color32(tagColor.r, tagColor.g, tagColor.b, (byte)(tagColor.a * baseColor.a / 255));
        return true;
    }

    private bool TrySize(ReadOnlySpan<char> value)
    {
        if (!int.TryParse(value, System.Globalization.NumberStyles.None, null, out var size) || size < 1) return false;
        if (_sizeDepth == MaxDepth) return true;
        _sizeStack[_sizeDepth++] = _size;
        _size = size;
        return true;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value) =>
        value.Length >= 2 && value[0] == '"' && value[^1] == '"' ? value[1..^1] : value;

    internal static bool TryColor(ReadOnlySpan<char> value, out Color32 color)
    {
        color = default;
        if (value.Length > 0 && value[0] == '#') return TryHex(value[1..], out color);
        var rgba = NamedColor(value);
        if (rgba == 0) return false;
        color = FromRgba(rgba);
        return true;
    }

    private static bool TryHex(ReadOnlySpan<char> hex, out Color32 color)
    {
        color = default;
        if (hex.Length is not (6 or 8)) return false;
        if (!uint.TryParse(hex, System.Globalization.NumberStyles.AllowHexSpecifier, null, out var value)) return false;
        color = FromRgba(hex.Length == 6 ? value << 8 | 0xFF : value);
        return true;
    }

    private static Color32 FromRgba(uint rgba) =>
        new((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);

    /// <summary>The colour names rich text accepts, as RGBA; 0 for an unknown name.</summary>
    private static uint NamedColor(ReadOnlySpan<char> name) => name switch
    {
        "aqua" or "cyan" => 0x00FFFFFF,
        "black" => 0x000000FF,
        "blue" => 0x0000FFFF,
        "brown" => 0xA52A2AFF,
        "darkblue" => 0x0000A0FF,
        "fuchsia" or "magenta" => 0xFF00FFFF,
        "green" => 0x008000FF,
        "grey" or "gray" => 0x808080FF,
        "lightblue" => 0xADD8E6FF,
        "lime" => 0x00FF00FF,
        "maroon" => 0x800000FF,
        "navy" => 0x000080FF,
        "olive" => 0x808000FF,
        "orange" => 0xFFA500FF,
        "purple" => 0x800080FF,
        "red" => 0xFF0000FF,
        "silver" => 0xC0C0C0FF,
        "teal" => 0x008080FF,
        "white" => 0xFFFFFFFF,
        "yellow" => 0xFFFF00FF,
        _ => 0,
    };
}

/// <summary>A character's look from its tags: bold and italic, and its font size.</summary>
internal readonly record struct CharStyle(FontStyle style, int size);

/// <summary>The text without its tags: characters, each one's index in the source text, its colour and style. Grows, never shrinks.</summary>
internal sealed class PlainText
{
    public char[] chars = [];
    public int[] sourceIndex = [];
    public Color32[] colors = [];
    public CharStyle[] styles = [];
    public int length;

    public void EnsureCapacity(int count)
    {
        if (chars.Length >= count) return;
        var size = Math.Max(count, chars.Length * 2);
        chars = new char[size];
        sourceIndex = new int[size];
        colors = new Color32[size];
        styles = new CharStyle[size];
    }
}
