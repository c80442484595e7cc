using System.Numerics;
using static AvatarContent.PartMeshBuilder;
using static Client.Avatar.Content.AvatarRig;

namespace AvatarContent;

/// <summary>
/// The proportions of one gender's body and the solids made from them: the bare-skin parts and, grown by an
/// inflation, the shells of the clothes that cover them. Every solid is in its bone's space (<see cref="Client.Avatar.Content.AvatarRig"/>).
/// </summary>
public sealed record BodyShape(
    string Name, int Gender, Vector2 Chest, Vector2 Waist, float Hip, float Arm, float ForeArm, float Thigh, float Calf, float HandScale, Vector3 Head)
{
    public static readonly BodyShape Male = new("Male", 1, new(0.17f, 0.105f), new(0.14f, 0.095f), 0.15f, 0.052f, 0.043f, 0.083f, 0.058f, 1f, new(0.10f, 0.125f, 0.11f));
    public static readonly BodyShape Female = new("Female", 2, new(0.15f, 0.10f), new(0.12f, 0.085f), 0.16f, 0.045f, 0.037f, 0.085f, 0.054f, 0.9f, new(0.095f, 0.12f, 0.105f));

    public const float TorsoLength = 0.36f;

    /// <summary>Where the head's ellipsoid sits in the head bone's space.</summary>
    public static readonly Vector3 HeadCentre = new(0, 0.12f, 0.01f);

    public string Folder => Name + "/Exp01";

    public PartMeshBuilder Torso(float grow, PartMeshBuilder? into = null)
    {
        var b = (into ?? new PartMeshBuilder()).Tube(TorsoLength, Chest + new Vector2(grow), Waist + new Vector2(grow), At(0, TorsoLength, 0), 0.07f + grow, 0.04f);
        if (Gender == 2)
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
                b.Ellipsoid(new Vector3(0.05f + grow, 0.05f + grow, 0.045f + grow), At(side * 0.055f, 0.26f, Chest.Y - 0.025f));
        return b;
    }

    public PartMeshBuilder Pelvis(float grow) => new PartMeshBuilder().Ellipsoid(new Vector3(Hip + grow, 0.10f + grow, Waist.Y + 0.015f + grow), At(0, -0.02f, 0));

    public PartMeshBuilder Neck(float grow) => new PartMeshBuilder().Tube(0.13f, new Vector2(0.05f + grow), new Vector2(0.055f + grow), At(0, 0.11f, 0), 0, 0);

    public PartMeshBuilder UpperArmPart(float grow, float length = UpperArmLength) =>
        new PartMeshBuilder().Tube(length, new Vector2(Arm + grow), new Vector2(MathF.Max(ForeArm + 0.004f, Arm - (Arm - ForeArm) * length / UpperArmLength) + grow), Matrix4x4.Identity);

    public PartMeshBuilder ForeArmPart(float grow, float length = ForeArmLength) =>
        new PartMeshBuilder().Tube(length, new Vector2(ForeArm + grow), new Vector2(ForeArm * 0.78f + grow), Matrix4x4.Identity);

    public PartMeshBuilder ThighPart(float grow, float length = ThighLength) =>
        new PartMeshBuilder().Tube(length, new Vector2(Thigh + grow), new Vector2(Thigh - (Thigh - Calf - 0.006f) * length / ThighLength + grow), Matrix4x4.Identity);

    public PartMeshBuilder CalfPart(float grow, float length = CalfLength) =>
        new PartMeshBuilder().Tube(length, new Vector2(Calf + grow), new Vector2(Calf - Calf * 0.3f * length / CalfLength + grow), Matrix4x4.Identity);

    /// <summary>The foot, its sole at the ground while the model stands at rest.</summary>
    public PartMeshBuilder Foot(float grow, PartMeshBuilder? into = null)
    {
        var size = HandScale;
        return (into ?? new PartMeshBuilder()).Ellipsoid(new Vector3(0.05f * size + grow, AnkleHeight / 2 + grow * 0.5f, 0.11f * size + grow), At(0, -AnkleHeight / 2, 0.045f));
    }

    /// <summary>A head of the given roundness (1 the body's own, larger rounder) with ears and a nose.</summary>
    public PartMeshBuilder HeadPart(float roundness, float jaw)
    {
        var radii = new Vector3(Head.X * roundness, Head.Y, Head.Z);
        var b = new PartMeshBuilder().FaceEllipsoid(radii, Matrix4x4.CreateTranslation(HeadCentre));
        if (jaw > 0)
            b.Box(new Vector3(radii.X * 1.5f, jaw, radii.Z * 1.4f), At(0, HeadCentre.Y - radii.Y * 0.45f, HeadCentre.Z));
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            b.Ellipsoid(new Vector3(0.015f, 0.03f, 0.02f), At(side * radii.X, HeadCentre.Y - 0.01f, HeadCentre.Z - 0.01f));
        return b.Ellipsoid(new Vector3(0.016f, 0.022f, 0.02f), At(0, HeadCentre.Y - 0.02f, HeadCentre.Z + radii.Z - 0.006f));
    }

    /// <summary>The head's ellipsoid grown by <paramref name="grow"/>: what hair and hats are shaped around.</summary>
    public Vector3 HeadRadii(float grow) => Head + new Vector3(grow);
}
