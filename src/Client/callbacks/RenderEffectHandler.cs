using System.Numerics;
using vantor.sandbox.binding;
using Client.Presentation;
using Client.Core;
using Client.Render;

namespace Client.Callbacks;

/// <summary>The render API's callbacks about effects: particles, post-processing, and gizmos with their lines. <see cref="EffectHooks"/> and the scene's gizmo manager do the work.</summary>
public sealed class RenderEffectHandler : IRenderEffectHandler
{
    private static RenderBackend Backend => RenderBackend.Current;

    // Particles.
    public void updateParticle(sClientRenderApi service, int objId, nint nativeptr)
    {
        if (nativeptr != 0)
            EffectHooks.WithHolder(objId, holder => ParticleManager.UpdateParticle(holder, cObject.createInstance(nativeptr, false)));
    }
    public void clearParticle(sClientRenderApi service, int objId) => EffectHooks.WithHolder(objId, ParticleManager.ClearParticle);
    public void particlePlay(sClientRenderApi service, int objId) => EffectHooks.WithHolder(objId, ParticleManager.particlePlay);
    public void particlePause(sClientRenderApi service, int objId) => EffectHooks.WithHolder(objId, ParticleManager.particlePause);
    public void particleStop(sClientRenderApi service, int objId) => EffectHooks.WithHolder(objId, ParticleManager.particleStop);
    public void particleEmit(sClientRenderApi service, int objId, int count) => EffectHooks.WithHolder(objId, holder => ParticleManager.particleEmit(holder, count));
    public void getOtherParticleCollectionJsonStr() => HostRequests.onGetParticleStringCallBack(ParticleManager.GetOtherParticleCollection());

    // Post-processing.
    public void createPostProcessing(sClientRenderApi service, nint nativeptr, int cameraid) => EffectHooks.CreatePostProcessing(nativeptr, cameraid);
    public void deletePostProcessing(sClientRenderApi service, nint nativeptr) => EffectHooks.DeletePostProcessing(nativeptr);
    public void updatePostProcessing(sClientRenderApi service, nint nativeptr) => EffectHooks.UpdatePostProcessing(nativeptr);

    // Gizmos: the scene's gizmo manager builds and changes them; the handlers resolve ids to nodes.
    private static GizmoManager Gizmos => Required.Present(GizmoManager.Instance, "The gizmo manager (GizmoManager)");

    /// <summary>Unknown ids and destroyed nodes do nothing; the manager is required only once there is a node to pass.</summary>
    private static bool TryGizmo(int objId, out GizmoManager gizmos, out SceneObject node)
    {
        gizmos = null!;
        if (!Backend.TryGetLive(objId, out node))
            return false;
        gizmos = Gizmos;
        return true;
    }

    /// <summary>Refuses (-1, no id taken) for a null object or one the gizmo manager makes no node for.</summary>
    public int createGizmo(sClientRenderApi service, nint nativeptr, string? prefab, int gizmotype, int layer)
    {
        if (nativeptr == 0)
            return -1;
        var bindingObj = cObject.createInstance(nativeptr, false);
        if (Gizmos.CreateGizmo(bindingObj, gizmotype, layer, prefab) is not { } node)
            return -1;
        node.AddComponent<SandboxObjectManager>().objectGuid = bindingObj.guid;
        return Backend.Register(node);
    }
    /// <summary>The manager clears the bounds of the identity even when the id has no node; then the node goes.</summary>
    public void deleteGizmo(sClientRenderApi service, sGuid guid, int objId, int gizmotype, int layer)
    {
        GizmoManager.Instance?.DeleteGizmo(guid, objId, gizmotype, layer);
        if (!Backend.objects.TryGet(objId, out var node))
            return;
        if (Objects.IsAlive(node))
            Objects.Destroy(node);
        Backend.objects.Remove(objId);
    }
    public void updateGizmoColor(sClientRenderApi service, int objId, int gizmotype, int color, bool highlighted, bool visible)
    {
        if (TryGizmo(objId, out var gizmos, out var node))
            gizmos.UpdateGizmoColor(node, gizmotype, color, highlighted, visible);
    }
    public void updateRotateRing(sClientRenderApi service, int objId, float from, float to)
    {
        if (TryGizmo(objId, out var gizmos, out var node))
            gizmos.UpdateRotateRing(node, from, to);
    }
    public void updateTextGizmo(sClientRenderApi service, nint nativeptr, int objId, sVector3 screenpos)
    {
        if (nativeptr != 0 && TryGizmo(objId, out var gizmos, out var node))
            gizmos.UpdateTextGizmo(cObject.createInstance(nativeptr, false), node, screenpos.convert());
    }
    public void updateGizmoSize(sClientRenderApi service, sGuid guid, int objId, int layer, int gizmotype, sVector3 size)
    {
        if (TryGizmo(objId, out var gizmos, out var node))
            gizmos.UpdateGizmoSize(guid, node, layer, gizmotype, size.convert());
    }
    /// <summary>2D gizmos sit at depth 0: the engine's z is dropped.</summary>
    public void updateGizmoSize2D(sClientRenderApi service, int objId, int gizmotype, sVector3 pos, sVector2 pivot, float width, float height)
    {
        if (TryGizmo(objId, out var gizmos, out var node))
            gizmos.UpdateGizmoSize2D(node, gizmotype, new Vector3(pos.x, pos.y, 0), new Vector2(pivot.x, pivot.y), width, height);
    }
    public void updateLineGizmo(sClientRenderApi service, int objId, sVector3 start, sVector3 end, float startwidth, float endwidth, bool dotted, float dottiling)
    {
        if (TryGizmo(objId, out var gizmos, out var node))
            gizmos.UpdateLineGizmo(node, start.convert(), end.convert(), startwidth, endwidth, dotted, dottiling);
    }
}
