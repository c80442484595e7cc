using vantor.sandbox.binding;
using Client.Tests.Binding;
using Client.Tests.Effects;

namespace Client.Tests.Ui;

/// <summary>What the UI components send, as the stand-in engine received it.</summary>
public class NotificationTests
{
    public NotificationTests() => StandInWorld.ClearNotifications();

    /// <summary>
    /// The wrapper is read by reflection from the property named after its type: for
    /// sUiButtonComponent that is _sUiButtonComponent on cObject. The kind and T must name the same
    /// component, or the property is null or belongs to another part of the object.
    /// </summary>
    private static T Component<T>(eSandboxType kind) where T : sBindingBase
    {
        var (address, _) = StandInWorld.ObjectWith(kind);
        return (T)typeof(cObject).GetProperty("_" + typeof(T).Name)!.GetValue(StandInWorld.Scene(address))!;
    }

    /// <summary>
    /// Each row pairs the expected log line with the call that makes it. The prefix is the class
    /// whose entry is called, so a button's inherited methods appear under sUiBaseComponent or
    /// sUiWidgetComponent. Booleans arrive as 1 and 0, and floats show up to nine significant
    /// digits: 0.1f becomes 0.100000001, while 1.25f stays 1.25.
    /// </summary>
    public static TheoryData<string, Action<sUiButtonComponent>> ButtonCalls => new()
    {
        { "sUiButtonComponent::onClick()", b => b.onClick() },
        { "sUiButtonComponent::onMidDown()", b => b.onMidDown() },
        { "sUiButtonComponent::onRightUp()", b => b.onRightUp() },
        { "sUiButtonComponent::onHold(1.25)", b => b.onHold(1.25f) },
        { "sUiButtonComponent::onRightHold(0.100000001)", b => b.onRightHold(0.1f) },
        { "sUiBaseComponent::notifyTap((1.5,-2))", b => b.notifyTap(new sVector2 { x = 1.5f, y = -2 }) },
        { "sUiBaseComponent::notifyPinchStay((1,2),(3,4),0.5,-0.25)", b => b.notifyPinchStay(new() { x = 1, y = 2 }, new() { x = 3, y = 4 }, 0.5f, -0.25f) },
        { "sUiBaseComponent::api_onObjectSelected(1)", b => b.api_onObjectSelected(true) },
        { "sUiBaseComponent::api_onObjectSelected(0)", b => b.api_onObjectSelected(false) },
        { "sUiWidgetComponent::onPointerEnter()", b => b.onPointerEnter() },
        { "sUiWidgetComponent::binding_setOffset(10,-20,0)", b => b.binding_setOffset(10, -20, 0) },
        { "sUiWidgetComponent::binding_setAddedSize(100,50)", b => b.binding_setAddedSize(100, 50) },
        { "sUiWidgetComponent::applyClientDrag(1,2,30,40,-90,1)", b => b.applyClientDrag(1, 2, 30, 40, -90, true) },
        { "sUiWidgetComponent::applyClientDrag(0,0,0,0,0,0)", b => b.applyClientDrag(0, 0, 0, 0, 0, false) },
        { "sUiWidgetComponent::api_setAngle(12.5)", b => b.api_setAngle(12.5) },
        { "sUiWidgetComponent::api_setRightClickCreate(0)", b => b.api_setRightClickCreate(false) },
    };

    [Theory]
    [MemberData(nameof(ButtonCalls))]
    public void A_call_arrives_with_its_arguments_encoded(string expected, Action<sUiButtonComponent> call)
    {
        call(Component<sUiButtonComponent>(eSandboxType.kType_sUiButtonComponent));
        Assert.Equal([expected], StandInWorld.Notifications());
    }

    [Fact]
    public void Panel_reports_scrolls_and_writes_back_through_its_own_entries()
    {
        var panel = Component<sUiPanelComponent>(eSandboxType.kType_sUiPanelComponent);
        panel.notifyOnScroll(100, 200, 3, 4, 0.5f, -0.5f, 12);
        // The static type picks the entry: the panel has a binding_setOffset of its own, and the
        // cast on the next call reaches the widget's. Were one an override of the other, both
        // calls would log the same name.
        panel.binding_setOffset(1, 2, 0);
        ((sUiWidgetComponent)panel).binding_setOffset(1, 2, 0);
        panel.binding_setScrollScale(50);
        Assert.Equal(
            ["sUiPanelComponent::notifyOnScroll(100,200,3,4,0.5,-0.5,12)", "sUiPanelComponent::binding_setOffset(1,2,0)",
             "sUiWidgetComponent::binding_setOffset(1,2,0)", "sUiPanelComponent::binding_setScrollScale(50)"],
            StandInWorld.Notifications());
    }

