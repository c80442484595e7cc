using System.Runtime.InteropServices;
using Engine;

namespace App;

/// <summary>
/// The folder the client keeps its downloads, settings and platform data in. A run that cannot write there
/// would fail deep in its start-up, so it is tried once before anything else, and the person running the
/// client is told which folder it is and what to do about it. It holds the sign-in cookie and the platform's
/// accounts, so it is its owner's alone: the folder and every folder in it 0700, every file 0600, whatever an
/// older run left, and what this run writes is made so from the start.
/// </summary>
public static partial class StorageFolder
{
    public const string ProbeFile = ".write-probe";

    private const UnixFileMode OwnerFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode OwnerFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    // Group and others lose every right on what the process creates.
    private const int PrivateMask = 0b000_111_111;

    /// <summary>Null when <paramref name="folder"/> exists (or can be made) and takes a file; else the one line to tell the person.</summary>
    public static string? Problem(string folder)
    {
        try
        {
            MakePrivate(folder);
            var probe = Path.Combine(folder, ProbeFile);
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return null;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return $"The storage folder '{folder}' cannot be written ({exception.Message}): make it a writable folder, or set XDG_DATA_HOME to one.";
        }
    }

    /// <summary>
    /// Writes a small file the run can do without. A storage folder that takes no more (a full disk) must not end the
    /// start-up, whose download screen tells the player to make room; the line names the file and what is lost.
    /// </summary>
    public static void TryWrite(string path, string text, string without)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{path} could not be written ({exception.Message}): {without}.");
        }
    }

    /// <summary>
    /// Every file and folder this process makes from now on is its owner's alone (the storage folder's files
    /// are written from many places: the platform's database, the content, the cookie, the engine's own).
    /// </summary>
    public static void KeepNewFilesPrivate()
    {
        if (!OperatingSystem.IsWindows())
            _ = SetMask(PrivateMask);
    }

    private static void MakePrivate(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
            return;
        }
        var root = Directory.CreateDirectory(folder, OwnerFolder);
        root.UnixFileMode = OwnerFolder;
        // A link is left as it is: changing its mode would change what it points at, which may lie outside.
        var walk = new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.ReparsePoint, IgnoreInaccessible = false };
        foreach (var entry in root.EnumerateFileSystemInfos("*", walk))
            entry.UnixFileMode = entry is DirectoryInfo ? OwnerFolder : OwnerFile;
    }

    [LibraryImport("libc", EntryPoint = "umask")]
    private static partial int SetMask(int mask);
}
