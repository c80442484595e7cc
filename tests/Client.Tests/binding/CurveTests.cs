/*
 * Checks the curve and gradient records that are shared with the engine by memory layout: their
 * sizes and field offsets, how keys, constants and colours are read through their raw pointers,
 * and their constructors. Test arrays are pinned with fixed, and a record may be read only inside
 * that block, since it holds bare pointers into them. Across the reading tests, mode 0 means a
 * constant or a single colour and the other modes tried mean keys. A missing array or a count of
 * zero or less yields no keys, and MaxKeys limits how many are read.
 */
using System.Runtime.InteropServices;
using vantor.sandbox.binding;
using Engine;

namespace Client.Tests.Binding;

public unsafe class CurveTests
{
    /// <summary>
    /// The sizes assume 8-byte pointers. One curve is five 4-byte fields (20), a gap of 4 and two
    /// pointers (16), which makes 40. Each further axis adds four 4-byte fields and two pointers,
    /// 32 bytes, giving 72 and 104. A gradient is two ints and four pointers, and a colour key is
    /// five floats.
    /// </summary>
    [Theory]
    [InlineData(typeof(sMinMaxCurve), 40)]
    [InlineData(typeof(sMinMaxCurveVector2), 72)]
    [InlineData(typeof(sMinMaxCurveVector3), 104)]
    [InlineData(typeof(sColorGradient), 40)]
    [InlineData(typeof(sGradientColorKey), 20)]
    public void Curve_records_have_the_engine_size(Type record, int size)
    {
        // Marshal.SizeOf reports the marshalled size, which need not equal the size the runtime
        // uses in memory, so both are held to the same number.
        Assert.Equal(size, Marshal.SizeOf(record));
        Assert.Equal(size, ValueRecordTests.ManagedSize(record));
    }

    // Pointers sit on 8-byte boundaries, so the first axis leaves a gap at 20 and the
    // later axes start on 8-byte boundaries too.
    [Theory]
    [InlineData(typeof(sMinMaxCurve), "mode", 0)]
    [InlineData(typeof(sMinMaxCurve), "valueCount", 4)]
    [InlineData(typeof(sMinMaxCurve), "min", 8)]
    [InlineData(typeof(sMinMaxCurve), "max", 12)]
    [InlineData(typeof(sMinMaxCurve), "multiplyY", 16)]
    [InlineData(typeof(sMinMaxCurve), "values", 24)]
    [InlineData(typeof(sMinMaxCurve), "times", 32)]
    [InlineData(typeof(sMinMaxCurveVector2), "multiplyX", 16)]
    [InlineData(typeof(sMinMaxCurveVector2), "valuesX", 24)]
    [InlineData(typeof(sMinMaxCurveVector2), "timesX", 32)]
    [InlineData(typeof(sMinMaxCurveVector2), "valueCountY", 40)]
    [InlineData(typeof(sMinMaxCurveVector2), "minY", 44)]
    [InlineData(typeof(sMinMaxCurveVector2), "maxY", 48)]
    [InlineData(typeof(sMinMaxCurveVector2), "multiplyY", 52)]
    [InlineData(typeof(sMinMaxCurveVector2), "valuesY", 56)]
    [InlineData(typeof(sMinMaxCurveVector2), "timesY", 64)]
    [InlineData(typeof(sMinMaxCurveVector3), "valuesX", 24)]
    [InlineData(typeof(sMinMaxCurveVector3), "valueCountY", 40)]
    [InlineData(typeof(sMinMaxCurveVector3), "valuesY", 56)]
    [InlineData(typeof(sMinMaxCurveVector3), "valueCountZ", 72)]
    [InlineData(typeof(sMinMaxCurveVector3), "minZ", 76)]
    [InlineData(typeof(sMinMaxCurveVector3), "maxZ", 80)]
    [InlineData(typeof(sMinMaxCurveVector3), "multiplyZ", 84)]
    [InlineData(typeof(sMinMaxCurveVector3), "valuesZ", 88)]
    [InlineData(typeof(sMinMaxCurveVector3), "timesZ", 96)]
    [InlineData(typeof(sColorGradient), "colorCount", 4)]
    [InlineData(typeof(sColorGradient), "colorsR", 8)]
    [InlineData(typeof(sColorGradient), "colorsG", 16)]
    [InlineData(typeof(sColorGradient), "colorsB", 24)]
    [InlineData(typeof(sColorGradient), "times", 32)]
    [InlineData(typeof(sGradientColorKey), "color", 0)]
    [InlineData(typeof(sGradientColorKey), "time", 16)]
    public void Curve_fields_sit_at_the_engine_offsets(Type record, string field, int offset) =>
        Assert.Equal(offset, (int)Marshal.OffsetOf(record, field));

