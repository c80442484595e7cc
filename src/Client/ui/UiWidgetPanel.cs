using System.Numerics;
using vantor.sandbox.binding;
using Client.Render;
using Client.Core;

namespace Client.UI;

/// <summary>
/// The canvas of one engine UI root. Screen roots show as screen overlays scaled to the reference screen;
/// surface roots as world-space panels at <see cref="SurfaceScale"/> that follow their engine placement, may
/// face the camera and hide beyond their disappear distance. Every tick keeps the canvas in step with the root,
/// which is looked up again by GUID each time: the canvas never owns it.
/// </summary>
public sealed partial class UiWidgetPanel : SandboxBehaviour
{
    /// <summary>World units per reference unit of a surface root's canvas.</summary>
    public const float SurfaceScale = 0.004f;

    public const int BillboardPanelMode = 3;
    public const int SurfaceOrder = 10;
    public const int SurfaceOnTopOrder = 20;

    /// <summary>The scene layer of roots in an archetype's space rather than the live world.</summary>
    public const int ArchetypeLayer = 1;

    // The canvases below this one, gathered again at every update: kept, so that a root the engine moves every
    // frame (a name tag above a walking avatar) updates without allocating.
    private List<UiWidgetPanel>? _panelsBelow = [];

    public Canvas? m_canvas { get; private set; }
    public bool m_isBillboard { get; private set; }
    public float m_billboardShowDistance { get; private set; } = -1f;
    public bool inArchetypeSpace { get; private set; }
    public bool isCurEditUiRootChild { get; private set; }
    public bool visible { get; private set; }
    public bool alwaysOnTop { get; private set; }
    public bool isSurface { get; set; }
    public SceneObject? panelObj { get; set; }
    public sGuid guid { get; set; }
    public Vector2 uiStartPos { get; private set; }
    public Vector2 uiEndPos { get; private set; }

    /// <summary>The engine object of the UI root this canvas shows; null when no GUID is stored or the engine no longer has it.</summary>
    public cObject? getCanvasCObject() =>
        guid.IsNone ? null : sBindingApi.instance?.bindingSandbox?.findObject(guid);

    public void clearCanvas() => Objects.Destroy(sceneObject);

    /// <summary>Sets this canvas up again, and every root canvas below it.</summary>
    public void UpdateCanvasRecursive()
    {
        // Taken while in use: an update that set off another would find none and make its own.
        var panels = _panelsBelow ?? [];
        _panelsBelow = null;
        sceneObject.GetComponentsInChildren(panels, includeInactive: true);
        foreach (var panel in panels)
            panel.DoUpdateCanvas();
        panels.Clear();
        _panelsBelow = panels;
    }

    protected override void CopyFrom(Component source)
    {
        base.CopyFrom(source);
        _panelsBelow = [];
    }

    /// <summary>True when the two Euler-angle triples name the same turn once negative angles are counted from 360.</summary>
    public static bool rotationEquals(Vector3 a, Vector3 b) => Positive(a) == Positive(b);

    /// <summary>While the world runs the game camera, else the edit camera.</summary>
    public static Camera? getMainCamera() => RuntimeValue.isRunning ? UiFactory.getGameCamera() : SandboxHost.Current?.EditCamera ?? Camera.main;

    /// <summary>The camera of the nearest engine camera above the root; else the main camera (surface) or the UI camera (screen).</summary>
    public Camera? getRootCamera(cObject bindObject)
    {
        ArgumentNullException.ThrowIfNull(bindObject);
        for (var up = bindObject._sTransform?.parentObject; up is not null; up = up._sTransform?.parentObject)
        {
            if (up.type != eSandboxType.kType_cCamera || up._sRenderComponent is not { } render)
                continue;
            return RenderBackend.Current.objects.TryGet(render.platformId, out var node) ? node.GetComponent<Camera>() : null;
        }
        return isSurface ? getMainCamera() : UiFactory.Instance?.UiCamera;
    }

    protected override void SandboxAwake() => m_canvas = GetComponent<Canvas>();

