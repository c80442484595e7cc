/*
 * Runs OpenALAudio against the speaker and microphone of a private sound server, with command-line
 * tools at the far end of each. One test feeds a tone to the microphone and reads it through a
 * capture; another queues a tone on a voice and records the speaker's monitor. Both poll until a
 * 20 ms frame has the tone's energy or the time limit passes, while a background task moves the
 * tool's bytes. The last test checks that the engine chooses OpenAL itself, and restores the
 * process-wide state it changed.
 */
using System.Diagnostics;
using Engine.Audio;
using Engine.Backends.OpenAL;

namespace Engine.Tests.Audio;

/// <summary>The real sound system on the machine's OpenAL library, heard and fed through a private sound server.</summary>
public sealed class OpenALAudioTests(SoundServer server) : IClassFixture<SoundServer>
{
    private const int Frame = Signals.FrameSamples;
    /// <summary>
    /// The loops stop at the first matching frame, so this long limit is spent in full only on
    /// failure.
    /// </summary>
    private static readonly TimeSpan s_generous = TimeSpan.FromSeconds(30);
    // The tone the tests play: −20 dBFS, an RMS of 0.1.
    private static readonly double s_toneEnergy = Signals.Rms(-20);

    [Fact]
    public void A_tone_fed_to_the_microphone_is_captured_at_its_energy()
    {
        using var audio = Open();
        using var capture = audio.OpenCapture();
        Assert.NotNull(capture);
        using var feed = server.StartTool("pacat", "--playback", $"--device={server.MicrophoneFeed}", "--raw", "--format=s16le", "--rate=48000", "--channels=1");
        // Runs beside the reading loop and is not awaited; its status only helps to explain a
        // failure.
        var feeding = FeedTone(feed, seconds: 10);

        var frame = new short[Frame];
        var energies = new List<double>();
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < s_generous && !energies.Any(IsTheTone))
        {
            if (capture.TryReadFrame(frame)) energies.Add(AudioEnergy.Of(frame));
            else Thread.Sleep(5);
        }

