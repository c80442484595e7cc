using Client.Core;
using Client.Tests.Host;

namespace Client.Tests.Host.Editor;

/// <summary>The player build's host never makes the desktop editor: not at its start step, not in its frames, not at its end.</summary>
public sealed class PlayerBuildEditorTests : SandboxHostTest
{
    [Fact]
    public void The_player_builds_start_step_frames_and_end_make_and_call_no_desktop_editor()
    {
        Setting.FixBuild(onlyPlayer: true);
        IdeLibrary.Clear();
        var host = StartHost();

        host.PostStartGame();
        Headless.RunFrames(3);
        Assert.Null(host.m_ideManager);
        Engine.Scenes.Objects.DestroyImmediate(host.sceneObject);

        Assert.Empty(IdeLibrary.Calls());
        Assert.Contains(StandInHost.Sent(), call => call.Name == "startGameServer");
    }
}
