using System.Numerics;
using vantor.sandbox.binding;
using Client.Presentation;
using Engine;
using Client.Core;

namespace Client.Callbacks;

/// <summary>The engine control interface's debug drawing: a line for one frame, and the pointer's feedback over gizmos.</summary>
public sealed class DebugDrawHandler : IDebugDrawHandler
{
    public void gizmoHover(ssClientApi service, nint leave, int leaveObjId, nint hover, int hoverObjId) => GizmoHover.Apply(leave, leaveObjId, hover, hoverObjId);

    /// <summary>The line shows for this frame only; <paramref name="size"/> is not used.</summary>
    public void debugDrawLine(ssClientApi service, sVector3 _s, sVector3 _e, int size, sVector3 color) =>
        Required.Present(DrawUtility.instance, "The debug drawer (DrawUtility)")
            .DrawFreeLine(_s.convert(), _e.convert(), Vector3.UnitY, new Color(color.x, color.y, color.z, 1), 0);
}
