/*
 * Copies the engine's data for scroll panels, lists, joysticks and input fields onto their client
 * widgets. Panels, lists and input fields have an outer method that settles whether the widget
 * shows and an inner one that fills it; an update of a hidden widget stops at the outer one, while
 * creation, with normalUpdate false, runs both. Lists and input fields take their rectangle from
 * UpdateUiTransform, whereas panels and joysticks lay out their own. A panel goes through
 * UpdatePanelComp, which calls PlacePanel, then ScrollAlong for a scrolling axis, then FillOrHang.
 * Data flows from engine to widget, except that a right-click position is written back to the
 * engine.
 */
using System.Numerics;
using vantor.sandbox.binding;
using Client.Render;
using Engine;
using Client.Core;

namespace Client.UI;

/// <summary>The content of scroll panels (engine panels and popups), lists, on-screen joysticks and input fields.</summary>
public static partial class UiManager
{
    /// <summary>The distance of a list's scroll bar from its edge.</summary>
    public const float ListBarOffset = 20f;

    /// <summary>
    /// Sets visibility on the mirror component and the scene object first, then hands the layout to
    /// UpdatePanelComp. A binding without a widget component counts as hidden.
    /// </summary>
    public static void UpdateUiPanelObject(SceneObject panelGo, cObject bindingObj, bool normalUpdate)
    {
        ArgumentNullException.ThrowIfNull(panelGo);
        var mirror = SandboxRectTransform.Ensure(panelGo, bindingObj.type);
        var shown = bindingObj._sUiWidgetComponent?.api_getShowable ?? false;
        mirror.objectActive = shown;
        panelGo.SetActive(shown);
        // A hidden panel keeps its last layout on an update, but at creation it is still laid out
        // once.
        if (normalUpdate && !shown)
            return;
        UpdatePanelComp(panelGo, bindingObj);
        // The panel's own image is drawn only in the UI editor mode. CreateUiPanel switches it
        // off, and this line sets it again on each refresh that gets this far.
        if (panelGo.GetComponent<Image>() is { } own)
            own.enabled = UiEditorModes.IsUiEditorMode;
    }

