using System.Numerics;
using Engine;

namespace Client.Device;

/// <summary>
/// The benchmark's recorded workload "Benchmark" over the scene <see cref="QuillonBenchmark"/> built: 50 opaque
/// and 32 transparent draws of its grids into its screen-sized target, seen through a fixed orthographic view,
/// a three-step bloom chain down and back up, and a 4×4 read-back that waits for the GPU to finish. The draws
/// are renderers kept inactive outside <see cref="Execute"/>, so every execution draws the same 82 and no
/// other camera ever sees them.
/// </summary>
public sealed class SyntheticSceneWorkload : IBenchmarkWorkload
{
    public const string Name = "Benchmark";
    public const string PrimitiveShaderName = "Quillon/Primitive";
    public const int TextureSize = 512;

    /// <summary>A layer nothing else of the client draws on: the benchmark camera sees only this.</summary>
    public const int DrawLayer = 31;

    /// <summary>Vertex count and side length of the four grids.</summary>
    internal static readonly (int vertices, float side)[] Grids = [(2000, 10), (1000, 7), (500, 6), (200, 8)];

    private readonly QuillonBenchmark _scene;
    private readonly SceneObject _draws;
    private readonly SceneObject _cameraObject;
    private readonly Camera _camera;
    private readonly Texture2D _readBack = new(4, 4, TextureFormat.RGBA32, mipChain: false);

    public SyntheticSceneWorkload(QuillonBenchmark scene)
    {
        _scene = scene;
        _draws = new SceneObject(Name);
        _draws.SetActive(false);
        RecordDraws();
        _cameraObject = new SceneObject(Name + " camera");
        _camera = _cameraObject.AddComponent<Camera>();
        _camera.enabled = false;
        _camera.cullingMask = 1 << DrawLayer;
        _camera.clearFlags = CameraClearFlags.SolidColor;
        _camera.backgroundColor = new Color(1, 1, 1, 1);
        // Left, right, bottom and top ±30 with the near plane at 100 and the far one at 0 along the view's
        // backward axis: in our forward-looking view that is depth from -100 to 0, where the draws stand.
        _camera.projectionMatrix = Camera.Orthographic(30, 1, -100, 0);
        _camera.targetTexture = scene.m_screenRT;
    }

    /// <summary>The shader of the benchmark materials: lit, with albedo, normal and roughness maps and the blend state as numbers.</summary>
    public static Shader PrimitiveShader()
    {
        if (Shader.Find(PrimitiveShaderName) is { } known)
            return known;
        var shader = new Shader(PrimitiveShaderName, ShaderKind.Standard)
            .WithColor("_Color", new Color(1, 1, 1, 1)).WithTexture("_MainTex").WithTexture("_BumpMap").WithTexture("_GlossMap")
            .WithFloat("_SrcBlend", 1).WithFloat("_DstBlend", 0).WithFloat("_ZWrite", 1);
        Shader.Register(shader);
        return shader;
    }

    /// <summary>An n-by-n grid, n the square root of the vertex count truncated, of side length <paramref name="side"/>.</summary>
    public static Mesh GridMesh(int vertexCount, float side)
    {
        var n = (int)Math.Sqrt(vertexCount);
        var positions = new Vector3[n * n];
        var normals = new Vector3[n * n];
        var uv = new Vector2[n * n];
        for (var i = 0; i < n; i++)
            for (var j = 0; j < n; j++)
            {
                positions[i * n + j] = new Vector3(j * side / n, i * side / n, 0);
                normals[i * n + j] = Vector3.UnitZ;
                uv[i * n + j] = new Vector2(j / (float)n, i / (float)n);
            }
        var triangles = new List<int>((n - 1) * (n - 1) * 6);
        for (var i = 0; i < n - 1; i++)
            for (var j = 0; j < n - 1; j++)
            {
                var a = i * n + j;
                triangles.AddRange([a, a + 1, a + n + 1, a + n + 1, a + n, a]);
            }
        var mesh = new Mesh { name = $"BenchmarkGrid{n}", vertices = positions, normals = normals, uv = uv };
        mesh.triangles = [.. triangles];
        return mesh;
    }

    /// <summary>512 × 512 RGBA with mipmaps, every channel of every pixel random, uploaded and no longer readable.</summary>
    public static Texture2D RandomTexture()
    {
        var bytes = new byte[TextureSize * TextureSize * 4];
        Random.Shared.NextBytes(bytes);
        var pixels = new Color32[TextureSize * TextureSize];
        for (var p = 0; p < pixels.Length; p++)
            pixels[p] = new Color32(bytes[4 * p], bytes[4 * p + 1], bytes[4 * p + 2], bytes[4 * p + 3]);
        var texture = new Texture2D(TextureSize, TextureSize, TextureFormat.RGBA32, mipChain: true) { name = "BenchmarkMap" };
        texture.SetPixels32(pixels);
        texture.Apply(updateMipmaps: true, makeNoLongerReadable: true);
        return texture;
    }

