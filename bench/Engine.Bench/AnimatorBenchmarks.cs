using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Engine.Bench;

/// <summary>
/// One frame of five avatars, each an animator playing a looping clip that moves all 20 bones of its rig (rotations
/// on every bone, positions on a quarter of them), against the same frame with the five animators disabled. The
/// difference is the animators' cost per frame; the allocation column must read the same for both.
/// </summary>
[MemoryDiagnoser]
public class AnimatorBenchmarks
{
    private const int Avatars = 5;
    private const int Bones = 20;
    private const int KeysPerBone = 8;

    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var clip = MakeClip();
        for (int i = 0; i < Avatars; i++)
        {
            var avatar = new SceneObject($"Avatar{i}");
            MakeRig(avatar.transform);
            var animator = avatar.AddComponent<Animator>();
            animator.AddClip(clip);
            animator.Play(clip.name);
            animator.enabled = animated;
        }
        _host.RunFrames(3); // start the behaviours and grow every buffer before measuring
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>False: the same five avatars with their animators disabled, the frame without animation to compare with.</summary>
    [Params(false, true)]
    public bool animated { get; set; }

    [Benchmark(Description = "frame of 5 avatars, 20-bone clip each")]
    public bool Frame() => _host.RunFrame();

    /// <summary>Four limbs of five bones each, hanging from the avatar's root, named Bone0 to Bone19.</summary>
    private static void MakeRig(Transform root)
    {
        for (int bone = 0; bone < Bones; bone++)
        {
            var parent = bone % 5 == 0 ? root : root.FindChildByName($"Bone{bone - 1}")!;
            new SceneObject($"Bone{bone}").transform.SetParent(parent, worldPositionStays: false);
        }
    }

    private static AnimationClip MakeClip()
    {
        const float length = 2f;
        var curves = new BoneCurve[Bones];
        for (int bone = 0; bone < Bones; bone++)
        {
            var keys = new ClipKey[KeysPerBone];
            for (int key = 0; key < KeysPerBone; key++)
            {
                float time = length * key / (KeysPerBone - 1);
                var rotation = Quaternion.CreateFromYawPitchRoll(0.1f * key, 0.05f * bone, 0.2f * key);
                Vector3? position = bone % 4 == 0 ? new Vector3(0, 0.1f * key, 0) : null;
                keys[key] = new ClipKey(time, rotation, position);
            }
            curves[bone] = new BoneCurve($"Bone{bone}", keys);
        }
        return new AnimationClip("Walk", length, loop: true, curves);
    }
}
