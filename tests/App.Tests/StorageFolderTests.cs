namespace App.Tests;

public class StorageFolderTests
{
    [Fact]
    public void A_storage_folder_that_cannot_be_made_ends_the_client_with_one_line_naming_it_and_no_stack_trace()
    {
        var folder = Directory.CreateTempSubdirectory("client-app-storage-").FullName;
        try
        {
            // A folder under a regular file can never be made, even by root (who writes through a chmod 555 folder).
            var blocker = Path.Combine(folder, "a-file");
            File.WriteAllText(blocker, "");
            var dataHome = Path.Combine(blocker, "inside");

            var (exitCode, output) = ClientProcess.Run(("XDG_DATA_HOME", dataHome), ("CLIENT_EXIT_AFTER_FRAMES", "3"));

            ClientProcess.ShowingOutput(output, () =>
            {
                Assert.NotEqual(0, exitCode);
                var told = Assert.Single(output.Split('\n'), line => line.Contains(dataHome));
                Assert.Contains("XDG_DATA_HOME", told);
                Assert.DoesNotContain("Exception", output);
                Assert.DoesNotMatch(@"(?m)^\s+at ", output);
                Assert.DoesNotContain("Platform:", output);
            });
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_writable_storage_folder_is_made_when_missing_and_left_without_the_probe()
    {
        var folder = Directory.CreateTempSubdirectory("client-app-storage-").FullName;
        try
        {
            var storage = Path.Combine(folder, "new", "Client.App");

            Assert.Null(StorageFolder.Problem(storage));
            Assert.True(Directory.Exists(storage));
            Assert.Empty(Directory.EnumerateFileSystemEntries(storage));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
