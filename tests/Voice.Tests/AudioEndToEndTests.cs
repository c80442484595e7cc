/*
 * Sends a tone from one client's microphone to another's speaker through the voice platform, with
 * WAV files in place of the sound devices. Each test starts from AliceAndBobInAudio, which leaves
 * Bob in the room and, where Alice is needed, Alice only logged in, so handlers can be attached
 * before she joins and her tone starts. Two tests also hand made-up frames straight to Bob's link
 * to reach the limits of what it accepts. What Bob heard can be measured only after Ended has
 * closed his sound system.
 */
using System.Runtime.ExceptionServices;
using Engine.Hosting;
using Voice;

namespace Voice.Tests;

/// <summary>Voice from one client's microphone to another's speaker, through the platform's voice service.</summary>
[Collection(PumpCollection.Name)]
public sealed class AudioEndToEndTests : IAsyncLifetime
{
    private readonly VoicePlatform _platform = new();
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "voice-audio-" + Guid.NewGuid().ToString("N"));
    private HeadlessAudio? _aliceAudio;

    private string Heard => Path.Combine(_folder, "heard.wav");

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(_folder);
        await _platform.InitializeAsync();
    }

    public async Task DisposeAsync()
    {
        // The platform goes down before Alice's sound system, which its client uses, and the
        // folder goes last because the sound files lie in it. The sound system is still null if a
        // test failed before creating it.
        await _platform.DisposeAsync();
        _aliceAudio?.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public async Task A_tone_at_one_microphone_is_heard_at_the_other_with_its_energy_and_speaking_flips_there()
    {
        var (alice, bob, bobAudio, bobRoom) = await AliceAndBobInAudio();
        var speaking = new List<bool>();
        var loudest = 0.0;
        bobRoom.Participants.AfterValueUpdated += (_, e) =>
        {
            if (e.Key != "u-1001")
                return;
            if (e.PropertyName == nameof(IParticipant.SpeechDetected))
                speaking.Add(e.Value.SpeechDetected);
            if (e.PropertyName == nameof(IParticipant.AudioEnergy))
                loudest = Math.Max(loudest, e.Value.AudioEnergy);
        };
        var aliceRoom = await alice.Join("team-red", audio: true);
        Assert.True(aliceRoom.IsTransmitting);

        // Two changes are awaited, true as the tone starts and false once its one second is over.
        // Energy is reported as a property of its own, so its return to zero gets a separate wait.
        await Pumping.Until(() => speaking.Count >= 2, () => $"speaking [{string.Join(",", speaking)}], loudest {loudest}");
        await Pumping.Until(() => bobRoom.Participants["u-1001"].AudioEnergy == 0, () => $"energy {bobRoom.Participants["u-1001"].AudioEnergy}");
        Assert.Equal([true, false], speaking);
        Assert.InRange(loudest, 0.02, 1.0);

        await Ended(bob, bobAudio);
        Assert.InRange(Tone.LoudestFrame(Heard), 0.02, 1.0);
        Assert.True(_platform.Server.Voice.FramesRelayed >= 25, $"{_platform.Server.Voice.FramesRelayed} frames relayed");
    }

    [Fact]
    public async Task A_locally_muted_member_is_not_played_and_packets_beyond_the_caps_are_dropped_and_counted()
    {
        var (alice, bob, bobAudio, bobRoom) = await AliceAndBobInAudio();
        var speaking = new List<bool>();
        // The mute is set as soon as the member appears in Bob's room; the comparison gives true
        // for Alice and false for anyone else.
        bobRoom.Participants.AfterKeyAdded += (_, e) => bobRoom.Participants[e.Key].LocalMute = e.Key == "u-1001";
        bobRoom.Participants.AfterValueUpdated += (_, e) =>
        {
            if (e.Key == "u-1001" && e.PropertyName == nameof(IParticipant.SpeechDetected))
                speaking.Add(e.Value.SpeechDetected);
        };
        await alice.Join("team-red", audio: true);
        // Speaking still flips for a muted member. It also proves that her tone reached Bob, so
        // the silence measured at the end is the mute's doing.
        await Pumping.Until(() => speaking.Count >= 2, () => $"speaking [{string.Join(",", speaking)}]");

        var link = ((LoginSession)bob.Login).Link!;
        var malformed = link.MalformedFrames;
        // Three frames that must each count as malformed: a packet of 1276 bytes, one over the
        // limit; a channel said to be 9 bytes long with one byte following; and an empty sender.
        link.OnBinary(ScriptedServiceTests.RelayedAudio("team-red", "u-8888", new byte[1276]));
        link.OnBinary([1, 9, 1]);
        link.OnBinary(ScriptedServiceTests.RelayedAudio("team-red", "", [0xF8, 0xFF, 0xFE]));
        Assert.Equal(malformed + 3, link.MalformedFrames);
        // A sender other than Alice is used for the flood, and muted too, so that it adds nothing
        // to the file of what Bob heard.
        link.Audio.SetLocalMute("team-red", "u-8888", true);
        var dropped = link.Audio.DroppedPackets;
        for (var i = 0; i < 70; i++)
            link.OnBinary(ScriptedServiceTests.RelayedAudio("team-red", "u-8888", [0xF8, 0xFF, 0xFE], (ushort)i));
        // The 70 packets are well formed and arrive in one burst, so they count as dropped rather
        // than malformed. At least 10 must go, which means at most 60 are kept.
        Assert.InRange(link.Audio.DroppedPackets - dropped, 10, 70);

        await Ended(bob, bobAudio);
        Assert.InRange(Tone.LoudestFrame(Heard), 0.0, 0.005);
    }

    [Fact]
    public async Task Short_packets_are_played_as_lost_ones_without_an_exception_and_counted_as_dropped()
    {
        var (_, bob, bobAudio, _) = await AliceAndBobInAudio();
        var link = ((LoginSession)bob.Login).Link!;
        var dropped = link.Audio.DroppedPackets;
        // What a bad packet made the codec or the decoder throw, on whichever thread plays it.
        var thrown = 0;
        // First-chance events are raised even for exceptions that are caught later, so one
        // swallowed inside the player is counted too. They arrive on the throwing thread, hence
        // the interlocked increment.
        void Count(object? sender, FirstChanceExceptionEventArgs e)
        {
            if (e.Exception is InvalidDataException || e.Exception.GetType().Name == "OpusException")
                Interlocked.Increment(ref thrown);
        }
        AppDomain.CurrentDomain.FirstChanceException += Count;
        try
        {
            // Two frames announced, the first one's length missing: one byte where at least two must be. As many as
            // the speaker's jitter buffer holds at once.
            for (var i = 0; i < 8; i++)
                link.OnBinary(ScriptedServiceTests.RelayedAudio("team-red", "u-8888", [0xFA], (ushort)i));
            await Pumping.Until(() => link.Audio.DroppedPackets - dropped >= 8, () => $"{link.Audio.DroppedPackets - dropped} dropped");
        }
        finally
        {
            // The event belongs to the whole process, so a handler left attached would go on
            // counting during later tests.
            AppDomain.CurrentDomain.FirstChanceException -= Count;
        }

        Assert.Equal(0, thrown);
        // The wait above ends at 8 or more; this exact check also catches a packet counted twice.
        Assert.Equal(8, link.Audio.DroppedPackets - dropped);
        await Ended(bob, bobAudio);
    }

    /// <summary>Alice with a second of tone at her microphone, and Bob in "team-red" with audio, playing into <see cref="Heard"/>.</summary>
    private async Task<(Member Alice, Member Bob, HeadlessAudio BobAudio, IChannelSession BobRoom)> AliceAndBobInAudio()
    {
        var tone = Path.Combine(_folder, "tone.wav");
        Tone.Write(tone, seconds: 1.0);
        _aliceAudio = new HeadlessAudio(inputPath: tone);
        // Without a microphone a member joins for text alone; Bob's hears only silence.
        var quiet = Path.Combine(_folder, "quiet.wav");
        Tone.Write(quiet, seconds: 1.0, silent: true);
        var bobAudio = new HeadlessAudio(inputPath: quiet, outputPath: Heard);
        var alice = await _platform.LogIn("u:1001", _aliceAudio);
        var bob = await _platform.LogIn("u:1002", bobAudio);
        var bobRoom = await bob.Join("team-red", audio: true);
        Assert.Equal(ConnectionState.Connected, bobRoom.AudioState);
        return (alice, bob, bobAudio, bobRoom);
    }

    /// <summary>Ends Bob's client, then his sound system, which completes the file of what he heard.</summary>
    private static async Task Ended(Member bob, HeadlessAudio bobAudio)
    {
        bob.Client.Uninitialize();
        await Pumping.Settle();
        bobAudio.Dispose();
    }
}
