/*
 * Each tick runs through SandboxUpdate in a fixed order: leave editor mode if the world runs,
 * refresh the screen scale, bring the editor canvas and panel in line with the mode, then scan the
 * widgets under the mouse. The scan first gives screen widgets back the raycast flags held in
 * their SandboxRectTransform, and only then takes them away under the pointer, so an earlier
 * tick's changes are undone before new ones are made. The static UiEditorModes and RuntimeValue
 * flags decide which steps do anything.
 */
using System.Numerics;
using Client.Core;

namespace Client.UI;

/// <summary>
/// Keeps the screen UI scale, shows the editor's default canvas only in UI editor mode, and while the world runs
/// lets the pointer reach surface UI buttons and scroll views through the screen widgets over them.
/// </summary>
public sealed class UiUpdateManager : SandboxBehaviour
{
    /// <summary>The reference screen is this many units wide, or <see cref="ReferenceHeight"/> high on screens wider than 2:1.</summary>
    public const float ReferenceWidth = 2000f;

    public const float ReferenceHeight = 1000f;

    /// <summary>
    /// Scratch list, refilled by each scan: the screen widgets whose rectangle holds the mouse.
    /// </summary>
    private readonly List<SceneObject> _underMouse = [];
    private Vector2 _lastMousePos;

    public Vector2 ScreenSize { get; private set; }

    /// <summary>Pixels per reference unit of the screen UI; 0 until the first tick.</summary>
    public float ScreenScale { get; private set; }

    public bool ScreenSizeChanged { get; private set; }

    /// <summary>Height / 1000 on screens wider than 2:1, else width / 2000.</summary>
    public static float ScaleFor(float width, float height) => width / height > 2 ? height / ReferenceHeight : width / ReferenceWidth;

    protected override void SandboxUpdate()
    {
        var factory = GetComponent<UiFactory>();
        // This comes first because the later steps read the mode: the canvas object is then
        // deactivated in this same tick, and the raycast check does not return early.
        if (RuntimeValue.isRunning && UiEditorModes.IsUiEditorMode)
        {
            UiEditorModes.IsUiEditorMode = false;
            if (factory?.DefaultCanvs is { } canvas)
                canvas.enabled = false;
        }
        UpdateScreenUiScale();
        UiFactoryUpdate(factory);
        if (RuntimeValue.isRunning)
            doCheckUiObjectRaycast();
    }

    public void UpdateScreenUiScale()
    {
        var size = new Vector2(Screen.width, Screen.height);
        if (size == ScreenSize)
            return;
        ScreenSizeChanged = true;
        ScreenSize = size;
        ScreenScale = ScaleFor(size.X, size.Y);
    }

    private static void UiFactoryUpdate(UiFactory? factory)
    {
        if (factory is null)
            return;
        // Compares before switching, so SetActive is called only on a real change. UiScene puts
        // the canvas on a child of this component's object, so hiding it does not stop these
        // updates.
        if (factory.DefaultCanvs is { } canvas && canvas.sceneObject.activeSelf != UiEditorModes.IsUiEditorMode)
            canvas.sceneObject.SetActive(UiEditorModes.IsUiEditorMode);
        if (factory.DefaultPanel is { } panel && panel.activeSelf != factory.IsEditingScreenUi)
            panel.SetActive(factory.IsEditingScreenUi);
    }

    public void doCheckUiObjectRaycast()
    {
        if (UiEditorModes.IsUiEditorMode)
            return;
        var mouse = Input.mousePosition;
        // The scan walks the factory's whole widget list, so it is skipped while the mouse rests.
        if (mouse == _lastMousePos)
            return;
        calcUiObjectInCurMousePos();
        _lastMousePos = mouse;
    }

