using Engine;
using System.Numerics;
using Client.Core;
using Client.Render;

namespace Client.UI.Editor;

/// <summary>
/// Everything the UI editor lays over the widgets: single lines, frames, guides and the slice lines of a sliced
/// image, taken from pools of line and text objects under scene roots. A redraw frees a pool and takes its
/// objects again, so steady redrawing makes nothing new. It also holds the switches of the alignment guides.
/// </summary>
public sealed class UiRenderLineManager : Behaviour
{
    public static readonly Color GuideColor = new(1, 0.78431374f, 0, 1);
    public static readonly Color SliceLineColor = new(0.3137255f, 0.3137255f, 0.3137255f, 1);
    public static readonly Color AnchorLineColor = new(0.2f, 0.2f, 0.2f, 1);
    public static readonly Color PivotLineColor = new(0.99215686f, 0.16078432f, 0.32941177f, 1);

    /// <summary>Pixels within which the alignment guides snap, unless the scene sets another distance.</summary>
    public const float DefaultCollisionSize = 4f;

    /// <summary>Pixels a slice line runs past the widget at both ends.</summary>
    public const float SliceOvershoot = 5f;

    private static UiRenderLineManager? _instance;

    // The two points of the line being placed; the line keeps a copy of its own.
    private readonly Vector2[] _pair = new Vector2[2];

    public bool enableMoveUpdate { get; set; } = true;
    public bool enableDrawCheckRects { get; set; }
    public bool enableDrawSelfRects { get; set; }
    public bool enableScreenAbsorb { get; set; } = true;
    public bool enableNormalAbsorb { get; set; } = true;
    public bool enableAnchorLine { get; set; }
    public bool enableColor { get; set; } = true;
    public float collsionSize { get; set; } = DefaultCollisionSize;
    public float renderSize { get; set; } = 2f;
    public Canvas? AlignmentLineCanvas { get; set; }
    public Transform? CacheLinesRoot { get; set; }
    public Transform? CornerLinesRoot { get; set; }
    public Transform? CacheTextRoot { get; set; }
    public SceneObject? LineTemplate { get; set; }
    public SceneObject? TextTemplate { get; set; }

    /// <summary>The overlay of the factory's UI root, looked up once the host and that root exist; a destroyed one is looked up again.</summary>
    public static UiRenderLineManager? Instance
    {
        get
        {
            if (!Objects.IsAlive(_instance) && SandboxHost.Current is not null && UiFactory.Instance?.UiRoot is { } root)
                _instance = root.GetComponent<UiRenderLineManager>();
            return Objects.IsAlive(_instance) ? _instance : null;
        }
    }

    public UILineRenderer getCachedLine() => Take<UILineRenderer>(CacheLinesRoot, LineTemplate, clearSprite: true);

    public UILineRenderer getCachedCornerLine() => Take<UILineRenderer>(CornerLinesRoot, LineTemplate, clearSprite: true);

    public Text getCachedText() => Take<Text>(CacheTextRoot, TextTemplate, clearSprite: false);

    public void hideAllLines() => Free(CacheLinesRoot);

    public void hideAllTexts() => Free(CacheTextRoot);

    public void hideAllCornerLines() => Free(CornerLinesRoot);

    /// <summary>
    /// Places one line from <paramref name="start"/> to <paramref name="end"/>: screen points, or world points
    /// for a line on a world-space canvas, which are projected through the camera first.
    /// </summary>
    public void drawline(UILineRenderer line, Camera? camera, Vector3 start, Vector3 end, Color color)
    {
        ArgumentNullException.ThrowIfNull(line);
        camera ??= AlignmentLineCanvas?.worldCamera;
        var a = new Vector2(start.X, start.Y);
        var b = new Vector2(end.X, end.Y);
        var own = line.GetComponent<Canvas>() ?? UiFactory.getParentCanvas(line.rectTransform);
        var worldSpace = own is { renderMode: RenderMode.WorldSpace };
        if (worldSpace && camera is not null)
        {
            a = RectTransformUtility.WorldToScreenPoint(camera, new Vector3(a, 0));
            b = RectTransformUtility.WorldToScreenPoint(camera, new Vector3(b, 0));
        }
        // An overlay canvas has no camera: its world is the screen.
        var lens = own is null or { renderMode: RenderMode.ScreenSpaceOverlay } ? null : camera;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(line.rectTransform, a, lens, out _pair[0]);
        RectTransformUtility.ScreenPointToLocalPointInRectangle(line.rectTransform, b, lens, out _pair[1]);
        line.points = _pair;
        line.color = color;
    }

    /// <summary>A frame of four lines: left, bottom, right and top edges of (x, y, width, height).</summary>
    public void drawRect(UILineRenderer[] lines, Rect rect, Color color)
    {
        ArgumentNullException.ThrowIfNull(lines);
        if (lines.Length != 4)
            throw new ArgumentException($"A frame is drawn with four lines, not {lines.Length}.", nameof(lines));
        var (x, y, w, h) = (rect.x, rect.y, rect.width, rect.height);
        drawline(lines[0], null, new Vector3(x, y, 0), new Vector3(x, y + h, 0), color);
        drawline(lines[1], null, new Vector3(x, y, 0), new Vector3(x + w, y, 0), color);
        drawline(lines[2], null, new Vector3(x + w, y, 0), new Vector3(x + w, y + h, 0), color);
        drawline(lines[3], null, new Vector3(x, y + h, 0), new Vector3(x + w, y + h, 0), color);
    }

