using System.Numerics;

namespace Engine.Tests.Backends;

/// <summary>
/// A point or spot light falls on what its range reaches, by the draw's bounds: a long bar whose middle lies far past
/// the range is still lit at its end in front of the lamp; a bar out of reach, on a layer the light leaves out, or
/// outside a spot light's cone, is not.
/// </summary>
[Collection(WindowFixture.Collection)]
[Trait("Category", "Drawn")]
public sealed class DrawnLocalLightTests(WindowFixture window)
{
    private const int Centre = DrawnScene.Size / 2;
    private const int Layer = 3;

    public static TheoryData<string, LightType, float, bool, int, bool> Cases => new()
    {
        // name, the light's kind, where it stands on x, whether it faces the bar, its culling mask, lit
        { "a bar whose end is under the lamp and whose middle is past its range", LightType.Point, 0f, true, 1 << Layer, true },
        { "a bar wholly past the lamp's range", LightType.Point, -3.5f, true, 1 << Layer, false },
        { "a bar on a layer the lamp leaves out", LightType.Point, 0f, true, ~(1 << Layer), false },
        { "a bar in a spot light's cone", LightType.Spot, 0f, true, 1 << Layer, true },
        { "a bar behind a spot light", LightType.Spot, 0f, false, 1 << Layer, false },
        { "a bar wholly past a spot light's range", LightType.Spot, -3.5f, true, 1 << Layer, false },
    };

    [DrawnTheory]
    [MemberData(nameof(Cases))]
    public void A_local_light_lights_the_part_of_a_draw_its_range_reaches(string name, LightType kind, float lampX, bool facing, int cullingMask, bool lit)
    {
        using var scene = new DrawnScene(window);
        scene.camera.orthographic = true;
        scene.camera.orthographicSize = 1f;
        // A bar 20 wide facing the camera from x = -1 on, across the middle of the picture: its middle stands at x = 9.
        var bar = scene.Add("Models/Primitive_Box", DrawnScene.Lit(new Color(1, 1, 1, 1)), new Vector3(9, 0, 0), null, Layer);
        bar.transform.localScale = new Vector3(20, 1, 1);
        var lamp = new SceneObject("Lamp").AddComponent<Light>();
        lamp.type = kind;
        lamp.spotAngle = 60f;
        lamp.intensity = 3f;
        lamp.range = 2f;
        lamp.cullingMask = cullingMask;
        lamp.transform.position = new Vector3(lampX, 0, -1);
        lamp.transform.LookAt(new Vector3(lampX, 0, facing ? 1 : -3));

        var picture = scene.Draw();
        var brightness = Picture.Brightness(picture.At(Centre, Centre));
        var ambient = 0.1f * 255;
        picture.Check(lit ? brightness > ambient + 60 : brightness < ambient + 3, nameof(A_local_light_lights_the_part_of_a_draw_its_range_reaches),
            $"{name}: the face in front of the lamp is {brightness:0}, lit {lit}");
    }
}
