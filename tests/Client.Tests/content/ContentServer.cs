using System.Security.Cryptography;
using Client.Content;
using DevPlatform;
using DevPlatform.Content;
using Engine;
using Client.Callbacks;
using Client.Core;

namespace Client.Tests.Content;

/// <summary>
/// A headless engine and a storage folder, against the stand-in platform on a loopback port serving a content
/// folder; frames run on the wall clock, since answers come over a real socket.
/// </summary>
public abstract class ContentServer : IAsyncLifetime
{
    private static readonly TimeSpan s_timeout = TimeSpan.FromSeconds(60);
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "client-content-" + Guid.NewGuid().ToString("N"));

    protected HeadlessHost Headless { get; private set; } = null!;

    protected PlatformServer Platform { get; private set; } = null!;

    protected LogRecorder Logs { get; private set; } = null!;

    protected string ContentFolder => Path.Combine(_folder, "served");

    protected string Storage => Path.Combine(_folder, "storage");

    public async Task InitializeAsync()
    {
        ClientState.Reset();
        Headless = new HeadlessHost();
        Logs = LogRecorder.Start();
        Directory.CreateDirectory(Storage);
        RuntimeValue.UseFolders(Storage, Storage);
        Platform = await PlatformServer.StartAsync(new PlatformOptions
        {
            DataFolder = Path.Combine(_folder, "data"),
            ContentFolder = ContentFolder,
            EnableTestControls = true,
        });
        Setting.PlatformAddress = Platform.BaseAddress.ToString();
    }

    public async Task DisposeAsync()
    {
        ContentTransfer.StallTimeout = TimeSpan.FromSeconds(30);
        ListFetchBackoff.TimeScale = 1;
        DownloadMgr.ListFetchTimeout = TimeSpan.FromSeconds(30);
        Logs.Dispose();
        Headless.Dispose();
        ClientState.Reset();
        await Platform.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>Publishes bytes at a path of the served folder and answers the address the client fetches.</summary>
    protected string Serve(string relativePath, byte[] bytes)
    {
        var target = Path.Combine(ContentFolder, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.WriteAllBytes(target, bytes);
        return new Uri(Platform.BaseAddress, "content/" + relativePath).ToString();
    }

    protected static string Md5(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    protected static byte[] Pattern(int length, int seed = 1) => Enumerable.Range(0, length).Select(i => (byte)((i * 31) + seed)).ToArray();

    /// <summary>Builds the served folder from content sources laid out as the content tool reads them.</summary>
    protected void BuildContent(string sources) => ContentBuilder.Build(sources, ContentFolder);

    protected static string RepositoryContent()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Client.sln")))
                return Path.Combine(folder.FullName, "content", "boot");
        }
        throw new DirectoryNotFoundException("No Client.sln above the test's folder.");
    }

    protected void RunUntil(Func<bool> done)
    {
        var deadline = DateTime.UtcNow + s_timeout;
        while (!done())
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException($"Not done within {s_timeout.TotalSeconds} s.");
            Headless.RunFrame();
            Thread.Sleep(1);
        }
    }

    /// <summary>A scene component with no behaviour of its own, to run routines on.</summary>
    protected sealed class RoutineHost : Behaviour
    {
    }
}
