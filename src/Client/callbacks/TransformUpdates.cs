using System.Numerics;
using Client.Avatar;
using vantor.sandbox.binding;
using Client.Presentation;
using Client.Render;
using Client.Core;
using Engine;

namespace Client.Callbacks;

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
        var objects = RenderBackend.Current.objects;
        if (!TransformStore.TryMoveAlone(objects.SlotOf(objId), position, rotation, scale)
            && objects.TryGetLiveTransform(objId, out var transform) && FiniteValues.Accept("updateObjectTransform", position, rotation, scale))
            Move(transform, position, rotation, scale);
    }

    /// <summary>
    /// Entry i takes index i of each packed array, whatever entries before it were skipped. An entry that is
    /// not finite is skipped too; the batch warns once, however many there were. The store moves the lone objects of
    /// a run of entries in a loop of its own; an entry it leaves goes through the transform, and the run goes on past it.
    /// </summary>
    public static void BatchUpdateTransforms(int numObjects, int* ids, float* positions, float* rotations, float* scales)
    {
        int refused = 0, firstRefused = -1;
        var objects = RenderBackend.Current.objects;
        // The engine packs each array as whole vectors of floats, so entry i is read as one value.
        Vector3* packedPositions = (Vector3*)positions, packedScales = (Vector3*)scales;
        var packedRotations = (Quaternion*)rotations;
        // Moves neither add nor remove objects, so the table's slots are read from one span for the whole batch.
        var slots = objects.denseSlots;
        for (var i = TransformStore.MoveAloneUntilRefused(slots, 0, numObjects, ids, packedPositions, packedRotations, packedScales);
             i < numObjects;
             i = TransformStore.MoveAloneUntilRefused(slots, i + 1, numObjects, ids, packedPositions, packedRotations, packedScales))
        {
            if (MoveOrRefuse(objects, ids[i], packedPositions[i], packedRotations[i], packedScales[i]) && refused++ == 0)
                firstRefused = i;
        }
        if (refused > 0)
            FiniteValues.WarnItems("batchUpdateTransforms", refused, numObjects, "transforms", firstRefused);
    }

    /// <summary>
    /// Strides are in bytes; each array advances for every bone, also for a bone without a node or with a
    /// pose that is not finite, which keeps its last pose (one warning per call).
    /// </summary>
    public static void UpdateObjectBones(int objId, int boneCount, float* positions, int stridePositions, float* rotations, int strideRotations,
        float* scales, int strideScales)
    {
        if (!RenderBackend.Current.TryGetLive(objId, out var node) || node.GetComponent<AnimatedObjectComponent>() is not { m_bones: { } bones } skeleton)
            return;
        var n = Math.Min(boneCount, bones.Length);
        AskForBones(bones.AsSpan(0, n));
        int stepP = stridePositions / 4, stepR = strideRotations / 4, stepS = strideScales / 4;
        int refused = 0, firstRefused = -1;
        for (var i = 0; i < n; i++)
        {
            Vector3 position = new(positions[0], positions[1], positions[2]), scale = new(scales[0], scales[1], scales[2]);
            Quaternion rotation = new(rotations[0], rotations[1], rotations[2], rotations[3]);
            if (FiniteValues.Are(position, rotation, scale))
                skeleton.SetBonePose(i, position, rotation, scale);
            else if (refused++ == 0)
                firstRefused = i;
            positions += stepP;
            rotations += stepR;
            scales += stepS;
        }
        if (refused > 0)
            FiniteValues.WarnItems("updateObjectBones", refused, n, "bone poses", firstRefused);
    }

    /// <summary>
    /// Asks the processor for every bone's transform and then its store entry before any is posed: a crowd's skeletons
    /// are far apart in memory, and posing the bones one by one would wait for each in turn.
    /// </summary>
    private static void AskForBones(ReadOnlySpan<Transform?> bones)
    {
        foreach (var bone in bones)
            bone?.PrefetchPlacement();
        foreach (var bone in bones)
            if (bone is not null)
                TransformStore.Prefetch(bone.slot);
    }

    /// <summary>
    /// Avatars keep their own renderers and report their skeleton; other nodes become skinned mesh objects first.
    /// The skeleton makes a node and a material per bone and submesh the engine declares, so counts beyond what a
    /// mesh may hold are refused, with one warning, and the object keeps what it showed.
    /// </summary>
    public static void InitAnimation(int objId, nint meshResourceNative)
    {
        if (meshResourceNative == 0)
            return;
        var meshRes = sBindingBase.LookupOrWrap<sMeshResource>(meshResourceNative)!;
        if (!RenderBackend.Current.TryGetLive(objId, out var node) || !SkeletonFits(meshRes))
            return;
        var isAvatar = node.GetComponent<AvatarVariationsNew>() is not null;
        if (!isAvatar)
            MeshObjectApi.UpdateSkinnedMeshObject(node, meshRes);
        var skeleton = node.GetComponent<AnimatedObjectComponent>();
        if (skeleton is null && isAvatar)
            skeleton = node.AddComponent<AnimatedObjectComponent>();
        skeleton?.initAnimation(meshRes, isAvatar);
    }

    private static bool SkeletonFits(sMeshResource meshRes)
    {
        int bones = meshRes.boneCount, submeshes = meshRes.submeshCount;
        if (bones is >= 0 and <= MeshBuilding.MaxBones && submeshes is >= 0 and <= MeshBuilding.MaxSubmeshes)
            return true;
        Log.Warning($"initAnimation: the mesh declares {bones} bones and {submeshes} submeshes; a skeleton takes 0…{MeshBuilding.MaxBones} bones "
            + $"and 0…{MeshBuilding.MaxSubmeshes} submeshes, so the object keeps what it showed.");
        return false;
    }

    /// <summary>
    /// A batch entry the store did not move alone: moved through its transform when that lives; true when it lives but
    /// a value is not finite.
    /// </summary>
    private static bool MoveOrRefuse(RenderObjectTable objects, int objId, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (!objects.TryGetLiveTransform(objId, out var transform))
            return false;
        if (!FiniteValues.Are(position, rotation, scale))
            return true;
        Move(transform, position, rotation, scale);
        return false;
    }

    private static void Move(Transform transform, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        transform.SetPositionAndRotation(position, rotation);
        if (Vector3.DistanceSquared(transform.localScale, scale) < ScaleThreshold)
            return;
        transform.localScale = scale;
        ObjectLooks.WriteObjectScale(transform.sceneObject);
    }
}