    /// <summary>
    /// The opaque base with its normal and roughness maps on. The grids are seen from behind their faces, which
    /// the recorded work answers by turning culling round; our materials draw both sides instead.
    /// </summary>
    public static Material OpaqueBase()
    {
        var material = new Material(PrimitiveShader()) { name = "BenchmarkOpaque", cull = CullMode.Off };
        material.EnableKeyword("_NORMALMAP");
        material.EnableKeyword("_ROUGHNESSMAP");
        return material;
    }

    /// <summary>
    /// A copy blended by source alpha and one minus source alpha (5 and 10), without depth writes or
    /// premultiplied alpha, in the transparent queue and casting no shadow. The numbers are what the shader
    /// reads; the engine's own blend and depth state say the same for our back end.
    /// </summary>
    public static Material TransparentBase(Material opaque)
    {
        var material = new Material(opaque) { name = "BenchmarkTransparent", blendMode = BlendMode.AlphaBlend, zWrite = false };
        material.SetOverrideTag("RenderType", "Transparent");
        material.SetInt("_SrcBlend", 5);
        material.SetInt("_DstBlend", 10);
        material.SetInt("_ZWrite", 0);
        material.DisableKeyword("_ALPHAPREMULTIPLY_ON");
        material.renderQueue = 3000;
        material.SetShaderPassEnabled("ShadowCaster", false);
        return material;
    }

    /// <summary>A copy of <paramref name="source"/> with one set of albedo, normal and roughness maps.</summary>
    public static Material WithMaps(Material source, Texture2D albedo, Texture2D normal, Texture2D roughness)
    {
        var material = new Material(source);
        material.SetTexture("_MainTex", albedo);
        material.SetTexture("_BumpMap", normal);
        material.SetTexture("_GlossMap", roughness);
        return material;
    }

    /// <summary>Draws the scene into the screen target, runs the bloom chain, and reads 4 × 4 pixels back.</summary>
    public void Execute()
    {
        _draws.SetActive(true);
        _camera.Render();
        _draws.SetActive(false);
        var screen = _scene.m_screenRT!;
        Graphics.Blit(screen, _scene.m_bloomFullRT!);
        Graphics.Blit(_scene.m_bloomFullRT!, _scene.m_bloomHalfRT!);
        Graphics.Blit(_scene.m_bloomHalfRT!, _scene.m_bloomQuarter!);
        Graphics.Blit(_scene.m_bloomQuarter!, _scene.m_bloomHalfRT!);
        Graphics.Blit(_scene.m_bloomHalfRT!, _scene.m_bloomFullRT!);
        Graphics.Blit(_scene.m_bloomFullRT!, screen);
        var previous = RenderTexture.active;
        RenderTexture.active = screen;
        _readBack.ReadPixels(new Rect(0, 0, 4, 4), 0, 0, recalculateMipMaps: false);
        RenderTexture.active = previous;
    }

    public void Dispose()
    {
        Objects.DestroyImmediate(_cameraObject);
        Objects.DestroyImmediate(_draws);
    }

    /// <summary>
    /// The 50 opaque draws (two depths, five rows, five columns) and the 32 transparent ones (two depths, four
    /// rows, four columns), each group cycling through the four sets.
    /// </summary>
    private void RecordDraws()
    {
        var draw = 0;
        foreach (var z in (float[])[-1, -4])
            for (var r = 0; r < 5; r++)
                foreach (var c in (float[])[-50, -40, -30, -20, -10])
                    Add(_scene.m_matOpaque, draw++, new Vector3(0.7f * Math.Abs(z) + c + 20, 0.5f * Math.Abs(z) + 12 * r - 30, z));
        draw = 0;
        foreach (var z in (float[])[-30, -23])
            for (var r = 0; r < 4; r++)
                foreach (var c in (float[])[-48, -36, -24, -12])
                    Add(_scene.m_matTransparnt, draw++, new Vector3(0.5f * Math.Abs(z) + c + 18, 0.5f * Math.Abs(z) + 12 * r - 30, z));
    }

    private void Add(List<Material> materials, int draw, Vector3 at)
    {
        var node = new SceneObject($"{Name} draw") { layer = DrawLayer };
        node.transform.SetParent(_draws.transform, false);
        node.transform.localPosition = at;
        node.AddComponent<MeshFilter>().sharedMesh = _scene.m_mesh[draw % 4];
        node.AddComponent<MeshRenderer>().sharedMaterial = materials[draw % 4];
    }
}
