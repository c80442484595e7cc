using System.Numerics;
using Engine.Backends.Raylib;

namespace Engine.Tests.Backends;

/// <summary>
/// A large run's instances wholly past the fog's end are drawn from a copy placed in the world, kept from frame to
/// frame; whatever happens to one of them afterwards, the picture must show it as it is now, not as it was copied.
/// </summary>
[Collection(WindowFixture.Collection)]
[Trait("Category", "Drawn")]
public sealed class DrawnMergedFogTests(WindowFixture window)
{
    private const int Centre = DrawnScene.Size / 2;
    private static readonly Color32 s_fog = new(0, 0, 255, 255);
    private static readonly Color32 s_background = new(0, 0, 0, 255);

    public static TheoryData<string, Action<MeshRenderer>, Color32> Changes => new()
    {
        { "moves out of view", box => box.transform.position = new Vector3(1000, 0, 35), s_background },
        { "is destroyed", box => Objects.DestroyImmediate(box.sceneObject), s_background },
        { "comes out of the fog", box => box.transform.position = new Vector3(0, 0, 5), new Color32(255, 255, 255, 255) },
        { "takes a colour of its own", box => box.SetPropertyBlock(Red()), s_fog },
    };

    [DrawnTheory]
    [MemberData(nameof(Changes))]
    public void The_centre_box_of_a_merged_run_shows_as_it_is_after_it(string change, Action<MeshRenderer> apply, Color32 expected)
    {
        using var scene = new DrawnScene(window);
        var centre = FarBoxes(scene);
        var test = $"{nameof(The_centre_box_of_a_merged_run_shows_as_it_is_after_it)}_{change.Replace(' ', '_')}";

        var before = DrawHeldStill(scene);
        before.AssertNear(s_fog, Centre, Centre, 1, test);
        // Every box is drawn from the merged copy: no instanced draw is left.
        Assert.Equal(0, scene.backend.renderer.lastFrameCounts.instancedDraws);

        apply(centre);
        // In the frame of the change, and once the rest is merged again.
        foreach (var after in new[] { scene.Draw(), DrawHeldStill(scene) })
        {
            after.AssertNear(expected, Centre, Centre, 2, test);
            // The other boxes stay where they were, in the fog's colour: the top right one.
            after.AssertNear(s_fog, 49, 43, 1, test);
        }
    }

    /// <summary>The picture once the boxes have held still long enough to be merged.</summary>
    private static Picture DrawHeldStill(DrawnScene scene)
    {
        for (var frame = 0; frame < MergedFarRun.StillFrames; frame++) scene.Draw();
        return scene.Draw();
    }

    /// <summary>
    /// 35 boxes 3 across in linear fog ending 20 away, 40 away in a grid facing the camera with one in its centre,
    /// lit white by a sun behind the camera; returns the centre one.
    /// </summary>
    private static MeshRenderer FarBoxes(DrawnScene scene)
    {
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogColor = new Color(0, 0, 1, 1);
        RenderSettings.fogStartDistance = 10;
        RenderSettings.fogEndDistance = 20;
        scene.camera.farClipPlane = 100;
        RenderSettings.sun = scene.AddSun(new Vector3(0, 0, 1));
        var white = DrawnScene.Lit(new Color(1, 1, 1, 1));
        MeshRenderer? centre = null;
        for (var column = -3; column <= 3; column++)
            for (var row = -2; row <= 2; row++)
            {
                var box = scene.Add("Models/Primitive_Box", white, new Vector3(column * 4, row * 4, 35));
                box.transform.localScale = new Vector3(3, 3, 3);
                if (column == 0 && row == 0) centre = box;
            }
        return centre!;
    }

    private static MaterialPropertyBlock Red()
    {
        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", new Color(1, 0, 0, 1));
        return block;
    }
}
