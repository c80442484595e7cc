using System.Numerics;
using vantor.sandbox.binding;
using Client.Render;
using Engine;

namespace Client.Presentation;

/// <summary>
/// The shared materials of primitives and engine meshes: one per material type and group, and per
/// (transparency, type, texture) for textured meshes. Per-object values never go into these materials,
/// only into each object's property block.
/// </summary>
public sealed class MaterialManager
{
    public enum PrimitiveMaterialGroup { Primitive = 0, PrimitiveTrans = 1, Torus = 2, TorusTrans = 3, Capsule = 4, CapsuleTrans = 5 }

    public const string DecalMaterialPath = "Materials/Decal/ProjectorDecal";
    public const int DecalRenderQueue = 2999;

    private static readonly eMaterialType[] s_unbatchable =
        [eMaterialType.kLuminous, eMaterialType.kWater, eMaterialType.kLava, eMaterialType.kRealGlass, eMaterialType.kRoughCutout, eMaterialType.kSmoothCutout];

    private readonly Dictionary<(PrimitiveMaterialGroup, eMaterialType), Material> _primitive = [];
    private readonly Dictionary<eMaterialType, Dictionary<int, Material>> _opaqueMeshes = [];
    private readonly Dictionary<eMaterialType, Dictionary<int, Material>> _transparentMeshes = [];

    private MaterialManager()
    {
        foreach (var group in Enum.GetValues<PrimitiveMaterialGroup>())
        {
            foreach (var type in Enum.GetValues<eMaterialType>())
                _primitive[(group, type)] = MakeTypeMaterial(group, type);
        }
        foreach (var type in Enum.GetValues<eMaterialType>())
        {
            _opaqueMeshes[type] = [];
            _transparentMeshes[type] = [];
        }
        DecalMaterial = LoadDecalMaterial();
    }

    /// <summary>The one material manager once <see cref="Shared"/> has made it; null before.</summary>
    public static MaterialManager? Instance { get; private set; }

    /// <summary>The one material manager, made on first need.</summary>
    public static MaterialManager Shared => Instance ??= new MaterialManager();

    /// <summary>The projector material decals copy; the shared one is never changed.</summary>
    public Material DecalMaterial { get; }

    /// <summary>Textures arrays are not among the renderer's features, so no type batches: each keeps its own material.</summary>
    public static bool supportsTextureArrays => false;

    public bool CanUseTextureArray(eMaterialType type) => supportsTextureArrays && Array.IndexOf(s_unbatchable, type) < 0;

    /// <summary>The shared material of the type in the group, never a copy.</summary>
    public Material GetPrimitiveMaterial(PrimitiveMaterialGroup group, eMaterialType type) =>
        _primitive.TryGetValue((group, type), out var material)
            ? material
            : throw new KeyNotFoundException($"No primitive material for group {group} and type {type}.");

    /// <summary>The material of an engine mesh shown with a texture, made once per (transparency, type, texture).</summary>
    public Material GetMeshMaterial(eMaterialType type, int texId, bool transparent)
    {
        var caches = transparent ? _transparentMeshes : _opaqueMeshes;
        if (!caches.TryGetValue(type, out var cache))
            throw new KeyNotFoundException($"No mesh material for type {type}.");
        if (cache.TryGetValue(texId, out var made))
            return made;
        var material = new Material(GetPrimitiveMaterial(transparent ? PrimitiveMaterialGroup.PrimitiveTrans : PrimitiveMaterialGroup.Primitive, type))
        {
            name = $"Mesh {type} {texId}{(transparent ? " transparent" : "")}",
        };
        if (RenderBackend.Current.textures.Find(texId) is { } texture)
            material.SetTexture("_MainTex", texture);
        if (type == eMaterialType.kLava)
        {
            material.SetTexture("_EmissionMap", null);
            material.DisableKeyword("_EMISSION");
        }
        material.DisableKeyword("_SPREAD_UV");
        cache[texId] = material;
        return material;
    }

    /// <summary>Forgets the cached mesh materials of the texture; objects still using one keep it.</summary>
    public void DestroyMeshMaterial(int texId)
    {
        foreach (var cache in _opaqueMeshes.Values)
            cache.Remove(texId);
        foreach (var cache in _transparentMeshes.Values)
            cache.Remove(texId);
    }

    /// <summary>Writes the type's texture-array layer and surface values; types without a layer add nothing.</summary>
    public void Batch(MaterialPropertyBlock block, eMaterialType type)
    {
        if (!CanUseTextureArray(type))
            return;
        var source = GetPrimitiveMaterial(PrimitiveMaterialGroup.Primitive, type);
        block.SetInt("_TextureIndex", (int)type);
        block.SetFloat("_GlossMapScale", source.GetFloat("_GlossMapScale"));
        block.SetFloat("_BumpScale", source.GetFloat("_BumpScale"));
        block.SetFloat("_Metallic", source.GetFloat("_Metallic"));
    }

    private static Material MakeTypeMaterial(PrimitiveMaterialGroup group, eMaterialType type)
    {
        var transparent = ((int)group & 1) == 1;
        var shader = type == eMaterialType.kLuminous ? "Unlit/Color" : "Standard";
        var material = new Material(Shader.Find(shader) ?? throw new InvalidOperationException($"The renderer has no shader '{shader}'."))
        {
            name = $"{group} {type}",
        };
        material.SetFloat("_Metallic", type is eMaterialType.kMetal or eMaterialType.kChrome or eMaterialType.kBronze ? 0.8f : 0f);
        material.SetFloat("_GlossMapScale", 0.5f);
        material.SetFloat("_BumpScale", 1f);
        if (!transparent)
            return material;
        material.blendMode = BlendMode.AlphaBlend;
        material.zWrite = false;
        material.renderQueue = RenderQueue.Transparent;
        return material;
    }

    private static Material LoadDecalMaterial()
    {
        if (!BuiltinResources.Exists(DecalMaterialPath))
            BuiltinResources.Register(DecalMaterialPath, () => new Material(Shader.Find("Unlit/Transparent")!)
            {
                // The renderer has no projector shader yet: without one the decal mesh must stay see-through
                // rather than paint its whole parent.
                name = "ProjectorDecal",
                color = new Color(1, 1, 1, 0),
            });
        var material = BuiltinResources.Load<Material>(DecalMaterialPath)
            ?? throw new InvalidOperationException($"The built-in material '{DecalMaterialPath}' is missing.");
        material.SetVector("_DecalOffsetTiling", new Vector4(1, 1, 0, 0));
        material.renderQueue = DecalRenderQueue;
        return material;
    }
}
