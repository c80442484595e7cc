using System.Numerics;

namespace Client.Avatar.Content;

/// <summary>One object of the avatar model: its name, its parent's name (empty under the model's root) and its rest pose.</summary>
public sealed record AvatarBone(string name, string parent, Vector3 localPosition, float rollDegrees = 0f)
{
    /// <summary>The rest rotation: a roll about the forward axis (z), which spreads the arms from the body.</summary>
    public Quaternion localRotation => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rollDegrees * MathF.PI / 180f);

    /// <summary>The bone's own axes in the upright space its position and roll are given in (identity: upright).</summary>
    public Quaternion frame => AvatarRig.FrameOf(name);
}

/// <summary>
/// The avatar's object tree, parents before children: the two scale roots and the named bones that carry the rigid
/// part meshes. The model and the part meshes are made from this one description, so the meshes fit the bones.
/// Left-handed, y up, z forward, the model facing +z: its left side is -x. At scale 1 the male model stands about
/// 1.8 m tall with its soles at y = 0; every part mesh is modelled in its bone's own space, limbs hanging along -y.
/// </summary>
public static class AvatarRig
{
    public const string ScaleRoot = "scaleRoot";
    public const string HeadScaleRoot = "headScaleRoot";

    public const string Pelvis = "Pelvis";
    public const string Spine = "Spine";
    public const string Neck = "Neck";
    public const string Head = "Head";
    public const string UpperArmL = "UpperArm_L";
    public const string ForeArmL = "ForeArm_L";
    public const string HandL = "Hand_L";
    public const string UpperArmR = "UpperArm_R";
    public const string ForeArmR = "ForeArm_R";
    public const string HandR = "Hand_R";
    public const string ThighL = "Thigh_L";
    public const string CalfL = "Calf_L";
    public const string FootL = "Foot_L";
    public const string ThighR = "Thigh_R";
    public const string CalfR = "Calf_R";
    public const string FootR = "Foot_R";

    /// <summary>Lengths of the segments, from each bone's origin to the next one down the chain.</summary>
    public const float PelvisHeight = 0.95f;
    public const float SpineLength = 0.42f;
    public const float NeckLength = 0.10f;
    public const float UpperArmLength = 0.28f;
    public const float ForeArmLength = 0.25f;
    public const float ThighLength = 0.42f;
    public const float CalfLength = 0.39f;
    public const float AnkleHeight = 0.08f;
    public const float ShoulderOffset = 0.21f;
    public const float HipOffset = 0.095f;
    public const float ArmRoll = 8f;

    /// <summary>
    /// The axes of the bones the head and body pictures are framed from: +y out of the front, -x up, so the cameras'
    /// Euler angles at those bones look at the face and at the body. Local x goes to -y, y to +z and z to -x.
    /// </summary>
    public static readonly Quaternion FrontFrame = Quaternion.CreateFromRotationMatrix(new Matrix4x4(
        0, -1, 0, 0,
        0, 0, 1, 0,
        -1, 0, 0, 0,
        0, 0, 0, 1));

    public static Quaternion FrameOf(string bone) => bone is Head or Pelvis ? FrontFrame : Quaternion.Identity;

    /// <summary>
    /// A bone's local rotation in the model, from a rotation given in upright terms (its rest roll, or a clip's pose):
    /// expressed in its parent's own axes and turned into its own.
    /// </summary>
    public static Quaternion LocalRotation(AvatarBone bone, Quaternion upright) =>
        Quaternion.Normalize(Quaternion.Inverse(FrameOf(bone.parent)) * upright * bone.frame);

    /// <summary>A position given in the parent's upright space, in the parent's own axes.</summary>
    public static Vector3 LocalPosition(AvatarBone bone, Vector3 upright) => Vector3.Transform(upright, Quaternion.Inverse(FrameOf(bone.parent)));

    public static readonly AvatarBone[] Bones =
    [
        new(ScaleRoot, "", Vector3.Zero),
        new(Pelvis, ScaleRoot, new Vector3(0, PelvisHeight, 0)),
        new(Spine, Pelvis, new Vector3(0, 0.08f, 0)),
        new(Neck, Spine, new Vector3(0, SpineLength, 0)),
        new(HeadScaleRoot, Neck, new Vector3(0, NeckLength, 0)),
        new(Head, HeadScaleRoot, Vector3.Zero),
        new(UpperArmL, Spine, new Vector3(-ShoulderOffset, SpineLength - 0.04f, 0), -ArmRoll),
        new(ForeArmL, UpperArmL, new Vector3(0, -UpperArmLength, 0)),
        new(HandL, ForeArmL, new Vector3(0, -ForeArmLength, 0)),
        new(UpperArmR, Spine, new Vector3(ShoulderOffset, SpineLength - 0.04f, 0), ArmRoll),
        new(ForeArmR, UpperArmR, new Vector3(0, -UpperArmLength, 0)),
        new(HandR, ForeArmR, new Vector3(0, -ForeArmLength, 0)),
        new(ThighL, Pelvis, new Vector3(-HipOffset, -0.06f, 0)),
        new(CalfL, ThighL, new Vector3(0, -ThighLength, 0)),
        new(FootL, CalfL, new Vector3(0, -CalfLength, 0)),
        new(ThighR, Pelvis, new Vector3(HipOffset, -0.06f, 0)),
        new(CalfR, ThighR, new Vector3(0, -ThighLength, 0)),
        new(FootR, CalfR, new Vector3(0, -CalfLength, 0)),
    ];
}
