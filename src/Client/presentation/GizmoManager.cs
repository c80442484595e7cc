using System.Numerics;
using vantor.sandbox.binding;
using Engine;

namespace Client.Presentation;

/// <summary>The scene's editor gizmos: handles the render back end builds for the engine's gizmo objects.</summary>
public sealed class GizmoManager : Behaviour
{
    public const int LineKind = 18;
    public const int SelectFrameKind = 6;

    private static readonly SceneComponentLookup<GizmoManager> s_lookup = new();

    /// <summary>The scene's gizmo manager, or null when the scene has none.</summary>
    public static GizmoManager? Instance => s_lookup.Find();

    /// <summary>
    /// The gizmo node of an engine object with an extended gizmo component, named after it: kind 0 from the
    /// template at the asset path, other kinds an empty node (a line gizmo with its line). Null without that component.
    /// </summary>
    /// <param name="layer">Kept for the engine's call shape: bounds gizmos are not drawn yet.</param>
    public SceneObject? CreateGizmo(cObject csobj, int gizmotype, int layer, string? assetPath)
    {
        ArgumentNullException.ThrowIfNull(csobj);
        if (csobj._sGizmoComponentEx is null)
            return null;
        var node = (gizmotype == 0 && assetPath is not null ? BuiltinResources.Load<SceneObject>(assetPath) : null) ?? new SceneObject();
        node.name = csobj.name ?? "";
        if (gizmotype == LineKind && node.GetComponent<LineRenderer>() is null)
            node.AddComponent<LineRenderer>().positionCount = 2;
        return node;
    }

    /// <summary>The gizmo's mesh renderers take the debug drawer's shared gizmo colour of the code (full strength when highlighted).</summary>
    public void UpdateGizmoColor(SceneObject obj, int color, bool highlighted) =>
        DrawUtility.instance?.UpdateGizmoColor(obj, highlighted ? color | 0x1000 : color);

    public void UpdateRotateRing(SceneObject obj, float from, float to)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.GetComponent<MeshRenderer>() is not { } renderer)
            return;
        var material = renderer.material!;
        material.SetFloat("_RadiansFrom", MathF.Min(from, to));
        material.SetFloat("_RadiansTo", MathF.Max(from, to));
    }

    public void UpdateGizmoSize(SceneObject obj, Vector3 size)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.transform.localScale = size;
    }

    /// <summary>Only the 2D selection frame has a screen rectangle; other kinds are left alone.</summary>
    public void UpdateGizmoSize2D(SceneObject obj, int gizmotype, Vector3 pos, Vector2 pivot, float width, float height)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (gizmotype != SelectFrameKind)
            return;
        var rect = obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();
        obj.transform.position = pos;
        rect.pivot = pivot;
        rect.sizeDelta = new Vector2(width, height);
    }

    public void UpdateLineGizmo(SceneObject obj, Vector3 start, Vector3 end, float startwidth, float endwidth)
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
}
