namespace Engine.Backends.Raylib;

// Inside the namespace, so the engine's types win over raylib's of the same name.
using Engine.Rendering;

/// <summary>
/// What a mesh program draws: single draws, single draws the bones place, instanced runs, the instances of a run
/// the fog covers wholly, or those of them merged into arrays placed in the world.
/// </summary>
internal enum MeshUse { Single, Skinned, Run, RunInFog, MergedInFog }

/// <summary>
/// Our GLSL programs, one per way of drawing, built once when the back end starts. The mesh and depth programs are
/// built once for single draws, once for skinned ones and once for instanced runs, and the lit one once more for
/// the standard surface alone and twice for its instances the fog covers wholly (instanced, and merged into copies
/// placed in the world): each build holds only the work its draws need, since the software renderer shades every
/// path of a branch, and the bone blend alone costs a rigid draw's vertices about as much as the rest.
/// </summary>
internal sealed class RaylibPrograms : IDisposable
{
    /// <summary>Defined in the builds of the mesh programs that draw instanced runs.</summary>
    private const string Instanced = "INSTANCED";
    /// <summary>Defined in the builds of the mesh and depth programs that draw what the bones place.</summary>
    private const string Skinned = "SKINNED";
    /// <summary>Defined in the build of the mesh program whose vertices lie in the world already.</summary>
    private const string Placed = "PLACED";
    /// <summary>Defined in the builds of the lit program that draw a material's colour and texture alone.</summary>
    private const string StandardSurface = "STANDARD_SURFACE";
    /// <summary>Defined in the build of the lit program that writes the fog's colour alone.</summary>
    private const string InWholeFog = "IN_WHOLE_FOG";

    public RaylibPrograms(GpuObjectRegistry registry)
    {
        lit = new GlslProgram("mesh.vert", "lit.frag", registry);
        litSkinned = new GlslProgram("mesh.vert", "lit.frag", registry, Skinned);
        litInstanced = new GlslProgram("mesh.vert", "lit.frag", registry, Instanced);
        litStandard = new GlslProgram("mesh.vert", "lit.frag", registry, StandardSurface);
        litStandardSkinned = new GlslProgram("mesh.vert", "lit.frag", registry, StandardSurface, Skinned);
        litStandardInstanced = new GlslProgram("mesh.vert", "lit.frag", registry, StandardSurface, Instanced);
        litStandardInFog = new GlslProgram("mesh.vert", "lit.frag", registry, StandardSurface, Instanced, InWholeFog);
        litStandardMergedInFog = new GlslProgram("mesh.vert", "lit.frag", registry, StandardSurface, InWholeFog, Placed);
        unlit = new GlslProgram("mesh.vert", "unlit.frag", registry);
        unlitSkinned = new GlslProgram("mesh.vert", "unlit.frag", registry, Skinned);
        unlitInstanced = new GlslProgram("mesh.vert", "unlit.frag", registry, Instanced);
        sky = new GlslProgram("fullscreen.vert", "sky.frag", registry);
        blit = new GlslProgram("fullscreen.vert", "blit.frag", registry);
        depth = new GlslProgram("depth.vert", "depth.frag", registry);
        depthSkinned = new GlslProgram("depth.vert", "depth.frag", registry, Skinned);
        depthInstanced = new GlslProgram("depth.vert", "depth.frag", registry, Instanced);
    }

    /// <summary>Lit, any surface (terrain and water among them), for single draws.</summary>
    public GlslProgram lit { get; }
    public GlslProgram litSkinned { get; }
    public GlslProgram litInstanced { get; }
    /// <summary>Lit, a material's colour and texture alone, for single draws.</summary>
    public GlslProgram litStandard { get; }
    public GlslProgram litStandardSkinned { get; }
    public GlslProgram litStandardInstanced { get; }
    /// <summary>Lit standard instances the fog covers wholly, which show its colour alone.</summary>
    public GlslProgram litStandardInFog { get; }
    /// <summary>Lit standard instances the fog covers wholly, merged into arrays placed in the world, drawn as one single draw.</summary>
    public GlslProgram litStandardMergedInFog { get; }
    public GlslProgram unlit { get; }
    public GlslProgram unlitSkinned { get; }
    public GlslProgram unlitInstanced { get; }
    public GlslProgram sky { get; }
    public GlslProgram blit { get; }
    public GlslProgram depth { get; }
    public GlslProgram depthSkinned { get; }
    public GlslProgram depthInstanced { get; }

    /// <summary>
    /// The program that draws a mesh of a shader of <paramref name="kind"/> for <paramref name="use"/>; only the
    /// standard surface has builds for instances in whole fog.
    /// </summary>
    public GlslProgram MeshProgram(ShaderKind kind, MeshUse use) => (kind, use) switch
    {
        (ShaderKind.Standard, MeshUse.RunInFog) => litStandardInFog,
        (ShaderKind.Standard, MeshUse.MergedInFog) => litStandardMergedInFog,
        (_, MeshUse.RunInFog or MeshUse.MergedInFog) => throw new InvalidOperationException($"No program draws {kind} instances in whole fog."),
        (ShaderKind.Standard, _) => use switch { MeshUse.Run => litStandardInstanced, MeshUse.Skinned => litStandardSkinned, _ => litStandard },
        (ShaderKind.Triplanar or ShaderKind.Water, _) => use switch { MeshUse.Run => litInstanced, MeshUse.Skinned => litSkinned, _ => lit },
        _ => use switch { MeshUse.Run => unlitInstanced, MeshUse.Skinned => unlitSkinned, _ => unlit },
    };

    public void Dispose()
    {
        lit.Dispose();
        litSkinned.Dispose();
        litInstanced.Dispose();
        litStandard.Dispose();
        litStandardSkinned.Dispose();
        litStandardInstanced.Dispose();
        litStandardInFog.Dispose();
        litStandardMergedInFog.Dispose();
        unlit.Dispose();
        unlitSkinned.Dispose();
        unlitInstanced.Dispose();
        sky.Dispose();
        blit.Dispose();
        depth.Dispose();
        depthSkinned.Dispose();
        depthInstanced.Dispose();
    }
}
