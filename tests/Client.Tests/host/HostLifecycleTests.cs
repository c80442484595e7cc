/*
 * Checks the host's life from global initialisation, through waking and starting, to its
 * destruction. Waking creates the host without sending anything; its start comes with the next
 * frame and sets up the player sandbox. Destroying it withdraws the engine callbacks, and quits
 * the sandbox only if it had started. The tests follow this through the calls StandInHost records
 * and through StandIn's registration log, where "+" marks a callback registered and "-" one
 * withdrawn.
 */
using Client.Device;
using vantor.sandbox.binding;
using Client.Host;
using Client.Tests.Binding;
using Engine;
using Client.Core;
using Client.Callbacks;

namespace Client.Tests.Host;

/// <summary>Start-up before the first scene, the host's wake-up and start, and its shut-down order.</summary>
public class HostLifecycleTests : SandboxHostTest
{
    [Fact]
    public void Global_initialisation_logs_the_arguments_with_the_password_masked_and_registers_every_callback_once()
    {
        // Earlier registrations are undone so that the initialisation has to register again. The
        // log is cleared after that, or it would also hold the withdrawals.
        BindingDelegatesContainer.disposeBindingDelegates();
        StandIn.ClearRegistrationLog();
        // Starting from 0 shows that the initialisation itself raises the level to 3.
        RenderQuality.qualityLevel = 0;

        SandboxManager.GlobalInitialize(["app", "-user", "u", "-password", "p"], EngineCallbacks.Register);
        // The second call must have no effect: the user stays "u", no second line is logged and no
        // callback is registered twice.
        SandboxManager.GlobalInitialize(["app", "-user", "other"], EngineCallbacks.Register);

        Assert.Equal([(LogLevel.Information, "args.Length=5, args=app -user u -password ******")], Logged);
        Assert.Equal("u", Setting.UserName);
        Assert.Equal(3, RenderQuality.qualityLevel);
        var registered = StandIn.RegistrationLog();
        Assert.NotEmpty(registered);
        Assert.All(registered, entry => Assert.StartsWith("+", entry));
        Assert.Equal(registered.Length, registered.Distinct().Count());
    }

    [Fact]
    public void Start_initialises_the_player_sandbox_with_storage_and_device_then_hands_over_the_result_callbacks()
    {
        WakeHost();
        Assert.Empty(StandInHost.Sent()); // waking sends nothing; the start does, at the next frame
        Assert.False(Tween.initialized);
        Headless.RunFrames(1);

        Assert.True(Tween.initialized);

        // Only the first four calls are compared, since the same frame can send more after them.
        // Their order matters: the sandbox is initialised before the callbacks are handed over.
        var sent = StandInHost.Sent();
        Assert.Equal(
            [
                new SentCall("initPlayerSandbox", Headless.dataPath, DeviceID.getDeviceInfo()),
                new SentCall("setLoginCallback", "set"), new SentCall("setServerConfigCallback", "set"), new SentCall("setPlayGameCallback", "set"),
            ],
            sent.Take(4));
        Assert.EndsWith(",", DeviceID.getDeviceInfo());
        Assert.True(SandboxManager.instance!.started);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Waking_outside_the_download_scene_is_logged_and_start_up_goes_on(bool withDownloadScene, bool expectError)
    {
        var host = WakeHost(withDownloadScene);
        Assert.Same(host, SandboxManager.instance);
        Assert.Equal(expectError, Logged.Contains((LogLevel.Error, "Please Start with DownloadScene!")));
        Assert.Equal(652, host.keyStateArray.Values.Length); // two ints for each of the engine's 326 key codes
    }

    [Theory]
    [InlineData(true, new[] { "quitPlayerSandbox" })]
    [InlineData(false, new string[0])]
    public void Shut_down_quits_the_sandbox_only_after_a_start_and_always_withdraws_the_callbacks_in_registration_order(bool started, string[] expectedQuit)
    {
        var host = WakeHost();
        // The start needs a frame, so without one the host is awake but not started, and there is
        // no sandbox to quit.
        if (started)
            Headless.RunFrames(1);
        StandInHost.ClearSent();
        StandIn.ClearRegistrationLog();

        // The destruction takes effect at once, so the shut-down calls can be checked without
        // running a frame.
        Engine.Scenes.Objects.DestroyImmediate(host.sceneObject);

        Assert.Equal(expectedQuit, StandInHost.Sent().Select(call => call.Name));
        var withdrawn = StandIn.RegistrationLog();
        Assert.NotEmpty(withdrawn);
        Assert.All(withdrawn, entry => Assert.StartsWith("-", entry));
        // Registering again supplies the order to compare with. The log still begins with the
        // withdrawals, so those are skipped, and the sign is cut from each entry.
        EngineCallbacks.Register();
        var registered = StandIn.RegistrationLog().Skip(withdrawn.Length).Select(entry => entry[1..]);
        Assert.Equal(registered, withdrawn.Select(entry => entry[1..]));
        Assert.Null(SandboxManager.instance);
    }

    [Fact]
    public void Frames_after_the_host_is_gone_reach_no_host()
    {
        var host = StartHost();
        Engine.Scenes.Objects.DestroyImmediate(host.sceneObject);
        // The shut-down withdrew the callbacks. They are registered again so that the frames below
        // do reach the client, and the silence shows that no host answers.
        EngineCallbacks.Register();
        StandInHost.ClearSent();

        StandInHost.Frames(2);
        Assert.Empty(StandInHost.Sent());
    }
}
