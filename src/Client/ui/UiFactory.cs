using System.Numerics;
using vantor.sandbox.binding;
using Client.Render;
using Engine;
using Client.Core;

namespace Client.UI;

/// <summary>
/// The scene's in-world UI factory: turns engine UI objects into client widgets, keeps the lists of live widgets
/// and root panels, holds the canvases and nodes under which all UI hangs, and the screen and texture helpers.
/// </summary>
public sealed class UiFactory : Behaviour
{
    /// <summary>Tint of the editor's default panel: the bytes (22, 171, 204, 102).</summary>
    public static readonly Color DefaultPanelColor = new(0.08627451f, 0.67058825f, 0.8f, 0.4f);

    /// <summary>How many ancestors, the parent included, are searched for a widget's canvas.</summary>
    public const int CanvasSearchDepth = 20;

    public const string GameCameraName = "GameCamera";

    /// <summary>The scene's UI factory, set when its component wakes; null before and after it is destroyed.</summary>
    public static UiFactory? Instance { get; private set; }

    /// <summary>Every live object made for an engine object with a widget component, in creation order.</summary>
    public List<SceneObject> UiObjectList { get; } = [];

    /// <summary>The root panels of the screen and surface UI roots.</summary>
    public List<SceneObject> UiCanvasList { get; } = [];

    /// <summary>The camera objects made for engine cameras; one list, kept by the render back end.</summary>
    public static List<SceneObject> GameCamera => RenderBackend.Current.gameCameras;

    /// <summary>Root of the editor's overlay lines; the scene sets it.</summary>
    public Transform? UiRoot { get; set; }

    /// <summary>The camera of the screen roots' canvases; the scene sets it.</summary>
    public Camera? UiCamera { get; set; }

    /// <summary>The editor canvas, default parent of widgets without a registered engine parent; the scene sets it.</summary>
    public Canvas? DefaultCanvs { get; set; }

    /// <summary>The full-size editor panel on the default canvas, made at start.</summary>
    public SceneObject? DefaultPanel { get; private set; }

    /// <summary>The four bars that black out the screen round an edited screen UI; the scene sets them.</summary>
    public SceneObject? TopImage { get; set; }

    public SceneObject? BottomImage { get; set; }

    public SceneObject? LeftImage { get; set; }

    public SceneObject? RightImage { get; set; }

    /// <summary>The editor's canvas panel that the fitted selection rectangle lies on; the editor's scene sets it.</summary>
    public SceneObject? IdeCanvasPanel { get; set; }

    /// <summary>The node under which the UI roots' canvases hang; the scene sets it.</summary>
    public SceneObject? PanelsRoot { get; set; }

    /// <summary>The canvas copied for every UI root; made here when the scene gives none.</summary>
    public Canvas? CustomCanvasTemplate { get; set; }

    /// <summary>The render-object id of the UI object under edit.</summary>
    public int EditUiObjId { get; set; }

    public float CurEditUiScale { get; set; } = 1f;

    public Vector2 CurEditUiLocalPosition { get; set; }

    /// <summary>True while a screen UI (not a surface UI) is being edited.</summary>
    public bool IsEditingScreenUi { get; set; }

    /// <summary>The pointer's last direction in the editor's drag, per axis: true toward +x, +y.</summary>
    public bool DeltaXDirection { get; set; } = true;

    public bool DeltaYDirection { get; set; } = true;

    /// <summary>Game time of the last snap resize by the alignment guides.</summary>
    public float LastAlignLineUpdateTime { get; set; }

    /// <summary>Whether the editor's resize may proceed: not for a short while after a snap resize.</summary>
    public bool CanResize { get; set; } = true;

    /// <summary>The UI editor's selection rectangle; none in the player build, which has no UI editor.</summary>
    public SceneObject? SelectRect { get; private set; }

    /// <summary>The selection rectangle, made first when missing; null in the player build.</summary>
    public SceneObject? SelectRectObject
    {
        get
        {
            checkSelectRectObject();
            return SelectRect;
        }
    }

    public void checkSelectRectObject()
    {
        if (!Objects.IsAlive(SelectRect))
            createSelectRectObject();
    }

    /// <summary>Only an editor start has a UI editor, and so a selection rectangle.</summary>
    public void createSelectRectObject()
    {
        if (UiEditorParts.Current is { } editor)
            SelectRect = editor.CreateSelectRect(this);
    }

    /// <summary>True while the selection rectangle's drag operation resizes a selection by one of its handles.</summary>
    public bool isResizingObject() =>
        Objects.IsAlive(SelectRect) && UiEditorParts.Current is { } editor && editor.IsResizing(SelectRect!);

    protected override void Awake()
    {
        if (Instance is not null && Instance != this)
            Log.Error("Duplicate UIFactory Singleton");
        Instance = this;
    }

