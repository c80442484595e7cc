/*
 * Turns gizmo calls that carry plain ids and numbers into changes on scene nodes. CreateGizmo
 * builds a node, registers it and returns the id that the update methods and DeleteGizmo take, so
 * it has to run first. An update whose id has no live node does nothing. DrawPhantomMesh stands
 * apart: it takes a mesh id instead, registers no node, and shares one lazily made material
 * between calls.
 */
using System.Numerics;
using Client.Binding;
using Client.Host;
using Client.Presentation;
using Engine;

namespace Client.Render;

/// <summary>Editing gizmos as render objects: built only for engine objects with an extended gizmo component, sized, recoloured and removed.</summary>
public static class GizmoHooks
{
    public const int LineKind = 18;
    public const int SelectFrameKind = 6;

    /// <summary>Refuses (-1, no id taken) for a null object or one without an extended gizmo component.</summary>
    public static int CreateGizmo(nint nativeptr, string? prefab, int gizmotype)
    {
        if (nativeptr == 0)
            return -1;
        var bindingObj = cObject.createInstance(nativeptr, false);
        if (bindingObj._sGizmoComponentEx is null)
            return -1;
        // Only kind 0 loads the prefab; other kinds, a null prefab or a failed load start from an
        // empty node.
        var node = (gizmotype == 0 && prefab is not null ? BuiltinResources.Load<SceneObject>(prefab) : null) ?? new SceneObject();
        node.name = bindingObj.name ?? "";
        if (gizmotype == LineKind && node.GetComponent<LineRenderer>() is null)
            node.AddComponent<LineRenderer>().positionCount = 2;
        node.AddComponent<SandboxObjectManager>().objectGuid = bindingObj.guid;
        return RenderRegistry.Register(node);
    }

    public static void DeleteGizmo(int objId)
    {
        // Looks the id up without asking for a live node, so the entry of a node destroyed
        // elsewhere is still removed below.
        if (!Host.Control.RenderObjectTable.TryGet(objId, out var node))
            return;
        if (Objects.IsAlive(node))
            Objects.Destroy(node);
        Host.Control.RenderObjectTable.Remove(objId);
    }

    /// <summary>The gizmo's mesh renderers take the shared gizmo colour of the code (full strength when highlighted).</summary>
    public static void UpdateGizmoColor(int objId, int color, bool highlighted)
    {
        // Highlighting sets bit 0x1000 in the colour code and leaves the other bits alone: code 3
        // becomes 0x1003.
        if (RenderRegistry.TryGetLive(objId, out var node))
            DrawUtility.instance?.UpdateGizmoColor(node, highlighted ? color | 0x1000 : color);
    }

    public static void UpdateRotateRing(int objId, float from, float to)
    {
        if (!RenderRegistry.TryGetLive(objId, out var node) || node.GetComponent<MeshRenderer>() is not { } renderer)
            return;
        var material = renderer.material!;
        // The two angles may come in either order: from 2 to 0.5 is stored as 0.5 and 2.
        material.SetFloat("_RadiansFrom", MathF.Min(from, to));
        material.SetFloat("_RadiansTo", MathF.Max(from, to));
    }

    public static void UpdateGizmoSize(int objId, Vector3 size)
    {
        if (RenderRegistry.TryGetLive(objId, out var node))
            node.transform.localScale = size;
    }

    /// <summary>The 2D selection frame is placed at depth 0: the engine's z is dropped.</summary>
    public static void UpdateGizmoSize2D(int objId, int gizmotype, Vector3 position, Vector2 pivot, float width, float height)
    {
        // Kinds other than the selection frame are ignored, even when the id is live.
        if (gizmotype != SelectFrameKind || !RenderRegistry.TryGetLive(objId, out var node))
            return;
        var rect = node.GetComponent<UiRect>() ?? node.AddComponent<UiRect>();
        node.transform.position = position with { Z = 0 };
        rect.pivot = pivot;
        rect.size = new Vector2(width, height);
    }

    public static void UpdateLineGizmo(int objId, Vector3 start, Vector3 end, float startWidth, float endWidth)
    {
        if (!RenderRegistry.TryGetLive(objId, out var node) || node.GetComponent<LineRenderer>() is not { } line)
            return;
        // A line renderer that came with a prefab may hold another number of points, so the count
        // is set before both ends are written.
        line.positionCount = 2;
        line.SetPosition(0, start);
        line.SetPosition(1, end);
        line.startWidth = startWidth;
        line.endWidth = endWidth;
        line.widthMultiplier = 1f;
    }

    /// <summary>Draws the mesh once, this frame only, semi-transparent on the given layer.</summary>
    public static void DrawPhantomMesh(int meshId, Vector3 position, Quaternion rotation, Vector3 scale, int layer)
    {
        if (RenderRegistry.meshes.Find(meshId)?.m_mesh is not { } mesh)
            return;
        // Made on the first draw and reused after. The tint goes on a copy, which leaves the
        // shared built-in material unchanged. If the load fails, the throw leaves the field null
        // and the next call tries again.
        var material = s_phantom ??= BuiltinResources.Load<Material>("Materials/UnlitTransparent") is { } source
            ? new Material(source) { name = "Phantom", color = new Color(1, 1, 1, 0.4f) }
            : throw new InvalidOperationException("The built-in material 'Materials/UnlitTransparent' is missing.");
        Graphics.DrawMesh(mesh, MathEx.TRS(position, rotation, scale), material, layer);
    }

    private static Material? s_phantom;
}
