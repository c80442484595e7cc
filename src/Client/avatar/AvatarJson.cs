using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Client.Avatar;

/// <summary>
/// Reads the avatar texts that come from outside (the platform through the engine, the login page): bounded in
/// size and counts, and failing with an <see cref="InvalidDataException"/> that names what is wrong, so the
/// caller can log it and keep what it had.
/// </summary>
public static class AvatarJson
{
    /// <summary>An empty text is no record: null. Otherwise the record, or an error naming <paramref name="what"/>.</summary>
    public static T? Read<T>(string? text, string what, int maxBytes) where T : class
    {
        if (string.IsNullOrEmpty(text))
            return null;
        if (text.Length > maxBytes || Encoding.UTF8.GetByteCount(text) > maxBytes)
            throw new InvalidDataException($"The {what} JSON is longer than the {maxBytes} bytes it may have.");
        try
        {
            return Json.Deserialize<T>(text);
        }
        catch (JsonException exception)
        {
            throw new InvalidDataException($"The {what} JSON is not readable: {exception.Message}", exception);
        }
    }

    /// <summary>A list a reader needs: present, within <paramref name="max"/> entries, none of them null.</summary>
    public static void CheckList<T>(IReadOnlyCollection<T?>? list, string what, int max)
    {
        if (list is null)
            throw new InvalidDataException($"The {what} is null.");
        CheckCount(list.Count, what, max);
        if (list.Any(static entry => entry is null))
            throw new InvalidDataException($"The {what} holds a null entry.");
    }

    public static void CheckCount(int count, string what, int max)
    {
        if (count > max)
            throw new InvalidDataException($"The {what} holds {count} entries; at most {max} are allowed.");
    }
}

/// <summary>Writes a list that is absent as an empty array, as outfits always carry their legacy lists; reads null back as absent.</summary>
public sealed class AbsentAsEmptyListConverter : JsonConverter<List<string>?>
{
    public override bool HandleNull => true;

    public override List<string>? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        reader.TokenType == JsonTokenType.Null ? null : JsonSerializer.Deserialize<List<string>>(ref reader, options);

    public override void Write(Utf8JsonWriter writer, List<string>? value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        foreach (var entry in value ?? [])
            writer.WriteStringValue(entry);
        writer.WriteEndArray();
    }
}