    /// <summary>The rectangle as one stroke along its longer side: as thick as the rectangle, or <see cref="renderSize"/> when thin.</summary>
    public void drawRect(Rect rect, UILineRenderer line, Color color, bool thin)
    {
        ArgumentNullException.ThrowIfNull(line);
        var (x, y, w, h) = (rect.x, rect.y, rect.width, rect.height);
        if (w > h)
        {
            line.thickness = thin ? renderSize : h;
            drawline(line, null, new Vector3(x, y + h / 2, 0), new Vector3(x + w, y + h / 2, 0), color);
        }
        else
        {
            line.thickness = thin ? renderSize : w;
            drawline(line, null, new Vector3(x + w / 2, y, 0), new Vector3(x + w / 2, y + h, 0), color);
        }
    }

    /// <summary>One orange guide per entry, in map order; true when there was at least one.</summary>
    public bool drawAlignRects(Dictionary<eAlignCheckRect, RayAlignRect> guides)
    {
        ArgumentNullException.ThrowIfNull(guides);
        foreach (var guide in guides.Values)
        {
            var line = getCachedLine();
            line.thickness = renderSize;
            drawline(line, null, new Vector3(guide.startScreenPos, 0), new Vector3(guide.endScreenPos, 0), GuideColor);
        }
        return guides.Count > 0;
    }

    /// <summary>Each line as one stroke of its debug rectangle, the snap distance across.</summary>
    public void drawDebugRayRects(Dictionary<eAlignCheckRect, RayAlignRect> lines, Color color)
    {
        ArgumentNullException.ThrowIfNull(lines);
        foreach (var ray in lines.Values)
            drawRect(ray.GetDebugRect(), getCachedLine(), color, thin: false);
    }

    /// <summary>The four slice lines of the one selected sliced image or button, 5 pixels past the widget at both ends.</summary>
    public void drawImageCornerLine()
    {
        hideAllCornerLines();
        if (!UiEditorModes.IsUiEditorMode || UiSelectManager.Instance is not { SelectedCount: 1 } selection)
            return;
        var widget = selection.selectSceneObjects[0];
        if (!Objects.IsAlive(widget) || widget.GetComponent<SandboxRectTransform>()?.UiObjectType is not (SandboxRectTransform.eUiObjectType.kType_UiImageObject or SandboxRectTransform.eUiObjectType.kType_UiButtonObject)
            || widget.GetComponent<Image>()?.sprite is not { } sprite || widget.GetComponent<RectTransform>() is not { } rect
            || UiFactory.Instance is not { } factory)
            return;
        var border = sprite.border;
        var r = rect.rect;
        var lo = factory.getObjectPosToScreenPos(rect, r.position);
        var hi = factory.getObjectPosToScreenPos(rect, r.position + r.size);
        var inner = factory.getObjectPosToScreenPos(rect, r.position + new Vector2(border.X, border.Y));
        var outer = factory.getObjectPosToScreenPos(rect, r.position + r.size - new Vector2(border.Z, border.W));
        SliceLine(new Vector2(lo.X - SliceOvershoot, inner.Y), new Vector2(hi.X + SliceOvershoot, inner.Y));
        SliceLine(new Vector2(lo.X - SliceOvershoot, outer.Y), new Vector2(hi.X + SliceOvershoot, outer.Y));
        SliceLine(new Vector2(inner.X, lo.Y - SliceOvershoot), new Vector2(inner.X, hi.Y + SliceOvershoot));
        SliceLine(new Vector2(outer.X, lo.Y - SliceOvershoot), new Vector2(outer.X, hi.Y + SliceOvershoot));
    }

