using System.Text.Json;

namespace DevPlatform.Voice;

/// <summary>
/// One client request: a JSON object with its "op", its "rid" and the members of that op. A frame that is no such
/// object still makes a request, carrying its <see cref="Fault"/>, so that it too is answered.
/// </summary>
internal sealed class VoiceRequest
{
    private readonly JsonElement _root;

    private VoiceRequest(JsonElement root, string op, int rid, string? fault)
    {
        _root = root;
        Op = op;
        Rid = rid;
        Fault = fault;
    }

    public string Op { get; }

    /// <summary>The frame's rid; 0 when it has none that is a 32-bit integer.</summary>
    public int Rid { get; }

    /// <summary>Why the frame is no request (no JSON object, or no text "op" or integer "rid"); nothing when it is one.</summary>
    public string? Fault { get; }

    /// <summary>The request in a frame, or in one that was no JSON (<paramref name="frame"/> nothing).</summary>
    public static VoiceRequest From(JsonDocument? frame)
    {
        if (frame?.RootElement is not { } root)
            return Malformed(default, 0, "not JSON");
        if (root.ValueKind != JsonValueKind.Object)
            return Malformed(root, 0, "not a JSON object");
        if (!root.TryGetProperty("rid", out var rid) || rid.ValueKind != JsonValueKind.Number || !rid.TryGetInt32(out var number))
            return Malformed(root, 0, "rid is not an integer");
        if (!root.TryGetProperty("op", out var op) || TextOf(op) is not { } name)
            return Malformed(root, number, "op is not a text");
        return new VoiceRequest(root, name, number, null);
    }

    public string Text(string name) => OptionalText(name) ?? throw new VoiceRefusal("missing " + name);

    public string? OptionalText(string name) => Member(name) switch
    {
        null or { ValueKind: JsonValueKind.Null } => null,
        { ValueKind: JsonValueKind.String } text => TextOf(text) ?? throw new VoiceRefusal(name + " is not valid text"),
        _ => throw new VoiceRefusal(name + " is not a text"),
    };

    public bool Flag(string name) => Member(name) switch
    {
        { ValueKind: JsonValueKind.True } => true,
        { ValueKind: JsonValueKind.False } => false,
        _ => throw new VoiceRefusal(name + " is not a bool"),
    };

    public int Number(string name) =>
        Member(name) is { ValueKind: JsonValueKind.Number } number && number.TryGetInt32(out var value)
            ? value
            : throw new VoiceRefusal(name + " is not an integer");

    private static VoiceRequest Malformed(JsonElement root, int rid, string fault) => new(root, "", rid, fault);

    /// <summary>A JSON string's text; nothing for any other value, and for one whose escapes leave a surrogate without its partner.</summary>
    private static string? TextOf(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.String)
            return null;
        try
        {
            return value.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private JsonElement? Member(string name) => _root.TryGetProperty(name, out var member) ? member : null;
}
