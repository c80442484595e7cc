using System.Numerics;
using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>
/// Draws a mesh deformed by bones. Skinning happens on the GPU: each frame the render list hands the back end
/// one matrix per bone (bind pose × bone's world matrix), so vertices land directly in world space and the
/// draw's own matrix is the identity. <see cref="BakeMesh"/> does the same on the CPU for picking and tests.
/// Culling uses the mesh bounds placed at <see cref="rootBone"/> (or this object), which holds while the
/// animation stays near its bind pose.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private Transform[] _bones = [];
    private Matrix4x4[] _skinMatrices = [];

    public Mesh? sharedMesh { get; set; }

    public Transform? rootBone { get; set; }

    public Transform[] bones
    {
        get => (Transform[])_bones.Clone();
        set => _bones = (Transform[])(value ?? throw new ArgumentNullException(nameof(value))).Clone();
    }

    /// <summary>True when the mesh has one bind pose per bone, so the draw is skinned.</summary>
    internal bool isSkinned => sharedMesh is { } mesh && _bones.Length > 0 && mesh.ReadBindposes().Length == _bones.Length;

    /// <summary>Refreshes the per-bone matrices for this frame and returns them (reused, not reallocated).</summary>
    internal Matrix4x4[] UpdateSkinMatrices()
    {
        var bindposes = sharedMesh!.ReadBindposes();
        if (_skinMatrices.Length != _bones.Length) _skinMatrices = new Matrix4x4[_bones.Length];
        for (var i = 0; i < _bones.Length; i++)
            _skinMatrices[i] = bindposes[i] * _bones[i].localToWorldMatrix;
        return _skinMatrices;
    }

    internal override Transform cullingTransform => rootBone ?? transform;

    private Matrix4x4[]? _frameSkin;

    /// <summary>Bones move without marking this renderer, so it is prepared every frame.</summary>
    internal override bool changesEveryFrame => true;

    internal override Mesh? drawnMesh => sharedMesh;

    internal override bool Prepare(ref Bounds worldBounds, out int layer)
    {
        if (!base.Prepare(ref worldBounds, out layer)) return false;
        _frameSkin = isSkinned ? UpdateSkinMatrices() : null;
        return true;
    }

    internal override void AddDraws(RenderList list) => AddSubmeshDraws(list);

    internal override Matrix4x4 drawMatrix => _frameSkin is null ? transform.localToWorldMatrix : Matrix4x4.Identity;

    internal override Matrix4x4[]? drawSkin => _frameSkin;

    /// <summary>Writes the current pose into <paramref name="destination"/> in world space (positions and normals).</summary>
    public void BakeMesh(Mesh destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var mesh = sharedMesh ?? throw new InvalidOperationException($"{this}: BakeMesh needs a sharedMesh.");
        var source = mesh.ReadVertices();
        var normals = mesh.ReadNormals();
        var weights = mesh.ReadBoneWeights();
        var skinned = isSkinned && weights.Length == source.Length;
        var skin = skinned ? UpdateSkinMatrices() : [];
        var world = transform.localToWorldMatrix;
        var positions = new Vector3[source.Length];
        var bakedNormals = new Vector3[normals.Length];
        for (var i = 0; i < source.Length; i++)
        {
            var m = skinned ? Blend(skin, weights[i]) : world;
            positions[i] = Vector3.Transform(source[i], m);
            if (i < normals.Length) bakedNormals[i] = Vector3.Normalize(Vector3.TransformNormal(normals[i], m));
        }
        destination.Clear();
        destination.vertices = positions;
        destination.normals = bakedNormals;
        destination.uv = mesh.uv;
        for (var s = 0; s < mesh.subMeshCount; s++)
            destination.SetIndices(mesh.GetIndices(s), mesh.GetTopology(s), s);
    }

    internal override bool TryGetLocalBounds(out Bounds localBounds)
    {
        localBounds = sharedMesh?.bounds ?? default;
        return sharedMesh is not null;
    }

    protected internal override void CopyFrom(Component source)
    {
        base.CopyFrom(source);
        _bones = (Transform[])_bones.Clone();
        _skinMatrices = [];
    }

    private static Matrix4x4 Blend(Matrix4x4[] skin, BoneWeight w)
    {
        var m = skin[w.boneIndex0] * w.weight0;
        if (w.weight1 > 0) m += skin[w.boneIndex1] * w.weight1;
        if (w.weight2 > 0) m += skin[w.boneIndex2] * w.weight2;
        if (w.weight3 > 0) m += skin[w.boneIndex3] * w.weight3;
        return m;
    }
}
