using System.Numerics;
using vantor.sandbox.binding;
using Client.Render;
using Client.Tests.Binding;
using Client.Core;

namespace Client.Tests.Render;

public sealed class TextureAndMeshTableTests : RenderTest
{
    private static readonly byte[] s_redPixel = Png(1, 1, new Color32(255, 0, 0, 255));

    /// <summary>
    /// Slots are only appended. With the first at n, the next two get n + 1 and n + 2 although n
    /// was released in between, so an old id cannot come to mean another texture. Releasing n twice
    /// does no harm, and ids outside the table find null.
    /// </summary>
    [Fact]
    public void Texture_slots_count_from_the_table_end_and_a_released_slot_stays_null()
    {
        var first = CallInt("createTexture", Args().Add(TextureResource(20, 1, 1, s_redPixel)));
        var second = CallInt("createTexture", Args().Add(TextureResource(20, 1, 1, s_redPixel)));
        Call("releaseTexture", Args().Add(first));
        Call("releaseTexture", Args().Add(first));
        var third = CallInt("createTexture", Args().Add(TextureResource(20, 1, 1, s_redPixel)));

        Assert.Equal([first + 1, first + 2], [second, third]);
        Assert.Null(RenderBackend.Current.textures.Find(first));
        Assert.NotNull(RenderBackend.Current.textures.Find(second));
        Assert.Null(RenderBackend.Current.textures.Find(-1));
        Assert.Null(RenderBackend.Current.textures.Find(RenderBackend.Current.textures.count));
    }

    /// <summary>
    /// Values 7 to 12 and 13 to 18 are two runs that both start at ASTC 4x4 and end at 12x12.
    /// Anything outside 3 to 18, negative values included, is taken as an encoded image and gives
    /// RGBA32.
    /// </summary>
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
        var texture = RenderBackend.Current.textures.Find(id)!;
        Assert.Equal((4, 4, TextureFormat.RGBA32), (texture.width, texture.height, texture.format));

        // DXT1 stores each 4 × 4 block in 8 bytes, and 8 × 8 pixels make four blocks.
        var dxt1 = new byte[8 * 4]; // 8×8 pixels of DXT1 blocks
        Call("updateTexture", Args().Add(TextureResource(3, 8, 8, dxt1)).Add(id));

