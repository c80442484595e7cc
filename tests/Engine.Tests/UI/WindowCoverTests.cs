/*
 * Runs whole frames and reads the outcome from the render frame's list for each camera, from
 * WindowCover.covered and from the canvas registry. The constructor gives each test one window
 * camera, and Picture supplies the cover that should take its list away. The uncovering theory
 * takes a change by name, lets Uncover apply it to a scene already covered, and allows a single
 * frame for the camera to return. Names in Uncovering and the cases in Uncover must therefore stay
 * the same, or the switch throws.
 */
using System.Numerics;

namespace Engine.Tests.UI;

/// <summary>
/// A full-screen opaque picture on a screen canvas hides the window: cameras into the window get no list while it
/// does, cameras into render textures keep theirs, and the window's cameras are listed again in the very frame the
/// picture stops hiding all of it.
/// </summary>
public sealed class WindowCoverTests : UiTest
{
    /// <summary>
    /// Must equal the size of the headless screen, or the picture would not fit the window exactly.
    /// </summary>
    private const int Width = 1280;
    private const int Height = 720;
    private static readonly Vector2 s_screen = new(Width, Height);

    private readonly Camera _window;

    // After the base's constructor, which starts the fresh engine.
    public WindowCoverTests() => _window = new SceneObject("window camera").AddComponent<Camera>();

    /// <summary>
    /// Runs exactly one frame, so an effect that arrives a frame late fails the test.
    /// </summary>
    private RenderFrame Frame()
    {
        Host.RunFrames(1);
        return Host.renderer.lastFrame!;
    }

    /// <summary>A picture of the screen's size over a screen canvas, filled and promised opaque.</summary>
    private static RawImage Picture(Canvas canvas)
    {
        // Positions count from the bottom-left corner, so a centre of (640, 360) makes the picture
        // span 0 to 1280 and 0 to 720.
        var picture = Add<RawImage>(canvas, "picture", s_screen, s_screen / 2);
        var texture = Texture(4, 4);
        // The promise belongs to the texture; refilling the pixels is one of the changes expected
        // to end the cover.
        texture.everyPixelOpaque = true;
        picture.texture = texture;
        return picture;
    }

    [Fact]
    public void Under_an_opaque_full_screen_picture_only_the_camera_into_a_render_texture_is_listed()
    {
        var snapshot = new SceneObject("snapshot camera").AddComponent<Camera>();
        snapshot.targetTexture = new RenderTexture(32, 32);
        var canvas = ScreenCanvas();
        Picture(canvas);

        var frame = Frame();

        Assert.True(WindowCover.covered);
        Assert.Null(frame.ListFor(_window));
        Assert.NotNull(frame.ListFor(snapshot));
    }

    [Fact]
    public void A_plain_opaque_colour_over_the_screen_covers_it_too()
    {
        Add<PlainGraphic>(ScreenCanvas(), "backdrop", s_screen, s_screen / 2).color = new Color(0.2f, 0.3f, 0.4f, 1);

        Assert.Null(Frame().ListFor(_window));
    }

    /// <summary>What happens to the covering picture, by name.</summary>
    public static TheoryData<string> Uncovering => new()
    {
        "colour a little transparent", "texture refilled without the promise", "moved off the bottom-left corner", "shrunk by a pixel",
        "canvas disabled", "picture disabled", "faded by a canvas group", "drawn with a material of its own", "clipped by a smaller mask",
        "window grown past it", "canvas placed in the world",
    };

    [Theory]
    [MemberData(nameof(Uncovering))]
    public void The_window_camera_is_listed_again_in_the_frame_its_cover_stops_hiding_the_whole_window(string change)
    {
        var canvas = ScreenCanvas();
        var picture = Picture(canvas);
        // Proves that the cover works before the change. Without this, a picture that never
        // covered anything would pass the check below.
        Assert.Null(Frame().ListFor(_window));

        Uncover(change, canvas, picture);

        Assert.NotNull(Frame().ListFor(_window));
        Assert.False(WindowCover.covered, change);
    }

    private void Uncover(string change, Canvas canvas, RawImage picture)
    {
        switch (change)
        {
            case "colour a little transparent": picture.color = new Color(1, 1, 1, 0.99f); break;
            // Sixteen colours fill the 4 × 4 texture.
            case "texture refilled without the promise": ((Texture2D)picture.texture!).SetPixels32(new Color32[16]); break;
            // A shift of one unit right and up bares a strip along the left and bottom edges.
            case "moved off the bottom-left corner": picture.rectTransform.anchoredPosition += Vector2.One; break;
            // The centre stays put, so the missing pixel is split into half a pixel at the top and
            // half at the bottom.
            case "shrunk by a pixel": picture.rectTransform.sizeDelta = new Vector2(Width, Height - 1); break;
            case "canvas disabled": canvas.enabled = false; break;
            case "picture disabled": picture.enabled = false; break;
            case "faded by a canvas group": canvas.sceneObject.AddComponent<CanvasGroup>().alpha = 0.5f; break;
            case "drawn with a material of its own": picture.material = new Material(Shader.Find("Unlit/Texture")!); break;
            case "clipped by a smaller mask": Clip(canvas, picture); break;
            // The picture keeps its width of 1280, which leaves 10 pixels of the wider window
            // bare.
            case "window grown past it": Host.window.SetSize(Width + 10, Height); break;
            case "canvas placed in the world": canvas.renderMode = RenderMode.WorldSpace; break;
            default: throw new ArgumentOutOfRangeException(nameof(change), change, "No such change.");
        }
    }

    /// <summary>
    /// The mask is 640 wide around x = 640, so it shows only 320 to 960. Keeping the world position
    /// while reparenting leaves the picture itself where it was, so clipping is the only thing that
    /// changes.
    /// </summary>
    private static void Clip(Canvas canvas, RawImage picture)
    {
        var mask = Add<RectMask>(canvas, "mask", s_screen with { X = Width / 2 }, s_screen / 2);
        picture.transform.SetParent(mask.transform, worldPositionStays: true);
    }

    [Fact]
    public void Canvases_above_the_cover_still_draw_and_those_below_it_are_left_out()
    {
        var below = ScreenCanvas("below");
        Add<PlainGraphic>(below, "hub menu", new Vector2(100, 40));
        var cover = ScreenCanvas("cover");
        // Sorting orders 10 and 20 put the cover over the first canvas and under the last.
        cover.sortingOrder = 10;
        Picture(cover);
        var above = ScreenCanvas("above");
        above.sortingOrder = 20;
        // Half transparent and small, so the dialog cannot act as a cover itself.
        Add<PlainGraphic>(above, "dialog", new Vector2(100, 40)).color = new Color(1, 1, 1, 0.5f);

        Frame();

        Assert.Equal([below, cover, above], CanvasRegistry.screenCanvases.ToArray());
        // The covering canvas stays in the visible list, since it is what hides the rest.
        Assert.Equal([cover, above], CanvasRegistry.visibleScreenCanvases.ToArray());
    }
}
