using System.Buffers.Binary;
using vantor.sandbox.binding;
using Client.Render;
using Client.Tests.Binding;
using Client.Core;

namespace Client.Tests.Render;

/// <summary>
/// Engine resources whose declared sizes and counts are hostile, made through the real createTexture,
/// createMesh, updateTexture and updateMesh callbacks. A created row answers the failure value -1 and keeps no
/// slot, except an encoded image that does not decode (or would decode past the pixel budget): the engine
/// is told of that one as of any undecodable data, with a new id whose slot holds the 4×4 placeholder. An
/// update keeps the live texture or mesh. Every row stays within a small allocation, logs one error each time
/// and returns promptly.
/// </summary>
public sealed class HostileResourceProbeTests : RenderTest
{
    private const long AllocationBound = 1 << 20;
    private static readonly TimeSpan s_promptly = TimeSpan.FromSeconds(20);

    private static readonly float[] s_triangle = [0, 0, 0, 0, 1, 0, 1, 0, 0];

    /// <summary>Each row makes a hostile resource and answers its GUID and whether it is a texture.</summary>
    private static readonly Dictionary<string, Func<(sGuid Guid, bool IsTexture)>> s_rows = new()
    {
        ["a 70-byte PNG declaring 16384×16384"] = () => (TextureResource(20, 1, 1, Declaring(Png(1, 1, new Color32(1, 2, 3, 255)), 16384, 16384)), true),
        ["a 70-byte PNG declaring 4096×4096, within the pixel budget"] = () => (TextureResource(20, 1, 1, Declaring(Png(1, 1, new Color32(1, 2, 3, 255)), 4096, 4096)), true),
        ["a JPEG header declaring 16384×16384"] = () => (TextureResource(21, 1, 1, JpegHeader(16384, 16384)), true),
        ["an encoded image whose rawDataSize is 2e9"] = () => (TextureWith(20, "sTextureResource::rawDataSize", 2_000_000_000), true),
        ["a DXT1 texture whose rawDataSize is 2e9"] = () => (TextureWith(3, "sTextureResource::rawDataSize", 2_000_000_000), true),
        ["an ASTC texture declaring 65536×65536"] = () => (TextureWith(7, "sTextureResource::GetTextureWidth", 65_536, "sTextureResource::GetTextureHeight", 65_536), true),
        ["bytes that are no image"] = () => (TextureResource(20, 2, 2, [1, 2, 3, 4, 5]), true),
        ["a vertexCount of 180 M on 3 vertices"] = () => (MeshWith("sMeshResource::vertexCount", 180_000_000), false),
        ["a vertexCount whose ×12 overflows"] = () => (MeshWith("sMeshResource::vertexCount", int.MaxValue / 12 + 1), false),
        ["a submeshCount of 2e9"] = () => (MeshWith("sMeshResource::submeshCount", 2_000_000_000), false),
        ["a boneCount of 2e9"] = () => (MeshWith("sMeshResource::boneCount", 2_000_000_000, skinned: true), false),
        ["a boneCount of -1"] = () => (MeshWith("sMeshResource::boneCount", -1, skinned: true), false),
        ["an index outside the vertices"] = () => (MeshOf([0, 1, 3]), false),
    };

    private static readonly HashSet<string> s_undecodable =
    [
        "a 70-byte PNG declaring 16384×16384",
        "a 70-byte PNG declaring 4096×4096, within the pixel budget",
        "a JPEG header declaring 16384×16384",
        "bytes that are no image",
    ];

