/*
 * Checks that ClientState.Reset brings the client's process-wide state back to its start. One test
 * changes switches, folders, listeners and current objects, resets, and compares them with their
 * start values. The other checks which entries of the native-to-managed map survive. Dispose
 * resets once more, so that no value set here reaches the next test.
 */
using vantor.sandbox.binding;
using Client.Host;
using Client.Callbacks;
using Client.Tests.Binding;
using Client.Avatar;
using Client.Core;

namespace Client.Tests.Host;

/// <summary>The one reset of the client's process-wide state, which every host test starts from.</summary>
public sealed class ClientStateTests : IDisposable
{
    [Fact]
    public void Reset_starts_a_new_session_with_every_switch_at_its_start_value()
    {
        Setting.Port = 1;
        Setting.SoundState = false;
        Setting.UseRemoteInternalRes = false;
        Setting.hostType = eHostType.kClient;
        Setting.isLocalTest = true;
        Setting.UserName = "someone";
        Setting.Password = "secret";
        Setting.IsDebugQuickOpen = true;
        CommandLine.localTestMap = "map";
        AvatarUtil.PlayerAvatarItemsList = "[]";
        UiEditorModes.IsUiEditorMode = true;
        UiEditorModes.IsScreenUiObserveMode = true;
        RuntimeValue.UseFolders("/install", "/storage");
        var heardAfterReset = false;
        RuntimeValue.OnRunningStateChanged += _ => heardAfterReset = true;
        RuntimeValue.isRunning = RuntimeValue.isPausing = true;
        // The assignments above can already have called the listener, so the mark is cleared
        // before the reset.
        heardAfterReset = false;
        // Both objects are kept so that the checks below can tell a new instance from the old one.
        var (session, render) = (EngineSession.Current, RenderBackend.Current);

        ClientState.Reset();

        Assert.NotSame(session, EngineSession.Current);
        Assert.NotSame(render, RenderBackend.Current);
        Assert.Equal(1, RenderBackend.Current.peekNextId);
        // A new run begins here; the listener added before the reset must not hear it.
        RuntimeValue.isRunning = true;
        Assert.False(heardAfterReset, "a listener of the old run heard the new one");
        RuntimeValue.isRunning = false;
        Assert.False(RuntimeValue.isPausing);
        // The storage folder set earlier is forgotten, so reading it throws rather than returning
        // the old path.
        Assert.Throws<InvalidOperationException>(() => RuntimeValue.StoragePath);

        Assert.Equal((10086, true, true, eHostType.kServer, false), (Setting.Port, Setting.SoundState, Setting.UseRemoteInternalRes, Setting.hostType, Setting.isLocalTest));
        Assert.Equal((null, null, false), (Setting.UserName, Setting.Password, Setting.IsDebugQuickOpen));
        Assert.Equal((null, null), (CommandLine.localTestMap, AvatarUtil.PlayerAvatarItemsList));
        Assert.Equal((false, false), (UiEditorModes.IsUiEditorMode, UiEditorModes.IsScreenUiObserveMode));
    }

    [Fact]
    public void Reset_forgets_map_entries_whose_proxy_left_its_address_and_keeps_live_ones()
    {
        StandIn.EnsureEngine();
        var liveAddress = StandIn.CreateRecord(eSandboxType.kType_sPointLightComponent);
        var live = sPointLightComponent.createInstance(liveAddress, false);
        var leftAddress = StandIn.CreateRecord(eSandboxType.kType_sPointLightComponent);
        var left = sPointLightComponent.createInstance(leftAddress, false);
        // The map still holds this proxy under leftAddress, but the proxy now names liveAddress.
        // That mismatch is what makes the entry stale, while the live proxy's address and key
        // still agree.
        left.nativeInstance = liveAddress;
        try
        {
            ClientState.Reset();

            Assert.False(sBindingBase.NativeToManagedMap.ContainsKey(leftAddress));
            Assert.Same(live, sBindingBase.NativeToManagedMap[liveAddress]);
        }
        finally
        {
            // The proxy gets its own address back first, so that its Dispose acts on its own
            // record and not on the live one.
            left.nativeInstance = leftAddress;
            left.Dispose();
            live.Dispose();
        }
    }

    public void Dispose() => ClientState.Reset();
}
