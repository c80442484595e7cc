using System.Numerics;
using System.Text.RegularExpressions;
using vantor.sandbox.binding;
using Client.Tests.Binding;
using Client.Tests.Effects;
using Client.UI;
using Engine;
using Client.Core;

namespace Client.Tests.Ui;

/// <summary>Touches on screen widgets, as the engine receives them: one call per widget, phases, the ten-touch cap and the guard.</summary>
public sealed partial class TouchRoutingTests : UiTest
{
    private static readonly Vector2 s_onButtons = new(100, 90);  // pixels, inside both stacked buttons
    private static readonly Vector2 s_onOther = new(500, 90);

    private readonly Ui _screen;
    private readonly Ui _front;

    public TouchRoutingTests()
    {
        RuntimeValue.isRunning = true; // screen UI shows while the world runs
        _screen = Screen();
        Button(order: 0, x: 100);
        _front = Button(order: 1, x: 100); // drawn later: the front-most
        Button(order: 2, x: 700);
        SandboxBehaviourManager.Instance.Update(); // the root panel covers the screen
        Headless.RunFrames(1);
    }

    private Ui Button(int order, float x) => Make(eSandboxType.kType_cUiButtonObject, eSandboxType.kType_sUiButtonComponent, c =>
    {
        StandIn.SetValue(c, "sUiBaseComponent::api_getOrder", order);
        StandIn.SetValue(c, "sUiWidgetComponent::__return_first_param_api_getOffset", new sVector2(x, 100));
    }, _screen);

    /// <summary>The calls of one frame with these touches, each as (count, phases).</summary>
    private (int Count, string Phases)[] Route(params Touch[] touches)
    {
        foreach (var touch in touches)
            Headless.input.AddTouch(touch);
        Headless.RunFrames(1);
        StandInWorld.ClearNotifications();
        Factory.GetComponent<UiTouchManager>()!.DoUpdate();
        return StandInWorld.Notifications().Where(n => n.StartsWith("sUiBaseComponent::receiveTouchInfo(", StringComparison.Ordinal))
            .Select(n => Entry().Match(n)).Select(m => (int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture), m.Groups[1].Value)).ToArray();
    }

    [GeneratedRegex(@"(\[[^\]]*\]),(\d+)\)$")]
    private static partial Regex Entry();

    private static Touch Finger(int id, TouchPhase phase, Vector2 at) => new(id, at, Vector2.Zero, phase);

    [Fact]
    public void A_new_touch_reaches_the_front_widget_only_and_a_moving_one_every_widget_under_it()
    {
        Assert.Equal([(1, "[0]")], Route(Finger(1, TouchPhase.Began, s_onButtons)));
        Assert.Equal(2, Route(Finger(1, TouchPhase.Moved, s_onButtons)).Length);
    }

    [Theory]
    [InlineData(TouchPhase.Stationary, 2)]
    [InlineData(TouchPhase.Ended, 3)]
    [InlineData(TouchPhase.Canceled, 3)]
    public void Phases_arrive_as_the_engines_codes(TouchPhase phase, int code) =>
        Assert.All(Route(Finger(1, phase, s_onButtons)), call => Assert.Equal($"[{code}]", call.Phases));

    [Fact]
    public void Fingers_on_one_widget_share_a_call_and_fingers_on_two_widgets_make_two()
    {
        Assert.Equal([2], Route(Finger(1, TouchPhase.Began, s_onButtons), Finger(2, TouchPhase.Began, s_onButtons)).Select(c => c.Count));
        Assert.Equal([1, 1], Route(Finger(1, TouchPhase.Began, s_onButtons), Finger(2, TouchPhase.Began, s_onOther * new Vector2(1, 1) + new Vector2(-32, 0))).Select(c => c.Count));
    }

    [Fact]
    public void More_than_ten_touches_on_one_widget_send_ten()
    {
        // The platform reports ten fingers at most; eleven touches on one widget come only from one that reports more.
        var touches = Enumerable.Range(1, 11).Select(id => Finger(id, TouchPhase.Moved, s_onButtons)).ToList();
        StandInWorld.ClearNotifications();
        UiTouchManager.Send(_front.Node, touches);
        Assert.EndsWith(",10)", Assert.Single(StandInWorld.Notifications()));
    }

    [Fact]
    public void A_touch_that_meets_a_protected_object_is_dropped_alone_and_its_end_still_arrives()
    {
        var guard = new SceneObject("guard");
        guard.transform.SetParent(_screen.Node.transform, false);
        var rect = guard.AddComponent<RectTransform>();
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        guard.AddComponent<Image>().color = new Color(0, 0, 0, 0);
        guard.AddComponent<ProtectUIPenetrate>();
        guard.transform.SetSiblingIndex(0); // behind every button
        Headless.RunFrames(1);

        Assert.Single(Route(Finger(1, TouchPhase.Began, s_onButtons)));  // the walk stops at the front button first
        Assert.Empty(Route(Finger(1, TouchPhase.Moved, s_onButtons)));   // it reaches the guard: dropped
        Assert.Single(Route(Finger(1, TouchPhase.Moved, s_onButtons), Finger(2, TouchPhase.Began, s_onOther + new Vector2(-32, 0)))); // only that touch
        var ended = Route(Finger(1, TouchPhase.Ended, s_onButtons));
        Assert.Equal(2, ended.Length); // the engine hears the finger lift on both buttons it was on
    }
}