        // The tool must end first: ReadToEnd below waits for its error stream to close, and the
        // message is built even when the assertion holds.
        feed.Kill();
        Assert.True(energies.Any(IsTheTone),
            $"No captured frame near {s_toneEnergy:F3} within {s_generous}: {energies.Count} frames, energies {Shown(energies)}; feeding: {feeding.Status}; pacat: {feed.StandardError.ReadToEnd()}\n{server.LogTail()}");
    }

    [Fact]
    public void A_voice_played_to_the_speaker_is_heard_on_its_monitor_and_never_holds_more_than_its_ring()
    {
        using var audio = Open();
        using var voice = audio.OpenVoice();
        using var record = server.StartTool("parec", $"--device={server.SpeakerMonitor}", "--raw", "--format=s16le", "--rate=48000", "--channels=1");
        // Shared with the recording task, so both sides lock it.
        var recorded = new MemoryStream();
        var recording = Record(record, recorded);

        var most = 0;
        var energies = new List<double>();
        var clock = Stopwatch.StartNew();
        for (var frames = 0L; clock.Elapsed < s_generous && !energies.Any(IsTheTone); frames++)
        {
            // Starting at frames * Frame keeps the sine's phase unbroken from one frame to the
            // next.
            voice.Queue(Signals.Tone(440, -20, Frame, frames * Frame));
            most = int.Max(most, voice.QueuedFrames);
            // Faster than real time at first, so the ring fills and must drop; then at its pace.
            if (frames > 40) Thread.Sleep(15);
            // The recording is measured afresh from its start on each turn, under the lock that
            // keeps the task from writing meanwhile.
            lock (recorded) energies = EnergiesOf(recorded);
        }

        record.Kill();
        Assert.True(energies.Any(IsTheTone),
            $"Nothing near {s_toneEnergy:F3} on the monitor within {s_generous}: {energies.Count} frames, energies {Shown(energies)}; recording: {recording.Status}; parec: {record.StandardError.ReadToEnd()}\n{server.LogTail()}");
        // The lower bound proves that something was queued at all; otherwise a voice that took
        // nothing would meet the upper one.
        Assert.InRange(most, 1, 8);
    }

    [Fact]
    public void The_engine_picks_OpenAL_where_it_finds_a_device_and_says_so()
    {
        var lines = new List<string>();
        var previousSink = Log.SetSink((_, line) => lines.Add(line));
        var previous = AudioServices.Current;
        // Must be set before UseAudio, so that the choice falls on the private server's speaker.
        Environment.SetEnvironmentVariable(EngineServices.PlaybackDeviceVariable, server.Speaker);
        try
        {
            var picked = EngineServices.UseAudio();
            Assert.IsType<OpenALAudio>(picked);
            Assert.Same(picked, AudioServices.Current);
            Assert.Contains(lines, line => line.StartsWith("Audio: OpenAL", StringComparison.Ordinal) && line.Contains(server.Speaker));
        }
        finally
        {
            Environment.SetEnvironmentVariable(EngineServices.PlaybackDeviceVariable, null);
            (AudioServices.Current as IDisposable)?.Dispose();
            // Put back only after the picked system is disposed; the other way round, the earlier
            // one would be disposed instead.
            AudioServices.Current = previous;
            Log.SetSink(previousSink);
        }
    }

    private OpenALAudio Open()
    {
        var audio = OpenALAudio.TryOpen(server.Speaker, server.Microphone, out var problem);
        Assert.True(audio is not null, $"OpenAL did not open {server.Speaker}: {problem}\n{server.LogTail()}");
        return audio;
    }

    /// <summary>
    /// Writes 50 frames of 960 samples per second of sound, so 10 seconds make 500 frames of 1920
    /// bytes. Closing the stream tells the tool that the sound has ended.
    /// </summary>
    private static Task FeedTone(Process feed, int seconds) => Task.Run(async () =>
    {
        var stream = feed.StandardInput.BaseStream;
        var bytes = new byte[Frame * 2];
        for (var frame = 0; frame < seconds * 50; frame++)
        {
            var tone = Signals.Tone(440, -20, Frame, (long)frame * Frame);
            Buffer.BlockCopy(tone, 0, bytes, 0, bytes.Length);
            await stream.WriteAsync(bytes);
        }
        stream.Close();
    });

    /// <summary>
    /// Ends when a read returns 0 bytes, which happens once the tool has exited. The lock covers
    /// just the write, as an await cannot stand inside one.
    /// </summary>
    private static Task Record(Process record, MemoryStream recorded) => Task.Run(async () =>
    {
        var bytes = new byte[4096];
        int read;
        while ((read = await record.StandardOutput.BaseStream.ReadAsync(bytes)) > 0)
        {
            lock (recorded) recorded.Write(bytes, 0, read);
        }
    });

    /// <summary>
    /// The caller holds the lock. A recording can stop mid-sample or mid-frame, so the rest is left
    /// out: 5000 bytes are 2500 samples, which give two frames and drop 580 samples.
    /// </summary>
    private static List<double> EnergiesOf(MemoryStream recorded)
    {
        var bytes = recorded.ToArray();
        var samples = new short[bytes.Length / 2];
        Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 2);
        return samples.Chunk(Frame).Where(f => f.Length == Frame).Select(f => AudioEnergy.Of(f)).ToList();
    }

    /// <summary>
    /// Within 3 dB of 0.1 means roughly 0.071 to 0.141. Silence gives a logarithm of minus
    /// infinity, whose absolute value is not below 3.
    /// </summary>
    private static bool IsTheTone(double energy) => double.Abs(20 * double.Log10(energy / s_toneEnergy)) < 3;

    /// <summary>
    /// Thins a long list to between 20 and 39 values; 100 energies show every fifth. The minimum
    /// step of 1 avoids a remainder by zero for fewer than 20.
    /// </summary>
    private static string Shown(List<double> energies) =>
        string.Join(", ", energies.Where((_, i) => i % int.Max(1, energies.Count / 20) == 0).Select(e => e.ToString("F3")));
}
