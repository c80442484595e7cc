using System.Numerics;
using vantor.sandbox.binding;
using Engine;

namespace Client.Presentation;

/// <summary>
/// The scene's editor gizmos: a scene object per engine gizmo object, made from the template of its type,
/// and its look kept in step with the engine (colour by the type's rule, size, arc, text, line, progress).
/// The bound gizmos (types 10 and 11) show as the drawing component's retained box and frame. Materials are
/// shared per key, so recolouring allocates nothing after a key's first use.
/// </summary>
public sealed class GizmoManager : Behaviour
{
    public const int NoneKind = 0;
    public const int SelectFrameKind = 6;
    public const int StartPortalKind = 8;
    public const int RoundKind = 9;
    public const int WrapBoundKind = 10;
    public const int FrameBoundKind = 11;
    public const int RotateRingTextKind = 17;
    public const int LineKind = 18;
    public const int ProgressKind = 22;
    public const string ProgressRingPath = "ProgressBar/Ring";

    private static readonly SceneComponentLookup<GizmoManager> s_lookup = new();

    private readonly GizmoMaterialCache _colorMaterials = new(PresentationAssets.GizmoTransparentShader);
    private readonly GizmoMaterialCache _twoSidedMaterials = new(PresentationAssets.GizmoTwoSidedShader);
    private readonly List<MeshRenderer> _renderers = [];

    /// <summary>Parent of the 2D gizmos (types 6 and 17); a screen canvas of the manager's own when the scene sets none.</summary>
    public Canvas? m_UICanvas;

    /// <summary>The scene's gizmo manager, or null when the scene has none.</summary>
    public static GizmoManager? Instance => s_lookup.Find();

    protected override void Awake()
    {
        PresentationAssets.Register();
        if (m_UICanvas is not null)
            return;
        var canvas = new SceneObject("GizmoCanvas");
        canvas.transform.SetParent(transform, false);
        m_UICanvas = canvas.AddComponent<Canvas>();
        m_UICanvas.renderMode = RenderMode.ScreenSpaceOverlay;
    }

    /// <summary>The template of the type, or null for the types that have none.</summary>
    public static string? TemplatePath(int gtype) => gtype switch
    {
        2 => "Prefabs/Gizmo/Translate",
        3 => "Prefabs/Gizmo/Rotate",
        4 => "Prefabs/Gizmo/Resize",
        6 => "Prefabs/Gizmo/UIFrame",
        7 => "Prefabs/Gizmo/Center",
        8 => "Prefabs/Gizmo/PortalFigure",
        9 => "Prefabs/Gizmo/Round",
        12 => "Prefabs/Gizmo/TranslateArrow",
        13 => "Prefabs/Gizmo/TranslatePlane",
        14 => "Prefabs/Gizmo/RotatePlaneQuarter",
        15 => "Prefabs/Gizmo/RotateRing",
        16 => "Prefabs/Gizmo/RotateRingArrow",
        17 => "Prefabs/Gizmo/UIText",
        18 => "Prefabs/Gizmo/Line",
        19 => "Prefabs/Gizmo/Cube",
        22 => "Prefabs/Gizmo/ProgressBar_Canvas",
        _ => null,
    };

    /// <summary>
    /// The gizmo of an engine object with an extended gizmo component, named after it; the bound types also
    /// register their box or frame for the object's identity on the layer. Null without that component.
    /// </summary>
    public SceneObject? CreateGizmo(cObject csobj, int gizmotype, int layer, string? assetPath)
    {
        ArgumentNullException.ThrowIfNull(csobj);
        if (csobj._sGizmoComponentEx is null)
            return null;
        var node = CreateGizmo(csobj.name ?? "", gizmotype, 0, assetPath);
        if (gizmotype == FrameBoundKind)
            Drawer.DrawFrameBound(node.transform, csobj.guid, layer);
        else if (gizmotype == WrapBoundKind)
            Drawer.DrawCubeBound(node.transform, csobj.guid, layer);
        return node;
    }

    /// <summary>A gizmo object from its template (from the asset path for type 0), or an empty one; 2D types hang under the UI canvas uncoloured.</summary>
    public SceneObject CreateGizmo(string name, int gizmotype, int color, string? assetPath)
    {
        ArgumentNullException.ThrowIfNull(name);
        var template = gizmotype == NoneKind ? LoadAsset(assetPath) : LoadAsset(gizmotype);
        var node = template ?? new SceneObject();
        node.name = name;
        if (gizmotype is RotateRingTextKind or SelectFrameKind)
            node.transform.SetParent(m_UICanvas?.transform, true);
        else
            UpdateGizmoColor(node, gizmotype, color, false, true);
        return node;
    }

