using System.Numerics;
using vantor.sandbox.binding;
using Client.Render;
using Client.Tests.Binding;
using Engine;

namespace Client.Tests.Render;

public sealed class TextureAndMeshTableTests : RenderTest
{
    private static readonly byte[] s_redPixel = Png(1, 1, new Color32(255, 0, 0, 255));

    [Fact]
    public void Texture_slots_count_from_the_table_end_and_a_released_slot_stays_null()
    {
        var first = CallInt("createTexture", Args().Add(TextureResource(20, 1, 1, s_redPixel)));
        var second = CallInt("createTexture", Args().Add(TextureResource(20, 1, 1, s_redPixel)));
        Call("releaseTexture", Args().Add(first));
        Call("releaseTexture", Args().Add(first));
        var third = CallInt("createTexture", Args().Add(TextureResource(20, 1, 1, s_redPixel)));

        Assert.Equal([first + 1, first + 2], [second, third]);
        Assert.Null(RenderRegistry.textures.Find(first));
        Assert.NotNull(RenderRegistry.textures.Find(second));
        Assert.Null(RenderRegistry.textures.Find(-1));
        Assert.Null(RenderRegistry.textures.Find(RenderRegistry.textures.count));
    }

    [Theory]
    [InlineData(3, TextureFormat.DXT1)]
    [InlineData(4, TextureFormat.DXT5)]
    [InlineData(5, TextureFormat.ETC2_RGB)]
    [InlineData(6, TextureFormat.ETC2_RGBA8)]
    [InlineData(7, TextureFormat.ASTC_4x4)]
    [InlineData(12, TextureFormat.ASTC_12x12)]
    [InlineData(13, TextureFormat.ASTC_4x4)]
    [InlineData(18, TextureFormat.ASTC_12x12)]
    [InlineData(0, TextureFormat.RGBA32)]
    [InlineData(2, TextureFormat.RGBA32)]
    [InlineData(20, TextureFormat.RGBA32)]
    [InlineData(21, TextureFormat.RGBA32)]
    [InlineData(-4, TextureFormat.RGBA32)]
    public void Block_formats_load_raw_and_every_other_value_is_an_encoded_image(int engineFormat, TextureFormat expected) =>
        Assert.Equal(expected, TextureTable.ConvertTextureFormat(engineFormat));

    [Fact]
    public void A_texture_without_data_is_a_placeholder_that_a_later_update_reinitialises_in_place()
    {
        var guid = TextureResource(20, 0, 0, []);
        var id = CallInt("createTexture", Args().Add(guid));
        var texture = RenderRegistry.textures.Find(id)!;
        Assert.Equal((4, 4, TextureFormat.RGBA32), (texture.width, texture.height, texture.format));

        var dxt1 = new byte[8 * 4]; // 8×8 pixels of DXT1 blocks
        Call("updateTexture", Args().Add(TextureResource(3, 8, 8, dxt1)).Add(id));

        Assert.Same(texture, RenderRegistry.textures.Find(id));
        Assert.Equal((8, 8, TextureFormat.DXT1), (texture.width, texture.height, texture.format));
    }

    [Fact]
    public void An_encoded_image_takes_its_decoded_size_and_undecodable_data_is_reported()
    {
        var png = CallInt("createTexture", Args().Add(TextureResource(1, 99, 99, Png(3, 2, new Color32(0, 255, 0, 255)))));
        var bad = CallInt("createTexture", Args().Add(TextureResource(2, 2, 2, [1, 2, 3, 4, 5])));

        Assert.Equal((3, 2), (RenderRegistry.textures.Find(png)!.width, RenderRegistry.textures.Find(png)!.height));
        Assert.NotNull(RenderRegistry.textures.Find(bad));
        Assert.Contains("Image Conversion Failed!", Errors());
    }

    [Fact]
    public void Mesh_slots_count_from_the_table_end_and_released_or_unknown_ids_find_nothing()
    {
        var first = TriangleMesh();
        Call("releaseMesh", Args().Add(first));
        Call("releaseMesh", Args().Add(-1));
        var second = TriangleMesh();

        Assert.Equal(first + 1, second);
        Assert.Null(RenderRegistry.meshes.Find(first));
        Assert.Null(RenderRegistry.meshes.Find(RenderRegistry.meshes.count));
    }