    /// <summary>
    /// Lays the scroll panel out from the engine. Scrolling panels keep the engine's total offset on their inner
    /// content panel, negated on the scroll axis, so the children move with the engine's scroll.
    /// </summary>
    public static void UpdatePanelComp(SceneObject panelGo, cObject bindingObj)
    {
        // While the flag for a client-side scroll change is set, the whole layout is skipped, so
        // the engine's scroll values do not overwrite what the client has just scrolled. A missing
        // component or a dead scene object also ends the refresh here.
        if (bindingObj._sUiPanelComponent is not { } panel || bindingObj._sUiWidgetComponent is not { } widget
            || panel.api_scrollViewValueChangedByClient || !Objects.IsAlive(panelGo))
            return;
        // The lookups below assume the hierarchy that CreateUiPanel builds: a ScrollView and a
        // UiPanelRect on the panel, with _panelObject already set. A panel lacking them fails here
        // with a null reference.
        var scroll = panelGo.GetComponent<ScrollView>()!;
        var panelRect = panelGo.GetComponent<UiPanelRect>()!;
        var contentPanel = panelRect._panelObject!.GetComponent<RectTransform>()!;
        var content = (RectTransform)scroll.content!.GetComponent<RectTransform>()!;
        var viewport = scroll.viewport!;
        TakeName(panelGo, bindingObj);
        content.sceneObject.SetActive(true);
        viewport.sceneObject.SetActive(true);
        contentPanel.sceneObject.SetActive(true);

        var rect = panelGo.GetComponent<RectTransform>()!;
        SetAnchors(rect, widget);
        panelGo.transform.localEulerAngles = new Vector3(0, 0, (float)widget.api_getAngle);
        contentPanel.transform.localEulerAngles = Vector3.Zero;
        PlacePanel(rect, panel, widget);

        // An engine size that is not finite is passed over, and the content panel's present size
        // serves instead for both the content panel and the scroll content.
        var final = widget._finalSize.convert();
        var size = FiniteValues.Are(final) ? final : contentPanel.sizeDelta;
        contentPanel.sizeDelta = size;
        // A movement type outside the three known ones leaves the scroll view's present setting.
        scroll.movementType = panel._movementType switch
        {
            eScrollViewMovementType.Elastic => ScrollView.MovementType.Elastic,
            eScrollViewMovementType.Clamped => ScrollView.MovementType.Clamped,
            eScrollViewMovementType.Unrestricted => ScrollView.MovementType.Unrestricted,
            _ => scroll.movementType,
        };
        // With both anchors on one point, sizeDelta is the real size, which the scroll cases below
        // rely on. FillOrHang sets the final anchors once the sizes are in place.
        content.anchorMin = content.anchorMax = content.pivot = Vector2.Zero;
        contentPanel.anchorMin = contentPanel.anchorMax = contentPanel.pivot = Vector2.Zero;
        var axis = panel.api_getScroll;
        panelRect._isScrollViewMode = axis != eScrollBarType.None;
        viewport.sizeDelta = Vector2.Zero;
        var contentOffset = Vector3.Zero;
        var added = widget._addedSize.convert();
        switch (axis)
        {
            // The content is as long as the engine's scroll range on the scroll axis and keeps the
            // panel's size on the other.
            case eScrollBarType.Horizontal:
                ScrollAlong(scroll, panel, horizontal: true);
                content.sizeDelta = new Vector2(panel.api_getScrollRange, size.Y);
                if (panel.api_isSettingScrollView)
                {
                    // The scale is a percentage and runs against the bar here. A scale of 25 gives
                    // v = 0.75; with a width of 200 and a range of 600 the content goes to x =
                    // 0.75 * (200 - 600) = -300.
                    var v = 1 - panel.api_getScrollScale / 100f;
                    // Set without notifying, so that the bar's listener, changeHorizonValue, does
                    // not take the engine's own value for a user's scroll. The bar is null when
                    // ScrollAlong has left it detached.
                    scroll.horizontalScrollbar?.SetValueWithoutNotify(v);
                    content.anchoredPosition3D = new Vector3(v * (added.X - panel.api_getScrollRange), 0, 0);
                }
                contentOffset = new Vector3(-panel.api_getTotalOffset.x, 0, 0);
                break;
            case eScrollBarType.Vertical:
                ScrollAlong(scroll, panel, horizontal: false);
                content.sizeDelta = new Vector2(size.X, panel.api_getScrollRange);
                if (panel.api_isSettingScrollView)
                {
                    // On this axis the bar gets the reversed value and the content the plain one.
                    // A scale of 25 puts the bar at 0.75; with a height of 200 and a range of 600
                    // the content goes to y = 0.25 * (600 - 200) = 100.
                    var v = panel.api_getScrollScale / 100f;
                    scroll.verticalScrollbar?.SetValueWithoutNotify(1 - v);
                    content.anchoredPosition3D = new Vector3(0, v * (panel.api_getScrollRange - added.Y), 0);
                }
                contentOffset = new Vector3(0, -panel.api_getTotalOffset.y, 0);
                break;
            // A panel without a scroll axis has its scroll view disabled and both bars hidden, and
            // contentOffset stays zero.
            case eScrollBarType.None:
                if (viewport.GetComponent<Mask>() is { } stencil)
                    stencil.enabled = false;
                scroll.enabled = false;
                panelRect._horizonScrollBar?.SetActive(false);
                panelRect._verticalScrollBar?.SetActive(false);
                content.sizeDelta = size;
                break;
        }
        // Clipping follows the engine's cutting flag alone, for scrolling and still panels alike.
        if (viewport.GetComponent<RectMask>() is { } clip)
            clip.enabled = panel.api_getEnableCutting;
        // Must follow the switch: for still content FillOrHang resets position and size, and for
        // scrolling content it changes only the anchors and pivot, so the sizes set above survive.
        FillOrHang(content, panelRect._isScrollViewMode);
        FillOrHang(contentPanel, panelRect._isScrollViewMode);
        contentPanel.anchoredPosition3D = panelRect._isScrollViewMode ? contentOffset : Vector3.Zero;
        FollowSelection(panelGo);
    }

