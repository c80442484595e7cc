/*
 * Creates the client widgets for the engine's UI objects and holds the sprites, paths and colours
 * they share. The usual path loads the standard sprites, builds a standard control, adds its input
 * and editor parts, attaches it to its parent, runs the kind's update with normalUpdate false and
 * last sets the sibling index. Attaching comes before the update because layout may read the
 * parent, as a right-click placement does. CreateUiInput runs no content update, and the surface
 * and screen roots set no sibling index. The shared static state is the cached sprite set and the
 * list of objects under edit.
 */
using System.Numerics;
using vantor.sandbox.binding;
using Client.Render;
using Engine;
using Client.Core;

namespace Client.UI;

/// <summary>The seven built-in sprites every standard control is made of, in their fixed order.</summary>
public readonly record struct StandardResources(
    Sprite? standard, Sprite? background, Sprite? inputField, Sprite? knob, Sprite? checkmark, Sprite? dropdown, Sprite? mask);

/// <summary>
/// Builds and refreshes the client widgets of the engine's UI objects: one Create and one Update per engine UI
/// kind. Widgets keep what they remember in their own components; this class keeps no per-widget state.
/// </summary>
public static partial class UiManager
{
    /// <summary>
    /// These paths are loaded through BuiltinResources after UiAssets.Register has run. The input
    /// field background is also loaded by UpdateInputComp for fields without an engine image.
    /// </summary>
    public static readonly string kStandardSpritePath = "Textures/builtin_images/UISprite";
    public static readonly string kBackgroundSpritePath = "Textures/builtin_images/Background";
    public static readonly string kInputFieldBackgroundPath = "Textures/builtin_images/InputFieldBackground";
    public static readonly string kKnobPath = "Textures/builtin_images/Knob";
    public static readonly string kCheckmarkPath = "Textures/builtin_images/Checkmark";
    public static readonly string kDropdownArrowPath = "Textures/builtin_images/DropdownArrow";
    public static readonly string kMaskPath = "Textures/builtin_images/UIMask";
    /// <summary>
    /// Looked up by GiveOwnMaterial; if it is not found, the image keeps the material it was built
    /// with.
    /// </summary>
    public const string ImageShaderName = "Shaders/ImageEffectShader";
    public const string JoystickTemplatePath = "Prefabs/Variable Joystick";
    public const string ContentPanelName = "ContentPanel";

    /// <summary>Tint of a scroll panel selected in the editor: the bytes (101, 197, 21, 77).</summary>
    public static readonly Color panelSelectColor = new(0.39607844f, 0.77254903f, 0.08235294f, 0.3019608f);

    /// <summary>
    /// The same tint as panelSelectColor with an alpha of zero.
    /// </summary>
    public static readonly Color panelDeselectColor = new(0.39607844f, 0.77254903f, 0.08235294f, 0f);

    /// <summary>Tint of a surface root's own panel: the factory's default-panel colour, transparent.</summary>
    public static readonly Color SurfacePanelColor = new(0.08627451f, 0.67058825f, 0.8f, 0f);

    /// <summary>
    /// Starts as the default value, whose null standard sprite marks the set as not yet loaded.
    /// </summary>
    private static StandardResources s_standardResources;

    /// <summary>The client UI objects of the UI under edit.</summary>
    public static List<SceneObject> curEditUiObjectChildren { get; } = [];

    /// <summary>The shared sprite set, loaded on first use; a missing standard sprite makes the next call load it again.</summary>
    public static StandardResources GetStandardResources()
    {
        // Only the standard sprite is tested. If another one fails to load while this one
        // succeeds, it stays null in the cached set.
        if (s_standardResources.standard is null)
        {
            UiAssets.Register();
            s_standardResources = new StandardResources(
                Sprite(kStandardSpritePath), Sprite(kBackgroundSpritePath), Sprite(kInputFieldBackgroundPath), Sprite(kKnobPath),
                Sprite(kCheckmarkPath), Sprite(kDropdownArrowPath), Sprite(kMaskPath));
        }
        return s_standardResources;
    }