        // The update must change the same object, so that whoever already holds the texture sees
        // the new pixels.
        Assert.Same(texture, RenderBackend.Current.textures.Find(id));
        Assert.Equal((8, 8, TextureFormat.DXT1), (texture.width, texture.height, texture.format));
    }

    [Fact]
    public void An_encoded_image_takes_its_decoded_size_and_undecodable_data_is_reported_and_keeps_its_slot()
    {
        // The claimed 99 × 99 is ignored in favour of the 3 × 2 found in the PNG.
        var png = CallInt("createTexture", Args().Add(TextureResource(1, 99, 99, Png(3, 2, new Color32(0, 255, 0, 255)))));
        // Bytes that cannot be decoded still take the next slot, with a 4 × 4 placeholder and one
        // logged error. Figures that do not fit their data, tested further down, get no slot at
        // all.
        var bad = CallInt("createTexture", Args().Add(TextureResource(2, 2, 2, [1, 2, 3, 4, 5])));

        Assert.Equal((3, 2), (RenderBackend.Current.textures.Find(png)!.width, RenderBackend.Current.textures.Find(png)!.height));
        Assert.Equal(png + 1, bad);
        Assert.Equal((4, 4), (RenderBackend.Current.textures.Find(bad)!.width, RenderBackend.Current.textures.Find(bad)!.height));
        Assert.Equal(["Image Conversion Failed!"], Errors());
    }

    /// <summary>
    /// The members whose calls are added up. Five are watched and four reads expected, so one extra
    /// read of any of them breaks the sum.
    /// </summary>
    private static readonly string[] s_textureFigures =
        ["rawDataSize", "GetTextureWidth", "GetTextureHeight", "GetTextureFormat", "GetMipCount"];

    /// <summary>
    /// A 256×256 texture, raw DXT1 (32,768 bytes of blocks) or a PNG (262,144 bytes of pixels): one creation reads
    /// the four figures it needs once, the bytes once, and allocates little beyond the payload.
    /// </summary>
    [Theory]
    [InlineData(3, 32_768)]
    [InlineData(20, 262_144)]
    public void A_creation_reads_each_figure_once_and_allocates_about_its_payload(int engineFormat, int payload)
    {
        var bytes = engineFormat == 20 ? Png(256, 256, new Color32(10, 20, 30, 255)) : new byte[32_768];
        var resource = sResourceSystem.instance!.findTexture(TextureResource(engineFormat, 256, 256, bytes))!;
        // A table of its own keeps these creations out of the render backend's shared one.
        var table = new TextureTable();
        table.Create(resource); // first use: the entries resolve and the code is compiled

        var figures = s_textureFigures.Sum(member => StandIn.CallCount("sTextureResource::" + member));
        var reads = StandIn.CallCount("sTextureResource::getRawData");
        // Only the creation may stand between the two readings, as anything else allocated on this
        // thread would be charged to it.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var id = table.Create(resource);
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        Assert.Equal(4, s_textureFigures.Sum(member => StandIn.CallCount("sTextureResource::" + member)) - figures);
        Assert.Equal(1, StandIn.CallCount("sTextureResource::getRawData") - reads);
        // One buffer takes the engine's bytes; a PNG decodes into a second, the pixels the texture keeps.
        var buffers = engineFormat == 20 ? bytes.Length + payload : payload;
        // The lower bound matters too: it shows that the bytes were really copied. For DXT1 the
        // range is 32,768 to 36,864 bytes.
        Assert.InRange(allocated, buffers, buffers + 4096);
        Assert.Equal((256, 256), (table.Find(id)!.width, table.Find(id)!.height));
    }

    /// <summary>Figures that cannot describe a texture are refused before anything is allocated or appended.</summary>
    [Theory]
    [InlineData(3, 8, 8, 16)]                  // less than the 32 bytes of level 0
    [InlineData(3, 8, 8, 57)]                  // more than the 56 bytes of the full chain
    [InlineData(3, 0, 8, 32)]
    [InlineData(3, 16_385, 4, 32)]
    [InlineData(3, int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(4, 65_536, 65_536, int.MaxValue)]
    [InlineData(20, 4, 4, int.MaxValue)]       // an encoded image larger than any texture
    public void A_texture_whose_figures_do_not_fit_its_data_is_refused_and_keeps_nothing(int engineFormat, int width, int height, int length)
    {
        // The record starts out valid, 8 × 8 with 32 bytes, and only its figures are overwritten.
        // Huge sizes can thus be claimed without making such data. In the case of 65,536 × 65,536
        // the DXT5 size is 2^32 bytes, which would wrap to 0 in 32-bit arithmetic and seem to fit.
        var (guid, record) = TextureRecord(engineFormat, 8, 8, new byte[32]);
        StandIn.SetValue(record, "sTextureResource::GetTextureWidth", width);
        StandIn.SetValue(record, "sTextureResource::GetTextureHeight", height);
        StandIn.SetValue(record, "sTextureResource::rawDataSize", length);
        var count = RenderBackend.Current.textures.count;
        var reads = StandIn.CallCount("sTextureResource::getRawData");

        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var id = CallInt("createTexture", Args().Add(guid));
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        Assert.Equal(-1, id);
        Assert.Equal(count, RenderBackend.Current.textures.count);
        // No read of the raw data may have happened: the refusal rests on the figures alone.
        Assert.Equal(reads, StandIn.CallCount("sTextureResource::getRawData"));
        // The limit is looser than in the cost test because the callback and the logged error are
        // measured as well, yet far below any of the huge sizes claimed.
        Assert.InRange(allocated, 0, 64 * 1024);
        Assert.Single(Errors());
    }

    [Fact]
    public void The_average_colour_of_an_engine_texture_comes_from_its_pixels()
    {
        var red = CallInt("createTexture", Args().Add(TextureResource(20, 2, 2, Png(2, 2, new Color32(255, 0, 0, 255)))));
        var clear = CallInt("createTexture", Args().Add(TextureResource(20, 2, 2, Png(2, 2, new Color32(255, 255, 255, 0)))));

        Assert.Equal(unchecked((int)0xFF0000FF), CallInt("getTextureAverageColor", Args().Add(red)));
        Assert.Equal(0, CallInt("getTextureAverageColor", Args().Add(clear)));
    }

    /// <summary>
    /// Meshes follow the same slot rule as textures: a released slot is not reused, and releasing
    /// -1 changes nothing.
    /// </summary>
    [Fact]
    public void Mesh_slots_count_from_the_table_end_and_released_or_unknown_ids_find_nothing()
    {
        var first = TriangleMesh();
        Call("releaseMesh", Args().Add(first));
        Call("releaseMesh", Args().Add(-1));
        var second = TriangleMesh();

        Assert.Equal(first + 1, second);
        Assert.Null(RenderBackend.Current.meshes.Find(first));
        Assert.Null(RenderBackend.Current.meshes.Find(RenderBackend.Current.meshes.count));
    }

    [Fact]
    public void A_mesh_without_normals_gets_recalculated_normals_and_tangents_and_one_with_normals_gets_none()
    {
        var bare = StandIn.NewGuid();
        MeshResource(bare, [0, 0, 0, 0, 1, 0, 1, 0, 0], [0, 1, 2]);
        var given = StandIn.NewGuid();
        MeshResource(given, [0, 0, 0, 0, 1, 0, 1, 0, 0], [0, 1, 2], normals: [0, 0, -1, 0, 0, -1, 0, 0, -1]);

        var recalculated = RenderBackend.Current.meshes.Find(CallInt("createMesh", Args().Add(bare)))!.m_mesh!;
        var kept = RenderBackend.Current.meshes.Find(CallInt("createMesh", Args().Add(given)))!.m_mesh!;

        Assert.Equal(3, recalculated.ReadNormals().Length);
        Assert.All(recalculated.ReadTangents().ToArray(), t => Assert.Equal(1f, new Vector3(t.X, t.Y, t.Z).Length(), 4));
        Assert.Equal(new Vector3(0, 0, -1), kept.ReadNormals()[0]);
        // Tangents are worked out only along with missing normals, so a mesh that brings its own
        // normals ends up with none.
        Assert.Equal(0, kept.ReadTangents().Length);
    }

    [Fact]
    public void Submeshes_keep_their_places_and_an_empty_resource_still_gets_an_id()
    {
        var guid = StandIn.NewGuid();
        // The counts are triangles per submesh and cut up the index list in order: three indices,
        // none, then the last three. The empty submesh must remain, or the third would move to
        // index 1.
        MeshResource(guid, [0, 0, 0, 0, 1, 0, 1, 0, 0, 1, 1, 0], [0, 1, 2, 1, 3, 2], triangleCounts: [1, 0, 1]);
        var mesh = RenderBackend.Current.meshes.Find(CallInt("createMesh", Args().Add(guid)))!.m_mesh!;
        var empty = StandIn.NewGuid();
        // Without given counts the helper passes 0 / 3 = 0 triangles for a single submesh.
        MeshResource(empty, [], []);

        Assert.Equal(3, mesh.subMeshCount);
        Assert.Equal([[0, 1, 2], [], [1, 3, 2]], [mesh.GetIndices(0), mesh.GetIndices(1), mesh.GetIndices(2)]);
        Assert.Equal(0, RenderBackend.Current.meshes.Find(CallInt("createMesh", Args().Add(empty)))!.m_mesh!.vertexCount);
    }

    /// <summary>
    /// Figures and streams are summed apart: a skinned mesh costs one more of each than a plain
    /// one.
    /// </summary>
    private static readonly string[] s_meshFigures =
        ["vertexCount", "submeshCount", "triangleCount", "hasNormal", "hasUV", "hasSkin", "boneCount"];
    private static readonly string[] s_meshStreams =
        ["getVertices", "getIndices", "getNormals", "getUVs", "getVerticesBoneWeights"];

    /// <summary>
    /// A mesh of 1,024 vertices with normals and UVs (32 bytes a vertex) and 2,000 triangles (24,000 bytes of
    /// indices), with or without a skin (32 bytes a vertex more): one creation reads each figure once, each stream
    /// once, and allocates little beyond the arrays the mesh keeps.
    /// </summary>
    [Theory]
    [InlineData(false, 6, 4, 1024 * 32 + 24_000)]
    [InlineData(true, 7, 5, 1024 * 64 + 24_000)]
    public void A_mesh_creation_reads_each_figure_and_stream_once_and_allocates_about_its_streams(bool skinned, int figureReads, int streamReads, int payload)
    {
        const int vertices = 1024, triangles = 2000;
        var positions = new float[vertices * 3];
        // Lays the vertices out as a 32 × 32 grid; v / 32 is integer division and gives the row.
        for (var v = 0; v < vertices; v++)
            (positions[3 * v], positions[3 * v + 1]) = (v % 32, v / 32);
        var indices = new int[triangles * 3];
        // The remainder by 1,022 keeps the largest index at 1,021 + 2 = 1,023, the last vertex,
        // however many triangles there are.
        for (var t = 0; t < triangles; t++)
            (indices[3 * t], indices[3 * t + 1], indices[3 * t + 2]) = (t % (vertices - 2), t % (vertices - 2) + 1, t % (vertices - 2) + 2);
        var guid = StandIn.NewGuid();
        MeshResource(guid, positions, indices, normals: new float[vertices * 3], uvs: new float[vertices * 2],
            skin: skinned ? new float[vertices * 8] : null);
        var resource = sResourceSystem.instance!.findMesh(guid)!;
        var table = new MeshTable();
        table.Create(resource); // first use: the entries resolve and the code is compiled

        int Count(string[] members) => members.Sum(member => StandIn.CallCount("sMeshResource::" + member));
        var (figures, streams) = (Count(s_meshFigures), Count(s_meshStreams));
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var id = table.Create(resource);
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        Assert.Equal((figureReads, streamReads), (Count(s_meshFigures) - figures, Count(s_meshStreams) - streams));
        // The payload is 12 bytes each for position and normal and 8 for UVs per vertex, plus
        // 2,000 × 3 indices of 4 bytes. The 4,096 bytes of slack leave no room for a second copy
        // of any stream.
        Assert.InRange(allocated, payload, payload + 4096);
        Assert.Equal(vertices, table.Find(id)!.m_mesh!.vertexCount);
    }

    [Fact]
    public void Skin_indices_truncate_toward_zero_and_bones_bring_their_bind_poses()
    {
        var guid = StandIn.NewGuid();
        // Eight floats a vertex: four bone indices, then their four weights. Index 2.9 becomes 2
        // and -0.5 becomes 0, where rounding down would give -1.
        float[] skin = [2.9f, -0.5f, 1f, 0f, 0.5f, 0.25f, 0.25f, 0f];
        var resource = MeshResource(guid, [0, 0, 0, 0, 1, 0, 1, 0, 0], [0, 1, 2], skin: [.. skin, .. skin, .. skin]);
        // Bones are added parent first, as each names its parent by position in the list; -1 marks
        // the root.
        AddBone(resource, "hip", -1, Matrix4x4.CreateTranslation(0, 1, 0));
        AddBone(resource, "knee", 0, Matrix4x4.CreateTranslation(0, 0.5f, 0));
        AddBone(resource, "foot", 1, Matrix4x4.Identity);

        var entry = RenderBackend.Current.meshes.Find(CallInt("createMesh", Args().Add(guid)))!;
        var weight = entry.m_mesh!.ReadBoneWeights()[0];

        Assert.Equal((2, 0, 1, 0), (weight.boneIndex0, weight.boneIndex1, weight.boneIndex2, weight.boneIndex3));
        Assert.Equal((0.5f, 0.25f, 0.25f, 0f), (weight.weight0, weight.weight1, weight.weight2, weight.weight3));
        Assert.Equal([new MeshBone(-1, "hip", Matrix4x4.CreateTranslation(0, 1, 0)), new MeshBone(0, "knee", Matrix4x4.CreateTranslation(0, 0.5f, 0)),
            new MeshBone(1, "foot", Matrix4x4.Identity)], entry.m_bones!);
        Assert.Equal(Matrix4x4.CreateTranslation(0, 0.5f, 0), entry.m_mesh.ReadBindposes()[1]);
    }

    [Fact]
    public void A_triangle_whose_planar_uvs_are_collinear_adds_nothing_to_its_tangents()
    {
        // Facing +x, the projection is (z, y): all three vertices share z = 0 and y, so the projected triangle is a line.
        var mesh = new Mesh { vertices = [new(0, 0, 0), new(0, 0, 0), new(0, 1, 0)] };
        mesh.normals = [Vector3.UnitX, Vector3.UnitX, Vector3.UnitX];
        mesh.triangles = [0, 1, 2];
        // The projected triangle has no area, so dividing by it would give infinities or NaN.
        Tangents.RecalculateTangent(mesh);
        // A NaN in any tangent would fail this comparison, so it checks for finite values as well
        // as for a right angle to the normal.
        Assert.All(mesh.ReadTangents().ToArray(), t => Assert.Equal(0f, Vector3.Dot(new Vector3(t.X, t.Y, t.Z), Vector3.UnitX), 5));
    }
}
