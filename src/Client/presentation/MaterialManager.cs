using System.Numerics;
using vantor.sandbox.binding;
using Client.Render;
using Engine;
using Client.Core;

namespace Client.Presentation;

/// <summary>
/// The shared materials of primitives, engine meshes and decals, made once per process. Each material type
/// has a material per primitive group (plain, torus, capsule; opaque and transparent). Where the device has
/// texture arrays, the textures of most types are packed into three arrays (albedo, smoothness, normal) and
/// such primitives share six batch materials, their type travelling as a layer index in the object's
/// property block. Per-object values never go into the shared materials.
/// </summary>
public sealed class MaterialManager
{
    public enum PrimitiveMaterialGroup { Primitive = 0, PrimitiveTrans = 1, Torus = 2, TorusTrans = 3, Capsule = 4, CapsuleTrans = 5 }

    public const string DecalMaterialPath = "Materials/Decal/ProjectorDecal";
    public const int DecalRenderQueue = 2999;

    private static readonly eMaterialType[] s_unbatchable =
        [eMaterialType.kLuminous, eMaterialType.kWater, eMaterialType.kLava, eMaterialType.kRealGlass, eMaterialType.kRoughCutout, eMaterialType.kSmoothCutout];

    private static readonly string[] s_packed = ["_MainTex", "_GlossMap", "_BumpMap"];
    private static readonly string[] s_arrays = ["_MainTexArray", "_GlossMapArray", "_BumpMapArray"];

    private readonly bool _supportTextureArray;
    private readonly Dictionary<PrimitiveMaterialGroup, Dictionary<eMaterialType, Material>> _primitiveMaterials = [];
    private readonly Dictionary<PrimitiveMaterialGroup, Material> _batchMaterials = [];
    private readonly Dictionary<eMaterialType, int> _primitiveMaterialToTextureIndex = [];
    private readonly Dictionary<eMaterialType, Dictionary<int, Material>> _meshMaterials = [];
    private readonly Dictionary<eMaterialType, Dictionary<int, Material>> _meshMaterialsTransparent = [];

    /// <summary>Builds every material; <paramref name="supportTextureArray"/> is the device's answer, asked once.</summary>
    internal MaterialManager(bool supportTextureArray)
    {
        PresentationAssets.Register();
        _supportTextureArray = supportTextureArray;
        foreach (var group in Enum.GetValues<PrimitiveMaterialGroup>())
            _primitiveMaterials[group] = [];
        var collected = new TextureArrayPacking(s_packed.Length);
        foreach (var type in Enum.GetValues<eMaterialType>())
        {
            var source = Load(PresentationAssets.PrimitiveFolder + PresentationAssets.PrimitiveMaterialName(type));
            var basis = new Material(source) { name = source.name };
            basis.EnableKeyword("_SPREAD_UV");
            if (_supportTextureArray && CheckMaterialTypeCanUseTextureArray(type) && collected.TryAdd(type, basis, s_packed) is { } layer)
                _primitiveMaterialToTextureIndex[type] = layer;
            AddTypeMaterials(type, basis);
            _meshMaterials[type] = [];
            _meshMaterialsTransparent[type] = [];
        }
        if (_supportTextureArray)
            MakeBatchMaterials(collected.Build(s_arrays));
        DecalMaterial = LoadDecalMaterial();
    }

    /// <summary>The one material manager once <see cref="Shared"/> has made it; null before.</summary>
    public static MaterialManager? Instance { get; private set; }

    /// <summary>The one material manager, made on first need; a failed build leaves none, so the next use starts again.</summary>
    public static MaterialManager Shared => Instance ?? Make();

    // A released texture's materials go with it, so a later texture taking its id never shows through them.
    private static MaterialManager Make()
    {
        var made = new MaterialManager(Texture2DArray.supported);
        TextureTable.Releasing += made.DestroyMeshMaterial;
        return Instance = made;
    }

    /// <summary>The projector material decals copy; the shared one is never changed.</summary>
    public Material DecalMaterial { get; }

    /// <summary>The texture-array layer of each packed type.</summary>
    public IReadOnlyDictionary<eMaterialType, int> textureLayers => _primitiveMaterialToTextureIndex;

    /// <summary>True for the types whose textures can go into the arrays, whatever the device.</summary>
    public static bool CheckMaterialTypeCanUseTextureArray(eMaterialType type) => Array.IndexOf(s_unbatchable, type) < 0;

    /// <summary>True when primitives of the type draw with a batch material: the device has arrays and the type has a layer.</summary>
    public bool CanUseTextureArray(eMaterialType type) => _supportTextureArray && _primitiveMaterialToTextureIndex.ContainsKey(type);

    /// <summary>The shared batch material of the group for packed types, else the type's own material of the group.</summary>
    public Material GetPrimitiveMaterial(PrimitiveMaterialGroup group, eMaterialType type)
    {
        if (CanUseTextureArray(type) && _batchMaterials.TryGetValue(group, out var batch))
            return batch;
        if (_primitiveMaterials.TryGetValue(group, out var byType) && byType.TryGetValue(type, out var material))
            return material;
        throw new KeyNotFoundException($"No primitive material for group {group} and type {type}.");
    }

