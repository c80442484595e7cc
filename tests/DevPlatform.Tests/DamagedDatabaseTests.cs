using System.Diagnostics;
using DevPlatform.Data;

namespace DevPlatform.Tests;

/// <summary>
/// A database file spoiled on disk is refused at the start with its path named, never half-opened; set aside beside
/// itself with its journal files, the next start begins again from the seed; the platform's own program ends with one
/// line and a non-zero code.
/// </summary>
public sealed class DamagedDatabaseTests : IDisposable
{
    private static readonly DateTimeOffset s_noon = new(2026, 12, 29, 12, 30, 45, TimeSpan.Zero);

    private readonly string _folder = Directory.CreateTempSubdirectory("devplatform-damaged-").FullName;

    private string DatabaseFile => Path.Combine(_folder, PlatformDatabase.FileName);

    /// <summary>Each row spoils a seeded database in its own way: from which byte on it is overwritten with noise.</summary>
    public static TheoryData<string, long> Damages => new()
    {
        { "noise from the first byte", 0 },
        { "noise after the file header", 100 },
        { "noise over the pages after the schema", 4096 * 3 },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public async Task A_damaged_file_is_refused_with_its_path_and_left_as_it_is(string damage, long from)
    {
        await SeededDatabase();
        Spoil(DatabaseFile, from);
        var spoiled = await File.ReadAllBytesAsync(DatabaseFile);

        var refused = await Assert.ThrowsAsync<DamagedDatabaseException>(() => PlatformServer.StartAsync(new PlatformOptions { DataFolder = _folder }));

        Assert.True(refused.Message.Contains(DatabaseFile, StringComparison.Ordinal), damage);
        Assert.Equal(DatabaseFile, refused.File);
        Assert.Equal(spoiled, await File.ReadAllBytesAsync(DatabaseFile));
    }

    [Fact]
    public async Task Set_aside_with_its_journal_files_under_the_time_the_next_start_is_seeded_afresh()
    {
        await SeededDatabase();
        Spoil(DatabaseFile, 0);
        await File.WriteAllTextAsync(DatabaseFile + "-wal", "wal noise");
        await File.WriteAllTextAsync(DatabaseFile + "-shm", "shm noise");
        var refused = await Assert.ThrowsAsync<DamagedDatabaseException>(() => PlatformServer.StartAsync(new PlatformOptions { DataFolder = _folder }));

        var kept = DamagedDatabase.SetAside(refused.File, s_noon);

        Assert.Equal(Path.Combine(_folder, "platform.damaged-20261229T123045Z.db"), kept);
        Assert.Equal("wal noise", await File.ReadAllTextAsync(kept + "-wal"));
        // The shared-memory file is an index SQLite rebuilds from the log; it moves along, whatever it holds.
        Assert.True(File.Exists(kept + "-shm"));
        Assert.False(File.Exists(DatabaseFile + "-wal"));
        Assert.False(File.Exists(DatabaseFile + "-shm"));
        await using var platform = await PlatformServer.StartAsync(new PlatformOptions { DataFolder = _folder });
        Assert.True(platform.Database.UserExists("u:1002"));
    }

    [Fact]
    public async Task The_platforms_own_program_ends_with_one_line_naming_the_file_and_a_non_zero_code()
    {
        await SeededDatabase();
        Spoil(DatabaseFile, 0);
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "DevPlatform.dll"));
        start.ArgumentList.Add("0");
        start.ArgumentList.Add(_folder);
        using var program = Process.Start(start)!;
        var output = program.StandardOutput.ReadToEndAsync();
        var errors = program.StandardError.ReadToEndAsync();

        // Only a safety net for a program that never ends; a platform that started would wait for its signal.
        var ended = program.WaitForExit(TimeSpan.FromMinutes(2));
        if (!ended)
            program.Kill(entireProcessTree: true);

        Assert.True(ended, "the platform started on a damaged database: " + await output);
        Assert.Equal(StandalonePlatform.DamagedDatabaseExitCode, program.ExitCode);
        Assert.NotEqual(0, StandalonePlatform.DamagedDatabaseExitCode);
        var told = (await errors).Trim();
        Assert.Contains(DatabaseFile, told, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', told);
        Assert.DoesNotContain("Exception", told, StringComparison.Ordinal);
    }

    private async Task SeededDatabase() => await (await PlatformServer.StartAsync(new PlatformOptions { DataFolder = _folder })).DisposeAsync();

    private static void Spoil(string file, long from)
    {
        var noise = new byte[new FileInfo(file).Length - from];
        new Random(42).NextBytes(noise);
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Write);
        stream.Position = from;
        stream.Write(noise);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
