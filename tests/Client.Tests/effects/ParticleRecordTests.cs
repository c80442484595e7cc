using System.Runtime.CompilerServices;
using vantor.sandbox.binding;
using Client.Tests.Binding;

namespace Client.Tests.Effects;

public unsafe class ParticleRecordTests
{
    public ParticleRecordTests() => StandIn.EnsureEngine();

    [Fact]
    public void Layouts_are_the_engines_bytes()
    {
        // With 8-byte pointers, mode, count and alpha end at byte 12, four bytes of padding bring
        // alphas to 16, and times ends at 32.
        Assert.Equal(32, StandInWorld.SizeOf<sAlphaGradient>());
        Assert.Equal([0, 4, 8, 16, 24], new[] { "mode", "count", "alpha", "alphas", "times" }.Select(StandInWorld.OffsetOf<sAlphaGradient>));
        // Count takes four bytes and four of padding, then six pointers follow: 8 + 6 * 8 = 56.
        Assert.Equal(56, StandInWorld.SizeOf<sParticleBurstData>());
        Assert.Equal([0, 8, 16, 24, 32, 40, 48],
            new[] { "count", "times", "countX", "countY", "cycles", "intervals", "probability" }.Select(StandInWorld.OffsetOf<sParticleBurstData>));
    }

    /// <summary>
    /// The cast wraps at 256, so byte 36 is 252 and byte 37 is 3. As 7 is odd, no value is zero or
    /// repeats at the sizes used here, and a lost or moved byte shows, even in padding.
    /// </summary>
    private static byte[] Pattern(int size) => Enumerable.Range(1, size).Select(i => (byte)(i * 7)).ToArray();

    /// <summary>
    /// The parameter is a local copy, so its address needs no pinning, and ToArray copies the bytes
    /// out before the method returns.
    /// </summary>
    private static byte[] BytesOf<T>(T value) where T : unmanaged => new ReadOnlySpan<byte>(&value, sizeof(T)).ToArray();

    [Fact]
    public void Every_copy_keeps_all_bytes_padding_and_addresses_included()
    {
        var alphaBytes = Pattern(32);
        var burstBytes = Pattern(56);
        // A byte array does not promise the alignment that pointer fields want, hence the
        // unaligned read. The pointers in these records are pattern bytes and must never be
        // followed.
        var alpha = Unsafe.ReadUnaligned<sAlphaGradient>(ref alphaBytes[0]);
        var burst = Unsafe.ReadUnaligned<sParticleBurstData>(ref burstBytes[0]);
        fixed (byte* a = alphaBytes)
        fixed (byte* b = burstBytes)
        {
            Assert.Equal(alphaBytes, BytesOf(sAlphaGradient.createInstance((nint)a)));
            Assert.Equal(burstBytes, BytesOf(sParticleBurstData.createInstance((nint)b)));
        }
        Assert.Equal(alphaBytes, BytesOf(sAlphaGradient.createInstance(alpha).nativeInstance));
        Assert.Equal(alphaBytes, BytesOf(new sAlphaGradient(alpha)));
        Assert.Equal(burstBytes, BytesOf(sParticleBurstData.createInstance(burst).nativeInstance));
        Assert.Equal(burstBytes, BytesOf(new sParticleBurstData(burst)));
    }

    [Fact]
    public void Engine_constructors_fill_the_fields_in_argument_order_and_keep_the_arrays_by_address()
    {
        var values = stackalloc float[6] { 0.5f, 1, 2, 3, 4, 5 };
        // The constructor takes count before mode, the reverse of their order in memory: 3 is the
        // count and 1 the mode.
        var alpha = new sAlphaGradient(values, values + 1, 0.25f, 3, 1);
        Assert.Equal((1, 3, 0.25f), (alpha.mode, alpha.count, alpha.alpha));
        Assert.True(alpha.alphas == values && alpha.times == values + 1);

        // Each address lies one float after the last, so two swapped arguments would change the
        // burst read below.
        var burst = new sParticleBurstData(values, values + 1, values + 2, values + 3, values + 4, values + 5, 1);
        Assert.Equal(1, burst.count);
        Assert.True(burst.times == values && burst.countX == values + 1 && burst.probability == values + 5);
        Assert.Equal([new ParticleBurst(0.5f, 1, 2, 3, 4, 5)], burst.ReadBursts());
    }

    [Fact]
    public void Writing_an_address_leaves_the_other_fields()
    {
        var alpha = new sAlphaGradient { mode = 2, count = 1, alpha = 0.75f };
        var key = 0.5f;
        // Only the address is stored, so key must outlive each use of the record; as a local it
        // needs no pinning.
        alpha.alphas = &key;
        Assert.True(alpha.alphas == &key);
        Assert.Equal((2, 1, 0.75f), (alpha.mode, alpha.count, alpha.alpha));
    }

