using System.Text.Json;
using System.Text.Json.Nodes;

namespace Client.Shell;

/// <summary>The argument of a page message: the first element of the page's JSON array, a JSON text inside a string read as JSON.</summary>
public static class PageArgument
{
    public static JsonNode? ConvertJSParam(JsonNode? value)
    {
        if (value is not JsonArray { Count: > 0 } array)
            return null;
        var first = array[0];
        if (first is not JsonValue text || !text.TryGetValue<string>(out var inner))
            return first?.DeepClone();
        try
        {
            return JsonNode.Parse(inner) ?? first.DeepClone();
        }
        catch (JsonException)
        {
            return first.DeepClone();
        }
    }

    public static string Text(JsonObject message, string name) =>
        message[name] is JsonValue value && value.TryGetValue<string>(out var text) ? text : "";

    public static bool Flag(JsonObject message, string name) =>
        message[name] is JsonValue value && value.TryGetValue<bool>(out var flag) && flag;

    /// <summary>A number taken as a whole number toward zero; anything else, or a number out of range, counts as 0.</summary>
    public static int WholeNumber(JsonObject message, string name) =>
        message[name] is JsonValue value && value.GetValueKind() == JsonValueKind.Number && value.TryGetValue<double>(out var number)
            && number is > int.MinValue - 1.0 and < int.MaxValue + 1.0 ? (int)number : 0;
}
