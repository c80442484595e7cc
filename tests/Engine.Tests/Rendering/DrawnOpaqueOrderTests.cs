using System.Numerics;
using Engine.Tests.Backends;

namespace Engine.Tests.Rendering;

/// <summary>
/// The back end draws a camera's opaque draws in an order of its own choosing (large instanced runs before the
/// ground they stand on, the sky after what covers it, instances the fog hides wholly by a program of their own),
/// and none of that may change the picture: what is nearer hides what is farther, the sky shows wherever nothing
/// opaque is, and linear fog leaves only its colour from its end distance on.
/// </summary>
[Collection(WindowFixture.Collection)]
[Trait("Category", "Drawn")]
public sealed class DrawnOpaqueOrderTests(WindowFixture window)
{
    private const int Centre = DrawnScene.Size / 2;

    [DrawnFact]
    public void A_large_run_drawn_before_the_ground_stays_hidden_under_it_and_still_casts_on_it()
    {
        using var scene = new DrawnScene(window);
        var white = DrawnScene.Lit(new Color(1, 1, 1, 1));
        scene.Add("Models/Primitive_Plane", DrawnScene.Lit(new Color(0, 1, 0, 1)), Vector3.Zero);
        // 39 boxes under the ground, where the camera looks through it, and one standing on it: one run of 40.
        for (var i = 0; i < 39; i++)
            scene.Add("Models/Primitive_Box", white, new Vector3(-4 + i % 13 * 0.7f, -3, 2 + i / 13));
        scene.Add("Models/Primitive_Box", white, new Vector3(0, 1, 0));
        var sun = scene.AddSun(new Vector3(1, -1, 0));
        sun.shadows = LightShadows.Hard;
        RenderSettings.sun = sun;
        RenderSettings.shadowDistance = 20;
        scene.camera.transform.position = new Vector3(0, 6, -6);
        scene.camera.transform.LookAt(Vector3.Zero, Vector3.UnitY);

        var picture = scene.Draw();
        const string test = nameof(A_large_run_drawn_before_the_ground_stays_hidden_under_it_and_still_casts_on_it);
        var open = At(scene, picture, new Vector3(-2, 0, 0));
        picture.Check(open.g > 170 && open.r < 60, test, $"the lit ground over the buried boxes should show green, is {open}");
        var shadow = At(scene, picture, new Vector3(1.8f, 0, 0));
        picture.Check(shadow.g < 60, test, $"the ground in the standing box's shadow should get ambient light only, is {shadow}");
        var top = At(scene, picture, new Vector3(0, 1.5f, 0));
        picture.Check(top.r > 150 && top.g > 150, test, $"the standing box's top should be lit white, is {top}");
        Assert.Equal(1, scene.backend.renderer.lastFrameCounts.instancedDraws);
    }

    [DrawnFact]
    public void The_sky_shows_where_nothing_opaque_is_and_under_an_opaque_draw_that_writes_no_depth()
    {
        using var scene = new DrawnScene(window);
        var sky = new Material(Shader.Find("Skybox/6 Sided")!);
        // No face textures: each face is white, times the tint twice over.
        sky.SetColor("_Tint", new Color(0.5f, 0.25f, 0.125f, 1));
        RenderSettings.skybox = sky;
        scene.camera.clearFlags = CameraClearFlags.Skybox;
        scene.Add("Models/Primitive_Box", DrawnScene.Unlit(new Color(1, 0, 0, 1)), Vector3.Zero);
        const string test = nameof(The_sky_shows_where_nothing_opaque_is_and_under_an_opaque_draw_that_writes_no_depth);
        var skyColour = new Color32(255, 128, 64, 255);

        var depthWriting = scene.Draw();
        depthWriting.AssertNear(new Color32(255, 0, 0, 255), Centre, Centre, 1, test);
        depthWriting.AssertNear(skyColour, 3, 3, 2, test);

        var noDepth = DrawnScene.Unlit(new Color(0, 1, 0, 1));
        noDepth.zWrite = false;
        scene.Add("Models/Primitive_Box", noDepth, new Vector3(-2, 0, 0));
        var mixed = scene.Draw();
        var left = scene.camera.WorldToScreenPoint(new Vector3(-2, 0, -0.5f));
        mixed.AssertNear(new Color32(0, 255, 0, 255), (int)left.X, (int)left.Y, 1, test);
        mixed.AssertNear(new Color32(255, 0, 0, 255), Centre, Centre, 1, test);
        mixed.AssertNear(skyColour, 3, 3, 2, test);
    }

    [DrawnFact]
    public void Instances_the_fog_covers_wholly_show_its_colour_and_one_reaching_out_of_it_stays_lit()
    {
        using var scene = new DrawnScene(window);
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogColor = new Color(0, 0, 1, 1);
        RenderSettings.fogStartDistance = 10;
        RenderSettings.fogEndDistance = 20;
        scene.camera.farClipPlane = 100;
        RenderSettings.sun = scene.AddSun(new Vector3(0, 0, 1));
        var white = DrawnScene.Lit(new Color(1, 1, 1, 1));
        // One run: a box before the fog starts, a long one from 15 to 35 away, and a box wholly past the fog's end.
        scene.Add("Models/Primitive_Box", white, new Vector3(-2, 0, 0));
        scene.Add("Models/Primitive_Box", white, new Vector3(0, 0, 20)).transform.localScale = new Vector3(2, 2, 20);
        scene.Add("Models/Primitive_Box", white, new Vector3(5, 0, 30)).transform.localScale = new Vector3(4, 4, 4);

        var picture = scene.Draw();
        const string test = nameof(Instances_the_fog_covers_wholly_show_its_colour_and_one_reaching_out_of_it_stays_lit);
        var near = At(scene, picture, new Vector3(-2, 0, -0.5f));
        picture.Check(near.r > 250 && near.b > 250, test, $"the box before the fog should stay white, is {near}");
        // Its front face lies 15 away, half way into the fog.
        var reaching = At(scene, picture, new Vector3(0, 0, 10));
        picture.Check(reaching.r is > 80 and < 180 && reaching.b > 250, test, $"the long box's front should be half fogged, is {reaching}");
        var (farX, farY) = PixelOf(scene, new Vector3(5, 0, 28));
        picture.AssertNear(new Color32(0, 0, 255, 255), farX, farY, 1, test);
    }

    private static Color32 At(DrawnScene scene, Picture picture, Vector3 world)
    {
        var (x, y) = PixelOf(scene, world);
        return picture.At(x, y);
    }

    private static (int x, int y) PixelOf(DrawnScene scene, Vector3 world)
    {
        var screen = scene.camera.WorldToScreenPoint(world);
        return ((int)screen.X, (int)screen.Y);
    }
}
