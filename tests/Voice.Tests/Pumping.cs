using Voice;

namespace Voice.Tests;

/// <summary>Runs the pump as a frame loop would until a condition holds, bounded by a generous clock.</summary>
internal static class Pumping
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    public static async Task Until(Func<bool> condition, Func<string> whatWasSeen, TimeSpan? patience = null)
    {
        var deadline = DateTime.UtcNow + (patience ?? Patience);
        while (true)
        {
            VoiceClient.RunOnce();
            if (condition())
                return;
            if (DateTime.UtcNow > deadline)
                Assert.Fail($"Waited {(patience ?? Patience).TotalSeconds} s in vain. Seen: {whatWasSeen()}");
            await Task.Delay(5);
        }
    }

    /// <summary>Pumps until <paramref name="result"/> completes, then ends it with <paramref name="end"/>.</summary>
    public static async Task Completed(IAsyncResult result, Action<IAsyncResult> end, Func<string>? whatWasSeen = null)
    {
        await Until(() => result.IsCompleted, whatWasSeen ?? (() => "the operation still running"));
        end(result);
    }

    /// <summary>Pumps for a while so that anything on its way arrives (for checking that nothing more does).</summary>
    public static async Task Settle(TimeSpan? span = null)
    {
        var end = DateTime.UtcNow + (span ?? TimeSpan.FromMilliseconds(300));
        while (DateTime.UtcNow < end)
        {
            VoiceClient.RunOnce();
            await Task.Delay(5);
        }
        VoiceClient.RunOnce();
    }
}
