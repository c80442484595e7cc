using System.Text.Json;

namespace Engine.Core;

/// <summary>
/// Persistent named settings (int, float, string) in <c>settings.json</c> under
/// <see cref="Application.persistentDataPath"/>. Loaded on first use; written by <see cref="Save"/>.
/// Each key has one type: reading it as another type gives the default. An unreadable file is logged
/// and replaced by empty settings rather than stopping the application.
/// </summary>
public static class Settings
{
    public const string FileName = "settings.json";

    private static Store? s_store;

    public static string filePath => Path.Combine(Application.persistentDataPath, FileName);

    public static int GetInt(string key, int defaultValue = 0) => Data.ints.TryGetValue(Checked(key), out var value) ? value : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) => Data.floats.TryGetValue(Checked(key), out var value) ? value : defaultValue;

    public static string GetString(string key, string defaultValue = "") => Data.strings.TryGetValue(Checked(key), out var value) ? value : defaultValue;

    public static void SetInt(string key, int value)
    {
        DeleteKey(key);
        Data.ints[key] = value;
    }

    public static void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
            throw new ArgumentOutOfRangeException(nameof(value), value, $"The setting '{key}' must be a finite number.");
        DeleteKey(key);
        Data.floats[key] = value;
    }

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        DeleteKey(key);
        Data.strings[key] = value;
    }

    public static bool HasKey(string key)
    {
        Checked(key);
        return Data.ints.ContainsKey(key) || Data.floats.ContainsKey(key) || Data.strings.ContainsKey(key);
    }

    public static void DeleteKey(string key)
    {
        Checked(key);
        Data.ints.Remove(key);
        Data.floats.Remove(key);
        Data.strings.Remove(key);
    }

    public static void DeleteAll()
    {
        Data.ints.Clear();
        Data.floats.Clear();
        Data.strings.Clear();
    }

    /// <summary>Writes the settings to disk, replacing the file in one step so a crash cannot leave half of it.</summary>
    public static void Save()
    {
        ReplacingFile.WriteAllText(filePath, Json.Serialize(Data, indented: true));
    }

    /// <summary>Forgets the loaded values; the next use reads the file again.</summary>
    internal static void Reset() => s_store = null;

    private static Store Data => s_store ??= Load();

    private static string Checked(string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        return key;
    }

    private static Store Load()
    {
        var path = filePath;
        if (!File.Exists(path))
            return new Store();
        try
        {
            return Json.Deserialize<Store>(File.ReadAllText(path));
        }
        catch (Exception exception) when (exception is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The settings in {path} could not be read and start empty: {exception.Message}");
            return new Store();
        }
    }

    private sealed class Store
    {
        public Dictionary<string, int> ints = [];
        public Dictionary<string, float> floats = [];
        public Dictionary<string, string> strings = [];
    }
}
