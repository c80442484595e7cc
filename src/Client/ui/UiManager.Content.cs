/*
 * Copies the state of engine text, image, button and figure components onto the toolkit widgets
 * that show them. Each Object method places the widget through UpdateUiTransform, which reports
 * whether it is shown, and then calls its Comp counterpart; a Comp method changes nothing when the
 * engine component is missing. Images and buttons keep a SandboxImage beside them as memory
 * between refreshes, so that a new texture id or border can be told from an unchanged one. Once
 * the sprite is settled, ApplyBorder, ApplyMaterial and ApplyFill run in that order, because the
 * material scale is read from the final sprite and the fill sets the final image type.
 */
using System.Numerics;
using vantor.sandbox.binding;
using Client.Render;
using Engine;
using Client.Core;

namespace Client.UI;

/// <summary>The content of text, image, button and figure widgets, from their engine components.</summary>
public static partial class UiManager
{
    public const string FigureSpriteFolder = "Textures/Ui/";

    /// <summary>
    /// The order is the contract with FigureShape: its result indexes this array, and index 0 is
    /// the fallback for unknown kinds.
    /// </summary>
    private static readonly string[] s_figureShapes = ["Square", "Circle", "EquilateralTriangle", "RightTriangle"];
    /// <summary>
    /// Static initialisers run in textual order, so this must stay below s_figureShapes; placed
    /// above it, ConvertAll would be handed null and throw.
    /// </summary>
    private static readonly string[] s_figureSpritePaths = Array.ConvertAll(s_figureShapes, name => FigureSpriteFolder + name);

    private static readonly Color s_clear = new(0, 0, 0, 0);

    /// <summary>
    /// A hidden text is skipped on a normal update to save work, but a call with normalUpdate false
    /// fills it in even while hidden.
    /// </summary>
    public static void UpdateUiTextObject(Text text, cObject bindingObj, bool normalUpdate)
    {
        ArgumentNullException.ThrowIfNull(text);
        var shown = UpdateUiTransform(bindingObj, text.sceneObject, normalUpdate);
        text.enabled = shown;
        if (shown || !normalUpdate)
            UpdateTextComp(text, bindingObj);
    }

