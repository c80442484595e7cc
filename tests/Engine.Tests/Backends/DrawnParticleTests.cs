/*
 * Checks that a particle system shows up in the drawn picture while it emits and leaves nothing
 * behind once cleared. The test host runs frames so that particles build up, one draw reads them
 * back, and a second draw follows the stop and clear with no host frames in between.
 */
namespace Engine.Tests.Backends;

[Collection(WindowFixture.Collection)]
[Trait("Category", "Drawn")]
public sealed class DrawnParticleTests(WindowFixture window)
{
    [DrawnFact]
    public void An_emitting_system_shows_its_particles_and_a_cleared_one_shows_none()
    {
        using var scene = new DrawnScene(window);
        var system = new SceneObject("Sparks").AddComponent<ParticleSystem>();
        system.shape.shapeType = ParticleSystemShapeType.Sphere;
        system.shape.radius = 0.5f;
        system.main.startSpeed = 0.2f;
        system.main.startSize = 0.6f;
        system.emission.rateOverTime = 200f;
        var material = new Material(Shader.Find("Unlit/Transparent")!) { blendMode = BlendMode.Additive };
        material.SetColor("_TintColor", new Color(1, 0.3f, 0, 1));
        system.sceneObject.AddComponent<ParticleSystemRenderer>().sharedMaterial = material;
        // Drawing alone runs no host frames, so these have to come first for the system to have
        // emitted anything.
        scene.RunFrames(30);

        const string test = nameof(An_emitting_system_shows_its_particles_and_a_cleared_one_shows_none);
        var lit = scene.Draw();
        var centre = lit.At(DrawnScene.Size / 2, DrawnScene.Size / 2);
        // Overlapping additive quads saturate red and green, but blue stays out of the tint.
        lit.Check(centre.r > 150 && centre.b < 8, test, $"the centre is {centre}, not the particles' orange");
        // Zero tolerance in the corner shows that the orange comes from particles near the middle,
        // not from a tint over the whole view.
        lit.AssertNear(new Color32(0, 0, 0, 255), 1, 1, 0, test);

        // Stopping ends the emission and clearing removes the particles already alive; the black
        // centre below needs both.
        system.Stop();
        system.Clear();
        var cleared = scene.Draw();
        cleared.AssertNear(new Color32(0, 0, 0, 255), DrawnScene.Size / 2, DrawnScene.Size / 2, 0, test);
    }
}
