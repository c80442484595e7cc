using System.Numerics;
using vantor.sandbox.binding;
using Client.Callbacks;
using Client.Render;
using Client.Tests.Binding;
using Client.Tests.Effects;
using Client.Tests.Host;
using Client.UI;
using Engine;
using Client.Core;

namespace Client.Tests.Ui;

/// <summary>Engine UI objects made and changed through the render callbacks, and what their widgets show and send.</summary>
public sealed unsafe class WidgetTests : UiTest
{
    /// <summary>
    /// Each row pairs an object type number with its engine component and the client part expected
    /// on the node. Types 330 and 331 are left out because they are roots, which get a canvas of
    /// their own and have a separate test. Panel and popup share UiPanelRect, and both input kinds
    /// share InputField.
    /// </summary>
    public static TheoryData<int, int, Type> Kinds => new()
    {
        { 321, (int)eSandboxType.kType_sUiButtonComponent, typeof(Button) },
        { 322, (int)eSandboxType.kType_sUiFigureComponent, typeof(UiFigureRect) },
        { 323, (int)eSandboxType.kType_sUiImageComponent, typeof(SandboxImage) },
        { 324, (int)eSandboxType.kType_sUiInputFieldComponent, typeof(InputField) },
        { 325, (int)eSandboxType.kType_sUiInputComponent, typeof(InputField) },
        { 326, (int)eSandboxType.kType_sUiJoystickComponent, typeof(VariableJoystick) },
        { 327, (int)eSandboxType.kType_sUiListComponent, typeof(ScrollView) },
        { 328, (int)eSandboxType.kType_sUiPanelComponent, typeof(UiPanelRect) },
        { 329, (int)eSandboxType.kType_sUiPopupComponent, typeof(UiPanelRect) },
        { 332, (int)eSandboxType.kType_sUiTextComponent, typeof(Text) },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_widget_kind_is_built_listed_and_mirrored(int type, int component, Type part)
    {
        var screen = Screen();
        var ui = Make((eSandboxType)type, (eSandboxType)component, parent: screen);
        // Joining the errors into one string makes a failing run show their text instead of only a
        // count.
        Assert.Equal("", string.Join("\n", Errors()));
        var node = ui.Node;
        Assert.NotNull(node.GetComponent(part));
        Assert.Equal(type != 327, node.GetComponent<UiInputEvent>() is not null); // a list takes no input of its own
        Assert.Contains(node, Factory.UiObjectList);
        Assert.Equal(SandboxRectTransform.TypeOf((eSandboxType)type), node.GetComponent<SandboxRectTransform>()!.UiObjectType);
        // The expected canvas sits on the screen's parent node, not on the screen's own node,
        // because a root is placed beneath a canvas made for it.
        Assert.Same(screen.Node.transform.parent!.GetComponent<Canvas>(), node.GetComponent<SandboxRectTransform>()!.parentCanvas);
    }

    /// <summary>
    /// Type 330 is the screen root, drawn as an overlay, and 331 the surface root, drawn in world
    /// space. In both cases the canvas carries the guid of the root, which is how a canvas can be
    /// matched to its engine object.
    /// </summary>
    [Theory]
    [InlineData(330, false)]
    [InlineData(331, true)]
    public void A_root_gets_a_canvas_of_its_own_under_the_panels_root(int type, bool surface)
    {
        var ui = Make((eSandboxType)type, surface ? eSandboxType.kType_sUiSurfaceUiComponent : eSandboxType.kType_sUiScreenUiComponent, name: "root");
        SandboxBehaviourManager.Instance.Update();
        var canvas = ui.Node.transform.parent!;
        Assert.Equal("root_canvas", canvas.sceneObject.name);
        Assert.Same(Factory.PanelsRoot!.transform, canvas.parent);
        Assert.Equal(ui.Guid, canvas.GetComponent<UiWidgetPanel>()!.guid);
        Assert.Equal(surface, canvas.GetComponent<UiWidgetPanel>()!.isSurface);
        Assert.Equal(surface ? RenderMode.WorldSpace : RenderMode.ScreenSpaceOverlay, canvas.GetComponent<Canvas>()!.renderMode);
        Assert.Contains(ui.Node, Factory.UiCanvasList);

        // The node is kept in a local so it can still be compared with the list after the release.
        // The list entry must be gone at once, while the canvas is checked only after a frame has
        // passed.
        var root = ui.Node;
        Call("releaseObject", Args().Add(ui.Guid).Add(ui.Id));
        Assert.DoesNotContain(root, Factory.UiCanvasList);
        Headless.RunFrames(1);
        Assert.False(Engine.Scenes.Objects.IsAlive(canvas.sceneObject)); // the canvas goes with its root
    }

    /// <summary>
    /// At 0.004 a surface of 800 by 300 covers 3.2 by 1.2 world units. The factor belongs on the
    /// canvas, while the root's sizeDelta keeps the engine's unscaled 800 by 300. The always-on-top
    /// flag shows up as sorting order 20.
    /// </summary>
    [Fact]
    public void A_surface_root_follows_its_engine_placement_at_scale_0_004_and_sorts_on_top_when_asked()
    {
        var ui = Make(eSandboxType.kType_cUiSurfaceUiObject, eSandboxType.kType_sUiSurfaceUiComponent, c =>
        {
            StandIn.SetValue(c, "sUiSurfaceUiComponent::__return_first_param_api_getSize", new sVector2(800, 300));
            StandIn.SetValue(c, "sUiSurfaceUiComponent::get_alwaysOnTop", true);
        });
        // The transform component is added after the widget was built, so its position reaches the
        // canvas only through the Update that follows.
        StandIn.SetValue(StandIn.AddComponent(ui.Object, eSandboxType.kType_sTransform), "sTransform::__return_first_param_api_getWorldPosition", new sVector3(1, 2, 3));
        Update(ui);
        SandboxBehaviourManager.Instance.Update();
        var canvas = ui.Node.transform.parent!;
        Assert.Equal(new Vector3(0.004f), canvas.localScale);
        Assert.Equal(new Vector3(1, 2, 3), canvas.position);
        Assert.Equal(new Vector2(800, 300), ui.Node.GetComponent<RectTransform>()!.sizeDelta);
        Assert.Equal(20, canvas.GetComponent<Canvas>()!.sortingOrder);
    }

    [Fact]
    public void A_surface_root_the_engine_moves_each_frame_follows_it_without_allocating()
    {
        var ui = Make(eSandboxType.kType_cUiSurfaceUiObject, eSandboxType.kType_sUiSurfaceUiComponent,
            c => StandIn.SetValue(c, "sUiSurfaceUiComponent::__return_first_param_api_getSize", new sVector2(520, 110)));
        var transform = StandIn.AddComponent(ui.Object, eSandboxType.kType_sTransform);
        // The wrapper is fetched once before the loop, so that creating it is not counted as an
        // allocation of the update.
        var root = sBindingBase.LookupOrWrap<cObject>(ui.Object)!;
        Update(ui);
        SandboxBehaviourManager.Instance.Update();
        var canvas = ui.Node.transform.parent!;
        // A name tag above a walking avatar: the root is moved and updated again frame after frame.
        for (var step = 1; step <= 3; step++)
        {
            StandIn.SetValue(transform, "sTransform::__return_first_param_api_getWorldPosition", new sVector3(step, 2.25f, 0));
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            UiHooks.UpdateUI(ui.Id, root);
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            Assert.Equal(new Vector3(step, 2.25f, 0), canvas.position);
            // The first step is exempt because a first pass may allocate for one-time work; from
            // the second on, a single allocated byte fails the test.
            if (step > 1)
                Assert.Equal(0, allocated);
        }
    }

    /// <summary>
    /// Calling createObject again with the same engine object must not leave two widgets for one
    /// guid. The old node is dead after one frame, the list holds exactly one living widget with
    /// that guid, and the returned id leads to a living object.
    /// </summary>
    [Fact]
    public void A_second_creation_for_one_engine_object_replaces_its_widget()
    {
        var ui = Make(eSandboxType.kType_cUiTextObject, eSandboxType.kType_sUiTextComponent);
        var first = ui.Node;
        var again = CallInt("createObject", Args().Add(ui.Object).Add(new sVector3()).Add(new sQuaternion(0, 0, 0, 1)).Add(new sVector3(1, 1, 1)));
        Headless.RunFrames(1);
        Assert.False(Engine.Scenes.Objects.IsAlive(first));
        // IsAlive comes first in the condition, so no component is looked up on a destroyed entry.
        Assert.Single(Factory.UiObjectList, widget => Engine.Scenes.Objects.IsAlive(widget) && widget.GetComponent<SandboxObjectManager>()!.objectGuid.Equals(ui.Guid));
        Assert.True(Engine.Scenes.Objects.IsAlive(RenderBackend.Current.objects.Get(again)));
    }

    /// <summary>
    /// Writes the layout values under the keys of the base widget component. The anchors are given
    /// per axis as (min, max), whereas a RectTransform groups them per corner: x (0.2, 0.8) and y
    /// (0.1, 0.9) become anchorMin (0.2, 0.1) and anchorMax (0.8, 0.9).
    /// </summary>
    private static void Lay(nint c, sVector2 anchorsX, sVector2 anchorsY, sVector2 pivot, sVector2 offset, double angle)
    {
        StandIn.SetValue(c, "sUiWidgetComponent::__return_first_param_api_getAnchorsX", anchorsX);
        StandIn.SetValue(c, "sUiWidgetComponent::__return_first_param_api_getAnchorsY", anchorsY);
        StandIn.SetValue(c, "sUiWidgetComponent::__return_first_param_api_getPivot", pivot);
        StandIn.SetValue(c, "sUiWidgetComponent::__return_first_param_api_getOffset", offset);
        StandIn.SetValue(c, "sUiWidgetComponent::api_getAngle", angle);
    }

    [Fact]
    public void Layout_comes_from_anchors_pivot_offset_size_and_angle_and_a_hidden_widget_keeps_it()
    {
        var ui = Make(eSandboxType.kType_cUiImageObject, eSandboxType.kType_sUiImageComponent,
            c => Lay(c, new sVector2(0.2f, 0.8f), new sVector2(0.1f, 0.9f), new sVector2(0.3f, 0.7f), new sVector2(10, -20), 30));
        var rect = ui.Node.GetComponent<RectTransform>()!;
        Assert.Equal((new Vector2(0.2f, 0.1f), new Vector2(0.8f, 0.9f), new Vector2(0.3f, 0.7f)), (rect.anchorMin, rect.anchorMax, rect.pivot));
        // This test sets no size, so the 200 by 100 comes from a default that the assertion
        // depends on.
        Assert.Equal((new Vector2(10, -20), new Vector2(200, 100)), (rect.anchoredPosition, rect.sizeDelta));
        Assert.Equal(30f, ui.Node.transform.localEulerAngles.Z, 3);
        Assert.Equal(new Vector3(1, 1, 0), rect.localScale);

        // The offset is changed in the same update that hides the widget. The rectangle must stay
        // at (10, -20), which shows that hiding switches the node off without applying the new
        // layout.
        StandIn.SetValue(ui.Component, "sUiWidgetComponent::api_getShowable", false);
        StandIn.SetValue(ui.Component, "sUiWidgetComponent::__return_first_param_api_getOffset", new sVector2(500, 500));
        Update(ui);
        Assert.False(ui.Node.activeSelf);
        Assert.Equal(new Vector2(10, -20), rect.anchoredPosition);
        Assert.False(ui.Node.GetComponent<SandboxRectTransform>()!.objectActive);
    }

    /// <summary>
    /// One bad axis rejects the whole offset: with (NaN, 0) the valid y of 0 is not applied either,
    /// and the position stays at (7, 8). The size arriving in the same update must still become 40
    /// by 30, so the update may not stop at the offset.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(0f, float.PositiveInfinity)]
    public void An_offset_that_is_not_finite_leaves_the_position_while_the_size_still_applies(float x, float y)
    {
        // Both kinds are run because a panel reads its offset under a key of its own, while the
        // text uses the one of the base widget.
        foreach (var (type, component) in new[] { (eSandboxType.kType_cUiTextObject, eSandboxType.kType_sUiTextComponent), (eSandboxType.kType_cUiPanelObject, eSandboxType.kType_sUiPanelComponent) })
        {
            var ui = Make(type, component, c => Lay(c, default, default, default, new sVector2(7, 8), 0));
            var offsetKey = type == eSandboxType.kType_cUiPanelObject ? "sUiPanelComponent::__return_first_param_api_getOffset" : "sUiWidgetComponent::__return_first_param_api_getOffset";
            // Lay fills only the base widget's key, so the starting offset is written again under
            // the key this kind reads and applied by an Update before the bad value arrives.
            StandIn.SetValue(ui.Component, offsetKey, new sVector2(7, 8));
            Update(ui);
            StandIn.SetValue(ui.Component, offsetKey, new sVector2(x, y));
            StandIn.SetValue(ui.Component, "sUiWidgetComponent::__return_first_param_get_addedSize", new sVector2(40, 30));
            Update(ui);
            var rect = ui.Node.GetComponent<RectTransform>()!;
            Assert.Equal(new Vector2(7, 8), rect.anchoredPosition);
            Assert.Equal(new Vector2(40, 30), rect.sizeDelta);
        }
    }

    /// <summary>
    /// One engine flag has to reach three places: the image, the Selectable beside it and the
    /// mirror. Changing only one would leave them disagreeing about whether the widget takes input.
    /// </summary>
    [Fact]
    public void Raycast_flags_reach_the_image_its_selectable_and_the_mirror()
    {
        var ui = Make(eSandboxType.kType_cUiImageObject, eSandboxType.kType_sUiImageComponent);
        StandIn.SetValue(ui.Component, "sUiWidgetComponent::get_raycastTarget", false);
        Update(ui);
        Assert.False(ui.Node.GetComponent<Image>()!.raycastTarget);
        Assert.False(ui.Node.GetComponent<Selectable>()!.enabled);
        Assert.False(ui.Node.GetComponent<SandboxRectTransform>()!.Raycast);
    }

    /// <summary>
    /// The text colour's alpha of 0.5 times the widget's 1.5 gives 0.75; capping the factor at one
    /// first would give 0.5. Alignment 3 on both axes means right and bottom, and direction 2
    /// switches the VerticalText component on.
    /// </summary>
    [Fact]
    public void Text_takes_its_content_and_an_alpha_above_one_unchanged()
    {
        var ui = Make(eSandboxType.kType_cUiTextObject, eSandboxType.kType_sUiTextComponent, c =>
        {
            StandIn.SetString(c, "sUiTextComponent::api_getText", "héllo");
            StandIn.SetValue(c, "sUiTextComponent::__return_first_param_api_getTextColor", new sColor(1, 0.5f, 0, 0.5f));
            StandIn.SetValue(c, "sUiTextComponent::api_getFontSize", 33);
            StandIn.SetValue(c, "sUiTextComponent::api_getYAlignment", 3);
            StandIn.SetValue(c, "sUiTextComponent::api_getXAlignment", 3);
            StandIn.SetValue(c, "sUiTextComponent::get_wrap", true);
            StandIn.SetValue(c, "sUiTextComponent::get_textDirection", 2);
            StandIn.SetValue(c, "sUiWidgetComponent::api_getAlpha", 1.5);
        });
        var text = ui.Node.GetComponent<Text>()!;
        Assert.Equal(("héllo", 33, TextAnchor.LowerRight), (text.text, text.fontSize, text.alignment));
        Assert.Equal(new Color(1, 0.5f, 0, 0.75f), text.color);
        Assert.Equal((HorizontalWrapMode.Overflow, VerticalWrapMode.Truncate), (text.horizontalOverflow, text.verticalOverflow));
        Assert.True(ui.Node.GetComponent<VerticalText>()!.enabled);
    }

    /// <summary>
    /// Creates a square texture through the same callback the engine uses and returns its id, which
    /// an image then receives as its platform id.
    /// </summary>
    private static int Texture(int size, Color32 colour) =>
        CallInt("createTexture", Args().Add(TextureResource(20, 1, 1, Png(size, size, colour))));

    [Fact]
    public void An_image_applies_every_colour_change_and_its_alpha_is_capped_at_one()
    {
        var ui = Make(eSandboxType.kType_cUiImageObject, eSandboxType.kType_sUiImageComponent,
            c => StandIn.SetValue(c, "sUiImageComponent::__return_first_param_get_imageColor", new sColor(1, 0, 0, 1)));
        var image = ui.Node.GetComponent<Image>()!;
        Assert.Equal(new Color(1, 0, 0, 1), image.color);
        StandIn.SetValue(ui.Component, "sUiImageComponent::__return_first_param_get_imageColor", new sColor(0, 0, 0, 0));
        Update(ui);
        Assert.Equal(new Color(0, 0, 0, 0), image.color); // transparent black is a colour like any other
        StandIn.SetValue(ui.Component, "sUiImageComponent::__return_first_param_get_imageColor", new sColor(0, 1, 0, 0.5f));
        // Here the factor is capped: 0.5 times 1 stays 0.5, where an uncapped 1.5 would give 0.75.
        // Text behaves differently, so the two paths should not be merged without care.
        StandIn.SetValue(ui.Component, "sUiWidgetComponent::api_getAlpha", 1.5);
        Update(ui);
        Assert.Equal(new Color(0, 1, 0, 0.5f), image.color);
    }

    [Fact]
    public void An_image_shows_its_texture_and_a_new_border_over_the_same_texture_takes_effect()
    {
        var texture = Texture(16, new Color32(10, 20, 30, 255));
        var ui = Make(eSandboxType.kType_cUiImageObject, eSandboxType.kType_sUiImageComponent, c =>
        {
            StandIn.SetValue(c, "sUiImageComponent::api_getPlatformId", texture);
            StandIn.SetValue(c, "sUiImageComponent::image_ready", true);
        });
        var image = ui.Node.GetComponent<Image>()!;
        Assert.Same(RenderBackend.Current.textures.Find(texture), image.sprite!.texture);
        Assert.Equal(Vector4.Zero, image.sprite.border);

        // The texture id does not change, so an update that compared only the texture would skip
        // the new border. The horizontal pair (1, 2) is left and right, the vertical pair (3, 4)
        // bottom and top, which interleave to (1, 3, 2, 4) in the sprite.
        StandIn.SetValue(ui.Component, "sUiImageComponent::__return_first_param_get_horizontalBorder", new sVector2(1, 2));
        StandIn.SetValue(ui.Component, "sUiImageComponent::__return_first_param_get_verticalBorder", new sVector2(3, 4));
        Update(ui);
        Assert.Equal(new Vector4(1, 3, 2, 4), image.sprite!.border); // left, bottom, right, top
        Assert.Same(RenderBackend.Current.textures.Find(texture), image.sprite.texture);
    }

    /// <summary>
    /// The label colour has alpha 0 and still ends at 0.5, so the button's alpha replaces the
    /// label's own; multiplying them would give 0. The image keeps its colour and shows the same
    /// 0.5.
    /// </summary>
    [Fact]
    public void A_button_label_takes_the_buttons_alpha_and_the_image_its_colour()
    {
        var ui = Make(eSandboxType.kType_cUiButtonObject, eSandboxType.kType_sUiButtonComponent, c =>
        {
            StandIn.SetString(c, "sUiButtonComponent::api_getText", "Go");
            StandIn.SetValue(c, "sUiButtonComponent::__return_first_param_api_getTextColor", new sColor(0, 0, 1, 0));
            StandIn.SetValue(c, "sUiButtonComponent::api_getAlpha", 0.5);
            StandIn.SetValue(c, "sUiButtonComponent::__return_first_param_get_imageColor", new sColor(1, 1, 0, 1));
            StandIn.SetValue(c, "sUiWidgetComponent::api_getEnable", true);
        });
        var label = ui.Node.GetComponentInChildren<Text>()!;
        Assert.Equal("Go", label.text);
        Assert.Equal(new Color(0, 0, 1, 0.5f), label.color);
        Assert.Equal(new Color(1, 1, 0, 0.5f), ui.Node.GetComponent<Image>()!.color);
        Assert.True(ui.Node.GetComponent<Button>()!.interactable);
    }

    /// <summary>
    /// A border of 5 on either side shrinks 100 by 40 to 90 by 30, and the outline then grows by
    /// the same 5 back to the full size. Sibling index 0 makes the figure draw beneath its
    /// siblings.
    /// </summary>
    [Fact]
    public void A_figure_draws_its_shape_inside_its_border_in_the_middle()
    {
        var ui = Make(eSandboxType.kType_cUiFigureObject, eSandboxType.kType_sUiFigureComponent, c =>
        {
            StandIn.SetValue(c, "sUiWidgetComponent::__return_first_param_api_getSize", new sVector2(100, 40));
            StandIn.SetValue(c, "sUiFigureComponent::api_getBorderSize", 5f);
            StandIn.SetValue(c, "sUiFigureComponent::api_getShape", 7);
        });
        var figure = ui.Node.GetComponent<UiFigureRect>()!.Figure!;
        Assert.Equal(new Vector2(90, 30), figure.GetComponent<RectTransform>()!.sizeDelta);
        Assert.Equal("Square", figure.GetComponent<Image>()!.sprite!.name);
        Assert.Equal(0, figure.GetSiblingIndex());
        Assert.Equal(new Vector2(5, 5), figure.GetComponent<BoldOutline>()!.effectDistance);
    }

    /// <summary>
    /// Prepares a panel that scrolls vertically: mode 2, a scroll range, a scale in percent and an
    /// added size 300 wide. The height is a parameter because the distance the content can travel
    /// is the range less that height.
    /// </summary>
    private static void Scrolling(nint c, float range, float scale, float addedHeight)
    {
        StandIn.SetValue(c, "sUiPanelComponent::api_getScroll", 2);
        StandIn.SetValue(c, "sUiPanelComponent::api_getScrollRange", range);
        StandIn.SetValue(c, "sUiPanelComponent::api_getScrollScale", scale);
        StandIn.SetValue(c, "sUiPanelComponent::api_isSettingScrollView", true);
        StandIn.SetValue(c, "sUiWidgetComponent::__return_first_param_get_addedSize", new sVector2(300, addedHeight));
    }

    [Fact]
    public void A_vertical_scroll_panel_sets_its_bar_and_content_from_the_engines_scale()
    {
        // The scale of 25 is a percentage counted from the top, while the bar runs from 1 at the
        // top to 0 at the bottom, so the bar stands at 1 - 0.25 = 0.75. The content can travel 500
        // - 200 = 300, and a quarter of that is 75.
        var ui = Make(eSandboxType.kType_cUiPanelObject, eSandboxType.kType_sUiPanelComponent, c => Scrolling(c, 500, 25, 200));
        var view = ui.Node.GetComponent<ScrollView>()!;
        var content = view.content!.GetComponent<RectTransform>()!;
        // The bar is read from the scroll view if one is attached there, and otherwise from the
        // panel's own bar object.
        Assert.Equal(0.75f, view.verticalScrollbar?.value ?? ui.Node.GetComponent<UiPanelRect>()!._verticalScrollBar!.GetComponent<Scrollbar>()!.value, 4);
        Assert.Equal(new Vector3(0, 75, 0), content.anchoredPosition3D);
        Assert.True(ui.Node.GetComponent<UiPanelRect>()!._isScrollViewMode);
    }

    /// <summary>
    /// The name serves as a probe: it changes in the same update that carries the echo flag, and
    /// keeping "before" shows that the update was skipped as a whole, not just its scroll part.
    /// </summary>
    [Fact]
    public void A_panel_update_that_echoes_a_client_scroll_changes_nothing()
    {
        var ui = Make(eSandboxType.kType_cUiPanelObject, eSandboxType.kType_sUiPanelComponent, name: "before");
        StandIn.SetValue(ui.Component, "sUiPanelComponent::api_scrollViewValueChangedByClient", true);
        StandIn.SetString(ui.Object, "cObject::name", "after");
        Update(ui);
        Assert.Equal("before", ui.Node.name);
    }

    /// <summary>
    /// The scale is 0, so the movement comes from the total offset alone. The sign flips: an offset
    /// of 120 places the child panel at -120.
    /// </summary>
    [Fact]
    public void A_scrolling_panel_moves_its_children_by_the_engines_total_offset()
    {
        var ui = Make(eSandboxType.kType_cUiPanelObject, eSandboxType.kType_sUiPanelComponent, c =>
        {
            Scrolling(c, 500, 0, 200);
            StandIn.SetValue(c, "sUiPanelComponent::__return_first_param_api_getTotalOffset", new sVector2(0, 120));
        });
        var contentPanel = ui.Node.GetComponent<UiPanelRect>()!._panelObject!.GetComponent<RectTransform>()!;
        Assert.Equal(new Vector3(0, -120, 0), contentPanel.anchoredPosition3D);
    }

    /// <summary>
    /// A vertical bar counts from the other end, so value 1 is 0 percent and 0 is 100 percent; a
    /// horizontal 0.25 is simply 25. The 0.9 set first must never be sent, because only the latest
    /// value is held until UpdatePanel, and the second UpdatePanel finds nothing new to send.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 0f)]
    [InlineData(false, 0f, 100f)]
    [InlineData(true, 0f, 0f)]
    [InlineData(true, 0.25f, 25f)]
    public void Scroll_bar_positions_reach_the_engine_as_percentages_once_per_tick(bool horizontal, float value, float percent)
    {
        var ui = Make(eSandboxType.kType_cUiPanelObject, eSandboxType.kType_sUiPanelComponent);
        var panel = ui.Node.GetComponent<UiPanelRect>()!;
        StandInHost.ClearSent();
        if (horizontal) { panel.changeHorizonValue(0.9f); panel.changeHorizonValue(value); }
        else { panel.changeVerticalValue(0.9f); panel.changeVerticalValue(value); }
        panel.UpdatePanel();
        panel.UpdatePanel();
        var sent = Assert.Single(StandInHost.Sent("sendUiScrollViewValue"));
        // Numbers are formatted with the invariant culture, so the comparison does not depend on
        // the machine's regional settings.
        Assert.Equal([ui.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), percent.ToString(System.Globalization.CultureInfo.InvariantCulture)], sent.Args);
    }

