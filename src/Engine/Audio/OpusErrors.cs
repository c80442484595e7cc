namespace Engine.Audio;

/// <summary>The Opus codec's error codes in words: the native codec returns them instead of throwing, and the managed one's throws become them.</summary>
internal static class OpusErrors
{
    /// <summary>A packet the codec cannot read.</summary>
    public const int InvalidPacket = -4;

    public static string Describe(int code) => code switch
    {
        -1 => "a bad argument",
        -2 => "a buffer too small",
        -3 => "an internal error",
        -4 => "an invalid packet",
        -5 => "an unimplemented request",
        -6 => "an invalid state",
        -7 => "a failed allocation",
        _ => $"error {code}",
    };
}
