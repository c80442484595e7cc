using System.Text;
using Silk.NET.OpenAL;

namespace Engine.Backends.OpenAL;

/// <summary>
/// The capture functions of the OpenAL library (its capture extension), found through the library's own lookup
/// so they come from the very library the playback context runs on.
/// </summary>
internal sealed unsafe class CaptureExtension
{
    // 16-bit mono samples, and the device's count of captured samples waiting to be read.
    private const int FormatMono16 = 0x1101;
    private const int CaptureSamples = 0x312;

    private readonly ALContext _alc;
    private readonly delegate* unmanaged[Cdecl]<byte*, uint, int, int, Device*> _open;
    private readonly delegate* unmanaged[Cdecl]<Device*, byte> _close;
    private readonly delegate* unmanaged[Cdecl]<Device*, void> _start;
    private readonly delegate* unmanaged[Cdecl]<Device*, void> _stop;
    private readonly delegate* unmanaged[Cdecl]<Device*, void*, int, void> _samples;

    private CaptureExtension(ALContext alc)
    {
        _alc = alc;
        _open = (delegate* unmanaged[Cdecl]<byte*, uint, int, int, Device*>)Find(alc, "alcCaptureOpenDevice");
        _close = (delegate* unmanaged[Cdecl]<Device*, byte>)Find(alc, "alcCaptureCloseDevice");
        _start = (delegate* unmanaged[Cdecl]<Device*, void>)Find(alc, "alcCaptureStart");
        _stop = (delegate* unmanaged[Cdecl]<Device*, void>)Find(alc, "alcCaptureStop");
        _samples = (delegate* unmanaged[Cdecl]<Device*, void*, int, void>)Find(alc, "alcCaptureSamples");
    }

    /// <summary>The extension, or null when the library has none.</summary>
    public static CaptureExtension? Load(ALContext alc) =>
        alc.IsExtensionPresent(null, "ALC_EXT_CAPTURE") ? new CaptureExtension(alc) : null;

    /// <summary>Opens a 16-bit mono capture device (null: the default one) holding up to <paramref name="bufferSamples"/>; null when it cannot.</summary>
    public Device* Open(string? name, int sampleRate, int bufferSamples)
    {
        if (name is null) return _open(null, (uint)sampleRate, FormatMono16, bufferSamples);
        var utf8 = Encoding.UTF8.GetBytes(name + '\0');
        fixed (byte* text = utf8)
            return _open(text, (uint)sampleRate, FormatMono16, bufferSamples);
    }

    public void Close(Device* device) => _close(device);

    public void Start(Device* device) => _start(device);

    public void Stop(Device* device) => _stop(device);

    /// <summary>Samples captured and not read yet.</summary>
    public int Available(Device* device)
    {
        int count;
        _alc.GetContextProperty(device, (GetContextInteger)CaptureSamples, 1, &count);
        return count;
    }

    public void Read(Device* device, short* samples, int count) => _samples(device, samples, count);

    private static void* Find(ALContext alc, string function)
    {
        var address = alc.GetProcAddress(null, function);
        return address != null ? address : throw new EntryPointNotFoundException($"The OpenAL library announces capture but has no {function}.");
    }
}