    /// <summary>
    /// UpdateUiTransform stands first in the condition so that it runs on each call. The list's
    /// content is then refreshed if the widget shows, or at creation even if it is hidden.
    /// </summary>
    public static void UpdateUiListObject(SceneObject go, cObject bindingObj, bool normalUpdate)
    {
        if (UpdateUiTransform(bindingObj, go, normalUpdate) || !normalUpdate)
            UpdateUiListComp(go, bindingObj);
    }

    /// <summary>
    /// Sets up the grid and the scroll axis, then sizes the content so that the children fit. It
    /// needs a ScrollView whose content carries a GridLayoutGroup, as CreateUiList builds it.
    /// </summary>
    public static void UpdateUiListComp(SceneObject scrollViewGo, cObject bindingObj)
    {
        ArgumentNullException.ThrowIfNull(scrollViewGo);
        if (bindingObj._sUiListComponent is not { } list)
            return;
        var scroll = scrollViewGo.GetComponent<ScrollView>()!;
        var content = scroll.content!.GetComponent<RectTransform>()!;
        var grid = content.GetComponent<GridLayoutGroup>()!;
        var cell = list.api_getCellSize.convert();
        // Has to be set before the content is sized, because GetRows and GetCols read the cell
        // size back from the grid.
        grid.cellSize = cell;
        // Axis 0 scrolls sideways; any other value scrolls vertically.
        var vertical = list.api_getListAxis != 0;
        scroll.horizontal = !vertical;
        scroll.vertical = vertical;
        if (vertical)
        {
            scroll.horizontalScrollbarVisibility = ScrollView.ScrollbarVisibility.Permanent;
            scroll.verticalScrollbarVisibility = ScrollView.ScrollbarVisibility.AutoHide;
            scroll.verticalScrollbarSpacing = 0;
            if (scroll.verticalScrollbar?.GetComponent<RectTransform>() is { } bar)
                bar.anchoredPosition = new Vector2(ListBarOffset, 0);
            // Cells fill a row before starting the next one, so a vertical list grows downwards;
            // the horizontal branch fills columns first and grows sideways.
            grid.startAxis = GridLayoutGroup.Axis.Horizontal;
        }
        else
        {
            scroll.horizontalScrollbarVisibility = ScrollView.ScrollbarVisibility.AutoHide;
            scroll.horizontalScrollbarSpacing = 0;
            scroll.verticalScrollbarVisibility = ScrollView.ScrollbarVisibility.Permanent;
            if (scroll.horizontalScrollbar?.GetComponent<RectTransform>() is { } bar)
                bar.anchoredPosition = new Vector2(0, -ListBarOffset);
            grid.startAxis = GridLayoutGroup.Axis.Vertical;
        }
        content.anchorMin = content.anchorMax = new Vector2(0, 1);
        var widgetSize = bindingObj._sUiTransformComponent?.api_getWidgetSize.convert() ?? Vector2.Zero;
        // Across the scroll axis the content has the widget's size, along it one cell per line.
        // Ten children in cells of 100 by 50, without spacing or padding, in a width of 320 stand
        // three to a row, which makes 4 rows and a height of 200.
        content.sizeDelta = vertical
            ? new Vector2(widgetSize.X, cell.Y * GetRows(grid, widgetSize.X))
            : new Vector2(cell.X * GetCols(grid, widgetSize.Y), widgetSize.Y);
        content.anchoredPosition = Vector2.Zero;
    }

    /// <summary>Rows a grid of its children needs at this width; a cell and spacing of no width count one per row.</summary>
    public static int GetRows(GridLayoutGroup layoutGroup, float width)
    {
        ArgumentNullException.ThrowIfNull(layoutGroup);
        return Lines(layoutGroup.transform.childCount, width - layoutGroup.padding.horizontal, layoutGroup.cellSize.X, layoutGroup.spacing.X);
    }

