using Client.Render;
using System.Numerics;
using vantor.sandbox.binding;
using Client.Presentation;
using Client.Core;
using Client.Host;

namespace Client.Callbacks;

/// <summary>
/// Pointer feedback over gizmos: the pointer picture, and the engine's colour re-applied to the gizmo
/// the pointer left and to the one it hovers. The client picks no highlight colour of its own.
/// </summary>
public static class GizmoHover
{
    public static void Apply(nint leave, int leaveObjId, nint hover, int hoverObjId)
    {
        var host = Required.Present(SandboxManager.instance, "The sandbox host (SandboxManager)");
        if (hover == 0)
        {
            Cursor.SetCursor(host.m_textureDefaultCursor, Vector2.Zero);
        }
        else
        {
            var picture = host.m_textureCursorHoverObject;
            Cursor.SetCursor(picture, picture is null ? Vector2.Zero : new Vector2(picture.width * 0.5f, picture.height * 0.5f));
        }
        Recolour(leave, leaveObjId);
        Recolour(hover, hoverObjId);
    }

    private static void Recolour(nint ptr, int objId)
    {
        if (ptr == 0 || !RenderBackend.Current.objects.TryGet(objId, out var gizmo))
            return;
        var obj = cObject.createInstance(ptr, false);
        if (obj.type != eSandboxType.kType_cGizmo)
            return;
        var drawer = Required.Present(DrawUtility.instance, "The debug drawer (DrawUtility)");
        var colour = Required.Present(obj._sGizmoComponent, "The gizmo's gizmo component")._ColorInt;
        drawer.UpdateGizmoColor(gizmo, colour);
    }
}
