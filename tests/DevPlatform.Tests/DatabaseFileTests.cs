using System.Runtime.Versioning;
using Microsoft.Data.Sqlite;

namespace DevPlatform.Tests;

/// <summary>The database's folder and file are the owner's only, whether new or left readable by an older run.</summary>
[UnsupportedOSPlatform("windows")]
public sealed class DatabaseFileTests : IDisposable
{
    private const UnixFileMode Folder0700 = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode File0600 = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "devplatform-files-" + Guid.NewGuid().ToString("N"), "data");

    [Fact]
    public async Task A_new_database_and_its_folder_are_private()
    {
        await using (await PlatformServer.StartAsync(new PlatformOptions { DataFolder = _folder }))
        {
            Assert.Equal(Folder0700, File.GetUnixFileMode(_folder));
            Assert.All(Directory.GetFiles(_folder), file => Assert.Equal(File0600, File.GetUnixFileMode(file)));
        }
    }

    [Fact]
    public async Task An_older_readable_database_is_made_private_and_its_clear_tokens_dropped()
    {
        await (await PlatformServer.StartAsync(new PlatformOptions { DataFolder = _folder })).DisposeAsync();
        var file = Path.Combine(_folder, "platform.db");
        using (var connection = new SqliteConnection("Data Source=" + file + ";Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = """
                CREATE TABLE tokens (token TEXT PRIMARY KEY, user_id TEXT NOT NULL); INSERT INTO tokens VALUES ('clear-token', 'u:1001');
                DROP TABLE IF EXISTS voice_tokens;
                CREATE TABLE voice_tokens (token TEXT PRIMARY KEY, user_id TEXT NOT NULL, channel TEXT NOT NULL);
                INSERT INTO voice_tokens VALUES ('clear-voice-token', 'u:1001', '');
                """;
            command.ExecuteNonQuery();
        }
        File.SetUnixFileMode(_folder, Folder0700 | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        File.SetUnixFileMode(file, File0600 | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        await using var platform = await PlatformServer.StartAsync(new PlatformOptions { DataFolder = _folder });

        Assert.Equal(Folder0700, File.GetUnixFileMode(_folder));
        Assert.Equal(File0600, File.GetUnixFileMode(file));
        Assert.Null(platform.Database.UserOfToken("clear-token"));
        Assert.Null(platform.Database.Scalar("SELECT name FROM sqlite_master WHERE name = 'tokens'"));
        Assert.Null(platform.Database.VoiceToken("clear-voice-token"));
        Assert.Null(platform.Database.Scalar("SELECT name FROM sqlite_master WHERE name = 'voice_tokens'"));
    }

    public void Dispose()
    {
        Directory.Delete(Path.GetDirectoryName(_folder)!, recursive: true);
    }
}