    /// <summary>
    /// A width of 250 fits two whole cells of 100. Seven cells therefore need 4 rows, since the odd
    /// one takes a row of its own, and 4 times 50 gives a content height of 200, regardless of the
    /// view's own height of 300.
    /// </summary>
    [Fact]
    public void A_vertical_list_sizes_its_content_by_rows_of_cells_that_fit_its_width()
    {
        var ui = Make(eSandboxType.kType_cUiListObject, eSandboxType.kType_sUiListComponent, c =>
        {
            StandIn.SetValue(c, "sUiListComponent::__return_first_param_api_getCellSize", new sVector2(100, 50));
            StandIn.SetValue(c, "sUiListComponent::api_getListAxis", 1);
        });
        StandIn.SetValue(StandIn.AddComponent(ui.Object, eSandboxType.kType_sUiTransformComponent), "sUiTransformComponent::__return_first_param_api_getWidgetSize", new sVector2(250, 300));
        var content = ui.Node.GetComponent<ScrollView>()!.content!;
        // The cells are put straight into the content node, so the Update below has to count the
        // children that are there at that moment.
        for (var i = 0; i < 7; i++)
            new SceneObject($"cell {i}").AddComponent<RectTransform>().transform.SetParent(content, false);
        Update(ui);
        Assert.Equal(new Vector2(250, 200), content.GetComponent<RectTransform>()!.sizeDelta);
    }

