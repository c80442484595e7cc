using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Engine.Scenes;

/// <summary>
/// A transform's entry in the <see cref="TransformStore"/>, kept by whoever reaches transforms by number (the
/// client's table of render objects). It goes stale when its transform is destroyed, and stays so when the entry
/// is taken again by another transform. The default value is never live.
/// </summary>
public readonly record struct TransformSlot(int index, int generation);

/// <summary>
/// The local placement of every transform and the flags a move reads and writes, side by side in pages that never
/// move, one entry per transform. A frame's moves of thousands of objects then walk compact memory instead of
/// reaching each <see cref="Transform"/> object, and a move of an object that needs nothing else (no parent, no
/// children, no follower to call) is done from its entry alone. A destroyed transform gives its entry back, keeping
/// a private copy of its last values; the next transform made takes the entry with a new generation. Transforms are
/// made and destroyed on the main thread, yet taking and giving back entries is locked, as it is rare and cheap.
/// </summary>
public static class TransformStore
{
    private const int PageBits = 10;
    private const int PageSize = 1 << PageBits;
    private const int PageMask = PageSize - 1;

    private static readonly Lock s_lock = new();
    private static TransformState[][] s_pages = [];
    private static int s_end;
    private static int[] s_free = new int[64];
    private static int s_freeCount;

    /// <summary>True while the slot's transform lives: it was made and not destroyed since the slot was taken.</summary>
    public static bool IsLive(TransformSlot slot) =>
        (uint)slot.index < (uint)s_end && At(slot.index).generation == slot.generation;

    /// <summary>
    /// Sets the world position and rotation of the slot's transform, as <see cref="Transform.SetPositionAndRotation"/>
    /// would, in the common case its entry alone suffices for: the transform lives and has no parent, no children and no
    /// follower that must be called; position and scale are finite, the rotation is of unit length (as it is stored)
    /// and <paramref name="scale"/> is the local scale it has. Otherwise it changes nothing and returns false, leaving the move
    /// to the caller. Made for a frame's moves of thousands of objects: it reads and writes the one entry, and calls
    /// nothing once the entry was marked moved.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TryMoveAlone(TransformSlot slot, Vector3 position, Quaternion rotation, Vector3 scale) =>
        TryMoveSlot(s_pages, slot, position, rotation, scale);

    /// <summary>
    /// Moves a batch's entries as <see cref="TryMoveAlone"/> would, from entry <paramref name="first"/> on, until one cannot
    /// be moved alone; returns that entry's index, or <paramref name="count"/> when all were moved. Entry i is the transform
    /// of slot <c>slotsByNumber[numbers[i]]</c>, moved to <c>positions[i]</c> and <c>rotations[i]</c> with scale
    /// <c>scales[i]</c>; a number past the span stops the loop as well. The loop calls nothing and is kept out of its caller,
    /// so it holds the whole batch in registers: the caller moves the entry returned its own way and calls again past it.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static unsafe int MoveAloneUntilRefused(ReadOnlySpan<TransformSlot> slotsByNumber, int first, int count, int* numbers,
        Vector3* positions, Quaternion* rotations, Vector3* scales)
    {
        var pages = s_pages;
        var i = first;
        for (; i < count; i++)
        {
            var number = numbers[i];
            if ((uint)number >= (uint)slotsByNumber.Length)
                break;
            if (!TryMoveSlot(pages, slotsByNumber[number], positions[i], rotations[i], scales[i]))
                break;
        }
        return i;
    }

    /// <summary>Asks the processor to load the slot's entry ahead of a move; only a hint (see <see cref="Transform.PrefetchPlacement"/>).</summary>
    public static unsafe void Prefetch(TransformSlot slot)
    {
        if (Sse.IsSupported && (uint)slot.index < (uint)s_end)
            Sse.Prefetch0(Unsafe.AsPointer(ref At(slot.index)));
    }

    internal static ref TransformState At(int index) => ref s_pages[index >> PageBits][index & PageMask];

    /// <summary>Takes a free entry for a new transform, with a new generation; returns its index, its page and its place there.</summary>
    internal static int Take(out TransformState[] page, out int pageIndex)
    {
        lock (s_lock)
        {
            var index = s_freeCount > 0 ? s_free[--s_freeCount] : NewEntry();
            page = s_pages[index >> PageBits];
            pageIndex = index & PageMask;
            ref var state = ref page[pageIndex];
            var generation = state.generation + 1;
            state = TransformState.Fresh;
            state.generation = generation;
            return index;
        }
    }

    /// <summary>Gives back the entry of a transform being destroyed; its slot goes stale at once.</summary>
    internal static void Release(int index)
    {
        lock (s_lock)
        {
            ref var state = ref At(index);
            var generation = state.generation + 1;
            state = default;
            state.generation = generation;
            if (s_freeCount == s_free.Length)
                Array.Resize(ref s_free, 2 * s_freeCount);
            s_free[s_freeCount++] = index;
        }
    }

    /// <summary>Every page holds <see cref="PageSize"/> entries, and the index within it is masked below that.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ref TransformState EntryOf(TransformState[] page, int index) =>
        ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(page), index & PageMask);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool TryMoveSlot(TransformState[][] pages, TransformSlot slot, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var pageNumber = slot.index >> PageBits;
        // Entries never taken have generation 0 and are made afresh when taken: a slot made up to match one moves nothing that lives.
        return (uint)pageNumber < (uint)pages.Length && TryMoveEntry(ref EntryOf(pages[pageNumber], slot.index), slot.generation, position, rotation, scale);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool TryMoveEntry(ref TransformState state, int generation, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var flags = state.flags;
        if (state.generation != generation || (flags & TransformFlags.NeedsObject) != 0 || !AreStorable(position, rotation, scale, state.localScale))
            return false;
        state.localPosition = position;
        state.localRotation = rotation;
        state.MarkMovedAlone(flags);
        return true;
    }

    /// <summary>
    /// True when position and scale are finite, the scale is the stored one and the rotation is stored as it is: of unit
    /// length within what <see cref="MathEx.NormalizeSafe"/> leaves alone. The three tests are lanes of one mask, tested once.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool AreStorable(Vector3 position, Quaternion rotation, Vector3 scale, Vector3 storedScale)
    {
        Vector128<float> p = position.AsVector128(), s = scale.AsVector128(), q = rotation.AsVector128();
        // x - x is 0 exactly when x is finite, and NaN otherwise; NaN equals nothing, so adding the scale back to it
        // keeps a finite scale for the comparison and fails any other. The lane a vector of three lacks is zero on both sides.
        var accepted = Vector128.Equals(p - p, Vector128<float>.Zero) & Vector128.Equals(s - s + s, storedScale.AsVector128());
        var lengthSquared = Sse41.IsSupported ? Sse41.DotProduct(q, q, 0xFF) : Vector128.Create(rotation.LengthSquared());
        accepted &= Vector128.LessThan(Vector128.Abs(lengthSquared - Vector128<float>.One), Vector128.Create(1e-6f));
        return accepted.ExtractMostSignificantBits() == 0b1111;
    }

    private static int NewEntry()
    {
        if (s_end == s_pages.Length * PageSize)
        {
            // Pages already handed out stay where they are: transforms keep their page, and moves read the table of pages.
            var pages = new TransformState[Math.Max(4, 2 * s_pages.Length)][];
            s_pages.CopyTo(pages, 0);
            for (var i = s_pages.Length; i < pages.Length; i++)
                pages[i] = new TransformState[PageSize];
            s_pages = pages;
        }
        return s_end++;
    }
}

