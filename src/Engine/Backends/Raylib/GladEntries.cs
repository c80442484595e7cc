using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Backends.Raylib;

/// <summary>
/// GL functions raylib's own layer does not offer, from the loader raylib fills when the context is made: its
/// library exports one pointer variable per GL function.
/// </summary>
internal static class GladEntries
{
    private static nint s_library;
    private static bool s_loaded;

    /// <summary>The GL function a loader variable holds; 0 when the library has no such variable or the loader left it empty.</summary>
    public static unsafe nint Find(string variable)
    {
        if (!s_loaded)
        {
            s_loaded = true;
            NativeLibrary.TryLoad("raylib", typeof(Rlgl).Assembly, null, out s_library);
        }
        return s_library != 0 && NativeLibrary.TryGetExport(s_library, variable, out var address) ? *(nint*)address : 0;
    }
}

/// <summary>
/// Hands what has been drawn so far to the GL to carry out, without waiting for it. The software renderer
/// shades the pixels of what it has been given only once it is handed over, on threads of its own, while the
/// drawing thread works out the vertices of what comes next: handing over the frame's heaviest draws as soon as
/// they are given lets both work at once instead of one after the other.
/// </summary>
internal static unsafe class GlFlush
{
    private static delegate* unmanaged<void> s_flush;
    private static bool s_loaded;

    public static void Now()
    {
        if (!s_loaded)
        {
            s_loaded = true;
            s_flush = (delegate* unmanaged<void>)GladEntries.Find("glad_glFlush");
        }
        if (s_flush != null) s_flush();
    }
}
