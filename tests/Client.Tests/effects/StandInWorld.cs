using System.Runtime.InteropServices;
using vantor.sandbox.binding;
using Client.Tests.Binding;

namespace Client.Tests.Effects;

/// <summary>What the effect and UI tests set in the stand-in engine and read back from it.</summary>
internal static unsafe class StandInWorld
{
    /// <summary>A scene object of <paramref name="objectType"/> carrying one component of <paramref name="componentType"/>.</summary>
    public static (nint Scene, nint Component) ObjectWith(eSandboxType componentType, eSandboxType objectType = eSandboxType.kType_cObject)
    {
        StandIn.EnsureEngine();
        var scene = StandIn.CreateObject(objectType);
        return (scene, StandIn.AddComponent(scene, componentType));
    }

    public static cObject Scene(nint address) => sBindingBase.LookupOrWrap<cObject>(address)!;

    /// <summary>Sets the raw bytes a member answers (an array for the indexed readers).</summary>
    public static void SetBytes<T>(nint record, string member, ReadOnlySpan<T> values) where T : unmanaged
    {
        using var key = new StandIn.Utf8(member);
        fixed (T* data = values)
        {
            var result = ((delegate* unmanaged<nint, nint, void*, int, int>)StandIn.Export("binding_test_setValue"))(
                record, key.Address, data, values.Length * sizeof(T));
            Assert.True(result == 0, $"The engine has no member {member}.");
        }
    }

    public static void ClearNotifications() => ((delegate* unmanaged<void>)StandIn.Export("binding_test_clearNotificationLog"))();

    /// <summary>The entries the client's calls left, oldest first.</summary>
    public static string[] Notifications() =>
        StandIn.ReadText(StandIn.Export("binding_test_notificationLog")) is { Length: > 0 } text ? text.Split('\n') : [];

    public static int SizeOf<T>() where T : unmanaged => sizeof(T);

    public static int OffsetOf<T>(string field) => (int)Marshal.OffsetOf<T>(field);
}
