using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Scenes;

/// <summary>
/// One bit per index, set by a moving transform for the follower it marks directly (see
/// <see cref="ITransformFollower.moveMarks"/>): a move then writes one bit instead of reaching its follower, and
/// moving again before the marks are taken costs nothing more. The owner of the indices takes the marks lowest
/// first. Its array only grows.
/// </summary>
internal sealed class TransformMoveMarks
{
    private ulong[] _words = new ulong[4];

    // The first word that may still hold a mark while the marks are being taken.
    private int _scan;

    /// <summary>Makes room for indices below <paramref name="end"/>.</summary>
    public void Cover(int end)
    {
        var words = (end + 63) >> 6;
        if (words > _words.Length) Array.Resize(ref _words, Math.Max(words, 2 * _words.Length));
    }

    /// <summary>Inlined, so that a loop of moves calls nothing and keeps its values in registers.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Set(int index) => _words[index >> 6] |= 1UL << index;

    /// <summary>Clears the lowest mark and returns its index; -1 when none is left. Taking them all walks the array once.</summary>
    public int TakeLowest()
    {
        for (; _scan < _words.Length; _scan++)
        {
            var bits = _words[_scan];
            if (bits == 0) continue;
            _words[_scan] = bits & (bits - 1);
            return (_scan << 6) + BitOperations.TrailingZeroCount(bits);
        }
        _scan = 0;
        return -1;
    }

    public void Clear()
    {
        Array.Clear(_words);
        _scan = 0;
    }
}
