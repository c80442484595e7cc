using System.Numerics;
using Client.Core;
using Engine;

namespace Client.Shell;

/// <summary>
/// What the window shows until the player has signed in: an opaque screen over the world, beneath the web views,
/// with the shell's tip as its line and a spinner, so that nothing of an empty or stale world shows while the browser
/// starts, while the page loads and between the page going and the engine confirming the sign-in, after which the
/// hub's own loader takes over; a start without login shows the world at once.
/// </summary>
public sealed class LoginWaitScreen : Behaviour
{
    public const string WaitingText = "Opening the sign-in page…";

    /// <summary>Over every canvas of the world, beneath the web views and the hub's screens.</summary>
    public const int SortingOrder = 899;

    public static readonly Color Background = new(0.12f, 0.16f, 0.24f, 1f);

    /// <summary>The shell whose sign-in ends the wait.</summary>
    public UiLogin? shell { get; set; }

    /// <summary>The screen itself, shown while the wait lasts.</summary>
    public SceneObject? m_cover { get; set; }

    /// <summary>The line under the spinner; the shell shows and hides it as its tip.</summary>
    public Text? m_tipText { get; set; }

    public bool isWaiting => !Setting.IgnoreLogin && shell is not { isSignedIn: true };

    protected override void LateUpdate()
    {
        var waiting = isWaiting;
        if (m_cover is not null && m_cover.activeSelf != waiting)
            m_cover.SetActive(waiting);
    }

    /// <summary>The screen on a canvas of its own, shown from its first frame; its line becomes the shell's tip.</summary>
    public static LoginWaitScreen Build(UiLogin shell)
    {
        var root = new SceneObject("LoginWait");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().sortingOrder = SortingOrder;
        root.AddComponent<CanvasScaler>().uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        var screen = root.AddComponent<LoginWaitScreen>();
        screen.shell = shell;

        var cover = StandardControls.CreateImage();
        cover.name = "Cover";
        Place(cover, root, Vector2.Zero, Vector2.One, Vector2.Zero);
        // The cover catches the pointer, so nothing of the world beneath it can be pressed.
        cover.GetComponent<Image>()!.color = Background;
        screen.m_cover = cover;

        var spinner = new SceneObject("Spinner");
        Place(spinner, cover, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 24));
        spinner.AddComponent<LoadingSpinner>();

        var line = StandardControls.CreateText();
        line.name = "Tip";
        Place(line, cover, new Vector2(0.2f, 0.5f), new Vector2(0.8f, 0.5f), new Vector2(0, -36));
        line.GetComponent<RectTransform>()!.sizeDelta = new Vector2(0, 40);
        var text = line.GetComponent<Text>()!;
        text.text = WaitingText;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = new Color(0.9f, 0.92f, 0.95f, 1);
        text.raycastTarget = false;
        screen.m_tipText = text;
        shell.m_tipText = text;
        return screen;
    }

    private static void Place(SceneObject element, SceneObject parent, Vector2 min, Vector2 max, Vector2 position)
    {
        element.transform.SetParent(parent.transform, false);
        var shape = element.GetComponent<RectTransform>() ?? element.AddComponent<RectTransform>();
        shape.anchorMin = min;
        shape.anchorMax = max;
        shape.offsetMin = Vector2.Zero;
        shape.offsetMax = Vector2.Zero;
        shape.anchoredPosition = position;
    }
}
