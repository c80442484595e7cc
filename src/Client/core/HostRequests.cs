using System.Runtime.InteropServices;
using vantor.sandbox.binding;

namespace Client.Core;

/// <summary>The host's requests to the engine's account, server and avatar entries; answers come back through <see cref="ResultCallbacks"/>.</summary>
public static unsafe class HostRequests
{
    public static void OnTryLogin(string? jwtToken, string? userId, string? account, string? name, string? avatar, int gender) =>
        PlainEntries.login(jwtToken, userId, account, name, avatar, gender);

    public static void OnSetNickname(string? nickname) => PlainEntries.setNickname(nickname);

    public static void OnLogout() => PlainEntries.logout();

    public static bool ShouldShowGender() => PlainEntries.shouldShowGender();

    public static void chooseServerConfig(string? name) => PlainEntries.chooseServerConfig(name);

    public static void setStatistics(string? json) => PlainEntries.setStatistics(json);

    public static void CallGetSuitList(bool force) =>
        PlainEntries.GetSuitListFromServer(ResultCallbacks.SuitList, (int)EStringCallbackType.EGetSuitList, force);

    public static void CallGetAvatarItemsListFromServer() =>
        PlainEntries.GetAvatarItemsListFromServer(ResultCallbacks.SuitList, (int)EStringCallbackType.EGetAvatarItemList);

    public static void OnUploadSuitList(string? json) => PlainEntries.UploadSuitList(json, ResultCallbacks.UploadAvatarData);

    public static void onGetAvatarStringCallBack(string? json) => PlainEntries.getAvatarStringCallBack(json);

    public static void onGetParticleStringCallBack(string? json) => PlainEntries.getParticleCollectionCallback(json);

    /// <summary>
    /// Hands the engine an avatar snapshot's PNG bytes: type 0 is the head, any other the body.
    /// The bytes go in a block of their own, freed as soon as the call returns, so the engine must copy them.
    /// </summary>
    public static void UploadSnapshotPng(ReadOnlySpan<byte> png, int type)
    {
        var block = (byte*)NativeMemory.Alloc((nuint)Math.Max(png.Length, 1));
        try
        {
            png.CopyTo(new Span<byte>(block, png.Length));
            if (type == 0)
                PlainEntries.UploadAvatarHeadSnapshot(block, png.Length);
            else
                PlainEntries.UploadAvatarBodySnapshot(block, png.Length);
        }
        finally
        {
            NativeMemory.Free(block);
        }
    }
}
