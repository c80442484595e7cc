using Engine;

namespace Client.Presentation;

/// <summary>
/// The engine's gizmo colour numbers and the keys of the shared gizmo materials. Numbers: 0 red, 1 green,
/// 2 blue, 3 yellow (also the highlight), 4 white. A material key is the number with
/// <see cref="HighlightBit"/> set when highlighted and <see cref="TransparentBit"/> when see-through.
/// </summary>
public static class GizmoColors
{
    public const int HighlightBit = 0x1000;
    public const int TransparentBit = 0x2000;
    public const int HighlightNumber = 3;
    public const float TransparentAlpha = 0.16f;

    public static readonly Color Red = new(1, 0, 0, 1);
    public static readonly Color Green = new(0, 1, 0, 1);
    public static readonly Color Blue = new(0, 0, 1, 1);
    public static readonly Color Yellow = new(1, 0.92156863f, 0.015686275f, 1);
    public static readonly Color White = new(1, 1, 1, 1);

    public static int MaterialKey(int color, bool highlighted, bool transparent) =>
        color | (highlighted ? HighlightBit : 0) | (transparent ? TransparentBit : 0);

    /// <summary>1 green, 2 blue, 3 yellow, 4 white; any other number is red.</summary>
    public static Color OfNumber(int color) => color == 4 ? White : OfNumberWithoutWhite(color);

    /// <summary>1 green, 2 blue, 3 yellow; any other number, white's 4 too, is red.</summary>
    public static Color OfNumberWithoutWhite(int color) => color switch
    {
        1 => Green,
        2 => Blue,
        3 => Yellow,
        _ => Red,
    };

    /// <summary>The colour of a drawing mask (bit <see cref="HighlightBit"/> cleared): 0 red, 1 green, 2 blue, none for the rest.</summary>
    public static Color? OfMask(int mask) => (mask & ~HighlightBit) switch
    {
        0 => Red,
        1 => Green,
        2 => Blue,
        _ => null,
    };

    /// <summary>Highlighted gizmos turn yellow; others keep their number.</summary>
    public static int Shown(int color, bool highlighted) => highlighted ? HighlightNumber : color;

    /// <summary>Half strength in red, green and blue when not highlighted; alpha <see cref="TransparentAlpha"/> when see-through.</summary>
    public static Color Shade(Color baseColor, bool highlighted, bool transparent)
    {
        var strength = highlighted ? 1f : 0.5f;
        return new Color(baseColor.r * strength, baseColor.g * strength, baseColor.b * strength, transparent ? TransparentAlpha : 1f);
    }
}

/// <summary>Shared materials of one shader, made on first use of a key and kept for the cache's life.</summary>
internal sealed class GizmoMaterialCache(string shaderName)
{
    private readonly Dictionary<int, Material> _materials = [];

    public int count => _materials.Count;

    /// <summary>The material of the key; <paramref name="color"/> is used only when the key is new.</summary>
    public Material Get(int key, Color color)
    {
        if (_materials.TryGetValue(key, out var made))
            return made;
        var material = PresentationAssets.Named(shaderName, $"Gizmo {key:X}", color);
        _materials[key] = material;
        return material;
    }
}
