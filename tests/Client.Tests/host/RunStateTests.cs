using System.Numerics;
using Client.Host;
using Client.Core;

namespace Client.Tests.Host;

public class RunStateTests : HostTest
{
    [Fact]
    public void Every_assignment_of_running_raises_the_event_also_without_a_change()
    {
        var raised = new List<bool>();
        RuntimeValue.OnRunningStateChanged += raised.Add;
        GameRunState.Start();
        GameRunState.Start();
        GameRunState.Stop();
        // The second Start raises true again although nothing changed, so a listener must cope
        // with repeated values.
        Assert.Equal([true, true, false], raised);
    }

    [Fact]
    public void Stop_keeps_pause_and_separation_until_the_next_start()
    {
        GameRunState.Start();
        GameRunState.Pause();
        GameRunState.Separate();
        // Stop lowers only the running flag. The other two stay up until Start clears them, so
        // code that reads them after a stop still sees the old run's state.
        GameRunState.Stop();
        Assert.False(RuntimeValue.isRunning);
        Assert.True(RuntimeValue.isPausing);
        Assert.True(RuntimeValue.isSeparating);

        GameRunState.Start();
        Assert.False(RuntimeValue.isPausing);
        Assert.False(RuntimeValue.isSeparating);
    }

    [Fact]
    public void Pause_resume_separate_and_return_set_their_flags_with_no_scene_environment()
    {
        GameRunState.Pause();
        GameRunState.Separate();
        Assert.True(RuntimeValue.isPausing && RuntimeValue.isSeparating);
        GameRunState.Resume();
        GameRunState.Return();
        Assert.False(RuntimeValue.isPausing || RuntimeValue.isSeparating);
    }

    /// <summary>
    /// For an 800 by 600 window the accepted corners are (1, 1) and (798, 598): the outermost pixel
    /// on each side already counts as outside, as do negative positions.
    /// </summary>
    [Theory]
    [InlineData(0, 10, false)]
    [InlineData(10, 0, false)]
    [InlineData(1, 1, true)]
    [InlineData(798, 598, true)]
    [InlineData(799, 300, false)] // the last column
    [InlineData(300, 599, false)] // the last row
    [InlineData(-3, 300, false)]
    public void Pointer_on_the_window_edge_counts_as_outside(float x, float y, bool inside) =>
        Assert.Equal(inside, RuntimeValue.IsInsideWindow(new Vector2(x, y), 800, 600));

    [Fact]
    public void Folders_derive_from_the_install_folder_and_fail_clearly_before_they_are_given()
    {
        // Needs folders that have not been given yet. The error names the property that was read,
        // which tells the caller what was asked for too early.
        var error = Assert.Throws<InvalidOperationException>(() => RuntimeValue.StoragePath);
        Assert.Contains("StoragePath", error.Message);

        RuntimeValue.UseFolders("/opt/client/data", "/home/u/.local/share/client");
        Assert.Equal("/home/u/.local/share/client", RuntimeValue.StoragePath);
        // The derived paths are joined as text, so the ".." parts stay in them unresolved.
        Assert.Equal("/opt/client/data/../Upload/AssetBundles", RuntimeValue.PackagePath);
        Assert.Equal("/opt/client/data/../Upload/AssetBundles/Resources", RuntimeValue.ResZipPath);
        Assert.Equal("/opt/client/data/../../../AssetBundleBuilder/AssetBundles", RuntimeValue.AssetbundleResPath);
        Assert.Equal("/opt/client/data/../resources/lua", RuntimeValue.LuaPath);
    }

    [Fact]
    public void Player_build_switches_are_fixed()
    {
        // The assignments compile but have no effect: OnlyPlayer still reads true after false was
        // assigned, and the four switches below still read false after true.
        Setting.OnlyPlayer = false;
        Setting.isClientEditor = Setting.EmbeddedWindow = Setting.LoadLuaFromLocal = Setting.IsLoginByDevice = true;
        Assert.True(Setting.OnlyPlayer);
        Assert.False(Setting.OnlyPlayerSwitch);
        Assert.False(Setting.isClientEditor || Setting.EmbeddedWindow || Setting.LoadLuaFromLocal || Setting.IsLoginByDevice);
        Assert.Equal(10086, Setting.Port);
        Assert.True(Setting.SoundState && Setting.UseRemoteInternalRes);
    }

    [Fact]
    public void The_build_is_fixed_once_for_the_process()
    {
        Setting.FixBuild(onlyPlayer: true);
        // Repeating the same choice is accepted; only a different one throws, and the first choice
        // stays in force.
        Setting.FixBuild(onlyPlayer: true);
        var refused = Assert.Throws<InvalidOperationException>(() => Setting.FixBuild(onlyPlayer: false));
        Assert.Contains("started as the player build", refused.Message);
        Assert.True(Setting.OnlyPlayer);
    }

    /// <summary>
    /// Constants, because attribute arguments such as those of InlineData must be known at compile
    /// time.
    /// </summary>
    private const string Test = DeploymentServers.TestContent;
    private const string Jam = DeploymentServers.GameJamContent;
    private const string Oversea = DeploymentServers.OverseaContent;

    [Theory]
    [InlineData("", "1.0.0.0", Test + "trunk_test/android/")]
    [InlineData("CLIENT_ENV_TRUNK", "1.0.0.0", Test + "trunk_test/android/")]
    [InlineData("CLIENT_ENV_ALPHA", "1.0.0.0", Test + "alpha_test/android/")]
    [InlineData("CLIENT_ENV_GAMEJAM", "1.0.0.0", Jam + "gamejam_test/android/")]
    [InlineData("CLIENT_ENV_OVERSEA", "1.0.0.0", Oversea + "oversea_test/android/")]
    [InlineData("CLIENT_ENV_OTHER", "1.0.0.0", Test + "1.0.0.0/android/")]
    [InlineData("CLIENT_ENV_OVERSEA", "2.3.1", Oversea + "2.3.1/android/")]
    [InlineData("CLIENT_ENV_ALPHA", "2.3.1", Test + "2.3.1/android/")]
    public void Internal_resources_prefix_follows_the_engines_environment_and_version(string environment, string version, string expected)
    {
        StandInHost.SetClientEnv(environment);
        StandInHost.SetVersion(version);
        Assert.Equal(expected, Setting.InternalResRemotePrefix);
    }

    [Fact]
    public void Prefixes_are_read_anew_and_the_bundle_prefix_keeps_its_placeholder()
    {
        StandInHost.SetClientEnv("CLIENT_ENV_ALPHA");
        Assert.Equal(DeploymentServers.Development + "/dev/android/dev/android/", Setting.AssetbundleListRemotePrefix);
        // Kept from the alpha environment to be compared after the switch to oversea.
        var alphaBundles = Setting.AssetbundleResRemotePrefix;

        StandInHost.SetClientEnv("CLIENT_ENV_OVERSEA");
        Assert.Equal(DeploymentServers.ReleaseDirectory + "/oversea/android/", Setting.AssetbundleListRemotePrefix);
        // The list prefix changed with the environment, but this one did not: it points to the
        // oversea content under both.
        Assert.Equal(alphaBundles, Setting.AssetbundleResRemotePrefix);
        // "${fileVersion}" is literal text here, since the C# string is not interpolated, and it
        // must survive in the prefix unreplaced.
        Assert.Equal(Oversea + "assetbundle/android/${fileVersion}/", alphaBundles);
    }
}