    /// <summary>
    /// Over a surface UI button or scroll view, the screen widgets under the mouse stop taking the pointer, so the
    /// surface UI gets it; elsewhere they take it again as the engine says.
    /// </summary>
    public void calcUiObjectInCurMousePos()
    {
        if (UiFactory.Instance is not { } factory)
            return;
        var mouse = Input.mousePosition;
        var overSurface = false;
        _underMouse.Clear();
        foreach (var widget in factory.UiObjectList)
        {
            // Passes over widgets that are dead, hidden, without a canvas, or direct children of a
            // widget canvas; they keep the flags they had. A canvas whose panelObj is null is not
            // skipped, only one whose panelObj is inactive.
            if (!Objects.IsAlive(widget) || widget.GetComponent<SandboxRectTransform>() is not { } mirror || mirror.parentCanvas is not { } canvas
                || !canvas.isActiveAndEnabled || canvas.GetComponent<UiWidgetPanel>()?.panelObj is { activeInHierarchy: false }
                || !widget.activeInHierarchy || widget.transform.parent?.GetComponent<UiWidgetPanel>() is not null)
                continue;
            // The mouse is converted into the rectangle's own space through the canvas's event
            // camera, so the test also holds for rotated or scaled widgets.
            var under = widget.GetComponent<RectTransform>() is { } rect
                        && RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, mouse, canvas.eventCamera, out var local) && rect.rect.Contains(local);
            if (canvas.renderMode == RenderMode.WorldSpace)
            {
                var takes = widget.GetComponent<Button>() is not null || widget.GetComponent<ScrollView>() is not null;
                if (takes && !overSurface && mouse.X <= Screen.width && mouse.Y <= Screen.height && under)
                    overSurface = true;
                // World-space widgets only answer whether the pointer is over surface UI; their
                // own flags are not changed.
                continue;
            }
            ResetRaycast(widget, mirror);
            if (under)
                _underMouse.Add(widget);
        }
        if (!overSurface)
            return;
        // A second pass is needed because a surface button may come later in the list than the
        // screen widgets covering it. The mirror cannot be missing here, since the first pass
        // skipped widgets without one.
        foreach (var widget in _underMouse)
            StopRaycast(widget, widget.GetComponent<SandboxRectTransform>()!.UiObjectType);
    }

    private static void ResetRaycast(SceneObject widget, SandboxRectTransform mirror)
    {
        var r = mirror.Raycast;
        switch (mirror.UiObjectType)
        {
            case SandboxRectTransform.eUiObjectType.kType_UiPanelObject:
                SetRaycast(widget.GetComponent<Image>(), r);
                if (widget.GetComponent<ScrollView>() is { } view)
                {
                    SetRaycast(view.viewport?.GetComponent<Image>(), true);
                    SetRaycast(view.content?.GetComponent<Image>(), r);
                }
                break;
            case SandboxRectTransform.eUiObjectType.kType_UiFigureObject:
                SetRaycast(widget.GetComponent<Image>(), r);
                SetRaycast(widget.GetComponent<UiFigureRect>()?.Figure?.GetComponent<Image>(), false);
                break;
            case SandboxRectTransform.eUiObjectType.kType_UiImageObject or SandboxRectTransform.eUiObjectType.kType_UiTextObject:
                SetRaycast(widget.GetComponent<Graphic>(), r);
                break;
        }
    }

    private static void StopRaycast(SceneObject widget, SandboxRectTransform.eUiObjectType type)
    {
        switch (type)
        {
            // A panel in scroll mode does not match, so it keeps taking the pointer even over
            // surface UI.
            case SandboxRectTransform.eUiObjectType.kType_UiPanelObject when widget.GetComponent<UiPanelRect>() is { _isScrollViewMode: false }:
                SetRaycast(widget.GetComponent<Image>(), false);
                if (widget.GetComponent<ScrollView>() is { } view)
                {
                    SetRaycast(view.viewport?.GetComponent<Image>(), false);
                    SetRaycast(view.content?.GetComponent<Image>(), false);
                }
                break;
            case SandboxRectTransform.eUiObjectType.kType_UiFigureObject:
                SetRaycast(widget.GetComponent<Image>(), false);
                SetRaycast(widget.GetComponent<UiFigureRect>()?.Figure?.GetComponent<Image>(), false);
                break;
            case SandboxRectTransform.eUiObjectType.kType_UiImageObject or SandboxRectTransform.eUiObjectType.kType_UiTextObject:
                SetRaycast(widget.GetComponent<Graphic>(), false);
                break;
        }
    }

    private static void SetRaycast(Graphic? graphic, bool on)
    {
        if (graphic is not null)
            graphic.raycastTarget = on;
    }
}