    /// <summary>
    /// The anchor lines of the one selected widget: two red lines from its pivot to its anchor's x and y, labelled
    /// with its anchored position, and two grey lines across the screen through the anchor point, labelled with the
    /// anchor's fractions unless the anchor sits in a corner.
    /// </summary>
    public void drawAnchorLine()
    {
        hideAllLines();
        hideAllTexts();
        if (UiSelectManager.Instance is not { } selection || selection.selectSceneObjects.Count != 1 || UiFactory.Instance is not { } factory)
            return;
        var widget = selection.selectSceneObjects[0];
        if (!Objects.IsAlive(widget) || widget.GetComponent<RectTransform>() is not { } rect)
            return;
        var a = (rect.anchorMin + rect.anchorMax) / 2;
        var p = rect.anchoredPosition;
        var s = factory.getCurEditUiStandardPixel();
        var pivot = factory.getObjectScreenPos(rect);
        var anchor = AnchorPoint(widget, a);
        var (l1, l2, l3, l4) = (getCachedLine(), getCachedLine(), getCachedLine(), getCachedLine());
        var (t1, t2, t3, t4) = (getCachedText(), getCachedText(), getCachedText(), getCachedText());
        var fontSize = (int)(26 * Math.Max(Screen.width / 1920f, Screen.height / 1080f));
        var corner = a == Vector2.Zero || a == Vector2.One || a == new Vector2(0, 1) || a == new Vector2(1, 0);
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        Label(t1, corner ? "" : a.X.ToString("P", culture), AnchorLineColor, fontSize, TextAnchor.LowerLeft);
        Label(t2, corner ? "" : a.Y.ToString("P", culture), AnchorLineColor, fontSize, TextAnchor.LowerRight);
        Label(t3, p.X.ToString("N", culture), PivotLineColor, fontSize, TextAnchor.LowerCenter);
        Label(t4, p.Y.ToString("N", culture), PivotLineColor, fontSize, TextAnchor.LowerLeft);
        var k = factory.CurEditUiScale;
        var m = k * s;
        var (width, height) = ((float)Screen.width, (float)Screen.height);
        setTextRectTrans(t3.rectTransform, new Vector2(0.5f, 0), new Vector2(pivot.X - 0.5f * p.X * s, pivot.Y + 4) * k);
        setTextRectTrans(t4.rectTransform, new Vector2(0, 0.5f), new Vector2(pivot.X + 4, pivot.Y - 0.5f * p.Y * s) * k);
        setTextRectTrans(t1.rectTransform, Vector2.Zero, new Vector2(anchor.X, height - 22) * m);
        setTextRectTrans(t2.rectTransform, new Vector2(1, 0), new Vector2(width - 20, anchor.Y) * m);
        (l1.thickness, l2.thickness, l3.thickness, l4.thickness) = (1, 1, 2, 2);
        var from = new Vector3(pivot * k, 0);
        drawline(l3, null, from, new Vector3(anchor.X * m, pivot.Y * k, 0), PivotLineColor);
        drawline(l4, null, from, new Vector3(pivot.X * k, anchor.Y * m, 0), PivotLineColor);
        drawline(l1, null, new Vector3(0, anchor.Y * m, 0), new Vector3(width / m, anchor.Y * m, 0), AnchorLineColor);
        drawline(l2, null, new Vector3(anchor.X * m, 0, 0), new Vector3(anchor.X * m, height / m, 0), AnchorLineColor);
    }

    /// <summary>Places a label: its anchors and pivot on the point, offset by the edited UI's zoom.</summary>
    public void setTextRectTrans(RectTransform rect, Vector2 anchor, Vector2 offset)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.anchorMin = rect.anchorMax = rect.pivot = anchor;
        rect.anchoredPosition3D = new Vector3(offset * (UiFactory.Instance?.CurEditUiScale ?? 1f), 0);
    }

    /// <summary>
    /// The widget's anchor in its engine parent's units, measured from the screen origin; (0, 0) when the parent
    /// renders nothing the client knows.
    /// </summary>
    private static Vector2 AnchorPoint(SceneObject widget, Vector2 anchor)
    {
        if (widget.GetComponent<SandboxObjectManager>()?.getParentSceneObject()?.GetComponent<RectTransform>() is not { } parent)
            return Vector2.Zero;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, Vector2.Zero, UiFactory.getParentCanvas(parent)?.worldCamera, out var origin);
        return parent.sizeDelta * (anchor - parent.pivot) - origin;
    }

    private static void Label(Text label, string text, Color color, int fontSize, TextAnchor alignment)
    {
        label.text = text;
        label.color = color;
        label.fontSize = fontSize;
        label.alignment = alignment;
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
            _instance = null;
    }

    private void SliceLine(Vector2 from, Vector2 to)
    {
        var line = getCachedCornerLine();
        line.thickness = 1;
        drawline(line, null, new Vector3(from, 0), new Vector3(to, 0), SliceLineColor);
    }

    private void Free(Transform? pool)
    {
        if (AlignmentLineCanvas is null || pool is null)
            return;
        for (var i = 0; i < pool.childCount; i++)
            pool.GetChild(i).sceneObject.SetActive(false);
    }

    private static T Take<T>(Transform? pool, SceneObject? template, bool clearSprite) where T : Graphic
    {
        var root = pool ?? throw new InvalidOperationException($"The overlay has no pool for its {typeof(T).Name} objects.");
        T? taken = null;
        for (var i = 0; i < root.childCount && taken is null; i++)
        {
            var child = root.GetChild(i).sceneObject;
            if (child.activeSelf)
                continue;
            child.SetActive(true);
            taken = child.GetComponent<T>();
        }
        if (taken is null)
        {
            var made = Objects.Instantiate(template ?? throw new InvalidOperationException($"The overlay has no template for its {typeof(T).Name} objects."), parent: root);
            made.SetActive(true);
            taken = made.GetComponent<T>() ?? throw new InvalidOperationException($"The overlay's template '{made.name}' carries no {typeof(T).Name}.");
        }
        if (clearSprite && taken is UILineRenderer line)
            line.sprite = null;
        return taken;
    }
}
