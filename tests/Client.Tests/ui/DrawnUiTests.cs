/*
 * Draws the loaded gallery into an off-screen texture with the window's renderer and checks pixel
 * colours in the picture read back. The constructor hands the renderer to the headless host,
 * builds the managers and loads the gallery; a test then finds a widget by name, takes a Frame and
 * samples it with At. Without a display the constructor stops early and the factory stays null, so
 * Widget must not be called then.
 */
using System.Numerics;
using Client.Tests.Render;
using Client.UI;
using Engine.Backends.Raylib;

namespace Client.Tests.Ui;

/// <summary>The gallery's screen and surface UI as the window draws them over the world.</summary>
[Collection(WindowFixture.Collection)]
[Trait("Category", "Drawn")]
public sealed unsafe class DrawnUiTests : RenderTest, IDisposable
{
    private readonly WindowFixture _window;
    /// <summary>
    /// Null when there is no display. Dispose takes a non-null value as the sign that there is a
    /// gallery to unload.
    /// </summary>
    private readonly UiFactory? _factory;

    public DrawnUiTests(WindowFixture window)
    {
        _window = window;
        if (!RaylibBackend.displayAvailable)
            return;
        window.UseWith(Headless, window.backend.renderer);
        _factory = WorldManagers();
        GalleryWorld.Load(Headless);
    }

    void IDisposable.Dispose()
    {
        if (_factory is not null)
            GalleryWorld.Unload(Headless);
        base.Dispose();
    }

    private void Step(int frames) => GalleryWorld.Step(Headless, frames);

    private SceneObject Widget(string name) => GalleryWorld.Widget(_factory!, name);

    /// <summary>The window's frame: the world through the engine's camera, then the screen UI over it; rows bottom to top.</summary>
    private Color32[] Frame()
    {
        CanvasRegistry.UpdateCanvases();
        var camera = UiFactory.getGameCamera() ?? throw new InvalidOperationException("The gallery has no game camera.");
        var (width, height) = (WindowFixture.Width, WindowFixture.Height);
        var target = new RenderTexture(width, height);
        try
        {
            camera.targetTexture = target;
            camera.Render();
            _window.backend.renderer.DrawScreenCanvases(target);
            return _window.ReadBack(target);
        }
        finally
        {
            // The camera lets go of the texture before it is released, also when drawing throws,
            // so no later render aims at a released target.
            camera.targetTexture = null;
            target.Release();
        }
    }

    /// <summary>The pixel at the centre of a screen widget.</summary>
    private static Color32 At(Color32[] frame, SceneObject widget)
    {
        // Corners 0 and 2 lie diagonally opposite, so their mean is the centre: (100,50) and
        // (300,150) give (200,100), read at index 100 * Width + 200. Rows run bottom to top, so Y
        // needs no flip. This holds for screen widgets, whose world units are pixels, with their
        // centre inside the window.
        var corners = new Vector3[4];
        widget.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) / 2;
        return frame[(int)centre.Y * WindowFixture.Width + (int)centre.X];
    }

    private static bool Blue(Color32 c) => c.b > 180 && c.r < 90 && c.g < 150;

    [DrawnFact]
    public void The_screen_root_draws_its_button_image_and_figure_over_the_gallery()
    {
        var frame = Frame();
        var button = At(frame, Widget("Wave"));
        Assert.True(Blue(button), $"the wave button should be blue, is {button}");
        var marker = At(frame, Widget("Marker"));
        Assert.True(marker.r > 200 && marker.g is > 90 and < 190 && marker.b < 80, $"the marker should be orange, is {marker}");
        var badge = At(frame, Widget("Badge"));
        // Three rows below the top edge, in the middle column, since the last rows of the array
        // are the top of the picture.
        var sky = frame[(WindowFixture.Height - 3) * WindowFixture.Width + WindowFixture.Width / 2];
        Assert.NotEqual(sky, badge);
        Assert.True(Widget("Greeting").GetComponent<Text>()!.isActiveAndEnabled);
    }

    [DrawnFact]
    public void The_surface_root_faces_the_camera_and_its_text_shows_in_the_world()
    {
        var canvas = Widget("Sign").transform.parent!;
        var camera = UiFactory.getGameCamera()!;
        Assert.True(Vector3.Distance(camera.transform.eulerAngles, canvas.eulerAngles) < 0.01f,
            $"the sign turns as the camera does: {canvas.eulerAngles} against {camera.transform.eulerAngles}");
        var frame = Frame();
        Assert.Contains(frame, c => c.r > 200 && c.g > 200 && c.b < 110); // the sign's yellow letters
    }

    [DrawnFact]
    public void A_click_on_the_button_changes_what_is_drawn()
    {
        var wave = Widget("Wave");
        Assert.True(Blue(At(Frame(), wave)));
        Effects.StandInWorld.ClearNotifications();
        // The click goes straight to the widget's handler, without a pointer position. The colour
        // changes only once the world has been stepped and a new frame drawn.
        wave.GetComponent<UiInputEvent>()!.OnPointerClick(EventSystem.MousePointer(PointerEventData.InputButton.Left));
        Step(2);
        var after = At(Frame(), wave);
        Assert.True(after.g > 170 && after.r < 120 && after.b < 120, $"the world turns the button green on a wave, is {after}");
        Assert.Equal("Waved 1 time", Widget("Greeting").GetComponent<Text>()!.text);
    }

}
