namespace vantor.sandbox.binding;

/// <summary>
/// Registers the client's callbacks with the engine at start-up and withdraws them at
/// shut-down, both in the engine's fixed order.
/// </summary>
public static partial class BindingDelegatesContainer
{
    /// <summary>The entry addresses registered so far, in registration order.</summary>
    public static readonly List<nint> m_delegates = [];

    // Appended only once the engine took it: a missing registration entry stops the
    // sequence and leaves the earlier ones listed.
    private static void Register(Action<nint> registrar, nint callback)
    {
        registrar(callback);
        m_delegates.Add(callback);
    }
}
