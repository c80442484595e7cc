/*
 * Checks the ordering of draws by depth, smallest first. Of returns positions into the run rather
 * than the draws themselves, and DepthsOf turns those back into depths to compare. BeginFrame
 * separates the frames; an order kept from the frame before must not outlive a change in the
 * depths.
 */
using Engine.Backends.Raylib;

namespace Engine.Tests.Backends;

public class NearestFirstOrderTests
{
    [Fact]
    public void A_run_is_ordered_nearest_first_and_ordered_again_once_its_draws_move()
    {
        var order = new NearestFirstOrder();
        DrawItem[] run = [At(30), At(10), At(20), At(10)];

        // Depths are compared, not positions, so the two draws at 10 may come in either order.
        Assert.Equal([10f, 10f, 20f, 30f], DepthsOf(run, order.Of(run)));
        order.BeginFrame();
        Assert.Equal([10f, 10f, 20f, 30f], DepthsOf(run, order.Of(run)));

        // The kept order no longer holds: the farthest draw came nearest.
        run[0].depth = 5;
        order.BeginFrame();
        Assert.Equal([5f, 10f, 10f, 20f], DepthsOf(run, order.Of(run)));
    }

    [Fact]
    public void A_run_longer_than_any_before_is_ordered_whole()
    {
        var order = new NearestFirstOrder();
        order.Of([At(2), At(1)]);
        order.BeginFrame();
        var run = Enumerable.Range(0, 1000).Select(i => At(1000 - i)).ToArray();

        var positions = order.Of(run).ToArray();

        // Draw i has depth 1000 - i, so the last one is nearest and the positions run from 999
        // down to 0, none lost to the earlier run of two.
        Assert.Equal(Enumerable.Range(0, 1000).Reverse(), positions);
    }

    [Fact]
    public void Each_run_of_a_frame_keeps_its_own_order()
    {
        var order = new NearestFirstOrder();
        DrawItem[] near = [At(3), At(1), At(2)];
        DrawItem[] far = [At(30), At(10), At(20)];
        for (var frame = 0; frame < 3; frame++)
        {
            // Only the far run changes, 30 to 5 in the third frame; the near run must come out as
            // before.
            if (frame == 2) far[0].depth = 5;
            order.BeginFrame();
            Assert.Equal([1f, 2f, 3f], DepthsOf(near, order.Of(near)));
            Assert.Equal(frame == 2 ? [5f, 10f, 20f] : [10f, 20f, 30f], DepthsOf(far, order.Of(far)));
        }
    }

    private static DrawItem At(float depth) => new() { depth = depth };

    private static float[] DepthsOf(DrawItem[] run, ReadOnlySpan<int> order)
    {
        var depths = new float[order.Length];
        for (var i = 0; i < order.Length; i++) depths[i] = run[order[i]].depth;
        return depths;
    }
}
