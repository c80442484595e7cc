/*
 * Checks how a canvas merges the meshes of its graphics into batches by texture, when it merges
 * them again, how masks cut them, and how canvases are sorted for drawing. The tests build a small
 * tree of objects through the helpers of UiTest, run a frame and read the canvas's batches,
 * vertices and indices. A change shows in those only after another frame has run, so edits and
 * checks are separated by RunFrames. Expected areas and overlaps are worked out by hand from sizes
 * and centre positions, which count from the parent's bottom-left corner.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public sealed class CanvasBatchingTests : UiTest
{
    [Fact]
    public void Graphics_batch_by_texture_in_drawing_order_and_rebuild_only_on_change()
    {
        var canvas = ScreenCanvas();
        var texture = Texture(4, 4);
        // With no position given, the three lie on top of each other, so their drawing order
        // limits what may merge.
        var a = Add<RawImage>(canvas, "a", new Vector2(10, 10));
        var b = Add<RawImage>(canvas, "b", new Vector2(10, 10));
        var c = Add<RawImage>(canvas, "c", new Vector2(10, 10));
        // c keeps a null texture, which makes a batch of its own: a and b share the first, c has
        // the second.
        a.texture = b.texture = texture;
        Host.RunFrames(1);
        Assert.Equal(2, canvas.batchCount);
        Assert.Equal((texture, (Texture?)null), (canvas.batches[0].texture, canvas.batches[1].texture));
        var builds = canvas.batchBuilds;
        var version = a.meshVersion;

        // Idle frames must neither merge the batches again nor regenerate a graphic's mesh.
        Host.RunFrames(3);
        Assert.Equal((builds, version), (canvas.batchBuilds, a.meshVersion));

        // A new colour on b costs one merge, while the mesh of its neighbour a is reused, as its
        // unchanged version shows.
        b.color = new Color(1, 0, 0, 1);
        Host.RunFrames(1);
        Assert.Equal((builds + 1, version), (canvas.batchBuilds, a.meshVersion));

        // The order becomes a, c, b. Since c overlaps both, b can't be drawn before it and needs a
        // third batch; with c inactive, a and b merge into one.
        c.transform.SetSiblingIndex(1);
        Host.RunFrames(1);
        Assert.Equal(3, canvas.batchCount);
        c.sceneObject.SetActive(false);
        Host.RunFrames(1);
        Assert.Equal(1, canvas.batchCount);
    }

    /// <summary>Graphics as texture index and bottom-left corner and size, in drawing order, and the batches' texture indices.</summary>
    public static TheoryData<string, float[][], int[]> Regrouping => new()
    {
        { "rows of icon and label", [[0, 0, 0, 10, 10], [1, 12, 0, 50, 10], [0, 0, 12, 10, 10], [1, 12, 12, 50, 10], [0, 0, 24, 10, 10], [1, 12, 24, 50, 10]], [0, 1] },
        { "past a graphic it does not overlap", [[0, 0, 0, 10, 10], [1, 5, 5, 10, 10], [0, 20, 0, 10, 10]], [0, 1] },
        { "kept above a graphic it overlaps", [[0, 0, 0, 10, 10], [1, 5, 5, 10, 10], [0, 8, 8, 10, 10]], [0, 1, 0] },
        { "edges that only touch", [[0, 0, 0, 10, 10], [1, 10, 0, 10, 10], [0, 20, 0, 10, 10]], [0, 1] },
        { "into an earlier batch than the last", [[0, 0, 0, 10, 10], [1, 5, 0, 10, 10], [0, 12, 0, 10, 10], [1, 0, 5, 4, 4]], [0, 1, 0] },
        { "not past an overlapping graphic of a third texture", [[0, 0, 0, 10, 10], [2, 30, 0, 10, 10], [1, 20, 0, 15, 10], [2, 22, 2, 4, 4]], [0, 2, 1, 2] },
        { "not past the last of a long row", [[0, 0, 50, 10, 10], .. Enumerable.Range(0, 18).Select(i => new float[] { 1, i * 10, 0, 10, 10 }), [0, 172, 2, 4, 4]], [0, 1, 0] },
    };

    /// <summary>
    /// In the case "into an earlier batch than the last", graphic 2 spans x 12 to 22 and overlaps
    /// graphic 1 (5 to 15), so it can't join graphic 0 and opens a third batch. Graphic 3 (0 to 4)
    /// shares graphic 1's texture and doesn't touch graphic 2, so it goes back into the second
    /// batch, giving 0, 1, 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Regrouping))]
    public void A_graphic_joins_an_earlier_batch_of_its_texture_unless_something_drawn_between_overlaps_it(string @case, float[][] graphics, int[] batchTextures)
    {
        var canvas = ScreenCanvas();
        Texture[] textures = [Texture(4, 4), Texture(4, 4), Texture(4, 4)];
        var placed = new Rect[graphics.Length];
        for (var i = 0; i < graphics.Length; i++)
        {
            var g = graphics[i];
            placed[i] = new Rect(g[1], g[2], g[3], g[4]);
            // Add places the pivot, which is in the middle of the rect, so the centre is passed
            // rather than the corner the row gives.
            var image = Add<RawImage>(canvas, $"g{i}", placed[i].size, placed[i].center);
            image.texture = textures[(int)g[0]];
            // The red channel comes back from the vertices as the whole number i, which indexes
            // the placed rects; this holds for up to 256 graphics.
            image.color = new Color(i / 255f, 0, 0, 1); // tells the graphics' triangles apart
        }
        Host.RunFrames(1);

        Assert.True(batchTextures.Select(t => textures[t]).SequenceEqual(canvas.batches.ToArray().Select(b => b.texture)), @case);
        AssertOverlapsKeepTheirOrder(canvas, placed);
    }

    [Fact]
    public void A_masked_graphic_counts_only_where_its_mask_lets_it_show()
    {
        var canvas = ScreenCanvas();
        Texture[] textures = [Texture(4, 4), Texture(4, 4)];
        Add<RawImage>(canvas, "left", new Vector2(10, 10), new Vector2(5, 5)).texture = textures[0];
        var strip = Add<RectMask>(canvas, "strip", new Vector2(100, 10), new Vector2(50, 25));
        // Centred at (50, 25) on the canvas, it would cover both small graphics, but the strip
        // leaves only y 20 to 30 of it, clear of their 0 to 10. So right may join left's batch.
        Add<RawImage>(strip, "wide", new Vector2(300, 300), new Vector2(50, 5)).texture = textures[1];
        Add<RawImage>(canvas, "right", new Vector2(10, 10), new Vector2(55, 5)).texture = textures[0];
        Host.RunFrames(1);
        Assert.Equal([textures[0], textures[1]], canvas.batches.ToArray().Select(b => b.texture));
        // The two small squares give 100 each, and the wide graphic only the strip's 100 × 10.
        Assert.Equal(100 + 100 + 100 * 10, Area(canvas.vertices, canvas.indices), 1);

        strip.enabled = false; // unclipped, the wide graphic covers the right one, which must stay above it
        Host.RunFrames(1);
        Assert.Equal([textures[0], textures[1], textures[0]], canvas.batches.ToArray().Select(b => b.texture));
    }

    [Fact]
    public void On_a_world_canvas_a_graphic_off_the_plane_keeps_later_graphics_above_it()
    {
        var canvas = ScreenCanvas();
        canvas.renderMode = RenderMode.WorldSpace;
        Texture[] textures = [Texture(4, 4), Texture(4, 4)];
        Add<RawImage>(canvas, "a", new Vector2(10, 10), new Vector2(5, 5)).texture = textures[0];
        var lifted = Add<RawImage>(canvas, "lifted", new Vector2(10, 10), new Vector2(25, 5));
        lifted.texture = textures[1];
        Add<RawImage>(canvas, "c", new Vector2(10, 10), new Vector2(45, 5)).texture = textures[0];
        Host.RunFrames(1);
        // The three stand apart at x 0 to 10, 20 to 30 and 40 to 50, so c joins a's batch while
        // all lie on the plane.
        Assert.Equal(2, canvas.batchCount);

        // Seen in perspective, a graphic nearer the camera can cover its neighbours on the plane.
        lifted.rectTransform.anchoredPosition3D = new Vector3(25, 5, -20);
        Host.RunFrames(1);
        Assert.Equal([textures[0], textures[1], textures[0]], canvas.batches.ToArray().Select(b => b.texture));
    }

    /// <summary>A name board over a walking player: its canvas moves and turns every frame, its words only now and then.</summary>
    [Fact]
    public void A_world_canvas_moved_as_a_whole_merges_nothing_again_but_a_graphic_moved_on_it_or_changed_does()
    {
        var canvas = ScreenCanvas();
        canvas.renderMode = RenderMode.WorldSpace;
        var board = Add<RectMask>(canvas, "board", new Vector2(40, 10), new Vector2(10, 10));
        Add<RawImage>(board, "plate", new Vector2(60, 8), new Vector2(0, 1)); // reaches past the board, which cuts it
        var name = Add<Text>(board, "name", new Vector2(40, 10), new Vector2(20, 5));
        name.text = "Alice";
        Host.RunFrames(1);
        // The vertices are copied, to be compared with what later frames produce.
        var (builds, merged) = (canvas.batchBuilds, canvas.vertices.ToArray());

        canvas.transform.SetPositionAndRotation(new Vector3(3, 2, -7), MathEx.Euler(new Vector3(0, 35, 0)));
        Host.RunFrames(1);
        canvas.transform.position = new Vector3(3.5f, 2, -7);
        // Assigning the text it already has must not count as a change.
        name.text = "Alice";
        Host.RunFrames(1);
        Assert.Equal(builds, canvas.batchBuilds);
        // Merged vertices are relative to the canvas, so moving or turning it leaves them as they
        // were.
        Assert.Equal(merged, canvas.vertices.ToArray());

        // The board moves on its canvas after the canvas moved: what it holds goes with it.
        board.rectTransform.anchoredPosition = new Vector2(10, 30);
        Host.RunFrames(1);
        Assert.Equal(builds + 1, canvas.batchBuilds);
        // The board rises from y 10 to 30, so plate, name and the cut edges all shift by 20.
        Assert.Equal(merged.Select(v => v.position + new Vector3(0, 20, 0)), canvas.vertices.ToArray().Select(v => v.position));

        name.text = "Bob";
        Host.RunFrames(1);
        Assert.Equal(builds + 2, canvas.batchBuilds);
    }

    /// <summary>Of any two graphics that overlap, every triangle of the earlier is drawn before any of the later.</summary>
    private static void AssertOverlapsKeepTheirOrder(Canvas canvas, Rect[] placed)
    {
        // The starting value marks a graphic with no triangle yet; one that is still unseen at the
        // end fails the check below instead of passing unnoticed.
        var first = Enumerable.Repeat(int.MaxValue, placed.Length).ToArray();
        var last = new int[placed.Length];
        var indices = canvas.indices;
        for (var i = 0; i < indices.Length; i++)
        {
            var graphic = canvas.vertices[indices[i]].color.r;
            first[graphic] = System.Math.Min(first[graphic], i);
            last[graphic] = System.Math.Max(last[graphic], i);
        }
        for (var a = 0; a < placed.Length; a++)
        {
            Assert.NotEqual(int.MaxValue, first[a]);
            // Strict comparisons: rects that only share an edge don't overlap and may be drawn in
            // either order.
            for (var b = a + 1; b < placed.Length; b++)
                if (placed[a].xMin < placed[b].xMax && placed[b].xMin < placed[a].xMax && placed[a].yMin < placed[b].yMax && placed[b].yMin < placed[a].yMax)
                    Assert.True(last[a] < first[b], $"graphic {a} must be drawn before graphic {b}, which overlaps it");
        }
    }

    [Fact]
    public void Masks_clip_their_children_nested_masks_to_the_overlap_and_a_switched_off_mask_not_at_all()
    {
        var canvas = ScreenCanvas();
        var outer = Add<RectMask>(canvas, "outer", new Vector2(100, 100), new Vector2(200, 200));
        var inner = Add<Mask>(outer, "inner", new Vector2(100, 100), new Vector2(30, 30));
        var innerGraphic = inner.sceneObject.AddComponent<PlainGraphic>();
        // Hides the mask's own graphic while it goes on clipping, so only the image adds to the
        // area and the batches.
        inner.showMaskGraphic = false;
        var image = Add<Image>(inner, "image", new Vector2(400, 400));
        Host.RunFrames(1);

        // Outer spans (150…250)², inner (130…230)² (placed from outer's corner): the image shows in (150…230)².
        Assert.Equal(80 * 80, Area(canvas.vertices, canvas.indices), 1);
        Assert.Equal(1, canvas.batchCount);
        foreach (var v in canvas.vertices) Assert.InRange(v.position.X, 150 - 1e-3f, 230 + 1e-3f);

        // A switched off mask no longer hides its graphic either: that shows 80 × 80 within the
        // outer mask, and the image, spanning -70 to 330, fills the outer 100 × 100.
        inner.enabled = false;
        Host.RunFrames(1);
        Assert.Equal(80 * 80 + 100 * 100, Area(canvas.vertices, canvas.indices), 1); // the mask graphic and the image, each cut to the outer mask
        outer.enabled = false;
        innerGraphic.enabled = false;
        Host.RunFrames(1);
        // The image counts whole, including what lies left of and below the screen's corner.
        Assert.Equal(400 * 400, Area(canvas.vertices, canvas.indices), 1);
        Assert.True(image.isActiveAndEnabled);
    }

    [Fact]
    public void Screen_canvases_draw_in_sorting_order_and_world_canvases_apart()
    {
        var top = ScreenCanvas("top");
        top.sortingOrder = 5;
        // Created after top but with the default sorting order, so it must come first by order,
        // not by creation.
        var bottom = ScreenCanvas("bottom");
        var world = ScreenCanvas("world");
        world.renderMode = RenderMode.WorldSpace;
        var hidden = ScreenCanvas("hidden");
        hidden.enabled = false;
        Host.RunFrames(1);
        // The registry is static and compared whole: the disabled canvas must be in neither list,
        // and one left over from another test would fail this too.
        Assert.Equal([bottom, top], CanvasRegistry.screenCanvases.ToArray());
        Assert.Equal([world], CanvasRegistry.worldCanvases.ToArray());
    }
}
