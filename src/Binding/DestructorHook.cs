using System.Collections.Concurrent;
using System.Runtime.InteropServices;

namespace vantor.sandbox.binding;

/// <summary>
/// One proxy class's destructor hook: its entry and the replacement tables it writes
/// into the records it wraps. A replacement table is four words: offset-to-top, type
/// record and complete-object destructor copied from the engine's table, then the
/// hook entry in place of the deleting destructor; records point at its third word.
/// </summary>
public sealed unsafe class DestructorHook
{
    // IMPORTANT: every replacement table of every class maps to the engine table it
    // stands for. A record hooked a second time must save (and later get back) the
    // engine's own table, never another proxy class's replacement.
    private static readonly ConcurrentDictionary<nint, nint> s_engineTableOf = new(IntptrComparer.Instance);

    /// <summary>thunks[0]: the address of this class's hook entry.</summary>
    public readonly nint[] thunks;

    /// <summary>
    /// This class's replacement tables, one per engine table it replaced, so the type
    /// record and destructor in each stay those of the record's own class. Built on
    /// first need and never released: records may point at them until the process ends.
    /// </summary>
    private readonly Dictionary<nint, nint> managedVTablesDtorOnly = new(IntptrComparer.Instance);

    public DestructorHook(delegate* unmanaged<nint, void> dtorDelegateInstance)
    {
        thunks = [(nint)dtorDelegateInstance];
    }

    /// <summary>The engine's table behind <paramref name="table"/>, which may be a replacement.</summary>
    public static nint EngineTableOf(nint table) => s_engineTableOf.TryGetValue(table, out var engine) ? engine : table;

    /// <summary>The table to write into a record whose engine table is <paramref name="engineTable"/>.</summary>
    public nint ReplacementFor(nint engineTable)
    {
        lock (managedVTablesDtorOnly)
        {
            if (managedVTablesDtorOnly.TryGetValue(engineTable, out var existing))
                return existing;
            var block = (nint*)NativeMemory.Alloc(4, (nuint)sizeof(nint));
            var source = (nint*)engineTable;
            block[0] = source[-2];
            block[1] = source[-1];
            block[2] = source[0];
            block[3] = thunks[0];
            var table = (nint)(block + 2);
            s_engineTableOf[table] = engineTable;
            managedVTablesDtorOnly[engineTable] = table;
            return table;
        }
    }
}
