using System.Runtime.InteropServices;
using vantor.sandbox.binding;
using Engine;

namespace Client.Core;

/// <summary>
/// The engine's five result callbacks. Each raises its event on the calling thread, which the
/// engine keeps to the one that runs its frame. A failing listener is logged here and never
/// reaches the engine; without a <see cref="Receiver"/> the callbacks do nothing.
/// </summary>
public static unsafe class ResultCallbacks
{
    /// <summary>The running host's events; set while a host exists.</summary>
    public static HostEvents? Receiver { get; set; }

    public static delegate* unmanaged<int, nint, void> Login => &NativeOnLoginCallback;

    public static delegate* unmanaged<nint, void> ServerConfig => &NativeOnServerConfigCallback;

    public static delegate* unmanaged<int, int, nint, void> PlayGame => &NativeOnPlayGameCallback;

    public static delegate* unmanaged<nint, int, void> SuitList => &NativeGetSuitListCallback;

    public static delegate* unmanaged<int, void> UploadAvatarData => &NativeUploadAvatarDataCallback;

    [UnmanagedCallersOnly]
    private static void NativeOnLoginCallback(int result, nint info) =>
        Deliver(events => events.RaiseLogin(result, UTF8Marshaler.PtrToStringUtf8(info)));

    [UnmanagedCallersOnly]
    private static void NativeOnServerConfigCallback(nint serverConfig) =>
        Deliver(events => events.RaiseServerConfig(UTF8Marshaler.PtrToStringUtf8(serverConfig)));

    [UnmanagedCallersOnly]
    private static void NativeOnPlayGameCallback(int result, int arg2, nint gameId) =>
        Deliver(events => events.RaisePlayGame(result, arg2, UTF8Marshaler.PtrToStringUtf8(gameId)));

    [UnmanagedCallersOnly]
    private static void NativeGetSuitListCallback(nint jsonData, int callType) =>
        Deliver(events => events.RaiseSuitList(UTF8Marshaler.PtrToStringUtf8(jsonData), callType));

    [UnmanagedCallersOnly]
    private static void NativeUploadAvatarDataCallback(int success) =>
        Deliver(events => events.RaiseUploadResult(success != 0));

    private static void Deliver(Action<HostEvents> raise)
    {
        try
        {
            if (Receiver is { } events)
                raise(events);
        }
        catch (Exception error)
        {
            Log.Exception(error);
        }
    }
}