    /// <summary>
    /// Leaves multiplyY at zero; tests that need a multiplier set it on the returned copy.
    /// </summary>
    private static sMinMaxCurve Curve(int mode, int count, float* values, float* times, float min = 0, float max = 0) =>
        new() { mode = mode, valueCount = count, values = values, times = times, min = min, max = max };

    [Fact]
    public void Keyed_curve_reads_time_value_pairs_in_array_order()
    {
        // The arrays are pinned for the length of the block; without that the garbage collector
        // could move them and leave the pointers dangling.
        fixed (float* values = new[] { 5f, -1f, 2.5f })
        fixed (float* times = new[] { 0f, 0.25f, 1f })
        {
            var curve = Curve(1, 3, values, times);
            // A key is built as time first, then value, although the record's own constructor
            // takes values before times. The times and values differ, so a swapped pair would
            // show.
            CurveKey[] expected = [new(0f, 5f), new(0.25f, -1f), new(1f, 2.5f)];

            Assert.Equal(expected, curve.ReadKeys());
            // The list starts with an entry of its own to show that ReadKeys appends instead of
            // clearing, and that it returns the number added (3), not the length of the list (4).
            var list = new List<CurveKey> { new(9f, 9f) };
            Assert.Equal(3, curve.ReadKeys(list));
            Assert.Equal([new CurveKey(9f, 9f), .. expected], list);
            Assert.False(curve.TryGetConstant(out _, out _));
        }
    }

    // Mode 0 is a constant whatever the count says; a keyed curve with no entries or
    // no arrays has no keys, and neither case may dereference the arrays.
    [Theory]
    [InlineData(0, 3, true)]
    [InlineData(0, 3, false)]
    [InlineData(1, 0, true)]
    [InlineData(1, 0, false)]
    [InlineData(2, -1, true)]
    [InlineData(1, 4, false)]
    public void Curve_without_keys_reads_none(int mode, int count, bool arrays)
    {
        fixed (float* data = new[] { 7f, 7f, 7f, 7f })
        {
            // The limits are set in every case, so a keyed curve that wrongly offered them as a
            // constant would be caught by the TryGetConstant check.
            var curve = Curve(mode, count, arrays ? data : null, arrays ? data : null, min: -2f, max: 3f);

            Assert.Empty(curve.ReadKeys());
            var list = new List<CurveKey>();
            Assert.Equal(0, curve.ReadKeys(list));
            Assert.Empty(list);
            Assert.Equal(mode == 0, curve.TryGetConstant(out var min, out var max));
            if (mode == 0)
                Assert.Equal((-2f, 3f), (min, max));
        }
    }