    [Fact]
    public void Keys_and_bursts_are_read_in_array_order()
    {
        var alphas = stackalloc float[2] { 1, 0.5f };
        var times = stackalloc float[2] { 0, 1 };
        // Entry i pairs alphas[i] with times[i], giving (1, 0) and then (0.5, 1).
        var gradient = new sAlphaGradient { mode = 1, count = 2, alphas = alphas, times = times };
        Assert.Equal([new AlphaKey(1, 0), new AlphaKey(0.5f, 1)], gradient.ReadKeys());
        Assert.Empty((gradient with { mode = 0 }).ReadKeys()); // one alpha: no keys, arrays not read
        // A zeroed record has null arrays as well as count 0, so a zero count must be answered
        // before a missing array is reported.
        Assert.Empty(default(sParticleBurstData).ReadBursts());
    }

    public static TheoryData<int, bool, string> BadCounts => new()
    {
        { -1, true, "cannot be negative" },
        { 1025, true, "above the 1024" },
        { 3, false, "no" },
    };

    [Theory]
    [MemberData(nameof(BadCounts))]
    public void World_counts_are_checked_before_engine_memory_is_read(int count, bool withArrays, string problem)
    {
        // One float is enough because the count has to be refused before an element is read; a
        // reader that trusted 1025 would run off this buffer.
        var one = stackalloc float[1];
        var array = withArrays ? one : null;
        var gradient = new sAlphaGradient { mode = 1, count = count, alphas = array, times = array };
        var burst = new sParticleBurstData
        {
            count = count, times = array, countX = array, countY = array, cycles = array, intervals = array, probability = array,
        };

        Assert.Contains(problem, Assert.Throws<InvalidDataException>(() => gradient.ReadKeys()).Message);
        Assert.Contains(problem, Assert.Throws<InvalidDataException>(() => burst.ReadBursts()).Message);
    }

    // The cap itself is a count a record may hold.
    [Fact]
    public void A_count_at_the_cap_is_read_whole()
    {
        // The fields share one array of exactly 1024 floats, so reading the whole count stays
        // within bounds.
        var data = new float[1024];
        fixed (float* p = data)
        {
            var gradient = new sAlphaGradient { mode = 1, count = 1024, alphas = p, times = p };
            var burst = new sParticleBurstData { count = 1024, times = p, countX = p, countY = p, cycles = p, intervals = p, probability = p };

            Assert.Equal(1024, gradient.ReadKeys().Length);
            Assert.Equal(1024, burst.ReadBursts().Length);
        }
    }

    [Theory]
    [InlineData("times")]
    [InlineData("countX")]
    [InlineData("countY")]
    [InlineData("cycles")]
    [InlineData("intervals")]
    [InlineData("probability")]
    public void A_missing_burst_array_is_named(string missing)
    {
        var one = stackalloc float[1];
        // Gives null for the field under test and the shared float for the others; with count 1
        // the reader stays inside that float.
        float* Unless(string field) => field == missing ? null : one;
        var burst = new sParticleBurstData
        {
            count = 1, times = Unless("times"), countX = Unless("countX"), countY = Unless("countY"),
            cycles = Unless("cycles"), intervals = Unless("intervals"), probability = Unless("probability"),
        };
        Assert.Contains($"no {missing} array", Assert.Throws<InvalidDataException>(() => burst.ReadBursts()).Message);
    }

    [Theory]
    [InlineData("alphas")]
    [InlineData("times")]
    public void A_missing_alpha_array_is_named(string missing)
    {
        var one = stackalloc float[1];
        // Mode 1 is needed here, since mode 0 returns no keys without looking at the arrays.
        var gradient = new sAlphaGradient { mode = 1, count = 1, alphas = missing == "alphas" ? null : one, times = missing == "times" ? null : one };
        Assert.Contains($"no {missing} array", Assert.Throws<InvalidDataException>(() => gradient.ReadKeys()).Message);
    }

    [Fact]
    public void Getters_hand_over_the_engines_records_byte_for_byte()
    {
        var (address, component) = StandInWorld.ObjectWith(eSandboxType.kType_sBaseParticleComponent);
        var alphaBytes = Pattern(32);
        var burstBytes = Pattern(56);
        // SetBytes fails the test if the engine does not know the member name, so these strings
        // must match its names exactly.
        StandInWorld.SetBytes<byte>(component, "sBaseParticleComponent::__return_first_param_get_alphaGradient", alphaBytes);
        StandInWorld.SetBytes<byte>(component, "sBaseParticleComponent::__return_first_param_get_burstData", burstBytes);

        var particles = StandInWorld.Scene(address)._sBaseParticleComponent!;
        Assert.Equal(alphaBytes, BytesOf(particles._alphaGradient));
        Assert.Equal(burstBytes, BytesOf(particles._burstData));
    }
}