    /// <summary>Columns a grid of its children needs at this height; a cell and spacing of no height count one per column.</summary>
    public static int GetCols(GridLayoutGroup layoutGroup, float height)
    {
        ArgumentNullException.ThrowIfNull(layoutGroup);
        return Lines(layoutGroup.transform.childCount, height - layoutGroup.padding.vertical, layoutGroup.cellSize.Y, layoutGroup.spacing.Y);
    }

    /// <summary>
    /// Counts the lines needed for the children. A line of n cells has only n - 1 gaps, so one
    /// spacing is added to the room before dividing. Room 320, cell 100 and spacing 10 give 330 /
    /// 110 = 3 per line, so 7 children need 3 lines. No children give 0.
    /// </summary>
    public static int Lines(int children, float room, float cell, float spacing)
    {
        var step = cell + spacing;
        // The 0.001 keeps an exact fit from losing a cell to float rounding. The lower bound of 1
        // covers room too small for a single cell and keeps the division below from dividing by
        // zero.
        var perLine = step > 0 ? Math.Max(1, (int)MathF.Floor((spacing + room + 0.001f) / step)) : 1;
        return (int)MathF.Ceiling(children / (float)perLine);
    }

    /// <summary>
    /// Refreshes the joystick in one pass. There is no early return for a hidden one, so its layout
    /// and settings are kept current while it is hidden.
    /// </summary>
    public static void UpdateUiJoystickObject(SceneObject go, cObject bindingObj)
    {
        ArgumentNullException.ThrowIfNull(go);
        if (bindingObj._sUiJoystickComponent is not { } source)
            return;
        source.api_load();
        var stick = go.GetComponent<VariableJoystick>()!;
        // The parts are found by position: background and work area are the first two children,
        // handle and arrow the first two of the background. UpdateUiSibilingIndex keeps widgets
        // placed under a joystick behind its own parts, so these indices hold.
        var background = go.transform.GetChild(0);
        var workArea = go.transform.GetChild(1);
        var handle = background.GetChild(0);
        var arrow = background.GetChild(1);
        TakeTexture(background, source.api_getBackGround);
        TakeTexture(handle, source.api_getHandle);
        TakeTexture(arrow, source.api_getArrow);
        var mirror = SandboxRectTransform.Ensure(go, bindingObj.type);
        var shown = source.api_getShowable;
        mirror.objectActive = shown;
        go.SetActive(shown);
        handle.sceneObject.SetActive(true);
        workArea.sceneObject.SetActive(true);
        var rect = go.GetComponent<RectTransform>()!;
        // Anchors, offset and size come from the joystick component itself, which is passed here
        // as the widget component.
        SetAnchors(rect, source);
        var offset = source.api_getOffset.convert();
        rect.anchoredPosition = offset;
        // The stick holds its own copy of the position, so it has to change together with the
        // rectangle's.
        stick.realfixedPosition = offset;
        rect.sizeDelta = source._addedSize.convert();
        // Read after the anchors and sizeDelta are set, since with stretched anchors the real size
        // differs from sizeDelta. The background takes all of it and the handle a third: 300 gives
        // 100.
        var size = rect.rect.size;
        background.GetComponent<RectTransform>()!.sizeDelta = size;
        handle.GetComponent<RectTransform>()!.sizeDelta = size / 3;
        workArea.GetComponent<RectTransform>()!.sizeDelta = source.api_getWorkArea.convert();
        stick.Threshold = source.api_getThreshold;
        stick.normalized = source.api_getNormalized;
        var autoHide = source.api_getAutoHide;
        // The background is switched only when the setting changes, so a repeated update leaves
        // its visibility as it stands.
        if (autoHide != stick.autoHide)
        {
            background.sceneObject.SetActive(!autoHide);
            stick.autoHide = autoHide;
        }
        // A mode other than fixed or floating becomes dynamic. SetMode is called only when the
        // result differs from the stick's present type.
        var mode = source.api_getMode switch
        {
            eJoystickMode.kFixed => JoystickType.Fixed,
            eJoystickMode.kFloating => JoystickType.Floating,
            _ => JoystickType.Dynamic,
        };
        if (mode != stick.joystickType)
            stick.SetMode(mode);
    }

