using System.Text.Json.Nodes;

namespace Client.Platform.Social;

/// <summary>Reading the platform's and the page's JSON: texts as they are, other scalars in their JSON form.</summary>
internal static class SocialJson
{
    public static string Text(JsonNode? node) => node switch
    {
        null => "",
        JsonValue value when value.TryGetValue<string>(out var text) => text,
        _ => node.ToJsonString(),
    };

    public static int Int(JsonNode? node, int otherwise) =>
        node is JsonValue value && value.TryGetValue<int>(out var number) ? number : otherwise;
}
