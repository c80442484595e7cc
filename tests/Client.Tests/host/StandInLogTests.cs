using vantor.sandbox.binding;
using Client.Tests.Binding;
using Client.Tests.Effects;

namespace Client.Tests.Host;

/// <summary>The stand-in's logs over a long run: bounded, newest kept, the dropped ones counted.</summary>
public unsafe class StandInLogTests : HostTest
{
    private const int Written = 20_000;
    private const int AllKeys = 650;

    /// <summary>
    /// The expected texts must mirror the writers: SendKeys(4) sends [4, 1] and is logged as length
    /// 2, then 4, 1.
    /// </summary>
    public static TheoryData<string, Func<Action<int>>, Func<int, string>> Logs => new()
    {
        // Key arrays of two lengths, so a reused entry must not show what a longer one left in it.
        { "SentLog", () => SendKeys, i => i % 2 == 0 ? Fields("sendCommandKeycodeArray", 2, i, 1) : Fields("sendCommandKeycodeArray", 4, i, 2, 7, 3) },
        // Arrays as long as the client's whole key state, which it sends every frame: the log holds them by its bytes.
        { "SentLog", () => SendAllKeys, i => Fields(["sendCommandKeycodeArray", AllKeys, i, .. Enumerable.Range(1, AllKeys - 1).Cast<object>()]) },
        { "NotificationLog", HoldButton, i => $"sUiButtonComponent::onHold({i})" },
    };

    [Theory]
    [MemberData(nameof(Logs))]
    public void A_long_run_keeps_the_newest_entries_and_counts_the_dropped(string log, Func<Action<int>> writer, Func<int, string> entry)
    {
        // Runs before the clear, so what HoldButton's scene setup logs is not counted.
        var write = writer();
        Clear(log);
        for (var i = 0; i < Written; i++)
            write(i);

        var kept = StandIn.ReadText(StandIn.Export("binding_test_" + Lowered(log))).Split('\n');
        var dropped = Dropped(log);
        // Fewer entries than were written must remain, or the run never reached the log's limit.
        Assert.InRange(kept.Length, 1, Written - 1);
        Assert.Equal(Written, kept.Length + dropped);
        // With 15,000 dropped, the kept lines must be entries 15,000 to 19,999 in order.
        Assert.Equal(Enumerable.Range((int)dropped, kept.Length).Select(entry), kept);

        Clear(log);
        Assert.Equal(("", 0L), (StandIn.ReadText(StandIn.Export("binding_test_" + Lowered(log))), Dropped(log)));
    }

    private static void SendKeys(int i)
    {
        int[] keys = i % 2 == 0 ? [i, 1] : [i, 2, 7, 3];
        fixed (int* states = keys)
            Api.sendCommandKeycodeArray(states, keys.Length);
    }

    private static void SendAllKeys(int i)
    {
        var keys = new int[AllKeys];
        for (var k = 1; k < AllKeys; k++)
            keys[k] = k;
        keys[0] = i;
        fixed (int* states = keys)
            Api.sendCommandKeycodeArray(states, keys.Length);
    }

    private static Action<int> HoldButton()
    {
        var (scene, _) = StandInWorld.ObjectWith(eSandboxType.kType_sUiButtonComponent);
        var button = StandInWorld.Scene(scene)._sUiButtonComponent!;
        return i => button.onHold(i);
    }

    private static string Fields(params object[] fields) => string.Join('\x1f', fields);

    /// <summary>
    /// "SentLog" becomes "sentLog" for the read and count exports; Clear uses the name unchanged.
    /// </summary>
    private static string Lowered(string log) => char.ToLowerInvariant(log[0]) + log[1..];

    private static void Clear(string log) => ((delegate* unmanaged<void>)StandIn.Export("binding_test_clear" + log))();

    private static long Dropped(string log) => ((delegate* unmanaged<long>)StandIn.Export("binding_test_" + Lowered(log) + "Dropped"))();
}
