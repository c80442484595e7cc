namespace Engine.Scenes;

/// <summary>
/// A named animation of bones: a length in seconds, whether it loops, and one curve of keys per bone name. The
/// clip's name is the animator state that plays it. A clip is immutable once made, so every animator (and every
/// copy of a template) shares it; what a clip moves is bound per animator.
/// </summary>
public sealed class AnimationClip
{
    /// <summary>The longest clip or bone name.</summary>
    public const int MaxNameLength = 256;

    /// <summary>The most curves one clip may hold.</summary>
    public const int MaxCurves = 1024;

    /// <summary>The longest clip, in seconds.</summary>
    public const float MaxLength = 3600f;

    private readonly BoneCurve[] _curves;
    private readonly Dictionary<string, int> _curveOfBone = new(StringComparer.Ordinal);

    /// <summary>Checks the clip as a clip file's would be: a bad value is an <see cref="InvalidDataException"/> naming it.</summary>
    public AnimationClip(string name, float length, bool loop, IReadOnlyList<BoneCurve> curves)
    {
        ArgumentNullException.ThrowIfNull(curves);
        if (string.IsNullOrEmpty(name) || name.Length > MaxNameLength)
            throw new InvalidDataException($"An animation clip's name must be 1 to {MaxNameLength} characters long.");
        if (!(length is > 0f and <= MaxLength))
            throw new InvalidDataException($"Animation clip '{name}' lasts {length} s; a clip lasts more than 0 and at most {MaxLength} s.");
        if (curves.Count > MaxCurves)
            throw new InvalidDataException($"Animation clip '{name}' has {curves.Count} curves, more than {MaxCurves}.");
        this.name = name;
        this.length = length;
        isLooping = loop;
        _curves = [.. curves];
        for (int i = 0; i < _curves.Length; i++)
        {
            var curve = _curves[i] ?? throw new InvalidDataException($"Curve {i} of animation clip '{name}' is missing.");
            if (curve.lastKeyTime > length)
                throw new InvalidDataException($"Bone '{curve.bone}' of animation clip '{name}' has a key at {curve.lastKeyTime} s, after the clip's end at {length} s.");
            if (!_curveOfBone.TryAdd(curve.bone, i))
                throw new InvalidDataException($"Animation clip '{name}' has two curves for bone '{curve.bone}'.");
        }
    }

    public string name { get; }

    /// <summary>The length in seconds: the time at which the state's normalised time is 1.</summary>
    public float length { get; }

    public bool isLooping { get; }

    public IReadOnlyList<BoneCurve> curves => _curves;

    /// <summary>Reads a clip from its JSON form; anything malformed, out of bounds or unsorted is an <see cref="InvalidDataException"/> naming it.</summary>
    public static AnimationClip FromJson(string json) => AnimationClipReader.Read(json);

    /// <summary>Where in the clip a state that has played for <paramref name="stateTime"/> seconds is: wrapped when looping, else held at the end.</summary>
    public float ClipTime(double stateTime) => (float)(isLooping ? stateTime % length : Math.Min(stateTime, length));

    /// <summary>The index of the curve that moves <paramref name="bone"/>.</summary>
    internal bool TryGetCurve(string bone, out int index) => _curveOfBone.TryGetValue(bone, out index);

    /// <summary>The curves by index, for the animator's per-frame pass.</summary>
    internal BoneCurve[] curveArray => _curves;
}
