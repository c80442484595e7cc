namespace Engine.Tests.Backends;

/// <summary>
/// A window grown or shrunk is drawn whole at its new size: the cameras' views, their aspect and the screen
/// canvases follow it at once, with no band of the old size left in a corner.
/// </summary>
[Collection(WindowFixture.Collection)]
[Trait("Category", "Drawn")]
public sealed class DrawnResizeTests(WindowFixture window)
{
    [DrawnFact]
    public void The_picture_fills_the_window_after_it_grows_and_after_it_shrinks()
    {
        using var scene = new DrawnScene(window);
        scene.camera.targetTexture = null;
        scene.camera.backgroundColor = new Color(0, 0, 1, 1);
        var corner = new SceneObject("Top-right camera").AddComponent<Camera>();
        corner.depth = 1;
        corner.rect = new Rect(0.75f, 0.75f, 0.25f, 0.25f);
        corner.clearFlags = CameraClearFlags.SolidColor;
        corner.backgroundColor = new Color(0, 1, 0, 1);
        try
        {
            foreach (var (width, height) in new[] { (WindowFixture.Width * 2, WindowFixture.Height * 2), (WindowFixture.Width / 2, WindowFixture.Height / 2) })
            {
                var picture = DrawAt(scene, width, height);
                var test = $"{width}x{height}";
                Assert.Equal((width, height), (Screen.width, Screen.height));
                Assert.Equal((float)width / height, scene.camera.aspect, 3);
                picture.AssertNear(new Color32(0, 0, 255, 255), 1, 1, 0, test);
                picture.AssertNear(new Color32(0, 0, 255, 255), width - 2, 1, 0, test);
                picture.AssertNear(new Color32(0, 0, 255, 255), 1, height - 2, 0, test);
                picture.AssertNear(new Color32(0, 255, 0, 255), width - 2, height - 2, 0, test);
                picture.AssertNear(new Color32(0, 0, 255, 255), width * 3 / 4 - 2, height - 2, 0, test);
            }
        }
        finally
        {
            DrawAt(scene, WindowFixture.Width, WindowFixture.Height);
        }
    }

    /// <summary>
    /// Resizes the window, lets its events arrive and shows one frame (the GL driver takes the window's new size
    /// when a frame is shown), then draws a frame and reads the window back.
    /// </summary>
    private static Picture DrawAt(DrawnScene scene, int width, int height)
    {
        var window = scene.backend.window;
        window.SetSize(width, height);
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while ((window.width, window.height) != (width, height))
        {
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(20),
                $"The window still measures {window.width}x{window.height} after asking for {width}x{height}.");
            scene.backend.input.Poll();
            Thread.Sleep(5);
        }
        window.BeginFrame();
        window.EndFrame();
        return scene.DrawWindow();
    }
}
