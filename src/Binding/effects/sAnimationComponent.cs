namespace vantor.sandbox.binding;

public partial class sAnimationComponent
{
    /// <summary>The position of bone <paramref name="bone"/>, after checking it against <see cref="boneCount"/>.</summary>
    public sVector3 readBonePosition(int bone) => bonePosition(CheckedBone(bone));

    /// <summary>The rotation (x, y, z, w as the engine wrote it) of bone <paramref name="bone"/>, checked as above.</summary>
    public sQuaternion readBoneRotation(int bone) => boneRotation(CheckedBone(bone));

    /// <summary>The scale of bone <paramref name="bone"/>, checked as above.</summary>
    public sVector3 readBoneScale(int bone) => boneScale(CheckedBone(bone));

    // The engine indexes its bone array with what it is given; an index from world
    // data is checked here so that a wrong one fails in the client, not in the engine.
    private int CheckedBone(int bone)
    {
        var count = boneCount;
        return bone >= 0 && bone < count
            ? bone
            : throw new ArgumentOutOfRangeException(nameof(bone), bone, $"The animation has {count} bones.");
    }
}
