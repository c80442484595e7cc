using System.Numerics;
using Client.Avatar;
using vantor.sandbox.binding;
using Client.Presentation;
using Engine;

namespace Client.Render;

/// <summary>
/// The engine's per-frame moves: single and batched transforms and bone poses from raw arrays. These run
/// for every moving object every frame, so they allocate nothing and touch the property block only when
/// the scale really changed.
/// </summary>
public static unsafe class TransformUpdates
{
    /// <summary>1e-5 squared in single precision: smaller scale changes are treated as none.</summary>
    public const float ScaleThreshold = 9.99999944e-11f;

    public static void UpdateObjectTransform(int objId, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (RenderBackend.Current.TryGetLive(objId, out var node))
            Move(node, position, rotation, scale);
    }

    /// <summary>Entry i takes index i of each packed array, whatever entries before it were skipped.</summary>
    public static void BatchUpdateTransforms(int numObjects, int* ids, float* positions, float* rotations, float* scales)
    {
        for (var i = 0; i < numObjects; i++)
        {
            if (!RenderBackend.Current.TryGetLive(ids[i], out var node))
                continue;
            var p = positions + 3 * i;
            var r = rotations + 4 * i;
            var s = scales + 3 * i;
            Move(node, new Vector3(p[0], p[1], p[2]), new Quaternion(r[0], r[1], r[2], r[3]), new Vector3(s[0], s[1], s[2]));
        }
    }

    /// <summary>Strides are in bytes; each array advances for every bone, also for a bone without a node.</summary>
    public static void UpdateObjectBones(int objId, int boneCount, float* positions, int stridePositions, float* rotations, int strideRotations,
        float* scales, int strideScales)
    {
        if (!RenderBackend.Current.TryGetLive(objId, out var node) || node.GetComponent<AnimatedObjectComponent>() is not { m_bones: { } bones } skeleton)
            return;
        var n = Math.Min(boneCount, bones.Length);
        int stepP = stridePositions / 4, stepR = strideRotations / 4, stepS = strideScales / 4;
        for (var i = 0; i < n; i++)
        {
            skeleton.SetBonePose(i, new Vector3(positions[0], positions[1], positions[2]),
                new Quaternion(rotations[0], rotations[1], rotations[2], rotations[3]), new Vector3(scales[0], scales[1], scales[2]));
            positions += stepP;
            rotations += stepR;
            scales += stepS;
        }
    }

    /// <summary>Avatars keep their own renderers and report their skeleton; other nodes become skinned mesh objects first.</summary>
    public static void InitAnimation(int objId, nint meshResourceNative)
    {
        if (meshResourceNative == 0)
            return;
        var meshRes = sBindingBase.LookupOrWrap<sMeshResource>(meshResourceNative)!;
        if (!RenderBackend.Current.TryGetLive(objId, out var node))
            return;
        var isAvatar = node.GetComponent<AvatarVariationsNew>() is not null;
        if (!isAvatar)
            MeshObjectApi.UpdateSkinnedMeshObject(node, meshRes);
        var skeleton = node.GetComponent<AnimatedObjectComponent>();
        if (skeleton is null && isAvatar)
            skeleton = node.AddComponent<AnimatedObjectComponent>();
        skeleton?.initAnimation(meshRes, isAvatar);
    }

    private static void Move(SceneObject node, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var transform = node.transform;
        transform.position = position;
        transform.rotation = rotation;
        if (Vector3.DistanceSquared(transform.localScale, scale) < ScaleThreshold)
            return;
        transform.localScale = scale;
        ObjectLooks.WriteObjectScale(node);
    }
}