    [Fact]
    public void An_input_object_keeps_its_layout_and_an_input_field_shows_the_builtin_background_tinted()
    {
        var plain = Make(eSandboxType.kType_cUiInputObject, eSandboxType.kType_sUiInputComponent,
            c => Lay(c, default, default, default, new sVector2(30, 40), 0));
        // A second pass over the plain input must leave the position from the first build as it
        // was, and its text empty rather than null.
        Update(plain);
        Assert.Equal(new Vector2(30, 40), plain.Node.GetComponent<RectTransform>()!.anchoredPosition);
        Assert.Equal("", plain.Node.GetComponent<InputField>()!.text);

        var field = Make(eSandboxType.kType_cUiInputFieldObject, eSandboxType.kType_sUiInputFieldComponent, c =>
        {
            StandIn.SetString(c, "sUiInputFieldComponent::api_getText", "abc");
            StandIn.SetString(c, "sUiInputFieldComponent::api_getTips", "name?");
            StandIn.SetValue(c, "sUiInputFieldComponent::__return_first_param_get_imageColor", new sColor(0, 1, 0, 1));
            StandIn.SetValue(c, "sUiInputFieldComponent::get_interactable", true);
        });
        Update(field);
        var input = field.Node.GetComponent<InputField>()!;
        Assert.Equal(("abc", "name?"), (input.text, ((Text)input.placeholder!).text));
        var background = field.Node.GetComponent<Image>()!;
        // The tint sits in the image's colour, so the sprite can remain the very instance that the
        // built-in resources hand out.
        Assert.Equal(new Color(0, 1, 0, 1), background.color);
        Assert.Same(BuiltinResources.Load<Sprite>("Textures/builtin_images/InputFieldBackground"), background.sprite);
    }

