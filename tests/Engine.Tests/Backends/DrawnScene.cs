using System.Numerics;
using Engine.Backends.Raylib;

namespace Engine.Tests.Backends;

/// <summary>
/// A fresh engine state drawing through the shared window's back end into a render texture, so each
/// test reads back exactly what one camera drew.
/// </summary>
internal sealed class DrawnScene : IDisposable
{
    public const int Size = 64;

    private readonly HeadlessHost _host = new();
    private readonly RaylibBackend _backend;

    public DrawnScene(WindowFixture window)
    {
        _backend = window.backend;
        // The real window, so screen-sized cameras get its size; input, clock and frame loop stay the test host's.
        window.UseWith(_host, _host.renderer);
        target = new RenderTexture(Size, Size) { name = "drawn test target" };
        camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.targetTexture = target;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0, 0, 0, 1);
        camera.transform.position = new Vector3(0, 0, -5);
        RenderSettings.ambientLight = new Color(0.1f, 0.1f, 0.1f, 1);
    }

    public Camera camera { get; }
    public RenderTexture target { get; }
    public RaylibBackend backend => _backend;

    public MeshRenderer Add(string model, Material material, Vector3 position, Quaternion? rotation = null, int layer = 0) =>
        Add(BuiltinResources.Load<Mesh>(model)!, material, position, rotation, layer, model);

    public MeshRenderer Add(Mesh mesh, Material material, Vector3 position, Quaternion? rotation = null, int layer = 0, string? name = null)
    {
        var shape = new SceneObject(name ?? mesh.name) { layer = layer };
        shape.transform.position = position;
        shape.transform.rotation = rotation ?? Quaternion.Identity;
        shape.AddComponent<MeshFilter>().sharedMesh = mesh;
        var renderer = shape.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = material;
        return renderer;
    }

    /// <summary>A skinned copy of <paramref name="model"/> weighted wholly to one bone, which stands at <paramref name="bonePosition"/>.</summary>
    public static SkinnedMeshRenderer AddSkinned(string model, Material material, Vector3 bonePosition)
    {
        var mesh = new Mesh(BuiltinResources.Load<Mesh>(model)!) { name = $"skinned {model}" };
        mesh.boneWeights = Enumerable.Repeat(new BoneWeight(0, 1f, 0, 0f, 0, 0f, 0, 0f), mesh.vertexCount).ToArray();
        mesh.bindposes = [Matrix4x4.Identity];
        var bone = new SceneObject("Bone").transform;
        bone.position = bonePosition;
        var renderer = new SceneObject("Skinned").AddComponent<SkinnedMeshRenderer>();
        renderer.sharedMesh = mesh;
        renderer.bones = [bone];
        renderer.sharedMaterial = material;
        return renderer;
    }

    /// <summary>A UI rectangle under <paramref name="parent"/>, placed by its bottom-left corner from the parent's.</summary>
    public static RectTransform Place(Component parent, Vector2 min, Vector2 size)
    {
        var node = new SceneObject("ui");
        node.transform.SetParent(parent.transform, false);
        var rect = node.AddComponent<RectTransform>();
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.pivot = Vector2.Zero;
        rect.sizeDelta = size;
        rect.anchoredPosition = min;
        return rect;
    }

    /// <summary>A sprite of a 4×4 texture of one colour, sampled without filtering.</summary>
    public static Sprite PlainSprite(Color32 colour)
    {
        var texture = new Texture2D(4, 4, TextureFormat.RGBA32, false) { filterMode = FilterMode.Point };
        texture.SetPixels32(Enumerable.Repeat(colour, 16).ToArray());
        texture.Apply();
        return Sprite.Create(texture, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
    }

    public static Material Unlit(Color colour) => new(Shader.Find("Unlit/Color")!) { color = colour };

    public static Material Lit(Color colour) => new(Shader.Find("Standard")!) { color = colour };

    /// <summary>
    /// An orthographic view four metres across (16 pixels a metre) under a white ambient light: a lit pixel no lamp
    /// reaches shows its surface's albedo as it is.
    /// </summary>
    public void ViewAlbedosFlat()
    {
        camera.orthographic = true;
        camera.orthographicSize = 2;
        RenderSettings.ambientLight = new Color(1, 1, 1, 1);
    }

    public Light AddSun(Vector3 travelling, float intensity = 1f)
    {
        var light = new SceneObject("Sun").AddComponent<Light>();
        light.type = LightType.Directional;
        light.intensity = intensity;
        light.transform.LookAt(Vector3.Normalize(travelling), MathF.Abs(travelling.Y) > 0.99f * travelling.Length() ? Vector3.UnitZ : Vector3.UnitY);
        return light;
    }

    /// <summary>
    /// A white lit ground at the origin lit by a sun travelling towards +x and down at 45° with hard shadows as far as
    /// <paramref name="shadowDistance"/>, seen from 6 above and 6 behind the origin.
    /// </summary>
    public static DrawnScene ShadowedGround(WindowFixture window, float shadowDistance)
    {
        var scene = new DrawnScene(window);
        scene.Add("Models/Primitive_Plane", Lit(new Color(1, 1, 1, 1)), Vector3.Zero);
        var sun = scene.AddSun(new Vector3(1, -1, 0));
        sun.shadows = LightShadows.Hard;
        RenderSettings.sun = sun;
        RenderSettings.shadowDistance = shadowDistance;
        scene.camera.transform.position = new Vector3(0, 6, -6);
        scene.camera.transform.LookAt(Vector3.Zero, Vector3.UnitY);
        return scene;
    }

    /// <summary>
    /// A white lit ground at the origin with a unit box standing on it, and the scene's sun travelling towards +x and
    /// down at 45°, casting hard shadows (the box's falls on the ground from x ≈ 0.5 to 2.5).
    /// </summary>
    public void AddShadowedBox()
    {
        var white = Lit(new Color(1, 1, 1, 1));
        Add("Models/Primitive_Plane", white, Vector3.Zero);
        Add("Models/Primitive_Box", white, new Vector3(0, 1, 0));
        var sun = AddSun(new Vector3(1, -1, 0));
        sun.shadows = LightShadows.Hard;
        RenderSettings.sun = sun;
    }

    /// <summary>Runs frames of behaviours on the test host (layout, scroll views), drawing nothing through the window.</summary>
    public void RunFrames(int frames) => _host.RunFrames(frames);

    /// <summary>The bytes the calling thread allocates drawing <paramref name="frames"/> frames through the back end, nothing read back.</summary>
    public long BytesToDraw(int frames)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
            _backend.renderer.Draw(RenderPipeline.BuildFrame());
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>Draws the frame through the back end and reads the target back.</summary>
    public Picture Draw()
    {
        _backend.renderer.Draw(RenderPipeline.BuildFrame());
        var rgba = new byte[Size * Size * 4];
        _backend.resources.ReadPixels(target, 0, 0, Size, Size, rgba);
        return new Picture(Size, Size, rgba);
    }

    /// <summary>Draws the frame, then the screen canvases over it, and reads the target back at its size.</summary>
    public Picture DrawScreen()
    {
        _backend.renderer.Draw(RenderPipeline.BuildFrame());
        _backend.renderer.DrawScreenCanvases(target);
        var rgba = new byte[target.width * target.height * 4];
        _backend.resources.ReadPixels(target, 0, 0, target.width, target.height, rgba);
        return new Picture(target.width, target.height, rgba);
    }

    /// <summary>Draws the frame into the window and reads the whole window back, inside one frame of the window.</summary>
    public Picture DrawWindow()
    {
        _backend.window.BeginFrame();
        _backend.renderer.Draw(RenderPipeline.BuildFrame());
        var (width, height) = (_backend.window.width, _backend.window.height);
        var rgba = new byte[width * height * 4];
        _backend.resources.ReadPixels(null, 0, 0, width, height, rgba);
        _backend.window.EndFrame();
        return new Picture(width, height, rgba);
    }

    public void Dispose()
    {
        target.Release();
        _host.Dispose();
    }
}

