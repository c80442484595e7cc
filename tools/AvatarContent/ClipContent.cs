/*
 * Turns a table of clips, each a pose function of bone and time, into JSON text stored in the
 * content's clips. Add writes one entry per clip and a list of their names. Json samples the pose
 * function at evenly spaced keys, Rotation joins each sampled turn with the bone's rest rotation,
 * and Number formats the results. HandPoses gives BodyContent the pose names that its hand rows
 * need.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Client.Avatar.Content;
using static Client.Avatar.Content.AvatarRig;

namespace AvatarContent;

/// <summary>
/// The animation clips of the avatar: an idle breath and a few showcase moves, as JSON clips whose keys give each
/// bone's local rotation (its rest roll included), and the pelvis its local position where the body rises or sinks.
/// </summary>
public static class ClipContent
{
    public const string Folder = "Gesture/Clips/";
    /// <summary>
    /// The list sits in the same folder as the clips, so no clip may take this name.
    /// </summary>
    public const string ListName = "ClipList";

    /// <summary>A bone's pose at one key: swing forward (-) or back (+) about x, turn about y, roll about z, in degrees.</summary>
    private readonly record struct Turn(float Swing, float Yaw = 0, float Roll = 0);

    /// <summary>A clip; <paramref name="Hands"/> names the hand pose its hands take while it plays.</summary>
    private sealed record Clip(string Name, string Hands, float Length, bool Loop, int Keys, Func<string, float, Turn?> Pose, Func<float, float>? Rise = null);

    /// <summary>
    /// The phase counts in whole cycles, not radians: 0.25 starts the sine at its crest.
    /// </summary>
    private static float Wave(float t, float period, float phase = 0) => MathF.Sin(2 * MathF.PI * (t / period + phase));

    /// <summary>
    /// A pose function returns null for bones the clip leaves alone. Json asks it at time 0 to
    /// decide, so a bone that moves only later must still return a Turn at 0. In the looping clips
    /// the periods divide the length, which makes the last key equal the first.
    /// </summary>
    private static readonly Clip[] s_clips =
    [
        new("Idle", "Idle", 2f, true, 5, (bone, t) => bone switch
        {
            Spine => new Turn(1.5f * Wave(t, 2f)),
            Head => new Turn(-1f * Wave(t, 2f, 0.25f)),
            UpperArmL or UpperArmR => new Turn(0, 0, 1.5f * Wave(t, 2f) * Side(bone)),
            _ => null,
        }),
        new("Wave", "Open", 1.6f, true, 9, (bone, t) => bone switch
        {
            UpperArmR => new Turn(0, 0, 150f),
            ForeArmR => new Turn(0, 0, 20f + 25f * Wave(t, 0.8f)),
            Head => new Turn(0, 8f, 0),
            _ => null,
        }),
        new("Walk", "Idle", 1f, true, 9, (bone, t) => bone switch
        {
            ThighL => new Turn(-25f * Wave(t, 1f)),
            ThighR => new Turn(25f * Wave(t, 1f)),
            CalfL => new Turn(20f + 20f * Wave(t, 1f, 0.25f)),
            CalfR => new Turn(20f - 20f * Wave(t, 1f, 0.25f)),
            UpperArmL => new Turn(20f * Wave(t, 1f)),
            UpperArmR => new Turn(-20f * Wave(t, 1f)),
            Spine => new Turn(0, 4f * Wave(t, 1f)),
            _ => null,
        }, t => 0.015f * MathF.Abs(Wave(t, 1f))),
        new("Jump", "Open", 1.2f, false, 7, (bone, t) =>
        {
            // Crouch is 1 at both ends and 0 in the air: at the seven keys, 0.2 s apart, it is 1,
            // 0.5, 0, 0, 0, 0.5, 1. The height function below sinks the pelvis by 0.12 on the same
            // curve and lifts it by up to 0.35 at 0.6 s, so the times in both must agree.
            var crouch = MathF.Max(0, MathF.Cos(MathF.PI * t / 0.6f)) * (t < 0.3f || t > 0.9f ? 1 : 0);
            return bone switch
            {
                ThighL or ThighR => new Turn(-50f * crouch),
                CalfL or CalfR => new Turn(80f * crouch),
                UpperArmL or UpperArmR => new Turn(0, 0, (20f + 140f * MathF.Sin(MathF.PI * t / 1.2f)) * Side(bone)),
                _ => null,
            };
        }, t => 0.35f * MathF.Max(0, MathF.Sin(MathF.PI * (t - 0.3f) / 0.6f)) * (t is > 0.3f and < 0.9f ? 1 : 0) - 0.12f * MathF.Max(0, MathF.Cos(MathF.PI * t / 0.6f)) * (t < 0.3f || t > 0.9f ? 1 : 0)),
        new("Dance", "Peace", 2f, true, 9, (bone, t) => bone switch
        {
            Pelvis => new Turn(0, 15f * Wave(t, 1f), 5f * Wave(t, 1f)),
            Spine => new Turn(0, -10f * Wave(t, 1f), -6f * Wave(t, 1f)),
            UpperArmL => new Turn(-30f, 0, -(60f + 40f * Wave(t, 1f))),
            UpperArmR => new Turn(-30f, 0, 60f - 40f * Wave(t, 1f)),
            ForeArmL or ForeArmR => new Turn(-60f),
            Head => new Turn(0, 0, 8f * Wave(t, 1f, 0.5f)),
            _ => null,
        }, t => 0.03f * MathF.Abs(Wave(t, 1f))),
        new("Cheer", "Fist", 1f, true, 5, (bone, t) => bone switch
        {
            UpperArmL or UpperArmR => new Turn(0, 0, (150f + 15f * Wave(t, 0.5f)) * Side(bone)),
            ForeArmL or ForeArmR => new Turn(0, 0, 15f * Side(bone)),
            Head => new Turn(-10f),
            _ => null,
        }),
        new("Bow", "Idle", 2f, false, 5, (bone, t) =>
        {
            // Half a sine, so the clip starts and ends at rest: the spine bends 0, 31.8, 45, 31.8
            // and 0 degrees at its five keys.
            var bend = MathF.Sin(MathF.PI * t / 2f);
            return bone switch
            {
                Spine => new Turn(45f * bend),
                Head => new Turn(10f * bend),
                UpperArmL or UpperArmR => new Turn(-20f * bend),
                _ => null,
            };
        }),
    ];

    public static IEnumerable<string> Names => s_clips.Select(clip => clip.Name);

    /// <summary>Each clip's name and the name of the hand pose it shows.</summary>
    public static IEnumerable<(string Clip, string Hands)> HandPoses => s_clips.Select(clip => (clip.Name, clip.Hands));

    public static void Add(ContentSet content)
    {
        foreach (var clip in s_clips)
            content.Clips.Add(Folder + clip.Name, Json(clip));
        content.Clips.Add(Folder + ListName, "{\"clips\":[" + string.Join(",", s_clips.Select(c => $"\"{c.Name}\"")) + "]}\n");
    }

    /// <summary>
    /// Mirrors a roll for the left: a name ending in _L gives -1 and any other name gives 1.
    /// </summary>
    private static float Side(string bone) => bone.EndsWith("_L", StringComparison.Ordinal) ? -1 : 1;

    private static string Json(Clip clip)
    {
        var json = new StringBuilder();
        json.Append($"{{\"name\":\"{clip.Name}\",\"length\":{Number(clip.Length)},\"loop\":{(clip.Loop ? "true" : "false")},\"curves\":[");
        var first = true;
        foreach (var bone in Bones)
        {
            // The pelvis needs a curve for its height even when the clip does not turn it, as in
            // Walk and Jump.
            if (clip.Pose(bone.name, 0) is null && (bone.name != Pelvis || clip.Rise is null))
                continue;
            json.Append(first ? "" : ",").Append($"{{\"bone\":\"{bone.name}\",\"keys\":[");
            first = false;
            for (var key = 0; key < clip.Keys; key++)
            {
                // The keys include both ends, so a clip needs at least two; Walk's nine keys over
                // 1 s fall every 0.125 s.
                var t = clip.Length * key / (clip.Keys - 1);
                var turn = clip.Pose(bone.name, t) ?? new Turn(0);
                var rotation = Rotation(bone, turn);
                json.Append(key == 0 ? "" : ",").Append($"{{\"t\":{Number(t)},\"rot\":[{Number(rotation.X)},{Number(rotation.Y)},{Number(rotation.Z)},{Number(rotation.W)}]");
                if (bone.name == Pelvis && clip.Rise is { } rise)
                    json.Append($",\"pos\":[0,{Number(PelvisHeight + rise(t))},0]");
                json.Append('}');
            }
            json.Append("]}");
        }
        return json.Append("]}\n").ToString();
    }

    /// <summary>The rest roll, then the clip's roll, swing and turn, as one local rotation.</summary>
    private static Quaternion Rotation(AvatarBone bone, Turn turn)
    {
        const float degrees = MathF.PI / 180f;
        // The right-hand factor acts first, so the roll comes before the swing and the swing
        // before the yaw; the rest rotation, multiplied on the left below, acts after all three. A
        // zero turn therefore leaves just the rest rotation.
        var clipTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn.Yaw * degrees)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, turn.Swing * degrees)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn.Roll * degrees);
        return AvatarRig.LocalRotation(bone, bone.localRotation * clipTurn);
    }

    /// <summary>
    /// The invariant culture keeps the decimal point a dot, as JSON requires; 0.70711 becomes
    /// 0.7071 and 1 stays 1.
    /// </summary>
    private static string Number(float value) => MathF.Round(value, 4).ToString("0.####", CultureInfo.InvariantCulture);
}
