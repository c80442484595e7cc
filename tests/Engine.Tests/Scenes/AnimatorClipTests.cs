/*
 * Plays keyframed clips through an Animator on a small skeleton and checks bone rotations, state
 * information and the binding of curves to bones by name. Each test builds a Rig, calls Play and
 * advances the host by whole frames of 0.25 s, so expected angles follow from the frame count.
 * Wave turns its arm 22.5° a frame until it ends, and Idle turns the spine 45° a frame, up and
 * then down. The two clips are static and shared by all rigs, while time and pose belong to each
 * animator.
 */
using System.Numerics;
using static Engine.Tests.Scenes.AnimationClipTests;

namespace Engine.Tests.Scenes;

public sealed class AnimatorClipTests : EngineTest
{
    // Wave turns UpperArm_L from 0° to 90° over one second and stops; Idle turns Spine from 0° to 90° and back, looping
    // every second. Both name a bone the rig lacks, which is left alone.
    private static readonly AnimationClip s_wave = new("Wave", 1f, false,
    [
        new BoneCurve("UpperArm_L", [new ClipKey(0f, AboutZ(0)), new ClipKey(1f, AboutZ(90))]),
        new BoneCurve("Tail", [new ClipKey(0f, AboutZ(45))]),
    ]);

    /// <summary>
    /// The first and last keys are equal, so the pose does not jump when the loop wraps. The keys
    /// also carry positions, which lift the spine by one unit at the halfway point.
    /// </summary>
    private static readonly AnimationClip s_idle = new("Idle", 1f, true,
    [
        new BoneCurve("Spine", [new ClipKey(0f, AboutZ(0), Vector3.Zero), new ClipKey(0.5f, AboutZ(90), Vector3.UnitY), new ClipKey(1f, AboutZ(0), Vector3.Zero)]),
    ]);

    /// <summary>
    /// A quarter second is exact in binary, so the tests can compare normalised times for equality
    /// without a tolerance.
    /// </summary>
    public AnimatorClipTests() => Host.step = 0.25;

    [Fact]
    public void A_clip_moves_the_first_bone_of_its_name_at_any_depth_and_a_finished_clip_holds_its_last_pose()
    {
        var rig = new Rig();
        // Nothing has been played and no frame has run, so the animator has no current state yet.
        // Asking for it is allowed on layer 0 and throws for layer 1.
        Assert.False(rig.animator.GetCurrentAnimatorStateInfo(0).IsName("Wave"));
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.animator.GetCurrentAnimatorStateInfo(1));

        rig.animator.Play("Wave");
        Host.RunFrames(2);
        Assert.Equal(45f, DegreesAboutZ(rig.arm.localRotation), 0.01f);
        // Two bones are called UpperArm_L. Only the one under Hips, which the walk meets first,
        // may move.
        Assert.Equal(Quaternion.Identity, rig.decoyArm.localRotation);

