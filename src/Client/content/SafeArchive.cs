using System.IO.Compression;

namespace Client.Content;

/// <summary>
/// Unpacks a zip archive into a folder. An archive comes from the platform, so every entry is checked before
/// anything is written: it must land inside the folder (or the one sub-folder the caller names) and on no file the
/// client keeps for itself, and
/// the archive must stay within the caps on entry count and unpacked size, which its directory declares (the
/// reader gives no entry more bytes than that); a failure part way removes what this run wrote. Every
/// refusal, whatever the archive's fault, is an <see cref="ArchiveRefusedException"/>, whose message a player may
/// read: it names the archive within the folder it unpacks into and an entry by at most <see cref="ShownNameLength"/>
/// characters. Runs on any thread.
/// </summary>
public static class SafeArchive
{
    public const int MaxEntries = 100_000;
    public const long MaxUnpackedBytes = 4L << 30;

    /// <summary>How far beyond its listed size an archive may unpack: text packs well, but not a thousandfold.</summary>
    public const int MaxExpansion = 32;
    public const long ExpansionMargin = 16 << 20;

    /// <summary>The most of an entry's name a refusal shows; the archive is hostile, its names may be of any length.</summary>
    public const int ShownNameLength = 48;

    /// <summary>The unpacked total allowed for an archive the list declares as <paramref name="listedBytes"/> long.</summary>
    public static long CapFor(long listedBytes) => Math.Min(MaxUnpackedBytes, (Math.Max(listedBytes, 0) * MaxExpansion) + ExpansionMargin);

    /// <param name="kept">Full paths of files no entry may replace.</param>
    /// <param name="progress">Told the share of the declared bytes written so far, 0 to 1, after each entry.</param>
    /// <param name="entriesUnder">When given, the one folder of <paramref name="outputFolder"/> every entry must lie in.</param>
    public static void Extract(string archive, string outputFolder, long maxUnpackedBytes = MaxUnpackedBytes,
        IReadOnlySet<string>? kept = null, Action<double>? progress = null, string? entriesUnder = null)
    {
        var root = Path.GetFullPath(outputFolder);
        var named = NameWithin(root, archive);
        try
        {
            using var zip = ZipFile.OpenRead(archive);
            var allowed = entriesUnder is null ? root : Path.Combine(root, entriesUnder) + Path.DirectorySeparatorChar;
            var targets = Plan(named, zip, root, allowed, maxUnpackedBytes, kept ?? new HashSet<string>());
            Write(targets, progress);
        }
        // Whatever the archive's bytes make the reader or the file system refuse is the archive's refusal.
        catch (Exception exception) when (exception is InvalidDataException or IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The file system's messages name full paths; within the folder is enough.
            var reason = exception.Message.Replace(root + Path.DirectorySeparatorChar, "", StringComparison.Ordinal).TrimEnd('.');
            throw new ArchiveRefusedException($"{named} could not be unpacked: {reason}.", exception);
        }
    }

    private static List<(ZipArchiveEntry Entry, string Target)> Plan(string archive, ZipArchive zip, string root, string allowed,
        long maxUnpackedBytes, IReadOnlySet<string> kept)
    {
        if (zip.Entries.Count > MaxEntries)
            throw new ArchiveRefusedException($"{archive} holds {zip.Entries.Count} entries, over the {MaxEntries} allowed.");
        var total = zip.Entries.Sum(static entry => entry.Length);
        if (total > maxUnpackedBytes)
            throw new ArchiveRefusedException($"{archive} unpacks to {total} bytes, over the {maxUnpackedBytes} allowed.");
        var targets = new List<(ZipArchiveEntry, string)>(zip.Entries.Count);
        foreach (var entry in zip.Entries)
        {
            var target = TargetOf(archive, root, entry);
            if (!target.StartsWith(allowed, StringComparison.Ordinal))
                throw new ArchiveRefusedException($"{archive} has an entry '{Shown(entry.FullName)}' outside the folder its content belongs in.");
            if (kept.Contains(target))
                throw new ArchiveRefusedException($"{archive} has an entry '{Shown(entry.FullName)}' over a file the client keeps.");
            targets.Add((entry, target));
        }
        return targets;
    }

    private static void Write(List<(ZipArchiveEntry Entry, string Target)> targets, Action<double>? progress)
    {
        var declared = Math.Max(1, targets.Sum(static pair => pair.Entry.Length));
        var written = new List<string>();
        var total = 0L;
        try
        {
            foreach (var (entry, target) in targets)
            {
                if (entry.FullName.EndsWith('/'))
                {
                    Directory.CreateDirectory(target);
                    continue;
                }
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                written.Add(target);
                entry.ExtractToFile(target, overwrite: true);
                total += entry.Length;
                progress?.Invoke(Math.Min(1, total / (double)declared));
            }
        }
        catch
        {
            foreach (var file in written)
                File.Delete(file);
            throw;
        }
    }

    /// <summary>
    /// An entry's name as a message shows it: a NUL would cut the line short where it is read natively, and a long
    /// name would push the reason out of the player's dialog.
    /// </summary>
    private static string Shown(string name)
    {
        var shown = name.Replace("\0", "\\0", StringComparison.Ordinal);
        return shown.Length <= ShownNameLength ? shown : string.Concat(shown.AsSpan(0, ShownNameLength - 1), "…");
    }

    /// <summary>The archive's path within <paramref name="root"/> when it lies there (the storage folder's path is no player's business), else as given.</summary>
    private static string NameWithin(string root, string archive)
    {
        var within = Path.GetRelativePath(root, Path.GetFullPath(archive));
        return within.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(within) ? archive : within;
    }

    private static string TargetOf(string archive, string root, ZipArchiveEntry entry)
    {
        try
        {
            return ContentPaths.LocalFile(root, entry.FullName);
        }
        catch (UnsafeContentPathException)
        {
            throw new ArchiveRefusedException($"{archive} has an entry '{Shown(entry.FullName)}' that is no path inside the folder it unpacks into.");
        }
    }
}

/// <summary>An archive that was not unpacked, with the reason; what it would have written is not there.</summary>
public sealed class ArchiveRefusedException(string message, Exception? inner = null) : Exception(message, inner);
