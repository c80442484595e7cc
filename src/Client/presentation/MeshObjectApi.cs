using System.Numerics;
using vantor.sandbox.binding;
using Client.Render;
using Engine;
using Client.Core;

namespace Client.Presentation;

/// <summary>
/// Turns scene objects into skinned (or static) mesh objects for engine meshes, and takes bone placements
/// apart from their matrices. Matrices here are the engine layer's row-vector ones: the column-vector matrix's
/// column k is row k here.
/// </summary>
public static class MeshObjectApi
{
    /// <summary>
    /// Swaps the object's plain mesh renderer for a skinned one showing the engine mesh of the resource,
    /// with copies of its materials, and builds one object per bone, in index order, under its parent bone
    /// (or the object), placed where its bind pose says.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">A parent index at or beyond the bone count; the bones made before it stay.</exception>
    public static void UpdateSkinnedMeshObject(SceneObject obj, sMeshResource meshAgent)
    {
        ArgumentNullException.ThrowIfNull(obj);
        ArgumentNullException.ThrowIfNull(meshAgent);
        if (obj.GetComponent<MeshFilter>() is { } filter)
            Objects.DestroyImmediate(filter);
        Material?[]? copies = null;
        if (obj.GetComponent<MeshRenderer>() is { } plain)
        {
            copies = [.. plain.sharedMaterials.Select(m => m is null ? null : new Material(m))];
            Objects.DestroyImmediate(plain);
        }
        var renderer = obj.GetComponent<SkinnedMeshRenderer>() ?? obj.AddComponent<SkinnedMeshRenderer>();
        if (obj.GetComponent<AnimatedObjectComponent>() is null)
            obj.AddComponent<AnimatedObjectComponent>();
        renderer.sharedMesh = MeshOf(meshAgent);

        var bones = BuildBones(obj, meshAgent);
        renderer.bones = bones;
        renderer.rootBone = bones.Length > 0 ? bones[0] : null;
        renderer.sharedMaterials = copies ?? DefaultMaterials(meshAgent.submeshCount);
    }

    /// <summary>A plain mesh filter and renderer showing the engine mesh, each submesh with the default material.</summary>
    public static void UpdateStaticMeshObject(SceneObject obj, sMeshResource meshAgent)
    {
        ArgumentNullException.ThrowIfNull(obj);
        ArgumentNullException.ThrowIfNull(meshAgent);
        (obj.GetComponent<MeshFilter>() ?? obj.AddComponent<MeshFilter>()).sharedMesh = MeshOf(meshAgent);
        var renderer = obj.GetComponent<MeshRenderer>() ?? obj.AddComponent<MeshRenderer>();
        renderer.sharedMaterials = DefaultMaterials(meshAgent.submeshCount);
    }

    /// <summary>Destroys the object's mesh components at once and its children at the end of the frame.</summary>
    public static void clearMeshObject(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        deleteComponent<MeshFilter>(obj);
        deleteComponent<MeshRenderer>(obj);
        deleteComponent<SkinnedMeshRenderer>(obj);
        for (var i = 0; i < obj.transform.childCount; i++)
            Objects.Destroy(obj.transform.GetChild(i).sceneObject);
    }

    /// <summary>Destroys at once every component of the type on the object.</summary>
    public static void deleteComponent<T>(SceneObject obj) where T : Component
    {
        ArgumentNullException.ThrowIfNull(obj);
        while (obj.GetComponent<T>() is { } component)
            Objects.DestroyImmediate(component);
    }

    /// <summary>The translation: column 3's x, y, z.</summary>
    public static Vector3 extractPosition(Matrix4x4 matrix) => new(matrix.M41, matrix.M42, matrix.M43);

    /// <summary>The rotation that looks along column 2 with column 1 as up.</summary>
    public static Quaternion extractRotation(Matrix4x4 matrix) =>
        MathEx.LookRotation(new Vector3(matrix.M31, matrix.M32, matrix.M33), new Vector3(matrix.M21, matrix.M22, matrix.M23));

    /// <summary>The lengths of columns 0, 1 and 2, each over all four of its components.</summary>
    public static Vector3 extractScale(Matrix4x4 matrix) => new(
        new Vector4(matrix.M11, matrix.M12, matrix.M13, matrix.M14).Length(),
        new Vector4(matrix.M21, matrix.M22, matrix.M23, matrix.M24).Length(),
        new Vector4(matrix.M31, matrix.M32, matrix.M33, matrix.M34).Length());

    private static Mesh? MeshOf(sMeshResource meshAgent) => RenderBackend.Current.meshes.Find(meshAgent.platformId)?.m_mesh;

    private static Transform[] BuildBones(SceneObject obj, sMeshResource meshAgent)
    {
        var count = meshAgent.boneCount;
        var bones = new Transform[count];
        var objectToWorld = obj.transform.localToWorldMatrix;
        for (var b = 0; b < count; b++)
        {
            var parentIndex = meshAgent.parentBoneIndex(b);
            if (parentIndex >= count)
                throw new ArgumentOutOfRangeException(nameof(meshAgent), parentIndex, $"Bone {b} of mesh {meshAgent.platformId} names parent {parentIndex} of {count} bones.");
            var bone = new SceneObject(meshAgent.boneName(b) ?? "").transform;
            var parent = parentIndex < 0 ? obj.transform : bones[parentIndex];
            if (parent is not null)
                bone.SetParent(parent, true);
            Matrix4x4.Invert(meshAgent.boneBindPose(b).convert(), out var inverseBind);
            var m = inverseBind * objectToWorld;
            bone.position = extractPosition(m);
            bone.rotation = extractRotation(m);
            bone.localScale = Vector3.One;
            bone.localScale = MathEx.DivideSafe(extractScale(m), bone.lossyScale);
            bones[b] = bone;
        }
        return bones;
    }

    /// <summary>The scene's default material, its own texture cleared, once per submesh.</summary>
    private static Material?[] DefaultMaterials(int submeshCount)
    {
        var holder = Required.Present(ResourceManager.instance, "The scene's resource holder (ResourceManager)");
        var material = Required.Present(holder.m_defaultMaterial, "The resource holder's default material");
        material.SetTexture("_MainTex", null);
        var materials = new Material?[Math.Max(0, submeshCount)];
        Array.Fill(materials, material);
        return materials;
    }
}