    protected override void SandboxStart() => DoUpdateCanvas();

    protected override void SandboxOnEnable() => DoUpdateCanvas();

    protected override void SandboxUpdate()
    {
        if (m_canvas is not null)
            DoUpdate();
    }

    public void DoUpdateCanvas()
    {
        if (guid.IsNone || m_canvas is null || panelObj is null)
            return;
        var root = getCanvasCObject();
        m_isBillboard = false;
        m_canvas.overrideSorting = true;
        var rect = m_canvas.rectTransform;
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.pivot = new Vector2(0.5f, 0.5f);
        if (root is null)
            return;
        if (root.type == eSandboxType.kType_cUiSurfaceUiObject && root._sUiSurfaceUiComponent is { } surface)
            SetUpSurface(root, surface, rect);
        else if (root.type == eSandboxType.kType_cUiScreenUiObject)
            SetUpScreen();
    }

    private void SetUpSurface(cObject root, sUiSurfaceUiComponent surface, RectTransform rect)
    {
        m_canvas!.renderMode = RenderMode.WorldSpace;
        transform.localScale = new Vector3(SurfaceScale);
        m_isBillboard = surface.api_getPanelMode == BillboardPanelMode;
        m_billboardShowDistance = surface.api_getDisappearDistance;
        if (root._sTransform is { } placement)
        {
            var position = placement.api_getWorldPosition.convert();
            if (transform.position != position)
            {
                transform.position = position;
                UiEditorParts.Current?.CanvasMoved(transform);
            }
        }
        var size = surface.api_getSize.convert();
        rect.sizeDelta = size;
        if (!m_isBillboard)
        {
            var angles = surface.api_getRotation;
            var engine = new Vector3(angles.x, angles.y, angles.z);
            if (!rotationEquals(transform.localEulerAngles, engine))
            {
                transform.localEulerAngles = engine;
                UiEditorParts.Current?.CanvasMoved(transform);
            }
        }
        var panelRect = panelObj!.GetComponent<RectTransform>()!;
        panelRect.sizeDelta = size;
        if (!UiEditorModes.IsUiEditorMode)
            panelRect.anchoredPosition3D = Vector3.Zero;
        alwaysOnTop = surface._alwaysOnTop;
        m_canvas.sortingOrder = alwaysOnTop ? SurfaceOnTopOrder : SurfaceOrder;
    }

    private void SetUpScreen()
    {
        m_canvas!.renderMode = RenderMode.ScreenSpaceOverlay;
        transform.localScale = new Vector3(1, 1, 0);
        transform.position = Vector3.Zero;
        transform.localEulerAngles = Vector3.Zero;
    }

    private void DoUpdate()
    {
        if (panelObj is null || (!panelObj.activeInHierarchy && !m_canvas!.enabled))
            return;
        screenUiObserveModeUpdate();
        uiEditorModeUpdate();
        updateBillboard();
        normalUpdate();
        updateCamera();
        if (!RuntimeValue.isRunning || RuntimeValue.isSeparating)
        {
            dealCtrlKey();
            dealSpaceKey();
        }
        setlayer();
    }

    private void updateBillboard()
    {
        if (UiEditorModes.IsUiEditorMode || !isSurface)
            return;
        if (m_billboardShowDistance <= 0)
        {
            if (m_isBillboard)
                m_canvas!.enabled = false;
            return;
        }
        if (getMainCamera() is not { } camera)
            return;
        if (Vector3.Distance(camera.transform.position, transform.position) >= m_billboardShowDistance)
        {
            m_canvas!.enabled = false;
            return;
        }
        m_canvas!.enabled = true;
        // Turned only when the camera turned: a turn marks the whole board moved.
        if (m_isBillboard && Engine.MathEx.Euler(camera.transform.eulerAngles) is var facing && transform.rotation != facing)
            transform.rotation = facing;
    }