    protected override void Start()
    {
        if (GetComponent<UiUpdateManager>() is null)
            sceneObject.AddComponent<UiUpdateManager>();
        var template = Template();
        template.GetComponent<CanvasScaler>()!.uiScaleMode = CanvasScaler.ScaleMode.ConstantPixelSize;
        if (DefaultCanvs is null)
            return;
        (DefaultCanvs.GetComponent<CanvasScaler>() ?? DefaultCanvs.sceneObject.AddComponent<CanvasScaler>()).uiScaleMode = CanvasScaler.ScaleMode.ConstantPixelSize;
        var panel = StandardControls.CreatePanel();
        panel.transform.SetParent(DefaultCanvs.transform, false);
        panel.transform.SetSiblingIndex(0);
        var rect = panel.GetComponent<RectTransform>()!;
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = DefaultCanvs.rectTransform.rect.size;
        rect.anchoredPosition3D = Vector3.Zero;
        panel.GetComponent<Image>()!.color = DefaultPanelColor;
        DefaultPanel = panel;
        DefaultCanvs.enabled = false;
        createSelectRectObject();
        UiEditorParts.Current?.Started(this);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    /// <summary>
    /// Builds the client object of an engine UI object under <paramref name="parent"/>. A second object for an
    /// engine object that already has a live one replaces it, so one engine object never shows twice.
    /// </summary>
    public SceneObject createUi(SceneObject? parent, cObject csobj)
    {
        ArgumentNullException.ThrowIfNull(csobj);
        ReleaseEarlier(csobj.guid);
        var type = csobj.type;
        var obj = type switch
        {
            eSandboxType.kType_cUiButtonObject => UiManager.CreateUiButton(parent, csobj),
            eSandboxType.kType_cUiFigureObject => UiManager.CreateUiFigure(parent, csobj),
            eSandboxType.kType_cUiImageObject => UiManager.CreateUiImage(parent, csobj),
            eSandboxType.kType_cUiInputFieldObject or eSandboxType.kType_cUiInputObject => UiManager.CreateUiInput(parent, csobj),
            eSandboxType.kType_cUiJoystickObject => UiManager.CreateUiJoystick(parent, csobj),
            eSandboxType.kType_cUiListObject => UiManager.CreateUiList(parent, csobj),
            eSandboxType.kType_cUiPanelObject or eSandboxType.kType_cUiPopupObject => UiManager.CreateUiPanel(parent, csobj),
            eSandboxType.kType_cUiScreenUiObject => CreateRoot(csobj, isSurface: false),
            eSandboxType.kType_cUiSurfaceUiObject => CreateRoot(csobj, isSurface: true),
            eSandboxType.kType_cUiTextObject => UiManager.CreateUiText(parent, csobj),
            _ => throw new ArgumentException($"Engine object '{csobj.name}' of type {(int)type} is no UI object (321 to 332).", nameof(csobj)),
        };
        if (type is not (eSandboxType.kType_cUiScreenUiObject or eSandboxType.kType_cUiSurfaceUiObject))
            UiEditorParts.Current?.AddOutline(obj);
        var mirror = SandboxRectTransform.Ensure(obj, type);
        mirror.parentCanvas = getParentCanvas(obj.GetComponent<RectTransform>());
        if (csobj._sUiWidgetComponent is { } widget)
        {
            mirror.objectActive = widget.api_getShowable;
            mirror.Raycast = widget._raycastTarget;
            UiObjectList.Add(obj);
        }
        if (csobj._sUiSurfaceUiComponent is { } surface)
        {
            mirror.objectActive = surface.api_getShowable;
            UiCanvasList.Add(obj);
        }
        else if (csobj._sUiScreenUiComponent is { } screen)
        {
            mirror.objectActive = screen.api_getShowable;
            UiCanvasList.Add(obj);
        }
        return obj;
    }

    /// <summary>Forgets a released object: only objects the render back end made (they carry the engine link) count.</summary>
    public void onReleaseObject(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.GetComponent<SandboxObjectManager>() is null)
            return;
        if (UiObjectList.Remove(obj))
        {
            if (Objects.IsAlive(SelectRect))
                SelectRect!.SetActive(false);
            UiEditorParts.Current?.Released(obj);
        }
        UiCanvasList.Remove(obj);
        GameCamera.Remove(obj);
    }

    /// <summary>The nearest canvas among the parent and its ancestors, twenty transforms at most.</summary>
    public static Canvas? getParentCanvas(RectTransform? rect)
    {
        var walk = rect?.transform.parent;
        for (var i = 0; i < CanvasSearchDepth && walk is not null; i++, walk = walk.parent)
        {
            if (walk.GetComponent<Canvas>() is { } canvas)
                return canvas;
        }
        return null;
    }

    /// <summary>The last live camera object named "GameCamera" whose camera is enabled.</summary>
    public static Camera? getGameCamera()
    {
        Camera? found = null;
        foreach (var obj in GameCamera)
        {
            if (Objects.IsAlive(obj) && obj.name == GameCameraName && obj.GetComponent<Camera>() is { enabled: true } camera)
                found = camera;
        }
        return found;
    }

