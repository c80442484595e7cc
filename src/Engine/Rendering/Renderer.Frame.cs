using System.Numerics;

namespace Engine.Rendering;

public abstract partial class Renderer
{
    /// <summary>
    /// True for renderers whose draws follow something no change mark reports (their own points, their bones):
    /// they are prepared and relisted every frame. Others are prepared only when marked changed.
    /// </summary>
    internal virtual bool changesEveryFrame => false;

    /// <summary>The mesh this renderer draws now, or null.</summary>
    internal virtual Mesh? drawnMesh => null;

    /// <summary>
    /// The matrix placing <see cref="TryGetLocalBounds"/> and the draws in the world. A renderer placed otherwise than by
    /// its own transform changes every frame: one that does not is placed anew from its transform when that moves.
    /// </summary>
    internal virtual Matrix4x4 placement => cullingTransform.localToWorldMatrix;

    /// <summary>
    /// Before any camera, for a renderer marked changed: finds its world matrix, world bounds and layer.
    /// Returns whether it has anything to draw.
    /// </summary>
    internal virtual bool Prepare(ref Bounds worldBounds, out int layer)
    {
        layer = sceneObject.layer;
        preparedMesh = drawnMesh;
        if (preparedMesh is not null) preparedMesh.drawnByRenderers = true;
        if (!TryGetLocalBounds(out var local)) return false;
        worldBounds = RendererRegistry.Place(registryIndex, local, placement);
        return true;
    }

    /// <summary>Adds this renderer's draws to a camera's list; called only when the camera sees it.</summary>
    internal abstract void AddDraws(RenderList list);

    /// <summary>Object to world for this frame's draws.</summary>
    internal virtual Matrix4x4 drawMatrix => RendererRegistry.WorldAt(registryIndex);

    /// <summary>This frame's bone matrices when the draws are skinned; null otherwise.</summary>
    internal virtual Matrix4x4[]? drawSkin => null;

    /// <summary>One draw per material slot of the prepared mesh; slots past the last submesh draw the last submesh again.</summary>
    internal void AddSubmeshDraws(RenderList list)
    {
        var mesh = preparedMesh!;
        ref readonly var worldBounds = ref RendererRegistry.WorldBounds(registryIndex);
        for (var slot = 0; slot < _sharedMaterials.Length; slot++)
        {
            var material = _sharedMaterials[slot];
            if (material is not null) list.Add(this, slot, material, mesh, worldBounds);
        }
    }

    /// <summary>Writes the draw of one material slot that <see cref="AddSubmeshDraws"/> listed, in place in the list.</summary>
    internal void WriteDraw(ref DrawItem item, int slot, Mesh mesh, Material material)
    {
        item.mesh = mesh;
        item.submesh = Math.Min(slot, mesh.subMeshCount - 1);
        item.material = material;
        item.matrix = drawMatrix;
        item.skinMatrices = drawSkin;
        item.properties = _propertyBlock;
        item.layer = sceneObject.layer;
        item.castShadows = shadowCasting != ShadowCastingMode.Off;
        item.receiveShadows = receiveShadows;
        item.renderer = this;
    }
}
