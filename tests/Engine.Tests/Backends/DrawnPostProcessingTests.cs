/*
 * Draws small scenes through a camera with a post-processing layer and checks what the effects do
 * to the pixels read back. Each test builds its own scene and calls Stack for the volume's
 * profile, then adds settings and overrides values on them. Changes take effect in the next Draw,
 * so a test that compares two pictures must draw the first before overriding the value it is
 * about. Variance and Shaded reduce a picture to one number where a single pixel would not tell
 * enough.
 */
using System.Numerics;

namespace Engine.Tests.Backends;

/// <summary>A camera with a post-processing stack, drawn with and without an effect, read back pixel by pixel.</summary>
[Collection(WindowFixture.Collection)]
[Trait("Category", "Drawn")]
public sealed class DrawnPostProcessingTests(WindowFixture window)
{
    /// <summary>
    /// The sampled pixels and loop bounds below derive from this size; the worked numbers in these
    /// comments take it as 64, which puts Centre at 32.
    /// </summary>
    private const int Size = DrawnScene.Size;
    private const int Centre = Size / 2;

    /// <summary>A stack on the scene's camera with one global volume on the post-processing layer.</summary>
    internal static PostProcessProfile Stack(DrawnScene scene)
    {
        var layer = scene.camera.sceneObject.AddComponent<PostProcessLayer>();
        layer.Init(new PostProcessResources());
        // The mask must contain the layer the volume's object is put on in the next statement, or
        // the camera would not pick the volume up.
        layer.volumeLayer = 1 << Layers.PostProcessing;
        var volume = new SceneObject("Volume") { layer = Layers.PostProcessing }.AddComponent<PostProcessVolume>();
        // Global, so the volume needs no collider and applies wherever a test places the camera.
        volume.isGlobal = true;
        return volume.profile;
    }

    /// <summary>A white square in the middle of a black view, about a quarter of its width.</summary>
    private static void WhiteSquare(DrawnScene scene)
    {
        // An orthographic size of 2 makes the view 4 units high, so 64 pixels give 16 to the unit
        // and the square covers pixels 24 to 39 each way.
        scene.camera.orthographic = true;
        scene.camera.orthographicSize = 2;
        var square = scene.Add("Models/Primitive_Quad", DrawnScene.Unlit(new Color(1, 1, 1, 1)), Vector3.Zero);
        square.transform.localScale = new Vector3(1, 1, 1);
    }

    [DrawnFact]
    public void Bloom_brightens_the_dark_next_to_a_highlight_and_leaves_the_highlight_white()
    {
        using var scene = new DrawnScene(window);
        WhiteSquare(scene);
        var profile = Stack(scene);
        // Drawn with the layer in place but no settings in its profile, so what differs in the
        // second picture comes from the bloom alone.
        var before = scene.Draw();
        var bloom = profile.AddSettings<Bloom>();
        bloom.enabled.Override(true);
        bloom.intensity.Override(2f);
        bloom.threshold.Override(0.5f);
        bloom.diffusion.Override(7f);
        var after = scene.Draw();
        const string test = nameof(Bloom_brightens_the_dark_next_to_a_highlight_and_leaves_the_highlight_white);

        // The square spans the middle quarter; a few pixels outside its edge is dark before and lit after.
        var beside = Centre + Size / 8 + 3;
        // The sample stands at x = 32 + 8 + 3 = 43, while the square ends at 40: near enough for
        // the glow to reach, far enough not to touch the square's edge.
        var (dark, glow) = (Picture.Brightness(before.At(beside, Centre)), Picture.Brightness(after.At(beside, Centre)));
        after.Check(glow > dark + 20, test, $"beside the highlight: {dark} without bloom, {glow} with it");
        after.AssertNear(new Color32(255, 255, 255, 255), Centre, Centre, 2, test);
    }

