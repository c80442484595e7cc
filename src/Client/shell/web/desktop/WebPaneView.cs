using System.Numerics;
using System.Text;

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
    private readonly StringBuilder _typed = new();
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

    /// <summary>
    /// The frame's input goes to the view under the pointer in the order it was made, so a click reaches the page
    /// after the text typed before it and before the text typed after it.
    /// </summary>
    private void ForwardInput(Vector2 window)
    {
        foreach (var style in s_frontFirst)
        {
            if (!panes!.IsShown(style))
                continue;
            var (position, size) = panes.PlaceOf(style, window);
            if (!Inside(Input.mousePosition - position, size))
                continue;
            foreach (var inputEvent in Input.events)
                Forward(style, inputEvent, position, size);
            ForwardTyped(style);
            MovePointer(style, Input.mousePosition, position, size);
            return;
        }
    }

    private void Forward(eWebStyle style, in InputEvent inputEvent, Vector2 position, Vector2 size)
    {
        // Typed text goes to the page a run at a time, so a character made of two UTF-16 units (an emoji) or
        // composed by an input method arrives whole.
        if (inputEvent.kind == InputEventKind.Character && inputEvent.codePoint >= ' ' && Rune.IsValid(inputEvent.codePoint) && !Rune.IsControl(new Rune(inputEvent.codePoint)))
        {
            _typed.Append(new Rune(inputEvent.codePoint).ToString());
            return;
        }
        ForwardTyped(style);
        switch (inputEvent.kind)
        {
            // Backspace and Return within the typed text become their keys.
            case InputEventKind.Character when inputEvent.codePoint == '\b':
                panes!.PressKey(style, "Backspace");
                break;
            case InputEventKind.Character when inputEvent.codePoint is '\n' or '\r':
                panes!.PressKey(style, "Enter");
                break;
            case InputEventKind.PointerMove:
                MovePointer(style, inputEvent.position, position, size);
                break;
            case InputEventKind.PointerDown or InputEventKind.PointerUp when inputEvent.button < 3:
                MovePointer(style, inputEvent.position, position, size);
                panes!.PressMouse(style, inputEvent.kind == InputEventKind.PointerDown, inputEvent.button);
                break;
            case InputEventKind.Wheel:
                panes!.Wheel(style, -inputEvent.delta.Y * WheelPixels);
                break;
            case InputEventKind.KeyDown when !inputEvent.repeat:
                ForwardKey(style, inputEvent);
                break;
        }
    }

    private void ForwardTyped(eWebStyle style)
    {
        if (_typed.Length == 0)
            return;
        panes!.Type(style, _typed.ToString());
        _typed.Clear();
    }

    /// <summary>Pages measure from their top-left corner; a point outside the view is not the page's.</summary>
    private void MovePointer(eWebStyle style, Vector2 screen, Vector2 position, Vector2 size)
    {
        var local = screen - position;
        if (!Inside(local, size))
            return;
        var page = new Vector2(local.X, size.Y - local.Y);
        if (page != _lastPointer)
            panes!.MoveMouse(style, page);
        _lastPointer = page;
    }

    private static bool Inside(Vector2 local, Vector2 size) => local.X >= 0 && local.Y >= 0 && local.X < size.X && local.Y < size.Y;

    /// <summary>
    /// Select-all goes to the page as the key chord; paste types the system clipboard's text, since the browser
    /// engine behind the view has a clipboard of its own; the named keys go as themselves.
    /// </summary>
    private void ForwardKey(eWebStyle style, in InputEvent key)
    {
        if ((key.modifiers & KeyModifiers.Control) != 0)
        {
            if (key.key == KeyCode.A)
                panes!.PressChord(style, "Control", "KeyA");
            if (key.key == KeyCode.V && EngineServices.clipboard.text is { Length: > 0 } pasted)
                panes!.Type(style, pasted);
        }
        foreach (var (code, name) in s_keys)
        {
            if (code == key.key)
                panes!.PressKey(style, name);
        }
    }
}
