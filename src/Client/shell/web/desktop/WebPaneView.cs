using System.Numerics;

namespace Client.Shell.Web.Desktop;

/// <summary>
/// Draws the shown web views over everything else in the window, each at its style's place, from the
/// newest picture of its page, and forwards the mouse, wheel and keys to the view under the pointer.
/// </summary>
public sealed class WebPaneView : Behaviour
{
    /// <summary>Over the game and the shell's own screens.</summary>
    public const int SortingOrder = 1000;

    /// <summary>Pixels a page scrolls per wheel step.</summary>
    public const float WheelPixels = 100;

    // Front-most first: the floating views lie over the full-window ones.
    private static readonly eWebStyle[] s_frontFirst = [eWebStyle.kFloatRight, eWebStyle.kFloat, eWebStyle.kFull, eWebStyle.kMainCityWeb];

    private static readonly (KeyCode Key, string Name)[] s_keys =
    [
        (KeyCode.Tab, "Tab"), (KeyCode.Delete, "Delete"), (KeyCode.Escape, "Escape"), (KeyCode.Home, "Home"), (KeyCode.End, "End"),
        (KeyCode.LeftArrow, "ArrowLeft"), (KeyCode.RightArrow, "ArrowRight"), (KeyCode.UpArrow, "ArrowUp"), (KeyCode.DownArrow, "ArrowDown"),
    ];

    private readonly RawImage?[] _images = new RawImage?[(int)eWebStyle.kNumber];
    private Vector2 _lastPointer = new(float.NaN);

    public ChromiumWebPanes? panes { get; set; }

    protected override void Awake()
    {
        var canvas = sceneObject.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
    }

    protected override void Update()
    {
        if (panes is null)
            return;
        var window = new Vector2(Screen.width, Screen.height);
        panes.SetWindowSize(window);
        foreach (var style in s_frontFirst)
            Present(style, window);
        ForwardInput(window);
    }

    private void Present(eWebStyle style, Vector2 window)
    {
        var image = _images[(int)style] ??= MakeImage(style);
        var (position, size) = panes!.PlaceOf(style, window);
        image.rectTransform.anchoredPosition = position;
        image.rectTransform.sizeDelta = size;
        if (panes!.TakeFrame(style) is { } frame)
        {
            var picture = (Texture2D)image.texture!;
            picture.AdoptRawTextureData(frame.width, frame.height, TextureFormat.RGBA32, frame.rgba);
            // The browser engine's screencast sends its pictures as JPEG, which has no alpha: a full-window view hides
            // the world behind it, and the world is not drawn while it does.
            picture.everyPixelOpaque = true;
            picture.Apply(updateMipmaps: false);
            image.SetVerticesDirty();
        }
        image.enabled = panes.IsShown(style) && image.texture!.width > 1;
    }

    private RawImage MakeImage(eWebStyle style)
    {
        var node = new SceneObject("WebView" + (int)style);
        node.transform.SetParent(transform, false);
        var rect = node.AddComponent<RectTransform>();
        rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.Zero;
        var image = node.AddComponent<RawImage>();
        image.texture = new Texture2D(1, 1, TextureFormat.RGBA32, mipChain: false) { name = "web view " + style };
        image.enabled = false;
        // Drawn above the rest by the index: a floating view is added after the full-window ones it covers.
        node.transform.SetSiblingIndex(Array.IndexOf(s_frontFirst, style) is var front and >= 0 ? s_frontFirst.Length - 1 - front : 0);
        return image;
    }

    private void ForwardInput(Vector2 window)
    {
        var pointer = Input.mousePosition;
        foreach (var style in s_frontFirst)
        {
            if (!panes!.IsShown(style))
                continue;
            var (position, size) = panes.PlaceOf(style, window);
            var local = pointer - position;
            if (local.X < 0 || local.Y < 0 || local.X >= size.X || local.Y >= size.Y)
                continue;
            // Pages measure from their top-left corner.
            var page = new Vector2(local.X, size.Y - local.Y);
            if (page != _lastPointer)
                panes.MoveMouse(style, page);
            _lastPointer = page;
            for (var button = 0; button < 3; button++)
            {
                if (Input.GetMouseButtonDown(button)) panes.PressMouse(style, true, button);
                if (Input.GetMouseButtonUp(button)) panes.PressMouse(style, false, button);
            }
            if (Input.mouseScrollDelta.Y != 0)
                panes.Wheel(style, -Input.mouseScrollDelta.Y * WheelPixels);
            ForwardKeys(style);
            return;
        }
    }

    /// <summary>
    /// Typed text goes to the page a run at a time, so a character made of two UTF-16 units (an emoji) or
    /// composed by an input method arrives whole; Backspace and Return within it become their keys.
    /// </summary>
    private void ForwardText(eWebStyle style, string typed)
    {
        var start = 0;
        for (var i = 0; i <= typed.Length; i++)
        {
            var atEnd = i == typed.Length;
            if (!atEnd && !char.IsControl(typed[i])) continue;
            if (i > start) panes!.Type(style, typed[start..i]);
            start = i + 1;
            if (atEnd) break;
            if (typed[i] == '\b') panes!.PressKey(style, "Backspace");
            else if (typed[i] is '\n' or '\r') panes!.PressKey(style, "Enter");
        }
    }

    /// <summary>
    /// Select-all goes to the page as the key chord; paste types the system clipboard's text, since the browser
    /// engine behind the view has a clipboard of its own.
    /// </summary>
    private void ForwardShortcuts(eWebStyle style)
    {
        if (!Input.GetKey(KeyCode.LeftControl) && !Input.GetKey(KeyCode.RightControl))
            return;
        if (Input.GetKeyDown(KeyCode.A))
            panes!.PressChord(style, "Control", "KeyA");
        if (Input.GetKeyDown(KeyCode.V) && EngineServices.clipboard.text is { Length: > 0 } pasted)
            panes!.Type(style, pasted);
    }

    private void ForwardKeys(eWebStyle style)
    {
        ForwardText(style, Input.inputString);
        ForwardShortcuts(style);
        foreach (var (key, name) in s_keys)
        {
            if (Input.GetKeyDown(key))
                panes!.PressKey(style, name);
        }
    }
}
