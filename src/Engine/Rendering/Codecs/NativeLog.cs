using Raylib_cs;

namespace Engine.Rendering;

/// <summary>The native library prints every load at info level; we keep warnings and errors only.</summary>
internal static class NativeLog
{
    private static bool s_quiet;

    public static void QuietOnce()
    {
        if (s_quiet) return;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        s_quiet = true;
    }
}
