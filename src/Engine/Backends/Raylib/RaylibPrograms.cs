namespace Engine.Backends.Raylib;

// Inside the namespace, so the engine's types win over raylib's of the same name.
using Engine.Rendering;

/// <summary>
/// What a mesh program draws: single draws, single draws the bones place, instanced runs, the instances of a run
/// the fog covers wholly, or those of them merged into arrays placed in the world, or moving copies of lit standard
/// surfaces merged into arrays placed in the world each frame, each vertex with its copy's colour.
/// </summary>
internal enum MeshUse { Single, Skinned, Run, RunInFog, MergedInFog, MergedMoving }

/// <summary>
/// What a lit draw's surface uses beyond its light and fog: a standard material's albedo array and overlay
/// picture, the editing brush's marker on terrain or water, the water's highlight, the sun's shadow on any of
/// them. Each is built into a lit program only for the draws that use it.
/// </summary>
[Flags]
internal enum SurfaceFeatures
{
    None = 0,
    TextureArray = 1,
    Overlay = 2,
    BrushMarker = 4,
    Highlight = 8,
    SunShadow = 16,
    All = 31,
}

/// <summary>
/// Our GLSL programs, one per way of drawing. The mesh and depth programs are built when the back end starts,
/// once for single draws, once for skinned ones and once for instanced runs. The lit one is built the first
/// time a draw needs it, once for each surface (a standard material, terrain, water), use and set of
/// <see cref="SurfaceFeatures"/>: each build holds only the work its draws need, since the software renderer
/// shades every path of a branch, and the bone blend alone costs a rigid draw's vertices about as much as the rest.
/// </summary>
internal sealed class RaylibPrograms(GpuObjectRegistry registry) : IDisposable
{
    /// <summary>Defined in the builds of the mesh programs that draw instanced runs.</summary>
    private const string Instanced = "INSTANCED";
    /// <summary>Defined in the builds of the mesh and depth programs that draw what the bones place.</summary>
    private const string Skinned = "SKINNED";
    /// <summary>Defined in the build of the mesh program whose vertices lie in the world already.</summary>
    private const string Placed = "PLACED";
    /// <summary>Defined in the build of the lit program that writes the fog's colour alone.</summary>
    private const string InWholeFog = "IN_WHOLE_FOG";
    /// <summary>Defined in the build of the placed program whose vertices each carry their copy's colour.</summary>
    private const string VertexTint = "VERTEX_TINT";

    private const int Uses = (int)MeshUse.MergedMoving + 1;
    private const int FeatureSets = (int)SurfaceFeatures.All + 1;
    private static readonly string[] s_surfaceDefines = ["STANDARD_SURFACE", "TERRAIN_SURFACE", "WATER_SURFACE"];
    private static readonly string[][] s_useDefines = [[], [Skinned], [Instanced], [Instanced, InWholeFog], [InWholeFog, Placed], [Placed, VertexTint]];
    private static readonly (SurfaceFeatures feature, string define)[] s_featureDefines =
    [
        (SurfaceFeatures.TextureArray, "TEXTURE_ARRAY"), (SurfaceFeatures.Overlay, "OVERLAY"),
        (SurfaceFeatures.BrushMarker, "BRUSH_MARKER"), (SurfaceFeatures.Highlight, "HIGHLIGHT"),
        (SurfaceFeatures.SunShadow, "SUN_SHADOW"),
    ];
    /// <summary>The features each surface can use; any other a caller names is left out of its build.</summary>
    private static readonly SurfaceFeatures[] s_surfaceFeatures =
    [
        SurfaceFeatures.TextureArray | SurfaceFeatures.Overlay | SurfaceFeatures.SunShadow,
        SurfaceFeatures.BrushMarker | SurfaceFeatures.SunShadow,
        SurfaceFeatures.BrushMarker | SurfaceFeatures.Highlight | SurfaceFeatures.SunShadow,
    ];

    /// <summary>The lit builds made so far, by surface, use and features.</summary>
    private readonly GlslProgram?[] _lit = new GlslProgram?[s_surfaceDefines.Length * Uses * FeatureSets];

    public GlslProgram unlit { get; } = new("mesh.vert", "unlit.frag", registry);
    public GlslProgram unlitSkinned { get; } = new("mesh.vert", "unlit.frag", registry, Skinned);
    public GlslProgram unlitInstanced { get; } = new("mesh.vert", "unlit.frag", registry, Instanced);
    public GlslProgram sky { get; } = new("fullscreen.vert", "sky.frag", registry);
    public GlslProgram keptSky { get; } = new("fullscreen.vert", "sky_kept.frag", registry);
    public GlslProgram blit { get; } = new("fullscreen.vert", "blit.frag", registry);
    public GlslProgram depth { get; } = new("depth.vert", "depth.frag", registry);
    public GlslProgram depthSkinned { get; } = new("depth.vert", "depth.frag", registry, Skinned);
    public GlslProgram depthInstanced { get; } = new("depth.vert", "depth.frag", registry, Instanced);

    /// <summary>
    /// The program that draws a mesh of a shader of <paramref name="kind"/> for <paramref name="use"/>, with the
    /// <paramref name="features"/> its surface uses (those the kind has no use for are ignored); only the standard
    /// surface has builds for instances in whole fog and for merged moving copies.
    /// </summary>
    public GlslProgram MeshProgram(ShaderKind kind, MeshUse use, SurfaceFeatures features) => kind switch
    {
        ShaderKind.Standard => Lit(0, use, features),
        _ when use is MeshUse.RunInFog or MeshUse.MergedInFog or MeshUse.MergedMoving => throw new InvalidOperationException($"No program draws {kind} for {use}."),
        ShaderKind.Triplanar => Lit(1, use, features),
        ShaderKind.Water => Lit(2, use, features),
        _ => use switch { MeshUse.Run => unlitInstanced, MeshUse.Skinned => unlitSkinned, _ => unlit },
    };

    private GlslProgram Lit(int surface, MeshUse use, SurfaceFeatures features)
    {
        features &= s_surfaceFeatures[surface];
        return _lit[(surface * Uses + (int)use) * FeatureSets + (int)features] ??=
            new GlslProgram("mesh.vert", "lit.frag", registry, LitDefines(surface, use, features));
    }

    private static string[] LitDefines(int surface, MeshUse use, SurfaceFeatures features) =>
    [
        s_surfaceDefines[surface], .. s_useDefines[(int)use],
        .. s_featureDefines.Where(part => (features & part.feature) != 0).Select(part => part.define),
    ];

    public void Dispose()
    {
        foreach (var program in _lit) program?.Dispose();
        unlit.Dispose();
        unlitSkinned.Dispose();
        unlitInstanced.Dispose();
        sky.Dispose();
        keptSky.Dispose();
        blit.Dispose();
        depth.Dispose();
        depthSkinned.Dispose();
        depthInstanced.Dispose();
    }
}
