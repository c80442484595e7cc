/*
 * Puts 50 logged-in clients in one channel and checks what each of them sees when all of them
 * write and speak. The test joins everyone, hooks up recorders, sends the lines and the speaking
 * changes, and then compares the recordings. All clients share the process-wide pump, so a single
 * RunOnce loop on the test's thread serves them all. PumpMeter times just the RunOnce calls, and
 * its figures are written to the test output without being asserted.
 */
using System.Diagnostics;
using Voice;
using Xunit.Abstractions;

namespace Voice.Tests;

/// <summary>One channel of 50 clients in this process: every line and every speaking change reaches every member once, in order.</summary>
[Collection(PumpCollection.Name)]
public sealed class LoadTests(ITestOutputHelper output) : IAsyncLifetime
{
    private const int Members = 50;
    private const int LinesEach = 2;

    private readonly VoicePlatform _platform = new();

    public Task InitializeAsync() => _platform.InitializeAsync();

    public Task DisposeAsync() => _platform.DisposeAsync();

    [Fact]
    public async Task Fifty_members_each_get_every_line_and_every_speaking_change_once_and_in_order()
    {
        var members = new List<Member>();
        for (var i = 0; i < Members; i++)
            members.Add(await _platform.LogIn($"u:load-{i:D2}", new MicrophoneOnly()));
        var rooms = members.Select(member => member.Login.GetChannelSession(_platform.Channel("town"))).ToList();
        // All joins are started before any is awaited, so the members arrive together; ToList is
        // needed to run the calls once, here, and not again on each enumeration.
        var joins = rooms.Select(room => room.BeginConnect(true, true, TransmitPolicy.No, room.GetConnectToken(VoicePlatform.SigningKey, TimeSpan.FromSeconds(90)), null)).ToList();
        await Pumping.Until(() => joins.All(join => join.IsCompleted), () => $"{joins.Count(join => join.IsCompleted)} joined");
        for (var i = 0; i < Members; i++)
            rooms[i].EndConnect(joins[i]);
        // A finished join doesn't mean that the later arrivals are known yet. Waiting for 50
        // participants in each room keeps the recorders from starting before the membership is
        // complete.
        await Pumping.Until(() => rooms.All(room => room.Participants.Count == Members), () => string.Join(",", rooms.Select(room => room.Participants.Count)));

        var lines = rooms.Select(_ => new List<string>()).ToList();
        var speaking = rooms.Select(_ => new List<string>()).ToList();
        for (var i = 0; i < Members; i++)
        {
            // These locals are fresh in each pass, so each handler keeps its own lists. Capturing
            // i would share one variable that has reached 50 by the time the events are raised.
            var (seenLines, seenSpeaking) = (lines[i], speaking[i]);
            rooms[i].MessageLog.AfterItemAdded += (_, e) => seenLines.Add(e.Value.Message);
            rooms[i].Participants.AfterValueUpdated += (_, e) => seenSpeaking.Add($"{e.Key} {e.Value.SpeechDetected}");
        }

        var pump = new PumpMeter();
        var sends = new List<(IChannelSession, IAsyncResult)>();
        // 50 members with two lines each make 100 lines, which is the count each member must see
        // below.
        for (var line = 0; line < LinesEach; line++)
            sends.AddRange(rooms.Select((room, i) => (room, room.BeginSendText($"{members[i].Name} line {line}", null))));
        await pump.Until(() => lines.All(seen => seen.Count == Members * LinesEach), () => string.Join(",", lines.Select(seen => seen.Count)));
        foreach (var (room, send) in sends)
            room.EndSendText(send);

        foreach (var member in members)
        {
            // Speaking is reported straight through the link, so no sound has to be produced or
            // detected.
            var link = ((LoginSession)member.Login).Link!;
            link.SendSpeaking("town", true);
            link.SendSpeaking("town", false);
        }
        await pump.Until(() => speaking.All(seen => seen.Count == Members * 2), () => string.Join(",", speaking.Select(seen => seen.Count)));
        // The wait above ends as soon as the counts are reached; pumping on gives a surplus event
        // time to show up and break the comparisons.
        await Pumping.Settle();

        for (var i = 0; i < Members; i++)
        {
            // Comparing with the first member's list demands one common order for the whole
            // channel. With 100 entries and 100 distinct ones, no line is doubled or missing.
            Assert.Equal(lines[0], lines[i]);
            Assert.Equal(Members * LinesEach, lines[i].Distinct().Count());
            foreach (var member in members)
            {
                Assert.True(lines[i].IndexOf($"{member.Name} line 0") < lines[i].IndexOf($"{member.Name} line 1"), $"{member.Name}'s lines out of order at {i}");
                // The space after the name keeps a name that begins another one from matching it.
                Assert.Equal([$"{member.Name} True", $"{member.Name} False"], speaking[i].Where(change => change.StartsWith(member.Name + " ", StringComparison.Ordinal)));
            }
        }
        var events = lines.Sum(seen => seen.Count) + speaking.Sum(seen => seen.Count);
        output.WriteLine($"Pump with {Members} clients of {Members} members: {pump.Report(events)}");
    }

    /// <summary>Pumps like <see cref="Pumping.Until"/>, timing the pump alone.</summary>
    private sealed class PumpMeter
    {
        private readonly Stopwatch _inPump = new();
        private int _calls;

        public async Task Until(Func<bool> condition, Func<string> whatWasSeen)
        {
            var deadline = DateTime.UtcNow + Pumping.Patience;
            while (true)
            {
                // The stopwatch runs across RunOnce alone and accumulates over both waits, leaving
                // out the condition checks and the delays.
                _inPump.Start();
                VoiceClient.RunOnce();
                _inPump.Stop();
                _calls++;
                if (condition())
                    return;
                if (DateTime.UtcNow > deadline)
                    Assert.Fail($"Waited in vain. Seen: {whatWasSeen()}");
                await Task.Delay(1);
            }
        }

        public string Report(int events) =>
            $"{_calls} RunOnce calls raised {events} line and speaking events (and their results) in {_inPump.Elapsed.TotalMilliseconds:F1} ms, "
            + $"{_inPump.Elapsed.TotalMicroseconds / events:F2} µs an event";
    }
}