/// <summary>What a move and the cleaning of the world matrices read of one transform, besides its values.</summary>
[Flags]
internal enum TransformFlags : byte
{
    None = 0,
    WorldDirty = 1,
    InverseDirty = 2,
    HasChanged = 4,
    HasParent = 8,
    HasChildren = 16,

    /// <summary>Some follower must hear of each move through a call, not a mark.</summary>
    CallsFollowers = 32,

    BothDirty = WorldDirty | InverseDirty,

    /// <summary>A change of a transform with any of these reaches beyond its entry: its subtree, its followers.</summary>
    MarksOthers = HasChildren | CallsFollowers,

    /// <summary>A move by world values of a transform with any of these needs the transform itself, for its parent's matrices too.</summary>
    NeedsObject = HasParent | MarksOthers,
}

/// <summary>One transform's entry: local placement, version, the flags and the mark of its lone follower.</summary>
internal struct TransformState
{
    public Vector3 localPosition;
    public Quaternion localRotation;
    public Vector3 localScale;
    public int version;
    public int generation;

    /// <summary>Where a move marks the transform's lone follower in <see cref="loneFollowerMarks"/>.</summary>
    public int loneFollowerMark;

    public TransformFlags flags;
    public TransformMoveMarks? loneFollowerMarks;

    /// <summary>A new transform: at the origin, unrotated, unscaled, changed and with its matrices still to compute.</summary>
    public static TransformState Fresh => new()
    {
        localRotation = Quaternion.Identity,
        localScale = Vector3.One,
        flags = TransformFlags.BothDirty | TransformFlags.HasChanged,
        loneFollowerMark = -1,
    };

    public bool Has(TransformFlags flag) => (flags & flag) != 0;

    public void Set(TransformFlags flag, bool on) => flags = on ? flags | flag : flags & ~flag;

    /// <summary>
    /// Marks the entry moved, as far as the entry reaches: its matrices go stale, its version steps and its lone
    /// follower, if any, gets its mark; a subtree or a follower to call is the transform's to reach. Already stale, it
    /// was marked when it went so, and only notes the change.
    /// </summary>
    public void MarkMovedAlone() => MarkMovedAlone(flags);

    /// <summary><see cref="MarkMovedAlone()"/> with the flags already read.</summary>
    public void MarkMovedAlone(TransformFlags before)
    {
        flags = before | TransformFlags.BothDirty | TransformFlags.HasChanged;
        if ((before & TransformFlags.BothDirty) == TransformFlags.BothDirty)
            return;
        version++;
        loneFollowerMarks?.Set(loneFollowerMark);
    }
}
