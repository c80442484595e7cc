using System.Numerics;
using Engine.Tests.Backends;

namespace Engine.Tests.Rendering;

/// <summary>
/// Every light a draw is given adds its own light, the last of each kind as well as the first, and a draw given no
/// light of a kind gets none of it: two suns of two colours both tint the ground, two lamps of two colours each tint
/// the ground under them and not under the other, and one lamp alone leaves the other's place at the ambient light.
/// </summary>
[Collection(WindowFixture.Collection)]
[Trait("Category", "Drawn")]
public sealed class DrawnLightCountTests(WindowFixture window)
{
    private static readonly Color s_red = new(1, 0, 0, 1);
    private static readonly Color s_blue = new(0, 0, 1, 1);

    public static TheoryData<string, bool, int> Cases => new()
    {
        // name, whether a red and a blue sun shine, how many lamps stand (the red one on the left, then the blue one on the right)
        { "two suns", true, 0 },
        { "two lamps", false, 2 },
        { "one lamp", false, 1 },
        { "two suns and two lamps", true, 2 },
    };

    [DrawnTheory]
    [MemberData(nameof(Cases))]
    public void Each_light_given_to_a_draw_lights_it_and_none_other_does(string name, bool suns, int lamps)
    {
        using var scene = new DrawnScene(window);
        scene.Add("Models/Primitive_Plane", DrawnScene.Lit(new Color(1, 1, 1, 1)), Vector3.Zero);
        scene.camera.transform.position = new Vector3(0, 6, -6);
        scene.camera.transform.LookAt(Vector3.Zero, Vector3.UnitY);
        if (suns)
        {
            scene.AddSun(new Vector3(0, -1, 0), 0.5f).color = s_red;
            scene.AddSun(new Vector3(0, -1, 0), 0.5f).color = s_blue;
        }
        if (lamps >= 1) AddLamp(s_red, -2);
        if (lamps >= 2) AddLamp(s_blue, 2);

        var picture = scene.Draw();
        var left = At(scene, picture, -2);
        var right = At(scene, picture, 2);
        // The ambient light alone shows white ground at 0.1; half a sun adds about 128 to its channel, a lamp over 200.
        var (ambient, sun) = (26 + 3, suns ? 128 - 10 : 0);
        var (red, blue) = (suns ? sun : 0, suns ? sun : 0);
        Check(picture, name, "the left", left, red + (lamps >= 1 ? 60 : 0), blue, ambient);
        Check(picture, name, "the right", right, red, blue + (lamps >= 2 ? 60 : 0), ambient);
    }

    private static void AddLamp(Color colour, float x)
    {
        var lamp = new SceneObject("Lamp").AddComponent<Light>();
        lamp.type = LightType.Point;
        lamp.color = colour;
        lamp.intensity = 3;
        lamp.range = 3;
        lamp.transform.position = new Vector3(x, 0.5f, 0);
    }

    private static Color32 At(DrawnScene scene, Picture picture, float x)
    {
        var point = scene.camera.WorldToScreenPoint(new Vector3(x, 0, 0));
        return picture.At((int)point.X, (int)point.Y);
    }

    /// <summary>Each of red and blue at least its light's share when that light shines there, else at the ambient light's.</summary>
    private static void Check(Picture picture, string name, string side, Color32 colour, int red, int blue, int ambient)
    {
        var test = $"{nameof(Each_light_given_to_a_draw_lights_it_and_none_other_does)}_{name}";
        picture.Check(red > 0 ? colour.r >= red : colour.r <= ambient, test, $"{name}: {side} ground's red should be {(red > 0 ? $"at least {red}" : "the ambient light's")}, is {colour}");
        picture.Check(blue > 0 ? colour.b >= blue : colour.b <= ambient, test, $"{name}: {side} ground's blue should be {(blue > 0 ? $"at least {blue}" : "the ambient light's")}, is {colour}");
        picture.Check(colour.g <= ambient, test, $"{name}: no light is green, so {side} ground's green should be the ambient light's, is {colour}");
    }
}
