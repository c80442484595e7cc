using System.Numerics;

namespace Engine.Tests.Backends;

/// <summary>
/// Draws of one frame that need different programs or share one keep their own look: a ground that receives the
/// sun's shadow beside one that does not, and runs of one material whose parts' colours travel per instance,
/// drawn between draws of another program.
/// </summary>
[Collection(WindowFixture.Collection)]
[Trait("Category", "Drawn")]
public sealed class DrawnProgramChoiceTests(WindowFixture window)
{
    [DrawnFact]
    public void Of_two_grounds_in_one_frame_only_the_one_that_receives_the_sun_s_shadow_shows_it()
    {
        // The receiving ground at the origin, and above it where the second box stands one that receives no shadow.
        using var scene = DrawnScene.ShadowedGround(window, 30);
        var white = DrawnScene.Lit(new Color(1, 1, 1, 1));
        var bare = scene.Add("Models/Primitive_Plane", white, new Vector3(0, 0.01f, 3));
        bare.receiveShadows = false;
        scene.Add("Models/Primitive_Box", white, new Vector3(0, 1, -3));
        scene.Add("Models/Primitive_Box", white, new Vector3(0, 1, 3));
        scene.camera.transform.position = new Vector3(0, 14, -1);
        scene.camera.transform.LookAt(Vector3.Zero, Vector3.UnitZ);

        var picture = scene.Draw();
        const string test = nameof(Of_two_grounds_in_one_frame_only_the_one_that_receives_the_sun_s_shadow_shows_it);
        // Each box's shadow would fall from x ≈ 0.5 to 2.5 beside it.
        var shaded = Brightness(scene, picture, new Vector3(1.6f, 0, -3));
        var open = Brightness(scene, picture, new Vector3(-1.6f, 0, -3));
        var unshaded = Brightness(scene, picture, new Vector3(1.6f, 0, 3));
        picture.Check(shaded < open * 0.7f, test, $"the receiving ground should be darker in the box's shadow ({shaded}) than in the open ({open})");
        picture.Check(unshaded > open * 0.9f, test, $"the ground that receives no shadow should be lit where the box's shadow would fall ({unshaded}, open {open})");
    }

    [DrawnFact]
    public void Runs_and_single_draws_of_one_material_keep_each_part_s_colour_when_another_program_draws_between_them()
    {
        using var scene = new DrawnScene(window);
        scene.ViewAlbedosFlat();
        var shared = DrawnScene.Lit(new Color(1, 1, 1, 1));
        // Of each model, red and blue parts of one material: two boxes of each colour go as runs, one ball and one
        // cylinder of each as single draws, all near an unlit green box of another program.
        (string model, Color colour, Vector2 at)[] parts =
        [
            ("Models/Primitive_Box", s_red, new(-1.5f, 1.2f)), ("Models/Primitive_Box", s_red, new(-0.5f, 1.2f)),
            ("Models/Primitive_Box", s_blue, new(0.5f, 1.2f)), ("Models/Primitive_Box", s_blue, new(1.5f, 1.2f)),
            ("Models/Primitive_Sphere", s_red, new(-1.5f, -1.2f)), ("Models/Primitive_Cylinder", s_blue, new(-0.5f, -1.2f)),
            ("Models/Primitive_Cylinder", s_red, new(0.5f, -1.2f)), ("Models/Primitive_Sphere", s_blue, new(1.5f, -1.2f)),
        ];
        foreach (var (model, colour, at) in parts)
        {
            var block = new MaterialPropertyBlock();
            block.SetColor("_Color", colour);
            var part = scene.Add(model, shared, new Vector3(at.X, at.Y, 0));
            part.transform.localScale = Vector3.One * 0.6f;
            part.SetPropertyBlock(block);
        }
        scene.Add("Models/Primitive_Box", DrawnScene.Unlit(new Color(0, 1, 0, 1)), Vector3.Zero).transform.localScale = Vector3.One * 0.6f;

        var picture = scene.Draw();
        const string test = nameof(Runs_and_single_draws_of_one_material_keep_each_part_s_colour_when_another_program_draws_between_them);
        foreach (var (model, colour, at) in parts)
        {
            var pixel = scene.camera.WorldToScreenPoint(new Vector3(at.X, at.Y, 0));
            var seen = picture.At((int)pixel.X, (int)pixel.Y);
            var expected = new Color32((byte)(colour.r * 255), 0, (byte)(colour.b * 255), 255);
            picture.Check(System.Math.Abs(seen.r - expected.r) < 40 && System.Math.Abs(seen.b - expected.b) < 40 && seen.g < 40, test,
                $"the {model} at {at} should show {expected}, is {seen}");
        }
    }

    private static readonly Color s_red = new(1, 0, 0, 1), s_blue = new(0, 0, 1, 1);

    private static float Brightness(DrawnScene scene, Picture picture, Vector3 world)
    {
        var at = scene.camera.WorldToScreenPoint(world);
        return Picture.Brightness(picture.At((int)at.X, (int)at.Y));
    }
}
