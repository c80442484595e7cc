using System.Runtime.CompilerServices;

namespace vantor.sandbox.binding;

internal static unsafe class RecordMemory
{
    /// <summary>
    /// Copies a record out of engine memory. The engine gives no alignment promise for
    /// records embedded in its own structures, so the read is unaligned; a null address
    /// is refused here rather than left to fault inside the process.
    /// </summary>
    public static T Read<T>(nint address) where T : unmanaged
    {
        if (address == 0)
            throw new ArgumentNullException(nameof(address), $"No {typeof(T).Name} at a null address.");
        return Unsafe.ReadUnaligned<T>((void*)address);
    }
}
