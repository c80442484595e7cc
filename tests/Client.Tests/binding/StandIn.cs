using System.Runtime.InteropServices;
using System.Text;
using vantor.sandbox.binding;

namespace Client.Tests.Binding;

/// <summary>
/// The stand-in engine's test-control entries: set up engine objects and values,
/// make callbacks as the engine would, and read back what the client did.
/// </summary>
public static unsafe class StandIn
{
    private static readonly nint s_library = NativeLibrary.Load(Path.Combine(AppContext.BaseDirectory, "libbinding.so"));
    private static uint s_nextGuid = 0x1000;

    public static nint Export(string name) => NativeLibrary.GetExport(s_library, name);

    /// <summary>Brings the engine's services up (once per process; later calls change nothing).</summary>
    public static void EnsureEngine() => PlainEntries.initializeSandboxBinding(eApplicationMode.kPlayer);

    public static sGuid NewGuid() => new() { m_data0 = ++s_nextGuid, m_data1 = 7, m_data2 = 8, m_data3 = 9 };

    public static nint CreateObject(eSandboxType type, sGuid guid, string? name = null)
    {
        using var text = new Utf8(name);
        return ((delegate* unmanaged<int, sGuid, nint, nint>)Export("binding_test_createObject"))((int)type, guid, text.Address);
    }

    public static nint CreateObject(eSandboxType type = eSandboxType.kType_cObject) => CreateObject(type, NewGuid(), "object");

    public static nint CreateRecord(eSandboxType type) =>
        ((delegate* unmanaged<int, nint>)Export("binding_test_createRecord"))((int)type);

    public static nint AddComponent(nint scene, eSandboxType component) =>
        ((delegate* unmanaged<nint, int, nint>)Export("binding_test_addComponent"))(scene, (int)component);

    public static void SetValue<T>(nint record, string member, T value) where T : unmanaged
    {
        using var key = new Utf8(member);
        var result = ((delegate* unmanaged<nint, nint, void*, int, int>)Export("binding_test_setValue"))(record, key.Address, &value, sizeof(T));
        Assert.True(result == 0, $"The engine has no member {member}.");
    }

    public static void SetString(nint record, string member, string? text)
    {
        using var key = new Utf8(member);
        using var value = new Utf8(text);
        var result = ((delegate* unmanaged<nint, nint, nint, int>)Export("binding_test_setString"))(record, key.Address, value.Address);
        Assert.True(result == 0, $"The engine has no member {member}.");
    }

    /// <summary>The engine destroys the object: its deleting destructor runs through the record's table.</summary>
    public static void Destroy(nint record) => ((delegate* unmanaged<nint, void>)Export("binding_test_destroy"))(record);

    public static int DestructorRuns(nint record) => ((delegate* unmanaged<nint, int>)Export("binding_test_destructorRuns"))(record);

    public static nint CurrentTable(nint record) => ((delegate* unmanaged<nint, nint>)Export("binding_test_currentTable"))(record);

    public static nint ServiceRecord(eSandboxType type) => ((delegate* unmanaged<int, nint>)Export("binding_test_serviceRecord"))((int)type);

    public static int CallCount(string member)
    {
        using var key = new Utf8(member);
        return ((delegate* unmanaged<nint, int>)Export("binding_test_callCount"))(key.Address);
    }

    /// <summary>Makes a registered callback; <paramref name="args"/> are packed in 8-byte slots.</summary>
    public static int InvokeCallback(string name, nint self = 0, params ReadOnlySpan<byte> args)
    {
        using var key = new Utf8(name);
        var block = stackalloc byte[Math.Max(args.Length, 8)];
        args.CopyTo(new Span<byte>(block, args.Length));
        return ((delegate* unmanaged<nint, nint, byte*, int>)Export("binding_test_invokeCallback"))(key.Address, self, block);
    }

    public static bool IsRegistered(string name)
    {
        using var key = new Utf8(name);
        return ((delegate* unmanaged<nint, int>)Export("binding_test_isRegistered"))(key.Address) == 1;
    }

    public static string[] RegistrationLog() => ReadText(Export("binding_test_registrationLog")) is { Length: > 0 } text ? text.Split(',') : [];

    /// <summary>
    /// The text a test-control log entry holds: asked once for its length (null buffer), then
    /// filled into a buffer of that size and its closing 0.
    /// </summary>
    public static string ReadText(nint entry)
    {
        var read = (delegate* unmanaged<byte*, int, int>)entry;
        var length = read(null, 0);
        var buffer = new byte[length + 1];
        fixed (byte* start = buffer)
            read(start, buffer.Length);
        return Encoding.UTF8.GetString(buffer, 0, length);
    }

    public static void ClearRegistrationLog() => ((delegate* unmanaged<void>)Export("binding_test_clearRegistrationLog"))();

    /// <summary>A NUL-terminated UTF-8 copy for one call.</summary>
    public readonly struct Utf8(string? text) : IDisposable
    {
        public nint Address { get; } = UTF8Marshaler.StringToNative(text);

        public void Dispose() => UTF8Marshaler.Free(Address);
    }
}
