/*
 * Checks how HeadlessHost drives the engine without a real window: stepping time, waiting on
 * conditions, resetting on disposal and taking cursor settings. Time, Input, Screen and
 * SceneManager are reached statically, so each test disposes its host before the next one starts.
 */
using Engine.Tests.Scenes;

namespace Engine.Tests.Hosting;

public sealed class HeadlessHostTests
{
    [Fact]
    public void Time_follows_the_fixed_step_and_the_scale()
    {
        using var host = new HeadlessHost(step: 0.1);
        host.RunFrames(10);
        Assert.Equal(10, Time.frameCount);
        Assert.Equal(1f, Time.time, 1e-5f);
        Assert.Equal(0.1f, Time.deltaTime, 1e-6f);

        // Scaled time stands still at 1 while five steps of 0.1 carry the unscaled and real-time
        // clocks to 1.5.
        Time.timeScale = 0f;
        host.RunFrames(5);
        Assert.Equal(1f, Time.time, 1e-5f);
        Assert.Equal(1.5f, Time.unscaledTime, 1e-5f);
        Assert.Equal(1.5f, Time.realtimeSinceStartup, 1e-5f);
        Assert.Equal(0f, Time.deltaTime);
    }

    [Fact]
    public void RunUntil_names_the_condition_that_never_held()
    {
        using var host = new HeadlessHost();
        var error = Assert.Throws<TimeoutException>(() => host.RunUntil(() => Time.frameCount > 100, maxFrames: 10));
        Assert.Contains("Time.frameCount > 100", error.Message);
        // The failed wait has used its 10 frames, so frame 13 is 3 more, and that count is the
        // return value.
        Assert.Equal(3, host.RunUntil(() => Time.frameCount == 13));
    }

    [Fact]
    public void Disposing_resets_the_engine_for_the_next_host()
    {
        using (var first = new HeadlessHost())
        {
            new SceneObject("left over").AddComponent<Probe>();
            SceneManager.Register("s", _ => { });
            first.input.Press(KeyCode.A);
            first.window.SetSize(300, 200);
            first.RunFrames(3);
            Assert.Equal(300, Screen.width);
        }
        using var second = new HeadlessHost();
        // The journal is static and outlives the first host. Cleared here, it can only fill again
        // if the left-over probe is still being run.
        Probe.Journal.Clear();
        second.RunFrame();
        Assert.Null(SceneObject.Find("left over"));
        Assert.False(SceneManager.IsRegistered("s"));
        Assert.False(Input.GetKey(KeyCode.A));
        Assert.Equal(1, Time.frameCount);
        Assert.Equal(1280, Screen.width);
        Assert.Empty(Probe.Journal);
    }

    [Fact]
    public void Cursor_settings_reach_the_back_end()
    {
        using var host = new HeadlessHost();
        Cursor.lockState = CursorLockMode.Locked;
        Cursor.visible = false;
        Assert.Equal(CursorLockMode.Locked, host.cursor.lockState);
        Assert.False(host.cursor.visible);
    }
}
