using Client.Shell;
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

    protected LoginShellTest()
    {
        File.WriteAllText(Path.Combine(Headless.dataPath, "platform_address.txt"), Platform + "\n");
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
