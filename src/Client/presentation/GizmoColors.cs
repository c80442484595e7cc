using Engine;

namespace Client.Presentation;

/// <summary>
/// The shared unlit gizmo materials, one per colour code. The code without bit 0x1000 picks red, green or
/// blue; with the bit clear the colour is shown at half strength (all four channels), with it set at full.
/// </summary>
internal sealed class GizmoColors
{
    public const int FullStrengthBit = 0x1000;

    private readonly Dictionary<int, Material> _materials = [];

    /// <summary>The material of the code, or null when the code picks no colour.</summary>
    public Material? MaterialOf(int code)
    {
        if (_materials.TryGetValue(code, out var made))
            return made;
        if (BaseColor(code & ~FullStrengthBit) is not { } color)
            return null;
        var strength = (code & FullStrengthBit) != 0 ? 1f : 0.5f;
        var material = new Material(BuiltinShader("Unlit/Color"))
        {
            name = $"Gizmo {code:X}",
            color = new Color(color.r * strength, color.g * strength, color.b * strength, color.a * strength),
        };
        _materials[code] = material;
        return material;
    }

    private static Color? BaseColor(int index) => index switch
    {
        0 => new Color(1, 0, 0, 1),
        1 => new Color(0, 1, 0, 1),
        2 => new Color(0, 0, 1, 1),
        _ => null,
    };

    private static Shader BuiltinShader(string name) =>
        Shader.Find(name) ?? throw new InvalidOperationException($"Built-in shader '{name}' is missing.");
}
