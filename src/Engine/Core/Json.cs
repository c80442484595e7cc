using System.Text.Json;

namespace Engine.Core;

/// <summary>JSON in the engine's one style: public fields included (the math types are all fields), compact, case-sensitive.</summary>
public static class Json
{
    public static JsonSerializerOptions options { get; } = new()
    {
        IncludeFields = true,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    public static JsonSerializerOptions indentedOptions { get; } = new(options) { WriteIndented = true };

    public static string Serialize<T>(T value, bool indented = false)
        => JsonSerializer.Serialize(value, indented ? indentedOptions : options);

    /// <summary>Reads a <typeparamref name="T"/>; malformed or mismatched JSON fails naming the type and the position.</summary>
    public static T Deserialize<T>(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            var value = JsonSerializer.Deserialize<T>(json, options);
            return value ?? throw new JsonException($"The JSON is null where a {typeof(T).Name} was expected.");
        }
        catch (JsonException exception)
        {
            throw new JsonException($"Could not read a {typeof(T).Name} from JSON: {exception.Message}", exception);
        }
    }
}
