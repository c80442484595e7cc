/*
 * Builds the connect tokens with which the voice tests join channels, taking key, issuer, account,
 * channel and expiry from the caller.
 */
using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace DevPlatform.Tests.Voice;

/// <summary>A locally signed connect token as a client makes it: "v1." + base64url(claims) + "." + base64url(HMAC-SHA256).</summary>
public static class SignedToken
{
    public static string Make(string key, string issuer, string account, string channel, DateTimeOffset expires)
    {
        var claims = JsonSerializer.Serialize(new { iss = issuer, sub = account, chan = channel, exp = expires.ToUnixTimeSeconds() });
        // The signature covers this whole text, prefix included; the expiry inside is in whole
        // Unix seconds.
        var signed = "v1." + Base64Url.EncodeToString(Encoding.UTF8.GetBytes(claims));
        return signed + "." + Base64Url.EncodeToString(HMACSHA256.HashData(Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes(signed)));
    }
}
