/*
 * Checks which material MaterialManager hands out for a shape group and material type, what Batch
 * writes for a type, and when mesh materials are reused. Two static managers, one packing textures
 * into arrays and one not, are shared by the tests, so what one test does to their materials or
 * cache is seen by the next. A test that needs other resources puts them in place with Swap,
 * builds its own manager while they are there, and lets the disposal put the old ones back.
 */
using vantor.sandbox.binding;
using Client.Presentation;
using Client.Tests.Render;
using Engine;
using Group = Client.Presentation.MaterialManager.PrimitiveMaterialGroup;

namespace Client.Tests.Presentation;

/// <summary>Material selection by group, type and transparency, with and without texture arrays, and the mesh-material cache.</summary>
public sealed class MaterialManagerTests : RenderTest
{
    /// <summary>
    /// Built once for the class, not once per test case, so treat their materials as shared and
    /// don't change them in a test.
    /// </summary>
    private static readonly MaterialManager s_withArrays = new(supportTextureArray: true);
    private static readonly MaterialManager s_withoutArrays = new(supportTextureArray: false);

    /// <summary>
    /// The flag says whether the type is packed into the texture arrays. The rows pair packed and
    /// unpacked types with opaque, transparent and shaped groups, so a choice that depended on the
    /// group would show.
    /// </summary>
    public static TheoryData<Group, eMaterialType, bool> Selections => new()
    {
        { Group.Torus, eMaterialType.kBrick, true },
        { Group.Torus, eMaterialType.kWater, false },
        { Group.PrimitiveTrans, eMaterialType.kMetal, true },
        { Group.CapsuleTrans, eMaterialType.kLava, false },
        { Group.Primitive, eMaterialType.kLuminous, false },
        { Group.Capsule, eMaterialType.kSmoothCutout, false },
        { Group.Primitive, eMaterialType.kGeneric, true },
    };

    [Theory]
    [MemberData(nameof(Selections))]
    public void Packed_types_share_the_group_batch_material_and_the_others_keep_their_own(Group group, eMaterialType type, bool batched)
    {
        // The same request goes to both managers, so the result without arrays serves as the
        // control: there the type's own material must come back even for a packed type.
        var withArrays = s_withArrays.GetPrimitiveMaterial(group, type);
        var own = s_withoutArrays.GetPrimitiveMaterial(group, type);

        Assert.Equal(batched, s_withArrays.CanUseTextureArray(type));
        Assert.Equal(batched, withArrays.GetTexture("_MainTexArray") is Texture2DArray);
        // Names are compared up to the first space, so a suffix on a copied material's name does
        // not matter.
        Assert.Equal(batched ? "BatchMaterial" : PresentationAssets.PrimitiveMaterialName(type), withArrays.name.Split(' ')[0]);
        Assert.False(s_withoutArrays.CanUseTextureArray(type));
        Assert.Equal(PresentationAssets.PrimitiveMaterialName(type), own.name.Split(' ')[0]);
    }

    [Theory]
    [InlineData(Group.Primitive, false, null)]
    [InlineData(Group.PrimitiveTrans, true, null)]
    [InlineData(Group.TorusTrans, true, "_SHAPE_TORUS")]
    [InlineData(Group.Capsule, false, "_SHAPE_CAPSULE")]
    public void Each_group_is_opaque_or_transparent_with_its_shape_keyword(Group group, bool transparent, string? shape)
    {
        // Brick is packed and water is not, so each group is checked on the shared batch material
        // and on a type's own material.
        foreach (var material in new[] { s_withArrays.GetPrimitiveMaterial(group, eMaterialType.kBrick), s_withArrays.GetPrimitiveMaterial(group, eMaterialType.kWater) })
        {
            Assert.Equal(transparent ? 3000 : RenderQueue.Geometry, material.renderQueue);
            Assert.Equal(transparent ? "Transparent" : "", material.GetTag("RenderType"));
            Assert.Equal(!transparent, material.GetShaderPassEnabled("ShadowCaster"));
            if (transparent)
                Assert.Equal((5, 10, 0), (material.GetInt("_SrcBlend"), material.GetInt("_DstBlend"), material.GetInt("_ZWrite")));
            Assert.True(material.IsKeywordEnabled("_SPREAD_UV"));
            // With a null shape both comparisons expect false, so a plain group must carry neither
            // keyword; a torus group must have its own and not the capsule's.
            Assert.Equal(shape is "_SHAPE_TORUS", material.IsKeywordEnabled("_SHAPE_TORUS"));
            Assert.Equal(shape is "_SHAPE_CAPSULE", material.IsKeywordEnabled("_SHAPE_CAPSULE"));
        }
    }