    [Fact]
    public void A_mesh_without_normals_gets_recalculated_normals_and_tangents_and_one_with_normals_gets_none()
    {
        var bare = StandIn.NewGuid();
        MeshResource(bare, [0, 0, 0, 0, 1, 0, 1, 0, 0], [0, 1, 2]);
        var given = StandIn.NewGuid();
        MeshResource(given, [0, 0, 0, 0, 1, 0, 1, 0, 0], [0, 1, 2], normals: [0, 0, -1, 0, 0, -1, 0, 0, -1]);

        var recalculated = RenderRegistry.meshes.Find(CallInt("createMesh", Args().Add(bare)))!.m_mesh!;
        var kept = RenderRegistry.meshes.Find(CallInt("createMesh", Args().Add(given)))!.m_mesh!;

        Assert.Equal(3, recalculated.ReadNormals().Length);
        Assert.All(recalculated.ReadTangents().ToArray(), t => Assert.Equal(1f, new Vector3(t.X, t.Y, t.Z).Length(), 4));
        Assert.Equal(new Vector3(0, 0, -1), kept.ReadNormals()[0]);
        Assert.Equal(0, kept.ReadTangents().Length);
    }

    [Fact]
    public void Submeshes_keep_their_places_and_an_empty_resource_still_gets_an_id()
    {
        var guid = StandIn.NewGuid();
        MeshResource(guid, [0, 0, 0, 0, 1, 0, 1, 0, 0, 1, 1, 0], [0, 1, 2, 1, 3, 2], triangleCounts: [1, 0, 1]);
        var mesh = RenderRegistry.meshes.Find(CallInt("createMesh", Args().Add(guid)))!.m_mesh!;
        var empty = StandIn.NewGuid();
        MeshResource(empty, [], []);

        Assert.Equal(3, mesh.subMeshCount);
        Assert.Equal([[0, 1, 2], [], [1, 3, 2]], [mesh.GetIndices(0), mesh.GetIndices(1), mesh.GetIndices(2)]);
        Assert.Equal(0, RenderRegistry.meshes.Find(CallInt("createMesh", Args().Add(empty)))!.m_mesh!.vertexCount);
    }

    [Fact]
    public void Skin_indices_truncate_toward_zero_and_bones_bring_their_bind_poses()
    {
        var guid = StandIn.NewGuid();
        float[] skin = [2.9f, -0.5f, 1f, 0f, 0.5f, 0.25f, 0.25f, 0f];
        var resource = MeshResource(guid, [0, 0, 0, 0, 1, 0, 1, 0, 0], [0, 1, 2], skin: [.. skin, .. skin, .. skin]);
        AddBone(resource, "hip", -1, Matrix4x4.CreateTranslation(0, 1, 0));
        AddBone(resource, "knee", 0, Matrix4x4.CreateTranslation(0, 0.5f, 0));

        var entry = RenderRegistry.meshes.Find(CallInt("createMesh", Args().Add(guid)))!;
        var weight = entry.m_mesh!.ReadBoneWeights()[0];

        Assert.Equal((2, 0, 1, 0), (weight.boneIndex0, weight.boneIndex1, weight.boneIndex2, weight.boneIndex3));
        Assert.Equal((0.5f, 0.25f, 0.25f, 0f), (weight.weight0, weight.weight1, weight.weight2, weight.weight3));
        Assert.Equal([new MeshBone(-1, "hip", Matrix4x4.CreateTranslation(0, 1, 0)), new MeshBone(0, "knee", Matrix4x4.CreateTranslation(0, 0.5f, 0))], entry.m_bones!);
        Assert.Equal(Matrix4x4.CreateTranslation(0, 0.5f, 0), entry.m_mesh.ReadBindposes()[1]);
    }

    [Fact]
    public void A_triangle_whose_planar_uvs_are_collinear_adds_nothing_to_its_tangents()
    {
        // Facing +x, the projection is (z, y): all three vertices share z = 0 and y, so the projected triangle is a line.
        var mesh = new Mesh { vertices = [new(0, 0, 0), new(0, 0, 0), new(0, 1, 0)] };
        mesh.normals = [Vector3.UnitX, Vector3.UnitX, Vector3.UnitX];
        mesh.triangles = [0, 1, 2];
        Tangents.RecalculateTangent(mesh);
        Assert.All(mesh.ReadTangents().ToArray(), t => Assert.Equal(0f, Vector3.Dot(new Vector3(t.X, t.Y, t.Z), Vector3.UnitX), 5));
    }
}