/// <summary>Read-back pixels, row 0 at the bottom; saves itself as PNG when a check fails.</summary>
internal sealed class Picture(int width, int height, byte[] rgba)
{
    public (int width, int height) size => (width, height);

    public Color32 At(int x, int y)
    {
        var o = (y * width + x) * 4;
        return new Color32(rgba[o], rgba[o + 1], rgba[o + 2], rgba[o + 3]);
    }

    public static float Brightness(Color32 c) => (c.r + c.g + c.b) / 3f;

    /// <summary>How many pixels differ from <paramref name="other"/>'s of the same size by more than <paramref name="tolerance"/> in some channel.</summary>
    public int CountDiffering(Picture other, int tolerance)
    {
        var count = 0;
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var (a, b) = (At(x, y), other.At(x, y));
                if (System.Math.Max(System.Math.Abs(a.r - b.r), System.Math.Max(System.Math.Abs(a.g - b.g), System.Math.Abs(a.b - b.b))) > tolerance) count++;
            }
        return count;
    }

    public void AssertNear(Color32 expected, int x, int y, int tolerance, string test)
    {
        var actual = At(x, y);
        var off = System.Math.Max(System.Math.Abs(actual.r - expected.r), System.Math.Max(System.Math.Abs(actual.g - expected.g), System.Math.Abs(actual.b - expected.b)));
        Check(off <= tolerance, test, $"pixel ({x}, {y}) is {actual}, expected {expected} ± {tolerance}");
    }

    public void Check(bool condition, string test, string message)
    {
        if (condition) return;
        Assert.Fail($"{message}. Image written to {Save(test)}");
    }

    private string Save(string test)
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "drawn-failures");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, test + ".png");
        // PNG rows run top to bottom; ours bottom to top.
        var flipped = new byte[rgba.Length];
        for (var row = 0; row < height; row++)
            Array.Copy(rgba, row * width * 4, flipped, (height - 1 - row) * width * 4, width * 4);
        File.WriteAllBytes(path, ImageCodec.EncodePng(width, height, flipped));
        return path;
    }
}
