namespace App;

/// <summary>
/// The folder the client keeps its downloads, settings and platform data in. A run that cannot write there
/// would fail deep in its start-up, so it is tried once before anything else, and the person running the
/// client is told which folder it is and what to do about it.
/// </summary>
public static class StorageFolder
{
    public const string ProbeFile = ".write-probe";

    /// <summary>Null when <paramref name="folder"/> exists (or can be made) and takes a file; else the one line to tell the person.</summary>
    public static string? Problem(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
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
}