    [Fact]
    public void Input_field_text_arrives_as_utf8_and_empty_text_is_no_null()
    {
        var field = Component<sUiInputFieldComponent>(eSandboxType.kType_sUiInputFieldComponent);
        field.onInputBegin();
        // An empty string must be logged as a pair of quotes. The next text has characters of two
        // and three bytes in UTF-8, and quotes, which the log escapes.
        field.onInputChanged("");
        field.onInputChanged("héllo \"✨\"");
        field.onTextChange("héllo");
        field.onInputEnd();
        Assert.Equal(
            ["sUiInputFieldComponent::onInputBegin()", "sUiInputFieldComponent::onInputChanged(\"\")",
             "sUiInputFieldComponent::onInputChanged(\"héllo \\\"✨\\\"\")", "sUiInputFieldComponent::onTextChange(\"héllo\")",
             "sUiInputFieldComponent::onInputEnd()"],
            StandInWorld.Notifications());
    }

    [Fact]
    public void Joystick_stream_arrives_in_the_order_sent()
    {
        var stick = Component<sUiJoystickComponent>(eSandboxType.kType_sUiJoystickComponent);
        stick.notifyDragBegin();
        stick.api_setHorizontal(0.5f);
        stick.api_setVertical(-1);
        // The angle is passed on as given and not worked out from the vector: (0.5,-1) doesn't
        // point at 135 degrees.
        stick.api_setDragAngle(135);
        stick.notifyDragMove(0.5f, -1);
        stick.notifyDragEnd(0.5f, -1);
        Assert.Equal(
            ["sUiJoystickComponent::notifyDragBegin()", "sUiJoystickComponent::api_setHorizontal(0.5)", "sUiJoystickComponent::api_setVertical(-1)",
             "sUiJoystickComponent::api_setDragAngle(135)", "sUiJoystickComponent::notifyDragMove(0.5,-1)", "sUiJoystickComponent::notifyDragEnd(0.5,-1)"],
            StandInWorld.Notifications());
    }

    [Fact]
    public void Touches_fill_the_first_entries_of_every_array_and_pass_the_count()
    {
        var screen = Component<sUiScreenUiComponent>(eSandboxType.kType_sUiScreenUiComponent);
        // The touches are turned from one record per finger into one array per field: the x values
        // 10 and 30 become [10,30], the y values 20 and 40 become [20,40]. The phases Began and
        // Ended arrive as [0,3], and the closing 2 is the count.
        screen.sendTouches([
            new UiTouch(10, 20, 1, -1, 11, 21, 0.016f, 1, 7, UiTouchPhase.Began),
            new UiTouch(30, 40, 0, 0, 31, 41, 0.5f, 2, 8, UiTouchPhase.Ended),
        ]);
        Assert.Equal(
            ["sUiBaseComponent::receiveTouchInfo([10,30],[20,40],[1,0],[-1,0],[11,31],[21,41],[0.0160000008,0.5],[1,2],[7,8],[0,3],2)"],
            StandInWorld.Notifications());
    }

    [Fact]
    public void More_touches_than_the_engine_reads_are_refused_before_sending()
    {
        var screen = Component<sUiScreenUiComponent>(eSandboxType.kType_sUiScreenUiComponent);
        // Eleven is one above the limit. The empty log below shows that the check comes before the
        // engine is called, so no shortened list is sent either.
        var error = Assert.Throws<ArgumentException>(() => screen.sendTouches(new UiTouch[11]));
        Assert.Contains("at most 10", error.Message);
        Assert.Empty(StandInWorld.Notifications());
    }

    [Fact]
    public void A_popup_is_read_and_told_through_its_panel_part()
    {
        // Both kinds are given, so the object found is a popup that has the popup component.
        var (address, component) = StandInWorld.ObjectWith(eSandboxType.kType_sUiPopupComponent, eSandboxType.kType_cUiPopupObject);
        StandIn.SetValue(component, "sUiPanelComponent::api_getScrollScale", 100f);
        var panel = StandInWorld.Scene(address)._sUiPanelComponent!;
        // IsType accepts the exact type only, so the popup's panel part is a plain panel wrapper
        // and no subclass.
        Assert.IsType<sUiPanelComponent>(panel);
        Assert.Equal(100f, panel.api_getScrollScale);
        // The panel wrapper holds the popup component's own address, so the value set on the popup
        // above is the one read through the panel.
        Assert.Equal(component, panel.nativeInstance);
    }
}
