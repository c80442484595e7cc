namespace Engine.Backends.Raylib;

// Inside the namespace, so the engine's types win over raylib's of the same name.
using Engine.Rendering;

/// <summary>
/// The order an opaque instanced run's draws are drawn in: nearest first, so the depth test turns away what lies
/// behind before it is shaded (the software renderer shades every fragment that passes, and the list keeps a run's
/// draws in the registry's slot order, not by distance). Each run of the frame keeps its last order, by its place
/// among the frame's runs, and checks it first: while the cameras and the draws hold still it still holds, and
/// checking it costs one pass instead of a sort. A frame's other runs do not disturb a run's order. Its arrays only grow.
/// A draw goes by the far side of its bounds (their centre's depth and the ball round them): among draws of one size
/// that is the centre's order, and a large draw that the small ones stand on or in front of (a floor) goes after
/// them, so the depth test turns away what they cover of it before it is shaded.
/// </summary>
internal sealed class NearestFirstOrder
{
    private RunOrder?[] _runs = new RunOrder?[8];
    private int _next;

    /// <summary>Starts the frame's runs again from the first.</summary>
    public void BeginFrame() => _next = 0;

    /// <summary>Positions in <paramref name="run"/>, nearest draw first, for the frame's next run; valid until the next frame.</summary>
    public ReadOnlySpan<int> Of(ReadOnlySpan<DrawItem> run)
    {
        if (_next == _runs.Length) Array.Resize(ref _runs, _runs.Length * 2);
        return (_runs[_next++] ??= new RunOrder()).Of(run);
    }

    private sealed class RunOrder
    {
        private float[] _depths = [];
        private int[] _order = [];
        private int _length;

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

        private bool StillHolds(ReadOnlySpan<DrawItem> run)
        {
            var previous = float.NegativeInfinity;
            foreach (var at in _order.AsSpan(0, _length))
            {
                var depth = FarSide(in run[at]);
                if (depth < previous) return false;
                previous = depth;
            }
            return true;
        }
    }
}
