using System.Numerics;

namespace Engine.Tests.Backends;

/// <summary>
/// The shadow map keeps the depth of the casters that stand still and draws the moving ones over a copy of it each
/// frame: a shadow follows its caster when it moves, whether it stood still before or moves every frame, leaves no
/// trail where it was, and the map follows a moving camera although nothing else moved.
/// </summary>
[Collection(WindowFixture.Collection)]
[Trait("Category", "Drawn")]
public sealed class DrawnKeptShadowTests(WindowFixture window)
{
    /// <summary>Enough frames for a caster to count as still and for its kept depth to be drawn from.</summary>
    private const int SettlingFrames = 3;

    [DrawnFact]
    public void A_box_that_stood_still_and_then_moved_casts_at_its_new_place_only()
    {
        using var scene = ShadowedGround();
        var box = scene.Add("Models/Primitive_Box", DrawnScene.Lit(new Color(1, 1, 1, 1)), new Vector3(0, 1, -1.5f));
        Settle(scene);
        AssertShadow(scene, new Vector3(1.8f, 0, -1.5f), new Vector3(1.8f, 0, 1.5f), "before the move");

        box.transform.position = new Vector3(0, 1, 1.5f);
        AssertShadow(scene, new Vector3(1.8f, 0, 1.5f), new Vector3(1.8f, 0, -1.5f), "in the frame it moved");
        Settle(scene);
        AssertShadow(scene, new Vector3(1.8f, 0, 1.5f), new Vector3(1.8f, 0, -1.5f), "standing at its new place");
    }

    [DrawnFact]
    public void A_box_moving_every_frame_leaves_no_shadow_behind_and_a_still_box_keeps_its_own()
    {
        using var scene = ShadowedGround();
        var white = DrawnScene.Lit(new Color(1, 1, 1, 1));
        scene.Add("Models/Primitive_Box", white, new Vector3(-3, 1, 0));
        var moving = scene.Add("Models/Primitive_Box", white, new Vector3(0, 1, 1.5f));
        Settle(scene);

        var stillShadow = new Vector3(-1.2f, 0, 0);
        foreach (var (from, to) in new[] { (1.5f, 0f), (0f, -1.5f), (-1.5f, 1.5f) })
        {
            moving.transform.position = new Vector3(0, 1, to);
            var step = $"moved from z {from} to {to}";
            AssertShadow(scene, new Vector3(1.8f, 0, to), new Vector3(1.8f, 0, from), step);
            AssertShadow(scene, stillShadow, new Vector3(-1.2f, 0, 1.5f), $"the still box, {step}", draw: false);
        }
    }

    [DrawnFact]
    public void The_map_follows_a_camera_that_moves_while_every_caster_stands_still()
    {
        using var scene = ShadowedGround();
        scene.Add("Models/Primitive_Box", DrawnScene.Lit(new Color(1, 1, 1, 1)), new Vector3(0, 1, 0));
        Settle(scene);

        scene.camera.transform.position = new Vector3(2, 6, -6);
        scene.camera.transform.LookAt(new Vector3(2, 0, 0), Vector3.UnitY);
        // A map kept from the camera's old place would put the shadow 2 further along x, where the camera moved.
        AssertShadow(scene, new Vector3(1.8f, 0, 0), new Vector3(3.8f, 0, 0), "after the camera moved");
        Settle(scene);
        AssertShadow(scene, new Vector3(1.8f, 0, 0), new Vector3(3.8f, 0, 0), "with the camera at rest again");
    }

    [DrawnFact]
    public void The_map_follows_its_box_when_the_shadow_distance_changes_and_nothing_moves()
    {
        using var scene = ShadowedGround();
        scene.Add("Models/Primitive_Box", DrawnScene.Lit(new Color(1, 1, 1, 1)), new Vector3(0, 1, 0));
        Settle(scene);

        // The box grows and moves with the distance: a map kept from the smaller one would stretch the shadow along x.
        RenderSettings.shadowDistance = 16;
        foreach (var x in new[] { 1f, 1.5f })
            AssertShadow(scene, new Vector3(x, 0, 0), new Vector3(3.2f, 0, 0), $"in the larger box at x {x}");
    }

    private DrawnScene ShadowedGround() => DrawnScene.ShadowedGround(window, 10);

    private static void Settle(DrawnScene scene)
    {
        for (var i = 0; i < SettlingFrames; i++) scene.Draw();
    }

    private Picture? _last;

    /// <summary>Draws a frame (or reads the last one) and checks the ground is in shadow at one point and lit at the other.</summary>
    private void AssertShadow(DrawnScene scene, Vector3 shadowed, Vector3 open, string when, bool draw = true)
    {
        var picture = draw || _last is null ? _last = scene.Draw() : _last;
        var test = $"{nameof(DrawnKeptShadowTests)}_{when.Replace(' ', '_')}";
        var (inShadow, inLight) = (scene.camera.WorldToScreenPoint(shadowed), scene.camera.WorldToScreenPoint(open));
        var dark = picture.At((int)inShadow.X, (int)inShadow.Y);
        var lit = picture.At((int)inLight.X, (int)inLight.Y);
        picture.Check(Picture.Brightness(lit) > 170, test, $"{when}: the ground at {open} should be lit, is {lit}");
        picture.Check(Picture.Brightness(dark) < 40, test, $"{when}: the ground at {shadowed} should be in shadow, is {dark}");
    }
}
