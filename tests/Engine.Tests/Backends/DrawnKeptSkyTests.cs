using System.Numerics;

namespace Engine.Tests.Backends;

/// <summary>
/// A sky that looks the same from frame to frame is copied as it was kept instead of drawn again: whatever the
/// camera, its viewport or the sun do, each frame shows exactly what the sky drawn afresh shows, with what stands
/// in front of it still in front.
/// </summary>
[Collection(WindowFixture.Collection)]
[Trait("Category", "Drawn")]
public sealed class DrawnKeptSkyTests(WindowFixture window)
{
    /// <summary>Enough frames for the sky to be kept and then copied.</summary>
    private const int SettlingFrames = 3;

    private static readonly Vector3 s_ahead = new(0.3f, 0.2f, 1);
    private static readonly Vector3 s_turned = new(1, 0.4f, 0.5f);

    [DrawnTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_still_camera_turning_and_resting_again_sees_the_sky_drawn_afresh(bool inCorner)
    {
        var (ahead, turned) = (Fresh(s_ahead, inCorner, Vector3.UnitX), Fresh(s_turned, inCorner, Vector3.UnitX));
        using var scene = SkyScene(s_ahead, inCorner, Vector3.UnitX);
        var test = $"{nameof(A_still_camera_turning_and_resting_again_sees_the_sky_drawn_afresh)}_{inCorner}";
        AssertSame(ahead, Settled(scene), test, "resting");

        Look(scene, s_turned);
        AssertSame(turned, scene.Draw(), test, "in the frame it turned");
        AssertSame(turned, Settled(scene), test, "resting after the turn");
    }

    [DrawnFact]
    public void The_sun_moving_over_a_still_camera_moves_its_disc()
    {
        var moved = Fresh(s_ahead, inCorner: false, Vector3.Normalize(new Vector3(-0.3f, -0.2f, -1)));
        using var scene = SkyScene(s_ahead, inCorner: false, Vector3.UnitX);
        Settled(scene);

        RenderSettings.sun!.transform.LookAt(Vector3.Normalize(new Vector3(-0.3f, -0.2f, -1)), Vector3.UnitY);
        var test = nameof(The_sun_moving_over_a_still_camera_moves_its_disc);
        AssertSame(moved, scene.Draw(), test, "in the frame it moved");
        AssertSame(moved, Settled(scene), test, "resting after the move");
    }

    /// <summary>The first frame of a fresh scene, whose sky is drawn as it is.</summary>
    private Picture Fresh(Vector3 looking, bool inCorner, Vector3 sunTravelling)
    {
        using var scene = SkyScene(looking, inCorner, sunTravelling);
        return scene.Draw();
    }

    /// <summary>
    /// A sky of six faces of 2 × 2 texels (so each shades smoothly across the picture), a sun and a white box ahead
    /// of the camera, which looks along <paramref name="looking"/> through the whole target or its upper right quarter.
    /// </summary>
    private DrawnScene SkyScene(Vector3 looking, bool inCorner, Vector3 sunTravelling)
    {
        var scene = new DrawnScene(window);
        var sky = new Material(Shader.Find("Skybox/6 Sided")!);
        for (var face = 0; face < 6; face++)
        {
            var texture = new Texture2D(2, 2, TextureFormat.RGBA32, false) { wrapMode = TextureWrapMode.Clamp };
            texture.SetPixels32([new(200, (byte)(40 * face), 0, 255), new(0, 200, (byte)(40 * face), 255), new((byte)(40 * face), 0, 200, 255), new(200, 200, 200, 255)]);
            texture.Apply();
            sky.SetTexture(Shader.skyFaces[face], texture);
        }
        sky.SetColor("_SunColor", new Color(1, 1, 1, 1));
        sky.SetFloat("_SunAngularSize", 20f);
        RenderSettings.skybox = sky;
        RenderSettings.sun = scene.AddSun(sunTravelling);
        scene.camera.clearFlags = CameraClearFlags.Skybox;
        if (inCorner) scene.camera.rect = new Rect(0.5f, 0.5f, 0.5f, 0.5f);
        scene.Add("Models/Primitive_Box", DrawnScene.Unlit(new Color(1, 1, 1, 1)), scene.camera.transform.position + Vector3.Normalize(s_ahead) * 4);
        Look(scene, looking);
        return scene;
    }

    private static void Look(DrawnScene scene, Vector3 looking) =>
        scene.camera.transform.LookAt(scene.camera.transform.position + looking, Vector3.UnitY);

    private static Picture Settled(DrawnScene scene)
    {
        for (var i = 1; i < SettlingFrames; i++) scene.Draw();
        return scene.Draw();
    }

    private static void AssertSame(Picture expected, Picture drawn, string test, string when)
    {
        var differing = drawn.CountDiffering(expected, 0);
        drawn.Check(differing == 0, $"{test}_{when.Replace(' ', '_')}", $"{when}: {differing} pixels differ from the sky drawn afresh");
    }
}
