using System.Globalization;
using Microsoft.Data.Sqlite;

namespace DevPlatform.Data;

/// <summary>A database file that SQLite cannot read as a whole: noise, a cut-off copy, pages overwritten.</summary>
public sealed class DamagedDatabaseException(string file, string verdict)
    : Exception($"The platform database {file} is damaged ({verdict}).")
{
    public string File { get; } = file;
}

/// <summary>Finds a damaged database file before the platform uses it, and moves one aside so a new one can be made.</summary>
public static class DamagedDatabase
{
    // SQLite's codes for a file that is no database and for one whose pages do not read.
    private const int Corrupt = 11;
    private const int NotADatabase = 26;

    private static readonly string[] s_journalSuffixes = ["-wal", "-shm", "-journal"];

    /// <summary>
    /// Reads every page of the file once: a damage the schema's statements do not touch would otherwise show only in
    /// some later request, as an error the player cannot place. The connection is read-only and kept in no pool, so
    /// the check neither deletes a journal file of a refused database nor holds the file open afterwards.
    /// </summary>
    internal static void ThrowIfDamaged(string file)
    {
        var readOnly = new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString();
        string verdict;
        try
        {
            using var connection = new SqliteConnection(readOnly);
            connection.Open();
            using var check = connection.CreateCommand();
            check.CommandText = "PRAGMA quick_check(1)";
            verdict = check.ExecuteScalar() as string ?? "no verdict";
        }
        catch (SqliteException exception) when (exception.SqliteErrorCode is Corrupt or NotADatabase)
        {
            verdict = exception.Message.TrimEnd('.');
        }
        if (verdict != "ok")
            throw new DamagedDatabaseException(file, verdict);
    }

    /// <summary>
    /// Moves the damaged file and its journal files beside it under a name with the time, such as
    /// "platform.damaged-20261229T123045Z.db" with "-wal" and "-shm" after it, so they still open together;
    /// returns the new name of the database file.
    /// </summary>
    public static string SetAside(string file, DateTimeOffset now)
    {
        ArgumentNullException.ThrowIfNull(file);
        var stamp = now.UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var kept = Path.Combine(Path.GetDirectoryName(file) ?? "", $"{Path.GetFileNameWithoutExtension(file)}.damaged-{stamp}{Path.GetExtension(file)}");
        foreach (var suffix in s_journalSuffixes)
        {
            if (System.IO.File.Exists(file + suffix))
                System.IO.File.Move(file + suffix, kept + suffix);
        }
        System.IO.File.Move(file, kept);
        return kept;
    }
}
