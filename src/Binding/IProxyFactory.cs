namespace vantor.sandbox.binding;

/// <summary>The wrapping factory every proxy class offers, so lookups can make proxies of any class.</summary>
public interface IProxyFactory<TSelf> where TSelf : sBindingBase, IProxyFactory<TSelf>
{
    static abstract TSelf createInstance(nint native, bool skipVTables);
}