    /// <summary>
    /// The template at a path the engine passes, looked up in the built-in registry only; a path that could
    /// leave it is refused with an error and gives no template.
    /// </summary>
    public static SceneObject? LoadAsset(string? path)
    {
        if (path is null)
            return null;
        if (BuiltinPaths.IsInsideRegistry(path))
            return BuiltinResources.Load<SceneObject>(path);
        Log.Error($"Gizmo template path '{path}' is refused: only names inside the built-in content are loaded.");
        return null;
    }

    public static SceneObject? LoadAsset(int gtype) => TemplatePath(gtype) is { } path ? BuiltinResources.Load<SceneObject>(path) : null;

    /// <summary>The bound types drop their box or frame for the identity on the layer; other types need nothing here.</summary>
    public void DeleteGizmo(sGuid guid, int objId, int gizmotype, int layer)
    {
        if (gizmotype == WrapBoundKind)
            DrawUtility.instance?.ClearCubeBound(guid, layer);
        else if (gizmotype == FrameBoundKind)
            DrawUtility.instance?.ClearFrameBound(guid, layer);
    }

    /// <summary>Recolours the gizmo by its type's rule.</summary>
    public void UpdateGizmoColor(SceneObject obj, int gizmotype, int color, bool highlighted, bool visible)
    {
        ArgumentNullException.ThrowIfNull(obj);
        switch (gizmotype)
        {
            case StartPortalKind or 15 or RotateRingTextKind:
                return;
            case RoundKind:
                UpdateAudioSourceGizmoColor(obj, color, false);
                return;
            case 12 or 19:
                UpdateColorNew(obj, color, highlighted);
                return;
            case 13:
                UpdateTranslatePlaneColor(obj, color, highlighted);
                return;
            case 14 or 16:
                UpdateTwoSidedTransparentColor(obj, color, highlighted, visible);
                return;
            case LineKind:
                UpdateLineMaterial(obj, color, highlighted, visible);
                return;
            default:
                UpdateColor(obj, color, highlighted);
                return;
        }
    }

    /// <summary>Half brightness unless highlighted.</summary>
    public void UpdateColor(SceneObject obj, int color, bool highlighted) => SetOnRenderers(obj, GetMaterial(color, highlighted, false));

    /// <summary>Always full brightness; yellow while highlighted.</summary>
    public void UpdateColorNew(SceneObject obj, int color, bool highlighted) =>
        SetOnRenderers(obj, GetMaterial(GizmoColors.Shown(color, highlighted), true, false));

