using System.Numerics;
using Engine.Backends.Raylib;

namespace Engine.Tests.Backends;

/// <summary>
/// A lit world with a shadowing sun and a post-processing stack, drawn into the window under a full-window opaque
/// picture: the window shows the picture and the world's passes do not run; once the picture turns see-through, the
/// world is drawn in that same frame.
/// </summary>
[Collection(WindowFixture.Collection)]
[Trait("Category", "Drawn")]
public sealed class DrawnWindowCoverTests(WindowFixture window)
{
    private static readonly Color32 s_cover = new(40, 200, 90, 255);

    [DrawnFact]
    public void The_window_shows_the_cover_and_the_world_behind_it_is_drawn_only_once_the_cover_lets_it_through()
    {
        using var scene = new DrawnScene(window);
        World(scene);
        var picture = Cover(scene.backend.window.width, scene.backend.window.height);
        const string test = nameof(The_window_shows_the_cover_and_the_world_behind_it_is_drawn_only_once_the_cover_lets_it_through);

        var (covered, coveredCounts) = DrawWindowFrame(scene);
        var (width, height) = covered.size;
        foreach (var (x, y) in new[] { (0, 0), (width - 1, 0), (0, height - 1), (width - 1, height - 1), (width / 2, height / 2) })
            covered.AssertNear(s_cover, x, y, 1, test);
        covered.Check(coveredCounts is { draws: 0, stateCalls: 0, items: 0 }, test, $"the hidden world drew {coveredCounts}");

        picture.color = new Color(1, 1, 1, 0.5f);
        var (seen, seenCounts) = DrawWindowFrame(scene);
        seen.Check(seenCounts.draws > 0 && seenCounts.items > 0, test, $"the world behind a see-through picture drew {seenCounts}");
        var middle = seen.At(width / 2, height / 2);
        seen.Check(middle != covered.At(width / 2, height / 2), test, $"half the picture over the world should blend with it, is {middle}");
    }

    /// <summary>One frame of the window as the frame loop draws it, what it showed, and what its cameras submitted.</summary>
    private static (Picture shown, DrawCounts world) DrawWindowFrame(DrawnScene scene)
    {
        var renderer = scene.backend.renderer;
        Picture? shown = null;
        renderer.CaptureNextFrame(taken => shown = new Picture(taken.width, taken.height, taken.GetRawTextureData()));
        renderer.Render();
        return (shown!, renderer.lastFrameCounts);
    }

    private static void World(DrawnScene scene)
    {
        scene.camera.targetTexture = null;
        scene.camera.clearFlags = CameraClearFlags.Skybox;
        RenderSettings.skybox = BuiltinResources.Load<Material>("Materials/Skybox");
        scene.camera.transform.position = new Vector3(0, 6, -6);
        scene.camera.transform.LookAt(Vector3.Zero, Vector3.UnitY);
        scene.AddShadowedBox();

        var stack = scene.camera.sceneObject.AddComponent<PostProcessLayer>();
        stack.Init(new PostProcessResources());
        stack.volumeLayer = 1 << Layers.PostProcessing;
        var volume = new SceneObject("Volume") { layer = Layers.PostProcessing }.AddComponent<PostProcessVolume>();
        volume.isGlobal = true;
        var bloom = volume.profile.AddSettings<Bloom>();
        bloom.enabled.Override(true);
        bloom.intensity.Override(2f);
    }

    /// <summary>A screen canvas with a picture of the window's size in one opaque colour, promised opaque by its filler.</summary>
    private static RawImage Cover(int width, int height)
    {
        var canvas = new SceneObject("Cover").AddComponent<Canvas>();
        var texture = new Texture2D(2, 2, TextureFormat.RGBA32, false);
        texture.SetPixels32([s_cover, s_cover, s_cover, s_cover]);
        texture.everyPixelOpaque = true;
        texture.Apply();
        var picture = DrawnScene.Place(canvas, Vector2.Zero, new Vector2(width, height)).sceneObject.AddComponent<RawImage>();
        picture.texture = texture;
        return picture;
    }
}
