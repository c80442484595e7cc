/*
 * Checks a connect token from its own bytes and the service's key, with no lookup and no stored
 * state. Refusal has Claims verify the signature and parse the payload, then tests issuer,
 * account, channel and expiry in that order and answers with the first failure. LooksSigned looks
 * at the prefix alone, so a caller can tell this kind of token apart before any hashing.
 */
using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace DevPlatform.Voice;

/// <summary>
/// A connect token a client signs itself: "v1." + base64url(JSON {iss, sub, chan, exp}) + "." +
/// base64url(HMAC-SHA256(key, the two first parts joined by ".")). Nothing in it is read before its signature
/// has matched, compared in constant time.
/// </summary>
internal static class SignedChannelToken
{
    public const string Prefix = "v1.";

    public const string Invalid = "invalid channel token";
    public const string Expired = "token expired";
    public const string WrongChannel = "wrong channel";

    public static bool LooksSigned(string token) => token.StartsWith(Prefix, StringComparison.Ordinal);

    /// <summary>Nothing when the token lets <paramref name="account"/> join <paramref name="channel"/> now; else why not.</summary>
    public static string? Refusal(string token, VoiceServiceOptions options, string account, string channel, DateTimeOffset now)
    {
        if (Claims(token, options.SigningKey) is not { } claims)
            return Invalid;
        if (claims.Issuer != options.Issuer || claims.Account != account)
            return Invalid;
        if (claims.Channel != channel)
            return WrongChannel;
        // The second named by exp is already too late: with exp 1000 the token is good at 999 and
        // expired at 1000.
        return claims.Expires <= now.ToUnixTimeSeconds() ? Expired : null;
    }

    private static TokenClaims? Claims(string token, string key)
    {
        var signatureStart = token.LastIndexOf('.');
        // "v1.abc" has its last dot at index 2, below the prefix length of 3, so it has no
        // signature part.
        if (!LooksSigned(token) || signatureStart < Prefix.Length)
            return null;
        var signed = token[..signatureStart];
        var expected = HMACSHA256.HashData(Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes(signed));
        // FixedTimeEquals answers false for unequal lengths, so a signature cut short is refused
        // rather than throwing.
        if (!TryDecode(token[(signatureStart + 1)..], out var signature) || !CryptographicOperations.FixedTimeEquals(expected, signature))
            return null;
        if (!TryDecode(signed[Prefix.Length..], out var payload))
            return null;
        try
        {
            using var json = JsonDocument.Parse(payload);
            var root = json.RootElement;
            // A missing claim, one of the wrong kind or an exp beyond 64 bits throws here, and the
            // filter below turns that into null.
            return new TokenClaims(
                root.GetProperty("iss").GetString(), root.GetProperty("sub").GetString(),
                root.GetProperty("chan").GetString(), root.GetProperty("exp").GetInt64());
        }
        catch (Exception failure) when (failure is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    private static bool TryDecode(string text, out byte[] bytes)
    {
        bytes = [];
        // DecodeFromChars throws on malformed text, so the form is tested first.
        if (!Base64Url.IsValid(text))
            return false;
        bytes = Base64Url.DecodeFromChars(text);
        return true;
    }

    private sealed record TokenClaims(string? Issuer, string? Account, string? Channel, long Expires);
}
