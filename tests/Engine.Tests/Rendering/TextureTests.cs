/*
 * Checks how textures store, sample, load and release their pixels, and how temporary render
 * textures are pooled. Most tests start from the two-texel RedGreen texture, whose red and green
 * channels show which texel a read reached. The compressed-format tests rely on DXT1 block sizes
 * instead, and the failure tests also check that the message is specific or that the texture kept
 * its shape.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Tests.Rendering;

public sealed class TextureTests : RenderTest
{
    private static readonly Color32 s_red = new(255, 0, 0, 255);
    private static readonly Color32 s_green = new(0, 255, 0, 255);

    /// <summary>2 × 1: red on the left, green on the right.</summary>
    private static Texture2D RedGreen()
    {
        var texture = new Texture2D(2, 1, TextureFormat.RGBA32, false) { name = "rg" };
        texture.SetPixels32([s_red, s_green]);
        return texture;
    }

    [Fact]
    public void Reinitialize_keeps_the_texture_the_material_holds()
    {
        var texture = RedGreen();
        var material = Opaque();
        material.mainTexture = texture;
        // Size, format and mipmaps change on the same object, so the material needs no new
        // assignment.
        texture.Reinitialize(8, 4, TextureFormat.RGB24, true);

        Assert.Same(texture, material.mainTexture);
        // The mip chain of an 8 × 4 texture is 8 × 4, 4 × 2, 2 × 1 and 1 × 1, which makes four
        // levels.
        Assert.Equal((8, 4, TextureFormat.RGB24, 4), (texture.width, texture.height, texture.format, texture.mipCount));
        // The old red and green are gone. RGB24 stores no alpha, so the cleared pixels read back
        // as opaque black.
        Assert.All(texture.GetPixels32(), p => Assert.Equal(new Color32(0, 0, 0, 255), p));
    }

    /// <summary>
    /// The texture is 2 wide. Clamp takes x = -1 to texel 0 (red, 255) and x = 5 to texel 1 (green,
    /// so red is 0); Repeat takes -1 to texel 1 and 2 back to texel 0.
    /// </summary>
    [Theory]
    [InlineData(TextureWrapMode.Clamp, -1, 255)]
    [InlineData(TextureWrapMode.Clamp, 5, 0)]
    [InlineData(TextureWrapMode.Repeat, -1, 0)]
    [InlineData(TextureWrapMode.Repeat, 2, 255)]
    public void Reads_outside_the_texture_clamp_or_repeat(TextureWrapMode mode, int x, int expectedRed)
    {
        var texture = RedGreen();
        texture.wrapMode = mode;
        Assert.Equal(expectedRed / 255f, texture.GetPixel(x, 0).r);
    }

    [Fact]
    public void Bilinear_sampling_between_texels_blends_them()
    {
        var texture = RedGreen();
        texture.wrapMode = TextureWrapMode.Clamp;
        // Texel centres lie at u = 0.25 and u = 0.75, so u = 0.5 is halfway and each colour
        // contributes half.
        var middle = texture.GetPixelBilinear(0.5f, 0.5f);
        Assert.Equal(0.5f, middle.r, 3);
        Assert.Equal(0.5f, middle.g, 3);
    }

    [Fact]
    public void Png_round_trip_keeps_pixels_and_row_order()
    {
        var source = new Texture2D(1, 2, TextureFormat.RGBA32, false);
        source.SetPixels32([s_red, s_green]); // row 0 (bottom) red, row 1 green
        // Starts at 4 × 4 on purpose: the size check below passes only if loading takes on the
        // size of the image.
        var loaded = new Texture2D(4, 4);
        Assert.True(loaded.LoadImage(source.EncodeToPNG()));

        Assert.Equal((1, 2), (loaded.width, loaded.height));
        Assert.Equal([s_red, s_green], loaded.GetPixels32());
    }

    [Fact]
    public void Undecodable_image_data_leaves_the_texture_and_says_why()
    {
        var texture = RedGreen();
        using var log = LogRecorder.Start();
        // Four bytes that form no image give false rather than an exception, and the warning names
        // the texture so that the failing asset can be found.
        Assert.False(texture.LoadImage([1, 2, 3, 4]));
        Assert.Equal(2, texture.width);
        Assert.True(log.Contains(LogLevel.Warning, "'rg'"));
    }

    [Fact]
    public void Raw_compressed_data_is_checked_for_size_and_cannot_be_written_per_pixel()
    {
        var texture = new Texture2D(8, 8, TextureFormat.DXT1, false) { name = "dxt" };
        // DXT1 packs each 4 × 4 block into 8 bytes, so 8 × 8 pixels are 4 blocks, or 32 bytes; 10
        // bytes are refused before the valid load.
        var error = Assert.Throws<ArgumentException>(() => texture.LoadRawTextureData(new byte[10]));
        Assert.Contains("needs at least 32 bytes", error.Message);
        texture.LoadRawTextureData(new byte[32]);
        // A pixel has no bytes of its own inside a compressed block, so single writes are refused,
        // while reading still decodes the full 8 × 8 = 64 pixels.
        Assert.Throws<InvalidOperationException>(() => texture.SetPixel(0, 0, default));
        Assert.Equal(64, texture.GetPixels32().Length);
    }

    [Fact]
    public void Adopted_raw_data_becomes_the_storage_itself_and_reshapes_the_texture_in_place()
    {
        var texture = new Texture2D(4, 4) { name = "adopted" };
        var blocks = new byte[8 * 4]; // 8×8 pixels of DXT1 blocks

        texture.AdoptRawTextureData(8, 8, TextureFormat.DXT1, blocks);

        Assert.Equal((8, 8, TextureFormat.DXT1), (texture.width, texture.height, texture.format));
        // Compares addresses, not contents: the first byte read from the texture is the first byte
        // of the caller's array, so no copy was made and the two share later changes.
        Assert.True(Unsafe.AreSame(ref blocks[0], ref MemoryMarshal.GetReference(texture.ReadRawData())));
        Assert.Contains("needs at least 32 bytes", Assert.Throws<ArgumentException>(() => texture.AdoptRawTextureData(8, 8, TextureFormat.DXT1, new byte[31])).Message);
        // One past the largest size is refused before the shape changes, which is why the width is
        // still 8 afterwards.
        Assert.Throws<ArgumentOutOfRangeException>(() => texture.AdoptRawTextureData(Texture2D.MaxSize + 1, 4, TextureFormat.DXT1, blocks));
        Assert.Equal(8, texture.width);
    }

    [Fact]
    public void Apply_uploading_and_dropping_the_copy_makes_reads_fail_clearly()
    {
        var texture = RedGreen();
        // The upload has to come before the copy is dropped: the GPU texture keeps the 2 × 1 size,
        // while pixel reads have nothing left to read and throw.
        texture.Apply(updateMipmaps: false, makeNoLongerReadable: true);
        Assert.Equal((2, 1), (texture.gpu!.width, texture.gpu.height));
        Assert.False(texture.isReadable);
        Assert.Contains("'rg' is not readable", Assert.Throws<InvalidOperationException>(() => texture.GetPixels32()).Message);
    }

    [Fact]
    public void Temporary_render_textures_are_reused_after_release()
    {
        var first = RenderTexture.GetTemporary(64, 32, 24);
        RenderTexture.ReleaseTemporary(first);
        // This call takes the released texture back out of the pool, so the next request of the
        // same size finds it in use and must get another one.
        Assert.Same(first, RenderTexture.GetTemporary(64, 32, 24));
        Assert.NotSame(first, RenderTexture.GetTemporary(64, 32, 24));
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture(64, 64, depth: 8));
    }
}
