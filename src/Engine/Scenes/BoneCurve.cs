using System.Numerics;

namespace Engine.Scenes;

/// <summary>One key of a bone's curve: a time in seconds, a local rotation and, when the key moves the bone, a local position.</summary>
public readonly record struct ClipKey(float time, Quaternion rotation, Vector3? position = null);

/// <summary>
/// The keys of one bone, named by the object they move. Rotations and positions are kept as separate tracks, each
/// with its own times, because a key need not move the bone: the position track holds only the keys that name a
/// position. Sampling finds the surrounding keys by binary search and interpolates linearly (rotations by slerp);
/// before the first key the first value holds, after the last the last. Nothing here allocates once built.
/// </summary>
public sealed class BoneCurve
{
    /// <summary>The most keys one curve may hold.</summary>
    public const int MaxKeys = 1 << 16;

    private readonly float[] _rotationTimes;
    private readonly Quaternion[] _rotations;
    private readonly float[] _positionTimes;
    private readonly Vector3[] _positions;

    /// <summary>Checks the keys as a clip file's would be: a bad key is an <see cref="InvalidDataException"/> naming the bone and the key.</summary>
    public BoneCurve(string bone, IReadOnlyList<ClipKey> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (string.IsNullOrEmpty(bone) || bone.Length > AnimationClip.MaxNameLength)
            throw new InvalidDataException($"A curve's bone name must be 1 to {AnimationClip.MaxNameLength} characters long.");
        if (keys.Count is 0 or > MaxKeys)
            throw new InvalidDataException($"The curve of bone '{bone}' has {keys.Count} keys; it needs 1 to {MaxKeys}.");
        this.bone = bone;
        _rotationTimes = new float[keys.Count];
        _rotations = new Quaternion[keys.Count];
        int positionCount = keys.Count(key => key.position is not null);
        _positionTimes = new float[positionCount];
        _positions = new Vector3[positionCount];
        int positionIndex = 0;
        for (int i = 0; i < keys.Count; i++)
        {
            var key = keys[i];
            CheckKey(key, i, i > 0 ? keys[i - 1].time : 0f);
            _rotationTimes[i] = key.time;
            _rotations[i] = Quaternion.Normalize(key.rotation);
            if (key.position is { } position)
            {
                _positionTimes[positionIndex] = key.time;
                _positions[positionIndex++] = position;
            }
        }
    }

    /// <summary>The name of the object this curve moves.</summary>
    public string bone { get; }

    public int keyCount => _rotationTimes.Length;

    /// <summary>The time of the last key, in seconds.</summary>
    public float lastKeyTime => _rotationTimes[^1];

    public Quaternion SampleRotation(float time)
    {
        int key = KeyAtOrBefore(_rotationTimes, time, out float fraction);
        return fraction > 0f ? Quaternion.Slerp(_rotations[key], _rotations[key + 1], fraction) : _rotations[key];
    }

    /// <summary>The local position at <paramref name="time"/>; false when no key of this curve moves the bone.</summary>
    public bool TrySamplePosition(float time, out Vector3 position)
    {
        if (_positions.Length == 0)
        {
            position = default;
            return false;
        }
        int key = KeyAtOrBefore(_positionTimes, time, out float fraction);
        position = fraction > 0f ? Vector3.Lerp(_positions[key], _positions[key + 1], fraction) : _positions[key];
        return true;
    }

    /// <summary>The last key at or before <paramref name="time"/> (the first before it), and how far <paramref name="time"/> lies towards the next.</summary>
    private static int KeyAtOrBefore(float[] times, float time, out float fraction)
    {
        // The first key after the time; keys at equal times make a step, so the later of them counts.
        int low = 0, high = times.Length;
        while (low < high)
        {
            int middle = (low + high) >>> 1;
            if (times[middle] <= time)
                low = middle + 1;
            else
                high = middle;
        }
        int key = low - 1;
        if (key < 0 || key == times.Length - 1)
        {
            fraction = 0f;
            return Math.Max(key, 0);
        }
        fraction = (time - times[key]) / (times[key + 1] - times[key]);
        return key;
    }

    private void CheckKey(ClipKey key, int index, float previousTime)
    {
        if (!float.IsFinite(key.time) || key.time < 0f)
            throw new InvalidDataException($"Key {index} of bone '{bone}' has the time {key.time}; times are finite and not negative.");
        if (key.time < previousTime)
            throw new InvalidDataException($"Key {index} of bone '{bone}' at {key.time} s comes after a key at {previousTime} s; keys are sorted by time.");
        var rotation = key.rotation;
        if (!float.IsFinite(rotation.X) || !float.IsFinite(rotation.Y) || !float.IsFinite(rotation.Z) || !float.IsFinite(rotation.W)
            || !(rotation.LengthSquared() is > 1e-12f and < float.PositiveInfinity))
            throw new InvalidDataException($"Key {index} of bone '{bone}' has the rotation {rotation}; a rotation is a finite quaternion of non-zero length.");
        if (key.position is { } position && !(float.IsFinite(position.X) && float.IsFinite(position.Y) && float.IsFinite(position.Z)))
            throw new InvalidDataException($"Key {index} of bone '{bone}' has the position {position}; positions are finite.");
    }
}
