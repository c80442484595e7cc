using Client.Core;
using Client.Device;
using Client.Presentation;
using Client.UI;
using Engine;
using Engine.Backends.Raylib;

namespace Client.Tests.Render;

/// <summary>
/// Block Race as the player sees it through the window: the ring bursts when the player runs through it, the score
/// sign above it counts the passes, the camera has the game's own profile, and the device's tier changes what each
/// frame draws.
/// </summary>
[Collection(WindowFixture.Collection)]
[Trait("Category", "Drawn")]
public sealed unsafe class BlockRaceTests : RenderTest, IDisposable
{
    private const int KeyW = 119;
    private const string Score = "Score";
    private readonly WindowFixture _window;

    public BlockRaceTests(WindowFixture window)
    {
        _window = window;
        if (RaylibBackend.displayAvailable)
            window.UseWith(Headless, window.backend.renderer);
    }

    void IDisposable.Dispose()
    {
        HoldForward(false);
        QualitySettings.Reset();
        LoadWorld(StandInWorldKind.None);
        StepWorld(1);
        base.Dispose();
    }

    [DrawnFact]
    public void Running_through_the_ring_bursts_sparks_at_it_and_counts_on_the_score_sign_and_the_sparks_go_with_the_effect()
    {
        EnterTheRace();
        Assert.Equal("Rings passed: 0", ScoreText());
        var sign = ScoreSign();
        Assert.True(sign.preferredHeight <= sign.rectTransform.rect.height,
            $"the score's words take {sign.preferredHeight} px of height on a sign {sign.rectTransform.rect.height} px high, so their lines are cut");
        var before = DrawWindow();
        Assert.True(before.Count(IsSignYellow) > 0, $"the score sign's letters do not show; picture at {Save(before, "block-race-start.png")}");

        RunThroughTheRing();
        Assert.Equal("Rings passed: 1", ScoreText());
        StepWorld(8); // the sparks fly out
        var burst = DrawWindow();
        var burstPath = Save(burst, "block-race-burst.png");
        var ring = RingOnScreen();
        SceneObject.Find("RingBurst")!.SetActive(false); // the effect turned off, as the engine's inactive effect is
        var without = DrawWindow();

        var sparks = BrighterAround(burst, without, ring, reach: 30);
        Assert.True(sparks > 25, $"only {sparks} pixels round the ring are brighter with the burst than without; picture at {burstPath}");
        var elsewhere = BrighterAround(burst, without, ring, reach: 30, outside: true);
        Assert.True(elsewhere < sparks, $"{elsewhere} pixels away from the ring changed with the burst, {sparks} round it; picture at {burstPath}");
        Assert.Empty(Errors());
    }

    [Fact]
    public void The_race_camera_has_its_own_profile_grading_a_vignette_and_a_glow_unlike_the_hubs()
    {
        WorldManagers();
        var manager = PostProcessingManager.Instance!;
        LoadWorld(StandInWorldKind.Hub);
        StepWorld(2);
        var hub = ProfileOf(manager);
        LoadWorld(StandInWorldKind.Game);
        StepWorld(2);
        var race = ProfileOf(manager);

        Assert.Equal(["ColorGrading", "Vignette", "Bloom"], race.Select(s => s.GetType().Name));
        var grading = (ColorGrading)race[0];
        Assert.Equal((18f, 14f), (grading.saturation.value, grading.contrast.value));
        Assert.Equal(0.45f, ((Vignette)race[1]).intensity.value);
        Assert.True(((Bloom)race[2]).intensity.value > 0);
        Assert.NotEqual(Describe(hub), Describe(race));
        Assert.Empty(Errors());
    }

    /// <summary>The tier the device benchmark (or the override) applies, and what a frame of the race then draws.</summary>
    public static TheoryData<string, int, int, float, int> Tiers => new()
    {
        // tier, shadow map side, taps a shadowed fragment reads, render scale, sparks a pass shows of the 600 it emits
        { "Low", 0, 0, 0.5f, 250 },
        { "Medium", 1024, 1, 1f, 500 },
        { "High", 2048, 9, 1f, 600 },
    };

    [DrawnTheory]
    [MemberData(nameof(Tiers))]
    public void Each_tier_changes_the_next_frames_shadow_pass_post_passes_render_scale_and_particle_share(
        string tier, int shadowMapSize, int shadowTaps, float renderScale, int sparks)
    {
        EnterTheRace();
        DeviceQualityMgr.Instance.setQualityLevel(tier == "High" ? "Low" : "High");
        DrawWindow();
        var other = Counts();

        DeviceQualityMgr.Instance.setQualityLevel(tier);
        DrawWindow();
        var counts = Counts();

        Assert.Equal((shadowMapSize, shadowTaps, renderScale), (counts.shadowMapSize, counts.shadowTaps, counts.renderScale));
        Assert.NotEqual((other.shadowMapSize, other.postPasses), (counts.shadowMapSize, counts.postPasses));
        // The grading's combining pass always runs; the glow's halvings (the first quarters the picture at once) and
        // steps back up only where the tier affords them.
        var glowSteps = GlowSteps();
        Assert.Equal(tier == "Low" ? 1 : 1 + 2 * (glowSteps - 1) - 1, counts.postPasses);
        RunThroughTheRing();
        var shown = new List<ParticleSystem>();
        SceneObject.Find("RingBurst")!.GetComponentsInChildren(shown);
        Assert.Equal(sparks, shown.Sum(s => s.particleCount));
        Assert.Empty(Errors());
    }

