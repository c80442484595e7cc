/*
 * Runs HeadlessAudio against wave files in a temporary folder and compares the microphone's frames
 * and the mixed voices sample by sample. Time passes only when a test advances the stepped clock,
 * so the number of frames due at each read or mix is exact. xUnit builds a new instance for each
 * test, so neither the folder nor the clock is shared. Tests of the output read the file only
 * after disposing the audio, because disposal still plays what open voices have queued.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public sealed class HeadlessAudioTests : IDisposable
{
    private const int Frame = Signals.FrameSamples;
    private readonly string _folder = Directory.CreateTempSubdirectory("headless-audio-").FullName;
    private readonly SteppedTime _time = new();

    [Fact]
    public void The_microphone_hears_the_input_file_once_a_frame_per_20_ms_then_silence()
    {
        var input = Path.Combine(_folder, "in.wav");
        // Two whole frames and 100 samples over, so the third read must pad the tail with Frame -
        // 100 zeros and the fourth is silence.
        var sound = Signals.Tone(440, -20, Frame * 2 + 100);
        Signals.WriteWav(input, sound);
        using var audio = new HeadlessAudio(input, null, _time);
        using var capture = audio.OpenCapture()!;
        var frame = new short[Frame];

        Assert.False(capture.TryReadFrame(frame));
        _time.Advance(TimeSpan.FromMilliseconds(19));
        Assert.False(capture.TryReadFrame(frame));
        _time.Advance(TimeSpan.FromMilliseconds(1));
        Assert.True(capture.TryReadFrame(frame));
        Assert.Equal(sound[..Frame], frame);
        Assert.False(capture.TryReadFrame(frame));

        // Three frames fall due together and are read one by one without further waiting; the
        // fourth read finds none due.
        _time.AdvanceFrames(3);
        Assert.True(capture.TryReadFrame(frame));
        Assert.Equal(sound[Frame..(2 * Frame)], frame);
        Assert.True(capture.TryReadFrame(frame));
        Assert.Equal([.. sound[(2 * Frame)..], .. new short[Frame - 100]], frame);
        Assert.True(capture.TryReadFrame(frame));
        Assert.Equal(new short[Frame], frame);
        Assert.False(capture.TryReadFrame(frame));
    }

    [Fact]
    public void Without_an_input_file_there_is_no_microphone()
    {
        using var audio = new HeadlessAudio(null, null, _time);

        Assert.Null(audio.OpenCapture());
    }

    [Fact]
    public void The_microphone_keeps_no_more_than_half_a_second_unread()
    {
        var input = Path.Combine(_folder, "short.wav");
        Signals.WriteWav(input, new short[Frame]);
        using var audio = new HeadlessAudio(input, null, _time);
        using var capture = audio.OpenCapture()!;
        // Filled with 7 so that the closing comparison with zeros shows the reads overwrote the
        // buffer.
        var frame = Enumerable.Repeat((short)7, Frame).ToArray();

        // 100 frames are 2 s, of which 25 (25 × 20 ms = 500 ms) stay readable.
        _time.AdvanceFrames(100);
        var read = 0;
        while (capture.TryReadFrame(frame)) read++;

        Assert.Equal(25, read);
        Assert.Equal(new short[Frame], frame);
    }

    [Theory]
    [InlineData(44100, 1)]
    [InlineData(48000, 2)]
    public void An_input_file_of_another_format_is_refused_naming_it(int rate, int channels)
    {
        var input = Path.Combine(_folder, "other.wav");
        Signals.WriteWav(input, new short[Frame * 2], rate, channels);
        using var audio = new HeadlessAudio(input, null, _time);

        // The refusal comes from opening the microphone; constructing the audio with the same file
        // must succeed.
        var refused = Assert.Throws<InvalidDataException>(audio.OpenCapture);
        Assert.Contains(input, refused.Message);
        Assert.Contains($"{channels} channels at {rate} Hz", refused.Message);
    }

    [Fact]
    public void Voices_are_mixed_into_the_output_file_as_time_passes()
    {
        var output = Path.Combine(_folder, "out.wav");
        using (var audio = new HeadlessAudio(null, output, _time))
        {
            using var first = audio.OpenVoice();
            using var second = audio.OpenVoice();
            // Mixed frame by frame: 1000 - 3000 = -2000, then 60000 held at 32767 and -60000 held
            // at -32768.
            first.Queue(Constant(1000));
            first.Queue(Constant(30000));
            first.Queue(Constant(-30000));
            second.Queue(Constant(-3000));
            second.Queue(Constant(30000));
            second.Queue(Constant(-30000));
            Assert.Equal((3, 3), (first.QueuedFrames, second.QueuedFrames));

            _time.AdvanceFrames(1);
            Assert.Equal((2, 2), (first.QueuedFrames, second.QueuedFrames));
            // Five frames pass with only two queued; the expected output has no gap before the 5,
            // so time with empty queues writes nothing.
            _time.AdvanceFrames(5);
            Assert.Equal((0, 0), (first.QueuedFrames, second.QueuedFrames));
            first.Queue(Constant(5));
            _time.AdvanceFrames(1);
            // Both voices are disposed before the audio, in reverse order of declaration, so this
            // frame is dropped with its voice.
            first.Queue(Constant(6));
        }

        // Frame by frame: the sum, the sum held at full scale either way, one voice alone; a closed voice's queue is not played.
        Assert.Equal([.. Constant(-2000), .. Constant(32767), .. Constant(-32768), .. Constant(5)], Signals.ReadWav(output));
    }

    [Fact]
    public void A_voice_holds_eight_frames_and_drops_the_oldest_without_waiting_and_plays_them_out_at_the_end()
    {
        var output = Path.Combine(_folder, "out.wav");
        using (var audio = new HeadlessAudio(null, output, _time))
        {
            // Left undisposed so that the audio's own disposal plays the queue: of 12 frames, 1 to
            // 4 are dropped and 5 to 12 are heard.
            var voice = audio.OpenVoice();
            for (short i = 1; i <= 12; i++)
                voice.Queue(Constant(i));
            Assert.Equal(8, voice.QueuedFrames);
        }

        var heard = Signals.ReadWav(output).Chunk(Frame).Select(f => (int)f[0]);
        Assert.Equal([5, 6, 7, 8, 9, 10, 11, 12], heard);
    }

    [Fact]
    public void A_second_run_appends_to_the_output_file_and_without_one_voices_go_nowhere()
    {
        var output = Path.Combine(_folder, "out.wav");
        foreach (var value in new short[] { 11, 22 })
        {
            using var audio = new HeadlessAudio(null, output, _time);
            var voice = audio.OpenVoice();
            voice.Queue(Constant(value));
        }
        using (var silent = new HeadlessAudio(null, null, _time))
        {
            using var voice = silent.OpenVoice();
            voice.Queue(Constant(33));
            _time.AdvanceFrames(1);
            // The queue drains with time even when there is no file to write to.
            Assert.Equal(0, voice.QueuedFrames);
        }

        Assert.Equal([.. Constant(11), .. Constant(22)], Signals.ReadWav(output));
        Assert.Single(Directory.GetFiles(_folder));
    }

    private static short[] Constant(short value) => Enumerable.Repeat(value, Frame).ToArray();

    /// <summary>
    /// Runs after each test, when the test's own using scopes have already closed the audio and its
    /// files.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
