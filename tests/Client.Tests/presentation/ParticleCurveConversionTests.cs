/*
 * Covers the conversion of native curve and gradient records into the engine's MinMaxCurve and
 * MinMaxGradient. Each test builds a record, by hand or through ParticleObjectBuilder, runs one of
 * the Froms extension methods and compares mode, keys and constants. Keyed records carry raw
 * pointers, so the builder must stay undisposed until a test has finished reading.
 */
using Engine;
using vantor.sandbox.binding;
using Client.Presentation;

namespace Client.Tests.Presentation;

public sealed unsafe class ParticleCurveConversionTests : IDisposable
{
    /// <summary>
    /// xUnit creates one instance of the class per test case and disposes it afterwards, so records
    /// are not shared between cases.
    /// </summary>
    private readonly ParticleObjectBuilder _records = new();

    public void Dispose() => _records.Dispose();

    [Fact]
    public void A_keyed_curve_divides_its_keys_by_the_multiplier_and_keeps_times_and_order()
    {
        // Keys 2 and 4 over a multiplier of 2 become 1 and 2; the multiplier stays on the curve,
        // so key times multiplier gives the engine's value back.
        var curve = new MinMaxCurve().FromsMinMaxCurve(_records.Keyed(2f, (0, 2), (1, 4)));
        Assert.Equal(ParticleSystemCurveMode.Curve, curve.mode);
        Assert.Equal(2f, curve.curveMultiplier);
        Assert.Equal([new Keyframe(0, 1), new Keyframe(1, 2)], curve.curve!.keys);
    }

    /// <summary>
    /// The last row claims 3 keys but has no arrays, and still converts: mode 0 is settled before
    /// the count or the pointers matter.
    /// </summary>
    public static TheoryData<int, int, float, float> ConstantRecords => new()
    {
        // mode, key count, min, max: constants, and a keyed record without keys, give two constants
        { 0, 0, 1.5f, 3f },
        { 1, 0, -2f, 2f },
        { 0, 3, 4f, 4f },
    };

    [Theory]
    [MemberData(nameof(ConstantRecords))]
    public void Records_without_keys_give_two_constants(int mode, int count, float min, float max)
    {
        var record = new sMinMaxCurve { mode = mode, valueCount = count, min = min, max = max, multiplyY = 1 };
        var curve = new MinMaxCurve().FromsMinMaxCurve(record);
        Assert.Equal((ParticleSystemCurveMode.TwoConstants, min, max), (curve.mode, curve.constantMin, curve.constantMax));
    }

    [Fact]
    public void A_zero_multiplier_keeps_the_keys_as_the_engine_gave_them()
    {
        // Division by zero would turn the keys into infinities, so they stay 2 and 4 beside a
        // multiplier of 0.
        var curve = new MinMaxCurve().FromsMinMaxCurve(_records.Keyed(0f, (0, 2), (1, 4)));
        Assert.Equal([2f, 4f], curve.curve!.keys.Select(k => k.value));
        Assert.Equal(0f, curve.curveMultiplier);
    }

    public static TheoryData<int, bool, string> BadCurves => new()
    {
        { -1, true, "negative" },
        { 1025, true, "above" },
        { 2, false, "no values array" },
    };

    [Theory]
    [MemberData(nameof(BadCurves))]
    public void Broken_key_counts_and_missing_arrays_are_refused(int count, bool withArrays, string fault)
    {
        // A single float is enough because a bad count has to be refused before any key is read;
        // reading 1025 of them would run off the buffer.
        var values = stackalloc float[1];
        // The times pointer is set in all cases, so the last row can only fail on its missing
        // values.
        var record = new sMinMaxCurve { mode = 1, valueCount = count, multiplyY = 1, values = withArrays ? values : null, times = values };
        var refused = Assert.Throws<InvalidDataException>(() => new MinMaxCurve().FromsMinMaxCurve(record));
        Assert.Contains(fault, refused.Message);
    }

    [Fact]
    public void A_vector_record_keyed_on_all_axes_gives_each_axis_its_own_keys()
    {
        var z = _records.Keyed(1f, (0, 1), (0.5f, 2), (1, 3));
        var x = _records.Keyed(2f, (0, 4));
        // Three different key counts, 1, 0 and 3, would reveal one axis reading another's count or
        // pointers.
        var record = new sMinMaxCurveVector3
        {
            mode = 1,
            valueCountX = x.valueCount, multiplyX = 2, valuesX = x.values, timesX = x.times,
            valueCountY = 0, multiplyY = 1,
            valueCountZ = z.valueCount, multiplyZ = 1, valuesZ = z.values, timesZ = z.times,
        };
        var (cx, cy, cz) = ExtensionMethods.FromsMinMaxCurveVector3(record);
        Assert.Equal([0f, 0.5f, 1f], cz.curve!.keys.Select(k => k.time));
        Assert.Equal([new Keyframe(0, 2)], cx.curve!.keys);
        // A keyed vector record without keys on y gives an empty curve there, whereas a single
        // record in the same state gives two constants.
        Assert.Equal((ParticleSystemCurveMode.Curve, 0), (cy.mode, cy.curve!.length));

        var constant = ExtensionMethods.FromsMinMaxCurveVector3(new sMinMaxCurveVector3 { mode = 0, minY = -1, maxY = 5 });
        Assert.Equal((ParticleSystemCurveMode.TwoConstants, -1f, 5f), (constant.y.mode, constant.y.constantMin, constant.y.constantMax));
    }

