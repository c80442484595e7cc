/*
 * Exercises SignInCookie on a temporary folder: the hash that names a cookie's file, the round
 * trip of a sign-in record, the refusal of altered files, and the auto-login switch. A cookie is
 * found by ip and port and its values are sealed with a key kept in a separate file, so reading
 * needs both files intact. Anything unreadable comes back as null, never as a partial record.
 */
using System.Text.Json.Nodes;
using Client.Shell;

namespace Client.Tests.Shell.Login;

public sealed class SignInCookieTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so no case sees another's cookies or key.
    /// </summary>
    private readonly string _storage = Directory.CreateTempSubdirectory("cookie-test-").FullName;
    private readonly SignInCookie _cookie;

    public SignInCookieTests() => _cookie = new SignInCookie(_storage);

    public void Dispose() => Directory.Delete(_storage, recursive: true);

    /// <summary>
    /// "\0abc" hashes like the empty text, because the walk stops at the first NUL. The two
    /// prefixes put that NUL in either half of a pair: index 4 opens one, index 3 closes one.
    /// </summary>
    [Theory]
    [InlineData("playabc1", 0xcd04ef25u)]
    [InlineData("", 0x162a16feu)]
    [InlineData("\0abc", 0x162a16feu)]
    public void The_hash_walks_the_units_in_pairs_up_to_the_first_nul(string text, uint hash)
    {
        Assert.Equal(hash, SignInCookie.Hash(text));
        Assert.Equal(SignInCookie.Hash("play"), SignInCookie.Hash("play\0abc"));
        Assert.Equal(SignInCookie.Hash("pla"), SignInCookie.Hash("pla\0bc"));
    }

    /// <summary>
    /// The hashed text is "play", the ip and the port in a row: "playabc1", the first case above.
    /// </summary>
    [Fact]
    public void The_cookie_of_ip_abc_port_1_in_the_player_build_is_cd04ef25_json_in_the_cookie_folder()
    {
        Assert.Equal("cd04ef25.json", SignInCookie.FileName("abc", 1));
        Assert.Equal(Path.Combine(_storage, "cookie", "cd04ef25.json"), _cookie.PathOf("abc", 1));
    }

    [Fact]
    public void A_written_cookie_reads_back_and_keeps_no_value_in_clear_and_both_files_are_the_users_only()
    {
        var record = new SignInRecord("jwt.token", "Zoë", "u-1", "zoe@example.invalid");
        _cookie.Write("abc", 1, record);

        Assert.Equal(record, _cookie.Read("abc", 1));
        var text = File.ReadAllText(_cookie.PathOf("abc", 1));
        Assert.Equal(["token", "name", "userId", "account"], JsonNode.Parse(text)!.AsObject().Select(member => member.Key));
        // Whole values only: a short piece such as "zoe" turns up by chance in the base64 of random bytes.
        foreach (var value in new[] { "jwt.token", "Zoë", "u-1", "zoe@example.invalid" })
            Assert.DoesNotContain(value, text);
        // Unix file modes can't be read on Windows.
        if (!OperatingSystem.IsWindows())
        {
            const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            Assert.Equal(ownerOnly, File.GetUnixFileMode(_cookie.PathOf("abc", 1)));
            Assert.Equal(ownerOnly, File.GetUnixFileMode(_cookie.KeyFile));
        }
        // Another port means another file name, so nothing is found.
        Assert.Null(_cookie.Read("abc", 2));
    }

    [Fact]
    public void A_changed_swapped_plain_or_foreign_value_is_refused_whole()
    {
        _cookie.Write("abc", 1, new SignInRecord("jwt", "n", "u", "a"));
        var path = _cookie.PathOf("abc", 1);
        var original = JsonNode.Parse(File.ReadAllText(path))!.AsObject();

        // Each case edits a fresh copy, so changes don't pile up and the original stays intact for
        // the last check.
        string With(Action<JsonObject> change)
        {
            var copy = original.DeepClone().AsObject();
            change(copy);
            return copy.ToJsonString();
        }

        var sealedToken = original["token"]!.GetValue<string>();
        var flipped = Convert.FromBase64String(sealedToken);
        // One flipped bit in the last byte leaves valid base64, so the refusal must come from the
        // sealing and not from the decoding.
        flipped[^1] ^= 1;
        // The third case puts the sealed name in the token's place: a value sealed for one field
        // is refused in another.
        var cases = new[]
        {
            With(c => c["token"] = Convert.ToBase64String(flipped)),
            With(c => c["token"] = "jwt"),
            With(c => c["token"] = original["name"]!.GetValue<string>()),
            With(c => c["account"] = ""),
            With(c => c.Remove("userId")),
            With(c => c["name"] = 5),
            "[]",
            "not json",
        };
        foreach (var text in cases)
        {
            File.WriteAllText(path, text);
            Assert.Null(_cookie.Read("abc", 1));
        }

        // The intact cookie goes back first, so only the replaced key can explain the refusal.
        File.WriteAllText(path, original.ToJsonString());
        File.WriteAllBytes(_cookie.KeyFile, new byte[32]);
        Assert.Null(_cookie.Read("abc", 1));
    }

    /// <summary>
    /// Null stands for no file at all and reads as null, which keeps "never set" apart from "off".
    /// Surrounding white space is ignored.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData(" TRUE \n", true)]
    [InlineData("False", false)]
    [InlineData("yes", false)]
    [InlineData(null, null)]
    public void The_auto_login_file_reads_true_or_false_in_any_case_and_other_text_as_off(string? text, bool? on)
    {
        if (text is not null)
        {
            // No cookie has been written in this test, so the folder may not exist yet.
            Directory.CreateDirectory(Path.GetDirectoryName(_cookie.AutoLoginFile)!);
            File.WriteAllText(_cookie.AutoLoginFile, text);
        }
        Assert.Equal(on, _cookie.ReadAutoLogin());
    }
}
