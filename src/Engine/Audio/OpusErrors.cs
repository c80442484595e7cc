namespace Engine.Audio;

/// <summary>The Opus codec's error codes in words, for the native codec, which returns them instead of throwing.</summary>
internal static class OpusErrors
{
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
