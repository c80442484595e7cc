/*
 * Exercises the timer that holds at most one pending action and runs it from the pump. One list
 * collects what ran, so a dropped action shows by its absence at the end. The steps build on each
 * other: hurrying, replacing and cancelling are tried in turn on the same timer.
 */
using Voice;

namespace Voice.Tests;

[Collection(PumpCollection.Name)]
public sealed class RetryTimerTests
{
    [Fact]
    public async Task A_try_runs_once_from_the_pump_a_newer_wait_or_a_cancel_drops_the_older_and_now_hurries_only_a_waiting_one()
    {
        var timer = new RetryTimer();
        var ran = new List<string>();

        timer.Now(() => ran.Add("now with nothing waiting"));
        timer.After(TimeSpan.FromHours(1), () => ran.Add("in an hour"));
        Assert.True(timer.Waiting);
        // Now drops the hour-long wait and runs its own action in place of the waiting one.
        timer.Now(() => ran.Add("now"));
        await Pumping.Until(() => ran.Count > 0, () => string.Join(", ", ran));
        Assert.False(timer.Waiting);

        timer.After(TimeSpan.FromMilliseconds(1), () => ran.Add("older"));
        // Both waits are equally short, so the older one is missing because it was replaced, not
        // because it was late.
        timer.After(TimeSpan.FromMilliseconds(1), () => ran.Add("newer"));
        await Pumping.Until(() => ran.Count > 1, () => string.Join(", ", ran));

        timer.After(TimeSpan.FromMilliseconds(1), () => ran.Add("cancelled"));
        timer.Cancel();
        Assert.False(timer.Waiting);
        timer.Now(() => ran.Add("now after the cancel"));
        await Pumping.Settle();

        Assert.Equal(["now", "newer"], ran);
    }
}
