/*
 * Starts platforms on a data folder of their own and checks the Unix modes of what they leave
 * there, and how a start upgrades an older database. The upgrade tests share one path: a first
 * start and stop creates a seeded file, plain SQL turns some tables back into an older shape, and
 * a second start has to bring them up to date. The first platform must be stopped before the file
 * is edited, and the edits closed before the second start.
 */
using System.Runtime.Versioning;
using DevPlatform.Data;
using Microsoft.Data.Sqlite;

namespace DevPlatform.Tests;

/// <summary>The database's folder and file are the owner's only, whether new or left readable by an older run.</summary>
[UnsupportedOSPlatform("windows")]
public sealed class DatabaseFileTests : IDisposable
{
    /// <summary>
    /// Execute on a folder is the right to enter it; without it the owner could not open the files
    /// inside.
    /// </summary>
    private const UnixFileMode Folder0700 = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode File0600 = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>
    /// Neither this folder nor its parent exists yet, so on a first start the mode found is the one
    /// the platform gave it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "devplatform-files-" + Guid.NewGuid().ToString("N"), "data");

    [Fact]
    public async Task A_new_database_and_its_folder_are_private()
    {
        await using (await PlatformServer.StartAsync(new PlatformOptions { DataFolder = _folder }))
        {
            Assert.Equal(Folder0700, File.GetUnixFileMode(_folder));
            // Checked while the platform runs, so any journal files SQLite keeps beside the open
            // database are held to the same mode.
            Assert.All(Directory.GetFiles(_folder), file => Assert.Equal(File0600, File.GetUnixFileMode(file)));
        }
    }

    [Fact]
    public async Task An_older_readable_database_is_made_private_and_its_clear_tokens_dropped()
    {
        await (await PlatformServer.StartAsync(new PlatformOptions { DataFolder = _folder })).DisposeAsync();
        var file = Path.Combine(_folder, "platform.db");
        // Without pooling, closing the connection really closes the file; a pooled one would stay
        // open into the next start.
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
        // The first start already made both private, so they are opened up again, to 0755 and
        // 0644, to give the second start something to tighten.
        File.SetUnixFileMode(_folder, Folder0700 | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        File.SetUnixFileMode(file, File0600 | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        await using var platform = await PlatformServer.StartAsync(new PlatformOptions { DataFolder = _folder });

        Assert.Equal(Folder0700, File.GetUnixFileMode(_folder));
        Assert.Equal(File0600, File.GetUnixFileMode(file));
        Assert.Null(platform.Database.UserOfToken("clear-token"));
        // A failed lookup does not prove that the clear text is gone, so the schema is asked
        // whether the table itself still exists.
        Assert.Null(platform.Database.Scalar("SELECT name FROM sqlite_master WHERE name = 'tokens'"));
        Assert.Null(platform.Database.VoiceToken("clear-voice-token"));
        Assert.Null(platform.Database.Scalar("SELECT name FROM sqlite_master WHERE name = 'voice_tokens'"));
    }

    [Fact]
    public async Task Owned_items_of_a_database_from_before_new_items_were_marked_are_kept_as_seen_and_a_grant_after_is_new()
    {
        await (await PlatformServer.StartAsync(new PlatformOptions { DataFolder = _folder })).DisposeAsync();
        using (var connection = new SqliteConnection("Data Source=" + Path.Combine(_folder, "platform.db") + ";Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // The table is rebuilt without any column that tells new items from seen ones, and its
            // two rows have to survive the upgrade.
            command.CommandText = """
                DROP TABLE avatar_items;
                CREATE TABLE avatar_items (user_id TEXT NOT NULL REFERENCES users(id), item_id TEXT NOT NULL,
                    type INTEGER NOT NULL, time_limit INTEGER, PRIMARY KEY (user_id, item_id, type));
                INSERT INTO avatar_items VALUES ('u:1001', 'M_Hair_Spiky', 1, NULL), ('u:1001', 'M_Hoodie_Green', 3, 1900000000);
                """;
            command.ExecuteNonQuery();
        }

        await using var platform = await PlatformServer.StartAsync(new PlatformOptions { DataFolder = _folder });

        Assert.Equal([new OwnedItem("M_Hair_Spiky", 1, null), new OwnedItem("M_Hoodie_Green", 3, 1900000000)], platform.Database.OwnedItems("u:1001"));
        // Had the upgrade marked the old rows as new, both would come back here. Asking before the
        // grant keeps the two cases apart.
        Assert.Empty(platform.Database.TakeNewItems("u:1001"));
        platform.Database.GiveItem("u:1001", new OwnedItem("M_Cap_Red", 10, null), announce: true);
        Assert.Equal([new OwnedItem("M_Cap_Red", 10, null)], platform.Database.TakeNewItems("u:1001"));
    }

    public void Dispose()
    {
        // The data folder lies inside the uniquely named one, so the parent is deleted and nothing
        // stays behind.
        Directory.Delete(Path.GetDirectoryName(_folder)!, recursive: true);
    }
}
