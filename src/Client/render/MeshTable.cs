using System.Numerics;
using vantor.sandbox.binding;
using Engine;

namespace Client.Render;

/// <summary>One bone of an engine mesh as it was last built: its parent's index, its name and its bind pose.</summary>
public readonly record struct MeshBone(int parentIndex, string boneName, Matrix4x4 binePose);

/// <summary>A slot of the mesh table: the renderer mesh it owns and the bones of its last skinned build.</summary>
public sealed class MeshEntry
{
    public Mesh? m_mesh { get; internal set; } = new();

    /// <summary>Made by every build from a resource with a skin; a build without a skin leaves it as it was.</summary>
    public MeshBone[]? m_bones { get; internal set; }
}

/// <summary>
/// The engine's meshes as renderer meshes; a mesh id is a slot index from 0. A released slot stays null,
/// so ids are never reused.
/// </summary>
public sealed class MeshTable
{
    private readonly List<MeshEntry?> _slots = [];

    public int count => _slots.Count;

    public MeshEntry? Find(int id) => (uint)id < (uint)_slots.Count ? _slots[id] : null;

    /// <summary>Builds a new slot from the resource (also an empty one); answers its id.</summary>
    public int Create(sMeshResource resource)
    {
        var entry = new MeshEntry();
        _slots.Add(entry);
        MeshBuilding.Fill(entry, resource);
        return _slots.Count - 1;
    }

    /// <summary>Rebuilds the mesh of the id in place, so every object showing it shows the new geometry.</summary>
    public void Update(int id, sMeshResource resource)
    {
        var entry = Find(id) ?? throw new ArgumentOutOfRangeException(nameof(id), id, $"No mesh has id {id}.");
        MeshBuilding.Fill(entry, resource);
    }

    /// <summary>Objects still showing the mesh keep it until they change; the GPU copy goes with the unused assets.</summary>
    public void Release(int id)
    {
        if ((uint)id >= (uint)_slots.Count)
            return;
        if (_slots[id] is { } entry)
            entry.m_mesh = null;
        _slots[id] = null;
    }
}

/// <summary>Reads an engine mesh resource's streams straight into the arrays handed to the renderer mesh.</summary>
public static unsafe class MeshBuilding
{
    private const int SkinFloatsPerVertex = 8;

    public static void Fill(MeshEntry entry, sMeshResource resource)
    {
        var mesh = entry.m_mesh ?? throw new InvalidOperationException("The mesh slot was released.");
        mesh.Clear();
        var vertexCount = resource.vertexCount;
        var submeshCount = resource.submeshCount;
        var totalTriangles = 0;
        for (var s = 0; s < submeshCount; s++)
            totalTriangles += resource.triangleCount(s);
        if (vertexCount <= 0 || totalTriangles <= 0)
            return;

        var positions = new Vector3[vertexCount];
        fixed (Vector3* p = positions)
            resource.getVertices((nint)p, vertexCount * 12);
        mesh.vertices = positions;

        mesh.subMeshCount = submeshCount;
        for (var s = 0; s < submeshCount; s++)
        {
            var indices = new int[resource.triangleCount(s) * 3];
            fixed (int* i = indices)
                resource.getIndices(s, i, indices.Length);
            mesh.SetIndices(indices, s);
        }

        if (resource.hasNormal)
        {
            var normals = new Vector3[vertexCount];
            fixed (Vector3* n = normals)
                resource.getNormals((nint)n, vertexCount * 12);
            mesh.normals = normals;
        }
        else
        {
            mesh.RecalculateNormals();
            Tangents.RecalculateTangent(mesh);
        }

        if (resource.hasUV)
        {
            var uvs = new Vector2[vertexCount];
            fixed (Vector2* u = uvs)
                resource.getUVs((nint)u, vertexCount * 8);
            mesh.uv = uvs;
        }

        if (resource.hasSkin)
            ReadSkin(entry, mesh, resource, vertexCount);

        mesh.RecalculateBounds();
        // The CPU copy stays even in the player build: the engine rebuilds meshes in place (updateMesh),
        // and a renderer mesh that dropped its copy can no longer be cleared or refilled.
        mesh.UploadMeshData(markNoLongerReadable: false);
    }

    private static void ReadSkin(MeshEntry entry, Mesh mesh, sMeshResource resource, int vertexCount)
    {
        var staging = new float[vertexCount * SkinFloatsPerVertex];
        fixed (float* s = staging)
            resource.getVerticesBoneWeights(s, staging.Length);
        mesh.boneWeights = UnpackSkin(staging, vertexCount);

        var boneCount = resource.boneCount;
        var bones = new MeshBone[boneCount];
        var bindPoses = new Matrix4x4[boneCount];
        for (var b = 0; b < boneCount; b++)
        {
            var pose = resource.boneBindPose(b).convert();
            bones[b] = new MeshBone(resource.parentBoneIndex(b), resource.boneName(b) ?? "", pose);
            bindPoses[b] = pose;
        }
        entry.m_bones = bones;
        mesh.bindposes = bindPoses;
    }

    /// <summary>Eight floats per vertex: four bone indices (truncated toward zero) then four weights.</summary>
    public static BoneWeight[] UnpackSkin(ReadOnlySpan<float> staging, int vertexCount)
    {
        var weights = new BoneWeight[vertexCount];
        for (var v = 0; v < vertexCount; v++)
        {
            var at = staging.Slice(v * SkinFloatsPerVertex, SkinFloatsPerVertex);
            weights[v] = new BoneWeight((int)at[0], at[4], (int)at[1], at[5], (int)at[2], at[6], (int)at[3], at[7]);
        }
        return weights;
    }
}
