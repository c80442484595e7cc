using System.Numerics;
using Client.Avatar.Content;

namespace Client.Avatar.Editor;

/// <summary>
/// The moves the first-login avatars show: five short showcase clips on the model's bones, and the "Idle" clip
/// they rest in between. Each key turns a bone from its rest pose about one of its upright axes.
/// </summary>
public static class AvatarSignUpClips
{
    public const string Idle = "Idle";

    private const float ShowcaseSeconds = 2f;
    private const float IdleSeconds = 1.5f;

    /// <summary>One bone's turn about an upright axis, in degrees at evenly spaced times from start to end.</summary>
    private sealed record Turn(string bone, Vector3 axis, params float[] degrees);

    public static AnimationClip[] Showcase() =>
    [
        Clip("Wave", ShowcaseSeconds, new Turn(AvatarRig.UpperArmR, Vector3.UnitZ, 0, 150, 150, 150, 0),
            new Turn(AvatarRig.ForeArmR, Vector3.UnitZ, 0, 20, -20, 20, 0)),
        Clip("Nod", ShowcaseSeconds, new Turn(AvatarRig.Neck, Vector3.UnitX, 0, 15, -5, 15, 0)),
        Clip("Twist", ShowcaseSeconds, new Turn(AvatarRig.Spine, Vector3.UnitY, 0, 25, -25, 0)),
        Clip("Cheer", ShowcaseSeconds, new Turn(AvatarRig.UpperArmL, Vector3.UnitZ, 0, -150, -150, 0),
            new Turn(AvatarRig.UpperArmR, Vector3.UnitZ, 0, 150, 150, 0)),
        Clip("Bow", ShowcaseSeconds, new Turn(AvatarRig.Spine, Vector3.UnitX, 0, 30, 30, 0)),
    ];

    public static AnimationClip IdleClip() => Clip(Idle, IdleSeconds, new Turn(AvatarRig.Spine, Vector3.UnitX, 0, 2, 0));

    private static AnimationClip Clip(string name, float seconds, params Turn[] turns) =>
        new(name, seconds, loop: false, [.. turns.Select(turn => Curve(turn, seconds))]);

    private static BoneCurve Curve(Turn turn, float seconds)
    {
        var bone = AvatarRig.Bones.First(candidate => candidate.name == turn.bone);
        var step = seconds / (turn.degrees.Length - 1);
        var keys = turn.degrees.Select((degrees, i) => new ClipKey(i * step,
            AvatarRig.LocalRotation(bone, bone.localRotation * Quaternion.CreateFromAxisAngle(turn.axis, degrees * MathF.PI / 180f))));
        return new BoneCurve(turn.bone, [.. keys]);
    }
}
