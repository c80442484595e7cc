using System.Numerics;
using Engine;
using Engine.Backends.Raylib;
using Client.Shell;

namespace Client.Tests.Shell.Dialogs;

/// <summary>The quit-the-app dialog drawn over a blue frame and read back.</summary>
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
        Assert.True(corner.b is > 60 and < 130 && corner.r < 40, $"the backdrop should dim the blue frame, shows {corner}");
        var panel = At(pixels, Centre(dialog.transform.Find("Question")!) + new Vector2(0, 20));
        Assert.True(panel.r < 45 && panel.b < 60, $"the panel should be dark, shows {panel}");
        foreach (var name in new[] { "Yes", "No" })
        {
            var button = At(pixels, Centre(dialog.transform.Find("Question")!.Find(name)!) + new Vector2(12, 0));
            Assert.True(Brightness(button) > 150, $"the {name} button should be light, shows {button}");
        }
    }

    private static Vector2 Centre(Transform widget)
    {
        var corners = new Vector3[4];
        widget.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) / 2;
        return new Vector2(centre.X, centre.Y);
    }

    private static Color32 At(Color32[] pixels, int x, int y) => pixels[y * Width + x];

    private static Color32 At(Color32[] pixels, Vector2 point) => At(pixels, (int)point.X, (int)point.Y);

    private static float Brightness(Color32 c) => (c.r + c.g + c.b) / 3f;
}
