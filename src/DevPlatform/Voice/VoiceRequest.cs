using System.Text.Json;

namespace DevPlatform.Voice;

/// <summary>One client request: a JSON object with its "op", its "rid" and the members of that op.</summary>
internal sealed class VoiceRequest
{
    private readonly JsonElement _root;

    private VoiceRequest(JsonElement root, string op, int rid)
    {
        _root = root;
        Op = op;
        Rid = rid;
    }

    public string Op { get; }

    public int Rid { get; }

    /// <summary>The request in a parsed frame, or nothing when the frame is no object with a text "op" and an integer "rid".</summary>
    public static VoiceRequest? From(JsonDocument frame)
    {
        var root = frame.RootElement;
        if (root.ValueKind != JsonValueKind.Object
            || !root.TryGetProperty("op", out var op) || op.ValueKind != JsonValueKind.String
            || !root.TryGetProperty("rid", out var rid) || !rid.TryGetInt32(out var number))
            return null;
        return new VoiceRequest(root, op.GetString()!, number);
    }

    public string Text(string name) => OptionalText(name) ?? throw new VoiceRefusal("missing " + name);

    public string? OptionalText(string name) => Member(name) switch
    {
        { ValueKind: JsonValueKind.String } text => text.GetString(),
        null or { ValueKind: JsonValueKind.Null } => null,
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

    private JsonElement? Member(string name) => _root.TryGetProperty(name, out var member) ? member : null;
}
