/*
 * Paints small pictures in memory and returns each as PNG bytes. Swatch, Face and Icon follow one
 * path: create a surface, clear it, draw shapes in order, then hand it to Png, which snapshots and
 * encodes it. Icon also takes its outline from Glyph and derives its tile, fill and edge from a
 * single colour through Mix and Shade. No state is kept between calls, so they can come in any
 * order. The shapes use absolute pixel coordinates with y pointing down, so changing a size
 * constant does not rescale the face or glyph drawings.
 */
using SkiaSharp;

namespace AvatarContent;

/// <summary>What an item's icon shows: one simple glyph per kind of item.</summary>
public enum IconGlyph { Head, Face, Hair, Shirt, Trousers, Shoe, Glove, Skin, Hat, Ornament, Empty, Outfit }

/// <summary>The PNG pictures of the avatar content, drawn with plain shapes so that every run draws the same pixels.</summary>
public static class Pictures
{
    public const int IconSize = 128;
    public const int FaceSize = 128;
    private const int SwatchSize = 32;

    /// <summary>A cloth or material texture: the colour with soft horizontal bands, so a part reads as woven, not flat.</summary>
    public static byte[] Swatch(SKColor colour)
    {
        using var surface = SKSurface.Create(new SKImageInfo(SwatchSize, SwatchSize, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        canvas.Clear(colour);
        using var band = new SKPaint { Color = Shade(colour, 0.96f), IsAntialias = false };
        // Rows 0, 4, ... 28 are darkened, eight in all. Because 32 is a multiple of 4, the spacing
        // carries on unbroken where one copy of the texture meets the next vertically.
        for (var y = 0; y < SwatchSize; y += 4)
            canvas.DrawRect(0, y, SwatchSize, 1, band);
        return Png(surface);
    }

    /// <summary>The face expression decal: eyes, brows and a mouth on a transparent ground.</summary>
    public static byte[] Face(string expression)
    {
        using var surface = SKSurface.Create(new SKImageInfo(FaceSize, FaceSize, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        using var ink = new SKPaint { Color = new SKColor(40, 28, 24), IsAntialias = true, Style = SKPaintStyle.Fill };
        using var line = new SKPaint { Color = new SKColor(40, 28, 24), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5, StrokeCap = SKStrokeCap.Round };
        using var lips = new SKPaint { Color = new SKColor(170, 70, 70), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5, StrokeCap = SKStrokeCap.Round };
        var winks = expression == "Wink";
        // Only the eye at x = 44 winks: its vertical radius drops from 9 to 2, leaving a flat
        // sliver.
        canvas.DrawOval(44, 56, 7, winks ? 2 : 9, ink);
        canvas.DrawOval(84, 56, 7, 9, ink);
        // Surprise raises just the outer end of each brow, from y = 40 to 34; the inner ends stay
        // at 38.
        canvas.DrawLine(34, expression == "Surprised" ? 34 : 40, 54, 38, line);
        canvas.DrawLine(74, 38, 94, expression == "Surprised" ? 34 : 40, line);
        switch (expression)
        {
            case "Surprised":
                canvas.DrawOval(64, 96, 8, 11, lips);
                break;
            case "Calm":
                canvas.DrawLine(52, 94, 76, 94, lips);
                break;
            // Wink and any unrecognised expression land here too, so an unknown name yields the
            // plain smile rather than an error.
            default:
                using (var smile = new SKPathBuilder())
                {
                    // The control point lies this far below the mouth corners, and a quadratic
                    // curve reaches half that distance: a grin bottoms out at y = 97, the plain
                    // smile at 93.
                    var depth = expression == "Grin" ? 18 : 10;
                    smile.MoveTo(46, 88);
                    smile.QuadTo(64, 88 + depth, 82, 88);
                    using var path = smile.Detach();
                    canvas.DrawPath(path, lips);
                }
                break;
        }
        return Png(surface);
    }

    /// <summary>An item's icon: a rounded tile of the item's colour, lighter, with the glyph of its kind in the colour.</summary>
    public static byte[] Icon(IconGlyph glyph, SKColor colour)
    {
        using var surface = SKSurface.Create(new SKImageInfo(IconSize, IconSize, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        using var tile = new SKPaint { Color = Mix(colour, SKColors.White, 0.75f), IsAntialias = true };
        canvas.DrawRoundRect(4, 4, IconSize - 8, IconSize - 8, 18, 18, tile);
        using var fill = new SKPaint { Color = colour, IsAntialias = true };
        using var edge = new SKPaint { Color = Shade(colour, 0.6f), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, StrokeJoin = SKStrokeJoin.Round };
        using var path = Glyph(glyph);
        canvas.DrawPath(path, fill);
        // The stroke is centred on the outline, so half its width overlaps the fill; drawn first,
        // that inner half would be covered.
        canvas.DrawPath(path, edge);
        return Png(surface);
    }

    /// <summary>
    /// Returns a path the caller must dispose. A glyph value without a case gives an empty path, so
    /// its icon would be a bare tile with no exception.
    /// </summary>
    private static SKPath Glyph(IconGlyph glyph)
    {
        using var path = new SKPathBuilder();
        switch (glyph)
        {
            case IconGlyph.Head or IconGlyph.Skin:
                path.AddOval(new SKRect(34, 24, 94, 98));
                break;
            case IconGlyph.Face:
                path.AddOval(new SKRect(30, 22, 98, 106));
                // The eyes wind against the clockwise oval, so the winding counts cancel and the
                // tile shows through as holes. Wound the same way, they would be filled in.
                path.AddCircle(50, 58, 6, SKPathDirection.CounterClockwise);
                path.AddCircle(78, 58, 6, SKPathDirection.CounterClockwise);
                break;
            case IconGlyph.Hair:
                // The arc runs from the left end (28, 62) over the top to (100, 62), and the
                // following lines continue from there.
                path.AddArc(new SKRect(28, 26, 100, 98), 180, 180);
                path.LineTo(100, 80);
                path.LineTo(88, 62);
                path.LineTo(40, 62);
                path.LineTo(28, 80);
                path.Close();
                break;
            case IconGlyph.Shirt or IconGlyph.Outfit:
                path.AddPoly([new(44, 24), new(84, 24), new(108, 44), new(96, 58), new(88, 52), new(88, 104), new(40, 104), new(40, 52), new(32, 58), new(20, 44)]);
                break;
            case IconGlyph.Trousers:
                path.AddPoly([new(38, 20), new(90, 20), new(96, 108), new(72, 108), new(64, 50), new(56, 108), new(32, 108)]);
                break;
            case IconGlyph.Shoe:
                path.AddPoly([new(30, 40), new(56, 40), new(60, 66), new(100, 78), new(104, 96), new(26, 96)]);
                break;
            case IconGlyph.Glove:
                path.AddPoly([new(40, 108), new(40, 52), new(48, 28), new(56, 52), new(62, 22), new(70, 52), new(78, 26), new(84, 56), new(96, 50), new(88, 108)]);
                break;
            case IconGlyph.Hat:
                path.AddArc(new SKRect(34, 30, 94, 90), 180, 180);
                path.LineTo(108, 60);
                path.LineTo(108, 74);
                path.LineTo(20, 74);
                path.LineTo(20, 60);
                path.Close();
                break;
            case IconGlyph.Ornament:
                path.AddPoly([new(64, 18), new(76, 50), new(110, 52), new(84, 72), new(92, 106), new(64, 86), new(36, 106), new(44, 72), new(18, 52), new(52, 50)]);
                break;
            case IconGlyph.Empty:
                path.AddCircle(64, 64, 34);
                // The opposite winding cuts out the middle, leaving a ring 8 pixels thick.
                path.AddCircle(64, 64, 26, SKPathDirection.CounterClockwise);
                break;
        }
        return path.Detach();
    }

    /// <summary>
    /// Moves each channel from a towards b and truncates: 100 mixed with white at 0.75 gives 216.
    /// Keep t within 0 to 1 so channels fit a byte; the result is opaque whatever the inputs'
    /// alpha.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t), (byte)(a.Blue + (b.Blue - a.Blue) * t), 255);

    /// <summary>
    /// Scales the colour channels, truncating (255 at 0.96 becomes 244), and keeps alpha. A factor
    /// above 1 can push a channel past the byte range.
    /// </summary>
    private static SKColor Shade(SKColor colour, float factor) =>
        new((byte)(colour.Red * factor), (byte)(colour.Green * factor), (byte)(colour.Blue * factor), colour.Alpha);

    private static byte[] Png(SKSurface surface)
    {
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        // Copies the encoded bytes into a managed array, which stays valid after the native data
        // is disposed.
        return data.ToArray();
    }
}
