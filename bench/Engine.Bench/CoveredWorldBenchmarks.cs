/*
 * Measures what a world costs when an opaque picture hides it, by timing the same frame with and
 * without that world. Each benchmark has its own setup and cleanup, which differ only in whether
 * the world is built and in the method name the CPU figure is filed under. Setup installs the
 * window, makes the pixels and the covering canvas, adds the world if asked, draws three frames
 * and only then starts the CPU count. Every measured frame counts itself, uploads the picture
 * again and renders; cleanup writes the CPU time per frame before the window goes.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Backends.Raylib;

namespace Engine.Bench;

/// <summary>
/// One drawn frame of a 1280×720 window while an opaque picture of the window's size covers it, re-uploaded every
/// frame as an in-window web view does with its page's pictures: over a lit world of 400 boxes on a ground, a sun
/// casting shadows, a sky and a post-processing stack (bloom, grading, vignette), against the picture alone with no
/// world as the baseline. Needs a display (or a virtual one).
/// </summary>
[MemoryDiagnoser]
[CpuTimeColumn]
public class CoveredWorldBenchmarks
{
    private const int Width = 1280;
    private const int Height = 720;

    /// <summary>
    /// Counts frames and CPU time in the benchmark's own process; its result reaches the summary's
    /// "CPU/op" column through a file.
    /// </summary>
    private readonly ProcessCpu _cpu = new();
    private RaylibBackend _window = null!;
    private Texture2D _picture = null!;
    /// <summary>
    /// Filled once in setup and uploaded again each frame, so making the pixels is not part of the
    /// measured time.
    /// </summary>
    private byte[] _pixels = [];

    [GlobalSetup(Target = nameof(PictureAlone))]
    public void SetupPictureAlone() => Setup(withWorld: false);

    [GlobalSetup(Target = nameof(PictureOverWorld))]
    public void SetupPictureOverWorld() => Setup(withWorld: true);

    [GlobalCleanup(Target = nameof(PictureAlone))]
    public void CleanupPictureAlone() => Cleanup(nameof(PictureAlone));

    [GlobalCleanup(Target = nameof(PictureOverWorld))]
    public void CleanupPictureOverWorld() => Cleanup(nameof(PictureOverWorld));

    [Benchmark(Baseline = true, Description = "opaque 1280x720 picture alone")]
    public void PictureAlone() => Frame();

    [Benchmark(Description = "opaque 1280x720 picture over a lit, shadowed, post-processed world")]
    public void PictureOverWorld() => Frame();

    /// <summary>
    /// Both benchmarks run this same body, so the scene built in setup is the only difference
    /// between them. It must count itself exactly once, since the CPU total is divided by that
    /// count.
    /// </summary>
    private void Frame()
    {
        _cpu.Count();
        _picture.AdoptRawTextureData(Width, Height, TextureFormat.RGBA32, _pixels);
        _picture.everyPixelOpaque = true;
        _picture.Apply(updateMipmaps: false);
        _window.renderer.Render();
    }

    private void Setup(bool withWorld)
    {
        _window = RaylibBackend.Install(Width, Height, "covered world", hidden: true);
        _pixels = OpaquePixels();
        _picture = new Texture2D(Width, Height, TextureFormat.RGBA32, mipChain: false) { name = "covering picture" };
        Cover(_picture);
        if (withWorld) World();
        // The world has to exist by now, or its first-use costs would fall into the measured
        // frames.
        for (var i = 0; i < 3; i++) Frame(); // every target and program made before measuring
        // Start also sets the invocation count back to zero, which drops the three frames just
        // drawn.
        _cpu.Start();
    }

    /// <summary>
    /// The name must be that of the benchmark method, because the column looks the file up by it.
    /// Writing comes before disposing so that closing the window adds no CPU time.
    /// </summary>
    private void Cleanup(string method)
    {
        _cpu.Write(typeof(CoveredWorldBenchmarks), method);
        _window.Dispose();
    }

    private static byte[] OpaquePixels()
    {
        var pixels = new byte[Width * Height * 4];
        for (var i = 0; i < pixels.Length; i += 4)
        {
            // With four bytes per pixel, red steps every 4 pixels and green every 1024, both
            // wrapping at 256: pixel 1028 starts at byte 4112 and gets red 1, green 1.
            pixels[i] = (byte)(i >> 4);
            pixels[i + 1] = (byte)(i >> 12);
            pixels[i + 2] = 200;
            // Full alpha in every pixel keeps the everyPixelOpaque flag set in Frame true.
            pixels[i + 3] = 255;
        }
        return pixels;
    }

    /// <summary>A screen canvas over everything with the picture in a rectangle of the window's size, as the web view places its page.</summary>
    private static void Cover(Texture2D picture)
    {
        var canvas = new SceneObject("cover").AddComponent<Canvas>();
        canvas.sortingOrder = 1000;
        var node = new SceneObject("picture");
        node.transform.SetParent(canvas.transform, false);
        var rect = node.AddComponent<RectTransform>();
        rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.Zero;
        rect.sizeDelta = new Vector2(Width, Height);
        rect.anchoredPosition = Vector2.Zero;
        node.AddComponent<RawImage>().texture = picture;
    }

    private static void World()
    {
        var box = BuiltinResources.Load<Mesh>(BuiltinResources.Box)!;
        var lit = new Material(Shader.Find("Standard")!) { color = new Color(0.8f, 0.7f, 0.6f, 1) };
        var ground = new SceneObject("ground");
        ground.transform.localScale = new Vector3(10, 1, 10);
        ground.AddComponent<MeshFilter>().sharedMesh = BuiltinResources.Load<Mesh>(BuiltinResources.Plane)!;
        ground.AddComponent<MeshRenderer>().sharedMaterial = lit;
        for (var i = 0; i < 400; i++)
        {
            var cube = new SceneObject("box");
            // Twenty boxes per row, two units apart and centred on the origin: box 0 stands at
            // (-19, -19) in x and z, box 399 at (19, 19).
            cube.transform.position = new Vector3(i % 20 * 2f - 19f, 0.5f, i / 20 * 2f - 19f);
            cube.AddComponent<MeshFilter>().sharedMesh = box;
            cube.AddComponent<MeshRenderer>().sharedMaterial = lit;
        }

        var sun = new SceneObject("sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.shadows = LightShadows.Hard;
        // The light sits at the origin, so looking at this point is the same as shining along that
        // direction.
        sun.transform.LookAt(Vector3.Normalize(new Vector3(1, -2, 1)));
        RenderSettings.sun = sun;
        RenderSettings.skybox = BuiltinResources.Load<Material>("Materials/Skybox");

        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.transform.position = new Vector3(0, 12, -30);
        camera.transform.LookAt(Vector3.Zero);
        var stack = camera.sceneObject.AddComponent<PostProcessLayer>();
        stack.Init(new PostProcessResources());
        // A bit mask, while the volume below takes the plain layer index; the two must name the
        // same layer for the stack to find the volume.
        stack.volumeLayer = 1 << Layers.PostProcessing;
        var volume = new SceneObject("volume") { layer = Layers.PostProcessing }.AddComponent<PostProcessVolume>();
        volume.isGlobal = true;
        var bloom = volume.profile.AddSettings<Bloom>();
        bloom.enabled.Override(true);
        bloom.intensity.Override(1.5f);
        var grading = volume.profile.AddSettings<ColorGrading>();
        grading.enabled.Override(true);
        grading.saturation.Override(10f);
        var vignette = volume.profile.AddSettings<Vignette>();
        vignette.enabled.Override(true);
        vignette.intensity.Override(0.3f);
    }
}
