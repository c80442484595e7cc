/*
 * Plays a tone into a virtual microphone and checks that the listening client marks the talker as
 * speaking and that the sound comes out of the speaker. Two external tools do the outer ends:
 * pacat feeds the microphone and parec records the speaker's monitor, each served by a background
 * task. The test first proves silence, then feeds the tone, and measures loudness from the
 * recording while it still grows. The recorded bytes are shared between tasks and guarded by a
 * lock on the stream.
 */
using System.Diagnostics;
using Engine.Audio;
using Engine.Backends.OpenAL;

namespace Voice.Tests;

/// <summary>
/// Voice through the real sound system: a tone fed into one client's virtual microphone of a private sound server,
/// through the platform's voice service, to the other client's speaker there, recorded from its monitor.
/// </summary>
[Collection(PumpCollection.Name)]
public sealed class SoundSystemEndToEndTests(SoundServer server) : IClassFixture<SoundServer>, IAsyncLifetime
{
    private const int Frame = AudioFormat.FrameSamples;
    private const string Talker = "u-1001";

    private readonly VoicePlatform _platform = new();
    private OpenALAudio? _audio;

    public Task InitializeAsync() => _platform.InitializeAsync();

    /// <summary>
    /// The platform goes first because its clients still use the audio device. The device is null
    /// if the test failed before opening it.
    /// </summary>
    public async Task DisposeAsync()
    {
        await _platform.DisposeAsync();
        _audio?.Dispose();
    }

    [Fact]
    public async Task A_tone_at_one_microphone_lights_the_speaker_mark_and_is_heard_at_the_other_speaker_and_silence_sets_nothing()
    {
        _audio = OpenALAudio.TryOpen(server.Speaker, server.Microphone, out var problem);
        Assert.True(_audio is not null, $"OpenAL did not open {server.Speaker}: {problem}\n{server.LogTail()}");
        var alice = await _platform.LogIn("u:1001", _audio);
        var bob = await _platform.LogIn("u:1002", _audio);
        // Bob only listens: his own microphone, the same virtual one, stays shut.
        bob.Client.AudioInputDevices.Muted = true;
        var bobRoom = await bob.Join("sound-check", audio: true);
        // Collects the changes of Alice's mark in order. It is attached before she joins, so her
        // first change is not missed.
        var speaking = new List<bool>();
        bobRoom.Participants.AfterValueUpdated += (_, e) =>
        {
            if (e.Key == Talker && e.PropertyName == nameof(IParticipant.SpeechDetected))
                speaking.Add(e.Value.SpeechDetected);
        };
        using var record = server.StartTool("parec", $"--device={server.SpeakerMonitor}", "--raw", "--format=s16le", "--rate=48000", "--channels=1");
        var heard = new MemoryStream();
        var recording = Record(record, heard);
        await alice.Join("sound-check", audio: true);

        // The microphone hears silence first: nobody is marked speaking, nothing is played.
        await Pumping.Settle(TimeSpan.FromSeconds(1));
        Assert.Empty(speaking);
        Assert.InRange(LoudestOf(heard), 0, 0.005);

        using var feed = server.StartTool("pacat", "--playback", $"--device={server.MicrophoneFeed}", "--raw", "--format=s16le", "--rate=48000", "--channels=1");
        var feeding = FeedTone(feed, seconds: 2);
        // The second change is the mark going out, which needs the tone to have ended, so this
        // wait spans the whole feed.
        await Pumping.Until(() => speaking.Count >= 2 && LoudestOf(heard) > 0.02,
            () => $"speaking [{string.Join(",", speaking)}], loudest heard {LoudestOf(heard):F3}; feeding {feeding.Status}, recording {recording.Status}\n{server.LogTail()}");
        record.Kill();

        Assert.Equal([true, false], speaking.Take(2));
        Assert.InRange(LoudestOf(heard), 0.02, 1.0);
    }

    /// <summary>
    /// Writes 50 frames for a second of tone, which holds only while a frame lasts 20 ms. Closing
    /// the stream ends pacat's input, and the silence after it clears the speaking mark.
    /// </summary>
    private static Task FeedTone(Process feed, int seconds) => Task.Run(async () =>
    {
        var stream = feed.StandardInput.BaseStream;
        var bytes = new byte[Frame * 2];
        for (var frame = 0; frame < seconds * 50; frame++)
        {
            for (var i = 0; i < Frame; i++)
            {
                // 3277 is about a tenth of the 16-bit peak of 32767. The sample index runs on
                // across frames, so the sine has no jump at their borders.
                var sample = (short)(3277 * Math.Sin(2 * Math.PI * 440 * ((long)frame * Frame + i) / AudioFormat.SampleRate));
                bytes[2 * i] = (byte)sample;
                bytes[2 * i + 1] = (byte)(sample >> 8);
            }
            await stream.WriteAsync(bytes);
        }
        stream.Close();
    });

    /// <summary>
    /// Ends when the read returns 0, which happens once parec is killed.
    /// </summary>
    private static Task Record(Process record, MemoryStream heard) => Task.Run(async () =>
    {
        var bytes = new byte[4096];
        int read;
        while ((read = await record.StandardOutput.BaseStream.ReadAsync(bytes)) > 0)
        {
            lock (heard) heard.Write(bytes, 0, read);
        }
    });

    /// <summary>
    /// Works on a copy, so recording can go on meanwhile. An odd last byte and an incomplete last
    /// frame are left out, and before the first full frame the answer is 0.
    /// </summary>
    private static double LoudestOf(MemoryStream heard)
    {
        byte[] bytes;
        lock (heard) bytes = heard.ToArray();
        var samples = new short[bytes.Length / 2];
        Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 2);
        return samples.Chunk(Frame).Where(frame => frame.Length == Frame).Select(frame => AudioEnergy.Of(frame)).DefaultIfEmpty(0).Max();
    }
}
