/*
 * Reads and empties the call log kept by the native libide.so, so a test clears it first and then
 * asserts only on the calls made since.
 */
using System.Runtime.InteropServices;
using Client.Tests.Binding;

namespace Client.Tests.Host.Editor;

/// <summary>The stand-in desktop editor library's record of the calls it received.</summary>
public static unsafe class IdeLibrary
{
    private static readonly nint s_library = NativeLibrary.Load(Path.Combine(AppContext.BaseDirectory, "libide.so"));

    public static SentCall[] Calls() => SentCall.ParseLog(StandIn.ReadText(NativeLibrary.GetExport(s_library, "ide_test_callLog")));

    public static void Clear() => ((delegate* unmanaged<void>)NativeLibrary.GetExport(s_library, "ide_test_clearCallLog"))();
}
