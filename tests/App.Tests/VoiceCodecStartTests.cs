using System.Runtime.InteropServices;

namespace App.Tests;

/// <summary>The voice codec the client runs is the one beside it, from whatever folder it is started.</summary>
public sealed class VoiceCodecStartTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("client-codec-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Started_from_the_repository_root_the_client_runs_the_codec_beside_it_and_says_which()
    {
        var library = Path.Combine(AppContext.BaseDirectory, "runtimes", RuntimeInformation.RuntimeIdentifier, "native", "libopus.so");

        // The README's commands and the two-player script start the client from the repository's root.
        var (exitCode, output) = ClientProcess.RunFrom(RepositoryRoot(), ("XDG_DATA_HOME", _folder), ("CLIENT_EXIT_AFTER_FRAMES", "3"));

        ClientProcess.ShowingOutput(output, () =>
        {
            Assert.Equal(0, exitCode);
            var told = Assert.Single(output.Split('\n'), static line => line.Contains("Voice codec: ", StringComparison.Ordinal));
            // The build copies the system's library beside the client where the system has it.
            Assert.Contains(File.Exists(library) ? $"native Opus (libopus " : "managed Opus, as no native library is at ", told, StringComparison.Ordinal);
            Assert.Contains(library, told, StringComparison.Ordinal);
        });
    }

    private static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Client.sln")))
                return folder.FullName;
        }
        throw new DirectoryNotFoundException($"No Client.sln above {AppContext.BaseDirectory}.");
    }
}
