/*
 * Checks how primitives and mesh objects get their mesh, material, colour and level of detail.
 * Several tests create an object through an engine callback, change it through others and compare
 * its components by reference with what PrimitiveMeshes and MaterialManager hand out, since those
 * meshes and materials are shared. Colour travels apart from the material, in a property block,
 * and a renderer is switched off only once frames run. The other tests call the shape,
 * transparency and level-of-detail helpers directly.
 */
using System.Numerics;
using vantor.sandbox.binding;
using Client.Presentation;
using Client.Render;
using Engine;
using Client.Callbacks;
using Client.Core;
using Group = Client.Presentation.MaterialManager.PrimitiveMaterialGroup;

namespace Client.Tests.Render;

public sealed class PrimitiveAndMaterialTests : RenderTest
{
    private static MaterialManager Materials => MaterialManager.Shared;

    [Fact]
    public void The_generated_torus_and_capsule_have_their_fixed_sizes_and_the_ellipsoid_shares_the_sphere()
    {
        // The shapes' own meshes, as the primitives draw them: not a built-in model of a similar name.
        var torus = PrimitiveMeshes.Of(ePrimitiveShape.kShapeTorus)!;
        var capsule = PrimitiveMeshes.Of(ePrimitiveShape.kShapeCapsule)!;

        // Indices come three to a triangle. The torus's 512 triangles make 256 quads, and 1024
        // vertices is four for each; the capsule's 1200 triangles share only 650 vertices.
        Assert.Equal((1024, 512 * 3), (torus.vertexCount, torus.GetIndices(0).Length));
        Assert.Equal((650, 1200 * 3), (capsule.vertexCount, capsule.GetIndices(0).Length));
        Assert.Equal(1.0f, torus.bounds.extents.X, 3);
        Assert.Equal(0.1f, torus.bounds.extents.Y, 3);
        Assert.Equal(0.5f, capsule.bounds.extents.Y, 3);
        Assert.Same(PrimitiveMeshes.Of(ePrimitiveShape.kShapeSphere), PrimitiveMeshes.Of(ePrimitiveShape.kShapeEllipsoid));
        // A value added to ePrimitiveShape without a mesh fails here, with the shape's name as the
        // message.
        Assert.All(Enum.GetValues<ePrimitiveShape>(), shape => Assert.True(PrimitiveMeshes.Has(shape), shape.ToString()));
    }

    [Fact]
    public void A_level_of_detail_culls_below_a_fortieth_of_the_screen_and_needs_a_renderer()
    {
        var bare = Node("Bare");
        LevelOfDetail.addLOD(bare);
        Assert.Null(bare.GetComponent<LODGroup>());

        var shown = Node("Shown");
        var renderer = shown.AddComponent<MeshRenderer>();
        LevelOfDetail.addLOD(shown);
        var level = Assert.Single(shown.GetComponent<LODGroup>()!.GetLODs());
        Assert.Equal((0.025f, renderer), (level.screenRelativeTransitionHeight, Assert.Single(level.renderers)));
        Assert.Equal((LODFadeMode.CrossFade, true), (shown.GetComponent<LODGroup>()!.fadeMode, shown.GetComponent<LODGroup>()!.animateCrossFading));

        LevelOfDetail.removeLOD(shown);
        // A frame runs before the check, so a removal that takes effect only at the end of the
        // frame passes too.
        Headless.RunFrames(1);
        Assert.Null(shown.GetComponent<LODGroup>());
    }

    [Fact]
    public void The_torus_uvs_are_the_ones_its_mesh_carries_round_the_ring_and_the_tube()
    {
        var uvs = PrimitiveMeshes.CreateTorusUv();
        Assert.Equal(PrimitiveMeshes.Of(ePrimitiveShape.kShapeTorus)!.uv, uvs);
        Assert.Equal(1024, uvs.Length);
        // The coordinates are angles in radians, not fractions from 0 to 1: one of 16 steps round
        // the tube is 6.2831855 / 16, about 0.393.
        Assert.Equal((new Vector2(0, 0), new Vector2(0, 6.2831855f / 16)), (uvs[0], uvs[1]));
        Assert.Equal(6.2831855f / 16, uvs[32].X, 5); // the second ring of the first band
    }

    /// <summary>
    /// The comparison with one has a tolerance: 0.9999995 is off by 0.0000005 and counts as opaque,
    /// 0.99 does not. Luminous stays opaque even at 0.5, because the type overrides the alpha.
    /// </summary>
    [Theory]
    [InlineData(1f, eMaterialType.kPlastic, false)]
    [InlineData(0.9999995f, eMaterialType.kPlastic, false)]
    [InlineData(0.99f, eMaterialType.kPlastic, true)]
    [InlineData(0.5f, eMaterialType.kLuminous, false)]
    [InlineData(0f, eMaterialType.kBrick, true)]
    public void Alpha_not_approximately_one_makes_an_object_transparent_unless_it_is_luminous(float alpha, eMaterialType type, bool transparent) =>
        Assert.Equal(transparent, ObjectLooks.IsTransparent(new Color(1, 1, 1, alpha), type));

