using System.Diagnostics;
using System.Net.Http.Json;
using System.Text.Json;
using Client.Avatar.Editor;
using Client.Core;
using Client.Tests.Binding;
using Client.Tests.Host;
using DevPlatform;
using Engine;

namespace Client.Tests.Avatar.Editor;

/// <summary>
/// The first-login window over the stand-in engine, signed in as the seed's dana (no outfits yet) against the
/// stand-in platform, whose sign-up table the test writes. The login shell's side records what reached it.
/// Waits for the platform are bounded on the wall clock and say what the engine sent.
/// </summary>
public abstract class SignUpWindowTest : SandboxHostTest, IAsyncLifetime
{
    public const string Dana = "u:1006";

    private static readonly TimeSpan s_patience = TimeSpan.FromSeconds(30);

    private readonly string _folder = Directory.CreateTempSubdirectory("sign-up-window-").FullName;
    private AvatarTables? _tables;

    protected AvatarTables Tables => _tables ?? throw new InvalidOperationException("The tables are made when the test starts.");

    protected PlatformServer Platform { get; private set; } = null!;

    protected RecordingSignUpShell Shell { get; } = new();

    protected List<(bool ok, string json)> BackEvents { get; } = [];

    public async Task InitializeAsync()
    {
        Platform = await PlatformServer.StartAsync(new PlatformOptions { DataFolder = Path.Combine(_folder, "platform"), EnableTestControls = true });
        File.WriteAllText(Path.Combine(Headless.dataPath, "platform_address.txt"), Platform.BaseAddress + "\n");
        using var http = new HttpClient();
        using var signIn = await http.PostAsJsonAsync(new Uri(Platform.BaseAddress, "login"), new { account = "dana", password = "dana-dev-password" });
        signIn.EnsureSuccessStatusCode();
        using var body = JsonDocument.Parse(await signIn.Content.ReadAsStringAsync());
        StartHost();
        _tables = new AvatarTables(resetsClient: false);
        HostRequests.OnTryLogin(body.RootElement.GetProperty("token").GetString(), Dana, "dana", "Dana", "", 0);
        AvatarSignUpShell.Current = Shell;
    }

    public async Task DisposeAsync()
    {
        AvatarSignUpShell.Current = null;
        _tables?.Dispose();
        await Platform.DisposeAsync();
        Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>The sign-up table: whole CSV rows "ID,Gender,Face,Hair,SkinColor,Clothes,Trousers,Shoes".</summary>
    protected static void SignUpRows(params string[] rows) =>
        BuiltinResources.Register("AvatarTableTests/AvatarSignUpSuits",
            () => string.Join('\n', ["ID,Gender,Face,Hair,SkinColor,Clothes,Trousers,Shoes", "string key,int,string,string,string,string,string,string", .. rows]) + "\n");

    /// <summary>The window opened as the login shell opens it, its result recorded, and started.</summary>
    protected AvatarNewLogin OpenWindow()
    {
        var window = SignUpWindowScene.Open();
        window.onAvatarBackEvent.AddListener((ok, json) => BackEvents.Add((ok, json)));
        Headless.RunFrames(1);
        return window;
    }

    protected void RunUntil(Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > s_patience)
                Assert.Fail($"No {what} within {s_patience.TotalSeconds} s; the engine's last failure: '{StandIn.ReadText(StandIn.Export("binding_test_avatarStoreFailure"))}'; " +
                    $"it was sent: {string.Join(" | ", StandInHost.Sent().Select(call => call.Name))}; logged: {string.Join(" | ", Logged.Select(entry => entry.Text))}");
            Headless.RunFrames(1);
            Thread.Sleep(2);
        }
    }

    /// <summary>The avatar uploads the client sent the engine, in order: pictures by kind, the list by its text.</summary>
    protected static string[] Uploads() => StandInHost.Sent()
        .Where(call => call.Name is "UploadAvatarHeadSnapshot" or "UploadAvatarBodySnapshot" or "UploadSuitList")
        .Select(call => call.Name == "UploadSuitList" ? "list " + call.Args[0] : call.Name)
        .ToArray();

    /// <summary>The login shell's side: the dialogs it was asked to show and the analytics events it was told of.</summary>
    protected sealed class RecordingSignUpShell : IAvatarSignUpShell
    {
        public List<(string message, string confirm, Action? confirmAction, Action? cancelAction)> Dialogs { get; } = [];

        public int Started { get; private set; }

        public int Finished { get; private set; }

        public void ShowNetworkCloseDialog(string message, string confirmText, Action? confirmAction, Action? cancelAction) =>
            Dialogs.Add((message, confirmText, confirmAction, cancelAction));

        public string UploadFailedText => "upload suit failed.";

        public string RetryText => "Retry";

        public void OnNewCharacterCreateEvent() => Started++;

        public void OnFinishCreateRoleEvent() => Finished++;
    }
}
