using System.Numerics;
using vantor.sandbox.binding;
using Client.Render;
using Engine;
using Client.Core;

namespace Client.UI;

/// <summary>The layout core: a widget's rectangle from the engine's widget component, and the two kinds of UI root.</summary>
public static partial class UiManager
{
    /// <summary>
    /// Names, shows and lays out the widget; answers whether the engine shows it. A widget hidden on an update
    /// keeps its last layout; at creation it is laid out in full all the same.
    /// </summary>
    public static bool UpdateUiTransform(cObject bindingObj, SceneObject obj, bool normalUpdate)
    {
        ArgumentNullException.ThrowIfNull(obj);
        TakeName(obj, bindingObj);
        var widget = bindingObj._sUiWidgetComponent;
        var shown = widget?.api_getShowable ?? false;
        var mirror = obj.GetComponent<SandboxRectTransform>();
        if (mirror is not null)
            mirror.objectActive = shown;
        if (widget is null || (normalUpdate && !shown))
        {
            obj.SetActive(shown);
            return shown;
        }
        var rect = obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();
        rect.localScale = new Vector3(1, 1, 0);
        SetAnchors(rect, widget);
        if (widget.api_isRightClickCreate)
        {
            var at = RightClickPoint(rect, widget.api_rightClickCreatePos.convert());
            rect.anchoredPosition3D = new Vector3(at, 0);
            widget.api_setRightClickCreate(false);
            widget.binding_setOffset(at.X, at.Y, 0f);
        }
        else if (FiniteValues.Are(widget.api_getOffset.convert()))
        {
            var offset = widget.api_getOffset;
            rect.anchoredPosition3D = new Vector3(offset.x, offset.y, 0);
        }
        rect.sizeDelta = widget._addedSize.convert();
        obj.transform.localEulerAngles = new Vector3(0, 0, (float)widget.api_getAngle);
        var raycast = widget._raycastTarget;
        if (obj.GetComponent<Image>() is { } image)
            image.raycastTarget = raycast;
        if (obj.GetComponent<Selectable>() is { } selectable)
            selectable.enabled = raycast;
        if (mirror is not null)
            mirror.Raycast = raycast;
        FollowSelection(obj);
        obj.SetActive(shown);
        return shown;
    }

    public static void setAnchor(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, RectTransform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        transform.anchorMin = anchorMin;
        transform.anchorMax = anchorMax;
        transform.pivot = pivot;
    }

    public static void UpdateSurfaceGUI(SceneObject panelGo, cObject bindingObj) => UpdateSurfaceGUIComp(panelGo, bindingObj);

    public static void UpdateScreenGUI(SceneObject panelGo, cObject bindingObj) => UpdateScreenGUIComp(panelGo, bindingObj);

    /// <summary>A surface root: its size from the engine, pinned at its parent's corner (old roots at their alignment point).</summary>
    public static void UpdateSurfaceGUIComp(SceneObject panelGo, cObject bindingObj)
    {
        ArgumentNullException.ThrowIfNull(panelGo);
        if (panelGo.GetComponent<Image>() is { } image)
            image.sprite = null;
        if (bindingObj._sUiSurfaceUiComponent is not { } surface)
            return;
        panelGo.transform.parent?.sceneObject.SetActive(surface.api_getShowable);
        var rect = panelGo.GetComponent<RectTransform>()!;
        var size = surface.api_getSize.convert();
        if (rect.sizeDelta != size)
            rect.sizeDelta = size;
        setAnchor(Vector2.Zero, Vector2.Zero, Vector2.Zero, rect);
        if (bindingObj._sUiBaseComponent?.api_isOldUiVersion == true)
        {
            var alignment = surface.api_getAlignmentPercent.convert();
            setAnchor(alignment, alignment, surface.api_getAnchorPercent.convert(), rect);
        }
        TakeName(panelGo, bindingObj);
        panelGo.transform.parent?.GetComponent<UiWidgetPanel>()?.UpdateCanvasRecursive();
    }

