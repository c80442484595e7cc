/*
 * Turns the raw bytes of a fetched bundle list into AssetFileInfo entries in array order. Read
 * checks the size, parses the bytes and passes each element to Entry, which sends each known value
 * through a checker for its kind. Bad input surfaces as FileListFormatException, which the
 * download manager's ReadList catches and counts as a failed fetch, so one bad entry rejects the
 * whole list.
 */
using System.Text.Json;

namespace Client.Content;

/// <summary>
/// "assetbundleList.txt": a JSON array of entries whose keys are the entry's field names. A missing key
/// leaves its field at the default, other keys are ignored; a value of the wrong kind is an error.
/// </summary>
public static class BundleListFormat
{
    /// <summary>
    /// 16 * 1,048,576 = 16,777,216 bytes; a list of exactly this size still passes.
    /// </summary>
    public const int MaxBytes = 16 << 20;

    public static List<AssetFileInfo> Read(ReadOnlySpan<byte> utf8)
    {
        if (utf8.Length > MaxBytes)
            throw new FileListFormatException($"A bundle list of {utf8.Length} bytes is over the {MaxBytes} a list may have.");
        try
        {
            // The array and its entry objects use two of the eight levels, so an ignored key's
            // value may nest six more before parsing fails.
            var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = 8 });
            using var document = JsonDocument.ParseValue(ref reader);
            if (document.RootElement.ValueKind != JsonValueKind.Array)
                throw new FileListFormatException("The bundle list is not a JSON array.");
            var entries = new List<AssetFileInfo>(document.RootElement.GetArrayLength());
            // The count is read before the add, so it is the element's zero-based index: the third
            // element is reported as entry 2.
            foreach (var element in document.RootElement.EnumerateArray())
                entries.Add(Entry(element, entries.Count));
            return entries;
        }
        catch (JsonException exception)
        {
            throw new FileListFormatException("The bundle list is not valid JSON: " + exception.Message, exception);
        }
    }

    private static AssetFileInfo Entry(JsonElement element, int index)
    {
        if (element.ValueKind != JsonValueKind.Object)
            throw new FileListFormatException($"Entry {index} of the bundle list is not an object.");
        var entry = new AssetFileInfo();
        foreach (var member in element.EnumerateObject())
        {
            var value = member.Value;
            // Names match case-sensitively, and a repeated key overwrites the earlier value.
            switch (member.Name)
            {
                case "m_fileName": entry.m_fileName = Text(value, index, member.Name); break;
                case "m_filePath": entry.m_filePath = Text(value, index, member.Name); break;
                case "m_md5": entry.m_md5 = Text(value, index, member.Name); break;
                case "m_fileVersion": entry.m_fileVersion = Number(value, index, member.Name); break;
                case "m_size": entry.m_size = Number(value, index, member.Name); break;
                case "IsDownLoadFinish": entry.IsDownLoadFinish = Flag(value, index, member.Name); break;
            }
        }
        return entry;
    }

    /// <summary>
    /// An explicit null is accepted here, unlike for numbers and flags.
    /// </summary>
    private static string? Text(JsonElement value, int index, string name) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString(),
        JsonValueKind.Null => null,
        _ => throw Wrong(index, name, "a string"),
    };

    /// <summary>
    /// The kind is tested first because TryGetInt32 throws InvalidOperationException on a
    /// non-number, which Read does not catch. 1.5 and 3000000000 are refused; negatives pass.
    /// </summary>
    private static int Number(JsonElement value, int index, string name) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number) ? number : throw Wrong(index, name, "a 32-bit integer");

    private static bool Flag(JsonElement value, int index, string name) => value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Wrong(index, name, "true or false"),
    };

    private static FileListFormatException Wrong(int index, string name, string expected) =>
        new($"Entry {index} of the bundle list has a {name} that is not {expected}.");
}
