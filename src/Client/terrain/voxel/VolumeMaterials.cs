using System.Numerics;
using Engine;

namespace Tessarel;

/// <summary>
/// The materials the volume renderers and the brush marker load by path, made in code and entered once into
/// the engine's built-in registry. The terrain blends eight material colours under a grain texture projected
/// along the three axes; water is a blended, shining blue; coloured cubes show their vertex colours lit.
/// Paths that are already registered (by the app or a test) are left as they are.
/// </summary>
public static class VolumeMaterials
{
    public const string Triplanar = "Materials/Triplanar";
    public const string TerrainWater = "Materials/TerrainWater";
    public const string ColoredCubes = "Materials/ColoredCubes";
    public const string BrushShape = "Materials/BrushShape";
    public const string BrushShapeRim = "Materials/BrushShapeRim";
    public const string CubeWireframe = "Materials/CubeWireframe";

    /// <summary>The colour of each material weight: rock, grass, sand, earth, snow, slate, clay, moss.</summary>
    private static readonly Color[] s_materialColors =
    [
        new(0.46f, 0.43f, 0.40f, 1), new(0.32f, 0.55f, 0.20f, 1), new(0.80f, 0.72f, 0.52f, 1), new(0.42f, 0.30f, 0.20f, 1),
        new(0.93f, 0.94f, 0.96f, 1), new(0.28f, 0.30f, 0.34f, 1), new(0.66f, 0.36f, 0.24f, 1), new(0.24f, 0.38f, 0.22f, 1),
    ];

    private static readonly Color s_waterColor = new(0.12f, 0.36f, 0.58f, 0.55f);

    /// <summary>The brush's own blue, as the editing tools tint the terrain with it.</summary>
    private static readonly Color s_brushBlue = new(0, 0.5f, 1, 1);

    /// <summary>Grain repeats every four voxels: close enough to read as ground, far enough not to shimmer.</summary>
    private const float GrainTiling = 0.25f;

    private const int GrainSize = 64;

    private static bool s_registered;

    /// <summary>Enters every material of this class into the registry; later calls do nothing.</summary>
    public static void Register()
    {
        if (s_registered)
            return;
        s_registered = true;
        Add(Triplanar, TriplanarMaterial);
        Add(TerrainWater, () => new Material(WaterShader()) { name = "TerrainWater", color = s_waterColor });
        Add(ColoredCubes, () => new Material(Lit("Tessarel/ColoredCubes", ShaderKind.Standard)) { name = "ColoredCubes" });
        Add(BrushShape, () => Marker("BrushShape", 0.25f, CullMode.Off));
        Add(BrushShapeRim, () => Marker("BrushShapeRim", 0.45f, CullMode.Back));
        Add(CubeWireframe, () => Marker("CubeWireframe", 0.7f, CullMode.Front));
    }

    private static Material TriplanarMaterial()
    {
        var shader = Lit("Tessarel/Triplanar", ShaderKind.Triplanar, TerrainQueue);
        for (var i = 0; i < s_materialColors.Length; i++)
            shader.WithColor("_Color" + i, s_materialColors[i]);
        shader.WithVector("BrushCenter", Vector4.Zero).WithVector("BrushSettings", Vector4.Zero).WithVector("BrushColor", Vector4.Zero).WithFloat("BrushShape", 0);
        var material = new Material(shader) { name = "Triplanar" };
        material.SetTexture("_MainTex", BuiltinResources.ShareForRun(Grain()));
        material.SetTextureScale("_MainTex", new Vector2(GrainTiling, GrainTiling));
        return material;
    }

    private static Shader WaterShader() =>
        Registered(new Shader("Tessarel/TerrainWater", ShaderKind.Water, RenderQueue.Transparent, BlendMode.AlphaBlend, zWrite: false)
            .WithColor("_Color", s_waterColor).WithFloat("_Shininess", 80f).WithFloat("_height", 0).WithFloat("normalMultiplier", 1)
            .WithVector("_VolumeSize", Vector4.Zero)
            .WithVector("BrushCenter", Vector4.Zero).WithVector("BrushSettings", Vector4.Zero).WithVector("BrushColor", Vector4.Zero).WithFloat("BrushShape", 0));

    /// <summary>
    /// The terrain draws after the world's other opaque things: they stand on it and in front of it, so the depth test
    /// turns away what they hide of it (the ground under a paved world, the slopes behind its buildings) before it is shaded.
    /// </summary>
    private const int TerrainQueue = RenderQueue.Geometry + 50;

    private static Shader Lit(string name, ShaderKind kind, int queue = RenderQueue.Geometry) =>
        Registered(new Shader(name, kind, queue)
            .WithColor("_Color", new Color(1, 1, 1, 1)).WithTexture("_MainTex")
            .WithFloat("_height", 0).WithFloat("normalMultiplier", 1).WithVector("_VolumeSize", Vector4.Zero));

    /// <summary>The marker is seen through: the ground it stands in stays visible inside it.</summary>
    private static Material Marker(string name, float opacity, CullMode cull)
    {
        var shader = Registered(new Shader("Tessarel/" + name, ShaderKind.UnlitTransparent, RenderQueue.Transparent, BlendMode.AlphaBlend, zWrite: false, cull)
            .WithColor("_Color", s_brushBlue).WithTexture("_MainTex"));
        return new Material(shader) { name = name, color = new Color(s_brushBlue.r, s_brushBlue.g, s_brushBlue.b, opacity) };
    }

    /// <summary>A soft grey grain of two octaves of value noise that tiles, so the projection shows no seams.</summary>
    private static Texture2D Grain()
    {
        var random = new Random(16);
        var coarse = Lattice(random, 8);
        var fine = Lattice(random, 32);
        var pixels = new Color32[GrainSize * GrainSize];
        for (var y = 0; y < GrainSize; y++)
            for (var x = 0; x < GrainSize; x++)
            {
                var n = 0.65f * Sample(coarse, 8, x, y) + 0.35f * Sample(fine, 32, x, y);
                var value = (byte)(200 + 55 * n);
                pixels[y * GrainSize + x] = new Color32(value, value, value, 255);
            }
        var texture = new Texture2D(GrainSize, GrainSize) { name = "Terrain grain", wrapMode = TextureWrapMode.Repeat };
        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }

    private static float[] Lattice(Random random, int cells)
    {
        var values = new float[cells * cells];
        for (var i = 0; i < values.Length; i++)
            values[i] = random.NextSingle();
        return values;
    }

    /// <summary>Bilinear between lattice points, wrapping at the edge so the texture tiles.</summary>
    private static float Sample(float[] lattice, int cells, int x, int y)
    {
        var fx = x * cells / (float)GrainSize;
        var fy = y * cells / (float)GrainSize;
        int x0 = (int)fx, y0 = (int)fy;
        float tx = fx - x0, ty = fy - y0;
        float At(int i, int j) => lattice[(j % cells) * cells + (i % cells)];
        var top = At(x0, y0) + (At(x0 + 1, y0) - At(x0, y0)) * tx;
        var bottom = At(x0, y0 + 1) + (At(x0 + 1, y0 + 1) - At(x0, y0 + 1)) * tx;
        return top + (bottom - top) * ty;
    }

    private static Shader Registered(Shader shader)
    {
        Shader.Register(shader);
        return shader;
    }

    private static void Add(string path, Func<object> factory)
    {
        if (!BuiltinResources.Exists(path))
            BuiltinResources.Register(path, factory);
    }
}
