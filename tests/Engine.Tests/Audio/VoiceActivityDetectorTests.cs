/*
 * Feeds VoiceActivityDetector made-up 20 ms frames and checks its verdict on each. The detector
 * keeps state from frame to frame, so each test starts with a new one and the order of frames
 * matters: loud ones first, then silence, to see the hangover, or a long steady noise to see it
 * become background. FrameOf turns the names in Sounds into samples.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public sealed class VoiceActivityDetectorTests
{
    private const int Frame = Signals.FrameSamples;

    /// <summary>
    /// Each name must have a case in FrameOf, which throws for one it does not know.
    /// </summary>
    public static TheoryData<string, bool> Sounds => new()
    {
        { "tone at -20 dBFS", true },
        { "tone at -35 dBFS", true },
        { "digital silence", false },
        { "noise at -60 dBFS", false },
        { "noise at -70 dBFS", false },
    };

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Tells_speech_from_quiet(string sound, bool speech)
    {
        var detector = new VoiceActivityDetector();
        var said = new List<bool>();
        for (var i = 0; i < 100; i++)
            said.Add(detector.Process(FrameOf(sound, i)));

        // The verdict must hold from the first frame to the hundredth, two seconds in, so a steady
        // tone may not fade into background that soon.
        Assert.All(said, s => Assert.Equal(speech, s));
        Assert.Equal(speech, detector.Speaking);
    }

    [Fact]
    public void Reports_the_frame_energy()
    {
        var detector = new VoiceActivityDetector();
        detector.Process(Signals.Tone(440, -20, Frame));
        Assert.InRange(detector.Energy, 0.095, 0.105);
        detector.Process(new short[Frame]);
        // Exactly 0 straight after a loud frame: the energy is that of the last frame alone, not
        // an average.
        Assert.Equal(0, detector.Energy);
    }

    [Fact]
    public void Speech_lasts_ten_frames_past_the_last_loud_one()
    {
        var detector = new VoiceActivityDetector();
        for (var i = 0; i < 20; i++)
            detector.Process(FrameOf("tone at -20 dBFS", i));

        // ToList runs the 15 calls here, once and in order.
        var afterwards = Enumerable.Range(0, 15).Select(_ => detector.Process(new short[Frame])).ToList();

        Assert.Equal([.. Enumerable.Repeat(true, 10), .. Enumerable.Repeat(false, 5)], afterwards);
        // A word starting inside the hangover continues the same speech.
        var again = new VoiceActivityDetector();
        for (var i = 0; i < 5; i++) again.Process(FrameOf("tone at -20 dBFS", i));
        // Five quiet frames use up half of the ten-frame hangover.
        for (var i = 0; i < 5; i++) Assert.True(again.Process(new short[Frame]));
        Assert.True(again.Process(FrameOf("tone at -20 dBFS", 0)));
    }

    [Fact]
    public void A_steady_background_stops_counting_as_speech_and_a_voice_over_it_still_counts()
    {
        var detector = new VoiceActivityDetector();
        // Stays −1 if the noise never stops counting as speech, which then fails the range check
        // below.
        var quietFrom = -1;
        for (var i = 0; i < 500 && quietFrom < 0; i++)
        {
            // The frame number is the seed, so the noise differs from frame to frame while its
            // level stays the same.
            if (!detector.Process(Signals.Noise(-38, Frame, i))) quietFrom = i;
        }

        Assert.InRange(quietFrom, 0, 300);
        for (var i = 0; i < 50; i++)
            Assert.False(detector.Process(Signals.Noise(-38, Frame, 1000 + i)), $"background frame {i} after it settled");
        // The peaks add up to about 4634 + 715 = 5349, well within a short.
        var voiceOverNoise = Signals.Tone(300, -20, Frame).Zip(Signals.Noise(-38, Frame, 7), (a, b) => (short)(a + b)).ToArray();
        Assert.True(detector.Process(voiceOverNoise));
    }

    /// <summary>
    /// The index moves a tone's start sample on, so its phase runs through, and seeds the noise;
    /// silence ignores it.
    /// </summary>
    private static short[] FrameOf(string sound, int index) => sound switch
    {
        "tone at -20 dBFS" => Signals.Tone(440, -20, Frame, (long)index * Frame),
        "tone at -35 dBFS" => Signals.Tone(440, -35, Frame, (long)index * Frame),
        "digital silence" => new short[Frame],
        "noise at -60 dBFS" => Signals.Noise(-60, Frame, index),
        "noise at -70 dBFS" => Signals.Noise(-70, Frame, index),
        _ => throw new ArgumentOutOfRangeException(nameof(sound), sound, null),
    };
}
