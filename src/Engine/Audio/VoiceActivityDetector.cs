namespace Engine.Audio;

/// <summary>
/// Tells speech from background by loudness: a frame is speech when it stands well above the noise floor and
/// above a fixed minimum. The floor follows the background (down at once, up slowly, more slowly still while
/// someone speaks), so a steady fan or hum stops counting as speech after a few seconds. Speech lasts a short
/// hangover past its last loud frame, so the pauses between words do not cut it up.
/// </summary>
public sealed class VoiceActivityDetector
{
    /// <summary>Frames (of 20 ms) that speech lasts past the last loud one.</summary>
    public const int HangoverFrames = 10;

    // About −45 dBFS: quieter than any voice close to a microphone, louder than a quiet room.
    private const double MinimumSpeechEnergy = 0.0056;
    // About −80 dBFS: the floor never sinks below it, so digital silence cannot make every sound speech.
    private const double LowestFloor = 0.0001;
    // Speech stands at least 12 dB above the floor.
    private const double SpeechOverFloor = 4;
    // The floor climbs towards the background with a time constant of about a second, or ten while speaking.
    private const double FloorRise = 0.02;
    private const double FloorRiseWhileSpeaking = 0.002;

    private double _floor = LowestFloor;
    private int _framesSinceLoud = HangoverFrames;

    /// <summary>The last frame's energy (RMS, 0..1).</summary>
    public double Energy { get; private set; }

    public bool Speaking { get; private set; }

    /// <summary>Weighs one frame; returns whether speech is going on.</summary>
    public bool Process(ReadOnlySpan<short> frame)
    {
        Energy = AudioEnergy.Of(frame);
        var loud = Energy > Math.Max(MinimumSpeechEnergy, _floor * SpeechOverFloor);
        _framesSinceLoud = loud ? 0 : Math.Min(_framesSinceLoud + 1, HangoverFrames + 1);
        Speaking = _framesSinceLoud <= HangoverFrames && (loud || Speaking);
        FollowBackground(loud);
        return Speaking;
    }

    private void FollowBackground(bool loud)
    {
        if (Energy <= _floor)
            _floor = Math.Max(Energy, LowestFloor);
        else
            _floor += (Energy - _floor) * (loud ? FloorRiseWhileSpeaking : FloorRise);
    }
}
