using System.Runtime.InteropServices;

namespace vantor.sandbox.binding;

/// <summary>
/// One emission burst as the engine describes it: when it fires (seconds into the cycle), the
/// smallest and largest particle count, how often it fires, the seconds between firings and the
/// chance that it fires. The counts are the engine's floats, not yet made whole.
/// </summary>
public readonly record struct ParticleBurst(float Time, float MinCount, float MaxCount, float Cycles, float Interval, float Probability);

/// <summary>
/// A particle effect's burst table as the engine writes it, 56 bytes: <see cref="count"/> bursts,
/// element i of each of the six arrays describing burst i. The arrays belong to the engine and
/// are read at once, never kept; a copy copies their addresses, never the floats.
/// </summary>
[StructLayout(LayoutKind.Explicit, Size = 56)]
public unsafe struct sParticleBurstData
{
    /// <summary>More bursts than any effect uses: a larger count is taken for damaged world data.</summary>
    public const int MaxBursts = 1024;

    [FieldOffset(0)] public int count;
    // Carries nothing, but is a field so that every copy keeps the engine's 56 bytes.
    [FieldOffset(4)] private readonly int _padding;
    [FieldOffset(8)] public float* times;
    [FieldOffset(16)] public float* countX;
    [FieldOffset(24)] public float* countY;
    [FieldOffset(32)] public float* cycles;
    [FieldOffset(40)] public float* intervals;
    [FieldOffset(48)] public float* probability;

    private const string native_valueCtor = "_ZN6vantor7sandbox7binding18sParticleBurstDataC2EPKfS4_S4_S4_S4_S4_i";
    private static nint s_valueCtor;
    private const string native_copyCtor = "_ZN6vantor7sandbox7binding18sParticleBurstDataC2ERKS2_";
    private static nint s_copyCtor;

    /// <summary>Built by the engine's own constructor, in place; the arrays are referenced, not copied.</summary>
    public sParticleBurstData(float* times, float* countX, float* countY, float* cycles, float* intervals, float* probability, int count)
    {
        this = default;
        var ctor = (delegate* unmanaged<sParticleBurstData*, float*, float*, float*, float*, float*, float*, int, void>)NativeEntry.Get(
            ref s_valueCtor, NativeEntry.Binding, native_valueCtor, "value constructor");
        fixed (sParticleBurstData* self = &this)
            ctor(self, times, countX, countY, cycles, intervals, probability, count);
    }

    /// <summary>Copied by the engine's own copy constructor, in place.</summary>
    public sParticleBurstData(sParticleBurstData other)
    {
        this = default;
        var ctor = (delegate* unmanaged<sParticleBurstData*, sParticleBurstData*, void>)NativeEntry.Get(
            ref s_copyCtor, NativeEntry.Binding, native_copyCtor, "copy constructor");
        fixed (sParticleBurstData* self = &this)
            ctor(self, &other);
    }

    /// <summary>The engine-layout value; a plain record is its own.</summary>
    public readonly sParticleBurstData nativeInstance => this;

    public static sParticleBurstData createInstance(nint address) => RecordMemory.Read<sParticleBurstData>(address);

    public static sParticleBurstData createInstance(sParticleBurstData raw) => raw;

    /// <summary>
    /// The bursts in array order. The count and the arrays come from world data, so they are
    /// checked before any engine memory is read.
    /// </summary>
    /// <exception cref="InvalidDataException">The count is negative or above <see cref="MaxBursts"/>, or an array is missing.</exception>
    public readonly ParticleBurst[] ReadBursts()
    {
        RecordCheck.Count("burst table", count, MaxBursts);
        if (count == 0)
            return [];
        RecordCheck.Array("burst table", nameof(times), times);
        RecordCheck.Array("burst table", nameof(countX), countX);
        RecordCheck.Array("burst table", nameof(countY), countY);
        RecordCheck.Array("burst table", nameof(cycles), cycles);
        RecordCheck.Array("burst table", nameof(intervals), intervals);
        RecordCheck.Array("burst table", nameof(probability), probability);
        var bursts = new ParticleBurst[count];
        for (var i = 0; i < bursts.Length; i++)
            bursts[i] = new ParticleBurst(times[i], countX[i], countY[i], cycles[i], intervals[i], probability[i]);
        return bursts;
    }
}
