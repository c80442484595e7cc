using System.Runtime.InteropServices;
using System.Text;

namespace Client.Tests.Host.Editor;

/// <summary>The stand-in desktop editor library's record of the calls it received.</summary>
public static unsafe class IdeLibrary
{
    private static readonly nint s_library = NativeLibrary.Load(Path.Combine(AppContext.BaseDirectory, "libide.so"));

    public static SentCall[] Calls()
    {
        var read = (delegate* unmanaged<byte*, int, int>)NativeLibrary.GetExport(s_library, "ide_test_callLog");
        var length = read(null, 0);
        var buffer = new byte[length + 1];
        fixed (byte* start = buffer)
            read(start, buffer.Length);
        var text = Encoding.UTF8.GetString(buffer, 0, length);
        return text.Length == 0
            ? []
            : text.Split('\n').Select(line => line.Split('\x1f')).Select(parts => new SentCall(parts[0], parts[1..])).ToArray();
    }

    public static void Clear() => ((delegate* unmanaged<void>)NativeLibrary.GetExport(s_library, "ide_test_clearCallLog"))();
}