    [Fact]
    public void Degrees_become_radians_by_three_point_one_four_over_180_on_constants_and_keys()
    {
        var constants = new MinMaxCurve().FromsMinMaxCurve(ParticleObjectBuilder.Constants(90, 180)).ChangeDataToPIValue();
        // 90 * 3.14 / 180 = 1.57; the expected values use 3.14, so swapping in the full pi would
        // fail here.
        Assert.Equal(1.57f, constants.constantMin, 5);
        Assert.Equal(3.14f, constants.constantMax, 5);

        var keyed = new MinMaxCurve().FromsMinMaxCurve(_records.Keyed(2f, (0, 360), (1, -90))).ChangeDataToPIValue();
        // The multiplier has already halved the keys to 180 and -45; only the keys are converted,
        // and the multiplier stays 2.
        Assert.Equal([180 * 3.14f / 180, -45 * 3.14f / 180], keyed.curve!.keys.Select(k => k.value));
        Assert.Equal(2f, keyed.curveMultiplier);
    }

    [Fact]
    public void One_colour_with_keyed_alpha_gives_two_colour_keys_and_the_engines_alpha_keys()
    {
        // The fourth number of a colour is its key time, while an alpha entry is the alpha
        // followed by its time.
        var colour = _records.Colors(0, (0.2f, 0.4f, 0.6f, 0));
        var alpha = _records.Alphas(1, 1, (1, 0), (0.5f, 0.3f), (0, 1));
        var gradient = new MinMaxGradient().FromsColorAlphaGradient(colour, alpha).gradient!;
        var c = new Color(0.2f, 0.4f, 0.6f, 1);
        // The single colour is repeated at times 0 and 1 with alpha 1, as the transparency lives
        // in the alpha keys.
        Assert.Equal([new GradientColorKey(c, 0), new GradientColorKey(c, 1)], gradient.colorKeys);
        Assert.Equal([new GradientAlphaKey(1, 0), new GradientAlphaKey(0.5f, 0.3f), new GradientAlphaKey(0, 1)], gradient.alphaKeys);
    }

    [Fact]
    public void Keyed_colours_with_a_constant_alpha_give_the_colour_keys_and_two_alpha_keys()
    {
        var colours = _records.Colors(1, (1, 0, 0, 0), (0, 1, 0, 0.5f), (0, 0, 1, 1));
        var gradient = new MinMaxGradient().FromsColorAlphaGradient(colours, _records.Alphas(0, 0.25f)).gradient!;
        Assert.Equal([0f, 0.5f, 1f], gradient.colorKeys.Select(k => k.time));
        // The constant 0.25 is written at both ends, so the fade stays flat over the whole
        // gradient.
        Assert.Equal([new GradientAlphaKey(0.25f, 0), new GradientAlphaKey(0.25f, 1)], gradient.alphaKeys);
    }

    [Fact]
    public void Both_records_unkeyed_give_one_colour_with_the_constant_alpha()
    {
        var value = new MinMaxGradient().FromsColorAlphaGradient(_records.Colors(0, (0.1f, 0.2f, 0.3f, 0)), _records.Alphas(0, 0.4f));
        // With nothing keyed on either side the result is a plain colour, not a gradient with
        // equal ends.
        Assert.Equal((ParticleSystemGradientMode.Color, new Color(0.1f, 0.2f, 0.3f, 0.4f)), (value.mode, value.color));
    }

    [Fact]
    public void Colour_and_alpha_records_alone_keep_the_other_half_of_the_gradient_held()
    {
        var keyed = new MinMaxGradient().FromsColorGradient(_records.Colors(1, (1, 1, 1, 0), (0, 0, 0, 1)));
        Assert.Equal(2, keyed.gradient!.colorKeys.Length);
        Assert.Empty(keyed.gradient.alphaKeys);

        // Applied to the gradient that already holds two colour keys, so both halves must be
        // present afterwards.
        var faded = keyed.FromsAlphaGradient(_records.Alphas(1, 1, (1, 0), (0, 1)));
        Assert.Equal((2, 2), (faded.gradient!.colorKeys.Length, faded.gradient.alphaKeys.Length));

        // An unkeyed alpha on a plain colour replaces only its alpha, 1 becoming 0.5, and keeps
        // the red.
        var single = new MinMaxGradient(new Color(1, 0, 0, 1)).FromsAlphaGradient(_records.Alphas(0, 0.5f));
        Assert.Equal(new Color(1, 0, 0, 0.5f), single.color);
    }
}
