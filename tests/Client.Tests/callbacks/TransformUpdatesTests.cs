using System.Numerics;
using Client.Tests.Render;
using Engine;

namespace Client.Tests.Callbacks;

/// <summary>
/// The engine's batch of moves, one object per entry with its position, rotation and scale as ten floats: an entry is
/// refused when any one of its ten values is NaN or infinite, and taken whole when all are finite, however large or small.
/// </summary>
public sealed unsafe class TransformUpdatesTests : RenderTest
{
    private static readonly float[] s_goodEntry = [1, 2, 3, 0, 0, 0, 1, 1, 1, 1];

    public static TheoryData<int, float> NotFinite()
    {
        var rows = new TheoryData<int, float>();
        for (var slot = 0; slot < s_goodEntry.Length; slot++)
            foreach (var value in new[] { float.NaN, float.PositiveInfinity, float.NegativeInfinity })
                rows.Add(slot, value);
        return rows;
    }

    [Theory]
    [MemberData(nameof(NotFinite))]
    public void An_entry_with_one_value_that_is_not_finite_keeps_its_object_where_it_was(int slot, float value)
    {
        var spoiled = Primitive();
        var good = Primitive();
        NodeOf(spoiled).transform.position = new Vector3(5, 5, 5);
        var entry = (float[])s_goodEntry.Clone();
        entry[slot] = value;

        Batch([spoiled, good], [entry, s_goodEntry]);

        Assert.Equal(new Vector3(5, 5, 5), NodeOf(spoiled).transform.position);
        Assert.Equal(new Vector3(1, 2, 3), NodeOf(good).transform.position);
        Assert.Contains("1 of 2 transforms (the first at index 0)", Assert.Single(Logged, line => line.Level == LogLevel.Warning).Text);
    }

    [Fact]
    public void An_entry_of_the_largest_and_smallest_finite_values_is_taken()
    {
        var id = Primitive();

        Batch([id], [[float.MaxValue, -float.MaxValue, float.Epsilon, 0, 0, 0, 1, float.MaxValue, 1, -float.MaxValue]]);

        var transform = NodeOf(id).transform;
        Assert.Equal(new Vector3(float.MaxValue, -float.MaxValue, float.Epsilon), transform.localPosition);
        Assert.Equal(new Vector3(float.MaxValue, 1, -float.MaxValue), transform.localScale);
        Assert.DoesNotContain(Logged, line => line.Level == LogLevel.Warning);
    }

    /// <summary>Packs each entry's position, rotation and scale into the engine's three arrays and makes its batch callback.</summary>
    private void Batch(int[] ids, float[][] entries)
    {
        var positions = entries.SelectMany(entry => entry[..3]).ToArray();
        var rotations = entries.SelectMany(entry => entry[3..7]).ToArray();
        var scales = entries.SelectMany(entry => entry[7..]).ToArray();
        fixed (int* i = ids)
        fixed (float* p = positions)
        fixed (float* r = rotations)
        fixed (float* s = scales)
            Call("batchUpdateTransforms", Args().Add(ids.Length).Add((nint)i).Add((nint)p).Add((nint)r).Add((nint)s));
    }
}
