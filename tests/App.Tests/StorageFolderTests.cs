/*
 * Checks on Unix that StorageFolder.Problem and a run of the client leave the storage folder open
 * to its owner only. Two tests call Problem directly, on a missing folder and on one opened to
 * group and others, and take null as success before they read the modes back. The third starts the
 * client as a process with XDG_DATA_HOME set to the test's folder, so its data lands in the path
 * Storage names. xUnit builds a new instance for each test, so the field initialiser makes the
 * folder and Dispose removes it.
 */
namespace App.Tests;

/// <summary>Each test has a folder of its own, in which the storage folder lies.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class StorageFolderTests : IDisposable
{
    private const UnixFileMode OwnerFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode OwnerFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode Shared = UnixFileMode.GroupRead | UnixFileMode.OtherRead;

    private readonly string _folder = Directory.CreateTempSubdirectory("client-app-storage-").FullName;

    private string Storage => Path.Combine(_folder, "Client.App");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_missing_storage_folder_is_made_its_owners_alone_and_left_without_the_probe()
    {
        // Neither "new" nor the folder in it exists, so the parent has to be made as well.
        var storage = Path.Combine(_folder, "new", "Client.App");

        Assert.Null(StorageFolder.Problem(storage));

        Assert.Equal(OwnerFolder, File.GetUnixFileMode(storage));
        Assert.Empty(Directory.EnumerateFileSystemEntries(storage));
    }

    [Fact]
    public void An_existing_storage_folder_and_everything_in_it_are_tightened_but_a_link_out_of_it_leaves_its_target_alone()
    {
        var nested = Path.Combine(Storage, "devplatform", "content");
        Directory.CreateDirectory(nested);
        var folders = new[] { Storage, Path.GetDirectoryName(nested)!, nested };
        var files = new[] { Path.Combine(Storage, "cookie.json"), Path.Combine(nested, "bundle") };
        foreach (var file in files)
            File.WriteAllText(file, "kept");
        var outside = Path.Combine(_folder, "outside.txt");
        File.WriteAllText(outside, "not ours");
        File.CreateSymbolicLink(Path.Combine(Storage, "link"), outside);
        // Modes at creation depend on the umask, so they are set outright: 755 for the folders,
        // 644 for the files and outside.txt.
        foreach (var path in folders)
            File.SetUnixFileMode(path, OwnerFolder | Shared | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute);
        foreach (var file in files.Append(outside))
            File.SetUnixFileMode(file, OwnerFile | Shared);

        Assert.Null(StorageFolder.Problem(Storage));

        Assert.All(folders, path => Assert.Equal(OwnerFolder, File.GetUnixFileMode(path)));
        Assert.All(files, file => Assert.Equal((OwnerFile, "kept"), (File.GetUnixFileMode(file), File.ReadAllText(file))));
        // Had the link been followed, this mode would now be 600 instead of 644.
        Assert.Equal(OwnerFile | Shared, File.GetUnixFileMode(outside));
    }

    [Fact]
    public void What_a_run_writes_into_the_storage_folder_is_its_owners_alone()
    {
        var (exitCode, output) = ClientProcess.Run(("XDG_DATA_HOME", _folder), ("CLIENT_EXIT_AFTER_FRAMES", "20"));

        ClientProcess.ShowingOutput(output, () =>
        {
            Assert.Equal(0, exitCode);
            var storage = new DirectoryInfo(Storage);
            // The enumeration gives only what lies beneath the folder, so the folder itself is put
            // in front.
            var entries = storage.EnumerateFileSystemInfos("*", SearchOption.AllDirectories).Prepend(storage).ToList();
            // Without a file known to come from the run, an empty folder would pass the mode
            // check.
            Assert.Contains(entries, entry => entry.Name == "platform_address.txt");
            var open = entries.Where(entry => entry.UnixFileMode != (entry is DirectoryInfo ? OwnerFolder : OwnerFile))
                .Select(entry => $"{entry.FullName} {entry.UnixFileMode}");
            Assert.Empty(open);
        });
    }
}