    public static void UpdateTextComp(Text text, cObject bindingObj)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (bindingObj._sUiTextComponent is not { } source)
            return;
        // A binding object without a widget component counts as fully opaque. The widget's alpha
        // scales the text's own, so 0.5 over a text alpha of 0.8 gives 0.4.
        var alpha = (float)(bindingObj._sUiWidgetComponent?.api_getAlpha ?? 1.0);
        text.text = source.api_getText ?? "";
        var c = source.api_getTextColor;
        text.color = new Color(c.r, c.g, c.b, c.a * alpha);
        text.fontSize = FontSize(source.api_getFontSize);
        // Y goes in first because getTextAlignment takes its first argument as the row, whatever
        // the parameter is called. With Y 1 and X 3 the result is 0 * 3 + 2 = 2, the top row's
        // right column; swapping the arguments would turn that into the bottom left.
        text.alignment = getTextAlignment(source.api_getYAlignment, source.api_getXAlignment);
        ApplyDirection(text, source._wrap, source._textDirection);
        text.font = getFontByType(source._fontType);
        var raycast = source._raycastTarget;
        // The input handler is switched along with the raycast flag. Disabling UiInputEvent takes
        // it off the per-frame update, and enabling it again starts with pointerInObject false.
        text.raycastTarget = raycast;
        if (text.GetComponent<UiInputEvent>() is { } input)
            input.enabled = raycast;
    }

    public static void UpdateUiImageObject(Image image, cObject bindingObj, bool normalUpdate)
    {
        ArgumentNullException.ThrowIfNull(image);
        var shown = UpdateUiTransform(bindingObj, image.sceneObject, normalUpdate);
        // The content is written before the image is enabled and its scene object activated, so a
        // widget that has just become visible already holds its current sprite and colour.
        if (shown || !normalUpdate)
            UpdateImageComp(image, bindingObj, false);
        image.enabled = shown;
        image.sceneObject.SetActive(shown);
    }

    /// <summary>
    /// The image's texture, colour, slicing and fill. The colour last applied is remembered, so a change to
    /// transparent black is applied like any other; a new border with the same texture remakes the sprite.
    /// </summary>
    public static void UpdateImageComp(Image image, cObject bindingObj, bool isPanel)
    {
        ArgumentNullException.ThrowIfNull(image);
        _ = isPanel;
        if (bindingObj._sUiImageComponent is not { } source)
            return;
        // This class is static and holds nothing per widget, so what was last applied lives in a
        // component on the widget itself, added at the first refresh.
        var memory = image.GetComponent<SandboxImage>() ?? image.sceneObject.AddComponent<SandboxImage>();
        var border = Border(source._horizontalBorder, source._verticalBorder);
        var alpha = (float)(bindingObj._sUiWidgetComponent?.api_getAlpha ?? 1.0);
        var i = source._imageColor;
        // The widget's alpha is capped at 1 before it scales the image's own: 1.5 over 0.8 stays
        // 0.8, while 0.5 over 0.8 gives 0.4.
        var color = new Color(i.r, i.g, i.b, Math.Min(alpha, 1f) * i.a);
        var average = source._averageColor.convert();
        if (color != memory.appliedColor)
        {
            image.color = color;
            memory.appliedColor = color;
        }
        var raycast = source._raycastTarget;
        image.raycastTarget = raycast;
        if (image.GetComponent<UiInputEvent>() is { } input)
            input.enabled = raycast;
        var id = source.api_getPlatformId;
        var ready = source.image_ready;
        // The texture is looked up only when the id differs from the remembered one. The type set
        // here is provisional, since ApplyFill puts the engine's type in its place at the end.
        if (id != memory._textureID)
        {
            image.type = Image.ImageType.Sliced;
            if (ready && RenderBackend.Current.textures.Find(id) is { } texture)
                image.sprite = WholeSprite(texture, border);
            else
            {
                image.sprite = null;
                // Forget has to come before the block below, so that the id and border stored
                // there are what remains in memory.
                memory.Forget();
            }
            // Only ids from 0 up are remembered. Storing the border with the id makes the
            // ApplyBorder call below a no-op for a sprite that was just built with that border.
            if (id >= 0)
            {
                memory._textureID = id;
                memory._border = border;
                if (!ready)
                    memory._imageColor = memory._averageColor = s_clear;
            }
        }
        // This acts when the texture stayed the same and only the border moved, for which the id
        // check above does nothing.
        ApplyBorder(image, memory, border);
        ApplyMaterial(image, average, bindingObj._sUiWidgetComponent?._finalSize.convert() ?? Vector2.Zero);
        ApplyFill(image, (int)source._imageType, source._preserveAspect, (int)source._fillMethod, source._fillAmount, source._clockwise,
            source.api_getFillOrigin, source._fillCenter);
    }

    public static void UpdateUiButtonObject(Button button, cObject bindingObj, bool normalUpdate)
    {
        ArgumentNullException.ThrowIfNull(button);
        var shown = UpdateUiTransform(bindingObj, button.sceneObject, normalUpdate);
        button.enabled = shown;
        if (shown || !normalUpdate)
            UpdateUiButtonComp(button, bindingObj);
    }

    /// <summary>
    /// Refreshes a button's label, state transition and background. It follows the same id and
    /// border memory as UpdateImageComp, but takes alpha, border and final size from the button
    /// component, not from the widget component. The button must carry an Image; without one the
    /// raycast assignment throws.
    /// </summary>
    public static void UpdateUiButtonComp(Button button, cObject bindingObj)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (bindingObj._sUiButtonComponent is not { } source)
            return;
        button.interactable = source.api_getEnable;
        var alpha = (float)source.api_getAlpha;
        ApplyLabel(button, source, alpha);
        var image = button.GetComponent<Image>()!;
        var memory = button.GetComponent<SandboxImage>() ?? button.sceneObject.AddComponent<SandboxImage>();
        var border = Border(source._horizontalBorder, source._verticalBorder);
        var average = source._averageColor.convert();
        var reciprocal = source._averageColorReciprocal.convert();
        var i = source._imageColor;
        var color = new Color(i.r, i.g, i.b, Math.Min(alpha, 1f) * i.a);
        var raycast = source._raycastTarget;
        image.raycastTarget = raycast;
        if (button.GetComponent<UiInputEvent>() is { } input)
            input.enabled = raycast;
        button.enabled = raycast;
        image.color = color;
        // The resting colour passed here is the same value just given to the image, with alpha
        // already applied, so a colour tint returns to exactly what the image shows.
        ApplyTransition(button, color, source._transition, border, source.api_getHoverImageId, source.api_getPressedImageId, source.api_getDisabledImageId,
            source._hoverColor.convert(), source._pressedColor.convert(), source._disabledColor.convert(), source._fadeDuration);
        var id = source.api_getImage;
        var ready = source.image_ready;
        if (id != memory._textureID)
        {
            image.type = Image.ImageType.Sliced;
            image.sprite = ready && RenderBackend.Current.textures.Find(id) is { } texture ? WholeSprite(texture, border) : null;
            if (id >= 0)
            {
                memory._textureID = id;
                memory._border = border;
                if (!ready)
                    memory._imageColor = memory._averageColor = s_clear;
                // This comes after the reset for an unready texture and overrides it: an average
                // colour with any alpha is remembered at once, while one with alpha 0 leaves the
                // remembered colours as they are.
                if (average.a != 0)
                {
                    memory._imageColor = color;
                    memory._averageColor = average;
                    memory._averageColorReciprocal = reciprocal;
                }
            }
        }
        ApplyBorder(image, memory, border);
        ApplyMaterial(image, average, source._finalSize.convert());
        ApplyFill(image, (int)source._imageType, source._preserveAspect, (int)source._fillMethod, source._fillAmount, source._clockwise,
            source.api_getFillOrigin, source._fillCenter);
    }

    public static void UpdateUiFigureObject(SceneObject go, cObject bindingObj, bool normalUpdate)
    {
        var shown = UpdateUiTransform(bindingObj, go, normalUpdate);
        if (shown || !normalUpdate)
            UpdateUiFigureComp(go, bindingObj);
    }

    /// <summary>
    /// Draws the figure on the separate object held by UiFigureRect, not on the widget's own Image.
    /// Nothing happens when the engine component, the UiFigureRect or its Figure is missing; the
    /// Figure itself must carry an Image, a BoldOutline and a RectTransform.
    /// </summary>
    public static void UpdateUiFigureComp(SceneObject go, cObject bindingObj)
    {
        ArgumentNullException.ThrowIfNull(go);
        if (bindingObj._sUiFigureComponent is not { } source || go.GetComponent<UiFigureRect>()?.Figure is not { } figure)
            return;
        // The widget's own image is made transparent so that only the figure's shape is seen.
        if (go.GetComponent<Image>() is { } own)
            own.color = s_clear;
        figure.sceneObject.SetActive(true);
        var shape = figure.GetComponent<Image>()!;
        var shapeKind = source.api_getShape;
        shape.sprite = BuiltinResources.Load<Sprite>(getUiFigureSpritePath(shapeKind));
        shape.enabled = true;
        shape.color = source.api_getBgColor.convert();
        var outline = figure.GetComponent<BoldOutline>()!;
        outline.effectColor = source.api_getBorderColor.convert();
        outline.SharpType = shapeKind;
        var b = source.api_getBorderSize;
        outline.effectDistance = new Vector2(b, b);
        var size = source.api_getSize.convert();
        var rect = figure.GetComponent<RectTransform>()!;
        // The shape shrinks by the border on both sides to leave room for the outline within the
        // engine's size: 100 by 40 with a border of 3 gives 94 by 34.
        rect.sizeDelta = size - new Vector2(2 * b);
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0.5f, 0.5f);
        rect.anchoredPosition3D = Vector3.Zero;
        // First place among the siblings keeps the figure beneath children that are drawn after
        // it.
        figure.SetSiblingIndex(0);
        var raycast = source._raycastTarget;
        if (go.GetComponent<UiInputEvent>() is { } input)
            input.enabled = raycast;
        shape.raycastTarget = raycast;
    }

    /// <summary>The first argument picks the row (1 top, 2 middle, 3 bottom), the second the column; anything else centres.</summary>
    public static TextAnchor getTextAlignment(int xAlignment, int yAlignment)
    {
        if (xAlignment is < 1 or > 3 || yAlignment is < 1 or > 3)
            return TextAnchor.MiddleCenter;
        // Turns the 1-based row and column into a row-by-row index, three to a row: row 3, column
        // 2 gives 2 * 3 + 1 = 7. The cast relies on TextAnchor being numbered that way from 0.
        return (TextAnchor)((xAlignment - 1) * 3 + (yAlignment - 1));
    }

    /// <summary>
    /// Null means that no font file belongs to the value, which getFontByType answers with the
    /// default font.
    /// </summary>
    public static string? FontPath(eFontType type) => (int)type switch
    {
        2 => "Font/DFPGB_Y9",
        3 => "Font/HYLingXinTiJ",
        4 => "Font/LanTingHei SC",
        5 => "Font/MFFangHei",
        _ => null,
    };

    /// <summary>The engine's font by kind; every other value, 0 and 1 included, the built-in default.</summary>
    public static Font? getFontByType(eFontType type) => FontPath(type) is { } path ? BuiltinResources.Load<Font>(path) : Font.Default;

    /// <summary>
    /// Shares FigureShape with the path lookup, so name and path agree for every input: 2 gives
    /// EquilateralTriangle, and 9 or -1 gives Square.
    /// </summary>
    public static string getUiFigureSpriteName(int type) => s_figureShapes[FigureShape(type)];

    /// <summary>The built-in path of the figure's sprite, made once per shape: the engine refreshes a figure as often as every frame.</summary>
    public static string getUiFigureSpritePath(int type) => s_figureSpritePaths[FigureShape(type)];

    /// <summary>1 circle, 2 equilateral triangle, 3 right triangle; anything else is a square.</summary>
    private static int FigureShape(int type) => type is >= 1 and <= 3 ? type : 0;

    /// <summary>Overflow and vertical layout from the engine's wrap flag and direction.</summary>
    public static void ApplyDirection(Text text, bool wrap, eTextDirection direction)
    {
        var vertical = direction == eTextDirection.UpToDown;
        if (text.GetComponent<VerticalText>() is { } columns)
            columns.enabled = vertical;
        // Wrapping limits only the axis along which a line runs. Horizontal text breaks at the
        // width and may run past the bottom; vertical text is cut at the height and may run past
        // the side. Without wrap both axes overflow.
        text.horizontalOverflow = wrap && !vertical ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow;
        text.verticalOverflow = wrap && vertical ? VerticalWrapMode.Truncate : VerticalWrapMode.Overflow;
    }

    /// <summary>The toolkit draws no text below one pixel; an engine size of 0 or less is shown at 1.</summary>
    public static int FontSize(int engineSize) => Math.Max(1, engineSize);

    /// <summary>Left, bottom, right, top from the engine's horizontal (left, right) and vertical (bottom, top) borders.</summary>
    public static Vector4 Border(sVector2 horizontal, sVector2 vertical) => new(horizontal.x, vertical.x, horizontal.y, vertical.y);

    private static void ApplyLabel(Button button, sUiButtonComponent source, float alpha)
    {
        if (LabelOf(button) is not { } label)
            return;
        // Moving the label to index 0 also makes it the first child LabelOf examines on the next
        // refresh.
        label.transform.SetSiblingIndex(0);
        label.text = source.api_getText ?? "";
        var t = source.api_getTextColor;
        label.color = new Color(t.r, t.g, t.b, alpha);
        label.fontSize = FontSize(source.api_getTextSize);
        label.alignment = getTextAlignment(source.api_getYAlignment, source.api_getXAlignment);
        label.font = getFontByType(source._fontType);
    }

    /// <summary>The first child that is no widget of the editor's selection carries the label.</summary>
    private static Text? LabelOf(Button button)
    {
        for (var i = 0; i < button.transform.childCount; i++)
        {
            var child = button.transform.GetChild(i);
            // Comparing with true lets a null pass, so with no editor parts present the first
            // child is taken. The search ends at the first child that qualifies, and the result is
            // null if that child has no Text.
            if (UiEditorParts.Current?.IsSelectable(child.sceneObject) != true)
                return child.GetComponent<Text>();
        }
        return null;
    }

    /// <summary>
    /// The engine's transition. The toolkit's colour tint replaces the graphic's colour with the state's colour
    /// rather than multiplying it, so the resting state takes the graphic's own colour: the widget shows the
    /// engine's colour until it is hovered or pressed.
    /// </summary>
    private static void ApplyTransition(Selectable selectable, Color resting, eUITransition transition, Vector4 border, int hover, int pressed, int disabled,
        Color hoverColor, Color pressedColor, Color disabledColor, float fade)
    {
        // A transition other than kImage or kColor leaves the selectable's current settings
        // untouched. The with expressions replace the listed states and keep the rest of the
        // existing value.
        if (transition == eUITransition.kImage)
        {
            selectable.transition = Selectable.Transition.SpriteSwap;
            selectable.spriteState = selectable.spriteState with
            {
                highlightedSprite = getSprite(hover, border),
                pressedSprite = getSprite(pressed, border),
                disabledSprite = getSprite(disabled, border),
            };
        }
        else if (transition == eUITransition.kColor)
        {
            selectable.transition = Selectable.Transition.ColorTint;
            selectable.colors = selectable.colors with
            {
                normalColor = resting, selectedColor = resting, highlightedColor = hoverColor, pressedColor = pressedColor, disabledColor = disabledColor,
                fadeDuration = fade,
            };
        }
    }

    /// <summary>A changed border takes effect at once: the sprite is made again over the same texture.</summary>
    private static void ApplyBorder(Image image, SandboxImage memory, Vector4 border)
    {
        // With no sprite there is nothing to slice, and the new border is then not remembered, so
        // the difference is still there to act on once a sprite exists.
        if (border == memory._border || image.sprite is not { } sprite)
            return;
        memory._border = border;
        image.sprite = WholeSprite(sprite.texture, border);
    }

    private static void ApplyMaterial(Image image, Color average, Vector2 finalSize)
    {
        if (image.material is not { } material)
            return;
        if (image.sprite is { } sprite)
        {
            material.SetColor("_AverageColor", average);
            var size = sprite.rect.size;
            // Scale is final size over sprite size, so 200 over a sprite 50 wide gives 4. A zero
            // dimension would divide by zero, so that axis keeps its earlier scale.
            if (size.X != 0)
                material.SetFloat("_XScale", finalSize.X / size.X);
            if (size.Y != 0)
                material.SetFloat("_YScale", finalSize.Y / size.Y);
        }
        else
            material.SetTexture("_MainTex", null);
    }

    private static void ApplyFill(Image image, int type, bool preserveAspect, int method, float amount, bool clockwise, int origin, bool center)
    {
        // Each property is written only when it differs, so an unchanged refresh does not touch
        // the image. The type and method are cast straight from the engine's numbers, so both
        // enums must keep the same numbering as the engine's.
        if ((int)image.type != type) image.type = (Image.ImageType)type;
        if (image.preserveAspect != preserveAspect) image.preserveAspect = preserveAspect;
        if ((int)image.fillMethod != method) image.fillMethod = (Image.FillMethod)method;
        if (image.fillAmount != amount) image.fillAmount = amount;
        if (image.fillClockwise != clockwise) image.fillClockwise = clockwise;
        if (image.fillOrigin != origin) image.fillOrigin = origin;
        if (image.fillCenter != center) image.fillCenter = center;
    }
}