    /// <summary>A screen root: transparent, sized by the engine, sorted by its engine order.</summary>
    public static void UpdateScreenGUIComp(SceneObject panelGo, cObject bindingObj)
    {
        ArgumentNullException.ThrowIfNull(panelGo);
        if (panelGo.GetComponent<Image>() is { } image)
        {
            image.sprite = null;
            image.color = new Color(1, 1, 1, 0);
        }
        if (bindingObj._sUiScreenUiComponent is not { } screen)
            return;
        panelGo.transform.parent?.sceneObject.SetActive(screen.api_getShowable);
        if (panelGo.transform.parent is { } parent)
        {
            parent.GetComponent<UiWidgetPanel>()?.UpdateCanvasRecursive();
            if (parent.GetComponent<Canvas>() is { } canvas)
                canvas.sortingOrder = screen.api_getOrder;
        }
        var rect = panelGo.GetComponent<RectTransform>()!;
        var size = screen.api_getScreenUiSize;
        rect.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, size.x);
        rect.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, size.y);
        var kept = rect.sizeDelta;
        if (bindingObj._sUiBaseComponent?.api_isOldUiVersion == true)
            setAnchor(screen.api_getAlignmentPercent.convert(), screen.api_getAnchorPercent.convert(), screen.api_getAnchorPercent.convert(), rect);
        else
            setAnchor(Vector2.Zero, Vector2.Zero, Vector2.Zero, rect);
        rect.sizeDelta = kept;
        TakeName(panelGo, bindingObj);
    }

    /// <summary>A surface root answers its engine position, a screen root the origin, anything else the given point.</summary>
    public static Vector3 GetUiPosition(cObject obj, Vector2 position, bool isPanel)
    {
        if (isPanel && obj._sUiSurfaceUiComponent is { } surface)
            return surface.api_getPosition.convert();
        if (isPanel && obj._sUiScreenUiComponent is not null)
            return Vector3.Zero;
        return new Vector3(position, 0);
    }

    /// <summary>Turns a position measured from an alignment corner (eWidgetAlignment 0 to 9) into one from the top left.</summary>
    public static Vector3 transformPostionByAlignment(int anchor, Vector3 positon, Vector2 size)
    {
        var y = anchor switch
        {
            >= -1 and <= 3 => -positon.Y,
            >= 4 and <= 6 => -0.5f * size.Y - positon.Y,
            >= 7 and <= 9 => -positon.Y - size.Y,
            _ => positon.Y,
        };
        var x = ((anchor - 1) % 3) switch
        {
            1 => positon.X + 0.5f * size.X,
            2 => positon.X + size.X,
            _ => positon.X,
        };
        return new Vector3(x, y, positon.Z);
    }

    /// <summary>Writes the widget's anchored position back to the engine; a figure's less its border.</summary>
    public static void setCObjectOffset(RectTransform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        if (transform.GetComponent<SandboxObjectManager>()?.getBindingObject() is not { } bindingObj || !UiObjectTypes.IsUiWidget(bindingObj.type)
            || bindingObj._sUiWidgetComponent is not { } widget)
            return;
        var at = transform.anchoredPosition;
        var border = bindingObj.type == eSandboxType.kType_cUiFigureObject ? bindingObj._sUiFigureComponent?.api_getBorderSize ?? 0f : 0f;
        widget.binding_setOffset(at.X - border, at.Y - border, 0f);
    }

    /// <summary>The object takes the engine object's name; an unchanged name is left without reading it as text.</summary>
    private static void TakeName(SceneObject obj, cObject bindingObj)
    {
        if (!bindingObj.NameEquals(obj.name))
            obj.name = bindingObj.name ?? "";
    }

    private static void SetAnchors(RectTransform rect, sUiWidgetComponent widget)
    {
        var x = widget.api_getAnchorsX;
        var y = widget.api_getAnchorsY;
        setAnchor(new Vector2(x.x, y.x), new Vector2(x.y, y.y), widget.api_getPivot.convert(), rect);
    }

    /// <summary>A screen point in the local space of the parent's rectangle, seen through the nearest canvas's camera.</summary>
    private static Vector2 RightClickPoint(RectTransform rect, Vector2 screenPoint)
    {
        var camera = UiFactory.getParentCanvas(rect)?.worldCamera;
        return rect.parentRect is { } parent && RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, screenPoint, camera, out var local)
            ? local
            : screenPoint;
    }

    /// <summary>In editor builds the selection rectangle shows while the widget it holds shows.</summary>
    private static void FollowSelection(SceneObject obj)
    {
        if (UiEditorParts.Current is { } editor && UiFactory.Instance?.SelectRectObject is { } selection)
            editor.FollowShown(selection, obj);
    }
}
