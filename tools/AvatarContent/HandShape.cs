using System.Numerics;

namespace AvatarContent;

/// <summary>
/// A hand pose: how far each finger bends at each of its two joints (degrees; index, middle, ring, little), how far
/// the thumb turns forward and bends, and how far the fingers spread.
/// </summary>
public sealed record HandPose(string Name, float[] Curl, float ThumbForward, float ThumbCurl, float Spread)
{
    public static readonly HandPose[] All =
    [
        new("Idle", [25, 25, 28, 30], 35, 15, 0),
        new("Open", [0, 0, 0, 0], 20, 0, 8),
        new("Fist", [90, 90, 90, 90], 60, 55, 0),
        new("Point", [0, 90, 90, 90], 60, 55, 0),
        new("ThumbsUp", [90, 90, 90, 90], 85, 0, 0),
        new("Peace", [0, 0, 90, 90], 60, 55, 10),
    ];

    /// <summary>The pose a hand mesh of an item has outside any named pose.</summary>
    public static HandPose Rest => All[0];
}

/// <summary>
/// The left hand, hanging from the wrist along -y with its palm towards the body (+x) and its thumb forward (+z), and
/// the right hand as its mirror. Gloves are the same hand grown a little.
/// </summary>
public static class HandShape
{
    private static readonly float[] s_fingerAcross = [0.027f, 0.009f, -0.009f, -0.027f];
    private static readonly float[] s_fingerLength = [0.07f, 0.078f, 0.072f, 0.058f];

    public static PartMeshBuilder Build(float scale, HandPose pose, float grow, bool left)
    {
        var b = new PartMeshBuilder().Ellipsoid(new Vector3(0.022f * scale + grow, 0.05f * scale + grow, 0.044f * scale + grow), PartMeshBuilder.At(0, -0.045f * scale, 0));
        var radius = 0.0105f * scale + grow;
        for (var finger = 0; finger < 4; finger++)
        {
            var spread = (finger - 1.5f) * pose.Spread * MathF.PI / 180f;
            var bend = pose.Curl[finger] * MathF.PI / 180f;
            var length = s_fingerLength[finger] * scale / 2;
            var knuckle = new Vector3(0.002f, -0.088f * scale, s_fingerAcross[finger] * scale);
            var first = Matrix4x4.CreateRotationX(-spread) * Matrix4x4.CreateRotationZ(bend) * Matrix4x4.CreateTranslation(knuckle);
            b.Tube(length, new Vector2(radius), new Vector2(radius * 0.95f), first);
            var joint = Vector3.Transform(new Vector3(0, -length, 0), first);
            var second = Matrix4x4.CreateRotationX(-spread) * Matrix4x4.CreateRotationZ(bend * 2) * Matrix4x4.CreateTranslation(joint);
            b.Tube(length, new Vector2(radius * 0.95f), new Vector2(radius * 0.85f), second);
        }
        var thumb = Matrix4x4.CreateRotationZ(pose.ThumbCurl * MathF.PI / 180f) * Matrix4x4.CreateRotationX(-pose.ThumbForward * MathF.PI / 180f)
            * Matrix4x4.CreateTranslation(0.008f * scale, -0.03f * scale, 0.035f * scale);
        b.Tube(0.055f * scale, new Vector2(radius * 1.15f), new Vector2(radius), thumb);
        return left ? b : b.Mirrored();
    }
}
