using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Client.Shell;

/// <summary>What a sign-in cookie keeps of the signed-in player.</summary>
public sealed record SignInRecord(string token, string name, string userId, string account);

/// <summary>
/// The sign-in cookie of one server, "cookie/{hash:x8}.json" under the storage folder. Every value is sealed
/// with AES-GCM under a key of this installation ("cookie/cookie.key", readable by the user only), each bound to
/// its member's name, so a value cannot be read, changed or moved to another member; a cookie with any value
/// that does not open is refused whole. Both files are written with mode 0600.
/// </summary>
public sealed class SignInCookie
{
    public const string Folder = "cookie";
    public const string KeyFileName = "cookie.key";
    public const string AutoLoginFileName = "autoLogin.txt";
    public const string PlayMode = "play";

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const int KeySize = 32;
    private const int NonceSize = 12;
    private const int TagSize = 16;
    private static readonly string[] s_members = ["token", "name", "userId", "account"];

    private readonly string _folder;

    public SignInCookie(string storagePath) => _folder = Path.Combine(storagePath, Folder);

    public string AutoLoginFile => Path.Combine(_folder, AutoLoginFileName);

    public string KeyFile => Path.Combine(_folder, KeyFileName);

    /// <summary>"{0:x8}.json" of the hash of mode + ip + port; the ip as configured, not escaped.</summary>
    public static string FileName(string ip, int port, string mode = PlayMode) =>
        string.Format(CultureInfo.InvariantCulture, "{0:x8}.json", Hash(string.Format(CultureInfo.InvariantCulture, "{2}{0}{1:d}", ip, port, mode)));

    /// <summary>Two accumulators from 5381 take the UTF-16 units in turn (times 33, exclusive-or), up to the first NUL.</summary>
    public static uint Hash(string text)
    {
        uint first = 5381, second = 5381;
        for (var i = 0; i < text.Length && text[i] != '\0'; i += 2)
        {
            first = (first * 33) ^ text[i];
            if (i + 1 >= text.Length || text[i + 1] == '\0')
                break;
            second = (second * 33) ^ text[i + 1];
        }
        return unchecked(first + (second * 1566083941));
    }

    public string PathOf(string ip, int port) => Path.Combine(_folder, FileName(ip, port));

    public void Write(string ip, int port, SignInRecord record)
    {
        var key = Key(create: true)!;
        var values = new[] { record.token, record.name, record.userId, record.account };
        var json = new JsonObject();
        for (var i = 0; i < s_members.Length; i++)
            json[s_members[i]] = Seal(key, s_members[i], values[i] ?? "");
        WriteOwnerOnly(PathOf(ip, port), Encoding.UTF8.GetBytes(json.ToJsonString()));
    }

    /// <summary>The cookie, or nothing when it is missing, malformed, or any value of it does not open under this installation's key.</summary>
    public SignInRecord? Read(string ip, int port)
    {
        var path = PathOf(ip, port);
        if (!File.Exists(path) || Key(create: false) is not { } key)
            return null;
        try
        {
            return Parse(File.ReadAllText(path), key);
        }
        catch (IOException)
        {
            return null;
        }
    }

    /// <summary>The cookie's text opened with the key, or nothing; any text gives one or the other.</summary>
    public static SignInRecord? Parse(string text, byte[] key)
    {
        try
        {
            if (JsonNode.Parse(text) is not JsonObject json)
                return null;
            var values = new string[s_members.Length];
            for (var i = 0; i < s_members.Length; i++)
            {
                if (json[s_members[i]] is not JsonValue value || !value.TryGetValue<string>(out var sealedText)
                    || Open(key, s_members[i], sealedText) is not { } opened)
                    return null;
                values[i] = opened;
            }
            return new SignInRecord(values[0], values[1], values[2], values[3]);
        }
        catch (Exception error) when (error is JsonException or ArgumentException)
        {
            return null;
        }
    }

    public void Delete(string ip, int port) => File.Delete(PathOf(ip, port));

    public void WriteAutoLogin(bool on)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(AutoLoginFile, on ? "true" : "false");
    }

    /// <summary>"true" or "false" in any letter case, blanks around ignored; other text is off; no file (or no reading it) is nothing.</summary>
    public bool? ReadAutoLogin()
    {
        try
        {
            return File.Exists(AutoLoginFile) ? bool.TryParse(File.ReadAllText(AutoLoginFile).Trim(), out var on) && on : null;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public static string Seal(byte[] key, string member, string value)
    {
        var plain = Encoding.UTF8.GetBytes(value);
        var sealedBytes = new byte[NonceSize + plain.Length + TagSize];
        var nonce = sealedBytes.AsSpan(0, NonceSize);
        RandomNumberGenerator.Fill(nonce);
        using var cipher = new AesGcm(key, TagSize);
        cipher.Encrypt(nonce, plain, sealedBytes.AsSpan(NonceSize, plain.Length), sealedBytes.AsSpan(NonceSize + plain.Length), Encoding.UTF8.GetBytes(member));
        return Convert.ToBase64String(sealedBytes);
    }

    private static string? Open(byte[] key, string member, string sealedText)
    {
        var sealedBytes = new byte[sealedText.Length];
        if (!Convert.TryFromBase64String(sealedText, sealedBytes, out var length) || length < NonceSize + TagSize)
            return null;
        var body = length - NonceSize - TagSize;
        var plain = new byte[body];
        try
        {
            using var cipher = new AesGcm(key, TagSize);
            cipher.Decrypt(sealedBytes.AsSpan(0, NonceSize), sealedBytes.AsSpan(NonceSize, body), sealedBytes.AsSpan(NonceSize + body, TagSize), plain, Encoding.UTF8.GetBytes(member));
            return Encoding.UTF8.GetString(plain);
        }
        catch (AuthenticationTagMismatchException)
        {
            return null;
        }
    }

    /// <summary>This installation's key; made on the first write. A key file of the wrong size is replaced on a write and opens nothing.</summary>
    private byte[]? Key(bool create)
    {
        if (File.Exists(KeyFile) && File.ReadAllBytes(KeyFile) is { Length: KeySize } key)
            return key;
        if (!create)
            return null;
        key = RandomNumberGenerator.GetBytes(KeySize);
        WriteOwnerOnly(KeyFile, key);
        return key;
    }

    private static void WriteOwnerOnly(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = OwnerOnly;
        using (var stream = new FileStream(path, options))
            stream.Write(bytes);
        // A file that existed before keeps its old mode through the create; set it again.
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(path, OwnerOnly);
    }
}
