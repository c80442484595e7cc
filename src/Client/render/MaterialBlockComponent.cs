using System.Numerics;
using vantor.sandbox.binding;
using Engine;

namespace Client.Render;

/// <summary>
/// An object's material state (colour, material type, UV parameters, texture), kept whole so that every
/// material, colour and UV callback can re-apply all of it to the object's property block.
/// </summary>
public sealed class MaterialBlockComponent : Component
{
    public MaterialPropertyBlock? m_materialPropertyBlock { get; set; }

    public Color m_color { get; set; } = new(1, 1, 1, 1);

    public eMaterialType m_materialType { get; set; } = eMaterialType.kBrick;

    /// <summary>UV scale x, UV scale y, sine and cosine of the UV rotation.</summary>
    public Vector4 m_uvParams { get; set; } = new(1, 1, 0, 1);

    /// <summary>Set on objects that show an engine mesh rather than a primitive: they take the mesh-material path.</summary>
    public bool isMesh { get; set; }

    public int meshTextureId { get; set; } = -1;
}

/// <summary>The bone nodes and bind poses of an object's skeleton, which the engine poses bone by bone.</summary>
public sealed class AnimatedObjectComponent : Component
{
    public Matrix4x4[]? m_bindPoses { get; private set; }
    public Vector3[]? m_boneLocalPositions { get; private set; }
    public Quaternion[]? m_boneLocalRotations { get; private set; }
    public Vector3[]? m_boneLocalScales { get; private set; }
    public Transform?[]? m_bones { get; private set; }

    /// <summary>Depth-first pre-order search: the node itself first, then each child's subtree in order.</summary>
    public static Transform? findChild(string name, Transform node) => node.name == name ? node : node.FindChildByName(name);

    /// <summary>
    /// Rebuilds the skeleton from the engine mesh. With <paramref name="updateMeshBindPose"/> the object's own
    /// skeleton is the reference (an avatar): its bind poses are measured and reported back to the engine.
    /// </summary>
    public void initAnimation(sMeshResource meshRes, bool updateMeshBindPose)
    {
        var n = meshRes.boneCount;
        m_bindPoses = new Matrix4x4[n];
        m_boneLocalPositions = new Vector3[n];
        m_boneLocalRotations = new Quaternion[n];
        m_boneLocalScales = new Vector3[n];
        m_bones = new Transform?[n];
        for (var i = 0; i < n; i++)
        {
            var bone = findChild(meshRes.boneName(i) ?? "", transform);
            m_bones[i] = bone;
            if (!updateMeshBindPose)
            {
                m_bindPoses[i] = meshRes.boneBindPose(i).convert();
                continue;
            }
            var local = Matrix4x4.Identity;
            m_bindPoses[i] = Matrix4x4.Identity;
            if (bone is not null)
            {
                // Row vectors: object-local → world → bone-local.
                m_bindPoses[i] = transform.localToWorldMatrix * bone.worldToLocalMatrix;
                local = Matrix4x4.CreateScale(bone.localScale) * Matrix4x4.CreateFromQuaternion(bone.localRotation)
                    * Matrix4x4.CreateTranslation(bone.localPosition);
            }
            meshRes.updateBoneBindPose(i, ToEngine(m_bindPoses[i]), ToEngine(local));
        }
    }

    private static sMatrix4x4 ToEngine(Matrix4x4 matrix)
    {
        var engine = default(sMatrix4x4);
        engine.set(matrix);
        return engine;
    }

    /// <summary>Stores bone i's local pose and moves its node when it has one.</summary>
    internal void SetBonePose(int i, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        m_boneLocalPositions![i] = position;
        m_boneLocalRotations![i] = rotation;
        m_boneLocalScales![i] = scale;
        if (m_bones![i] is { } bone && Objects.IsAlive(bone))
            bone.SetLocalPose(position, rotation, scale);
    }
}
