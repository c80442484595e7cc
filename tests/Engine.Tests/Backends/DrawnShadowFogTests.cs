using System.Numerics;

namespace Engine.Tests.Backends;

/// <summary>
/// From the fog's end on the fog leaves nothing of a surface but its colour, so the sun's shadow map leaves out the
/// casters whose shadow can only land there; a caster standing wholly past the fog's end whose shadow falls back
/// towards the camera must still cast.
/// </summary>
[Collection(WindowFixture.Collection)]
[Trait("Category", "Drawn")]
public sealed class DrawnShadowFogTests(WindowFixture window)
{
    // The camera stands 6 up and 6 back, looking at the origin; a pillar six tall stands from z = 8.5 to 9.5, its
    // nearest point 14.5 from the camera. The fog is clear to 11 and whole from 12.
    private const float FogStart = 11f, FogEnd = 12f;
    private static readonly Vector3 s_pillar = new(0, 3, 9);

    [DrawnFact]
    public void A_caster_past_the_fogs_end_casts_where_its_shadow_falls_short_of_it()
    {
        // Travelling towards the camera and down at 45°, the sun lays the pillar's shadow on the ground from z = 2.5 on.
        using var scene = FoggedGround(new Vector3(0, -1, -1));
        var picture = scene.Draw();

        var shadowed = Brightness(scene, picture, new Vector3(0, 0, 2.8f));
        var open = Brightness(scene, picture, new Vector3(-2, 0, 2.8f));
        var test = nameof(A_caster_past_the_fogs_end_casts_where_its_shadow_falls_short_of_it);
        picture.Check(open > 150, test, $"open ground short of the fog should be lit, is {open}");
        picture.Check(shadowed < 40, test, $"ground in the pillar's shadow should get ambient light only, is {shadowed}");
    }

    [DrawnFact]
    public void A_caster_whose_shadow_can_only_land_past_the_fogs_end_is_left_out_of_the_map()
    {
        // Travelling away from the camera, the sun lays the pillar's shadow past it, where the fog is whole.
        using var scene = FoggedGround(new Vector3(0, -1, 1));
        scene.Draw();
        var fogged = scene.backend.renderer.lastFrameCounts.draws;
        RenderSettings.fog = false;
        scene.Draw();

        Assert.Equal(scene.backend.renderer.lastFrameCounts.draws - 1, fogged);
    }

    /// <summary>A white lit ground 20 across with the pillar on it, in linear fog, under a sun casting hard shadows.</summary>
    private DrawnScene FoggedGround(Vector3 sunTravelling)
    {
        var scene = new DrawnScene(window);
        var white = DrawnScene.Lit(new Color(1, 1, 1, 1));
        scene.Add("Models/Primitive_Plane", white, Vector3.Zero).transform.localScale = new Vector3(2, 1, 2);
        scene.Add("Models/Primitive_Box", white, s_pillar).transform.localScale = new Vector3(1, 6, 1);
        var sun = scene.AddSun(sunTravelling);
        sun.shadows = LightShadows.Hard;
        RenderSettings.sun = sun;
        RenderSettings.shadowDistance = 30f;
        RenderSettings.fog = true;
        RenderSettings.fogStartDistance = FogStart;
        RenderSettings.fogEndDistance = FogEnd;
        scene.camera.transform.position = new Vector3(0, 6, -6);
        scene.camera.transform.LookAt(Vector3.Zero, Vector3.UnitY);
        return scene;
    }

    private static float Brightness(DrawnScene scene, Picture picture, Vector3 world)
    {
        var at = scene.camera.WorldToScreenPoint(world);
        return Picture.Brightness(picture.At((int)at.X, (int)at.Y));
    }
}
