/*
 * Checks the connect token that a channel session builds from a signing key and a lifetime. The
 * test reaches the channel through a client and a login session without logging in, then takes the
 * token apart at its dots. It reads the claims as JSON and recomputes the signature with the same
 * key, with FromBase64Url undoing the encoding.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Engine.Audio;
using Voice;

namespace Voice.Tests;

[Collection(PumpCollection.Name)]
public sealed class ConnectTokenTests
{
    [Fact]
    public void A_connect_token_is_v1_claims_and_their_hmac_sha256_in_base64url_without_padding()
    {
        var client = new VoiceClient(SilentAudio.Instance);
        client.Initialize();
        var login = client.GetLoginSession(new AccountId("client-dev", "u-1001", "voice.localhost", "Alice"));
        var channel = login.GetChannelSession(new ChannelId("client-dev", "team-red", "voice.localhost"));

        var before = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        var token = channel.GetConnectToken("k3y9abc", TimeSpan.FromSeconds(90));
        var after = DateTimeOffset.UtcNow.ToUnixTimeSeconds();

        var parts = token.Split('.');
        Assert.Equal(3, parts.Length);
        Assert.Equal("v1", parts[0]);
        Assert.DoesNotContain('=', token);
        Assert.DoesNotContain('+', token);
        Assert.DoesNotContain('/', token);
        using var claims = JsonDocument.Parse(FromBase64Url(parts[1]));
        Assert.Equal("client-dev", claims.RootElement.GetProperty("iss").GetString());
        Assert.Equal("u-1001", claims.RootElement.GetProperty("sub").GetString());
        Assert.Equal("team-red", claims.RootElement.GetProperty("chan").GetString());
        // Expiry is in whole Unix seconds, so the clock is read on both sides of the call and a
        // second that ticks over in between can't fail the test.
        Assert.InRange(claims.RootElement.GetProperty("exp").GetInt64(), before + 90, after + 90);

        // The signature covers the encoded text "v1.<claims>" as sent, not the decoded JSON.
        var expected = HMACSHA256.HashData(Encoding.UTF8.GetBytes("k3y9abc"), Encoding.UTF8.GetBytes(parts[0] + "." + parts[1]));
        Assert.Equal(expected, FromBase64Url(parts[2]));
        Assert.NotEqual(parts[2], channel.GetConnectToken("other12", TimeSpan.FromSeconds(90)).Split('.')[2]);
        Assert.Throws<ArgumentException>(() => channel.GetConnectToken("", TimeSpan.FromSeconds(90)));
        client.Uninitialize();
    }

    private static byte[] FromBase64Url(string text)
    {
        var base64 = text.Replace('-', '+').Replace('_', '/');
        // Base64 needs a length divisible by four. A 32-byte hash encodes to 43 characters, 43 % 4
        // = 3, so one '=' is added; the outer % 4 turns a pad of 4 into 0.
        return Convert.FromBase64String(base64.PadRight(base64.Length + (4 - base64.Length % 4) % 4, '='));
    }
}
