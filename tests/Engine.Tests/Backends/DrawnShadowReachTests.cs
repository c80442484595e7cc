using System.Numerics;

namespace Engine.Tests.Backends;

/// <summary>
/// The sun's shadow map covers only the shadow distance in front of the camera; casters the camera sees beyond it
/// are left out of the map's render. What reaches into it must still cast, however far away its centre lies.
/// </summary>
[Collection(WindowFixture.Collection)]
[Trait("Category", "Drawn")]
public sealed class DrawnShadowReachTests(WindowFixture window)
{
    // With the camera 6 up and 6 back looking at the origin, the map covers a ball of radius 5 whose centre
    // lies 5 in front of the camera; the ground's shadowed strip (x ≈ 0.5 to 2.5) lies inside it.
    private const float ShadowDistance = 10f;

    [DrawnFact]
    public void A_box_in_a_run_of_casters_beyond_the_shadow_distance_still_casts()
    {
        using var scene = ShadowedGround();
        var white = DrawnScene.Lit(new Color(1, 1, 1, 1));
        var forward = Vector3.Normalize(-scene.camera.transform.position);
        // Seen by the camera (under the ground, which hides them) but 15 to 25 in front of it, out of the map's reach;
        // listed before the box that casts, so its record is not the run's first.
        foreach (var distance in new[] { 15f, 20f, 25f })
            scene.Add("Models/Primitive_Box", white, scene.camera.transform.position + forward * distance);
        scene.Add("Models/Primitive_Box", white, new Vector3(0, 1, 0));

        AssertShadowAt(scene, new Vector3(1.8f, 0, 0), nameof(A_box_in_a_run_of_casters_beyond_the_shadow_distance_still_casts));
        Assert.Equal(1, scene.backend.renderer.lastFrameCounts.instancedDraws);
    }

    [DrawnFact]
    public void A_long_caster_whose_centre_lies_beyond_the_shadow_distance_casts_where_it_reaches_in()
    {
        using var scene = ShadowedGround();
        // From z = 0 to 60: its centre lies some 33 from the map's, its near end over the ground in front of the camera.
        var beam = scene.Add("Models/Primitive_Box", DrawnScene.Lit(new Color(1, 1, 1, 1)), new Vector3(0, 1, 30));
        beam.transform.localScale = new Vector3(1, 1, 60);

        AssertShadowAt(scene, new Vector3(1.8f, 0, 0.5f), nameof(A_long_caster_whose_centre_lies_beyond_the_shadow_distance_casts_where_it_reaches_in));
    }

    [DrawnFact]
    public void Boxes_of_one_mesh_under_materials_of_their_own_cast_in_one_instanced_draw_each_its_own_shadow()
    {
        var colours = new[] { new Color(1, 0, 0, 1), new Color(0, 1, 0, 1), new Color(0, 0, 1, 1) };
        var places = new[] { -1.5f, 0, 1.5f };
        long withOne;
        using (var one = BoxesOnGround(colours[..1], places))
            withOne = one.backend.renderer.lastFrameCounts.draws;
        using var scene = BoxesOnGround(colours, places);
        // Where there was one box, the camera and the map each draw all three in one run in the first frame, when the
        // map draws every caster: their materials differ only in colour.
        Assert.Equal(withOne, scene.backend.renderer.lastFrameCounts.draws);
        foreach (var z in places)
            AssertShadowAt(scene, new Vector3(1.8f, 0, z), nameof(Boxes_of_one_mesh_under_materials_of_their_own_cast_in_one_instanced_draw_each_its_own_shadow));
    }

    /// <summary>The shadowed ground with a box of each colour at the places along z, drawn once.</summary>
    private DrawnScene BoxesOnGround(Color[] colours, float[] places)
    {
        var scene = ShadowedGround();
        for (var i = 0; i < colours.Length; i++)
            scene.Add("Models/Primitive_Box", DrawnScene.Lit(colours[i]), new Vector3(0, 1, places[i]));
        scene.Draw();
        return scene;
    }

    private DrawnScene ShadowedGround() => DrawnScene.ShadowedGround(window, ShadowDistance);

    private static void AssertShadowAt(DrawnScene scene, Vector3 shadowed, string test)
    {
        var picture = scene.Draw();
        var inShadow = scene.camera.WorldToScreenPoint(shadowed);
        var open = scene.camera.WorldToScreenPoint(new Vector3(-2f, 0, 0));
        var dark = picture.At((int)inShadow.X, (int)inShadow.Y);
        var lit = picture.At((int)open.X, (int)open.Y);
        picture.Check(Picture.Brightness(lit) > 170, test, $"open ground should be lit, is {lit}");
        picture.Check(Picture.Brightness(dark) < 40, test, $"ground in the shadow should get ambient light only, is {dark}");
    }
}
