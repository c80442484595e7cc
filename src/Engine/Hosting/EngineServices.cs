using Engine.Audio;
using Engine.Backends.OpenAL;
using Engine.Rendering;
using Engine.Services;

namespace Engine.Hosting;

/// <summary>
/// The back-end services the engine runs on, chosen in this one place: the real window, input, cursor,
/// renderer and GPU resources, or headless stand-ins. Headless ones are installed when the engine starts, so
/// nothing is ever missing.
/// </summary>
public static class EngineServices
{
    public const string PlaybackDeviceVariable = "CLIENT_AUDIO_PLAYBACK_DEVICE";
    public const string CaptureDeviceVariable = "CLIENT_AUDIO_CAPTURE_DEVICE";

    public static IWindow window => Backend.window;

    public static IInputSource input => Backend.input;

    public static ICursor cursor => GraphicsBackend.cursor;

    public static IRenderer renderer => Backend.renderer;

    /// <summary>Uploads, render targets and read-back outside the frame's drawing.</summary>
    public static IGpuResources gpu => GraphicsBackend.gpu;

    public static IClock clock => Backend.clock;

    /// <summary>Text copied and pasted, shared with other programs where there is a window system.</summary>
    public static IClipboard clipboard => Backend.clipboard;

    /// <summary>
    /// Headless services: an unseen window, synthetic input, a remembering cursor, a renderer that builds the
    /// render lists and draws nothing, and GPU resources that keep sizes only.
    /// </summary>
    public static void UseHeadless(IClock? clock = null)
        => Use(new HeadlessWindow(), new TestInputSource(), new HeadlessCursor(), new HeadlessRenderer(), HeadlessGpuResources.instance,
            clock ?? new SystemClock());

    /// <summary>
    /// Installs a set of services (the windowed back end calls this) and restarts the clock-based time. Without a
    /// clipboard, a fresh one of this process alone.
    /// </summary>
    public static void Use(IWindow window, IInputSource input, ICursor cursor, IRenderer renderer, IGpuResources gpu, IClock clock, IClipboard? clipboard = null)
    {
        Backend.window = window ?? throw new ArgumentNullException(nameof(window));
        Backend.input = input ?? throw new ArgumentNullException(nameof(input));
        GraphicsBackend.cursor = cursor ?? throw new ArgumentNullException(nameof(cursor));
        Backend.renderer = renderer ?? throw new ArgumentNullException(nameof(renderer));
        GraphicsBackend.gpu = gpu ?? throw new ArgumentNullException(nameof(gpu));
        Backend.clock = clock ?? throw new ArgumentNullException(nameof(clock));
        Backend.clipboard = clipboard ?? new HeadlessClipboard();
        Time.Reset();
    }

    /// <summary>The sound system: silent until <see cref="UseAudio"/> picks one.</summary>
    public static IAudioService audio => AudioServices.Current;

    /// <summary>
    /// Picks the sound system and says which in the log: OpenAL on the playback device named by
    /// CLIENT_AUDIO_PLAYBACK_DEVICE (else the default one) when the system's library loads and finds a device, with
    /// the capture device named by CLIENT_AUDIO_CAPTURE_DEVICE (else the default one); otherwise the headless one on
    /// the files named by CLIENT_AUDIO_IN and CLIENT_AUDIO_OUT. The one it replaces is closed. The log also says which
    /// Opus codec voice runs on (<see cref="VoiceCodec.Current"/>).
    /// </summary>
    public static IAudioService UseAudio()
    {
        var playback = Environment.GetEnvironmentVariable(PlaybackDeviceVariable) is { Length: > 0 } named ? named : null;
        var capture = Environment.GetEnvironmentVariable(CaptureDeviceVariable) is { Length: > 0 } microphone ? microphone : null;
        IAudioService picked;
        if (OpenALAudio.TryOpen(playback, capture, out var problem) is { } openAL)
        {
            picked = openAL;
            Log.Info($"Audio: {openAL.Name}, capturing from {(capture is null ? "the default device" : $"\"{capture}\"")}.");
        }
        else
        {
            var headless = HeadlessAudio.FromEnvironment();
            picked = headless;
            Log.Info($"Audio: headless, as {problem}; microphone {headless.InputPath ?? "none"}, output {headless.OutputPath ?? "discarded"}.");
        }
        Log.Info($"Voice codec: {VoiceCodec.Current.Description}.");
        var previous = AudioServices.Current;
        AudioServices.Current = picked;
        (previous as IDisposable)?.Dispose();
        return picked;
    }

    /// <summary>Replaces only the renderer, keeping the other services.</summary>
    public static void UseRenderer(IRenderer renderer) => Backend.renderer = renderer ?? throw new ArgumentNullException(nameof(renderer));
}