        // Six frames make 1.5 s. The pose stops at the last key, 90°, but the normalised time runs
        // on to 1.5, so a caller can tell that the clip has finished.
        Host.RunFrames(4);
        var info = rig.animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(90f, DegreesAboutZ(rig.arm.localRotation), 0.01f);
        Assert.Equal((1.5f, 1f, false), (info.normalizedTime, info.length, info.loop));
        Assert.True(info.IsName("Wave") && info.IsName("Base Layer.Wave") && !info.IsName("Idle"));
        Assert.Equal(Animator.StringToHash("Wave"), info.shortNameHash);
        Assert.Equal(Animator.StringToHash("Base Layer.Wave"), info.fullPathHash);
    }

    [Fact]
    public void State_names_hash_to_the_CRC_32_of_their_UTF_8_bytes()
    {
        // This is the well-known check value of CRC-32 for these nine digits. It exceeds the range
        // of a positive int, hence the unchecked cast to a negative one.
        Assert.Equal(unchecked((int)0xCBF43926), Animator.StringToHash("123456789"));
        Assert.Equal(0, Animator.StringToHash(""));
    }

    [Fact]
    public void A_looping_clip_wraps_while_its_normalised_time_grows_past_each_pass()
    {
        var rig = new Rig();
        rig.animator.Play("Idle");
        Host.RunFrames(2);
        Assert.Equal(90f, DegreesAboutZ(rig.spine.localRotation), 0.01f);
        Assert.Equal(1f, rig.spine.localPosition.Y, 0.001f);
        // Five frames make 1.25 s, which wraps to 0.25 s into the clip: halfway to the middle key,
        // so 45° and half a unit up.
        Host.RunFrames(3);
        Assert.Equal(45f, DegreesAboutZ(rig.spine.localRotation), 0.01f);
        Assert.Equal(0.5f, rig.spine.localPosition.Y, 0.001f);
        Assert.Equal(1.25f, rig.animator.GetCurrentAnimatorStateInfo(0).normalizedTime);
        Host.RunFrames(4);
        Assert.Equal(2.25f, rig.animator.GetCurrentAnimatorStateInfo(0).normalizedTime);
    }

    [Fact]
    public void Playing_switches_states_from_their_start_and_an_unknown_state_changes_nothing()
    {
        var rig = new Rig();
        rig.animator.AddState(new Animator.State("FadeIn", 0.5f, scaleFrom: 0.5f, scaleTo: 1f));
        rig.animator.Play("Wave");
        Host.RunFrames(2);

        rig.animator.Play("Idle");
        // Play switches the state at once, but the pose follows only when the next frame runs.
        Assert.Equal(("Idle", 0f), (rig.animator.currentState, rig.animator.GetCurrentAnimatorStateInfo(0).normalizedTime));
        Host.RunFrames(1);
        // The arm keeps the 45° that Wave left it at, because Idle has no curve for it. Switching
        // clips does not reset bones.
        Assert.Equal(45f, DegreesAboutZ(rig.arm.localRotation), 0.01f);
        Assert.Equal(45f, DegreesAboutZ(rig.spine.localRotation), 0.01f);

        using (var log = LogRecorder.Start())
        {
            rig.animator.Play("Dance");
            Assert.Single(log.Entries, entry => entry.Level == LogLevel.Warning && entry.Message.Contains("'Dance'", StringComparison.Ordinal));
        }
        Host.RunFrames(1);
        // The unknown name must neither stop nor restart Idle, which goes on from 0.25 to 0.5.
        Assert.Equal(("Idle", 0.5f), (rig.animator.currentState, rig.animator.GetCurrentAnimatorStateInfo(0).normalizedTime));

        // A fade state stops the clip where it is and reports its own time.
        rig.animator.Play("FadeIn");
        Host.RunFrames(1);
        Assert.True(rig.animator.HasState("FadeIn") && rig.animator.HasState("Wave") && !rig.animator.HasState("Dance"));
        Assert.Equal(90f, DegreesAboutZ(rig.spine.localRotation), 0.01f);
        // One frame of 0.25 s is half of the fade's 0.5 s length. The spine above stays at the 90°
        // it had reached.
        Assert.Equal(0.5f, rig.animator.GetCurrentAnimatorStateInfo(0).normalizedTime);
        Assert.True(rig.animator.GetCurrentAnimatorStateInfo(0).IsName("FadeIn"));
    }

    /// <summary>A preview that plays its clips by turns, frame after frame, makes no garbage once each has played.</summary>
    [Fact]
    public void Playing_a_clip_again_allocates_nothing_beside_an_animator_that_has_states_too()
    {
        var rig = new Rig();
        rig.animator.AddState(new Animator.State("FadeIn", 0.5f, scaleFrom: 0.5f, scaleTo: 1f));
        // Both clips are played once and a frame is run before measuring, so that work done only
        // on first use is not counted.
        rig.animator.Play("Wave");
        rig.animator.Play("Idle");
        Host.RunFrames(1);

        var allocated = GC.GetAllocatedBytesForCurrentThread();
        rig.animator.Play("Wave");
        rig.animator.Play("Idle");
        // The variable first holds the counter's starting value and now the difference. It is
        // taken before the assertions, whose own allocations would otherwise count.
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        Assert.Equal(0, allocated);
        Assert.Equal("Idle", rig.animator.currentState);
    }

    [Fact]
    public void A_disabled_animator_holds_its_state_and_pose()
    {
        var rig = new Rig();
        rig.animator.Play("Wave");
        Host.RunFrames(1);
        rig.animator.enabled = false;
        Host.RunFrames(3);
        // Time stands still while the animator is disabled: of four frames only the first counts.
        // Once enabled it goes on from 0.25 s, so one more frame gives 45°, where counting the
        // pause would have ended the clip at 90°.
        Assert.Equal(0.25f, rig.animator.GetCurrentAnimatorStateInfo(0).normalizedTime);
        Assert.Equal(22.5f, DegreesAboutZ(rig.arm.localRotation), 0.01f);

        rig.animator.enabled = true;
        Host.RunFrames(1);
        Assert.Equal(45f, DegreesAboutZ(rig.arm.localRotation), 0.01f);
    }

    [Fact]
    public void Bones_are_found_again_when_the_hierarchy_under_the_animator_changes()
    {
        var rig = new Rig();
        rig.animator.Play("Wave");
        Host.RunFrames(1);

        // A bone the clip names appears, and an earlier object of the arm's name comes first in the walk.
        var tail = Rig.Child("Tail", rig.root.transform);
        var earlierArm = Rig.Child("UpperArm_L", rig.root.transform);
        // Moved ahead of Hips, the new arm is met before the deep one and takes over the curve.
        // The deep arm then stays at the 22.5° of the first frame.
        earlierArm.SetAsFirstSibling();
        Host.RunFrames(1);
        Assert.Equal(45f, DegreesAboutZ(tail.localRotation), 0.01f);
        Assert.Equal(45f, DegreesAboutZ(earlierArm.localRotation), 0.01f);
        Assert.Equal(22.5f, DegreesAboutZ(rig.arm.localRotation), 0.01f);

        // Renamed away, the earlier arm is no longer a bone: the deep one moves again.
        earlierArm.name = "Sleeve";
        // At 0.75 s the deep arm jumps from 22.5° straight to 67.5°, because the pose depends on
        // the clip's time and not on the bone's previous rotation.
        Host.RunFrames(1);
        Assert.Equal(45f, DegreesAboutZ(earlierArm.localRotation), 0.01f);
        Assert.Equal(67.5f, DegreesAboutZ(rig.arm.localRotation), 0.01f);
    }

    [Fact]
    public void Copies_of_a_template_play_on_their_own_bones_and_start_with_the_first_clip()
    {
        var template = new Rig();
        // Switched off before it is copied, so the template itself never plays and its bones stay
        // at rest, as the last assertions check.
        template.root.SetActive(false);
        var first = Objects.Instantiate(template.root);
        var second = Objects.Instantiate(template.root);
        first.SetActive(true);
        second.SetActive(true);

        // With no Play call, the first frame starts the first clip added, at time 0. That is why
        // the first copy's arm is at 45° after two more frames, not 67.5°.
        Host.RunFrames(1);
        var firstAnimator = first.GetComponent<Animator>()!;
        var secondAnimator = second.GetComponent<Animator>()!;
        Assert.Equal(("Wave", "Wave"), (firstAnimator.currentState, secondAnimator.currentState));

        secondAnimator.Play("Idle");
        Host.RunFrames(2);
        Assert.Equal(45f, DegreesAboutZ(first.transform.FindChildByName("UpperArm_L")!.localRotation), 0.01f);
        Assert.Equal(Quaternion.Identity, first.transform.FindChildByName("Spine")!.localRotation);
        // The second copy was posed by Wave at time 0 before it switched to Idle, so its arm rests
        // at 0°.
        Assert.Equal(0f, DegreesAboutZ(second.transform.FindChildByName("UpperArm_L")!.localRotation), 0.01f);
        Assert.Equal(90f, DegreesAboutZ(second.transform.FindChildByName("Spine")!.localRotation), 0.01f);

        // The same clip at two times on two copies: each poses its own arm.
        secondAnimator.Play("Wave");
        Host.RunFrames(1);
        // The first copy is now 0.75 s into Wave and the second 0.25 s, which would fail if time
        // or bones were kept with the shared clip.
        Assert.Equal(67.5f, DegreesAboutZ(first.transform.FindChildByName("UpperArm_L")!.localRotation), 0.01f);
        Assert.Equal(22.5f, DegreesAboutZ(second.transform.FindChildByName("UpperArm_L")!.localRotation), 0.01f);
        Assert.Equal(Quaternion.Identity, template.arm.localRotation);
        Assert.Null(template.animator.currentState);
    }

    /// <summary>Avatar ─ Hips ─ Spine ─ UpperArm_L, and a second UpperArm_L under Avatar ─ Props, later in the walk.</summary>
    private sealed class Rig
    {
        public readonly SceneObject root = new("Avatar");
        public readonly Animator animator;
        public readonly Transform spine;
        public readonly Transform arm;
        public readonly Transform decoyArm;

        public Rig()
        {
            spine = Child("Spine", Child("Hips", root.transform));
            arm = Child("UpperArm_L", spine);
            // Props is attached after Hips, which puts this arm later in the walk. Swapping the
            // two would make it the bone that Wave moves.
            decoyArm = Child("UpperArm_L", Child("Props", root.transform));
            animator = root.AddComponent<Animator>();
            // The order matters: Wave is added first, so it is the clip an animator starts with
            // when nothing else is played.
            animator.AddClip(s_wave);
            animator.AddClip(s_idle);
        }

        public static Transform Child(string name, Transform parent)
        {
            var child = new SceneObject(name).transform;
            // Keeps the local placement as it is, so every bone starts at the identity rotation
            // that the tests compare with.
            child.SetParent(parent, worldPositionStays: false);
            return child;
        }
    }
}
