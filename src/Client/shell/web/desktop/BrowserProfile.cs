namespace Client.Shell.Web.Desktop;

/// <summary>
/// The browser's profile for one run: a folder of its own in the system's temp folder that only this user may
/// open, held by a lock file while the run lasts and deleted when it ends. Pages carry the sign-in token in their
/// addresses, so no profile may outlive its run: a new one first removes those whose run died (their lock is free).
/// </summary>
internal sealed class BrowserProfile : IDisposable
{
    public const string FolderPrefix = "client-web-profile-";
    private const string LockFileName = "run.lock";

    // A folder this young without its lock file may be another run's, between creating it and locking it.
    private static readonly TimeSpan s_lockGrace = TimeSpan.FromMinutes(1);

    private readonly string _root;
    private readonly FileStream _lock;

    private BrowserProfile(string root)
    {
        _root = root;
        // FileShare.None takes an exclusive lock another process cannot take while this one lives.
        _lock = new FileStream(Path.Combine(root, LockFileName), FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None);
        // Inside the run's folder, which only this user may open.
        Folder = Directory.CreateDirectory(Path.Combine(root, "profile")).FullName;
    }

    /// <summary>The folder the browser keeps its profile in.</summary>
    public string Folder { get; }

    /// <summary>The run's own folder, which holds the profile and the lock.</summary>
    public string Root => _root;

    /// <summary>Removes the profiles of runs that died, then makes this run's (mode 700).</summary>
    public static BrowserProfile Create()
    {
        RemoveAbandoned();
        return new BrowserProfile(Directory.CreateTempSubdirectory(FolderPrefix).FullName);
    }

    public void Dispose()
    {
        _lock.Dispose();
        Remove(_root);
    }

    // Another App ending at the same moment may find the folder unlocked and remove it too, and a browser process
    // still ending may write a last file into it: a folder already gone is removed, and a busy one is tried again.
    private static void Remove(string folder)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                Directory.Delete(folder, recursive: true);
                return;
            }
            catch (DirectoryNotFoundException)
            {
                return;
            }
            catch (IOException) when (attempt < 5)
            {
            }
        }
    }

    private static void RemoveAbandoned()
    {
        foreach (var folder in Directory.EnumerateDirectories(Path.GetTempPath(), FolderPrefix + "*"))
        {
            try
            {
                if (IsAbandoned(folder))
                    Remove(folder);
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                // Another user's folder, or a run that still holds its lock: not ours to remove.
            }
        }
    }

    private static bool IsAbandoned(string folder)
    {
        var lockFile = Path.Combine(folder, LockFileName);
        if (!File.Exists(lockFile))
            return DateTime.UtcNow - Directory.GetCreationTimeUtc(folder) > s_lockGrace;
        using var taken = new FileStream(lockFile, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        return true;
    }
}
