namespace DevPlatform.Data;

/// <summary>Makes the database's folder (0700) and file (0600) readable by their owner only, new or left by an older run.</summary>
internal static class PrivateFiles
{
    public const UnixFileMode OwnerFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    public const UnixFileMode OwnerFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public static void Prepare(string folder, string file)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
            return;
        }
        Directory.CreateDirectory(folder, OwnerFolder);
        File.SetUnixFileMode(folder, OwnerFolder);
        // SQLite gives its journal files the mode of the database file, so the file exists before SQLite opens it.
        var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.Write, UnixCreateMode = OwnerFile };
        new FileStream(file, options).Dispose();
        File.SetUnixFileMode(file, OwnerFile);
        foreach (var journal in new[] { file + "-wal", file + "-shm", file + "-journal" })
        {
            if (File.Exists(journal))
                File.SetUnixFileMode(journal, OwnerFile);
        }
    }
}
