namespace Engine.Backends.Raylib;

// Inside the namespace, so the engine's types win over raylib's of the same name.
using Engine.Rendering;

/// <summary>
/// The order an opaque instanced run's draws are drawn in: nearest first, so the depth test turns away what lies
/// behind before it is shaded (the software renderer shades every fragment that passes, and the list keeps a run's
/// draws in the registry's slot order, not by distance). Each run of the frame checks the order the run at its place
/// among the frame's runs had the frame before: while the cameras and the draws hold still it still holds, and
/// checking it costs one pass instead of a sort. The frame's orders lie one after another in one array, and the last
/// frame's in another, so the arrays grow only when a frame's runs hold more draws in all than any frame before
/// (a crowd's runs change length from frame to frame, but not their sum).
/// A draw goes by the far side of its bounds (their centre's depth and the ball round them): among draws of one size
/// that is the centre's order, and a large draw that the small ones stand on or in front of (a floor) goes after
/// them, so the depth test turns away what they cover of it before it is shaded.
/// </summary>
internal sealed class NearestFirstOrder
{
    private int[] _orders = new int[256];
    private int[] _lastOrders = new int[256];
    private float[] _depths = new float[256];
    /// <summary>Where each of the frame's runs keeps its order in <see cref="_orders"/>, and the last frame's in <see cref="_lastOrders"/>.</summary>
    private (int start, int length)[] _runs = new (int, int)[8];
    private (int start, int length)[] _lastRuns = new (int, int)[8];
    private int _next;
    private int _lastCount;
    private int _used;

    /// <summary>Starts the frame's runs again from the first; the orders of the frame that ends are kept for checking.</summary>
    public void BeginFrame()
    {
        (_orders, _lastOrders) = (_lastOrders, _orders);
        (_runs, _lastRuns) = (_lastRuns, _runs);
        (_lastCount, _next, _used) = (_next, 0, 0);
    }

    /// <summary>Positions in <paramref name="run"/>, nearest draw first, for the frame's next run; valid until the next frame.</summary>
    public ReadOnlySpan<int> Of(ReadOnlySpan<DrawItem> run)
    {
        if (_next == _runs.Length) Array.Resize(ref _runs, _runs.Length * 2);
        if (_used + run.Length > _orders.Length)
        {
            // Spans handed out this frame keep the array they were cut from.
            var size = Math.Max(_used + run.Length, _orders.Length * 2);
            Array.Resize(ref _orders, size);
            _depths = new float[size];
        }
        var order = _orders.AsSpan(_used, run.Length);
        var last = _next < _lastCount ? _lastRuns[_next] : default;
        _runs[_next++] = (_used, run.Length);
        _used += run.Length;
        if (last.length == run.Length && StillHolds(run, _lastOrders.AsSpan(last.start, last.length)))
        {
            _lastOrders.AsSpan(last.start, last.length).CopyTo(order);
            return order;
        }
        var depths = _depths.AsSpan(0, run.Length);
        for (var i = 0; i < run.Length; i++)
        {
            depths[i] = FarSide(in run[i]);
            order[i] = i;
        }
        depths.Sort(order);
        return order;
    }

    /// <summary>The depth of the far side of the ball round the draw's world bounds; a draw without kept bounds, its depth.</summary>
    private static float FarSide(in DrawItem item) =>
        item.renderer is { registryIndex: >= 0 } renderer
            ? item.depth + RendererRegistry.WorldBounds(renderer.registryIndex).extents.Length()
            : item.depth;

    private static bool StillHolds(ReadOnlySpan<DrawItem> run, ReadOnlySpan<int> order)
    {
        var previous = float.NegativeInfinity;
        foreach (var at in order)
        {
            var depth = FarSide(in run[at]);
            if (depth < previous) return false;
            previous = depth;
        }
        return true;
    }
}