    /// <summary>
    /// Group and visibility are decided separately. Wood at 0.5 moves to the transparent group and
    /// is drawn; luminous at 0.005 stays in the opaque group, yet its renderer goes off. The alpha
    /// below which an object is hidden lies between 0.005 and 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.5f, eMaterialType.kLuminous, Group.Primitive, true)]
    [InlineData(0.5f, eMaterialType.kWood, Group.PrimitiveTrans, true)]
    [InlineData(0.005f, eMaterialType.kLuminous, Group.Primitive, false)]
    [InlineData(1f, eMaterialType.kWood, Group.Primitive, true)]
    public void A_colour_picks_the_group_at_once_and_switches_the_renderer_one_frame_later(float alpha, eMaterialType type, Group group, bool drawn)
    {
        var id = Primitive();
        var renderer = NodeOf(id).GetComponent<MeshRenderer>()!;
        Call("setObjectMaterial", Args().Add(id).Add((int)type));
        Call("setObjectColor", Args().Add(id).Add(new sColor(1, 0, 0, alpha)));

        Assert.Same(Materials.GetPrimitiveMaterial(group, type), renderer.sharedMaterial);
        // The colour sits on this renderer's property block, because writing it to the shared
        // material would tint other objects that use it.
        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        Assert.Equal(new Color(1, 0, 0, alpha), block.GetColor("_Color"));
        Assert.True(renderer.enabled);
        Headless.RunFrames(2);
        Assert.Equal(drawn, renderer.enabled);
    }

    [Fact]
    public void Torus_and_capsule_primitives_take_their_own_groups()
    {
        var capsule = NodeOf(Primitive(ePrimitiveShape.kShapeCapsule)).GetComponent<MeshRenderer>()!;
        // The torus is reached by reshaping an existing primitive. While opaque it uses the
        // ordinary Primitive group and gets its own only when transparent; the capsule has its own
        // group even when opaque.
        var id = Primitive();
        Call("setObjectShape", Args().Add(id).Add((int)ePrimitiveShape.kShapeTorus));
        var torus = NodeOf(id);

        Assert.Same(Materials.GetPrimitiveMaterial(Group.Capsule, eMaterialType.kPlastic), capsule.sharedMaterial);
        Assert.Same(PrimitiveMeshes.Of(ePrimitiveShape.kShapeTorus), torus.GetComponent<MeshFilter>()!.sharedMesh);
        Assert.Same(Materials.GetPrimitiveMaterial(Group.Primitive, eMaterialType.kPlastic), torus.GetComponent<MeshRenderer>()!.sharedMaterial);
        Call("setObjectColor", Args().Add(id).Add(new sColor(1, 1, 1, 0.5f)));
        Assert.Same(Materials.GetPrimitiveMaterial(Group.TorusTrans, eMaterialType.kPlastic), torus.GetComponent<MeshRenderer>()!.sharedMaterial);
    }

    [Fact]
    public void Uv_parameters_store_scale_and_the_rotations_sine_and_cosine()
    {
        var id = Primitive();
        Call("setObjectUVParams", Args().Add(id).Add(2f).Add(90f));
        // The angle is given in degrees: 90 puts the sine, 1, in Z and the cosine, 0, in W.
        var uv = NodeOf(id).GetComponent<MaterialBlockComponent>()!.m_uvParams;
        Assert.Equal(2f, uv.X);
        Assert.Equal(2f, uv.Y);
        Assert.Equal(1f, uv.Z, 5);
        Assert.Equal(0f, uv.W, 5);
    }

    [Fact]
    public void A_mesh_object_shows_the_texture_material_until_a_primitive_update_and_a_texture_release_drops_the_cache()
    {
        var mesh = TriangleMesh();
        var id = CallInt("createMeshInstance", Args().Add(mesh).Add(new sVector3()).Add(new sQuaternion(0, 0, 0, 1)).Add(new sVector3(1, 1, 1)));
        var texture = CallInt("createTexture", Args().Add(TextureResource(20, 1, 1, Png(1, 1, new Color32(9, 9, 9, 255)))));
        var node = NodeOf(id);
        Call("setObjectTexture", Args().Add(id).Add(texture));
        var material = node.GetComponent<MeshRenderer>()!.sharedMaterial!;

        Assert.Same(RenderBackend.Current.meshes.Find(mesh)!.m_mesh, node.GetComponent<MeshFilter>()!.sharedMesh);
        Assert.Same(RenderBackend.Current.textures.Find(texture), material.GetTexture("_MainTex"));
        Call("setObjectColor", Args().Add(id).Add(new sColor(1, 1, 1, 1)));
        Assert.Same(material, node.GetComponent<MeshRenderer>()!.sharedMaterial); // mesh objects keep the mesh path
        // If the cache kept its entry, the lookup below, with the same type and texture id, would
        // return the old material, still bound to the released texture.
        Call("releaseTexture", Args().Add(texture));
        Assert.NotSame(material, Materials.GetMeshMaterial(eMaterialType.kPlastic, texture, false));
    }

    [Fact]
    public void A_new_material_block_starts_white_untextured_and_primitive()
    {
        var block = new SceneObject("b").AddComponent<MaterialBlockComponent>();
        // The UV default (1, 1, 0, 1) is scale 1 with the sine and cosine of 0 degrees. The
        // texture id starts at -1 because 0 can be a valid id.
        Assert.Equal((new Color(1, 1, 1, 1), new Vector4(1, 1, 0, 1), -1, false), (block.m_color, block.m_uvParams, block.meshTextureId, block.isMesh));
    }
}
