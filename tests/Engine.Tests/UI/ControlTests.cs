/*
 * Drives buttons, toggles and toggle groups with simulated pointer input and checks the colours,
 * sprites, states and notifications that result. Pointer positions are given in screen units and
 * match the places where the controls were put, so a click at (50, 50) hits a control centred
 * there. Tests without a fade expect a state's look at once, and the fade test sets the host's
 * step to count the frames.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public sealed class ControlTests : UiTest
{
    /// <summary>
    /// The five tints all differ, so a colour read from the image identifies the state.
    /// </summary>
    private static readonly Color s_normal = new(1, 1, 1, 1);
    private static readonly Color s_highlighted = new(0.8f, 0.8f, 0.8f, 1);
    private static readonly Color s_pressed = new(0.5f, 0.5f, 0.5f, 1);
    private static readonly Color s_selected = new(0.9f, 0.9f, 0.9f, 1);
    private static readonly Color s_disabled = new(0.4f, 0.4f, 0.4f, 0.5f);

    /// <summary>
    /// The button covers 0 to 100 on both axes, and its image is both the tinted graphic and what
    /// the pointer hits. A fade of 0 makes a tint show without waiting for further frames.
    /// </summary>
    private static Button TintedButton(float fade)
    {
        var button = Add<Button>(ScreenCanvas(), "button", new Vector2(100, 100), new Vector2(50, 50));
        button.targetGraphic = button.sceneObject.AddComponent<Image>();
        button.colors = new ColorBlock(s_normal, s_highlighted, s_pressed, s_selected, s_disabled, 1f, fade);
        return button;
    }

    private void Frame(Vector2 pointer)
    {
        Host.input.mousePosition = pointer;
        Host.RunFrame();
    }



    [Fact]
    public void A_colour_tint_button_shows_each_state_and_clicks_only_while_interactable()
    {
        var button = TintedButton(fade: 0);
        var clicks = 0;
        // A named function is used because RemoveListener must later be given an equal delegate;
        // two separate lambdas would not compare equal.
        void Count() => clicks++;
        button.onClick.AddListener(Count);
        var image = (Image)button.targetGraphic!;
        Assert.Equal(s_normal, image.color);

        Frame(new Vector2(50, 50));
        Assert.Equal(s_highlighted, image.color);
        PressAt(new Vector2(50, 50));
        Assert.Equal(s_pressed, image.color);
        ReleaseAt(new Vector2(50, 50));
        // The pointer is still over the button, yet selected wins over highlighted after the
        // release.
        Assert.Equal((s_selected, 1), (image.color, clicks));
        Frame(new Vector2(300, 300));
        Assert.Equal(s_selected, image.color); // selection outlasts the pointer

        button.interactable = false;
        // No frame runs in between: turning interactable off applies the tint and drops the
        // selection immediately.
        Assert.Equal(s_disabled, image.color);
        Assert.Null(EventSystem.currentSelectedGameObject);
        ClickAt(new Vector2(50, 50));
        Assert.Equal(1, clicks);

        // The button is clickable again, so the count can stay at 1 only because the listener was
        // removed.
        button.interactable = true;
        Assert.True(button.onClick.RemoveListener(Count));
        ClickAt(new Vector2(50, 50));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_tint_fades_over_the_colour_block_duration_times_its_multiplier()
    {
        var button = TintedButton(fade: 0.1f);
        button.colors = button.colors with { colorMultiplier = 0.5f };
        var image = (Image)button.targetGraphic!;
        Assert.Equal(s_normal * 0.5f, image.color);
        // The fade lasts 0.1 seconds, so steps of 0.05 finish it in two frames. After the first,
        // red is (1 + 0.8) / 2 × 0.5 = 0.45, and after the second 0.8 × 0.5 = 0.4.
        Host.step = 0.05;
        Frame(new Vector2(50, 50)); // enter; the fade starts with this frame's update
        var halfway = Color.Lerp(s_normal, s_highlighted, 0.5f) * 0.5f;
        Assert.Equal(halfway.r, image.color.r, 4);
        Frame(new Vector2(50, 50));
        Assert.Equal(s_highlighted * 0.5f, image.color);
    }

    [Fact]
    public void A_sprite_swap_shows_the_state_sprite_and_goes_back_to_the_own_one()
    {
        var button = TintedButton(fade: 0);
        var image = (Image)button.targetGraphic!;
        // Each call creates a new sprite, so Assert.Same can tell the two apart although they look
        // alike.
        Sprite Make() => Sprite.Create(Texture(4, 4), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 100, Vector4.Zero);
        var own = Make();
        var hover = Make();
        image.sprite = own;
        button.transition = Selectable.Transition.SpriteSwap;
        button.spriteState = new SpriteState(hover, null, null, null);
        Frame(new Vector2(50, 50));
        Assert.Same(hover, image.sprite);
        Frame(new Vector2(300, 300));
        Assert.Same(own, image.sprite);
    }

    public static TheoryData<bool, int, int, string> Switches => new()
    {
        // allow switch off, first click, second click, states of a b c after them, then the notifications
        { false, 1, 1, "010|a:False b:True" },
        { true, 1, 1, "000|a:False b:True b:False" },
        { false, 2, 1, "010|a:False c:True c:False b:True" },
    };

    /// <summary>
    /// Toggle a starts on. In the first case, clicking b turns a off and then b on; the second
    /// click on b is refused without a notification, leaving 010. When switching off is allowed,
    /// the same click turns b off and leaves 000.
    /// </summary>
    [Theory]
    [MemberData(nameof(Switches))]
    public void A_toggle_group_keeps_one_on_and_lets_the_last_go_only_when_allowed(bool allowSwitchOff, int first, int second, string expected)
    {
        var canvas = ScreenCanvas();
        var group = canvas.sceneObject.AddComponent<ToggleGroup>();
        group.allowSwitchOff = allowSwitchOff;
        var heard = new List<string>();
        var toggles = new[] { "a", "b", "c" }.Select((name, i) =>
        {
            // Centres lie 200 apart and the toggles are 100 wide, so a click at 50 + 200 × index
            // hits exactly one.
            var toggle = Add<Toggle>(canvas, name, new Vector2(100, 100), new Vector2(50 + 200 * i, 50));
            toggle.sceneObject.AddComponent<Image>();
            // The first toggle is turned on before the listener is added, so the list holds only
            // what the clicks cause.
            toggle.SetIsOnWithoutNotify(i == 0);
            toggle.group = group;
            toggle.onValueChanged.AddListener(on => heard.Add($"{name}:{on}"));
            return toggle;
        }).ToArray();

        foreach (var index in new[] { first, second })
        {
            ClickAt(new Vector2(50 + 200 * index, 50));
        }
        var states = string.Concat(toggles.Select(t => t.isOn ? "1" : "0"));
        Assert.Equal(expected, states + "|" + string.Join(" ", heard));
    }

    [Fact]
    public void Setting_a_toggle_without_notifying_still_switches_the_others_off_silently()
    {
        var canvas = ScreenCanvas();
        var group = canvas.sceneObject.AddComponent<ToggleGroup>();
        var a = Add<Toggle>(canvas, "a", Vector2.One);
        var b = Add<Toggle>(canvas, "b", Vector2.One);
        var check = Add<Image>(b, "check", Vector2.One);
        b.graphic = check;
        var heard = 0;
        a.group = b.group = group;
        a.onValueChanged.AddListener(_ => heard++);
        b.onValueChanged.AddListener(_ => heard++);
        a.isOn = true;
        Assert.Equal(1, heard);
        // Toggle a goes off as a consequence, and its listener must stay silent too; the check
        // image follows b's state although nobody is notified.
        b.SetIsOnWithoutNotify(true);
        Assert.Equal((false, true, true, 1), (a.isOn, b.isOn, check.enabled, heard));
        // This clears even the last toggle that is on, which the test does without ever setting
        // allowSwitchOff.
        group.SetAllTogglesOff(sendCallback: false);
        Assert.Equal((false, false, false, false), (a.isOn, b.isOn, check.enabled, group.AnyTogglesOn()));
    }
}
