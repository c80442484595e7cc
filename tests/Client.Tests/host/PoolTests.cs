/*
 * Exercises the client core's shared helpers: the object pool, the list pool, the lazily made
 * singleton and the action chain. The pool tests hand out items that count their own callbacks, so
 * the pool's totals can be checked against what it did to the items. The chain tests add actions,
 * call Run by hand and compare the order in which a list was filled. Logged, from the base class,
 * shows which errors were reported instead of thrown.
 */
using vantor.platform;
using Engine;
using Client.Core;

namespace Client.Tests.Host;

public class PoolTests : HostTest
{
    private sealed class Item
    {
        public int Gets;
        public int Releases;
    }

    /// <summary>
    /// The first callback runs on Get and the second on Release, so an item's counters show how
    /// often the pool handled it.
    /// </summary>
    private static ObjectPool<Item> CountingPool() => new(item => item.Gets++, item => item.Releases++);

    [Fact]
    public void Get_makes_and_counts_on_an_empty_pool_and_reuses_what_was_released()
    {
        var pool = CountingPool();
        var first = pool.Get();
        var second = pool.Get();
        Assert.Equal((2, 2, 0), (pool.countAll, pool.countActive, pool.countInactive));

        pool.Release(first);
        Assert.Equal((2, 1, 1), (pool.countAll, pool.countActive, pool.countInactive));
        Assert.Same(first, pool.Get());
        // Two Gets, one when it was made and one on reuse, against a single Release.
        Assert.Equal((2, 1), (first.Gets, first.Releases));
        Assert.NotSame(first, second);
    }

    [Fact]
    public void A_double_release_is_logged_and_refused_so_the_object_is_handed_out_once()
    {
        var pool = CountingPool();
        var item = pool.Get();
        var other = pool.Get();
        pool.Release(item);
        pool.Release(other);
        // At this point other lies above item, so a check of the newest entry alone would miss the
        // repeat.
        pool.Release(item); // no longer on top: still caught

        Assert.Equal([(LogLevel.Error, "Internal error. Trying to destroy object that is already released to pool.")], Logged);
        Assert.Equal(2, pool.countInactive);
        Assert.Equal(1, item.Releases);
        // Had the refused release been stored, item would be in the pool twice and two Gets could
        // return the same object.
        Assert.NotSame(pool.Get(), pool.Get());
    }

    [Fact]
    public void A_list_from_the_list_pool_comes_back_empty()
    {
        var list = ListPool<int>.Get();
        list.AddRange([1, 2, 3]);
        ListPool<int>.Release(list);
        var again = ListPool<int>.Get();
        Assert.Same(list, again);
        Assert.Empty(again);
        // The list pool is static, so the list goes back instead of staying checked out after the
        // test.
        ListPool<int>.Release(again);
    }

    private sealed class Counted : Singleton<Counted>
    {
        public static int Made;

        public Counted()
        {
            // Atomic because a broken singleton could run this constructor on several threads at
            // once, and a lost count would hide it.
            Interlocked.Increment(ref Made);
            Thread.Sleep(20); // widens the window in which a second thread could make another
        }
    }

    [Fact]
    public void Singleton_is_made_once_on_first_use_even_by_racing_threads()
    {
        // Holds only while nothing has touched Counted.Instance earlier in the process.
        Assert.Equal(0, Counted.Made);
        var instances = new Counted[8];
        Parallel.For(0, instances.Length, i => instances[i] = Counted.Instance);
        Assert.Equal(1, Counted.Made);
        Assert.All(instances, instance => Assert.Same(instances[0], instance));
    }

    [Fact]
    public void Actions_posted_while_the_chain_runs_wait_for_the_next_run()
    {
        var chain = new ActionChain();
        var ran = new List<string>();
        chain.Add(() =>
        {
            ran.Add("first");
            chain.Add(() => ran.Add("posted inside"));
        });
        chain.Run();
        Assert.Equal(["first"], ran);
        chain.Run();
        Assert.Equal(["first", "posted inside"], ran);
        Assert.Equal(0, chain.Count);
    }

    [Fact]
    public void A_throwing_action_is_logged_once_and_the_others_still_run()
    {
        var chain = new ActionChain();
        var ran = new List<string>();
        Action twice = () => ran.Add("twice");
        chain.Add(twice);
        chain.Add(() => throw new InvalidOperationException("action failed"));
        // The same delegate is added twice and runs twice, so the chain does not merge equal
        // actions.
        chain.Add(twice);
        chain.Run();
        // The second run finds nothing left, which is why the failure is logged once and "twice"
        // appears only two times.
        chain.Run();

        Assert.Equal(["twice", "twice"], ran);
        Assert.Single(Logged, entry => entry.Level == LogLevel.Error && entry.Text.Contains("action failed"));
    }
}
