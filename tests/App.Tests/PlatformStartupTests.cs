using System.Net;
using System.Net.Http.Json;
using Client.Core;
using Engine;

namespace App.Tests;

public class PlatformStartupTests
{
    [Fact]
    public async Task By_default_the_stand_in_platform_starts_on_loopback_and_is_named_to_the_engine()
    {
        var folder = Directory.CreateTempSubdirectory("client-platform-start-").FullName;
        var address = PlatformStartup.Start(folder);

        // The port may differ from run to run, so only its form is checked; the closing slash
        // matters because paths are appended directly to the address.
        Assert.Matches(@"^http://127\.0\.0\.1:\d+/$", address);
        Assert.Equal(address, Setting.PlatformAddress);
        // The file holds the same address followed by one newline.
        Assert.Equal(address + "\n", File.ReadAllText(Path.Combine(folder, "platform_address.txt")));
        Assert.Equal(HttpStatusCode.OK, await SignInStatus(address));
    }

    // The platform starts in the background: its sign-in is asked until it answers.
    private static async Task<HttpStatusCode> SignInStatus(string address)
    {
        using var http = new HttpClient();
        // This value is returned if the platform never answers, so the caller's comparison with OK
        // fails.
        var signedIn = HttpStatusCode.ServiceUnavailable;
        // At most 400 tries; with a pause of 50 ms after each failed connection that is about 20
        // seconds of waiting, plus the requests themselves. An answer other than OK is retried
        // without a pause.
        for (var attempt = 0; attempt < 400 && signedIn != HttpStatusCode.OK; attempt++)
        {
            try
            {
                using var answer = await http.PostAsJsonAsync(address + "login", new { account = "bob", password = "bob-dev-password" });
                signedIn = answer.StatusCode;
            }
            catch (HttpRequestException)
            {
                await Task.Delay(50);
            }
        }
        return signedIn;
    }

    [Fact]
    public async Task A_damaged_database_is_kept_beside_under_the_time_and_the_platform_starts_from_the_seed_and_says_so()
    {
        var folder = Directory.CreateTempSubdirectory("client-platform-damaged-").FullName;
        var data = Path.Combine(folder, "devplatform");
        Directory.CreateDirectory(data);
        var noise = new byte[64 * 1024];
        // The fixed seed gives the same 65536 bytes in each run under one runtime, so a failure
        // can be repeated.
        new Random(7).NextBytes(noise);
        await File.WriteAllBytesAsync(Path.Combine(data, "platform.db"), noise);
        await File.WriteAllTextAsync(Path.Combine(data, "platform.db-wal"), "wal noise");
        // Recording begins before Start, so that messages logged during the start are caught.
        using var log = LogRecorder.Start();

        var address = PlatformStartup.Start(folder);

        // Waiting for a sign-in first makes sure the background start has dealt with the damaged
        // file before the folder is examined.
        Assert.Equal(HttpStatusCode.OK, await SignInStatus(address));
        var kept = Assert.Single(Directory.GetFiles(data, "platform.damaged-*.db"));
        Assert.Matches(@"^platform\.damaged-\d{8}T\d{6}Z\.db$", Path.GetFileName(kept));
        Assert.Equal(noise, await File.ReadAllBytesAsync(kept));
        // The write-ahead log is kept under the new database name plus "-wal", so the pair still
        // belongs together by SQLite's naming.
        Assert.Equal("wal noise", await File.ReadAllTextAsync(kept + "-wal"));
        var told = Assert.Single(log.Entries, entry => entry.Message.Contains(kept, StringComparison.Ordinal));
        // A recovered database is a warning and no error may be logged, whereas the unusable data
        // folder in the next test is an error.
        Assert.Equal(LogLevel.Warning, told.Level);
        Assert.Contains("seed", told.Message, StringComparison.Ordinal);
        Assert.DoesNotContain(log.Entries, entry => entry.Level == LogLevel.Error);
    }

    [Fact]
    public void A_storage_folder_that_takes_none_of_the_platforms_files_still_names_the_platform_and_tells_what_was_not_written()
    {
        var folder = Directory.CreateTempSubdirectory("client-platform-full-").FullName;
        try
        {
            // Neither a folder where a file must go nor a file where a folder must go takes a write, as a full disk does not.
            Directory.CreateDirectory(Path.Combine(folder, PlatformStartup.AddressFile));
            // A regular file occupies the data folder's name, so the folder cannot be created.
            File.WriteAllText(Path.Combine(folder, "devplatform"), "");
            using var log = LogRecorder.Start();

            var address = PlatformStartup.Start(folder);

            Assert.Matches(@"^http://127\.0\.0\.1:\d+/$", address);
            Assert.Equal(address, Setting.PlatformAddress);
            Assert.True(log.Contains(LogLevel.Warning, PlatformStartup.AddressFile), "nothing told that the engine cannot learn the address");
            Assert.True(log.Contains(LogLevel.Error, Path.Combine(folder, "devplatform")), "nothing told that the platform has no data folder");
            // Each log entry must stay on one line, including those that report a failed write.
            Assert.DoesNotContain(log.Entries, entry => entry.Message.Contains('\n', StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
