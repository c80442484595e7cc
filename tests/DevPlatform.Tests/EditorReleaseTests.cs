/*
 * Fetches the release directories of the editor and the launcher as their clients would and checks
 * that the addresses in them lead back to the serving platform. The stored directories carry a
 * placeholder that is replaced by the platform's own address on the way out, so expected values
 * are built from the address at run time. Most tests use the shared platform and the shipped data;
 * the placeholder test starts a second platform on a release folder it writes itself.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using DevPlatform.Content;

namespace DevPlatform.Tests;

/// <summary>The desktop editor's and its launcher's release directories and the launcher file, from the shipped test data.</summary>
public sealed class EditorReleaseTests : IAsyncLifetime
{
    private readonly RunningPlatform _platform = new();

    public Task InitializeAsync() => _platform.InitializeAsync();

    public Task DisposeAsync() => _platform.DisposeAsync();

    private Task<string> Get(string path) => _platform.Http.GetStringAsync(new Uri(_platform.Server.BaseAddress, path));

    /// <summary>
    /// A base address prints with a closing slash, which would double the one that starts each path
    /// appended to it.
    /// </summary>
    private string Own => _platform.Server.BaseAddress.ToString().TrimEnd('/');

    [Fact]
    public async Task The_editor_directory_leads_to_the_last_patch_and_lists_this_platform_as_its_server()
    {
        // The query string is the client's cache breaker and changes nothing.
        using var directory = JsonDocument.Parse(await Get("editor/1.2/unsupported/dir.json?" + Guid.NewGuid()));
        var root = directory.RootElement;
        // The order of the patches matters: the last one's target is the version an editor ends up
        // with.
        Assert.Equal("1.3.0", root.GetProperty("patches").EnumerateArray().Last().GetProperty("to").GetString());
        Assert.Equal(Own + "/editor/1.2/unsupported", root.GetProperty("servers")[0].GetString());
        Assert.Equal(JsonValueKind.Array, root.GetProperty("releases").ValueKind);
    }

    [Fact]
    public async Task The_launcher_served_has_the_size_and_digest_its_directory_gives()
    {
        using var directory = JsonDocument.Parse(await Get("launcher/unsupported/dir.json?" + Guid.NewGuid()));
        var root = directory.RootElement;
        var latest = root.GetProperty("latestVersion");
        var server = root.GetProperty("servers")[0].GetString();
        Assert.Equal(Own + "/launcher/unsupported", server);
        Assert.Equal("1.3", root.GetProperty("latestEditor").GetProperty("dirVersion").GetString());

        // The address is put together from the directory's own fields, so a wrong server or file
        // name fails here too.
        var launcher = await _platform.Http.GetByteArrayAsync(server + "/" + latest.GetProperty("file").GetString());

        Assert.Equal(latest.GetProperty("byte_size").GetInt64(), launcher.LongLength);
        // The comparison is case-sensitive, so the directory must give its digest in lowercase
        // hex.
        Assert.Equal(latest.GetProperty("sha256sum").GetString(), Convert.ToHexStringLower(SHA256.HashData(launcher)));
    }

    [Fact]
    public async Task Every_placeholder_is_replaced_wherever_the_directory_is_cut_into_pieces_as_it_is_sent()
    {
        // Placeholders in runs of every spacing, over several pieces of any reading size, so one falls across each cut.
        var text = new StringBuilder("[");
        // Each entry is the placeholder plus 3 characters and 0 to 22 spaces, so entry 24 has one
        // space. The changing length shifts where the placeholders fall against any fixed piece
        // size.
        for (var i = 0; i < 4000; i++)
            text.Append('"').Append(EditorReleaseRoutes.PlatformPlaceholder).Append(' ', i % 23).Append("\",");
        // Closes the array after the last comma, with a lone dollar sign that must be served just
        // as the Replace below leaves it.
        text.Append("\"$\"]");
        var releases = Directory.CreateTempSubdirectory("devplatform-releases-").FullName;
        try
        {
            var folder = Path.Combine(releases, "editor", "7.7", "unsupported");
            Directory.CreateDirectory(folder);
            await File.WriteAllTextAsync(Path.Combine(folder, "dir.json"), text.ToString());
            await using var platform = await PlatformServer.StartAsync(new PlatformOptions { DataFolder = Path.Combine(releases, "data"), EditorReleaseFolder = releases });

            // Only the HTTP client is borrowed from the shared platform; the request goes to the
            // second one, whose address is therefore the one expected.
            var served = await _platform.Http.GetStringAsync(new Uri(platform.BaseAddress, "editor/7.7/unsupported/dir.json"));

            var own = platform.BaseAddress.ToString().TrimEnd('/');
            Assert.Equal(text.ToString().Replace(EditorReleaseRoutes.PlatformPlaceholder, own, StringComparison.Ordinal), served);
        }
        finally
        {
            // The second platform was disposed on leaving the try block, so its data folder in
            // here is no longer in use.
            Directory.Delete(releases, recursive: true);
        }
    }

    /// <summary>
    /// The escaped slashes matter: a plain "../" would be folded away by Uri before sending, while
    /// %2F reaches the server as written. The last case asks for a missing file in a folder that is
    /// published.
    /// </summary>
    [Theory]
    [InlineData("editor/9.9/unsupported/dir.json")]
    [InlineData("launcher/other/dir.json")]
    [InlineData("launcher/unsupported/..%2F..%2Fseed%2Fplatform-seed.json")]
    [InlineData("launcher/unsupported/missing.exe")]
    public async Task What_is_not_published_is_not_found(string path)
    {
        using var answer = await _platform.Http.GetAsync(new Uri(_platform.Server.BaseAddress, path));
        Assert.Equal(HttpStatusCode.NotFound, answer.StatusCode);
    }
}