    /// <summary>A sprite over the whole engine texture, pivot at its corner, with the given border; null without a texture.</summary>
    public static Sprite? getSprite(int id, Vector4 corner) =>
        RenderBackend.Current.textures.Find(id) is { } texture ? WholeSprite(texture, corner) : null;

    /// <summary>
    /// Makes a new sprite on each call, which is why TakeTexture compares textures first. The type
    /// is written in full because the bare name would mean this class's own Sprite method here.
    /// </summary>
    public static Sprite WholeSprite(Texture texture, Vector4 border) =>
        Engine.UI.Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), Vector2.Zero, 100f, border);

    /// <summary>Puts the widget at the engine's order; under a joystick its two own parts stay first.</summary>
    public static void UpdateUiSibilingIndex(cObject bindingObj, SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        // A binding without a base component counts as order 0.
        var order = bindingObj._sUiBaseComponent?.api_getOrder ?? 0;
        var underJoystick = obj.transform.parent?.GetComponent<VariableJoystick>() is not null;
        // Under a joystick the order is shifted past the joystick's own children, so order 0 lands
        // right behind them. UpdateUiJoystickObject finds those children by index and would pick
        // the wrong objects otherwise.
        obj.transform.SetSiblingIndex(underJoystick ? order + VariableJoystick.OwnChildren : order);
    }

    /// <summary>
    /// Builds a text widget. The alignment and wrapping set here are starting values; the update
    /// that follows runs after them, so what it writes from the engine wins.
    /// </summary>
    public static SceneObject CreateUiText(SceneObject? parentGo, cObject bindingObj)
    {
        GetStandardResources();
        var obj = StandardControls.CreateText();
        AddInputParts(obj, selectable: true);
        AddColumns(obj);
        Parent(obj, parentGo);
        var text = obj.GetComponent<Text>()!;
        CenteredWrapping(text);
        UpdateUiTextObject(text, bindingObj, false);
        UpdateUiSibilingIndex(bindingObj, obj);
        return obj;
    }

    /// <summary>
    /// Builds an image widget. It gets its material before the first update, so that the update
    /// already works on the image's own one where the shader exists.
    /// </summary>
    public static SceneObject CreateUiImage(SceneObject? parentGo, cObject bindingObj)
    {
        GetStandardResources();
        var obj = StandardControls.CreateImage();
        AddInputParts(obj, selectable: true);
        obj.AddComponent<SandboxImage>();
        var image = obj.GetComponent<Image>()!;
        GiveOwnMaterial(image);
        Parent(obj, parentGo);
        UpdateUiImageObject(image, bindingObj, false);
        UpdateUiSibilingIndex(bindingObj, obj);
        return obj;
    }

    public static SceneObject CreateUiButton(SceneObject? parentGo, cObject bindingObj)
    {
        GetStandardResources();
        var obj = StandardControls.CreateButton();
        // A button is already a Selectable, so no second one is added.
        AddInputParts(obj, selectable: false);
        obj.AddComponent<SandboxImage>();
        GiveOwnMaterial(obj.GetComponent<Image>()!);
        Parent(obj, parentGo);
        UpdateUiButtonObject(obj.GetComponent<Button>()!, bindingObj, false);
        UpdateUiSibilingIndex(bindingObj, obj);
        return obj;
    }

    /// <summary>
    /// Builds a scroll panel nested as view, viewport, content and content panel. UpdatePanelComp
    /// moves the innermost one by the engine's offset, apart from the scroll view's own movement of
    /// the content.
    /// </summary>
    public static SceneObject CreateUiPanel(SceneObject? parentObj, cObject bindingObj)
    {
        GetStandardResources();
        var view = StandardControls.CreateScrollView();
        var scroll = view.GetComponent<ScrollView>()!;
        var contentPanel = new SceneObject(ContentPanelName);
        contentPanel.AddComponent<RectTransform>();
        contentPanel.transform.SetParent(scroll.content, false);
        Parent(view, parentObj);
        var viewport = scroll.viewport!;
        // A rectangle mask does the clipping and the stencil mask is switched off. UpdatePanelComp
        // later turns the rectangle mask on or off by the engine's cutting flag.
        if (viewport.GetComponent<RectMask>() is null)
            viewport.sceneObject.AddComponent<RectMask>();
        if (viewport.GetComponent<Mask>() is { } stencil)
            stencil.enabled = false;
        UiEditorParts.Current?.AddSelect(view);
        view.AddComponent<Selectable>().transition = Selectable.Transition.None;
        var panel = view.AddComponent<UiPanelRect>();
        // These links must be in place before UpdateUiPanelObject runs below, as its layout reads
        // _panelObject without a null check.
        panel._panelObject = contentPanel;
        // The bars are remembered here because ScrollAlong clears the scroll view's own references
        // to them and needs another way to find them again.
        panel._horizonScrollBar = scroll.horizontalScrollbar?.sceneObject;
        panel._verticalScrollBar = scroll.verticalScrollbar?.sceneObject;
        scroll.horizontalScrollbar?.onValueChanged.AddListener(panel.changeHorizonValue);
        if (scroll.verticalScrollbar is { } vertical)
        {
            vertical.onValueChanged.AddListener(panel.changeVerticalValue);
            // The value 1 is then the top of the bar, which matches UpdatePanelComp: a vertical
            // scroll scale of 0 sets the bar to 1.
            vertical.direction = SlideDirection.BottomToTop;
        }
        (scroll.content!.GetComponent<Image>() ?? scroll.content.sceneObject.AddComponent<Image>()).enabled = false;
        view.AddComponent<UiInputEvent>();
        (viewport.GetComponent<Image>() ?? viewport.sceneObject.AddComponent<Image>()).color = new Color(0, 0, 0, 0);
        // UpdateUiPanelObject switches this image on again when the UI editor mode is on.
        view.GetComponent<Image>()!.enabled = false;
        UpdateUiPanelObject(view, bindingObj, false);
        UpdateUiSibilingIndex(bindingObj, view);
        return view;
    }

    /// <summary>
    /// Builds a figure from two images: the outer one is the widget that takes input, the inner one
    /// carries the outline and is linked through UiFigureRect before the first update.
    /// </summary>
    public static SceneObject CreateUiFigure(SceneObject? parentGo, cObject bindingObj)
    {
        GetStandardResources();
        var widget = StandardControls.CreateImage();
        var figure = StandardControls.CreateImage();
        widget.name = "Figure";
        figure.name = "Shape";
        widget.AddComponent<Selectable>().transition = Selectable.Transition.None;
        figure.AddComponent<BoldOutline>().useGraphicAlpha = false;
        widget.AddComponent<UiFigureRect>().Figure = figure.transform;
        widget.AddComponent<UiInputEvent>();
        UiEditorParts.Current?.AddSelect(widget);
        Parent(widget, parentGo);
        figure.transform.SetParent(widget.transform, false);
        // The inner image lets pointer hits pass, so that they reach the outer widget with its
        // UiInputEvent.
        figure.GetComponent<Image>()!.raycastTarget = false;
        UpdateUiFigureObject(widget, bindingObj, false);
        UpdateUiSibilingIndex(bindingObj, widget);
        return widget;
    }

    /// <summary>
    /// Builds a list as a scroll view whose content carries a grid. The grid must be added before
    /// the update, since UpdateUiListComp reads it without a null check.
    /// </summary>
    public static SceneObject CreateUiList(SceneObject? parentGo, cObject bindingObj)
    {
        GetStandardResources();
        var view = StandardControls.CreateScrollView();
        view.GetComponent<ScrollView>()!.content!.sceneObject.AddComponent<GridLayoutGroup>();
        Parent(view, parentGo);
        UpdateUiListObject(view, bindingObj, false);
        UpdateUiSibilingIndex(bindingObj, view);
        return view;
    }

    /// <summary>
    /// Builds a joystick from the template and not from a standard control, so it registers the
    /// assets itself instead of calling GetStandardResources. A missing template throws.
    /// </summary>
    public static SceneObject CreateUiJoystick(SceneObject? parentGo, cObject bindingObj)
    {
        UiAssets.Register();
        var template = BuiltinResources.Load<SceneObject>(JoystickTemplatePath)
                       ?? throw new InvalidOperationException($"There is no joystick template at '{JoystickTemplatePath}'.");
        template.AddComponent<UiInputEvent>();
        Parent(template, parentGo);
        var rect = template.GetComponent<RectTransform>()!;
        rect.anchoredPosition = bindingObj._sUiWidgetComponent?.api_getOffset.convert() ?? Vector2.Zero;
        rect.localScale = new Vector3(1, 1, 0);
        // The stick is bound to its engine object before the first update, which goes on to set
        // its mode, threshold and position.
        template.GetComponent<VariableJoystick>()!.setCobject(bindingObj);
        // Looks for the image by name from the root first, then through the whole hierarchy; obj
        // is null if neither finds it.
        template.GetComponent<UiRuntimeUpdate>()!.obj = template.transform.Find(UiAssets.JoystickImageName)?.sceneObject
                                                          ?? FindDeep(template.transform, UiAssets.JoystickImageName);
        UpdateUiJoystickObject(template, bindingObj);
        UpdateUiSibilingIndex(bindingObj, template);
        return template;
    }

    /// <summary>
    /// Builds an input field with its listeners and starting text layout, but copies no engine
    /// values. Its text, colours and rectangle come only with a call of UpdateUiInputObject.
    /// </summary>
    public static SceneObject CreateUiInput(SceneObject? parentGo, cObject bindingObj)
    {
        GetStandardResources();
        var obj = StandardControls.CreateInputField();
        var field = obj.GetComponent<InputField>()!;
        // The listener keeps only the field and looks up the engine component when an event
        // arrives, so it can be made before the field is linked to an engine object.
        var listener = new InputListener(field);
        Parent(obj, parentGo);
        obj.AddComponent<UiInputEvent>();
        UiEditorParts.Current?.AddSelect(obj);
        var placeholder = (Text)field.placeholder!;
        AddColumns(placeholder.sceneObject);
        field.onEndEdit.AddListener(listener.EndEdit);
        field.onValueChanged.AddListener(listener.ValueChanged);
        AddColumns(field.textComponent!.sceneObject);
        CenteredWrapping(field.textComponent);
        CenteredWrapping(placeholder);
        UpdateUiSibilingIndex(bindingObj, obj);
        return obj;
    }

    /// <summary>
    /// Builds the root panel of a surface UI under its canvas. The canvas is made to clip its
    /// content, and its scaler, if there is one, is set to one pixel per unit.
    /// </summary>
    public static SceneObject CreateSurfaceGUi(SceneObject canvasObj, cObject bindingObj)
    {
        ArgumentNullException.ThrowIfNull(canvasObj);
        GetStandardResources();
        var panel = RootPanel();
        if (canvasObj.GetComponent<RectMask>() is null)
            canvasObj.AddComponent<RectMask>();
        if (canvasObj.GetComponent<CanvasScaler>() is { } scaler)
        {
            scaler.referencePixelsPerUnit = 1;
            scaler.dynamicPixelsPerUnit = 1;
        }
        panel.transform.SetParent(canvasObj.transform, true);
        panel.GetComponent<Image>()!.color = SurfacePanelColor;
        // Needs the panel to be attached already, because it shows or hides the canvas through the
        // panel's parent.
        UpdateSurfaceGUI(panel, bindingObj);
        return panel;
    }

    /// <summary>
    /// Builds the root panel of a screen UI. Its image is made transparent by the update, so no
    /// colour is set here.
    /// </summary>
    public static SceneObject CreateScreenGUi(SceneObject canvasObj, cObject bindingObj)
    {
        ArgumentNullException.ThrowIfNull(canvasObj);
        GetStandardResources();
        var panel = RootPanel();
        // Done before the panel is attached: the panel keeps its world position when attached, and
        // moving the canvas afterwards would carry the panel along.
        canvasObj.transform.position = Vector3.Zero;
        panel.transform.SetParent(canvasObj.transform, true);
        UpdateScreenGUI(panel, bindingObj);
        return panel;
    }

    /// <summary>A touch area: an image that takes input and ticks as a joystick would; no update, no order.</summary>
    public static SceneObject CreateUiTouchpad(SceneObject? parentGo, cObject bindingObj)
    {
        _ = bindingObj;
        GetStandardResources();
        var obj = StandardControls.CreateImage();
        AddInputParts(obj, selectable: true);
        // The ticking component is pointed at the touch area itself, where a joystick points it at
        // its image.
        obj.AddComponent<UiRuntimeUpdate>().obj = obj;
        Parent(obj, parentGo);
        return obj;
    }

    /// <summary>
    /// The common base of surface and screen roots: a standard panel with input parts, not yet
    /// attached to anything.
    /// </summary>
    private static SceneObject RootPanel()
    {
        var panel = StandardControls.CreatePanel();
        AddInputParts(panel, selectable: true);
        return panel;
    }

    /// <summary>
    /// Lets a widget take input. Pass selectable as false for a control that is a Selectable
    /// already. The editor's selection part is added only while editor parts exist.
    /// </summary>
    private static void AddInputParts(SceneObject obj, bool selectable)
    {
        if (selectable)
            obj.AddComponent<Selectable>().transition = Selectable.Transition.None;
        obj.AddComponent<UiInputEvent>();
        UiEditorParts.Current?.AddSelect(obj);
    }

    /// <summary>The vertical layout starts off: only an engine text direction of top to bottom switches it on.</summary>
    private static void AddColumns(SceneObject obj) => obj.AddComponent<VerticalText>().enabled = false;

    /// <summary>
    /// Without a parent the object stays where it was made. Otherwise it keeps its world position
    /// when attached, so its local values may change until the update sets them.
    /// </summary>
    private static void Parent(SceneObject obj, SceneObject? parent)
    {
        if (parent is not null)
            obj.transform.SetParent(parent.transform, true);
    }

    /// <summary>
    /// Text that is too wide wraps, and lines beyond the height are cut off.
    /// </summary>
    private static void CenteredWrapping(Text text)
    {
        text.alignment = TextAnchor.MiddleCenter;
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        text.verticalOverflow = VerticalWrapMode.Truncate;
    }

    /// <summary>One material per image widget, on the image shader when the app has it.</summary>
    private static void GiveOwnMaterial(Image image)
    {
        if (Shader.Find(ImageShaderName) is { } shader)
            image.material = new Material(shader);
    }

    private static Sprite? Sprite(string path) => BuiltinResources.Load<Sprite>(path);

    /// <summary>
    /// Returns the first object with exactly this name in the walk's order, or null if there is
    /// none.
    /// </summary>
    private static SceneObject? FindDeep(Transform root, string name)
    {
        var walk = root.Walk();
        while (walk.MoveNext())
        {
            if (walk.Current.sceneObject.name == name)
                return walk.Current.sceneObject;
        }
        return null;
    }

    /// <summary>
    /// The input field's two listeners. Both find the engine's input-field component again on each call through
    /// the widget's engine link, so an edit that ends after the engine released the object reaches nothing.
    /// </summary>
    private sealed class InputListener(InputField field)
    {
        /// <summary>
        /// Sends the final text before the end of input, so the engine has it when the edit closes.
        /// The text is read from the displayed text component, not from the argument, and a missing
        /// component sends an empty string.
        /// </summary>
        public void EndEdit(string _)
        {
            if (Component() is not { } input)
                return;
            input.onTextChange(field.textComponent?.text ?? "");
            input.onInputEnd();
        }

        /// <summary>
        /// Sends the field's own text on each change. The updates write with SetTextWithoutNotify,
        /// so they do not come through here.
        /// </summary>
        public void ValueChanged(string _) => Component()?.onInputChanged(field.text);

        /// <summary>
        /// Any missing link in the chain, from the object manager to the input component, gives
        /// null, and both listeners then do nothing.
        /// </summary>
        private sUiInputFieldComponent? Component() => field.GetComponent<SandboxObjectManager>()?.getBindingObject()?._sUiInputFieldComponent;
    }
}