    private void EnterTheRace()
    {
        EnterRunningWorld(StandInWorldKind.Game);
        // The scene's own camera stands behind the race's: only the race's is drawn to the window.
        foreach (var camera in Camera.allCameras.Where(c => c != UiFactory.getGameCamera()).ToArray())
            camera.enabled = false;
    }

    /// <summary>Holds W until the score counts a pass, then lets go.</summary>
    private void RunThroughTheRing()
    {
        var counted = ScoreText();
        HoldForward(true);
        for (var frame = 0; frame < 400 && ScoreText() == counted; frame++)
        {
            StepWorld(1);
            SandboxBehaviourManager.Instance.Update();
        }
        HoldForward(false);
        Assert.NotEqual(counted, ScoreText());
    }

    private static void HoldForward(bool held) =>
        ((delegate* unmanaged<int, int, void>)Binding.StandIn.Export("binding_test_setKeyState"))(KeyW, held ? 1 : 0);

    private static string ScoreText() => ScoreSign().text;

    private static Text ScoreSign() =>
        SceneObject.Find(Score + " sign")?.transform.Find(Score)?.GetComponent<Text>() ?? throw new InvalidOperationException("The race shows no score sign.");

    private DrawCounts Counts() => _window.backend.renderer.lastFrameCounts;

    private static int GlowSteps()
    {
        var bloom = (Bloom)ProfileOf(PostProcessingManager.Instance!).Single(s => s is Bloom);
        return Math.Clamp((int)MathF.Round(bloom.diffusion.value * 0.55f) + 1, 2, 7);
    }

    private static List<PostProcessEffectSettings> ProfileOf(PostProcessingManager manager)
    {
        var camera = UiFactory.getGameCamera() ?? throw new InvalidOperationException("The world made no game camera.");
        return manager.GetCameraPostProcessVolume(camera)?.profile.settings.ToList() ?? [];
    }

    private static string Describe(List<PostProcessEffectSettings> settings) => string.Join(",", settings.Select(s => s switch
    {
        ColorGrading g => $"grading {g.saturation.value} {g.contrast.value} {g.mixerRed.value}",
        Vignette v => $"vignette {v.intensity.value}",
        Bloom b => $"bloom {b.intensity.value} {b.threshold.value}",
        _ => s.GetType().Name,
    }));

    /// <summary>The frame drawn into the window and read back whole: row 0 at the bottom.</summary>
    private Color32[] DrawWindow()
    {
        var backend = _window.backend;
        CanvasRegistry.UpdateCanvases(); // the score sign is a canvas in the world
        backend.window.BeginFrame();
        backend.renderer.Draw(RenderPipeline.BuildFrame());
        var rgba = new byte[WindowFixture.Width * WindowFixture.Height * 4];
        backend.resources.ReadPixels(null, 0, 0, WindowFixture.Width, WindowFixture.Height, rgba);
        backend.window.EndFrame();
        var pixels = new Color32[WindowFixture.Width * WindowFixture.Height];
        for (var i = 0; i < pixels.Length; i++)
            pixels[i] = new Color32(rgba[4 * i], rgba[4 * i + 1], rgba[4 * i + 2], rgba[4 * i + 3]);
        return pixels;
    }

    private static string Save(Color32[] pixels, string name) => SavePicture(name, pixels, WindowFixture.Width, WindowFixture.Height);

    private static bool IsSignYellow(Color32 p) => p.r > 190 && p.g > 170 && p.b < 120;

    /// <summary>Where the ring's middle is in the window's pixels, row 0 at the bottom.</summary>
    private static (int x, int y) RingOnScreen()
    {
        var camera = UiFactory.getGameCamera()!;
        var ring = NodeOf(IdOf(WorldIds(), "primitive:Goal"));
        var at = camera.WorldToScreenPoint(ring.transform.position);
        var (width, height) = (camera.pixelWidth, camera.pixelHeight);
        return ((int)(at.X * WindowFixture.Width / width), (int)(at.Y * WindowFixture.Height / height));
    }

    /// <summary>Pixels within <paramref name="reach"/> of the ring (or outside it) clearly brighter in one picture than the other.</summary>
    private static int BrighterAround(Color32[] with, Color32[] without, (int x, int y) ring, int reach, bool outside = false)
    {
        var count = 0;
        for (var y = 0; y < WindowFixture.Height; y++)
            for (var x = 0; x < WindowFixture.Width; x++)
            {
                var near = Math.Abs(x - ring.x) <= reach && Math.Abs(y - ring.y) <= reach;
                if (near == outside) continue;
                var (a, b) = (with[y * WindowFixture.Width + x], without[y * WindowFixture.Width + x]);
                if (a.r + a.g + a.b > b.r + b.g + b.b + 60) count++;
            }
        return count;
    }
}
