/*
 * Draws the opened console with a real renderer and judges the pixels that come back. The
 * constructor gives the fixture's renderer to the headless host, then the test builds the scene,
 * opens the console, logs one line and runs frames before it draws. Brightness and BrightPixels
 * turn the picture into numbers, so the checks compare regions and not exact images.
 */
using System.Numerics;
using Client.Host.Console;
using Client.Tests.Host.Control;
using Engine;
using Engine.Backends.Raylib;

namespace Client.Tests.Host.Console;

/// <summary>The console window as the engine opens it, drawn over a blue frame and read back.</summary>
[Collection(WindowFixture.Collection)]
[Trait("Category", "Drawn")]
public sealed class DrawnConsoleTests : ControlTest
{
    private const int Width = 1280;
    private const int Height = 720;
    private static readonly Color s_backdrop = new(0.2f, 0.4f, 0.9f, 1);
    private readonly WindowFixture _window;

    public DrawnConsoleTests(WindowFixture window)
    {
        _window = window;
        if (RaylibBackend.displayAvailable)
            window.UseWith(Headless, window.backend.renderer);
    }

    [DrawnFact]
    public void The_opened_console_draws_its_window_tabs_and_log_text()
    {
        Track(ConsoleWindowScene.Build());
        Call("switchConsole");
        Call("debugLog", Args().Add("Error").Add("a line of the engine's log\n"));
        Headless.RunFrames(2);

        var pixels = _window.DrawScreenCanvasesOver(s_backdrop, Width, Height);
        // Positions from the bottom-left corner: the window covers (40, 80) to (1000, 680), the tabs its top 40 pixels.
        Assert.True(Brightness(pixels, 700, 300) < 0.4f * Brightness(pixels, 1200, 400), "the window should darken the frame under it");
        Assert.True(Brightness(pixels, 170, 660) > 230, "the selected tab, All, should be white");
        // Both regions are 290 by 28 pixels on the same row; the second lies right of the short
        // text, so bright pixels there would not be glyphs.
        var logRow = BrightPixels(pixels, new Vector2(40, 96), new Vector2(330, 124));
        var emptyRow = BrightPixels(pixels, new Vector2(600, 96), new Vector2(890, 124));
        Assert.True(logRow > 150 && emptyRow == 0, $"the log line should draw as text: {logRow} bright pixels on its row, {emptyRow} beside it");
    }

    /// <summary>
    /// Averages the three channels from 0 to 255. Rows start at the bottom, so (x, y) is at y *
    /// Width + x.
    /// </summary>
    private static float Brightness(Color32[] pixels, int x, int y)
    {
        var c = pixels[y * Width + x];
        return (c.r + c.g + c.b) / 3f;
    }

    /// <summary>
    /// The maximum edges are excluded. The backdrop averages about 127, below the limit of 160, so
    /// it is not counted.
    /// </summary>
    private static int BrightPixels(Color32[] pixels, Vector2 min, Vector2 max)
    {
        var count = 0;
        for (var y = (int)min.Y; y < (int)max.Y; y++)
            for (var x = (int)min.X; x < (int)max.X; x++)
                count += Brightness(pixels, x, y) > 160 ? 1 : 0;
        return count;
    }
}
