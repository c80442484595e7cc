namespace Engine.Backends.Raylib;

// Inside the namespace, so the engine's types win over raylib's of the same name.
using Engine.Rendering;

/// <summary>
/// The order an opaque instanced run's draws are drawn in: nearest first, so the depth test turns away what lies
/// behind before it is shaded (the software renderer shades every fragment that passes, and the list keeps a run's
/// draws in the registry's slot order, not by distance). The last order is kept and checked first: while the camera
/// and the draws hold still it still holds, and checking it costs one pass instead of a sort. Its arrays only grow.
/// </summary>
internal sealed class NearestFirstOrder
{
    private float[] _depths = new float[256];
    private int[] _order = new int[256];
    private int _length;

    /// <summary>Positions in <paramref name="run"/>, nearest draw first; valid until the next call.</summary>
    public ReadOnlySpan<int> Of(ReadOnlySpan<DrawItem> run)
    {
        if (run.Length == _length && StillHolds(run)) return _order.AsSpan(0, _length);
        if (run.Length > _order.Length)
        {
            var size = Math.Max(run.Length, _order.Length * 2);
            _depths = new float[size];
            _order = new int[size];
        }
        _length = run.Length;
        var depths = _depths.AsSpan(0, _length);
        var order = _order.AsSpan(0, _length);
        for (var i = 0; i < run.Length; i++)
        {
            depths[i] = run[i].depth;
            order[i] = i;
        }
        depths.Sort(order);
        return order;
    }

    private bool StillHolds(ReadOnlySpan<DrawItem> run)
    {
        var order = _order.AsSpan(0, _length);
        var previous = float.NegativeInfinity;
        foreach (var at in order)
        {
            var depth = run[at].depth;
            if (depth < previous) return false;
            previous = depth;
        }
        return true;
    }
}