    /// <summary>Writes the type's layer and surface values into the block; a type without a layer adds nothing.</summary>
    public void Batch(MaterialPropertyBlock block, eMaterialType type)
    {
        ArgumentNullException.ThrowIfNull(block);
        if (!_primitiveMaterialToTextureIndex.TryGetValue(type, out var layer))
            return;
        var source = _primitiveMaterials[PrimitiveMaterialGroup.Primitive][type];
        block.SetInt("_TextureIndex", layer);
        block.SetFloat("_GlossMapScale", source.GetFloat("_GlossMapScale"));
        block.SetFloat("_BumpScale", source.GetFloat("_BumpScale"));
        block.SetFloat("_Metallic", source.GetFloat("_Metallic"));
    }

    /// <summary>The material of an engine mesh shown with a texture, made once per (transparency, type, texture).</summary>
    public Material GetMeshMaterial(eMaterialType type, int textureId, bool transparent)
    {
        var caches = transparent ? _meshMaterialsTransparent : _meshMaterials;
        if (!caches.TryGetValue(type, out var cache))
            throw new KeyNotFoundException($"No mesh material for type {type}.");
        if (cache.TryGetValue(textureId, out var made))
            return made;
        var material = new Material(_primitiveMaterials[transparent ? PrimitiveMaterialGroup.PrimitiveTrans : PrimitiveMaterialGroup.Primitive][type])
        {
            name = $"Mesh {type} {textureId}{(transparent ? " transparent" : "")}",
        };
        if (RenderBackend.Current.textures.Find(textureId) is { } texture)
            material.SetTexture("_MainTex", texture);
        if (type == eMaterialType.kLava)
        {
            material.SetTexture("_EmissionMap", null);
            material.DisableKeyword("_EMISSION");
        }
        material.DisableKeyword("_SPREAD_UV");
        cache[textureId] = material;
        return material;
    }

    /// <summary>Forgets the cached mesh materials of the texture; objects still using one keep it.</summary>
    public void DestroyMeshMaterial(int textureId)
    {
        foreach (var cache in _meshMaterials.Values)
            cache.Remove(textureId);
        foreach (var cache in _meshMaterialsTransparent.Values)
            cache.Remove(textureId);
    }

    /// <summary>Blending over what is drawn, no depth writes, no shadow, drawn after the opaque queue.</summary>
    public static void MakeTransparent(Material material)
    {
        ArgumentNullException.ThrowIfNull(material);
        material.SetOverrideTag("RenderType", "Transparent");
        material.SetInt("_SrcBlend", 5);
        material.SetInt("_DstBlend", 10);
        material.SetInt("_ZWrite", 0);
        material.DisableKeyword("_ALPHAPREMULTIPLY_ON");
        material.renderQueue = 3000;
        material.SetShaderPassEnabled("ShadowCaster", false);
        material.blendMode = BlendMode.AlphaBlend;
        material.zWrite = false;
    }

    private void AddTypeMaterials(eMaterialType type, Material basis)
    {
        var transparent = Copy(basis, null);
        MakeTransparent(transparent);
        transparent.EnableKeyword("_SPREAD_UV");
        _primitiveMaterials[PrimitiveMaterialGroup.Primitive][type] = basis;
        _primitiveMaterials[PrimitiveMaterialGroup.Torus][type] = Copy(basis, "_SHAPE_TORUS");
        _primitiveMaterials[PrimitiveMaterialGroup.Capsule][type] = Copy(basis, "_SHAPE_CAPSULE");
        _primitiveMaterials[PrimitiveMaterialGroup.PrimitiveTrans][type] = transparent;
        _primitiveMaterials[PrimitiveMaterialGroup.TorusTrans][type] = Copy(transparent, "_SHAPE_TORUS");
        _primitiveMaterials[PrimitiveMaterialGroup.CapsuleTrans][type] = Copy(transparent, "_SHAPE_CAPSULE");
    }

    private void MakeBatchMaterials(Texture2DArray?[] arrays)
    {
        var batch = Load(PresentationAssets.BatchMaterial);
        batch.EnableKeyword("_NORMALMAP");
        batch.EnableKeyword("_ROUGHNESSMAP");
        batch.EnableKeyword("_SPREAD_UV");
        var transparent = Copy(batch, null);
        MakeTransparent(transparent);
        _batchMaterials[PrimitiveMaterialGroup.Primitive] = batch;
        _batchMaterials[PrimitiveMaterialGroup.PrimitiveTrans] = transparent;
        _batchMaterials[PrimitiveMaterialGroup.Torus] = Copy(batch, "_SHAPE_TORUS");
        _batchMaterials[PrimitiveMaterialGroup.TorusTrans] = Copy(transparent, "_SHAPE_TORUS");
        _batchMaterials[PrimitiveMaterialGroup.Capsule] = Copy(batch, "_SHAPE_CAPSULE");
        _batchMaterials[PrimitiveMaterialGroup.CapsuleTrans] = Copy(transparent, "_SHAPE_CAPSULE");
        foreach (var material in _batchMaterials.Values)
        {
            for (var i = 0; i < s_arrays.Length; i++)
                material.SetTexture(s_arrays[i], arrays[i]);
        }
    }

    private static Material Copy(Material source, string? keyword)
    {
        var copy = new Material(source) { name = keyword is null ? source.name : $"{source.name} {keyword}" };
        if (keyword is not null)
            copy.EnableKeyword(keyword);
        return copy;
    }

    private static Material Load(string path) =>
        BuiltinResources.Load<Material>(path) ?? throw new InvalidOperationException($"The built-in material '{path}' is missing.");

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
        var material = Load(DecalMaterialPath);
        material.SetVector("_DecalOffsetTiling", new Vector4(1, 1, 0, 0));
        material.renderQueue = DecalRenderQueue;
        return material;
    }
}
