using System.Numerics;
using System.Runtime.InteropServices;
using vantor.sandbox.binding;
using Engine;

namespace Client.Core;

/// <summary>One bone of an engine mesh as it was last built: its parent's index, its name and its bind pose.</summary>
public readonly record struct MeshBone(int parentIndex, string boneName, Matrix4x4 binePose);

/// <summary>A slot of the mesh table: the renderer mesh it owns and the bones of its last skinned build.</summary>
public sealed class MeshEntry(Mesh mesh, MeshBone[]? bones)
{
    public Mesh? m_mesh { get; internal set; } = mesh;

    /// <summary>Made by every build from a resource with a skin; a build without a skin leaves it as it was.</summary>
    public MeshBone[]? m_bones { get; internal set; } = bones;
}

/// <summary>
/// The engine's meshes as renderer meshes; a mesh id is a slot index from 0. A released slot stays null,
/// so ids are never reused. A mesh is built aside and takes its slot (or replaces a slot's content) only
/// once complete, so a resource the client refuses keeps nothing and leaves a live mesh as it was.
/// </summary>
public sealed class MeshTable
{
    private readonly List<MeshEntry?> _slots = [];

    public int count => _slots.Count;

    public MeshEntry? Find(int id) => (uint)id < (uint)_slots.Count ? _slots[id] : null;

    /// <summary>Builds a new slot from the resource (also an empty one); answers its id, or -1 (logged) for a refused resource.</summary>
    public int Create(sMeshResource resource)
    {
        if (TryBuild(resource, "createMesh") is not { } built)
            return -1;
        Upload(built.mesh);
        _slots.Add(new MeshEntry(built.mesh, built.bones));
        return _slots.Count - 1;
    }

