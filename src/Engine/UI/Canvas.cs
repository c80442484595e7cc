using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Services;

namespace Engine.UI;

public enum RenderMode
{
    /// <summary>Drawn over the frame after every camera, in screen pixels scaled by <see cref="Canvas.scaleFactor"/>.</summary>
    ScreenSpaceOverlay,

    /// <summary>A plane in the world, drawn with depth by <see cref="Canvas.worldCamera"/> (or every camera without one).</summary>
    WorldSpace,
}

/// <summary>
/// The root of an area of UI: it gathers the graphics below it (down to nested canvases that sort on their own)
/// and keeps them batched by texture and material, rebuilding a graphic's stream only when it changed and the
/// batches only when something in them did. A screen canvas sizes its rectangle to the screen over the scale
/// factor; its units are then screen pixels from the bottom-left corner at scale 1.
/// </summary>
public sealed class Canvas : Behaviour
{
    private RectTransform? _rectTransform;

    public RenderMode renderMode { get; set; } = RenderMode.ScreenSpaceOverlay;

    /// <summary>The camera that draws a world-space canvas (and turns pointer positions into rays for it).</summary>
    public Camera? worldCamera { get; set; }

    /// <summary>The camera that maps screen points onto this canvas: none for an overlay, else its world camera or the main one.</summary>
    public Camera? eventCamera => renderMode == RenderMode.ScreenSpaceOverlay ? null : worldCamera ?? Camera.main;

    /// <summary>Screen canvases draw from the lowest order up; equal orders in the order they were enabled.</summary>
    public int sortingOrder { get; set; }

    /// <summary>A nested canvas that sorts and batches on its own instead of drawing inside its parent canvas.</summary>
    public bool overrideSorting { get; set; }

    /// <summary>Screen units per canvas unit for a screen canvas; a scaler sets it. Kept positive.</summary>
    public float scaleFactor
    {
        get => _scaleFactor;
        set => _scaleFactor = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A canvas scale factor must be positive.");
    }

    private float _scaleFactor = 1f;

    /// <summary>
    /// Pixels per canvas unit where the canvas is drawn, the resolution text rasterises at: the scale factor on the
    /// screen, the scaler's dynamic pixels per unit in the world.
    /// </summary>
    internal float pixelsPerUnit =>
        renderMode == RenderMode.ScreenSpaceOverlay ? _scaleFactor
        : TryGetComponent<CanvasScaler>(out var scaler) && scaler.isActiveAndEnabled && scaler.dynamicPixelsPerUnit > 0 ? scaler.dynamicPixelsPerUnit
        : 1f;

    /// <summary>Sprite pixels per canvas unit at which a sprite shows at its pixel size.</summary>
    public float referencePixelsPerUnit { get; set; } = 100f;

    public RectTransform rectTransform => _rectTransform ??= GetComponent<RectTransform>() ?? sceneObject.AddComponent<RectTransform>();

    /// <summary>True when no enabled canvas above draws this one: it sorts, batches and draws itself.</summary>
    public bool isRootCanvas => overrideSorting || ParentCanvas() is null;

    /// <summary>The canvas that draws this one: itself when it is a root.</summary>
    public Canvas rootCanvas
    {
        get
        {
            var canvas = this;
            while (!canvas.overrideSorting && canvas.ParentCanvas() is { } parent) canvas = parent;
            return canvas;
        }
    }

    /// <summary>The canvas batches, valid after the frame's canvas update.</summary>
    internal CanvasBatcher batcher { get; private set; } = new();

    public ReadOnlySpan<CanvasBatch> batches => batcher.batches;

    /// <summary>The batched vertices in the canvas's local space.</summary>
    public ReadOnlySpan<UIVertex> vertices => batcher.vertices;

    public ReadOnlySpan<int> indices => batcher.indices;

    /// <summary>Draw calls this canvas costs: one per batch.</summary>
    public int batchCount => batcher.batches.Length;

    /// <summary>How many times the batches were rebuilt; stays put on frames where nothing changed.</summary>
    public int batchBuilds => batcher.builds;

    private ScreenCover _cover = new();

    /// <summary>True when this screen canvas draws an opaque quad over the whole screen; asked after the frame's canvas update.</summary>
    internal bool HidesScreen() => _cover.Hides(this);

    /// <summary>Sizes a screen canvas to the screen and brings its graphics and batches up to date.</summary>
    public void ForceUpdateCanvas()
    {
        if (TryGetComponent<CanvasScaler>(out var scaler) && scaler.isActiveAndEnabled) scaler.Apply(this);
        if (renderMode == RenderMode.ScreenSpaceOverlay) FitToScreen();
        batcher.Update(this);
    }

    /// <summary>A screen canvas takes the screen's size at once, so children placed before the first frame keep their places.</summary>
    protected internal override void OnEnable()
    {
        CanvasRegistry.Add(this);
        if (renderMode == RenderMode.ScreenSpaceOverlay) FitToScreen();
    }

    protected internal override void OnDisable() => CanvasRegistry.Remove(this);

    protected internal override void CopyFrom(Component source)
    {
        _rectTransform = null;
        batcher = new CanvasBatcher();
        _cover = new ScreenCover();
    }

    private Canvas? ParentCanvas()
    {
        for (var node = transform.parent; node is not null; node = node.parent)
            if (node.sceneObject.GetComponent<Canvas>() is { isActiveAndEnabled: true } canvas) return canvas;
        return null;
    }

    /// <summary>Anchored at the bottom-left of the screen, one canvas unit per <see cref="scaleFactor"/> pixels.</summary>
    private void FitToScreen()
    {
        var shape = rectTransform;
        var scale = new Vector3(_scaleFactor, _scaleFactor, 1f);
        var size = new Vector2(Math.Max(1, Screen.width), Math.Max(1, Screen.height)) / _scaleFactor;
        if (shape.anchorMin != Vector2.Zero) shape.anchorMin = Vector2.Zero;
        if (shape.anchorMax != Vector2.Zero) shape.anchorMax = Vector2.Zero;
        if (shape.pivot != Vector2.Zero) shape.pivot = Vector2.Zero;
        if (shape.sizeDelta != size) shape.sizeDelta = size;
        if (transform.localScale != scale) transform.localScale = scale;
        if (transform.position != Vector3.Zero) transform.position = Vector3.Zero;
        if (transform.rotation != Quaternion.Identity) transform.rotation = Quaternion.Identity;
    }
}
