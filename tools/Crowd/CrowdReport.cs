namespace Crowd;

/// <summary>The line a second that says how the crowd is doing: members in the room, moves sent and received, refusals.</summary>
public sealed class CrowdReport(CrowdCounters counters, IReadOnlyList<CrowdPlayer> players, Action<string> say)
{
    private long _sent, _received;
    private long _at = TimeProvider.System.GetTimestamp();

    public void Line()
    {
        var now = TimeProvider.System.GetTimestamp();
        var elapsed = Math.Max(TimeProvider.System.GetElapsedTime(_at, now).TotalSeconds, 1e-3);
        var (sent, received) = (counters.MovesSent, counters.MovesReceived);
        say($"members {counters.InRoom}/{players.Count} in the room (largest roster seen {players.Max(p => p.Roster)}) · " +
            $"moves sent {(sent - _sent) / elapsed:0}/s, received {(received - _received) / elapsed:0}/s · " +
            $"outfits {counters.Outfits} · leaves {counters.Leaves} · refusals {counters.Refusals}");
        (_sent, _received, _at) = (sent, received, now);
    }
}
