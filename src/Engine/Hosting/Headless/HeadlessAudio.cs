using Engine.Audio;

namespace Engine.Hosting;

/// <summary>
/// The sound system where there is no sound card (tests, servers): the microphone hears the WAV file named by
/// CLIENT_AUDIO_IN once and then silence (without that file there is no microphone, as on a machine without one), and what the voices play is mixed and appended to the
/// WAV file named by CLIENT_AUDIO_OUT (or goes nowhere), both at the pace of real time. The files are 48 kHz mono
/// 16-bit PCM.
/// </summary>
public sealed class HeadlessAudio : IAudioService, IDisposable
{
    public const string InputVariable = "CLIENT_AUDIO_IN";
    public const string OutputVariable = "CLIENT_AUDIO_OUT";

    private readonly TimeProvider _time;
    private readonly HeadlessMixer _mixer;

    /// <param name="inputPath">The WAV file the microphone hears; null: no microphone.</param>
    /// <param name="outputPath">The WAV file the voices are appended to; null: they go nowhere.</param>
    /// <param name="time">The clock of real time; tests give their own.</param>
    public HeadlessAudio(string? inputPath = null, string? outputPath = null, TimeProvider? time = null)
    {
        InputPath = inputPath;
        OutputPath = outputPath;
        _time = time ?? TimeProvider.System;
        _mixer = new HeadlessMixer(outputPath, _time);
    }

    public string Name => "headless";

    public string? InputPath { get; }

    public string? OutputPath { get; }

    /// <summary>Files from CLIENT_AUDIO_IN and CLIENT_AUDIO_OUT, where set.</summary>
    public static HeadlessAudio FromEnvironment() => new(PathFrom(InputVariable), PathFrom(OutputVariable));

    /// <summary>A microphone that starts at the beginning of the input file; none without one.</summary>
    public IAudioCapture? OpenCapture() => InputPath is null ? null : new HeadlessCapture(InputPath, _time);

    public IAudioVoice OpenVoice() => _mixer.Open();

    /// <summary>Plays out what is queued and closes the output file.</summary>
    public void Dispose() => _mixer.Dispose();

    private static string? PathFrom(string variable) =>
        Environment.GetEnvironmentVariable(variable) is { Length: > 0 } path ? path : null;
}
