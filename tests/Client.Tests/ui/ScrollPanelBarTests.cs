using Client.Tests.Render;
using Client.UI;

namespace Client.Tests.Ui;

/// <summary>
/// The gallery's scrolling panel, whose bar the engine says to show always: once the panel is laid out its bar stays
/// as it is from frame to frame. A bar shown by the panel and hidden by its scroll view in the same frame would be
/// rebuilt, and allocate, in every frame of the world.
/// </summary>
public sealed class ScrollPanelBarTests : RenderTest, IDisposable
{
    private const int SteadyFrames = 30;

    private readonly UiFactory _factory;

    public ScrollPanelBarTests()
    {
        _factory = WorldManagers();
        GalleryWorld.Load(Headless);
    }

    void IDisposable.Dispose()
    {
        GalleryWorld.Unload(Headless);
        base.Dispose();
    }

    [Fact]
    public void The_bar_of_an_always_shown_scroll_panel_is_neither_hidden_nor_shown_again_in_steady_frames()
    {
        var panel = GalleryWorld.Widget(_factory, "Scroller").GetComponent<UiPanelRect>()!;
        var bar = panel._verticalScrollBar ?? throw new InvalidOperationException("The gallery's scroller has no vertical bar.");
        var switches = bar.AddComponent<ActivationCount>();
        GalleryWorld.Step(Headless, 2);
        switches.count = 0;

        GalleryWorld.Step(Headless, SteadyFrames);

        Assert.True(bar.activeInHierarchy, "the always-shown bar is hidden");
        Assert.Equal(0, switches.count);
    }

    /// <summary>Counts the times its object was hidden or shown.</summary>
    private sealed class ActivationCount : Behaviour
    {
        public int count;

        protected override void OnEnable() => count++;

        protected override void OnDisable() => count++;
    }
}