    [Fact]
    public void Vector_curve_reads_each_axis_from_its_own_arrays_under_the_shared_mode()
    {
        // The axes have 2, 0 and 5 entries, so a count or an array taken from the wrong axis
        // changes the result.
        fixed (float* vx = new[] { 1f, 2f })
        fixed (float* tx = new[] { 0f, 1f })
        fixed (float* vz = new[] { 10f, 20f, 30f, 40f, 50f })
        fixed (float* tz = new[] { 0f, 0.2f, 0.4f, 0.6f, 1f })
        {
            var curve = new sMinMaxCurveVector3
            {
                mode = 1,
                valueCountX = 2, valuesX = vx, timesX = tx, multiplyX = 2f,
                valueCountY = 0, minY = -1f, maxY = 1f, multiplyY = 3f,
                valueCountZ = 5, valuesZ = vz, timesZ = tz, multiplyZ = 4f,
            };

            // curveX, curveY and curveZ present one axis each as a plain sMinMaxCurve, which is
            // why the same ReadKeys and TryGetConstant serve the vector records.
            Assert.Equal([new CurveKey(0f, 1f), new CurveKey(1f, 2f)], curve.curveX.ReadKeys());
            Assert.Empty(curve.curveY.ReadKeys());
            Assert.Equal(
                [new(0f, 10f), new(0.2f, 20f), new(0.4f, 30f), new(0.6f, 40f), new(1f, 50f)],
                curve.curveZ.ReadKeys());
            // Y has limits of -1 and 1 but no entries. Under the shared keyed mode that makes it
            // an empty curve, not a constant.
            Assert.False(curve.curveY.TryGetConstant(out _, out _));
            // In the single-axis view each axis's multiplier lands in multiplyY, so X's 2 and Z's
            // 4 are read there too. The keys above come back unscaled, so applying the multiplier
            // is left to the caller.
            Assert.Equal((2f, 3f, 4f), (curve.curveX.multiplyY, curve.curveY.multiplyY, curve.curveZ.multiplyY));
        }
    }

    [Fact]
    public void Constant_vector_curve_gives_each_axis_its_own_range_without_arrays()
    {
        // The counts of 2 and 3 come with null arrays; mode 0 has to win over the count, or
        // reading keys would follow a null pointer.
        var curve = new sMinMaxCurveVector2
        {
            mode = 0,
            valueCountX = 2, minX = 1f, maxX = 2f,
            valueCountY = 3, minY = -4f, maxY = 8f,
        };

        Assert.True(curve.curveX.TryGetConstant(out var minX, out var maxX));
        Assert.True(curve.curveY.TryGetConstant(out var minY, out var maxY));
        Assert.Equal((1f, 2f, -4f, 8f), (minX, maxX, minY, maxY));
        Assert.Empty(curve.curveX.ReadKeys());
        Assert.Empty(curve.curveY.ReadKeys());
    }

    /// <summary>
    /// The colour that ReadColor falls back to when there is no single colour to read.
    /// </summary>
    private static readonly Color s_white = new(1f, 1f, 1f, 1f);

    [Fact]
    public void Keyed_gradient_reads_opaque_keys_in_array_order()
    {
        fixed (float* r = new[] { 1f, 0f, 0.5f })
        fixed (float* g = new[] { 0f, 1f, 0.25f })
        fixed (float* b = new[] { 0f, 0f, 2f })
        fixed (float* t = new[] { 0f, 0.5f, 1f })
        {
            var gradient = new sColorGradient { mode = 1, colorCount = 3, colorsR = r, colorsG = g, colorsB = b, times = t };
            // The record has no alpha array, so every key gets alpha 1. The blue of 2 in the last
            // key shows that channels above 1 are not clamped.
            GradientKey[] expected =
            [
                new(new Color(1f, 0f, 0f, 1f), 0f),
                new(new Color(0f, 1f, 0f, 1f), 0.5f),
                new(new Color(0.5f, 0.25f, 2f, 1f), 1f),
            ];

            Assert.Equal(expected, gradient.ReadKeys());
            var list = new List<GradientKey>();
            Assert.Equal(3, gradient.ReadKeys(list));
            Assert.Equal(expected, list);
            // Element 0 is red here, so white shows that ReadColor does not take the first key of
            // a keyed gradient.
            Assert.Equal(s_white, gradient.ReadColor());
        }
    }

