/*
 * Calls the engine's environment callbacks and checks what EnvironmentManager makes of them in the
 * sun, the sky material and the global RenderSettings. Started creates the manager, lets a test
 * alter its content and runs one frame, and this has to precede the callbacks. The sky tests read
 * the material through RenderSettings.skybox, so they see what would be drawn. The last test
 * removes content before the start and follows how far a later update still gets.
 */
using System.Numerics;
using Client.Presentation;
using Client.Render;
using Client.Tests.Binding;
using Client.Tests.Render;
using Engine;
using vantor.sandbox.binding;
using Client.Core;

namespace Client.Tests.Presentation;

/// <summary>The environment callbacks turned into sky, sun, ambient light, fog and shadows.</summary>
public sealed class EnvironmentManagerTests : RenderTest
{
    private EnvironmentManager Started(Action<EnvironmentManager>? content = null)
    {
        var manager = Manager<EnvironmentManager>();
        // Runs between creation and the first frame, so a test can take away content before the
        // manager starts and checks it.
        content?.Invoke(manager);
        Headless.RunFrames(1);
        return manager;
    }

    private static Material Sky => RenderSettings.skybox!;

    /// <summary>
    /// Shadows depend on the x angle alone: 0.5 is enough for soft ones, while exactly 0 already
    /// counts as none, whatever y is.
    /// </summary>
    [Theory]
    [InlineData(30f, 45f, LightShadows.Soft)]
    [InlineData(0.5f, 0f, LightShadows.Soft)]
    [InlineData(0f, 90f, LightShadows.None)]
    [InlineData(-10f, 0f, LightShadows.None)]
    public void The_environment_sets_the_sun_its_shadows_the_sky_and_the_ambient_colour(float x, float y, LightShadows shadows)
    {
        var manager = Started();

        Call("updateEnvironment", Args().Add(new sVector3(x, y, 0)).Add(new sColor(0.2f, 0.3f, 0.4f, 1)).Add(1.5f).Add(0.7f).Add(0.9f));

        var sun = manager.m_Sun!;
        var forward = sun.transform.forward;
        Assert.Equal(shadows, sun.shadows);
        Assert.Equal(1.5f, sun.intensity);
        // The sky material gets the sun's forward vector with w = 0, so sun and sky must change
        // together.
        Assert.Equal(new Vector4(forward, 0), Sky.GetVector("_SunDir"));
        Assert.Equal(0.7f, Sky.GetFloat("_Exposure"));
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f, 1), RenderSettings.ambientLight);
        // Computed apart from the light, by turning the +Z axis with the same angles; the small
        // tolerance allows for rounding.
        var expected = Vector3.Transform(Vector3.UnitZ, MathEx.Euler(new Vector3(x, y, 0)));
        Assert.True(Vector3.Distance(expected, forward) < 1e-5f, $"forward {forward}, expected {expected}");
    }

    [Fact]
    public void Mode_one_shows_the_default_faces_mode_two_the_engines_textures_and_other_modes_keep_them()
    {
        var manager = Started();
        var red = CallInt("createTexture", Args().Add(TextureResource(20, 1, 1, Png(2, 2, new Color32(255, 0, 0, 255)))));
        string[] faces = ["_FrontTex", "_BackTex", "_LeftTex", "_RightTex", "_UpTex", "_DownTex"];

        // Mode 1 is given valid red textures on purpose: the manager's own faces must still win.
        Call("updateSkydomeTexture", Args().Add(1).Add(red).Add(red).Add(red).Add(red).Add(red).Add(red));
        Assert.Equal([manager.SkyboxFront, manager.SkyboxBack, manager.SkyboxLeft, manager.SkyboxRight, manager.SkyboxUp, manager.SkyboxDown],
            faces.Select(f => Sky.GetTexture(f)));

        // No texture has the number 999999, so that one face becomes null while the other five are
        // set.
        Call("updateSkydomeTexture", Args().Add(2).Add(red).Add(red).Add(999_999).Add(red).Add(red).Add(red));
        var engineFace = RenderBackend.Current.textures.Find(red)!;
        Assert.Equal([engineFace, engineFace, null, engineFace, engineFace, engineFace], faces.Select(f => Sky.GetTexture(f)));
        // Clamping keeps the filter from blending in the opposite edge of a face, which would show
        // as seams in the sky.
        Assert.Equal(TextureWrapMode.Clamp, engineFace.wrapMode);

        // The handles of -1 would clear the faces if modes 0 and 3 touched them; the sky must stay
        // as mode 2 left it, without an error.
        Call("updateSkydomeTexture", Args().Add(0).Add(-1).Add(-1).Add(-1).Add(-1).Add(-1).Add(-1));
        Call("updateSkydomeTexture", Args().Add(3).Add(-1).Add(-1).Add(-1).Add(-1).Add(-1).Add(-1));
        Assert.Same(engineFace, Sky.GetTexture("_FrontTex"));
        Assert.Empty(Errors());
    }

    [Fact]
    public void Fog_is_switched_on_linear_with_the_components_values_on_every_call()
    {
        Started();
        var (holder, _) = EngineObject();
        var fog = StandIn.AddComponent(holder, eSandboxType.kType_sFogComponent);
        StandIn.SetValue(fog, "sFogComponent::__return_first_param_get_fogColor", new sColor(0.5f, 0.6f, 0.7f, 1));
        StandIn.SetValue(fog, "sFogComponent::get_fogStart", 12f);
        StandIn.SetValue(fog, "sFogComponent::get_fogEnd", 80f);
        // Switched off beforehand, so a true value afterwards can come from the callback alone and
        // not from an earlier setting.
        RenderSettings.fog = false;

        Call("updateFog", Args().Add(holder));

        Assert.Equal((true, FogMode.Linear, new Color(0.5f, 0.6f, 0.7f, 1), 12f, 80f),
            (RenderSettings.fog, RenderSettings.fogMode, RenderSettings.fogColor, RenderSettings.fogStartDistance, RenderSettings.fogEndDistance));
    }

    [Fact]
    public void Shadows_take_the_strength_and_distance_and_the_spaces_switch_between_sun_and_archetype_light()
    {
        var manager = Started();

        Call("updateShadow", Args().Add(0.4f).Add(35f));
        Assert.Equal((0.4f, 35f), (manager.m_Sun!.shadowStrength, RenderSettings.shadowDistance));
        // Changes the distance alone; the strength of 0.4 from the callback has to survive.
        EnvironmentManager.UpdateShadowDistance(5f);
        Assert.Equal((0.4f, 5f), (manager.m_Sun.shadowStrength, RenderSettings.shadowDistance));

        (bool sun, bool archetype) Lights() => (manager.m_Sun!.enabled, manager.ArcheTypeLight!.enabled);
        Call("changeDirectionalLight", Args().Add((int)eSpaceType.kArchetypeSpace));
        Assert.Equal((false, true), Lights());
        // Neither 2 nor 7 may switch anything. They are sent while the archetype light is on, so a
        // fallback to the sun for unknown spaces would be noticed.
        Call("changeDirectionalLight", Args().Add(2));
        Call("changeDirectionalLight", Args().Add(7));
        Assert.Equal((false, true), Lights());
        Call("changeDirectionalLight", Args().Add((int)eSpaceType.kDefaultSpace));
        Assert.Equal((true, false), Lights());
    }

    [Theory]
    [InlineData(true, "Skybox Material is null")]
    [InlineData(false, "Default Skybox Texture is null")]
    public void A_missing_sky_material_or_face_is_reported_at_start_and_later_sky_changes_stop_at_the_sky(bool noMaterial, string message)
    {
        var manager = Started(m =>
        {
            if (noMaterial) m.SkyboxMaterial = null;
            else m.SkyboxUp = null;
        });
        // Exactly one error may be logged at the start, and a single missing face is enough to
        // leave the runtime material unmade.
        Assert.Equal(message, Assert.Single(Errors()));
        Assert.Null(manager.m_runtimeMaterial);

        Call("updateEnvironment", Args().Add(new sVector3(20, 0, 0)).Add(new sColor(0.5f, 0.5f, 0.5f, 1)).Add(2f).Add(1f).Add(1f));

        // The sun turned before the sky step failed; the ambient colour after it was never set.
        Assert.Equal(LightShadows.Soft, manager.m_Sun!.shadows);
        Assert.NotEqual(new Color(0.5f, 0.5f, 0.5f, 1), RenderSettings.ambientLight);
        // Index 1 is the error of the update itself, as index 0 still holds the one from the
        // start.
        Assert.Contains("runtime sky material", Errors()[1]);
    }
}