    [Theory]
    [InlineData(eMaterialType.kBrick, 0)]
    [InlineData(eMaterialType.kMetal, 8)] // after luminous is skipped
    [InlineData(eMaterialType.kPlastic, 10)]
    [InlineData(eMaterialType.kGeneric, 36)]
    public void Layers_count_the_packed_types_in_enumeration_order(eMaterialType type, int layer)
    {
        // A layer is the number of packed types that come before this one, so adding, removing or
        // reordering packed types shifts the numbers expected here.
        Assert.Equal(layer, s_withArrays.textureLayers[type]);
        var block = new MaterialPropertyBlock();
        // Batch must write the same layer that textureLayers reports, since this index picks the
        // type's slice while the material itself is shared.
        s_withArrays.Batch(block, type);
        Assert.Equal(layer, block.GetInt("_TextureIndex"));
        Assert.Equal(type == eMaterialType.kMetal ? 0.8f : 0f, block.GetFloat("_Metallic"));
    }

    [Fact]
    public void Unpacked_types_write_no_layer_and_the_arrays_hold_one_layer_per_packed_type()
    {
        // The block starts empty, so isEmpty after the call shows that nothing at all was written
        // for water.
        var block = new MaterialPropertyBlock();
        s_withArrays.Batch(block, eMaterialType.kWater);
        Assert.True(block.isEmpty);
        var batch = s_withArrays.GetPrimitiveMaterial(Group.Primitive, eMaterialType.kBrick);
        // 43 less 6 leaves 37 layers, indexed 0 to 36, which agrees with layer 36 expected of
        // kGeneric. The three arrays must have equal depth because one index addresses them all.
        foreach (var property in new[] { "_MainTexArray", "_GlossMapArray", "_BumpMapArray" })
            Assert.Equal(43 - 6, ((Texture2DArray)batch.GetTexture(property)!).depth);
    }

    [Fact]
    public void Glass_is_drawn_as_smooth_plastic()
    {
        // Generic keeping its own name shows that glass is mapped on purpose and does not merely
        // fall back to a default.
        Assert.Equal("SmoothPlastic", PresentationAssets.PrimitiveMaterialName(eMaterialType.kGlass));
        Assert.Equal("Generic", PresentationAssets.PrimitiveMaterialName(eMaterialType.kGeneric));
        Assert.StartsWith("SmoothPlastic", s_withoutArrays.GetPrimitiveMaterial(Group.Primitive, eMaterialType.kGlass).name);
    }

