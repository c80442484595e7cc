using System.Text.Json;

namespace DevPlatform;

/// <summary>The JSON object bodies the platform's routes take, and their text members.</summary>
internal static class JsonBody
{
    /// <summary>The request's body when it is a JSON object; nothing when it is not JSON or not an object.</summary>
    public static async Task<JsonElement?> ObjectOf(HttpRequest request)
    {
        try
        {
            using var body = await JsonDocument.ParseAsync(request.Body).ConfigureAwait(false);
            return body.RootElement.ValueKind == JsonValueKind.Object ? body.RootElement.Clone() : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The member's text, or nothing when the member is missing or not a string.</summary>
    public static string? Text(this JsonElement body, string name) =>
        body.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
}