    [DrawnFact]
    public void A_complete_blur_lowers_the_pixel_variance_of_a_checker_board()
    {
        using var scene = new DrawnScene(window);
        // Point filtering keeps the cells hard-edged when enlarged; smoothing between texels would
        // already lower the variance of the sharp picture.
        var checker = new Texture2D(8, 8, TextureFormat.RGBA32, false) { filterMode = FilterMode.Point };
        var cells = new Color32[64];
        // Column plus row decides the colour: i = 0 is white, i = 1 and i = 8 are black, i = 9 is
        // white again.
        for (var i = 0; i < cells.Length; i++)
            cells[i] = ((i % 8) + (i / 8)) % 2 == 0 ? new Color32(255, 255, 255, 255) : new Color32(0, 0, 0, 255);
        checker.SetPixels32(cells);
        checker.Apply();
        scene.camera.orthographic = true;
        // The view is 1 unit high, just what the quad fills, so each of the 8 cells covers 8
        // pixels.
        scene.camera.orthographicSize = 0.5f;
        scene.Add("Models/Primitive_Quad", new Material(Shader.Find("Unlit/Texture")!) { mainTexture = checker }, Vector3.Zero);
        var bloom = Stack(scene).AddSettings<Bloom>();
        bloom.enabled.Override(true);
        // Bloom is already enabled here, so the drop in variance measures the complete blur and
        // not the switching on of the effect.
        var sharp = Variance(scene.Draw());
        bloom.completeBlur.Override(1f);
        var blurred = Variance(scene.Draw());

        Assert.True(blurred < sharp * 0.25f, $"variance {sharp} sharp, {blurred} blurred");
    }

    [DrawnFact]
    public void Grading_to_no_saturation_turns_a_colour_grey_and_a_vignette_darkens_the_corners()
    {
        using var scene = new DrawnScene(window);
        scene.camera.backgroundColor = new Color(1, 0, 0, 1);
        var profile = Stack(scene);
        var grading = profile.AddSettings<ColorGrading>();
        grading.enabled.Override(true);
        grading.saturation.Override(-100f);
        var vignette = profile.AddSettings<Vignette>();
        vignette.enabled.Override(true);
        vignette.intensity.Override(1f);
        var picture = scene.Draw();
        const string test = nameof(Grading_to_no_saturation_turns_a_colour_grey_and_a_vignette_darkens_the_corners);

        var middle = picture.At(Centre, Centre);
        // Equal channels alone would also pass for black, so the red channel must stay above 30 to
        // show that the red background turned grey and did not vanish.
        picture.Check(System.Math.Abs(middle.r - middle.g) < 4 && System.Math.Abs(middle.g - middle.b) < 4 && middle.r > 30, test, $"the middle should be grey, is {middle}");
        picture.Check(Picture.Brightness(picture.At(1, 1)) < Picture.Brightness(middle) - 10, test, $"the corner {picture.At(1, 1)} should be darker than the middle {middle}");
    }

    /// <summary>
    /// Every part of the combining pass on, as a graded world's camera has them: once its targets and programs are
    /// made, a frame allocates nothing, in the unoptimised build too, which the App's own run uses.
    /// </summary>
    [DrawnFact]
    public void A_frame_through_the_whole_stack_allocates_nothing_once_warm()
    {
        using var scene = new DrawnScene(window);
        WhiteSquare(scene);
        var profile = Stack(scene);
        var bloom = profile.AddSettings<Bloom>();
        bloom.enabled.Override(true);
        bloom.intensity.Override(2f);
        bloom.completeBlur.Override(0.5f);
        var grading = profile.AddSettings<ColorGrading>();
        grading.enabled.Override(true);
        grading.saturation.Override(-50f);
        grading.gain.Override(new Color(0.5f, 0.5f, 0.5f, 0f));
        var vignette = profile.AddSettings<Vignette>();
        vignette.enabled.Override(true);
        vignette.intensity.Override(0.5f);
        var grain = profile.AddSettings<Grain>();
        grain.enabled.Override(true);
        grain.intensity.Override(0.5f);
        // Warms up: these frames may allocate, so their byte count is dropped. Without them the
        // measurement below would include what is made only once.
        scene.BytesToDraw(3);

        Assert.Equal(0, scene.BytesToDraw(5));
    }