    [Fact]
    public void A_type_whose_texture_does_not_fit_the_arrays_is_skipped_and_logged_the_rest_still_batch()
    {
        // The texture is changed on a copy, so the loaded concrete material stays as it was for
        // other tests.
        var odd = new Material(BuiltinResources.Load<Material>(PrimitivePath(eMaterialType.kConcrete))!);
        odd.SetTexture("_GlossMap", new Texture2D(16, 16) { name = "big gloss" });
        // Taken before the second manager exists, to be compared with what the first manager holds
        // afterwards.
        var sharedArrays = s_withArrays.GetPrimitiveMaterial(Group.Primitive, eMaterialType.kBrick).GetTexture("_MainTexArray");
        // A second manager writes its arrays into the batch material it loads: it gets a fresh one, so the
        // managers made before it (this class's, the run's shared one) keep theirs whatever order tests run in.
        using (Swap(PrimitivePath(eMaterialType.kConcrete), odd))
        using (Swap(PresentationAssets.BatchMaterial, new Material(Shader.Find("Standard")!) { name = "BatchMaterial" }))
        {
            // Must be built inside both swaps, because it is the constructor that packs the
            // textures and meets the odd one.
            var manager = new MaterialManager(supportTextureArray: true);

            Assert.False(manager.CanUseTextureArray(eMaterialType.kConcrete));
            Assert.True(manager.CanUseTextureArray(eMaterialType.kFabric));
            Assert.Equal(3, manager.textureLayers[eMaterialType.kFabric]); // brick, bronze, chrome, then fabric
            // The warning has to name both the type and the size that did not fit, so the resource
            // can be found from the log.
            Assert.Contains(Logged, entry => entry.Level == LogLevel.Warning && entry.Text.Contains("kConcrete") && entry.Text.Contains("16×16"));
        }
        // The identical array instance shows that building the second manager did not overwrite
        // the shared one's batch material.
        Assert.Same(sharedArrays, s_withArrays.GetPrimitiveMaterial(Group.Primitive, eMaterialType.kBrick).GetTexture("_MainTexArray"));
    }

    [Fact]
    public void A_mesh_material_is_cached_per_texture_and_transparency_and_lava_loses_its_emission()
    {
        // 77 is just the cache key here. The last request of this test leaves a new entry under it
        // in the shared manager, so give other cache tests a different number.
        var lava = s_withArrays.GetMeshMaterial(eMaterialType.kLava, 77, false);
        Assert.Same(lava, s_withArrays.GetMeshMaterial(eMaterialType.kLava, 77, false));
        Assert.NotSame(lava, s_withArrays.GetMeshMaterial(eMaterialType.kLava, 77, true));
        Assert.False(lava.IsKeywordEnabled("_EMISSION"));
        Assert.False(lava.IsKeywordEnabled("_SPREAD_UV"));
        Assert.Null(lava.GetTexture("_EmissionMap"));

        // The destroy takes the texture id alone, without type or transparency. The old reference
        // is still held, so a different instance afterwards proves the entry was dropped.
        s_withArrays.DestroyMeshMaterial(77);
        Assert.NotSame(lava, s_withArrays.GetMeshMaterial(eMaterialType.kLava, 77, false));
    }

    [Fact]
    public void The_decal_material_is_the_resource_itself_in_queue_2999()
    {
        // A manager of this test's own: the shared ones load their decal material when the class first runs, and a
        // test between may have put the built-in resources back, so the resource loaded now may be a fresh one.
        var manager = new MaterialManager(supportTextureArray: true);
        // Being the same instance, not a copy, means that any change made through the manager
        // reaches the resource too. Its queue is one below the 3000 of the transparent groups.
        Assert.Same(BuiltinResources.Load<Material>(MaterialManager.DecalMaterialPath), manager.DecalMaterial);
        Assert.Equal(2999, manager.DecalMaterial.renderQueue);
    }

    /// <summary>
    /// Types that share a material name share a path: swapping kGlass would replace the smooth
    /// plastic material as well.
    /// </summary>
    private static string PrimitivePath(eMaterialType type) => PresentationAssets.PrimitiveFolder + PresentationAssets.PrimitiveMaterialName(type);

    /// <summary>Puts <paramref name="replacement"/> at <paramref name="path"/> until disposed, then the resource that was there.</summary>
    private static ResourceSwap Swap(string path, Material replacement)
    {
        // Loaded before the new registration, as afterwards the path would yield the replacement.
        // The path must already hold a material.
        var original = BuiltinResources.Load<Material>(path)!;
        BuiltinResources.Register(path, () => replacement);
        return new ResourceSwap(path, original);
    }

    /// <summary>
    /// Holds the original instance, so a restore brings back that very object. Nested swaps of one
    /// path must be disposed innermost first, as using blocks do.
    /// </summary>
    private sealed class ResourceSwap(string path, Material original) : IDisposable
    {
        public void Dispose() => BuiltinResources.Register(path, () => original);
    }
}
