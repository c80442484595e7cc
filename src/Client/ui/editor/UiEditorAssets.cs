/*
 * Draws small white-on-transparent pointer textures and solid square sprites from pixel rules, so
 * these paths need no image files. Register hands BuiltinResources a factory for each path; Cursor
 * wraps a rule that says which pixels are lit, and Square wraps a filled texture in a sprite. Both
 * go through Picture, so all images share the CursorSize grid.
 */
using Engine;

namespace Client.UI.Editor;

/// <summary>
/// The editor's own pictures, made in code and registered by path once: the six pointer images of the drag
/// operation, its anchor marker and the resize handles' marker.
/// </summary>
public static class UiEditorAssets
{
    public const string CursorMove = "Textures/Ui/cursor_move";
    public const string CursorRotate = "Textures/Ui/cursor_rotate";
    public const string CursorEW = "Textures/Ui/cursor_ew";
    public const string CursorNS = "Textures/Ui/cursor_ns";
    public const string CursorNESW = "Textures/Ui/cursor_nesw";
    public const string CursorNWSE = "Textures/Ui/cursor_nwse";
    public const string AnchorSprite = "Textures/Ui/anchor";
    public const string HandleSprite = "Textures/Ui/resizebutton/selectbutton";

    private const int CursorSize = 16;

    public static void Register()
    {
        // The handle is registered last, so finding it means the registrations above it have
        // already run; keep it last if more are added.
        if (BuiltinResources.Exists(HandleSprite))
            return;
        Cursor(CursorMove, static (x, y) => x == CursorSize / 2 || y == CursorSize / 2);
        // Lights a ring around (8, 8) with a radius strictly between 5 and 7: (14, 8) is at
        // distance 6 and is drawn, (13, 8) at exactly 5 is not.
        Cursor(CursorRotate, static (x, y) => Math.Abs(Distance(x, y) - 6) < 1);
        Cursor(CursorEW, static (_, y) => y == CursorSize / 2);
        Cursor(CursorNS, static (x, _) => x == CursorSize / 2);
        Cursor(CursorNESW, static (x, y) => x == y);
        Cursor(CursorNWSE, static (x, y) => x == CursorSize - 1 - y);
        BuiltinResources.Register(AnchorSprite, static () => Square("anchor", new Color32(255, 255, 255, 255)));
        BuiltinResources.Register(HandleSprite, static () => Square("selectbutton", new Color32(255, 255, 255, 255)));
    }

    /// <summary>
    /// The texture's name is the path after its last slash, such as cursor_move.
    /// </summary>
    private static void Cursor(string path, Func<int, int, bool> drawn) =>
        BuiltinResources.Register(path, () => BuiltinResources.ShareForRun(Picture(path[(path.LastIndexOf('/') + 1)..], drawn)));

    private static Texture2D Picture(string name, Func<int, int, bool> drawn)
    {
        var pixels = new Color32[CursorSize * CursorSize];
        // Pixels are stored row by row, so (3, 2) lands at index 2 * 16 + 3 = 35.
        for (var y = 0; y < CursorSize; y++)
            for (var x = 0; x < CursorSize; x++)
                pixels[y * CursorSize + x] = drawn(x, y) ? new Color32(255, 255, 255, 255) : new Color32(0, 0, 0, 0);
        var texture = new Texture2D(CursorSize, CursorSize, TextureFormat.RGBA32, false) { name = name };
        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }

    private static Sprite Square(string name, Color32 colour)
    {
        var texture = Picture(name, static (_, _) => true);
        // Replaces the white fill from Picture with the requested colour, which needs exactly one
        // entry per pixel.
        texture.SetPixels32(Enumerable.Repeat(colour, CursorSize * CursorSize).ToArray());
        texture.Apply();
        var sprite = Sprite.Create(BuiltinResources.ShareForRun(texture), new Rect(0, 0, CursorSize, CursorSize), new System.Numerics.Vector2(0.5f, 0.5f));
        sprite.name = name;
        return sprite;
    }

    private static float Distance(int x, int y) => MathF.Sqrt((x - CursorSize / 2f) * (x - CursorSize / 2f) + (y - CursorSize / 2f) * (y - CursorSize / 2f));
}
