using System.Diagnostics;
using System.Numerics;
using Client.Avatar.Content;
using Client.Callbacks;
using Client.Content;
using Client.Core;
using Client.Host;
using DevPlatform;
using DevPlatform.Content;
using Engine.Backends.Raylib;

namespace Platform.Bench;

/// <summary>
/// What the avatar views need to open as the login shell opens them: the engine's frames drawn in a hidden window
/// (on a display, or the virtual one the window layer brings up; headless when neither can be had), the shipped
/// avatar content with the login's bundles loaded, the engine host, and the avatar canvas scaled as the shell scales
/// it for the view. A platform address, when given, is where the engine fetches the player's outfits.
/// </summary>
internal sealed class AvatarBenchScene : IDisposable
{
    public const int Width = 1280;
    public const int Height = 720;
    private static readonly TimeSpan s_patience = TimeSpan.FromSeconds(30);

    // The native window layer allows one window per process.
    private static RaylibBackend? s_backend;

    public AvatarBenchScene(Vector2 referenceResolution, float matchWidthOrHeight, Uri? platform = null)
    {
        Host = new HeadlessHost();
        drawn = RaylibBackend.displayAvailable;
        if (drawn)
        {
            s_backend ??= RaylibBackend.Install(Width, Height, "avatar views", hidden: true);
            EngineServices.Use(s_backend.window, Host.input, Host.cursor, s_backend.renderer, s_backend.resources, Host.clock, Host.clipboard);
        }
        else
        {
            Console.WriteLine($"// No window could be had, the frames are headless: {VirtualDisplay.problem}");
        }
        RuntimeValue.UseFolders(Host.dataPath, Host.dataPath);
        if (platform is not null)
            File.WriteAllText(Path.Combine(Host.dataPath, "platform_address.txt"), platform + "\n");
        var bundles = Path.Combine(BootContent.RequireSources(BootContent.SearchStarts), "bundles");
        foreach (var folder in Directory.EnumerateDirectories(bundles, "avatarhotfix_*"))
            File.WriteAllBytes(Path.Combine(Host.dataPath, Path.GetFileName(folder)), BundleWriter.Write(folder));
        SandboxManager.GlobalInitialize(["bench"], EngineCallbacks.Register);
        var manager = AssetbundleResMgr.Create();
        foreach (var name in AvatarBundleLists.InLogin)
        {
            if (manager.LoadAssetBundle(name, true) is null)
                throw new InvalidOperationException($"The login bundle '{name}' did not load from {Host.dataPath}.");
        }
        new SceneObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        new SceneObject("SandboxManager").AddComponent<SandboxManager>();
        Canvas = AvatarCanvas(referenceResolution, matchWidthOrHeight);
        Host.RunFrame();
    }

    public HeadlessHost Host { get; }

    /// <summary>True when the frames are drawn in the window, false when they run headless.</summary>
    public bool drawn { get; }

    public Transform Canvas { get; }

    /// <summary>The frames the last <see cref="RunUntil"/> ran.</summary>
    public int lastFrames { get; private set; }

    /// <summary>A view's template made under the canvas at scale one, placed by its anchors at the canvas's origin, still hidden.</summary>
    public SceneObject Place(string templatePath)
    {
        var view = BuiltinResources.Load<SceneObject>(templatePath)
            ?? throw new InvalidOperationException($"The avatar view template '{templatePath}' is not registered.");
        view.transform.SetParent(Canvas, false);
        view.transform.localScale = Vector3.One;
        view.GetComponent<RectTransform>()!.anchoredPosition = Vector2.Zero;
        return view;
    }

    /// <summary>Runs frames until <paramref name="done"/> holds, checked after each frame; bounded by the wall clock.</summary>
    public void RunUntil(Func<bool> done, string what)
    {
        var waited = Stopwatch.StartNew();
        lastFrames = 0;
        do
        {
            if (waited.Elapsed > s_patience)
                throw new TimeoutException($"No {what} within {s_patience.TotalSeconds} s ({lastFrames} frames).");
            Host.RunFrame();
            lastFrames++;
        }
        while (!done());
    }

    /// <summary>Destroys a view and runs the frames its delayed destruction needs.</summary>
    public void Remove(SceneObject view)
    {
        Objects.Destroy(view);
        Host.RunFrames(5);
    }

    public void Dispose() => Host.Dispose();

    private static Transform AvatarCanvas(Vector2 referenceResolution, float matchWidthOrHeight)
    {
        var canvas = new SceneObject("AvatarCanvas");
        canvas.AddComponent<Canvas>();
        var scaler = canvas.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = referenceResolution;
        scaler.matchWidthOrHeight = matchWidthOrHeight;
        return canvas.transform;
    }
}