    /// <summary>
    /// Works as UpdateUiListObject does: the transform is handled on each call, the content only
    /// when the field shows or is being created.
    /// </summary>
    public static void UpdateUiInputObject(SceneObject go, cObject bindingObj, bool normalUpdate)
    {
        if (UpdateUiTransform(bindingObj, go, normalUpdate) || !normalUpdate)
            UpdateInputComp(go, bindingObj);
    }

    /// <summary>
    /// Copies text, colours, background and transitions onto the field. Without an input component
    /// or an InputField it does nothing; the placeholder, text component and background image are
    /// taken to exist.
    /// </summary>
    public static void UpdateInputComp(SceneObject inputGo, cObject bindingObj)
    {
        ArgumentNullException.ThrowIfNull(inputGo);
        if (bindingObj._sUiInputFieldComponent is not { } source || inputGo.GetComponent<InputField>() is not { } field)
            return;
        // The widget's own opacity, 1 without a widget component, is multiplied into the text and
        // background alpha: 0.8 under a widget at 0.5 is drawn at 0.4.
        var alpha = (float)(bindingObj._sUiWidgetComponent?.api_getAlpha ?? 1.0);
        var placeholder = (Text)field.placeholder!;
        var text = field.textComponent!;
        foreach (var part in (ReadOnlySpan<Text>)[placeholder, text])
        {
            part.font = getFontByType(source._fontType);
            part.fontSize = FontSize(source.api_getFontSize);
            part.alignment = getTextAlignment(source.api_getYAlignment, source.api_getXAlignment);
            ApplyDirection(part, source._wrap, source._textDirection);
        }
        // Setting the text without notifying keeps the ValueChanged listener from sending the
        // engine its own text back as if the user had typed it.
        field.SetTextWithoutNotify(source.api_getText ?? "");
        placeholder.text = source.api_getTips ?? "";
        field.characterLimit = source._limit;
        field.readOnly = source._readOnly;
        var t = source.api_getTextColor;
        text.color = new Color(t.r, t.g, t.b, t.a * alpha);
        field.selectionColor = source._selectionColor.convert();
        var raycast = source._raycastTarget;
        if (inputGo.GetComponent<UiInputEvent>() is { } input)
            input.enabled = raycast;
        var background = inputGo.GetComponent<Image>()!;
        background.raycastTarget = raycast;
        field.interactable = source._interactable;
        var border = Border(source._horizontalBorder, source._verticalBorder);
        var i = source._imageColor;
        // Without a positive image id the built-in background is used, tinted by the image colour
        // alone. An engine image is also multiplied, channel by channel, by the average-colour
        // reciprocal: 0.4 with a reciprocal of 2 gives 0.8.
        if (source.api_getImageId <= 0)
        {
            background.sprite = BuiltinResources.Load<Sprite>(kInputFieldBackgroundPath);
            background.color = new Color(i.r, i.g, i.b, i.a * alpha);
        }
        else
        {
            var q = source._averageColorReciprocal;
            background.sprite = getSprite(source.api_getImageId, border);
            background.color = new Color(i.r * q.r, i.g * q.g, i.b * q.b, i.a * q.a * alpha);
        }
        // Takes the background's colour as an argument, so it must come after the branch that sets
        // that colour.
        ApplyTransition(field, background.color, source._transition, border, source.api_getHoverImageId, source.api_getPressedImageId, source.api_getDisabledImageId,
            source._hoverColor.convert(), source._pressedColor.convert(), source._disabledColor.convert(), source._fadeDuration);
        ApplyFill(background, (int)source._imageType, source._preserveAspect, (int)source._fillMethod, source._fillAmount, source._clockwise,
            source.api_getFillOrigin, source._fillCenter);
    }