    /// <summary>
    /// Rebuilds the mesh of the id in place, so every object showing it shows the new geometry; a refused
    /// resource is logged and the mesh keeps its content.
    /// </summary>
    public void Update(int id, sMeshResource resource)
    {
        var entry = Find(id) ?? throw new ArgumentOutOfRangeException(nameof(id), id, $"No mesh has id {id}.");
        var mesh = entry.m_mesh ?? throw new InvalidOperationException($"The mesh of id {id} was released.");
        if (TryBuild(resource, "updateMesh") is not { } built)
            return;
        mesh.TakeContentOf(built.mesh);
        Upload(mesh);
        if (built.bones is not null)
            entry.m_bones = built.bones;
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

    /// <summary>A mesh whose numbers a user's world spoiled is refused with a warning naming <paramref name="callback"/>, as a spoiled transform is.</summary>
    private static BuiltMesh? TryBuild(sMeshResource resource, string callback)
    {
        try
        {
            return MeshBuilding.Build(resource);
        }
        catch (SpoiledMeshException e)
        {
            Log.Warning($"{callback}: {e.Message}; the last good mesh is kept.");
            return null;
        }
        // The mesh itself refuses indices outside its vertices.
        catch (Exception e) when (e is InvalidDataException or ArgumentException)
        {
            Log.Error($"The engine's mesh resource was refused: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// The CPU copy stays even in the player build: the engine rebuilds meshes in place (updateMesh), and a
    /// renderer mesh that dropped its copy can no longer be cleared or refilled. An empty mesh has nothing to send.
    /// </summary>
    private static void Upload(Mesh mesh)
    {
        if (mesh.vertexCount > 0)
            mesh.UploadMeshData(markNoLongerReadable: false);
    }
}

/// <summary>A mesh built aside from an engine resource, and the bones of its skin (null without one).</summary>
public readonly record struct BuiltMesh(Mesh mesh, MeshBone[]? bones);

/// <summary>
/// Builds a renderer mesh from an engine mesh resource: each figure read once and checked against caps
/// before anything is allocated, each stream read once straight into the array the mesh then owns.
/// </summary>
public static unsafe class MeshBuilding
{
    /// <summary>Caps on what one engine mesh may make the client allocate (its streams stay under about 400 MB).</summary>
    public const int MaxVertices = 1 << 22;
    public const int MaxTriangles = 1 << 23;
    public const int MaxSubmeshes = 1 << 10;
    public const int MaxBones = 1 << 12;

    private const int SkinFloatsPerVertex = 8;

    /// <summary>A resource with no vertices or no triangles makes an empty mesh; figures beyond the caps throw, naming them.</summary>
    public static BuiltMesh Build(sMeshResource resource)
    {
        var mesh = new Mesh();
        var vertexCount = resource.vertexCount;
        var triangleCounts = ReadTriangleCounts(resource, out var totalTriangles);
        if (vertexCount <= 0 || totalTriangles <= 0)
            return new BuiltMesh(mesh, null);
        if (vertexCount > MaxVertices)
            throw new InvalidDataException($"The engine's mesh has {vertexCount} vertices; a mesh takes at most {MaxVertices}.");

        var positions = new Vector3[vertexCount];
        fixed (Vector3* p = positions)
            resource.getVertices((nint)p, checked(vertexCount * sizeof(Vector3)));
        RefuseNotFinite(positions);
        mesh.AdoptVertices(positions);

        mesh.subMeshCount = triangleCounts.Length;
        for (var s = 0; s < triangleCounts.Length; s++)
        {
            var indices = new int[triangleCounts[s] * 3];
            fixed (int* i = indices)
                resource.getIndices(s, i, indices.Length);
            mesh.AdoptIndices(indices, MeshTopology.Triangles, s);
        }

        if (resource.hasNormal)
        {
            var normals = new Vector3[vertexCount];
            fixed (Vector3* n = normals)
                resource.getNormals((nint)n, checked(vertexCount * sizeof(Vector3)));
            mesh.AdoptNormals(normals);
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
                resource.getUVs((nint)u, checked(vertexCount * sizeof(Vector2)));
            mesh.AdoptUv(uvs);
        }

        return new BuiltMesh(mesh, resource.hasSkin ? ReadSkin(mesh, resource, vertexCount) : null);
    }

    /// <summary>Each submesh's triangle count, read once; a count below zero or a total beyond the cap throws.</summary>
    private static int[] ReadTriangleCounts(sMeshResource resource, out long totalTriangles)
    {
        totalTriangles = 0;
        var submeshCount = resource.submeshCount;
        if (submeshCount <= 0)
            return [];
        if (submeshCount > MaxSubmeshes)
            throw new InvalidDataException($"The engine's mesh has {submeshCount} submeshes; a mesh takes at most {MaxSubmeshes}.");
        var counts = new int[submeshCount];
        for (var s = 0; s < submeshCount; s++)
        {
            counts[s] = resource.triangleCount(s);
            totalTriangles += counts[s];
        }
        if (totalTriangles <= 0)
            return counts;
        for (var s = 0; s < submeshCount; s++)
            if (counts[s] < 0)
                throw new InvalidDataException($"The engine's mesh gives submesh {s} {counts[s]} triangles.");
        if (totalTriangles > MaxTriangles)
            throw new InvalidDataException($"The engine's mesh has {totalTriangles} triangles; a mesh takes at most {MaxTriangles}.");
        return counts;
    }

    private static MeshBone[] ReadSkin(Mesh mesh, sMeshResource resource, int vertexCount)
    {
        var boneCount = resource.boneCount;
        if (boneCount < 0 || boneCount > MaxBones)
            throw new InvalidDataException($"The engine's mesh has {boneCount} bones; a skin takes 0…{MaxBones}.");

        var weights = new BoneWeight[vertexCount];
        fixed (BoneWeight* w = weights)
            resource.getVerticesBoneWeights((float*)w, checked(vertexCount * SkinFloatsPerVertex));
        UnpackSkin(weights, boneCount);
        mesh.AdoptBoneWeights(weights);

        var bones = new MeshBone[boneCount];
        var bindPoses = new Matrix4x4[boneCount];
        for (var b = 0; b < boneCount; b++)
        {
            var pose = resource.boneBindPose(b).convert();
            bones[b] = new MeshBone(resource.parentBoneIndex(b), resource.boneName(b) ?? "", pose);
            bindPoses[b] = pose;
        }
        mesh.AdoptBindposes(bindPoses);
        return bones;
    }

    private static void RefuseNotFinite(Vector3[] positions)
    {
        for (var v = 0; v < positions.Length; v++)
        {
            var p = positions[v];
            if (!(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)))
                throw new SpoiledMeshException($"the position of vertex {v} of {positions.Length}, {p}, is not finite (NaN or infinity)");
        }
    }

    /// <summary>
    /// The engine's eight floats per vertex (four bone indices, truncated toward zero, then four weights) fill
    /// the weights' own memory, one bone weight's size each, and become bone weights in place. An index that
    /// names no bone of the skin (or is no number) is refused where the renderer reads it, the first always and
    /// the others when they weigh something: it would read past the skeleton. A skin without bones is never applied.
    /// </summary>
    private static void UnpackSkin(Span<BoneWeight> weights, int boneCount)
    {
        var floats = MemoryMarshal.Cast<BoneWeight, float>(weights);
        for (var v = 0; v < weights.Length; v++)
        {
            var at = floats.Slice(v * SkinFloatsPerVertex, SkinFloatsPerVertex);
            for (var k = 0; k < 4 && boneCount > 0; k++)
            {
                if ((k == 0 || at[k + 4] != 0) && !(at[k] > -1 && at[k] < boneCount))
                    throw new SpoiledMeshException($"vertex {v} of {weights.Length} names bone {at[k]} of a skin of {boneCount} bones");
            }
            weights[v] = new BoneWeight((int)at[0], at[4], (int)at[1], at[5], (int)at[2], at[6], (int)at[3], at[7]);
        }
    }
}

/// <summary>A mesh resource whose figures are within the caps but whose values cannot be drawn.</summary>
public sealed class SpoiledMeshException(string message) : Exception(message);
