using System.Numerics;
using Engine.Tests.Backends;

namespace Engine.Tests.Rendering;

/// <summary>
/// The sun's shadow takes away the sun's light alone: another light shining on the same ground still lights it
/// in the shadow, whether the shadow is hard or soft, and whichever place among the lights the sun has. Soft shadows
/// read the 3 × 3 texels round a fragment, nine of them whichever way the map is read: they change only the shadow's
/// edge, never the light of the open ground or the shadow's inside.
/// </summary>
[Collection(WindowFixture.Collection)]
[Trait("Category", "Drawn")]
public sealed class DrawnSunShadowTests(WindowFixture window)
{
    [DrawnTheory]
    [InlineData(LightShadows.Hard)]
    [InlineData(LightShadows.Soft)]
    public void A_red_lamp_listed_before_the_sun_still_lights_the_ground_in_the_suns_shadow(LightShadows shadows)
    {
        using var scene = new DrawnScene(window);
        var lamp = new SceneObject("Lamp").AddComponent<Light>();
        lamp.type = LightType.Point;
        lamp.color = new Color(1, 0, 0, 1);
        lamp.intensity = 3;
        lamp.range = 4;
        lamp.transform.position = new Vector3(1.8f, 1, 0);
        scene.AddShadowedBox();
        RenderSettings.sun!.shadows = shadows;
        RenderSettings.shadowDistance = 20;
        scene.camera.transform.position = new Vector3(0, 6, -6);
        scene.camera.transform.LookAt(Vector3.Zero, Vector3.UnitY);

        var picture = scene.Draw();
        var test = $"{nameof(A_red_lamp_listed_before_the_sun_still_lights_the_ground_in_the_suns_shadow)}_{shadows}";
        var shadowed = scene.camera.WorldToScreenPoint(new Vector3(1.8f, 0, 0));
        var inShadow = picture.At((int)shadowed.X, (int)shadowed.Y);
        picture.Check(inShadow.r > 150, test, $"the lamp should light the ground in the sun's shadow red, is {inShadow}");
        picture.Check(inShadow.g < 60, test, $"the sun should not reach the ground in its shadow, is {inShadow}");
        var open = scene.camera.WorldToScreenPoint(new Vector3(-2, 0, 0));
        var lit = picture.At((int)open.X, (int)open.Y);
        picture.Check(lit.g > 150, test, $"the sun should light the open ground, is {lit}");
    }

    [DrawnFact]
    public void Soft_shadows_differ_from_hard_ones_only_along_the_shadows_edge()
    {
        var (hard, soft) = (BoxShadow(LightShadows.Hard), BoxShadow(LightShadows.Soft));
        var (width, height) = hard.size;
        var differing = soft.CountDiffering(hard, 2);
        // The edge of the box's shadow runs over some 40 of the picture's pixels; a miscount of the taps would change them all.
        soft.Check(differing < width * height / 20, nameof(Soft_shadows_differ_from_hard_ones_only_along_the_shadows_edge),
            $"{differing} pixels of soft shadows differ from hard ones");
    }

    private Picture BoxShadow(LightShadows shadows)
    {
        using var scene = DrawnScene.ShadowedGround(window, 10);
        scene.Add("Models/Primitive_Box", DrawnScene.Lit(new Color(1, 1, 1, 1)), new Vector3(0, 1, 0));
        RenderSettings.sun!.shadows = shadows;
        return scene.Draw();
    }
}
