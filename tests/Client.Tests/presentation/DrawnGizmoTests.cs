/*
 * Renders a gizmo and bands of debug lines through the window's renderer into a small texture and
 * judges single pixels. The constructor puts that renderer behind the headless host when a display
 * exists. Each test first queues its shapes and calls DrawUtility.Draw, then calls Draw, which
 * makes a camera at z = -4, renders once and returns the pixels row by row, so a pixel's index is
 * row * Width + column.
 */
using System.Numerics;
using vantor.sandbox.binding;
using Client.Presentation;
using Client.Tests.Binding;
using Client.Tests.Render;
using Engine;
using Engine.Backends.Raylib;

namespace Client.Tests.Presentation;

/// <summary>A gizmo and debug lines as the window draws them, read back pixel by pixel.</summary>
[Collection(WindowFixture.Collection)]
[Trait("Category", "Drawn")]
public sealed class DrawnGizmoTests : RenderTest
{
    private const int Width = 96, Height = 48;
    private readonly WindowFixture _window;

    public DrawnGizmoTests(WindowFixture window)
    {
        _window = window;
        // Without a display the window's back end is not touched and the headless renderer stays
        // in place.
        if (!RaylibBackend.displayAvailable)
            return;
        window.UseWith(Headless, window.backend.renderer);
    }

    [DrawnFact]
    public void A_cube_gizmo_shows_its_colour_and_a_band_of_debug_lines_shows_theirs()
    {
        var drawer = Manager<DrawUtility>();
        // The manager itself is not needed here, but it has to exist before the gizmo callbacks
        // are called.
        Manager<GizmoManager>();
        var (engineObject, _) = EngineObject(eSandboxType.kType_cGizmoEx, "cube");
        StandIn.AddComponent(engineObject, eSandboxType.kType_sGizmoComponentEx);
        var cube = CallInt("createGizmo", Args().Add(engineObject).Add((string?)null).Add(19).Add(0));
        NodeOf(cube).transform.position = new Vector3(-1.5f, 0, 0);
        Call("updateGizmoColor", Args().Add(cube).Add(19).Add(1).Add(false).Add(true));
        // Three hundred thin red lines side by side make a band wide enough to see, drawn as one instanced call.
        for (var i = 0; i < 300; i++)
            Call("debugDrawLine", Args().Add(new sVector3(0.5f + i * 0.004f, -1, 0)).Add(new sVector3(0.5f + i * 0.004f, 1, 0)).Add(1).Add(new sVector3(1, 0, 0)));
        // Hands the queued lines to the renderer; it has to come before the camera renders, or the
        // lines are missing from the picture.
        drawer.Draw();

        var pixels = Draw();
        var gizmo = pixels[Height / 2 * Width + Width / 4];
        // Column 60 is 12 pixels right of the centre, about x = 1.15 at z = 0, well inside the
        // band, which runs from 0.5 to about 1.7.
        var lines = pixels[Height / 2 * Width + Width * 5 / 8];
        // The middle column of the first row, at the edge of the picture, where neither the gizmo
        // nor the band reaches.
        var background = pixels[Width / 2];
        // 300 lines of one colour stay under the 1023 that one instanced call can hold.
        Assert.Equal(1, drawer.lastDrawCalls);
        Assert.True(gizmo.g > 200 && gizmo.r < 40 && gizmo.b < 40, $"the gizmo should be green, is {gizmo}");
        Assert.True(lines.r > 200 && lines.g < 40 && lines.b < 40, $"the lines should be red, is {lines}");
        Assert.True(background.r < 20 && background.g < 20 && background.b < 20, $"the background should stay black, is {background}");
    }

    [DrawnFact]
    public void Debug_lines_of_many_colours_each_show_in_their_own()
    {
        var drawer = Manager<DrawUtility>();
        Color[] colours = [new(1, 0, 0, 1), new(0, 1, 0, 1), new(0, 0, 1, 1)];
        for (var c = 0; c < colours.Length; c++)
        {
            // Bands of lines both upright and across, close to the camera.
            for (var i = 0; i < 60; i++)
            {
                // Band c covers x from -1.5 + c to about -0.91 + c, which leaves a dark gap of
                // some 0.4 before the next.
                var x = -1.5f + c + i * 0.01f;
                drawer.DrawFreeLine(new Vector3(x, -0.5f, 0), new Vector3(x, 0.5f, 0), Vector3.UnitY, colours[c], 0);
            }
        }
        drawer.Draw();

        var pixels = Draw();
        for (var c = 0; c < colours.Length; c++)
        {
            // Projects the middle of the band to a column, taking the view as 4.6 units high at z
            // = 0. Band 0 has its middle at x = -1.2, which is 12.5 pixels left of 48, so column
            // 35; bands 1 and 2 give 45 and 56.
            var column = (int)((-1.5f + c + 0.3f) / 4.6f * Height + Width / 2f);
            var seen = pixels[Height / 2 * Width + column];
            // The comparison binds tighter than the equality, so each channel must be bright in
            // its own band and not bright in the other two.
            Assert.True(seen.r > 200 == (c == 0) && seen.g > 200 == (c == 1) && seen.b > 200 == (c == 2), $"band {c} at column {column} is {seen}");
        }
    }

    private Color32[] Draw()
    {
        var camera = Node("Main Camera").AddComponent<Camera>();
        camera.transform.position = new Vector3(0, 0, -4);
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0, 0, 0, 1);
        var target = new RenderTexture(Width, Height);
        try
        {
            camera.targetTexture = target;
            camera.Render();
            var rgba = new byte[Width * Height * 4];
            _window.backend.resources.ReadPixels(target, 0, 0, Width, Height, rgba);
            var pixels = new Color32[Width * Height];
            for (var i = 0; i < pixels.Length; i++)
                pixels[i] = new Color32(rgba[4 * i], rgba[4 * i + 1], rgba[4 * i + 2], rgba[4 * i + 3]);
            return pixels;
        }
        finally
        {
            // Runs even if rendering or reading fails, and detaches the target before releasing it
            // so the camera does not keep a released texture.
            camera.targetTexture = null;
            target.Release();
        }
    }
}
