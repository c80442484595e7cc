/*
 * Checks NearestFirstOrder, which returns a run's positions sorted by rising depth and leaves the
 * draws where they are. BeginFrame opens each later frame, and Of is then called once per run, in
 * the same sequence every frame. The tests change depths, run lengths and run boundaries between
 * frames, to show that an order kept from an earlier frame never leaves a run wrongly sorted.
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
        // A two-draw run comes first, so whatever is kept from it is far too short for the
        // thousand draws that follow.
        order.Of([At(2), At(1)]);
        order.BeginFrame();
        var run = Enumerable.Range(0, 1000).Select(i => At(1000 - i)).ToArray();

        var positions = order.Of(run).ToArray();

        // Depths fall from 1000 to 1, so the last draw is nearest and the positions must run from
        // 999 down to 0.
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
            // Only the far run changes, from 30 to 5 in its first draw; the near run must keep its
            // order regardless.
            if (frame == 2) far[0].depth = 5;
            order.BeginFrame();
            Assert.Equal([1f, 2f, 3f], DepthsOf(near, order.Of(near)));
            Assert.Equal(frame == 2 ? [5f, 10f, 20f] : [10f, 20f, 30f], DepthsOf(far, order.Of(far)));
        }
    }

    [Fact]
    public void Runs_that_trade_draws_frame_after_frame_stay_ordered_and_need_no_more_room_once_their_sum_was_held()
    {
        var order = new NearestFirstOrder();
        var draws = Enumerable.Range(0, 300).Select(i => At(300 - i)).ToArray();
        // Two frames, so that both the frame's orders and the kept ones have held the whole sum.
        for (var frame = 0; frame < 2; frame++)
        {
            order.BeginFrame();
            order.Of(draws.AsSpan(0, 150));
            order.Of(draws.AsSpan(150));
        }

        // Results are gathered in a flag and asserted after the measurement, so that the
        // assertions' own allocations are not counted.
        var ordered = true;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 40; frame++)
        {
            // The first run grows by five draws a frame and the second gives them up, as a crowd's runs do.
            var split = 10 + frame * 5;
            // The split moves from 10 to 205, so the first run outgrows the 150 draws it had while
            // warming up, yet both runs still total 300. Room must therefore depend on the sum,
            // not on each run's earlier length.
            order.BeginFrame();
            ordered &= NearestFirst(draws.AsSpan(0, split), order.Of(draws.AsSpan(0, split)));
            ordered &= NearestFirst(draws.AsSpan(split), order.Of(draws.AsSpan(split)));
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(ordered, "a run was not ordered nearest first");
        Assert.Equal(0, allocated);
    }

    private static bool NearestFirst(ReadOnlySpan<DrawItem> run, ReadOnlySpan<int> order)
    {
        if (order.Length != run.Length) return false;
        for (var i = 1; i < order.Length; i++)
        {
            // Only a strictly nearer successor fails, so equal depths may stand in either order.
            if (run[order[i]].depth < run[order[i - 1]].depth) return false;
        }
        return true;
    }

    private static DrawItem At(float depth) => new() { depth = depth };

    /// <summary>
    /// Comparing depths rather than positions lets ties fall either way, such as the two draws at
    /// depth 10.
    /// </summary>
    private static float[] DepthsOf(DrawItem[] run, ReadOnlySpan<int> order)
    {
        var depths = new float[order.Length];
        for (var i = 0; i < order.Length; i++) depths[i] = run[order[i]].depth;
        return depths;
    }
}
