/*
 * Checks how sequences of run-state callbacks change the three RuntimeValue flags, and when the
 * running event is raised, in a scene that has no EnvironmentManager.
 */
using Client.Presentation;
using Client.Core;

namespace Client.Tests.Host.Control;

public class RunStateCallbackTests : ControlTest
{
    /// <summary>
    /// Each row gives the callbacks and then the expected running, pausing and separating flags.
    /// Stopping leaves pausing and separating as they were, while starting clears both.
    /// </summary>
    public static TheoryData<string[], bool, bool, bool> Sequences => new()
    {
        { ["startGame"], true, false, false },
        { ["pauseGame"], false, true, false },
        { ["separateGame"], false, false, true },
        { ["pauseGame", "resumeGame", "separateGame", "returnGame"], false, false, false },
        { ["startGame", "pauseGame", "separateGame", "stopGame"], false, true, true },
        { ["pauseGame", "separateGame", "startGame"], true, false, false },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Run_state_requests_set_the_flags_in_a_scene_without_an_environment(string[] callbacks, bool running, bool pausing, bool separating)
    {
        Assert.Null(EnvironmentManager.Instance);
        foreach (var callback in callbacks)
            Call(callback);
        Assert.Equal((running, pausing, separating), (RuntimeValue.isRunning, RuntimeValue.isPausing, RuntimeValue.isSeparating));
        Assert.Empty(Errors());
    }

    [Fact]
    public void Every_start_and_stop_raises_the_running_event()
    {
        var raised = new List<bool>();
        // The second start raises true again although the game already runs, and the pause raises
        // nothing, hence true, true, false.
        RuntimeValue.OnRunningStateChanged += raised.Add;
        Call("startGame");
        Call("startGame");
        Call("pauseGame");
        Call("stopGame");
        Assert.Equal([true, true, false], raised);
    }
}
