using System.Numerics;
using vantor.sandbox.binding;
using Client.Render;
using Engine;

namespace Client.Presentation;

/// <summary>Turns scene nodes into skinned mesh objects for engine meshes.</summary>
public static class MeshObjectApi
{
    /// <summary>
    /// Replaces the node's mesh filter and renderer by a skinned renderer showing the engine mesh of the
    /// resource, and builds one node per bone under its parent bone's node, placed where its bind pose says.
    /// </summary>
    public static void UpdateSkinnedMeshObject(SceneObject obj, sMeshResource meshAgent)
    {
        Material?[] materials = [];
        if (obj.GetComponent<MeshRenderer>() is { } plain)
        {
            materials = plain.sharedMaterials;
            Objects.DestroyImmediate(plain);
        }
        if (obj.GetComponent<MeshFilter>() is { } filter)
            Objects.DestroyImmediate(filter);
        var renderer = obj.GetComponent<SkinnedMeshRenderer>() ?? obj.AddComponent<SkinnedMeshRenderer>();
        var mesh = RenderBackend.Current.meshes.Find(meshAgent.platformId)?.m_mesh;
        renderer.sharedMesh = mesh;
        if (obj.GetComponent<AnimatedObjectComponent>() is null)
            obj.AddComponent<AnimatedObjectComponent>();

        var bones = BuildBones(obj, meshAgent);
        renderer.bones = bones;
        renderer.rootBone = bones.Length > 0 ? bones[0] : null;
        renderer.sharedMaterials = materials.Length > 0 ? materials : DefaultMaterials(meshAgent.submeshCount);
    }

    private static Transform[] BuildBones(SceneObject obj, sMeshResource meshAgent)
    {
        var count = meshAgent.boneCount;
        var bones = new Transform[count];
        for (var b = 0; b < count; b++)
            bones[b] = new SceneObject(meshAgent.boneName(b) ?? "").transform;
        var objectToWorld = obj.transform.localToWorldMatrix;
        for (var b = 0; b < count; b++)
        {
            var parent = meshAgent.parentBoneIndex(b);
            bones[b].SetParent((uint)parent < (uint)count ? bones[parent] : obj.transform, false);
        }
        for (var b = 0; b < count; b++)
        {
            Matrix4x4.Invert(meshAgent.boneBindPose(b).convert(), out var inverseBind);
            var m = inverseBind * objectToWorld;
            Matrix4x4.Decompose(m, out var scale, out var rotation, out var position);
            bones[b].position = position;
            bones[b].rotation = rotation;
            var parentScale = bones[b].parent?.lossyScale ?? Vector3.One;
            bones[b].localScale = new Vector3(Ratio(scale.X, parentScale.X), Ratio(scale.Y, parentScale.Y), Ratio(scale.Z, parentScale.Z));
        }
        return bones;
    }

    private static float Ratio(float value, float by) => by == 0f ? 0f : value / by;

    private static Material?[] DefaultMaterials(int submeshCount)
    {
        var materials = new Material?[Math.Max(1, submeshCount)];
        for (var i = 0; i < materials.Length; i++)
            materials[i] = new Material(Shader.Find("Standard")!) { name = "Skinned default" };
        return materials;
    }
}
