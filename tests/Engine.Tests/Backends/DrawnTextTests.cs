/*
 * Draws text on a screen canvas and counts the bright pixels it leaves inside and outside given
 * rectangles, so the tests depend on where glyphs land and not on their exact shapes. Scene widens
 * the target, Label places a line by its lower left corner, and CountInk scans the picture from
 * DrawScreen. Canvas units are treated as pixels throughout, which lets one Rect serve both to
 * place a text and to count its ink.
 */
using System.Numerics;

namespace Engine.Tests.Backends;


[Collection(WindowFixture.Collection)]
[Trait("Category", "Drawn")]
public sealed class DrawnTextTests(WindowFixture window)
{
    private const int Width = WindowFixture.Width;
    private const int Height = DrawnScene.Size;

    /// <summary>Brighter than this counts as a glyph pixel on the black background.</summary>
    private const float Ink = 64;

    private static Text Label(Component parent, Vector2 min, Vector2 size, string content, int fontSize = 14)
    {
        var node = new SceneObject("text");
        node.transform.SetParent(parent.transform, false);
        var rect = node.AddComponent<RectTransform>();
        // Zero anchors and pivot make min the offset from the parent's lower left corner, so a
        // label under the mask is placed relative to the mask.
        rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.Zero;
        rect.sizeDelta = size;
        rect.anchoredPosition = min;
        var text = node.AddComponent<Text>();
        text.fontSize = fontSize;
        text.text = content;
        return text;
    }

    /// <summary>A scene drawing into a target as wide as the window, so a line of text fits.</summary>
    private DrawnScene Scene()
    {
        var scene = new DrawnScene(window);
        // CountInk walks Width by Height pixels, so the target must have this size before anything
        // is drawn.
        scene.target.Resize(Width, Height);
        return scene;
    }

    /// <summary>Glyph pixels inside the screen rectangle, and outside it grown by one pixel of filtering.</summary>
    private static (int inside, int outside) CountInk(Picture picture, params Rect[] areas)
    {
        int inside = 0, outside = 0;
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                if (Picture.Brightness(picture.At(x, y)) <= Ink) continue;
                var within = false;
                // A pixel in several areas still counts once. The rect (4, 36, 152, 24) takes x
                // from 3 to 156 and y from 35 to 60.
                foreach (var area in areas)
                    within |= x >= area.xMin - 1 && x < area.xMax + 1 && y >= area.yMin - 1 && y < area.yMax + 1;
                if (within) inside++;
                else outside++;
            }
        return (inside, outside);
    }

    [DrawnFact]
    public void A_screen_canvas_draws_latin_and_cjk_text_inside_their_rects()
    {
        using var scene = Scene();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        // The rects are 6 pixels apart, so even when grown by one pixel neither takes in the other
        // line's ink.
        Rect latin = new(4, 36, 152, 24), cjk = new(4, 6, 152, 24);
        Label(canvas, latin.position, latin.size, "Hello, World");
        Label(canvas, cjk.position, cjk.size, "漢字かなカナ한글");

        var picture = scene.DrawScreen();
        const string test = nameof(A_screen_canvas_draws_latin_and_cjk_text_inside_their_rects);
        var (latinInk, _) = CountInk(picture, latin);
        var (cjkInk, _) = CountInk(picture, cjk);
        // Strays are counted against both rects together, because each line lies outside the
        // other's rect.
        var (_, stray) = CountInk(picture, latin, cjk);
        picture.Check(latinInk > 40, test, $"the Latin line left {latinInk} glyph pixels");
        picture.Check(cjkInk > 80, test, $"the CJK line left {cjkInk} glyph pixels");
        picture.Check(stray == 0, test, $"{stray} glyph pixels fell outside both rects");
    }

    [DrawnFact]
    public void A_text_inside_a_masked_rect_is_clipped_to_it()
    {
        using var scene = Scene();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var area = new Rect(30, 10, 40, 30);
        var maskNode = new SceneObject("mask");
        maskNode.transform.SetParent(canvas.transform, false);
        var maskRect = maskNode.AddComponent<RectTransform>();
        maskRect.anchorMin = maskRect.anchorMax = maskRect.pivot = Vector2.Zero;
        maskRect.sizeDelta = area.size;
        maskRect.anchoredPosition = area.position;
        var mask = maskNode.AddComponent<RectMask>();
        // The line starts left of the mask and runs past its right edge.
        var text = Label(maskRect, new Vector2(-26, 0), new Vector2(150, 30), "MMMMMMMMMM", fontSize: 20);
        // Lets the line run on past its rect instead of wrapping, so there is ink to clip on the
        // right as well.
        text.horizontalOverflow = HorizontalWrapMode.Overflow;

        const string test = nameof(A_text_inside_a_masked_rect_is_clipped_to_it);
        var picture = scene.DrawScreen();
        var (inside, outside) = CountInk(picture, area);
        // The inside count shows that text was drawn at all; without it, an empty picture would
        // pass as perfectly clipped.
        picture.Check(inside > 100 && outside == 0, test, $"{inside} glyph pixels inside the mask, {outside} outside");

        // Drawing again without the mask proves that the text does reach outside, so the zero
        // above was the mask's doing.
        mask.enabled = false;
        picture = scene.DrawScreen();
        (_, outside) = CountInk(picture, area);
        picture.Check(outside > 100, test, $"without the mask only {outside} glyph pixels lie outside its rect");
    }
}
