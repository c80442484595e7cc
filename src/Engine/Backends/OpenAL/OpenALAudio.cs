using Engine.Audio;
using Silk.NET.OpenAL;

namespace Engine.Backends.OpenAL;

/// <summary>
/// The sound system on the machine's OpenAL library: one playback device and context for every voice, and a
/// capture device opened on demand. The voice library calls in from its own audio thread, so every use of the
/// context is made under one lock.
/// </summary>
public sealed unsafe class OpenALAudio : IAudioService, IDisposable
{
    // The capture device holds half a second until it is read; older sound is dropped.
    private const int CaptureBufferSamples = AudioFormat.SampleRate / 2;
    // What the library names the output that plays nowhere, used when it finds no real one.
    private const string NoOutputDevice = "No Output";

    private readonly ALContext _alc;
    private readonly CaptureExtension? _capture;
    private readonly string? _captureDeviceName;
    private readonly List<OpenALVoice> _voices = [];
    private Device* _device;
    private Context* _context;

    private OpenALAudio(ALContext alc, AL al, Device* device, Context* context, string? playbackDeviceName, string? captureDeviceName)
    {
        _alc = alc;
        Al = al;
        _device = device;
        _context = context;
        _captureDeviceName = captureDeviceName;
        _capture = CaptureExtension.Load(alc);
        // The library may call an opened device by its own name; the one asked for is the one to log.
        Name = "OpenAL: " + (playbackDeviceName ?? alc.GetContextProperty(device, GetContextString.DeviceSpecifier));
    }

    public string Name { get; }

    internal AL Al { get; }

    internal Lock ContextLock { get; } = new();

    /// <summary>
    /// Opens the playback device (null: the default one) on the system's OpenAL library; null, with
    /// <paramref name="problem"/> saying why, when the library is missing or finds no device.
    /// </summary>
    public static OpenALAudio? TryOpen(string? playbackDevice, string? captureDevice, out string problem)
    {
        ALContext alc;
        AL al;
        try
        {
            alc = ALContext.GetApi();
            al = AL.GetApi();
        }
        catch (Exception exception) when (exception is FileNotFoundException or DllNotFoundException or BadImageFormatException)
        {
            problem = $"the system's OpenAL library (libopenal.so.1) could not be loaded ({exception.Message}); tools/setup-system.sh audio brings it";
            return null;
        }
        var device = alc.OpenDevice(playbackDevice);
        if (device == null)
        {
            problem = playbackDevice is null ? "OpenAL finds no playback device (no sound server or sound card)" : $"OpenAL has no playback device \"{playbackDevice}\"";
            return null;
        }
        if (alc.GetContextProperty(device, GetContextString.DeviceSpecifier) == NoOutputDevice)
        {
            alc.CloseDevice(device);
            problem = "OpenAL finds only its silent output (no sound server or sound card)";
            return null;
        }
        var context = alc.CreateContext(device, null);
        if (context == null || !alc.MakeContextCurrent(context))
        {
            problem = $"OpenAL could not make a context on its playback device (error {alc.GetError(device)})";
            if (context != null) alc.DestroyContext(context);
            alc.CloseDevice(device);
            return null;
        }
        problem = "";
        return new OpenALAudio(alc, al, device, context, playbackDevice, captureDevice);
    }

    /// <summary>The capture device named at opening (or the default one); null, saying why in the log, when there is none.</summary>
    public IAudioCapture? OpenCapture()
    {
        ObjectDisposedException.ThrowIf(_device == null, this);
        var shown = _captureDeviceName is null ? "the default capture device" : $"capture device \"{_captureDeviceName}\"";
        if (_capture is null)
        {
            Log.Warning($"Audio: no microphone: the OpenAL library cannot capture ({Name}).");
            return null;
        }
        var device = _capture.Open(_captureDeviceName, AudioFormat.SampleRate, CaptureBufferSamples);
        if (device == null)
        {
            Log.Warning($"Audio: no microphone: OpenAL could not open {shown}.");
            return null;
        }
        return new OpenALCapture(_capture, device);
    }

    public IAudioVoice OpenVoice()
    {
        lock (ContextLock)
        {
            ObjectDisposedException.ThrowIf(_device == null, this);
            var voice = new OpenALVoice(this);
            _voices.Add(voice);
            return voice;
        }
    }

    /// <summary>Forgets a closed voice; called under <see cref="ContextLock"/>.</summary>
    internal void Forget(OpenALVoice voice) => _voices.Remove(voice);

    internal void ThrowOnError(string what)
    {
        var error = Al.GetError();
        if (error != AudioError.NoError)
            throw new InvalidOperationException($"OpenAL failed {what}: {error}.");
    }

    /// <summary>Closes the voices still open and the playback device.</summary>
    public void Dispose()
    {
        lock (ContextLock)
        {
            if (_device == null) return;
            foreach (var voice in _voices.ToArray())
                voice.Dispose();
            _alc.MakeContextCurrent(null);
            _alc.DestroyContext(_context);
            _alc.CloseDevice(_device);
            _context = null;
            _device = null;
        }
    }
}