    /// <summary>Pixels per reference unit of the screen UI; 0 before the first UI tick.</summary>
    public float getScreenScale() => GetComponent<UiUpdateManager>()?.ScreenScale ?? 0f;

    public float getCurEditUiStandardPixel() => IsEditingScreenUi ? getScreenScale() : 1f;

    /// <summary>Where the rectangle's pivot lies on the screen, in pixels scaled to the edited UI; (0, 0) for no rectangle.</summary>
    public Vector2 getObjectScreenPos(RectTransform? transform) => getObjectPosToScreenPos(transform, Vector2.Zero);

    /// <summary>
    /// A point of the rectangle's local plane carried to the screen: turned by the rectangle's own z angle and
    /// measured from the local point under the screen origin, in pixels of the edited UI.
    /// </summary>
    public Vector2 getObjectPosToScreenPos(RectTransform? transform, Vector2 position)
    {
        if (transform is null)
            return Vector2.Zero;
        var theta = transform.transform.localEulerAngles.Z / 180f * 3.1415927f;
        var camera = getParentCanvas(transform)?.worldCamera;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(transform, Vector2.Zero, camera, out var origin);
        return getCurEditUiStandardPixel() * (Turn(position, -theta) - Turn(origin, theta));
    }

    private static Vector2 Turn(Vector2 p, float a) =>
        new(p.X * MathF.Cos(a) - p.Y * MathF.Sin(a), p.X * MathF.Sin(a) + p.Y * MathF.Cos(a));

    /// <summary>The mean colour over the pixels that show (alpha not 0); (0, 0, 0, 0) for none.</summary>
    public static Color AverageColorFromTexture(Texture2D? tex) => tex is null ? new Color(0, 0, 0, 0) : TexturePixels.AverageColor(tex);

    /// <summary>
    /// A new texture of the same size: each pixel tinted by <paramref name="color"/> and scaled by
    /// <paramref name="ratioColor"/> when the average colour differs from the tint, else an unchanged copy.
    /// Null for no texture; the caller owns the result.
    /// </summary>
    public static Texture2D? getNewTexture(Texture2D? tex, Color color, Color avgColor, Color ratioColor)
    {
        if (tex is null)
            return null;
        var pixels = TexturePixels.ReadablePixels(tex);
        if (avgColor != color)
        {
            for (var i = 0; i < pixels.Length; i++)
            {
                Color p = pixels[i];
                pixels[i] = new Color(ratioColor.r * (color.r * p.r), ratioColor.g * (color.g * p.g), ratioColor.b * (color.b * p.b), ratioColor.a * (color.a * p.a));
            }
        }
        var copy = new Texture2D(tex.width, tex.height, TextureFormat.RGBA32, false);
        copy.SetPixels32(pixels);
        copy.Apply();
        return copy;
    }

    /// <summary>The copy of the template made for a UI root's canvas; the root panel is built inside it.</summary>
    private SceneObject CreateRoot(cObject csobj, bool isSurface)
    {
        var canvasObj = Objects.Instantiate(Template().sceneObject);
        canvasObj.SetActive(false);
        canvasObj.name = (csobj.name ?? "") + "_canvas";
        var panel = canvasObj.AddComponent<UiWidgetPanel>();
        canvasObj.GetComponent<CanvasScaler>()!.referenceResolution = Vector2.One;
        canvasObj.SetActive(true);
        panel.guid = csobj.guid;
        canvasObj.transform.SetParent(PanelsRoot?.transform, true);
        var root = isSurface ? UiManager.CreateSurfaceGUi(canvasObj, csobj) : UiManager.CreateScreenGUi(canvasObj, csobj);
        panel.panelObj = root;
        panel.isSurface = isSurface;
        return root;
    }

    private Canvas Template()
    {
        if (CustomCanvasTemplate is not null)
            return CustomCanvasTemplate;
        var template = new SceneObject("CustomCanvasTemplate");
        template.transform.SetParent(transform, false);
        template.SetActive(false);
        template.AddComponent<RectTransform>();
        CustomCanvasTemplate = template.AddComponent<Canvas>();
        template.AddComponent<CanvasScaler>();
        template.AddComponent<RectMask>().enabled = false;
        return CustomCanvasTemplate;
    }

    private void ReleaseEarlier(sGuid guid)
    {
        if (guid.IsNone)
            return;
        var earlier = Find(UiObjectList, guid) ?? Find(UiCanvasList, guid);
        if (earlier is null)
            return;
        UiObjectList.Remove(earlier);
        UiCanvasList.Remove(earlier);
        var canvas = earlier.transform.parent?.GetComponent<UiWidgetPanel>();
        Objects.Destroy(earlier);
        canvas?.clearCanvas();
    }

    private static SceneObject? Find(List<SceneObject> objects, sGuid guid)
    {
        foreach (var obj in objects)
        {
            if (Objects.IsAlive(obj) && obj.GetComponent<SandboxObjectManager>() is { } link && link.objectGuid.Equals(guid))
                return obj;
        }
        return null;
    }
}
