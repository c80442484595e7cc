using System.Numerics;

namespace Engine;

public abstract partial class Renderer
{
    /// <summary>Set by <see cref="Prepare"/>: whether the renderer has anything to draw this frame.</summary>
    internal bool preparedThisFrame;

    /// <summary>
    /// Once per frame, before any camera: finds the world matrix and bounds, recomputing them only when the
    /// transform's version or the local bounds moved, so still objects cost a comparison.
    /// </summary>
    internal virtual bool Prepare()
    {
        if (!TryGetLocalBounds(out var local)) return false;
        var t = cullingTransform;
        var version = t.version;
        if (version == cachedTransformVersion && local == cachedLocalBounds) return true;
        cachedWorld = t.localToWorldMatrix;
        cachedWorldBounds = local.Transformed(cachedWorld);
        cachedLocalBounds = local;
        cachedTransformVersion = version;
        return true;
    }

    /// <summary>Adds this renderer's draws to a camera's list; called only when the camera sees it.</summary>
    internal abstract void AddDraws(RenderList list);

    /// <summary>Object to world for this frame's draws.</summary>
    internal virtual Matrix4x4 drawMatrix => cachedWorld;

    /// <summary>This frame's bone matrices when the draws are skinned; null otherwise.</summary>
    internal virtual Matrix4x4[]? drawSkin => null;

    /// <summary>One draw per material slot; slots past the last submesh draw the last submesh again.</summary>
    internal void AddSubmeshDraws(RenderList list, Mesh mesh)
    {
        for (var slot = 0; slot < _sharedMaterials.Length; slot++)
        {
            var material = _sharedMaterials[slot];
            if (material is not null) list.Add(this, slot, material, mesh, cachedWorldBounds);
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