    /// <summary>
    /// The three buttons differ only in the names of the engine methods called, in the order down,
    /// up, click.
    /// </summary>
    public static TheoryData<PointerEventData.InputButton, string, string, string> Presses => new()
    {
        { PointerEventData.InputButton.Left, "onDown", "onUp", "onClick" },
        { PointerEventData.InputButton.Right, "onRightDown", "onRightUp", "onRightClick" },
        { PointerEventData.InputButton.Middle, "onMidDown", "onMidUp", "onMidClick" },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void Presses_reach_the_engines_button_unless_the_ui_editor_is_on(PointerEventData.InputButton button, string down, string up, string click)
    {
        var ui = Make(eSandboxType.kType_cUiButtonObject, eSandboxType.kType_sUiButtonComponent);
        var events = ui.Node.GetComponent<UiInputEvent>()!;
        var pointer = EventSystem.MousePointer(button);
        StandInWorld.ClearNotifications();
        events.OnPointerDown(pointer);
        events.OnPointerUp(pointer);
        events.OnPointerClick(pointer);
        Assert.Equal([$"sUiButtonComponent::{down}()", $"sUiButtonComponent::{up}()", $"sUiButtonComponent::{click}()"], StandInWorld.Notifications());

        // The editor flag is static and would carry over into other tests. It is therefore
        // switched off before the assertion, so that a failing check does not leave it on.
        UiEditorModes.IsUiEditorMode = true;
        StandInWorld.ClearNotifications();
        events.OnPointerDown(pointer);
        events.OnPointerClick(pointer);
        UiEditorModes.IsUiEditorMode = false;
        Assert.Empty(StandInWorld.Notifications());
    }

    /// <summary>
    /// The pointer leaves during the second drag and comes back before it ends, and the drag still
    /// counts as a hold: leaving once is enough. The notifications are cleared just before the last
    /// OnEndDrag, so the single one found can only come from that call.
    /// </summary>
    [Fact]
    public void A_drag_that_leaves_the_button_ends_as_a_hold_and_one_that_stays_does_not()
    {
        var ui = Make(eSandboxType.kType_cUiButtonObject, eSandboxType.kType_sUiButtonComponent);
        var events = ui.Node.GetComponent<UiInputEvent>()!;
        var pointer = EventSystem.MousePointer(PointerEventData.InputButton.Left);
        events.OnPointerDown(pointer);
        events.OnBeginDrag(pointer);
        events.OnEndDrag(pointer);
        events.OnBeginDrag(pointer);
        events.OnPointerExit(pointer);
        events.OnPointerEnter(pointer);
        StandInWorld.ClearNotifications();
        events.OnEndDrag(pointer);
        // Only the start of the text is compared, which leaves the arguments of onHold unchecked.
        Assert.StartsWith("sUiButtonComponent::onHold(", Assert.Single(StandInWorld.Notifications()));
    }

    /// <summary>
    /// Red takes the highest byte and alpha the lowest: 200, 100, 50, 255 are C8, 64, 32, FF. That
    /// value does not fit a signed int, hence the unchecked cast. Pixels with alpha 0 are left out
    /// of the average, and when none remain the result is 0 instead of a division by zero.
    /// </summary>
    public static TheoryData<Color32[], int> Averages => new()
    {
        { [new(200, 100, 50, 255)], unchecked((int)0xC86432FF) },
        { [new(1, 0, 0, 255), new(2, 0, 0, 255)], 0x010000FF }, // a red of 1.5 truncates to 1
        { [new(9, 9, 9, 0), new(1, 2, 3, 0)], 0 },              // nothing shows
    };

    [Theory]
    [MemberData(nameof(Averages))]
    public void The_average_colour_of_the_pixels_that_show_packs_truncated(Color32[] pixels, int packed)
    {
        var texture = new Texture2D(pixels.Length, 1, TextureFormat.RGBA32, false);
        texture.SetPixels32(pixels);
        Assert.Equal(packed, UiHooks.PackRgba(UiFactory.AverageColorFromTexture(texture)));
    }

    /// <summary>
    /// The source is one white pixel and the tint is red. An average red of 0.5 differs from the
    /// tint, so white times red gives (255, 0, 0, 255); an average equal to the tint means the
    /// colour is already right and the pixel stays white. A null texture gives null.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 255, 0, 0, 255)]  // the average differs from the tint: tinted
    [InlineData(1f, 255, 255, 255, 255)] // the same: an unchanged copy
    public void A_tinted_copy_multiplies_each_pixel_unless_the_average_is_the_tint(float averageRed, byte r, byte g, byte b, byte a)
    {
        var texture = new Texture2D(1, 1, TextureFormat.RGBA32, false);
        texture.SetPixels32([new Color32(255, 255, 255, 255)]);
        var tint = new Color(1, 0, 0, 1);
        var copy = UiFactory.getNewTexture(texture, tint, new Color(averageRed, 0, 0, 1), new Color(1, 1, 1, 1))!;
        Assert.Equal(new Color32(r, g, b, a), copy.GetPixels32()[0]);
        Assert.Null(UiFactory.getNewTexture(null, tint, tint, tint));
    }

    [Fact]
    public void Mouse_moves_reach_the_engine_only_while_the_pointer_is_over_the_widget()
    {
        var events = Make(eSandboxType.kType_cUiImageObject, eSandboxType.kType_sUiImageComponent).Node.GetComponent<UiInputEvent>()!;
        var pointer = EventSystem.MousePointer(PointerEventData.InputButton.Left);
        // The order matters: the position is set, a frame lets the input system take it in, and
        // only then does DoUpdate compare it.
        void MoveMouse(float x)
        {
            Headless.input.mousePosition = new Vector2(x, 3);
            Headless.RunFrames(1);
            events.DoUpdate(); // the tick's step of a widget that takes input
        }
        // This first move gives the widget a known last position, and its notifications are thrown
        // away. Of the later moves, only the one to 3 falls between enter and exit, so just one
        // onPointerMove is expected.
        MoveMouse(1);
        StandInWorld.ClearNotifications();
        MoveMouse(2);
        events.OnPointerEnter(pointer);
        MoveMouse(3);
        events.OnPointerExit(pointer);
        MoveMouse(4);
        Assert.Equal(["sUiWidgetComponent::onPointerEnter()", "sUiWidgetComponent::onPointerMove()", "sUiWidgetComponent::onPointerExit()"],
            StandInWorld.Notifications());
    }

    [Fact]
    public void The_pointer_leaving_a_widget_whose_engine_object_is_gone_tells_the_engine_nothing_and_logs_nothing()
    {
        var widget = Make(eSandboxType.kType_cUiImageObject, eSandboxType.kType_sUiImageComponent);
        var events = widget.Node.GetComponent<UiInputEvent>()!;
        var pointer = EventSystem.MousePointer(PointerEventData.InputButton.Left);
        // The pointer enters while the engine object still exists, so the widget has a state to
        // undo. After the object is destroyed, leaving must still reset pointerInObject, although
        // there is nobody left to notify.
        events.OnPointerEnter(pointer);
        // Recording starts after the widget is built, so messages from its creation do not count.
        using var log = LogRecorder.Start();
        StandIn.Destroy(widget.Object);
        StandInWorld.ClearNotifications();

        events.OnPointerExit(pointer);

        Assert.Empty(StandInWorld.Notifications());
        Assert.Empty(log.Entries);
        Assert.False(events.pointerInObject);
    }

    /// <summary>
    /// The button beneath the panel hands its drag on to that panel, and OnBeginDrag and OnDrag
    /// together produce a single scroll notification. The button without a panel above it must send
    /// nothing, so it goes first, while the list is still empty.
    /// </summary>
    [Fact]
    public void A_drag_on_a_widget_inside_a_panel_scrolls_the_panel_and_one_outside_is_not_forwarded()
    {
        var panel = Make(eSandboxType.kType_cUiPanelObject, eSandboxType.kType_sUiPanelComponent);
        var inside = Make(eSandboxType.kType_cUiButtonObject, eSandboxType.kType_sUiButtonComponent, parent: panel).Node.GetComponent<UiInputEvent>()!;
        var outside = Make(eSandboxType.kType_cUiButtonObject, eSandboxType.kType_sUiButtonComponent).Node.GetComponent<UiInputEvent>()!;
        var pointer = EventSystem.MousePointer(PointerEventData.InputButton.Left);
        StandInWorld.ClearNotifications();
        outside.OnBeginDrag(pointer);
        outside.OnDrag(pointer);
        Assert.Empty(StandInWorld.Notifications());
        inside.OnBeginDrag(pointer);
        inside.OnDrag(pointer);
        Assert.StartsWith("sUiPanelComponent::notifyOnScroll(", Assert.Single(StandInWorld.Notifications()));
        Assert.True(panel.Node.GetComponent<UiPanelRect>()!.isScrolling);
    }
}
