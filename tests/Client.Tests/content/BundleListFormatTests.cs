/*
 * Feeds JSON text to BundleListFormat.Read as UTF-8 bytes and checks the entries it returns or the
 * FileListFormatException it throws. Unknown keys and missing fields are tolerated, while wrong
 * kinds, broken JSON and oversized input are refused.
 */
using System.Text;
using Client.Content;

namespace Client.Tests.Content;

/// <summary>The JSON bundle list: fields by their exact names, defaults for missing keys, and clear errors for wrong kinds.</summary>
public sealed class BundleListFormatTests
{
    private static List<AssetFileInfo> Read(string json) => BundleListFormat.Read(Encoding.UTF8.GetBytes(json));

    [Fact]
    public void Entries_keep_their_order_take_their_fields_by_exact_name_and_default_what_is_missing()
    {
        var entries = Read("""
            [{"m_fileName":"ui","m_filePath":"bundles\\ui","m_fileVersion":7,"m_md5":"ab","m_size":2048,"IsDownLoadFinish":true,"extra":1},
             {"m_fileName":"maps","M_SIZE":5}]
            """);
        // M_SIZE in the second entry differs from m_size only in case, so it is ignored like any
        // unknown key and the size stays 0.
        Assert.Equal(["ui", "maps"], entries.Select(e => e.m_fileName));
        var first = entries[0];
        Assert.Equal(("bundles\\ui", 7, "ab", 2048, true), (first.m_filePath, first.m_fileVersion, first.m_md5, first.m_size, first.IsDownLoadFinish));
        var second = entries[1];
        Assert.Equal(((string?)null, 0, (string?)null, 0, false), (second.m_filePath, second.m_fileVersion, second.m_md5, second.m_size, second.IsDownLoadFinish));
    }

    /// <summary>
    /// 2147483648 is one more than an int can hold. The last row nests arrays too deeply under a
    /// key that is otherwise ignored, so skipped values are checked as well.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("[1]")]
    [InlineData("[{\"m_size\":\"big\"}]")]
    [InlineData("[{\"m_fileVersion\":2147483648}]")]
    [InlineData("[{\"m_size\":1.5}]")]
    [InlineData("[{\"m_fileName\":3}]")]
    [InlineData("[{\"IsDownLoadFinish\":1}]")]
    [InlineData("[{\"m_fileName\":\"a\"")]
    [InlineData("")]
    [InlineData("[{\"m_fileName\":\"a\",\"extra\":[[[[[[[[1]]]]]]]]}]")]
    public void A_list_of_the_wrong_shape_is_refused_with_the_lists_own_error(string json) =>
        Assert.Throws<FileListFormatException>(() => Read(json));

    [Fact]
    public void A_flag_reads_false_as_false_and_a_list_of_16_MiB_is_read_and_one_byte_more_is_refused_however_well_formed()
    {
        Assert.False(Read("""[{"IsDownLoadFinish":false}]""")[0].IsDownLoadFinish);
        // 16 << 20 is 16,777,216 bytes; the two brackets take the place of two spaces. The next
        // line has one space more and so is one byte over the limit.
        Assert.Empty(Read("[" + new string(' ', (16 << 20) - 2) + "]"));
        Assert.Throws<FileListFormatException>(() => Read("[" + new string(' ', (16 << 20) - 1) + "]"));
    }
}
