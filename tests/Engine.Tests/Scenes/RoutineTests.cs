/*
 * Pins down when routines run, wait, nest and stop, by stepping a headless host frame by frame.
 * The tests start iterator methods on an empty Runner behaviour, mostly let them append to a list
 * as they pass each point, then advance with RunFrame, RunFrames or RunUntil and compare the list,
 * the frame count or isDone. What an iterator yields decides its wait: null, a timed or
 * conditional instruction, another iterator, or a routine already started.
 */
using System.Collections;

namespace Engine.Tests.Scenes;

public sealed class RoutineTests : EngineTest
{
    /// <summary>
    /// The test framework creates a new instance for every test and every theory row, so the list
    /// starts empty each time.
    /// </summary>
    private readonly List<string> _steps = [];

    [Fact]
    public void Null_resumes_next_frame_after_update()
    {
        var runner = new SceneObject("r").AddComponent<Runner>();
        runner.StartRoutine(Frames());
        // StartRoutine runs the body up to its first yield at once, before any frame has been run.
        Assert.Equal(["frame 0"], _steps);
        Host.RunFrame();
        Assert.Equal(["frame 0", "frame 1"], _steps);
        // Two of these frames add "frame 2" and "done"; the third finds nothing left to run.
        Host.RunFrames(3);
        Assert.Equal(["frame 0", "frame 1", "frame 2", "done"], _steps);

        IEnumerator Frames()
        {
            _steps.Add($"frame {Time.frameCount}");
            yield return null;
            _steps.Add($"frame {Time.frameCount}");
            yield return null;
            _steps.Add($"frame {Time.frameCount}");
            yield return null;
            _steps.Add("done");
        }
    }

    [Fact]
    public void Seconds_follow_scaled_time_and_real_seconds_do_not()
    {
        var runner = new SceneObject("r").AddComponent<Runner>();
        Time.timeScale = 0.5f;
        var scaled = runner.StartRoutine(Wait(new WaitSeconds(1f)));
        var real = runner.StartRoutine(Wait(new WaitRealSeconds(1f)));

        // At half speed one scaled second lasts two real ones. The host's steps make 60 frames to
        // a real second, so the real wait ends at frame 60 and the scaled one at 120.
        Host.RunUntil(() => real.isDone);
        Assert.Equal(60, Time.frameCount);
        Assert.False(scaled.isDone);
        Host.RunUntil(() => scaled.isDone);
        Assert.Equal(120, Time.frameCount);

        static IEnumerator Wait(object instruction)
        {
            yield return instruction;
        }
    }

    [Fact]
    public void Wait_until_nested_routines_and_awaited_routines()
    {
        var runner = new SceneObject("r").AddComponent<Runner>();
        bool gate = false;
        var inner = runner.StartRoutine(Gated());
        runner.StartRoutine(Outer());
        // Five frames pass with the gate shut: Outer has finished Nested and is held by inner,
        // which was started before it.
        Host.RunFrames(5);
        Assert.Equal(["outer", "nested"], _steps);

        gate = true;
        Host.RunFrames(2);
        Assert.Equal(["outer", "nested", "gate open", "after inner"], _steps);

        IEnumerator Gated()
        {
            yield return new WaitUntil(() => gate);
            _steps.Add("gate open");
        }

        IEnumerator Outer()
        {
            _steps.Add("outer");
            yield return Nested();
            // inner is a routine already running, so this waits for that run to end instead of
            // starting the iterator again.
            yield return inner;
            _steps.Add("after inner");
        }

        IEnumerator Nested()
        {
            _steps.Add("nested");
            yield break;
        }
    }

    [Fact]
    public void A_parent_goes_on_in_the_frame_its_nested_routine_ends_whatever_that_one_last_waited_for()
    {
        var frames = new List<(string Step, int Frame)>();
        var runner = new SceneObject("r").AddComponent<Runner>();
        var outer = runner.StartRoutine(Outer());
        Host.RunUntil(() => outer.isDone);

        Assert.Equal(["waited", "parent", "ended after a nested one", "parent"], frames.Select(static step => step.Step));
        Assert.Equal(frames[0].Frame, frames[1].Frame);
        Assert.Equal(frames[2].Frame, frames[3].Frame);

        IEnumerator Outer()
        {
            yield return EndsAfterAWait();
            frames.Add(("parent", Time.frameCount));
            yield return EndsAfterANestedRoutine();
            frames.Add(("parent", Time.frameCount));
        }

        IEnumerator EndsAfterAWait()
        {
            yield return new WaitRealSeconds(0.2f);
            frames.Add(("waited", Time.frameCount));
        }

        IEnumerator EndsAfterANestedRoutine()
        {
            yield return null;
            // Makes the last thing waited for a routine that ends at once; the parent must still
            // resume in the frame this one ends.
            yield return Empty();
            frames.Add(("ended after a nested one", Time.frameCount));
        }

        static IEnumerator Empty()
        {
            yield break;
        }
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("stop all")]
    public void Routines_stop_with_their_behaviour(string how)
    {
        var runner = new SceneObject("r").AddComponent<Runner>();
        var routine = runner.StartRoutine(Forever());
        Host.RunFrame();
        switch (how)
        {
            case "disable": runner.enabled = false; break;
            case "deactivate": runner.sceneObject.SetActive(false); break;
            case "destroy": Objects.DestroyImmediate(runner); break;
            case "stop all": runner.StopAllRoutines(); break;
        }
        // Counted after the stop: one tick from the start and one from the frame, and the three
        // further frames must add none.
        int ticks = _steps.Count;
        Host.RunFrames(3);
        Assert.Equal(ticks, _steps.Count);
        Assert.True(routine.isDone);

        IEnumerator Forever()
        {
            while (true)
            {
                _steps.Add("tick");
                yield return null;
            }
        }
    }

    [Fact]
    public void Starting_a_routine_on_a_disabled_behaviour_is_an_error()
    {
        var runner = new SceneObject("r").AddComponent<Runner>();
        runner.enabled = false;
        var error = Assert.Throws<InvalidOperationException>(() => runner.StartRoutine(Empty()));
        Assert.Contains("not enabled", error.Message);

        static IEnumerator Empty()
        {
            yield break;
        }
    }

    [Fact]
    public void A_routine_that_stops_itself_and_ends_in_the_same_step_is_done()
    {
        var runner = new SceneObject("r").AddComponent<Runner>();
        Routine? self = null;
        self = runner.StartRoutine(StopsItself());
        // The first frame resumes the body, which stops its own routine while still executing and
        // then falls off the end; the second shows that nothing is resumed again.
        Host.RunFrames(2);

        Assert.True(self.isDone);
        Assert.Equal(["stopping"], _steps);

        IEnumerator StopsItself()
        {
            yield return null;
            _steps.Add("stopping");
            runner.StopAllRoutines();
        }
    }

    private sealed class Runner : Behaviour;
}
