using System.Diagnostics;
using Client.Shell;
using Client.Shell.Dialogs;
using Client.Shell.Hub;
using Client.Shell.Web;
using Client.Tests.Host;
using Client.Tests.Shell.Web;
using Client.Core;

namespace Client.Tests.Shell.Login;

/// <summary>
/// Where a login shell is tested: the stand-in engine's host configured for a platform on loopback, recorded web
/// views, and the download scene's app update checker, which the shell expects to find.
/// </summary>
public abstract class LoginShellTest : SandboxHostTest
{
    protected const string Platform = "http://127.0.0.1:5123/";
    protected const string SignIn = """userLogin,[{"token":"jwt-1","userId":"u:1001","name":"Alice","account":"alice","avatarJSON":"","gender":1,"setAvatar":false}]""";

    private static readonly TimeSpan s_answerClock = TimeSpan.FromSeconds(60);

    /// <param name="platform">The platform the stand-in engine's configuration names.</param>
    protected LoginShellTest(string platform = Platform)
    {
        File.WriteAllText(Path.Combine(Headless.dataPath, "platform_address.txt"), platform + "\n");
        StartHost();
        Updates = new AppUpdateCheckerInScene();
        RuntimeValue.UseFolders(Headless.dataPath, Headless.dataPath);
        WebPane.platform = Panes;
    }

    private protected RecordingWebPanes Panes { get; } = new();

    private protected AppUpdateCheckerInScene Updates { get; }

    /// <summary>The pages the web views were asked to open, in order.</summary>
    protected string[] Opened() => [.. Panes.Calls.Where(call => call.StartsWith("open ", StringComparison.Ordinal))];

    /// <summary>The shell woken with what <paramref name="arrange"/> sets, then started (one frame).</summary>
    protected (UiLogin Login, WebBrowser Browser) StartedShell(Action<UiLogin>? arrange = null)
    {
        var node = new SceneObject("WebBrowser");
        var browser = node.AddComponent<WebBrowser>();
        browser.m_webPaneBridge = node.AddComponent<WebPaneBridge>();
        var shellNode = new SceneObject("UiLogin");
        shellNode.SetActive(false);
        var login = shellNode.AddComponent<UiLogin>();
        login.m_webBrowser = browser;
        arrange?.Invoke(login);
        shellNode.SetActive(true);
        Headless.RunFrames(1);
        return (login, browser);
    }

    /// <summary>The shell as the scene has it for the play flow: its dialog host on <paramref name="dialogRoot"/>, its join requester, its rejoin screens.</summary>
    protected (UiLogin Login, WebBrowser Browser) StartedPlayShell(Canvas dialogRoot) => StartedShell(shell =>
    {
        shell.m_gameNetworkClose = DialogHost(dialogRoot);
        shell.m_playerHub = shell.sceneObject.AddComponent<PlayerHubRequest>();
        (shell.m_uiLoadingGame, shell.m_reconnectGamePage) = RejoinScreens.Build(dialogRoot.transform);
    });

    /// <summary>A network and error dialog host that makes its dialogs under <paramref name="root"/>.</summary>
    protected static GameNetworkClose DialogHost(Canvas root)
    {
        var dialogs = root.sceneObject.GetComponent<GameNetworkClose>() ?? root.sceneObject.AddComponent<GameNetworkClose>();
        dialogs.m_dialogPrefab ??= DialogTemplates.PopUpDialog().sceneObject;
        dialogs.m_dialogRoot = root;
        return dialogs;
    }

    /// <summary>The dialogs shown under <paramref name="root"/> now.</summary>
    protected static PopUpDialog[] ShownDialogs(Canvas root)
    {
        var dialogs = new List<PopUpDialog>();
        root.GetComponentsInChildren(dialogs, true);
        return [.. dialogs.Where(dialog => dialog.sceneObject.activeSelf)];
    }

    /// <summary>
    /// Runs frames until <paramref name="done"/> holds, bounded on the wall clock, for answers that come over a socket;
    /// a failure names <paramref name="what"/>, the <paramref name="state"/> then and what was logged.
    /// </summary>
    protected void RunUntil(Func<bool> done, string what, Func<string> state)
    {
        var waited = Stopwatch.StartNew();
        while (!done())
        {
            if (waited.Elapsed > s_answerClock)
                Assert.Fail($"{what} did not happen within {s_answerClock.TotalSeconds} s; {state()}. Logged:\n{LogText()}");
            Headless.RunFrame();
            Thread.Sleep(1);
        }
    }

    protected string LogText() => string.Join('\n', Logged.Select(entry => entry.Text));

    /// <summary>
    /// Removes the shell and the objects named (the shell is a process-wide singleton: later tests find none), then
    /// the checker and the recorded views.
    /// </summary>
    protected void ForgetShell(params string[] names)
    {
        foreach (var name in names.Prepend("UiLogin"))
        {
            while (SceneObject.Find(name) is { } node)
                Engine.Scenes.Objects.DestroyImmediate(node);
        }
        Updates.Dispose();
        WebPane.platform = new NoWebPanes();
    }
}
