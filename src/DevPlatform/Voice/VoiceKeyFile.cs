using System.Security.Cryptography;
using System.Text.RegularExpressions;
using DevPlatform.Data;

namespace DevPlatform.Voice;

/// <summary>
/// The voice service's signing key in a file only its owner can read: made once from a cryptographic random
/// source, then read by every later start, so clients configured with it keep working across restarts.
/// </summary>
public static partial class VoiceKeyFile
{
    public const string FileName = "voice-key.txt";

    private const string KeyAlphabet = "abcdefghijklmnopqrstuvwxyz0123456789";
    private const int KeyLength = 7;

    public static string PathIn(string dataFolder) => Path.Combine(dataFolder, FileName);

    /// <summary>The key in the data folder's key file, made there first when the file is missing or empty.</summary>
    public static string LoadOrCreate(string dataFolder)
    {
        var path = PathIn(dataFolder);
        PrivateFiles.Prepare(dataFolder, path);
        var key = File.ReadAllText(path).Trim();
        if (key.Length == 0)
        {
            key = RandomNumberGenerator.GetString(KeyAlphabet, KeyLength);
            File.WriteAllText(path, key);
        }
        if (!KeyForm().IsMatch(key))
            throw new InvalidDataException($"The voice key file {path} holds no key of {KeyLength} characters a-z and 0-9.");
        return key;
    }

    [GeneratedRegex("^[a-z0-9]{7}$")]
    private static partial Regex KeyForm();
}