    /// <summary>The panel's place: the engine's offset, or a right-click point that the engine is then told of. Offsets that are not finite are refused.</summary>
    private static void PlacePanel(RectTransform rect, sUiPanelComponent panel, sUiWidgetComponent widget)
    {
        var offset = panel.api_getOffset.convert();
        if (widget.api_isRightClickCreate)
        {
            // The point replaces the engine's offset for this call. Clearing the flag makes it a
            // one-time placement, and the offset is written back for the engine to hold from then
            // on.
            offset = RightClickPoint(rect, widget.api_rightClickCreatePos.convert());
            widget.api_setRightClickCreate(false);
            widget.binding_setOffset(offset.X, offset.Y, 0f);
        }
        rect.sizeDelta = widget._addedSize.convert();
        if (FiniteValues.Are(offset))
            rect.anchoredPosition3D = new Vector3(offset, 0);
    }

    /// <summary>Scrolls along one axis: its bar attached and shown only for always-show, the other bar detached and hidden.</summary>
    private static void ScrollAlong(ScrollView scroll, sUiPanelComponent panel, bool horizontal)
    {
        // Reads the bars from UiPanelRect and not from the scroll view, whose own references are
        // set to null below while a bar is not in use.
        var panelRect = scroll.GetComponent<UiPanelRect>()!;
        var own = horizontal ? panelRect._horizonScrollBar : panelRect._verticalScrollBar;
        var other = horizontal ? panelRect._verticalScrollBar : panelRect._horizonScrollBar;
        var ownRect = own?.GetComponent<RectTransform>();
        // The spacing is the bar's thickness negated, so the two cancel out: a bar 20 thick gives
        // -20, and a missing bar gives 0.
        if (horizontal)
            scroll.horizontalScrollbarSpacing = -(ownRect?.sizeDelta.Y ?? 0);
        else
            scroll.verticalScrollbarSpacing = -(ownRect?.sizeDelta.X ?? 0);
        scroll.enabled = true;
        scroll.horizontal = horizontal;
        scroll.vertical = !horizontal;
        // The panel shows and hides its bars as the engine's show type says; a scroll view hiding them by need as
        // well would undo the panel every frame, and each show and hide rebuilds the bar.
        scroll.horizontalScrollbarVisibility = scroll.verticalScrollbarVisibility = ScrollView.ScrollbarVisibility.Permanent;
        if (other is not null)
        {
            if (horizontal) scroll.verticalScrollbar = null; else scroll.horizontalScrollbar = null;
            other.SetActive(false);
        }
        // With any other show type the scroll view is left without a bar on this axis, and
        // UpdatePanelComp then moves the content without setting a bar value.
        var show = panel.api_getShowScrollBar == eScrollBarShowType.AlwaysShow;
        var bar = show ? own?.GetComponent<Scrollbar>() : null;
        if (horizontal) scroll.horizontalScrollbar = bar; else scroll.verticalScrollbar = bar;
        own?.SetActive(show);
    }

    /// <summary>Scrolling content hangs from its top left; still content fills its parent.</summary>
    private static void FillOrHang(RectTransform rect, bool scrolling)
    {
        if (scrolling)
        {
            // Size and position are left alone here, as the caller sets both.
            rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0, 1);
            return;
        }
        rect.anchoredPosition3D = Vector3.Zero;
        // With the anchors on opposite corners of the parent, a sizeDelta of zero means exactly
        // the parent's size.
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.pivot = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = Vector2.Zero;
    }

    /// <summary>
    /// Puts an engine texture on a joystick part. An unknown texture id leaves the present image,
    /// and a texture already shown is skipped so that no new sprite is made on each update.
    /// </summary>
    private static void TakeTexture(Transform part, int textureId)
    {
        if (RenderBackend.Current.textures.Find(textureId) is not { } texture || part.GetComponent<Image>() is not { } image
            || image.sprite?.texture == texture)
            return;
        image.sprite = WholeSprite(texture, Vector4.Zero);
    }
}
