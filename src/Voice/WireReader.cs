/*
 * Extension methods that read one named member of a JSON frame and turn it into a .NET value. The
 * strict readers throw a FormatException naming the member when it is missing or of the wrong
 * kind, while the optional ones fall back to null or zero. Time and Status build on Text and
 * Number, so those do the kind check first. The frame must be a JSON object, since TryGetProperty
 * throws InvalidOperationException on other kinds.
 */
using System.Globalization;
using System.Text.Json;

namespace Voice;

/// <summary>Reads the members of a service frame; a missing or mistyped member fails the whole frame.</summary>
internal static class WireReader
{
    public static string Text(this JsonElement frame, string name) =>
        frame.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String
            ? value.GetString()!
            : throw new FormatException($"the member \"{name}\" is not a string");

    /// <summary>
    /// A missing member and an explicit null both give null, but a number or an object still
    /// throws.
    /// </summary>
    public static string? OptionalText(this JsonElement frame, string name) =>
        !frame.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null
            ? null
            : value.ValueKind == JsonValueKind.String ? value.GetString() : throw new FormatException($"the member \"{name}\" is not a string");

    public static bool Flag(this JsonElement frame, string name) =>
        frame.TryGetProperty(name, out var value) && value.ValueKind is JsonValueKind.True or JsonValueKind.False
            ? value.GetBoolean()
            : throw new FormatException($"the member \"{name}\" is not a boolean");

    public static int Number(this JsonElement frame, string name) =>
        frame.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number)
            ? number
            : throw new FormatException($"the member \"{name}\" is not a 32-bit integer");

    /// <summary>
    /// Does not throw on a bad value: -1, 1.5, "3" and 4294967296 all read as 0, just like a
    /// missing member.
    /// </summary>
    public static uint OptionalCount(this JsonElement frame, string name) =>
        frame.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetUInt32(out var count) ? count : 0;

    /// <summary>An ISO-8601 time of the service, as UTC.</summary>
    public static DateTime Time(this JsonElement frame, string name) =>
        DateTime.TryParse(frame.Text(name), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var time)
            ? time
            : throw new FormatException($"the member \"{name}\" is not an ISO-8601 time");

    public static PresenceStatus Status(this JsonElement frame, string name)
    {
        // A cast from int to an enum is unchecked, so the range is tested first; a value above
        // ExtendedAway is refused.
        var status = frame.Number(name);
        return status is >= 0 and <= (int)PresenceStatus.ExtendedAway
            ? (PresenceStatus)status
            : throw new FormatException($"the member \"{name}\" is no presence status");
    }
}
