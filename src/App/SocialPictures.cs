/*
 * Draws each sprite once, during static initialisation: Draw runs a shape test per pixel,
 * colouring those inside and leaving the rest transparent.
 */
using System.Numerics;
using Engine;

namespace App;

/// <summary>The friends panels' small pictures, drawn once: the list headers' arrows and the status dots.</summary>
public static class SocialPictures
{
    private const int Size = 20;

    /// <summary>
    /// Must stay declared above the arrows: static initialisers run in textual order, so they would
    /// otherwise read a zeroed colour.
    /// </summary>
    private static readonly Color s_arrow = new(0.95f, 0.96f, 0.98f, 1);

    /// <summary>
    /// Widens rightwards from the tip: column 7 fills rows 9 and 10, column 14 rows 3 to 16.
    /// </summary>
    public static Sprite ArrowLeft { get; } = Draw("ArrowLeft", s_arrow, static (x, y) => x >= 6 && x <= 14 && Math.Abs(y - 9.5f) <= (x - 6) * 0.85f);

    public static Sprite ArrowDown { get; } = Draw("ArrowDown", s_arrow, static (x, y) => y >= 5 && y <= 13 && Math.Abs(x - 9.5f) <= (y - 5) * 0.85f);

    public static Sprite OnlineDot { get; } = Draw("OnlineDot", new Color(0.30f, 0.85f, 0.40f, 1), Dot);

    public static Sprite OfflineDot { get; } = Draw("OfflineDot", new Color(0.55f, 0.55f, 0.58f, 1), Dot);

    /// <summary>
    /// Measured from pixel centres; radius 9 around (10, 10) leaves the outermost pixels clear.
    /// </summary>
    private static bool Dot(int x, int y) => Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(Size / 2f)) <= Size / 2f - 1;

    private static Sprite Draw(string name, Color color, Func<int, int, bool> inside)
    {
        var texture = new Texture2D(Size, Size, TextureFormat.RGBA32, mipChain: false) { name = name };
        // Same RGB at zero alpha, so filtered edges gain no dark fringe.
        var clear = new Color(color.r, color.g, color.b, 0);
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
                texture.SetPixel(x, y, inside(x, y) ? color : clear);
        }
        texture.Apply();
        return Sprite.Create(texture, new Rect(0, 0, Size, Size), new Vector2(0.5f));
    }
}
