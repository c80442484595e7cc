using System.Runtime.InteropServices;

namespace Memory.Bench;

/// <summary>
/// The bytes the C allocator has handed out and not had back, in every arena, from the allocator's own count:
/// what a native leak adds to, whatever the pages' state (resident or not, touched or not).
/// </summary>
internal static partial class NativeHeap
{
    public static long inUse
    {
        get
        {
            var info = mallinfo2();
            return (long)(info.uordblks + info.hblkhd);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint arena, ordblks, smblks, hblks, hblkhd, usmblks, fsmblks, uordblks, fordblks, keepcost;
    }

    [LibraryImport("libc.so.6")]
    private static partial MallInfo2 mallinfo2();
}
