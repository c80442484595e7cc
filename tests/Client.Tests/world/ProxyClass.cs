using System.Reflection;
using vantor.sandbox.binding;
using Client.Tests.Binding;

namespace Client.Tests.World;

/// <summary>Proxy classes by their engine name, so one table of names can drive a test over many classes.</summary>
internal static class ProxyClass
{
    public static Type Named(string name) =>
        typeof(sBindingBase).Assembly.GetType("vantor.sandbox.binding." + name, throwOnError: true)!;

    public static eSandboxType TagOf(string name) => Enum.Parse<eSandboxType>("kType_" + name);

    /// <summary>The class's wrapping factory (not owning, hooking), as a component accessor would run it.</summary>
    public static sBindingBase Wrap(string name, nint address) =>
        (sBindingBase)Named(name).GetMethod("createInstance", [typeof(nint), typeof(bool)])!.Invoke(null, [address, false])!;

    /// <summary>cObject's accessor of the component class, <c>_</c> followed by its name.</summary>
    public static sBindingBase? Component(cObject scene, string name) =>
        (sBindingBase?)typeof(cObject).GetProperty("_" + name)!.GetValue(scene);

    public static DestructorHook HookOf(string name) =>
        (DestructorHook)Named(name).GetField("dtorHook", BindingFlags.Public | BindingFlags.Static)!.GetValue(null)!;

    /// <summary>Asserts the proxy class derives from each class of <paramref name="isA"/> and from none of <paramref name="isNot"/>.</summary>
    public static void AssertPlace(string name, string isA, string isNot)
    {
        var type = Named(name);
        foreach (var ancestor in Names(isA))
            Assert.True(type.IsAssignableTo(Named(ancestor)), $"{name} should be a {ancestor}.");
        foreach (var other in Names(isNot))
            Assert.False(type.IsAssignableTo(Named(other)), $"{name} should not be a {other}.");
    }

    /// <summary>
    /// The default and copy constructors build the class's own engine object in a block the
    /// proxy owns, and hook it with the class's own entry, not its base's.
    /// </summary>
    public static unsafe void AssertOwnConstruction(string name)
    {
        var type = Named(name);
        var proxy = (sBindingBase)Activator.CreateInstance(type)!;
        var address = proxy.nativeInstance;

        Assert.Equal(TagOf(name), proxy.type); // a base's engine constructor would leave the base's tag
        Assert.True(proxy.ownsNativeInstance);
        Assert.Same(proxy, sBindingBase.NativeToManagedMap[address]);
        var deletingDestructor = ((nint*)StandIn.CurrentTable(address))[1];
        Assert.Equal(HookOf(name).thunks[0], deletingDestructor);
        Assert.NotEqual(HookOf(type.BaseType!.Name).thunks[0], deletingDestructor);

        var copy = (sBindingBase)Activator.CreateInstance(type, proxy)!;
        Assert.NotEqual(address, copy.nativeInstance);
        Assert.Equal(TagOf(name), copy.type);
        Assert.True(copy.ownsNativeInstance);

        var copyAddress = copy.nativeInstance;
        proxy.Dispose();
        copy.Dispose();
        Assert.False(sBindingBase.NativeToManagedMap.ContainsKey(address));
        Assert.False(sBindingBase.NativeToManagedMap.ContainsKey(copyAddress));
    }

    private static string[] Names(string list) => list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}
