/*
 * Checks tweens by starting them on scene objects, running engine frames through Host and reading
 * back the animated values. The expected positions imply a frame of 1/60 s, since 30 frames carry
 * a one-second move of 60 units to 30. Completion callbacks write to locals, which tells a tween
 * that finished from one that was merely stopped.
 */
using System.Numerics;

namespace Engine.Tests.Scenes;

public sealed class TweenTests : EngineTest
{
    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.InOutBack)]
    [InlineData(Ease.OutBounce)]
    [InlineData(Ease.InOutSine)]
    public void Tweens_end_exactly_on_their_targets_and_then_complete(Ease ease)
    {
        var t = new SceneObject("t").transform;
        var fader = t.sceneObject.AddComponent<Fader>();
        int completed = 0;
        Tween.Move(t, new Vector3(3, 4, 5), 0.5f, ease).OnComplete(() => completed++);
        Tween.Scale(t, new Vector3(2, 2, 2), 0.25f, ease);
        Tween.Fade(fader, 0.2f, 0.4f, ease);

        // Ten frames are about 0.17 s, short of the quickest tween's 0.25 s; 30 more reach about
        // 0.67 s, past the longest at 0.5 s.
        Host.RunFrames(10);
        Assert.Equal(0, completed);
        Host.RunFrames(30);

        // Compared without a tolerance, so a tween has to land on the target itself, even with an
        // ease that overshoots on the way.
        Assert.Equal(new Vector3(3, 4, 5), t.position);
        Assert.Equal(new Vector3(2, 2, 2), t.localScale);
        Assert.Equal(0.2f, fader.alpha);
        Assert.Equal(1, completed);
        Assert.Equal(0, Tween.runningCount);
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 1e-6f);
    }

    [Fact]
    public void Killed_tweens_stop_where_they_are_unless_completed()
    {
        var t = new SceneObject("t").transform;
        var stopped = Tween.MoveLocal(t, new Vector3(60, 0, 0), 1f);
        Host.RunFrames(30);
        stopped.Kill();
        Host.RunFrames(60);
        Assert.Equal(30f, t.localPosition.X, 0.01f);

        bool done = false;
        // No frame runs before the asserts, so Kill itself must write the target and call back, 10
        // s early.
        Tween.Scale(t, Vector3.Zero, 10f).OnComplete(() => done = true).Kill(complete: true);
        Assert.Equal(Vector3.Zero, t.localScale);
        Assert.True(done);
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_stops_quietly()
    {
        var obj = new SceneObject("t");
        var tween = Tween.Move(obj.transform, Vector3.One, 1f);
        Objects.Destroy(obj);
        Host.RunFrames(2);
        Assert.False(tween.isPlaying);
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.Move(new SceneObject().transform, Vector3.One, -1f));
    }

    private sealed class Fader : Component, ICanFade
    {
        public float alpha { get; set; } = 1f;
    }
}
