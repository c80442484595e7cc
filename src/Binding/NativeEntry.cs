using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace vantor.sandbox.binding;

/// <summary>
/// Resolves exported entries of the native libraries on first use. A slot is a
/// static <c>nint</c> next to the constant holding its exported name; it stays 0
/// until a lookup succeeds, so a missing entry fails again on every call.
/// </summary>
public static class NativeEntry
{
    public const string Binding = "binding";

    private static readonly ConcurrentDictionary<string, nint> s_libraries = new();

    /// <summary>The entry's address; resolves and caches it on the first call.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static nint Get(ref nint slot, string library, string exportName, string operation)
    {
        var address = slot;
        return address != 0 ? address : Resolve(ref slot, library, exportName, operation);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static nint Resolve(ref nint slot, string library, string exportName, string operation)
    {
        var handle = LoadLibrary(library, operation);
        if (!NativeLibrary.TryGetExport(handle, exportName, out var address))
            throw Missing(operation);
        slot = address;
        return address;
    }

    // Loaded by the absolute path of the app's own folder, never through the
    // loader's search path, so a stray library elsewhere cannot stand in for ours.
    private static nint LoadLibrary(string library, string operation)
    {
        if (s_libraries.TryGetValue(library, out var handle))
            return handle;
        var path = Path.Combine(AppContext.BaseDirectory, "lib" + library + ".so");
        if (!NativeLibrary.TryLoad(path, out handle))
            throw Missing(operation);
        return s_libraries.GetOrAdd(library, handle);
    }

    /// <summary>The same text for a missing library as for a missing entry: the caller can do nothing different.</summary>
    private static NotSupportedException Missing(string operation) =>
        new($"Unable to find method for p/invoke: '{operation}'");
}
