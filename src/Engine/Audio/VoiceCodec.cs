using System.Runtime.InteropServices;

namespace Engine.Audio;

/// <summary>
/// The Opus codec voice runs on: the native library shipped beside the program, found by the program's own folder
/// (never the working folder, which is wherever the program was started from), else the managed one, which takes
/// several times as long per frame and allocates on every one.
/// </summary>
public sealed class VoiceCodec
{
    private static readonly Lazy<VoiceCodec> s_current = new(() => Beside(AppContext.BaseDirectory));

    private readonly NativeOpus? _native;

    private VoiceCodec(NativeOpus? native, string description)
    {
        _native = native;
        Description = description;
    }

    /// <summary>The managed codec, which needs no library.</summary>
    public static VoiceCodec Managed { get; } = new(null, "managed Opus");

    /// <summary>The codec of this program, chosen once by its own folder.</summary>
    public static VoiceCodec Current => s_current.Value;

    public bool IsNative => _native is not null;

    /// <summary>Which codec this is and, for the native one, its version and file; for the log.</summary>
    public string Description { get; }

    /// <summary>The native codec from <paramref name="programFolder"/>, or the managed one, saying why, when none loads from there.</summary>
    public static VoiceCodec Beside(string programFolder)
    {
        ArgumentNullException.ThrowIfNull(programFolder);
        var candidates = LibraryFiles(programFolder);
        if (Array.Find(candidates, File.Exists) is not { } file)
            return new VoiceCodec(null, $"managed Opus, as no native library is at {candidates[0]}");
        return NativeOpus.TryLoad(file, out var native, out var problem)
            ? new VoiceCodec(native, $"native Opus ({native.Version}) from {file}")
            : new VoiceCodec(null, $"managed Opus, as {file} does not load: {problem}");
    }

    internal IFrameEncoder NewEncoder(int bitrate) => _native is { } native ? native.NewEncoder(bitrate) : new ManagedOpusEncoder(bitrate);

    internal IFrameDecoder NewDecoder() => _native is { } native ? native.NewDecoder() : new ManagedOpusDecoder();

    // Where the build puts the library for this machine's runtime, then the folder itself, where a published
    // program keeps its native files.
    private static string[] LibraryFiles(string programFolder)
    {
        var name = OperatingSystem.IsWindows() ? "opus.dll" : OperatingSystem.IsMacOS() ? "libopus.dylib" : "libopus.so";
        return
        [
            Path.Combine(programFolder, "runtimes", RuntimeInformation.RuntimeIdentifier, "native", name),
            Path.Combine(programFolder, name),
        ];
    }
}

/// <summary>One outgoing stream's encoder: a whole 20 ms frame into a packet; the bytes written, or an Opus error code.</summary>
internal interface IFrameEncoder : IDisposable
{
    int Encode(ReadOnlySpan<short> frame, Span<byte> packet);
}

/// <summary>One incoming stream's decoder: the samples written, or an Opus error code; an empty packet conceals a lost one.</summary>
internal interface IFrameDecoder : IDisposable
{
    int Decode(ReadOnlySpan<byte> packet, Span<short> frame);
}