    [Fact]
    public void Single_colour_gradient_reads_element_0_and_no_keys()
    {
        // The second elements are all 9, so reading anything but element 0 would stand out. The
        // count of 2 and the times array must not turn a mode 0 gradient into a keyed one.
        fixed (float* r = new[] { 0.1f, 9f })
        fixed (float* g = new[] { 0.2f, 9f })
        fixed (float* b = new[] { 0.3f, 9f })
        fixed (float* t = new[] { 0f, 1f })
        {
            var gradient = new sColorGradient { mode = 0, colorCount = 2, colorsR = r, colorsG = g, colorsB = b, times = t };

            Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 1f), gradient.ReadColor());
            Assert.Empty(gradient.ReadKeys());
        }
    }

    // Element 0 holds a non-white colour, so reading it where there is no element shows.
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(0, 2, false)]
    [InlineData(1, 0, true)]
    [InlineData(1, 2, false)]
    public void Gradient_with_neither_keys_nor_a_colour_element_is_white(int mode, int count, bool arrays)
    {
        fixed (float* data = new[] { 0.25f, 0.25f })
        {
            // With arrays off, all four pointers are null while the count may still be 2, so the
            // count alone cannot decide whether to read.
            var p = arrays ? data : null;
            var gradient = new sColorGradient { mode = mode, colorCount = count, colorsR = p, colorsG = p, colorsB = p, times = p };

            Assert.Equal(s_white, gradient.ReadColor());
            Assert.Empty(gradient.ReadKeys());
        }
    }

    // Each array is checked on its own: a keyed gradient lacking any one reads no keys, and a
    // single-colour one lacking any colour array reads white.
    [Theory]
    [InlineData("colorsR")]
    [InlineData("colorsG")]
    [InlineData("colorsB")]
    [InlineData("times")]
    public void Gradient_missing_one_array_reads_as_empty(string missing)
    {
        fixed (float* data = new[] { 0.25f, 0.25f })
        {
            // One pointer is nulled for each case and the other three share the same data, so the
            // missing array is the only possible cause of an empty result.
            var gradient = new sColorGradient
            {
                mode = 1, colorCount = 2,
                colorsR = missing == "colorsR" ? null : data, colorsG = missing == "colorsG" ? null : data,
                colorsB = missing == "colorsB" ? null : data, times = missing == "times" ? null : data,
            };

            Assert.Empty(gradient.ReadKeys());
            Assert.Equal(0, gradient.ReadKeys(new List<GradientKey>()));
            // The with expression changes the mode on a copy. A single colour needs no times, so
            // without them the result is still 0.25 grey; lacking any colour array gives white.
            Assert.Equal(missing == "times" ? new Color(0.25f, 0.25f, 0.25f, 1f) : s_white, (gradient with { mode = 0 }).ReadColor());
        }
    }

    [Fact]
    public void Reading_keys_into_no_list_is_refused()
    {
        // Default records have no keys to add, so the exception shows that the list is checked
        // even when nothing would be written to it.
        Assert.Throws<ArgumentNullException>(() => default(sMinMaxCurve).ReadKeys(null!));
        Assert.Throws<ArgumentNullException>(() => default(sColorGradient).ReadKeys(null!));
    }

    [Fact]
    public void Engine_curve_constructors_fill_the_fields()
    {
        fixed (float* v = new[] { 1f })
        fixed (float* t = new[] { 0f })
        fixed (float* w = new[] { 2f })
        {
            // The last two arguments are the count and then the mode, the reverse of the field
            // order: 1 is the valueCount and 3 the mode. The values differ, so swapped arguments
            // would show.
            var x = new sMinMaxCurve(v, t, -1f, 1f, 2f, 1, 3);
            Assert.Equal((3, 1, -1f, 1f, 2f), (x.mode, x.valueCount, x.min, x.max, x.multiplyY));
            // Pointers are compared with == because pointer types cannot be generic arguments and
            // so cannot go into a tuple or Assert.Equal<T>.
            Assert.True(x.values == v && x.times == t);

            // Modes 5 and 6 differ from x's 3, so a vector record that took its mode from a later
            // curve would fail.
            var y = Curve(5, 0, null, null, min: 4f, max: 6f);
            y.multiplyY = 7f;
            var z = Curve(6, 1, w, t, min: 8f, max: 9f);
            z.multiplyY = 10f;

            // The axes share the first curve's mode.
            var v2 = new sMinMaxCurveVector2(x, y);
            Assert.Equal((3, 1, -1f, 1f, 2f), (v2.mode, v2.valueCountX, v2.minX, v2.maxX, v2.multiplyX));
            Assert.True(v2.valuesX == v && v2.timesX == t);
            // The second curve's multiplyY stays multiplyY, while the first curve's becomes
            // multiplyX.
            Assert.Equal((0, 4f, 6f, 7f), (v2.valueCountY, v2.minY, v2.maxY, v2.multiplyY));
            Assert.True(v2.valuesY == null && v2.timesY == null);

            var v3 = new sMinMaxCurveVector3(x, y, z);
            Assert.Equal((3, 1, 8f, 9f, 10f), (v3.mode, v3.valueCountZ, v3.minZ, v3.maxZ, v3.multiplyZ));
            Assert.True(v3.valuesZ == w && v3.timesZ == t);
            Assert.Equal((0, 4f, 6f, 7f), (v3.valueCountY, v3.minY, v3.maxY, v3.multiplyY));
            // Mode 3 also counts as keyed: the Z axis reads its one entry, time 0 from t and value
            // 2 from w.
            Assert.Equal([new CurveKey(0f, 2f)], v3.curveZ.ReadKeys());
        }
    }

    [Fact]
    public void Engine_gradient_constructors_fill_the_fields()
    {
        fixed (float* r = new[] { 1f })
        fixed (float* g = new[] { 2f })
        fixed (float* b = new[] { 3f })
        fixed (float* t = new[] { 4f })
        {
            // As with the curve, the count (1) comes before the mode (2) in the argument list.
            var gradient = new sColorGradient(r, g, b, t, 1, 2);
            Assert.Equal((2, 1), (gradient.mode, gradient.colorCount));
            Assert.True(gradient.colorsR == r && gradient.colorsG == g && gradient.colorsB == b && gradient.times == t);
        }

        // All four channels differ, alpha included, so a constructor that dropped or swapped one
        // would not give an equal colour.
        var color = default(sColor);
        (color.r, color.g, color.b, color.a) = (0.1f, 0.2f, 0.3f, 0.4f);
        var key = new sGradientColorKey(color, 0.75f);
        Assert.Equal(color, key.color);
        Assert.Equal(0.75f, key.time);
    }

    [Fact]
    public void Engine_copy_constructors_copy_curves_and_gradients()
    {
        fixed (float* a = new[] { 1f, 2f })
        fixed (float* b = new[] { 3f, 4f })
        {
            // The fields set here are mostly non-zero and spread over different axes, because a
            // copy that lost a field left at zero would still compare equal.
            var curve = Curve(1, 2, a, b, min: -1f, max: 1f);
            curve.multiplyY = 5f;
            var v2 = new sMinMaxCurveVector2 { mode = 2, valueCountX = 2, valuesX = a, timesX = b, minY = 3f, valuesY = b, timesY = a };
            var v3 = new sMinMaxCurveVector3 { mode = 3, valueCountZ = 2, valuesZ = a, timesZ = b, maxZ = 6f, multiplyY = 7f };
            var gradient = new sColorGradient { mode = 1, colorCount = 2, colorsR = a, colorsG = b, colorsB = a, times = b };
            var key = new sGradientColorKey { time = 0.5f };
            // The colour is a nested record, so setting one of its channels checks that the key's
            // copy carries it along with the time.
            key.color.g = 0.25f;

            Assert.Equal(curve, new sMinMaxCurve(curve));
            Assert.Equal(v2, new sMinMaxCurveVector2(v2));
            Assert.Equal(v3, new sMinMaxCurveVector3(v3));
            Assert.Equal(gradient, new sColorGradient(gradient));
            Assert.Equal(key, new sGradientColorKey(key));
        }
    }

    // The counts are world data: an absurd one reads no further than the cap.
    [Fact]
    public void Keys_beyond_the_cap_are_not_read()
    {
        // One more than the cap is the smallest count that shows the limit. The array really is
        // that long, so a reader that ignored the cap would return one key too many instead of
        // running off the end.
        var count = sMinMaxCurve.MaxKeys + 1;
        var data = new float[count];
        fixed (float* p = data)
        {
            var curve = Curve(1, count, p, p);
            Assert.Equal(sMinMaxCurve.MaxKeys, curve.ReadKeys().Length);
            // Gradients have the same cap as curves, taken from sMinMaxCurve.MaxKeys. All four
            // pointers can share one array because only the number of keys is checked.
            var gradient = new sColorGradient { mode = 1, colorCount = count, colorsR = p, colorsG = p, colorsB = p, times = p };
            Assert.Equal(sMinMaxCurve.MaxKeys, gradient.ReadKeys().Length);
        }
    }
}
