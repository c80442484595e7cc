/*
 * Tests keyframe curves, the mapping from state time to clip time, and the JSON clip reader,
 * without running an engine frame. Rotations all turn about z, so AboutZ builds them from degrees
 * and DegreesAboutZ turns a sampled quaternion back into one comparable number. The malformed-clip
 * table pairs each bad input with a piece of the message it must produce. Both angle helpers are
 * also used by the animator tests, so a change to them affects those too.
 */
using System.Numerics;
using System.Text;

namespace Engine.Tests.Scenes;

public sealed class AnimationClipTests
{
    // Rotations about z: 0° at 0 s, 90° at 1 s, 180° at 2 s; positions only at 0 s and 2 s.
    private static readonly BoneCurve s_curve = new("Arm",
    [
        new ClipKey(0f, AboutZ(0), new Vector3(0, 0, 0)),
        new ClipKey(1f, AboutZ(90)),
        new ClipKey(2f, AboutZ(180), new Vector3(4, 0, 0)),
    ]);

    /// <summary>
    /// At 1.75 s the rotation is three quarters of the way from 90° to 180°, which is 157.5°. The
    /// position skips the key at 1 s, so it is 1.75 / 2 of the way from 0 to 4, which is 3.5.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f, 0f)]      // before the first key: the first value
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.5f, 45f, 1f)]    // between keys, rotation by slerp
    [InlineData(1f, 90f, 2f)]      // the position track has no key at 1 s: it lies between 0 s and 2 s
    [InlineData(1.75f, 157.5f, 3.5f)]
    [InlineData(2f, 180f, 4f)]
    [InlineData(9f, 180f, 4f)]     // after the last key: the last value
    public void A_curve_interpolates_between_its_keys_and_holds_its_ends(float time, float degrees, float x)
    {
        Assert.Equal(degrees, DegreesAboutZ(s_curve.SampleRotation(time)), 0.01f);
        Assert.True(s_curve.TrySamplePosition(time, out var position));
        Assert.Equal(new Vector3(x, 0, 0), position);
    }

    [Fact]
    public void A_curve_without_positions_leaves_the_position_alone()
    {
        var curve = new BoneCurve("Arm", [new ClipKey(0f, AboutZ(10))]);
        // False tells the caller that there is no position to apply, so a bone keeps its own
        // instead of jumping to zero. The single rotation key still answers for other times, here
        // 5 s.
        Assert.False(curve.TrySamplePosition(0f, out _));
        Assert.Equal(10f, DegreesAboutZ(curve.SampleRotation(5f)), 0.01f);
    }

    /// <summary>
    /// The clip lasts 2 s. Looping, 2.5 s leaves a remainder of 0.5 and 6 s, exactly three passes,
    /// leaves 0; without looping, 2.5 s stops at 2.
    /// </summary>
    [Theory]
    [InlineData(true, 0.5, 0.5f)]
    [InlineData(true, 2.5, 0.5f)]   // a looping clip wraps
    [InlineData(true, 6.0, 0f)]
    [InlineData(false, 1.5, 1.5f)]
    [InlineData(false, 2.5, 2f)]    // one that does not loop holds its end
    public void Clip_time_wraps_when_looping_and_holds_the_end_otherwise(bool loop, double stateSeconds, float expected)
    {
        var clip = new AnimationClip("Clip", 2f, loop, [s_curve]);
        Assert.Equal(expected, clip.ClipTime(stateSeconds), 1e-5f);
    }

    [Fact]
    public void Reads_the_clip_format()
    {
        var clip = AnimationClip.FromJson("""
            {"name":"Idle","length":2.0,"loop":true,"curves":[
              {"bone":"UpperArm_L","keys":[{"t":0.0,"rot":[0,0,0,1],"pos":[1,2,3]},{"t":2.0,"rot":[0,0,0.70710678,0.70710678]}]},
              {"bone":"Head","keys":[{"t":1.0,"rot":[0,0,0,2]}]}]}
            """);

        Assert.Equal(("Idle", 2f, true), (clip.name, clip.length, clip.isLooping));
        Assert.Equal(["UpperArm_L", "Head"], clip.curves.Select(curve => curve.bone));
        var arm = clip.curves[0];
        Assert.Equal(2, arm.keyCount);
        // The second key is (0, 0, sin 45°, cos 45°), a turn of 90°, so halfway through the 2 s
        // the arm stands at 45°.
        Assert.Equal(45f, DegreesAboutZ(arm.SampleRotation(1f)), 0.01f);
        // Only the key at 0 s carries "pos", so the position track has one key and holds its value
        // at 1.5 s.
        Assert.True(arm.TrySamplePosition(1.5f, out var position));
        Assert.Equal(new Vector3(1, 2, 3), position);
        // The file gives (0,0,0,2); the reader scales rotations to unit length, which makes this
        // the identity. Time 0 lies before the only key, so that key's value is used.
        Assert.Equal(Quaternion.Identity, clip.curves[1].SampleRotation(0f));
        // "loop" may be left out and then means false; an empty curve list is accepted as well.
        Assert.False(AnimationClip.FromJson("""{"name":"Wave","length":1,"curves":[]}""").isLooping);
    }

    /// <summary>
    /// Each row is a JSON text and a fragment its error must contain. Most rows break one rule of
    /// an otherwise valid clip, so the message shows which check fired. 1e39 is a valid JSON number
    /// but too large for a float. The last two rows go one past a limit: 1025 curves against 1024,
    /// and (8 &lt;&lt; 20) + 1 characters against 8388608.
    /// </summary>
    public static TheoryData<string, string> BadClips => new()
    {
        { "not json", "not valid JSON" },
        { "[]", "is Array, not Object" },
        { """{"length":1,"curves":[]}""", "has no 'name'" },
        { """{"name":"","length":1,"curves":[]}""", "name must be 1 to 256" },
        { """{"name":"A","curves":[]}""", "'A' has no 'length'" },
        { """{"name":"A","length":0,"curves":[]}""", "lasts 0 s" },
        { """{"name":"A","length":1e39,"curves":[]}""", "not a finite number" },
        { """{"name":"A","length":"1","curves":[]}""", "'length' is String" },
        { """{"name":"A","length":1,"loop":"yes","curves":[]}""", "'loop' is String, not true or false" },
        { """{"name":"A","length":1}""", "has no 'curves'" },
        { """{"name":"A","length":1,"curves":[{"bone":"B","keys":[]}]}""", "bone 'B' has 0 keys" },
        { """{"name":"A","length":1,"curves":[{"keys":[]}]}""", "curve 0 has no 'bone'" },
        { """{"name":"A","length":1,"curves":[{"bone":"B","keys":[{"rot":[0,0,0,1]}]}]}""", "key 0 has no 't'" },
        { """{"name":"A","length":1,"curves":[{"bone":"B","keys":[{"t":0}]}]}""", "key 0 has no 'rot'" },
        { """{"name":"A","length":1,"curves":[{"bone":"B","keys":[{"t":0,"rot":[0,0,1]}]}]}""", "'rot' has 3 numbers, not 4" },
        { """{"name":"A","length":1,"curves":[{"bone":"B","keys":[{"t":0,"rot":[0,0,"1",1]}]}]}""", "'rot[2]' is String" },
        { """{"name":"A","length":1,"curves":[{"bone":"B","keys":[{"t":0,"rot":[0,0,0,0]}]}]}""", "non-zero length" },
        { """{"name":"A","length":1,"curves":[{"bone":"B","keys":[{"t":0,"rot":[0,0,0,1],"pos":[1,2]}]}]}""", "'pos' has 2 numbers, not 3" },
        { """{"name":"A","length":1,"curves":[{"bone":"B","keys":[{"t":-0.5,"rot":[0,0,0,1]}]}]}""", "not negative" },
        { """{"name":"A","length":1,"curves":[{"bone":"B","keys":[{"t":0.5,"rot":[0,0,0,1]},{"t":0.25,"rot":[0,0,0,1]}]}]}""", "keys are sorted by time" },
        { """{"name":"A","length":1,"curves":[{"bone":"B","keys":[{"t":1.5,"rot":[0,0,0,1]}]}]}""", "after the clip's end" },
        { """{"name":"A","length":1,"curves":[{"bone":"B","keys":[{"t":0,"rot":[0,0,0,1]}]},{"bone":"B","keys":[{"t":0,"rot":[0,0,0,1]}]}]}""", "two curves for bone 'B'" },
        { """{"name":[[[[[[[[[[1]]]]]]]]]]}""", "not valid JSON" },
        { ManyCurves(1025), "1025 entries, more than 1024" },
        { new string(' ', (8 << 20) + 1), "more than 8388608" },
    };

    [Theory]
    [MemberData(nameof(BadClips))]
    public void Malformed_clips_fail_naming_what_is_wrong(string json, string fragment)
    {
        // Syntax errors, wrong types and broken clip rules all surface as this one exception type,
        // so a caller has a single one to catch.
        var error = Assert.Throws<InvalidDataException>(() => AnimationClip.FromJson(json));
        Assert.Contains(fragment, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Gives each bone its own name, B0, B1 and so on, so that the limit on entries is what fails
    /// and not the rule against two curves for one bone.
    /// </summary>
    private static string ManyCurves(int count)
    {
        var text = new StringBuilder("""{"name":"A","length":1,"curves":[""");
        // The comma goes before each entry but the first. In the $$ string only double braces
        // insert a value, so the single ones stay JSON braces.
        for (int i = 0; i < count; i++)
            text.Append(i > 0 ? "," : "").Append($$"""{"bone":"B{{i}}","keys":[{"t":0,"rot":[0,0,0,1]}]}""");
        return text.Append("]}").ToString();
    }

    /// <summary>
    /// A unit quaternion holds half the angle: 90° gives z = sin 45° and w = cos 45°, both about
    /// 0.7071.
    /// </summary>
    internal static Quaternion AboutZ(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);

    internal static float DegreesAboutZ(Quaternion rotation)
    {
        // The rotations here all turn about z, so the angle is read from z and w (sign-folded: q and -q are the same turn).
        float angle = 2f * MathF.Atan2(rotation.Z, rotation.W) * 180f / MathF.PI;
        // Doubling the arctangent can give up to ±360°, so a full turn is added or taken away. The
        // negated form of 90° has z = w = -0.7071, giving 2 × -135 = -270, and adding 360 returns
        // 90. The margin of 0.001 keeps a half turn with rounding error at 180 instead of flipping
        // it to about -180.
        return angle > 180.001f ? angle - 360f : angle < -180.001f ? angle + 360f : angle;
    }
}
