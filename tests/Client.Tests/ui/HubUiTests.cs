using Client.Render;
using Client.Tests.Effects;
using Client.Tests.Render;
using Client.UI;
using Engine;
using System.Numerics;
using Client.Core;

namespace Client.Tests.Ui;

/// <summary>The gallery's screen and surface UI as the stand-in engine builds it through the render callbacks.</summary>
public sealed unsafe class HubUiTests : RenderTest, IDisposable
{
    private readonly UiFactory _factory;

    public HubUiTests()
    {
        _factory = WorldManagers();
        GalleryWorld.Load(Headless);
    }

    /// <summary>
    /// The gallery is unloaded first, because that still steps the host, which the base class's
    /// clean-up comes after.
    /// </summary>
    void IDisposable.Dispose()
    {
        GalleryWorld.Unload(Headless);
        base.Dispose();
    }

    private void Step(int frames) => GalleryWorld.Step(Headless, frames);

    private SceneObject Widget(string name) => GalleryWorld.Widget(_factory, name);

    [Fact]
    public void The_gallery_builds_both_roots_and_a_widget_of_every_kind_without_an_error()
    {
        // Projected to the texts, so that a failure shows the messages themselves.
        Assert.Empty(Logged.Where(entry => entry.Level is LogLevel.Error or LogLevel.Warning).Select(entry => entry.Text));
        var screen = Widget("HubHud");
        // The named object is the root's panel; the canvas sits on its parent.
        Assert.Equal(RenderMode.ScreenSpaceOverlay, screen.transform.parent!.GetComponent<Canvas>()!.renderMode);
        Assert.True(screen.activeInHierarchy);
        var sign = Widget("Sign");
        Assert.Equal(RenderMode.WorldSpace, sign.transform.parent!.GetComponent<Canvas>()!.renderMode);
        Assert.NotNull(Widget("Greeting").GetComponent<Text>());
        Assert.NotNull(Widget("Wave").GetComponent<Button>());
        Assert.NotNull(Widget("Badge").GetComponent<Image>()!.sprite);
        Assert.NotNull(Widget("Marker").GetComponent<UiFigureRect>());
        Assert.NotNull(Widget("Scroller").GetComponent<UiPanelRect>());
        Assert.NotNull(Widget("Shelf").GetComponent<ScrollView>());
        // The joystick is found by its component, and Single also demands that the gallery has
        // exactly one.
        Assert.Single(_factory.UiObjectList, widget => widget.GetComponent<VariableJoystick>() is not null);
        Assert.NotNull(Widget("PlayerName").GetComponent<InputField>());
    }

    [Fact]
    public void A_click_on_the_wave_button_reaches_the_engine_and_the_world_changes_the_greeting()
    {
        StandInWorld.ClearNotifications();
        Widget("Wave").GetComponent<UiInputEvent>()!.OnPointerClick(EventSystem.MousePointer(PointerEventData.InputButton.Left));
        Step(1);
        Assert.Contains("sUiButtonComponent::onClick()", StandInWorld.Notifications());
        Assert.Equal("Waved 1 time", Widget("Greeting").GetComponent<Text>()!.text);
    }

    [Fact]
    public void Pushing_the_stick_reports_its_vector_and_angle_and_the_world_moves_the_puck()
    {
        var stick = Factory().UiObjectList.Single(widget => widget.GetComponent<VariableJoystick>() is not null);
        // Relies on the order of the stick's children: the second one is where the press has to
        // land.
        var area = stick.transform.GetChild(1);
        var centre = RectTransformUtility.WorldToScreenPoint(null, area.position);
        // The puck is no widget, so it is looked up among the render backend's objects by its
        // engine name. The check for life comes first, to keep dead nodes from being asked for
        // components.
        var puck = RenderBackend.Current.objects.entries.Select(entry => entry.Value).Single(node => Engine.Scenes.Objects.IsAlive(node) && node.GetComponent<SandboxObjectManager>()?.getBindingObject()?.name == "Puck");
        var start = puck.transform.position;
        StandInWorld.ClearNotifications();

        Headless.input.mousePosition = centre;
        Headless.input.PressMouseButton(0);
        // The press needs a step of its own at the centre, so that the drag begins there before
        // the pointer moves.
        Step(1);
        Headless.input.mousePosition = centre + new Vector2(200, 0); // past the ring's edge: a full push right
        Step(3);
        var sent = StandInWorld.Notifications();
        Assert.Contains("sUiJoystickComponent::notifyDragBegin()", sent);
        Assert.Contains("sUiJoystickComponent::api_setHorizontal(1)", sent);
        Assert.Contains("sUiJoystickComponent::api_setVertical(0)", sent);
        // A quarter turn from straight up, with pi taken as 3.1415: (pi / 2) * 180 / 3.1415 =
        // 90.0026627.
        Assert.Contains("sUiJoystickComponent::api_setDragAngle(90.0026627)", sent);
        Assert.Contains("sUiJoystickComponent::notifyDragStay(1,0)", sent);
        Assert.True(puck.transform.position.X > start.X, $"The puck stayed at {puck.transform.position}.");

        StandInWorld.ClearNotifications();
        Headless.input.ReleaseMouseButton(0);
        Step(1);
        // The order counts: the end of the drag still carries the last vector (1,0), and only then
        // do the values fall to zero. The filter leaves out what other components send in the same
        // step.
        Assert.Equal(
            ["sUiJoystickComponent::notifyDragEnd(1,0)", "sUiJoystickComponent::api_setHorizontal(0)", "sUiJoystickComponent::api_setVertical(0)",
             "sUiJoystickComponent::api_setDragAngle(0)"],
            StandInWorld.Notifications().Where(n => n.StartsWith("sUiJoystickComponent::", StringComparison.Ordinal)));
    }

    private UiFactory Factory() => _factory;
}