    public void UpdateTranslatePlaneColor(SceneObject obj, int color, bool highlighted)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.GetComponent<GizmoTranslatePlane>() is not { } plane)
            return;
        var shown = GizmoColors.Shown(color, highlighted);
        var line = GetMaterial(shown, true, false);
        plane.UpdateMaterial(GetMaterial(shown, true, true), line, line);
    }

    /// <summary>See-through normally, opaque yellow while highlighted; nothing while hidden.</summary>
    public void UpdateTwoSidedTransparentColor(SceneObject obj, int color, bool highlighted, bool visible)
    {
        if (visible)
            SetOnRenderers(obj, GetTwoSidedTransparentMaterial(GizmoColors.Shown(color, highlighted), true, !highlighted));
    }

    /// <summary>The object's own line takes the full colour (red for numbers other than 1, 2, 3); nothing while hidden.</summary>
    public void UpdateLineMaterial(SceneObject obj, int color, bool highlighted, bool visible)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (!visible || obj.GetComponent<LineRenderer>() is not { } line)
            return;
        line.material?.SetColor("_Color", GizmoColors.OfNumberWithoutWhite(GizmoColors.Shown(color, highlighted)));
    }

    /// <summary>Pale blue rings for colour 0, deep blue for any other; a highlight changes nothing.</summary>
    public void UpdateAudioSourceGizmoColor(SceneObject obj, int color, bool highlighted)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.GetComponent<RoundLineRenderer>()?.ShowSoundSource(color == 0);
    }

    public Material GetMaterial(int color, bool highlighted) => GetMaterial(color, highlighted, false);

    public Material GetMaterial(int color, bool highlighted, bool transparent) =>
        _colorMaterials.Get(GizmoColors.MaterialKey(color, highlighted, transparent), GizmoColors.Shade(GizmoColors.OfNumber(color), highlighted, transparent));

    public Material GetTwoSidedTransparentMaterial(int color, bool highlighted, bool transparent) =>
        _twoSidedMaterials.Get(GizmoColors.MaterialKey(color, highlighted, transparent), GizmoColors.Shade(GizmoColors.OfNumberWithoutWhite(color), highlighted, transparent));

    /// <summary>A new dotted-line material on every call (nothing in the client asks for one).</summary>
    public static Material GetLineMaterial(int color, bool highlighted, bool transparent)
    {
        var material = PresentationAssets.Named(PresentationAssets.GizmoDottedShader, "Gizmo dotted line",
            GizmoColors.Shade(GizmoColors.OfNumberWithoutWhite(color), highlighted, transparent));
        material.SetFloat("_Tiling", 40);
        return material;
    }

    /// <summary>The ring's own material draws the arc from the smaller to the larger angle (radians).</summary>
    public void UpdateRotateRing(SceneObject obj, float from, float to)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.GetComponent<MeshRenderer>()?.material is not { } material)
            return;
        material.SetFloat("_RadiansFrom", MathF.Min(from, to));
        material.SetFloat("_RadiansTo", MathF.Max(from, to));
    }

    /// <summary>The label shows the engine's text, placed at its screen fraction (0.5, 0.5 is the screen centre).</summary>
    public void UpdateTextGizmo(cObject native, SceneObject obj, Vector3 screenpos)
    {
        ArgumentNullException.ThrowIfNull(native);
        ArgumentNullException.ThrowIfNull(obj);
        if (native._sUITextGizmoComponent is not { } component)
            return;
        obj.GetComponent<GizmoUIText>()?.UpdateText(component._textstr ?? "");
        var rect = obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();
        rect.anchoredPosition3D = new Vector3((screenpos.X - 0.5f) * Screen.width, (screenpos.Y - 0.5f) * Screen.height, screenpos.Z);
    }

    /// <summary>The gizmo's scale; the portal also takes the layer, and the bounds are registered again at the new size.</summary>
    public void UpdateGizmoSize(sGuid guid, SceneObject obj, int layer, int gizmotype, Vector3 size)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.transform.localScale = size;
        switch (gizmotype)
        {
            case StartPortalKind:
                obj.layer = layer;
                break;
            case WrapBoundKind:
                Drawer.ClearCubeBound(guid, layer);
                Drawer.DrawCubeBound(obj.transform, guid, layer);
                break;
            case FrameBoundKind:
                Drawer.ClearFrameBound(guid, layer);
                Drawer.DrawFrameBound(obj.transform, guid, layer);
                break;
        }
    }

    /// <summary>The progress ring's fill (type 22) or the selection frame's screen rectangle (type 6); other types have no 2D size.</summary>
    public void UpdateGizmoSize2D(SceneObject obj, int gizmotype, Vector3 pos, Vector2 pivot, float width, float height)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (gizmotype == ProgressKind)
        {
            UpdateProgressBar(obj, width);
            return;
        }
        if (gizmotype != SelectFrameKind)
            return;
        var rect = obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.Zero;
        obj.transform.position = pos;
        rect.pivot = pivot;
        rect.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, width);
        rect.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, height);
    }

    public void UpdateProgressBar(SceneObject obj, float prog)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.transform.Find(ProgressRingPath)?.sceneObject.GetComponent<Image>() is { } ring)
            ring.fillAmount = prog;
    }

    /// <summary>The line's two points and widths, narrowing linearly from start to end; dotted lines are drawn solid.</summary>
    public void UpdateLineGizmo(SceneObject obj, Vector3 start, Vector3 end, float startwidth, float endwidth, bool dotted, float dottiling)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.GetComponent<LineRenderer>() is not { } line)
            return;
        line.positionCount = 2;
        line.SetPosition(0, start);
        line.SetPosition(1, end);
        line.startWidth = startwidth;
        line.endWidth = endwidth;
        line.widthMultiplier = 1f;
    }

    private static DrawUtility Drawer => DrawUtility.instance
        ?? throw new InvalidOperationException("The gizmo needs the scene's drawing component (DrawUtility), and the scene has none.");

    private void SetOnRenderers(SceneObject obj, Material material)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.GetComponentsInChildren(_renderers);
        foreach (var renderer in _renderers)
            renderer.sharedMaterial = material;
        _renderers.Clear();
    }
}
