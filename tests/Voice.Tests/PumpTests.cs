/*
 * Pins how the pump delivers events: calls on the client queue them, and RunOnce raises them in
 * call order on the caller's thread. The first test records events from several sources in one
 * list to compare their order. The second makes a handler throw and checks that the next event
 * still arrives and that the failure is logged. No service is involved, since the sessions never
 * log in.
 */
using Engine.Audio;
using Voice;

namespace Voice.Tests;

[Collection(PumpCollection.Name)]
public sealed class PumpTests
{
    [Fact]
    public void Nothing_is_raised_until_RunOnce_and_then_everything_in_the_order_of_the_calls()
    {
        // The queue belongs to the whole process, so events left over from an earlier test are
        // drained before this one starts recording.
        VoiceClient.RunOnce();
        var client = new VoiceClient(SilentAudio.Instance);
        client.Initialize();
        var seen = new List<string>();
        client.LoginSessions.AfterKeyAdded += (sender, e) => seen.Add($"login added {e.Key.Name} {ReferenceEquals(sender, client.LoginSessions)}");
        client.AudioInputDevices.PropertyChanged += (sender, e) => seen.Add($"{e.PropertyName} {ReferenceEquals(sender, client.AudioInputDevices)}");

        var login = client.GetLoginSession(new AccountId("client-dev", "u-1001", "voice.localhost"));
        login.ChannelSessions.AfterKeyAdded += (sender, e) => seen.Add($"channel added {e.Key.Name} {ReferenceEquals(sender, login.ChannelSessions)}");
        client.AudioInputDevices.Muted = true;
        var channel = login.GetChannelSession(new ChannelId("client-dev", "lobby", "voice.localhost"));
        // The login session isn't logged in, so this attempt fails without a connection. Its
        // completion is queued like an event and lands between the two channel additions.
        var connect = channel.BeginConnect(true, true, TransmitPolicy.Yes, "token", _ => seen.Add("connect completed"));
        login.GetChannelSession(new ChannelId("client-dev", "team", "voice.localhost"));

        Assert.Empty(seen);
        Assert.False(connect.IsCompleted);
        VoiceClient.RunOnce();

        Assert.Equal(["login added u-1001 True", "Muted True", "channel added lobby True", "connect completed", "channel added team True"], seen);
        // The failure is kept in the result and thrown by EndConnect, not by BeginConnect or the
        // pump.
        var refused = Assert.Throws<VoiceException>(() => channel.EndConnect(connect));
        Assert.Equal("not logged in", refused.Message);
        Assert.Equal(ConnectionState.Disconnected, channel.AudioState);
        // A second run raises nothing more: the five events were taken off the queue the first
        // time.
        VoiceClient.RunOnce();
        Assert.Equal(5, seen.Count);
        client.Uninitialize();
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_pump_goes_on()
    {
        var client = new VoiceClient(SilentAudio.Instance);
        client.Initialize();
        var logged = new List<string>();
        // The log sink is global, so the previous one is kept and put back in the finally block
        // even when an assertion fails.
        var previous = Engine.Log.SetSink((_, message) => logged.Add(message));
        try
        {
            var seen = new List<string>();
            client.LoginSessions.AfterKeyAdded += (_, e) => throw new InvalidOperationException("handler broke on " + e.Key.Name);
            client.AudioInputDevices.PropertyChanged += (_, e) => seen.Add(e.PropertyName!);
            client.GetLoginSession(new AccountId("client-dev", "u-1001", "voice.localhost"));
            client.AudioInputDevices.Muted = true;
            VoiceClient.RunOnce();
            Assert.Equal(["Muted"], seen);
            Assert.Contains(logged, line => line.Contains("handler broke on u-1001", StringComparison.Ordinal));
        }
        finally
        {
            Engine.Log.SetSink(previous);
            client.Uninitialize();
        }
    }
}
