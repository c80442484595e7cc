using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine;

namespace vantor.sandbox.binding;

/// <summary>
/// Root of every proxy of an engine object, component, resource or service. A proxy
/// holds the address of the engine's handle record; the engine owns the record unless
/// the proxy allocated it itself.
/// </summary>
public unsafe partial class sBindingBase : IDisposable
{
    /// <summary>The one process-wide map from handle address to the proxy registered for it.</summary>
    public static readonly ConcurrentDictionary<nint, sBindingBase> NativeToManagedMap = new(IntptrComparer.Instance);

    /// <summary>Drops the entries whose proxy no longer holds the address it was registered under (disposed or re-pointed).</summary>
    public static void ForgetDeadEntries()
    {
        foreach (var (address, proxy) in NativeToManagedMap)
        {
            if (proxy.nativeInstance != address)
                NativeToManagedMap.TryRemove(new KeyValuePair<nint, sBindingBase>(address, proxy));
        }
    }

    /// <summary>The handle address; 0 for an empty or disposed proxy.</summary>
    public nint nativeInstance { get; set; }

    /// <summary>The engine's own table of the record, saved when the proxy wrapped it.</summary>
    public nint[]? savedVTables { get; private set; }

    /// <summary>True when this proxy allocated the record and so releases it.</summary>
    public bool ownsNativeInstance { get; private set; }

    /// <summary>
    /// The address every member call passes to the engine. A disposed proxy fails here
    /// rather than handing the engine a null or stale address.
    /// </summary>
    protected nint Handle
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            var handle = nativeInstance;
            if (handle == 0)
                ThrowDisposed();
            return handle;
        }
    }

    public void Dispose() => Dispose(true);

    public virtual void onInitialize() { }

    public virtual void onDispose() { }

    /// <summary>Gives the record back its engine table and lets go of it; the hook's path when the engine destroys the object.</summary>
    protected virtual void Dispose(bool disposing)
    {
        onDispose();
        var handle = nativeInstance;
        if (handle == 0)
            return;
        NativeToManagedMap.TryRemove(handle, out _);
        var engineTable = savedVTables![0];
        *(nint*)handle = engineTable;
        if (disposing)
        {
            var completeDestructor = (delegate* unmanaged<nint, void>)(*(nint*)engineTable);
            completeDestructor(handle);
        }
        if (ownsNativeInstance)
            NativeMemory.Free((void*)handle);
        nativeInstance = 0;
    }

    /// <summary>
    /// Null for a null address; the registered proxy when it is a <typeparamref name="T"/>;
    /// otherwise a new non-owning <typeparamref name="T"/>, which replaces the registered one.
    /// </summary>
    public static T? LookupOrWrap<T>(nint native) where T : sBindingBase, IProxyFactory<T>
    {
        if (native == 0)
            return null;
        if (NativeToManagedMap.TryGetValue(native, out var registered) && registered is T proxy)
            return proxy;
        return T.createInstance(native, false);
    }

    /// <summary>The proxy of the engine service a callback arrived on, made on first use.</summary>
    protected static T ServiceProxy<T>(nint self) where T : sBindingBase, IProxyFactory<T> =>
        NativeToManagedMap.TryGetValue(self, out var registered) && registered is T proxy
            ? proxy
            : T.createInstance(self, false);

    // The constructors' shared steps. Bases run their wrapping constructor with a null
    // address, so only the most derived class registers and hooks.

    // Registered only once hooked, so a record that cannot be hooked leaves nothing in the map.
    protected void Wrap(nint native, bool skipVTables, DestructorHook hook)
    {
        nativeInstance = native;
        if (skipVTables)
            savedVTables = [*(nint*)native];
        else
            SetupVTables(true, hook);
        NativeToManagedMap[native] = this;
    }

    protected void WrapOwned(nint native, bool skipVTables, DestructorHook hook)
    {
        Wrap(native, skipVTables, hook);
        ownsNativeInstance = true;
    }

    // The engine entry is resolved before anything is allocated, so a missing entry
    // leaves no block behind and nothing registered.
    protected void ConstructOwned(nint constructor, DestructorHook hook)
    {
        var block = (nint)NativeMemory.AllocZeroed((nuint)sizeof(HandleRecord));
        ((delegate* unmanaged<nint, void>)constructor)(block);
        WrapOwned(block, false, hook);
    }

    protected void ConstructCopy(sBindingBase source, nint copyConstructor, DestructorHook hook)
    {
        var other = source.Handle;
        var block = (nint)NativeMemory.AllocZeroed((nuint)sizeof(HandleRecord));
        ((delegate* unmanaged<nint, nint, void>)copyConstructor)(block, other);
        WrapOwned(block, false, hook);
    }

    protected static T RequireSource<T>(T? other, string parameter) where T : sBindingBase =>
        other ?? throw new ArgumentNullException(parameter, "Cannot be null because it is a C++ reference (&).");

    protected static nint CopyRecord(HandleRecord value, nint copyConstructor)
    {
        var block = (nint)NativeMemory.AllocZeroed((nuint)sizeof(HandleRecord));
        ((delegate* unmanaged<nint, HandleRecord*, void>)copyConstructor)(block, &value);
        return block;
    }

    /// <summary>Installs the destructor hook: the record's deleting destructor then reaches <paramref name="hook"/>'s entry.</summary>
    protected void SetupVTables(bool destructorOnly, DestructorHook hook)
    {
        if (savedVTables is not null)
            return;
        var handle = nativeInstance;
        var current = *(nint*)handle;
        if (current == 0)
            throw new InvalidOperationException($"The engine record at 0x{handle:x} has no table; it is no live engine object.");
        var engineTable = DestructorHook.EngineTableOf(current);
        savedVTables = [engineTable];
        *(nint*)handle = hook.ReplacementFor(engineTable);
    }

    /// <summary>The hook entries' shared body: the engine is destroying the record at <paramref name="native"/>.</summary>
    protected static void OnEngineDestroys(nint native)
    {
        try
        {
            if (NativeToManagedMap.TryGetValue(native, out var proxy))
                proxy.Dispose(true);
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void ThrowDisposed() =>
        throw new ObjectDisposedException(GetType().Name, "The engine object behind this proxy is gone or was never wrapped.");
}
