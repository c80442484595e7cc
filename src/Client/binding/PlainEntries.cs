namespace Client.Binding;

/// <summary>The engine library's plain (unmangled) entries.</summary>
public static unsafe class PlainEntries
{
    private const string native_initializeSandboxBinding = "initializeSandboxBinding";
    private static nint s_initializeSandboxBinding;
    private const string native_updateSandboxes = "updateSandboxes";
    private static nint s_updateSandboxes;

    /// <summary>Prepares the engine's binding in the given mode; before any callback is registered.</summary>
    public static void initializeSandboxBinding(eApplicationMode mode)
    {
        var entry = (delegate* unmanaged<int, void>)NativeEntry.Get(
            ref s_initializeSandboxBinding, NativeEntry.Binding, native_initializeSandboxBinding, "initializeSandboxBinding");
        entry((int)mode);
    }

    /// <summary>One engine frame; the engine makes its callbacks from within it, on this thread.</summary>
    public static void updateSandboxes()
    {
        var entry = (delegate* unmanaged<void>)NativeEntry.Get(
            ref s_updateSandboxes, NativeEntry.Binding, native_updateSandboxes, "updateSandboxes");
        entry();
    }
}
