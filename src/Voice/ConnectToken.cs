using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Voice;

/// <summary>
/// A channel token the client signs itself: "v1." + base64url of the JSON claims (issuer, account, channel,
/// expiry in Unix seconds) + "." + base64url of their HMAC-SHA256 under the signing key, without padding.
/// </summary>
internal static class ConnectToken
{
    public static string Sign(string signingKey, string issuer, string account, string channel, DateTimeOffset expires)
    {
        ArgumentException.ThrowIfNullOrEmpty(signingKey);
        var claims = new MemoryStream();
        using (var json = new Utf8JsonWriter(claims))
        {
            json.WriteStartObject();
            json.WriteString("iss", issuer);
            json.WriteString("sub", account);
            json.WriteString("chan", channel);
            json.WriteNumber("exp", expires.ToUnixTimeSeconds());
            json.WriteEndObject();
        }
        var signed = "v1." + Base64Url.EncodeToString(claims.ToArray());
        var signature = HMACSHA256.HashData(Encoding.UTF8.GetBytes(signingKey), Encoding.UTF8.GetBytes(signed));
        return signed + "." + Base64Url.EncodeToString(signature);
    }
}