    private void normalUpdate()
    {
        var panel = panelObj!;
        panel.transform.localRotation = Quaternion.Identity;
        var panelRect = panel.GetComponent<RectTransform>()!;
        var root = getCanvasCObject();
        if (root is not null)
            FollowRoot(root, panel, panelRect);
        uiStartPos = panelRect.anchoredPosition;
        uiEndPos = panelRect.anchoredPosition + panelRect.sizeDelta * panel.transform.localScale.X;
    }

    private void FollowRoot(cObject root, SceneObject panel, RectTransform panelRect)
    {
        var surface = root._sUiSurfaceUiComponent;
        var screen = root._sUiScreenUiComponent;
        inArchetypeSpace = root._sUiBaseComponent?.api_getInArchetypeSpace ?? false;
        isCurEditUiRootChild = (surface?.api_getIsCurEditUiRootChild ?? screen?.api_getIsCurEditUiRootChild ?? false) && UiEditorModes.IsUiEditorMode;
        visible = surface?.api_getShowable ?? screen?.api_getShowable ?? false;
        var scale = UiFactory.Instance?.getScreenScale() ?? 0f;
        if (!UiEditorModes.IsUiEditorMode)
        {
            panelRect.anchoredPosition3D = Vector3.Zero;
            if (panel.GetComponent<Image>() is { } image)
                image.raycastTarget = !RuntimeValue.isRunning;
            if (screen is not null && !UiEditorModes.IsScreenUiObserveMode)
            {
                var shown = RuntimeValue.isRunning && !RuntimeValue.isSeparating && visible;
                if (panel.activeSelf != shown)
                    panel.SetActive(shown);
                var camera = getRootCamera(root);
                if (camera != getMainCamera() && camera != UiFactory.Instance?.UiCamera)
                    panel.SetActive(false);
            }
            if (surface is not null)
                KeepSurfaceOnItsPanel(panel);
        }
        if (screen is not null && scale > 0)
        {
            // In the editor the panel keeps the zoom of the root under edit.
            if (!UiEditorModes.IsUiEditorMode)
                panel.transform.localScale = new Vector3(scale, scale, 0);
            panelRect.sizeDelta = new Vector2(Screen.width, Screen.height) / scale;
        }
        if (PanelsRoot() is { } panelsRoot && transform.parent != panelsRoot.transform)
            transform.SetParent(panelsRoot.transform, true);
    }

    private void KeepSurfaceOnItsPanel(SceneObject panel)
    {
        transform.localScale = new Vector3(SurfaceScale);
        if (GetComponent<RectMask>() is { } clip)
            clip.enabled = true;
        if (panel.GetComponent<Image>() is { } image && image.color.a != 0)
            image.color = image.color with { a = 0 };
        if (m_canvas!.renderMode != RenderMode.WorldSpace)
        {
            DoUpdateCanvas();
            panel.transform.localScale = new Vector3(1, 1, 0);
        }
    }

    private void updateCamera()
    {
        var panel = panelObj!;
        if (getCanvasCObject() is not { } root)
            return;
        if (isCurEditUiRootChild)
        {
            if (!isSurface)
                m_canvas!.worldCamera = UiFactory.Instance?.UiCamera;
            panel.SetActive(true);
            return;
        }
        if (!isSurface)
        {
            m_canvas!.worldCamera = UiFactory.Instance?.UiCamera;
            return;
        }
        m_canvas!.worldCamera = getRootCamera(root);
        var shown = inArchetypeSpace ? visible && isCurEditUiRootChild : m_canvas.worldCamera == getMainCamera();
        panel.SetActive(shown);
    }

    private void setlayer()
    {
        if (getCanvasCObject() is null)
            return;
        if (RuntimeValue.isRunning && sceneObject.activeSelf == inArchetypeSpace)
            sceneObject.SetActive(!inArchetypeSpace);
        sceneObject.layer = inArchetypeSpace ? ArchetypeLayer : 0;
    }

    private static SceneObject? PanelsRoot() => UiFactory.Instance?.PanelsRoot;

    private static Vector3 Positive(Vector3 angles) => new(Wrap(angles.X), Wrap(angles.Y), Wrap(angles.Z));

    private static float Wrap(float angle) => angle < 0 ? angle + 360f : angle;
}
