/*
 * Checks the geometry that images, shadows, outlines and polylines generate. Each test sets up one
 * graphic, calls Rebuild on it directly, without running a frame, and inspects the vertices,
 * texture coordinates or covered area of its mesh. Positions are relative to the pivot, here the
 * rect's centre, so a 100-unit-wide image spans x -50 to 50.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public sealed class GraphicTests : UiTest
{
    private static Image SlicedImage(Vector2 size, bool fillCenter = true)
    {
        var image = Add<Image>(ScreenCanvas(), "sliced", size);
        // 30×30 pixels, 10-pixel borders; the canvas's 100 pixels per unit equal the sprite's, so borders stay 10 units.
        image.sprite = Sprite.Create(Texture(30, 30), new Rect(0, 0, 30, 30), new Vector2(0.5f, 0.5f), 100, new Vector4(10, 10, 10, 10));
        image.type = Image.ImageType.Sliced;
        image.fillCenter = fillCenter;
        return image;
    }

    [Fact]
    public void A_sliced_image_keeps_its_borders_and_stretches_the_middle()
    {
        var image = SlicedImage(new Vector2(100, 60));
        image.Rebuild();
        var vertices = image.mesh.vertices;
        // Three columns by three rows make nine quads of four vertices each.
        Assert.Equal(36, vertices.Length);
        var xs = vertices.ToArray().Select(v => v.position.X).Distinct().Order().ToArray();
        var us = vertices.ToArray().Select(v => v.uv0.X).Distinct().Order().ToArray();
        Assert.Equal([-50f, -40f, 40f, 50f], xs);
        // A 10-pixel border of a 30-pixel texture ends at a third, however wide the image is
        // stretched.
        Assert.Equal([0f, 1f / 3, 2f / 3, 1f], us);

        var hollow = SlicedImage(new Vector2(100, 60), fillCenter: false);
        hollow.Rebuild();
        // Without the centre, eight quads remain, and the hole measures 80 × 40 because each side
        // loses 10 for its border.
        Assert.Equal(32, hollow.mesh.currentVertCount);
        Assert.Equal(100 * 60 - 80 * 40, Area(hollow.mesh.vertices, hollow.mesh.indices), 2);
    }

    [Fact]
    public void Borders_wider_than_the_rect_shrink_in_proportion()
    {
        var image = SlicedImage(new Vector2(10, 60));
        image.Rebuild();
        var xs = image.mesh.vertices.ToArray().Select(v => v.position.X).Distinct().Order().ToArray();
        // Borders of 10 + 10 do not fit into a width of 10, so each is halved to 5. They meet at
        // 0, which leaves no middle column and only three distinct x values.
        Assert.Equal([-5f, 0f, 5f], xs);
    }

    /// <summary>
    /// The rect is deliberately not square: half of a Radial90 fill must cover half the area, so
    /// its edge has to run to the opposite corner and not at 45 degrees. Amounts 0 and 1 check the
    /// empty and the full image.
    /// </summary>
    [Theory]
    [InlineData(Image.FillMethod.Horizontal, 0, 0.25f, 0.25f)]
    [InlineData(Image.FillMethod.Vertical, 1, 0.5f, 0.5f)]
    [InlineData(Image.FillMethod.Radial90, 0, 0.5f, 0.5f)]
    [InlineData(Image.FillMethod.Radial180, 0, 0.5f, 0.5f)]
    [InlineData(Image.FillMethod.Radial360, 0, 0.25f, 0.25f)]
    [InlineData(Image.FillMethod.Radial360, 2, 0.75f, 0.75f)]
    [InlineData(Image.FillMethod.Radial360, 0, 1f, 1f)]
    [InlineData(Image.FillMethod.Radial360, 0, 0f, 0f)]
    public void A_filled_image_covers_its_fill_amount_of_the_rect(Image.FillMethod method, int origin, float amount, float covered)
    {
        var image = Add<Image>(ScreenCanvas(), "filled", new Vector2(100, 40));
        image.type = Image.ImageType.Filled;
        image.fillMethod = method;
        image.fillOrigin = origin;
        image.fillAmount = amount;
        image.Rebuild();
        Assert.Equal(100 * 40 * covered, Area(image.mesh.vertices, image.mesh.indices), 1);
    }

    /// <summary>
    /// Clockwise from the bottom leads to the left, so a quarter fills the lower left quadrant; the
    /// other direction fills the lower right.
    /// </summary>
    [Theory]
    [InlineData(true, -50f, 0f)]
    [InlineData(false, 0f, 50f)]
    public void A_quarter_radial_fill_from_the_bottom_turns_towards_the_side_its_direction_says(bool clockwise, float xMin, float xMax)
    {
        var image = Add<Image>(ScreenCanvas(), "filled", new Vector2(100, 100));
        image.type = Image.ImageType.Filled;
        image.fillMethod = Image.FillMethod.Radial360;
        image.fillOrigin = (int)Image.Origin360.Bottom;
        image.fillClockwise = clockwise;
        image.fillAmount = 0.25f;
        image.Rebuild();
        foreach (var v in image.mesh.vertices)
        {
            Assert.InRange(v.position.X, xMin - 1e-3f, xMax + 1e-3f);
            Assert.InRange(v.position.Y, -50.001f, 0.001f);
            // A fill cuts the picture and does not squeeze it: x = -50 keeps u = 0, and the cut at
            // x = 0 has u = 0.5.
            Assert.Equal(v.position.X / 100 + 0.5f, v.uv0.X, 4);
        }
    }

    [Fact]
    public void A_tiled_image_repeats_the_sprite_and_cuts_the_last_tile()
    {
        var image = Add<Image>(ScreenCanvas(), "tiled", new Vector2(25, 10));
        image.sprite = Sprite.Create(Texture(10, 10), new Rect(0, 0, 10, 10), new Vector2(0.5f, 0.5f));
        image.type = Image.ImageType.Tiled;
        image.Rebuild();
        // A width of 25 takes two whole tiles of 10 and half a tile of 5, so three quads.
        Assert.Equal(12, image.mesh.currentVertCount);
        var xs = image.mesh.vertices.ToArray().Select(v => v.position.X).Distinct().Order().ToArray();
        Assert.Equal([-12.5f, -2.5f, 7.5f, 12.5f], xs);
        // The last tile is cut in the middle, so its right edge samples u = 0.5 instead of 1.
        Assert.All(image.mesh.vertices.ToArray().Where(v => v.position.X == 12.5f), v => Assert.Equal(0.5f, v.uv0.X, 4));
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_inside_the_rect_at_the_pivot()
    {
        var image = Add<Image>(ScreenCanvas(), "kept", new Vector2(100, 50));
        image.sprite = Sprite.Create(Texture(10, 10), new Rect(0, 0, 10, 10), new Vector2(0.5f, 0.5f));
        image.preserveAspect = true;
        image.Rebuild();
        var xs = image.mesh.vertices.ToArray().Select(v => v.position.X).Distinct().Order().ToArray();
        // The square sprite is limited by the height of 50 and becomes 50 × 50, centred in the
        // 100-wide rect.
        Assert.Equal([-25f, 25f], xs);
    }

    [Fact]
    public void Shadow_and_outline_draw_shifted_copies_under_the_graphic()
    {
        var image = Add<Image>(ScreenCanvas(), "shadowed", new Vector2(10, 10));
        image.color = new Color(1, 1, 1, 0.5f);
        var shadow = image.sceneObject.AddComponent<Shadow>();
        shadow.effectDistance = new Vector2(2, -3);
        image.Rebuild();
        var vertices = image.mesh.vertices;
        Assert.Equal(8, vertices.Length);
        // The copy's corner is (-5, -5) moved by (2, -3). Copies come first in the mesh so that
        // the graphic itself, from vertex 4 on, is drawn over them.
        Assert.Equal(new Vector3(-3, -8, 0), vertices[0].position);
        // The shadow's alpha is multiplied by the graphic's 0.5, which brings about 128 down to
        // 64.
        Assert.Equal(new Color32(0, 0, 0, 64), vertices[0].color);
        Assert.Equal(new Vector3(-5, -5, 0), vertices[4].position);

        shadow.enabled = false;
        image.sceneObject.AddComponent<Outline>().useGraphicAlpha = false;
        image.Rebuild();
        // The outline adds four copies to the original: five quads with 4 vertices and 6 indices
        // each. The disabled shadow adds none.
        Assert.Equal(20, image.mesh.currentVertCount);
        Assert.Equal(30, image.mesh.currentIndexCount);
        // Vertex 0 belongs to an outline copy, which keeps its own alpha here because
        // useGraphicAlpha is off.
        Assert.Equal(128, image.mesh.vertices[0].color.a);
    }

    [Fact]
    public void A_polyline_makes_a_quad_of_its_thickness_per_segment()
    {
        var line = Add<UILineRenderer>(ScreenCanvas(), "line", new Vector2(100, 100));
        line.points = [new Vector2(0, 0), new Vector2(10, 0), new Vector2(10, 10)];
        line.thickness = 2;
        line.Rebuild();
        // Two segments of length 10 and thickness 2 give 40. The area is summed per triangle, so
        // the overlap at the corner counts twice, and any extra geometry for the joint would show
        // up as a larger sum.
        Assert.Equal(2 * 10 * 2, Area(line.mesh.vertices, line.mesh.indices), 3);
    }
}
