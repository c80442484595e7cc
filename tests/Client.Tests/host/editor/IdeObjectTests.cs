using Client.Host.Editor;
using Client.Terrain;
using Client.Tests.Host.Control;
using Client.Core;

namespace Client.Tests.Host.Editor;

public class IdeObjectTests : ControlTest
{
    public IdeObjectTests()
    {
        RuntimeValue.UseFolders("/opt/client/data", "/home/u/store");
        // The size is passed on to ideInitializeUIScreen, so 1280 and 720 appear in the expected
        // log.
        Headless.window.SetSize(1280, 720);
        IdeLibrary.Clear();
    }

    [Fact]
    public void A_desktop_editor_host_runs_its_life_in_order_and_disposes_once()
    {
        var editor = new IdeObject(onlyPlayer: false);
        editor.initialize();
        editor.postInitialize();
        editor.playLocalTest("127.0.0.1:9000");
        editor.update(0.5f);
        editor.terrainBusyEnd();
        editor.Dispose();
        // The second Dispose must add nothing: the log ends with a single ideQuitGUI and
        // ideQuitApp.
        editor.Dispose();

        Assert.Equal(
        [
            new SentCall("ideInitializeApp", "/home/u/store"),
            new SentCall("ideInitializeGUI", "/opt/client/data/..", "0", "0"),
            new SentCall("ideInitializeUIScreen", "", "0", "1280", "720"),
            new SentCall("idePostInitializeApp"),
            new SentCall("idePlayLocalTest", "127.0.0.1:9000"),
            new SentCall("ideLoopUpate", "0.5"),
            new SentCall("ideTerrainBusyEnd"),
            new SentCall("ideQuitGUI"),
            new SentCall("ideQuitApp"),
        ], IdeLibrary.Calls());
        Assert.True(IdeObject.ideQuited);
        Assert.NotNull(TerrainManager.Instance); // made before the editor library starts
    }

    [Fact]
    public void Initialising_clears_the_quit_flag_of_an_earlier_host()
    {
        // The quit flag is static and outlives its host, so disposing one host leaves it set for
        // the next.
        new IdeObject(onlyPlayer: false).Dispose();
        Assert.True(IdeObject.ideQuited);
        // Disposed at the end of the test, after the flag has been checked.
        using var next = new IdeObject(onlyPlayer: false);
        next.initialize();
        Assert.False(IdeObject.ideQuited);
    }

    [Fact]
    public void The_player_build_neither_ticks_nor_quits_the_editor()
    {
        var player = new IdeObject();
        player.update(0.1f);
        player.Dispose();
        // Neither the update nor the Dispose reaches the library, yet the object still counts as
        // disposed.
        Assert.Empty(IdeLibrary.Calls());
        Assert.True(player.isDisposed);
    }

    [Fact]
    public void A_missing_entry_fails_with_an_error_naming_it()
    {
        nint slot = 0;
        var error = Assert.Throws<NotSupportedException>(() =>
            vantor.sandbox.binding.NativeEntry.Get(ref slot, IdeEntries.ideDllName, "ideNoSuchEntry", "ideNoSuchEntry"));
        Assert.Contains("'ideNoSuchEntry'", error.Message);
        // The slot caches the entry's address. It must stay 0 after a failure, so that no bad
        // address is kept.
        Assert.Equal(0, slot);
    }

    [Fact]
    public void The_library_search_path_gets_the_runtime_folder_in_front_once()
    {
        // PATH belongs to the whole process, so it is saved here and put back in the finally block
        // even when the check fails.
        var saved = Environment.GetEnvironmentVariable("PATH");
        try
        {
            Environment.SetEnvironmentVariable("PATH", "/usr/bin");
            SetEnvPath.SetPath("/opt/editor/Qt.runtime");
            // The repeated call must leave the folder in the path once.
            SetEnvPath.SetPath("/opt/editor/Qt.runtime");
            Assert.Equal("/opt/editor/Qt.runtime" + Path.PathSeparator + "/usr/bin", Environment.GetEnvironmentVariable("PATH"));
        }
        finally
        {
            Environment.SetEnvironmentVariable("PATH", saved);
        }
    }
}