    /// <summary>Over mid grey: a gain of a half halves it, a lift of 0.2 raises it by a fifth of what lies above it, a gamma of 2 takes its root.</summary>
    [DrawnTheory]
    [InlineData("rest", 128)]
    [InlineData("gain", 64)]
    [InlineData("lift", 153)]
    [InlineData("gamma", 181)]
    public void Lift_gamma_and_gain_grade_mid_grey_and_leave_it_be_at_rest(string moved, int expected)
    {
        using var scene = new DrawnScene(window);
        scene.camera.backgroundColor = new Color(0.5f, 0.5f, 0.5f, 1);
        var grading = Stack(scene).AddSettings<ColorGrading>();
        grading.enabled.Override(true);
        // "rest" matches no case, so grading runs enabled with its lift, gamma and gain untouched
        // and must return the grey it was given.
        switch (moved)
        {
            case "gain": grading.gain.Override(new Color(1, 1, 1, -0.5f)); break;
            // The fourth component carries the amount while the colour stays neutral white: 0.5 +
            // 0.2 × (1 − 0.5) = 0.6, which is 153 of 255.
            case "lift": grading.lift.Override(new Color(1, 1, 1, 0.2f)); break;
            case "gamma": grading.gamma.Override(new Color(1, 1, 1, 1)); break;
        }
        var picture = scene.Draw();

        picture.AssertNear(new Color32((byte)expected, (byte)expected, (byte)expected, 255), Centre, Centre, 3,
            $"{nameof(Lift_gamma_and_gain_grade_mid_grey_and_leave_it_be_at_rest)}_{moved}");
    }

    [DrawnFact]
    public void Ambient_obscurance_darkens_the_crease_where_a_box_stands_on_the_floor()
    {
        using var scene = new DrawnScene(window);
        scene.camera.transform.position = new Vector3(0, 1.6f, -2.5f);
        scene.camera.transform.LookAt(new Vector3(0, 0.3f, 0));
        // Unlit white, so only the obscurance can shade anything.
        var white = DrawnScene.Unlit(new Color(1, 1, 1, 1));
        scene.Add("Models/Primitive_Plane", white, Vector3.Zero);
        scene.Add("Models/Primitive_Box", white, new Vector3(0, 0.5f, 0));
        var occlusion = Stack(scene).AddSettings<AmbientOcclusion>();
        occlusion.enabled.Override(true);
        // The effect is enabled but its intensity not yet overridden; this picture must hold no
        // grey pixel at all, which also shows that the edges of the shapes add none to the count.
        var open = Shaded(scene.Draw());
        occlusion.intensity.Override(2f);
        occlusion.radius.Override(0.5f);
        var shaded = Shaded(scene.Draw());

        Assert.True(open == 0 && shaded > 20, $"{open} grey pixels without obscurance, {shaded} with it");
    }

    /// <summary>Pixels of the white scene that came out grey: neither white nor the black background.</summary>
    private static int Shaded(Picture picture)
    {
        var count = 0;
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
                if (Picture.Brightness(picture.At(x, y)) is > 20 and < 235) count++;
        return count;
    }

    private static float Variance(Picture picture)
    {
        // The variance is the mean of the squares less the square of the mean. An even mix of 0
        // and 255 gives 32512.5 − 127.5² = 16256.25, so the blurred board must come out below
        // about 4064.
        float sum = 0, squares = 0;
        const int inner = Size / 2;
        // Only the middle half is read, pixels 16 to 47 each way. On the checker board that is 4 ×
        // 4 whole cells, half of them white, and the picture's borders stay out of the result.
        for (var y = Centre - inner / 2; y < Centre + inner / 2; y++)
            for (var x = Centre - inner / 2; x < Centre + inner / 2; x++)
            {
                var b = Picture.Brightness(picture.At(x, y));
                sum += b;
                squares += b * b;
            }
        var n = inner * inner;
        var mean = sum / n;
        return squares / n - mean * mean;
    }
}
