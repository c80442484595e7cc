/*
 * Renders dialogs into a real window over a plain blue frame and judges them by the pixels read
 * back. Each test builds a canvas whose scale factor makes the small test window stand for a
 * larger one, runs two frames and draws once. Corners and Centre turn a widget's rect into pixel
 * positions, and At reads the colour there. The window is shared through the fixture, while each
 * test has its own engine.
 */
using System.Numerics;
using Engine;
using Engine.Backends.Raylib;
using Client.Shell;
using Client.Shell.Dialogs;

namespace Client.Tests.Shell.Dialogs;

/// <summary>The dialogs drawn over a blue frame and read back.</summary>
[Collection(WindowFixture.Collection)]
[Trait("Category", "Drawn")]
public sealed class DrawnDialogTests : IDisposable
{
    private const int Width = WindowFixture.Width;
    private const int Height = WindowFixture.Height;
    private static readonly Color s_frame = new(0.2f, 0.4f, 0.9f, 1);
    private readonly HeadlessHost _engine = new();
    private readonly WindowFixture _window;

    public DrawnDialogTests(WindowFixture window)
    {
        _window = window;
        // The window's backend is used only where a display is available, so constructing the
        // class does not need one.
        if (RaylibBackend.displayAvailable)
            window.UseWith(_engine, window.backend.renderer);
    }

    public void Dispose() => _engine.Dispose();

    [DrawnFact]
    public void The_quit_dialog_dims_the_frame_and_draws_its_panel_and_buttons()
    {
        // The small test window shows the dialog at a fifth of its size, as a 800 by 600 window would hold it.
        var canvasNode = new SceneObject("DialogCanvas");
        var canvas = canvasNode.AddComponent<Canvas>();
        canvasNode.AddComponent<CanvasScaler>().scaleFactor = Width / 800f;
        var dialog = ShellDialogTemplates.QuitAppDialog();
        dialog.transform.SetParent(canvas.transform, false);
        _engine.RunFrames(2);

        var pixels = _window.DrawScreenCanvasesOver(s_frame, Width, Height);
        var corner = At(pixels, 3, 3);
        // The frame's blue is 0.9 × 255, about 230, and its red 51. Blue above 130 would mean no
        // dimming and below 60 a backdrop that hides the frame.
        Assert.True(corner.b is > 60 and < 130 && corner.r < 40, $"the backdrop should dim the blue frame, shows {corner}");
        var panel = At(pixels, Centre(dialog.transform.Find("Question")!) + new Vector2(0, 20));
        // The backdrop's blue has to be above 60 and the panel's below it, so the backdrop alone
        // cannot pass for the panel.
        Assert.True(panel.r < 45 && panel.b < 60, $"the panel should be dark, shows {panel}");
        foreach (var name in new[] { "Yes", "No" })
        {
            // The buttons are looked up as children of "Question" by name, so renaming them in the
            // template breaks this test.
            var button = At(pixels, Centre(dialog.transform.Find("Question")!.Find(name)!) + new Vector2(12, 0));
            Assert.True(Brightness(button) > 150, $"the {name} button should be light, shows {button}");
        }
    }

    /// <summary>
    /// Long enough that the message must take at least two lines in both window widths below.
    /// </summary>
    private const string LongMessage = "No browser engine for the web views: the login page cannot be shown. Network error 202.";

    /// <summary>
    /// A dialog put under a canvas after it was built, as the shell puts its dialogs, in a window the dialog fits
    /// (640 units wide) and one narrower than the dialog (400): the panel stays in the window, the message
    /// wraps inside it and nothing light is drawn outside it.
    /// </summary>
    [DrawnTheory]
    [InlineData(640)]
    [InlineData(400)]
    public void A_long_message_wraps_inside_the_dialog_and_the_dialog_inside_the_window(int windowWidth)
    {
        var canvasNode = new SceneObject("DialogCanvas");
        var canvas = canvasNode.AddComponent<Canvas>();
        // Both operands are integers, so without the cast the division would drop the fraction. A
        // narrower window gives a larger factor and so a larger dialog in the same pixels.
        canvasNode.AddComponent<CanvasScaler>().scaleFactor = (float)Width / windowWidth;
        var dialog = DialogTemplates.PopUpDialog();
        dialog.sceneObject.transform.SetParent(canvas.transform, false);
        dialog.style = PopUpDialog.eStyle.kOneButton;
        dialog.Show(LongMessage, null);
        dialog.sceneObject.SetActive(true);
        _engine.RunFrames(2);

        var pixels = _window.DrawScreenCanvasesOver(s_frame, Width, Height);
        var (panelMin, panelMax) = Corners(dialog.transform);
        var where = $"in a window {windowWidth} wide the panel spans {panelMin}..{panelMax} of {Width}×{Height} pixels";
        Assert.True(panelMin.X >= 0 && panelMin.Y >= 0 && panelMax.X <= Width && panelMax.Y <= Height, where);
        Assert.True(dialog.m_message!.lines.Length >= 2, $"{where}: the message should wrap, it has {dialog.m_message.lines.Length} line(s)");

        var (textMin, textMax) = Corners(dialog.m_message.transform);
        var lightInText = 0;
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var pixel = At(pixels, x, y);
                // A pixel is light when its darkest channel reaches 110. The frame is bright in
                // blue but has red at 51, so it is skipped, and white or grey drawing remains.
                if (Math.Min(pixel.r, Math.Min(pixel.g, pixel.b)) < 110)
                    continue;
                // The lower edges allow one pixel of slack: a panel starting at 10.6 partly covers
                // pixel 10, which is still its own.
                Assert.True(x >= panelMin.X - 1 && x <= panelMax.X && y >= panelMin.Y - 1 && y <= panelMax.Y, $"{where}: light pixel {pixel} at ({x}, {y}) is outside it");
                if (x >= textMin.X && x <= textMax.X && y >= textMin.Y && y <= textMax.Y)
                    lightInText++;
            }
        }
        // Without a minimum count the loop would also pass if no text were drawn at all.
        Assert.True(lightInText >= 10, $"{where}: the message should be drawn inside it, {lightInText} light pixels in its rect");
    }

    private static (Vector2 Min, Vector2 Max) Corners(Transform widget)
    {
        var corners = new Vector3[4];
        widget.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        // Corner 0 is taken as the minimum and corner 2, the opposite one, as the maximum.
        return (new Vector2(corners[0].X, corners[0].Y), new Vector2(corners[2].X, corners[2].Y));
    }

    private static Vector2 Centre(Transform widget)
    {
        var (min, max) = Corners(widget);
        return (min + max) / 2;
    }

    /// <summary>
    /// Pixels are stored row by row. An x outside 0 to Width - 1 would read from a neighbouring row
    /// instead of failing, so callers keep within the window.
    /// </summary>
    private static Color32 At(Color32[] pixels, int x, int y) => pixels[y * Width + x];

    /// <summary>
    /// Fractions are cut off, so a point at 12.9 reads pixel 12.
    /// </summary>
    private static Color32 At(Color32[] pixels, Vector2 point) => At(pixels, (int)point.X, (int)point.Y);

    /// <summary>
    /// The plain mean of the three channels, from 0 to 255, without weighting by how bright each
    /// looks.
    /// </summary>
    private static float Brightness(Color32 c) => (c.r + c.g + c.b) / 3f;
}
