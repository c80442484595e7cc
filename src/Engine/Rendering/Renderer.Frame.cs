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

    /// <summary>One draw per material slot; slots past the last submesh draw the last submesh again.</summary>
    internal void AddSubmeshDraws(RenderList list, Mesh mesh, in Matrix4x4 matrix, Matrix4x4[]? skin)
    {
        var item = new DrawItem
        {
            mesh = mesh,
            matrix = matrix,
            skinMatrices = skin,
            properties = _propertyBlock,
            layer = sceneObject.layer,
            castShadows = shadowCasting != ShadowCastingMode.Off,
            receiveShadows = receiveShadows,
            renderer = this,
        };
        var lastSubmesh = mesh.subMeshCount - 1;
        for (var slot = 0; slot < _sharedMaterials.Length; slot++)
        {
            var material = _sharedMaterials[slot];
            if (material is null) continue;
            item.material = material;
            item.submesh = Math.Min(slot, lastSubmesh);
            list.Add(ref item, cachedWorldBounds);
        }
    }
}