    public static TheoryData<string> Rows => [.. s_rows.Keys];

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_hostile_creation_is_refused_or_kept_as_the_placeholder_and_logs_one_error(string row)
    {
        var (guid, isTexture) = s_rows[row]();
        var slots = SlotCount(isTexture);

        var (id, allocated) = Promptly(() => CallInt(isTexture ? "createTexture" : "createMesh", Args().Add(guid)));

        if (s_undecodable.Contains(row))
        {
            Assert.Equal((slots, slots + 1), (id, SlotCount(isTexture)));
            var placeholder = RenderBackend.Current.textures.Find(id)!;
            Assert.Equal((4, 4), (placeholder.width, placeholder.height));
            Assert.Equal(["Image Conversion Failed!"], Errors());
        }
        else
        {
            Assert.Equal((-1, slots), (id, SlotCount(isTexture)));
            Assert.Single(Errors());
        }
        Assert.InRange(allocated, 0, AllocationBound);
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_hostile_update_keeps_the_live_content_and_logs_one_error(string row)
    {
        var (guid, isTexture) = s_rows[row]();
        var live = isTexture ? LiveTexture() : TriangleMesh();
        var before = Content(isTexture, live);

        var (_, allocated) = Promptly(() =>
        {
            Call(isTexture ? "updateTexture" : "updateMesh", Args().Add(guid).Add(live));
            return 0;
        });

        Assert.Equal(before, Content(isTexture, live));
        Assert.InRange(allocated, 0, AllocationBound);
        Assert.Single(Errors());
    }

    /// <summary>Runs the call on its own thread, so a hang fails the row instead of the run, and counts what it allocates.</summary>
    private static (int Result, long Allocated) Promptly(Func<int> call)
    {
        (int, long) outcome = default;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                var start = GC.GetAllocatedBytesForCurrentThread();
                var result = call();
                outcome = (result, GC.GetAllocatedBytesForCurrentThread() - start);
            }
            catch (Exception e)
            {
                failure = e;
            }
        }) { IsBackground = true };
        thread.Start();
        Assert.True(thread.Join(s_promptly), "the callback did not return");
        if (failure is not null)
            throw new InvalidOperationException("The callback threw instead of answering.", failure);
        return outcome;
    }

    private static int SlotCount(bool isTexture) => isTexture ? RenderBackend.Current.textures.count : RenderBackend.Current.meshes.count;

    private static int LiveTexture() => CallInt("createTexture", Args().Add(TextureResource(20, 2, 2, Png(2, 2, new Color32(0, 255, 0, 255)))));

    /// <summary>What a texture or mesh shows: its size and pixels, or its vertices and triangles.</summary>
    private static string Content(bool isTexture, int id)
    {
        if (isTexture)
        {
            var texture = RenderBackend.Current.textures.Find(id)!;
            return $"{texture.width}×{texture.height} {texture.format} {Convert.ToHexString(texture.GetRgba32())}";
        }
        var mesh = RenderBackend.Current.meshes.Find(id)!.m_mesh!;
        return $"{string.Join(' ', mesh.ReadVertices().ToArray())} | {string.Join(' ', mesh.GetIndices(0))}";
    }

    private static sGuid TextureWith(int format, string member, int value, string? otherMember = null, int otherValue = 0)
    {
        var (guid, record) = TextureRecord(format, 8, 8, new byte[32]);
        StandIn.SetValue(record, member, value);
        if (otherMember is not null)
            StandIn.SetValue(record, otherMember, otherValue);
        return guid;
    }

    private static sGuid MeshWith(string member, int value, bool skinned = false)
    {
        var guid = StandIn.NewGuid();
        var record = MeshResource(guid, s_triangle, [0, 1, 2], skin: skinned ? new float[3 * 8] : null);
        StandIn.SetValue(record, member, value);
        return guid;
    }

    private static sGuid MeshOf(int[] triangle)
    {
        var guid = StandIn.NewGuid();
        MeshResource(guid, s_triangle, triangle);
        return guid;
    }

    /// <summary>The PNG with its header's width and height replaced: a few bytes claiming a large picture.</summary>
    private static byte[] Declaring(byte[] png, int width, int height)
    {
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        return png;
    }

    /// <summary>Start of image and a baseline frame header of one grey component, then end of image.</summary>
    private static byte[] JpegHeader(int width, int height)
    {
        byte[] jpeg = [0xFF, 0xD8, 0xFF, 0xC0, 0x00, 0x0B, 0x08, 0, 0, 0, 0, 0x01, 0x01, 0x11, 0x00, 0xFF, 0xD9];
        BinaryPrimitives.WriteUInt16BigEndian(jpeg.AsSpan(7), (ushort)height);
        BinaryPrimitives.WriteUInt16BigEndian(jpeg.AsSpan(9), (ushort)width);
        return jpeg;
    }
}

/// <summary>
/// The probe row that needs a GPU: an ASTC texture in a block size the GPU cannot sample decodes on the CPU
/// on its way up, in bands, so its upload costs a band of RGBA rows, not the whole decoded level.
/// </summary>
[Collection(WindowFixture.Collection)]
[Trait("Category", "Drawn")]
public sealed class HostileTextureUploadProbeTests : RenderTest
{
    public HostileTextureUploadProbeTests(WindowFixture window)
    {
        if (Engine.Backends.Raylib.RaylibBackend.displayAvailable)
            window.UseWith(Headless, window.backend.renderer);
    }

    [DrawnFact]
    public void An_astc_texture_the_gpu_cannot_sample_uploads_in_bounded_memory()
    {
        const int edge = 3072; // 36 MiB as RGBA32, 4 MiB of 6×6 blocks
        var blocks = new byte[(edge / 6) * (edge / 6) * 16];
        var guid = TextureResource(9, edge, edge, blocks);

        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var id = CallInt("createTexture", Args().Add(guid));
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        Assert.Equal(edge, RenderBackend.Current.textures.Find(id)!.width);
        Assert.InRange(allocated, blocks.Length, blocks.Length + (5 << 20)); // the engine's blocks and one band of 4 MiB
        Assert.Empty(Errors());
    }
}
