/*
 * Checks which graphics GraphicRaycaster reports under a screen point and in what order. Build
 * lays out two overlapping canvases, and Hits turns a raycast into object names listed front to
 * back, which the tests compare with the expected list. The last test builds its own world-space
 * canvas and camera to compare them with a screen canvas.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public sealed class RaycastTests : UiTest
{
    /// <summary>
    /// Canvas "low" (order 0): back 0..400, front 0..200 drawn after it, ghost 0..300 that takes no raycasts, and a
    /// rect mask over 200..300 whose child inner spans 100..400. Canvas "high": overlay 300..500.
    /// </summary>
    private static void Build(int highOrder)
    {
        var low = ScreenCanvas("low");
        Add<Image>(low, "back", new Vector2(400, 400), new Vector2(200, 200));
        Add<Image>(low, "front", new Vector2(200, 200), new Vector2(100, 100));
        // It is drawn after front and back and covers points they cover, so it would head the list
        // at (50, 50) if raycastTarget were ignored.
        Add<Image>(low, "ghost", new Vector2(300, 300), new Vector2(150, 150)).raycastTarget = false;
        var mask = Add<RectMask>(low, "mask", new Vector2(100, 100), new Vector2(250, 250));
        Add<Image>(mask, "inner", new Vector2(300, 300), new Vector2(50, 50));
        var high = ScreenCanvas("high");
        // The other canvas stays at order 0, so 5 puts this one in front, -1 puts it behind, and 0
        // leaves the tie to be settled by the order of enabling.
        high.sortingOrder = highOrder;
        Add<Image>(high, "overlay", new Vector2(200, 200), new Vector2(400, 400));
    }

    /// <summary>
    /// Keeps the order RaycastAll gave, since the tests compare position in the list as well as
    /// membership.
    /// </summary>
    private static string[] Hits(Vector2 point)
    {
        var results = new List<RaycastResult>();
        GraphicRaycaster.RaycastAll(point, results);
        return results.Select(r => r.sceneObject.name).ToArray();
    }

    /// <summary>
    /// At (350, 350) the point is inside both back, which ends at 400, and overlay, which starts at
    /// 300, so changing only the order from 5 to -1 swaps the two names. (400, 400) is the very
    /// corner of back, which still counts as a hit.
    /// </summary>
    [Theory]
    [InlineData(50, 50, 5, new[] { "front", "back" })]
    [InlineData(250, 250, 5, new[] { "inner", "back" })]
    [InlineData(150, 150, 5, new[] { "front", "back" })] // inner is there but clipped by its mask
    [InlineData(350, 350, 5, new[] { "overlay", "back" })]
    [InlineData(350, 350, -1, new[] { "back", "overlay" })]
    [InlineData(400, 400, 0, new[] { "overlay", "back" })] // equal orders: the later enabled canvas is in front; edges hit
    [InlineData(600, 600, 5, new string[0])]
    public void Hits_come_front_most_first_honouring_sorting_masks_and_raycast_targets(float x, float y, int highOrder, string[] expected)
    {
        Build(highOrder);
        Assert.Equal(expected, Hits(new Vector2(x, y)));
    }

    [Fact]
    public void A_disabled_mask_clips_nothing_and_an_inactive_graphic_is_not_hit()
    {
        Build(5);
        var mask = SceneObject.Find("mask")!.GetComponent<RectMask>()!;
        mask.enabled = false;
        // With the clipping gone, inner shows up at a point outside the mask's 200..300. It comes
        // first because its parent was added after front and is therefore drawn later.
        Assert.Equal(["inner", "front", "back"], Hits(new Vector2(150, 150)));
        SceneObject.Find("front")!.SetActive(false);
        Assert.Equal(["inner", "back"], Hits(new Vector2(150, 150)));
    }

    [Fact]
    public void A_world_canvas_is_hit_through_its_camera_behind_every_screen_canvas()
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        // Ten units in front of the canvas plane at z 0, which is where the expected distance of
        // 10 comes from.
        camera.transform.position = new Vector3(0, 0, -10);
        var world = new SceneObject("world").AddComponent<Canvas>();
        world.renderMode = RenderMode.WorldSpace;
        world.worldCamera = camera;
        world.rectTransform.sizeDelta = new Vector2(2, 2);
        Add<Image>(world, "panel", new Vector2(2, 2), new Vector2(1, 1));
        var screen = ScreenCanvas();
        // The screen is 1280×720, so (640, 360) is its middle, where the camera's view axis meets
        // the world canvas.
        Add<Image>(screen, "hud", new Vector2(100, 100), new Vector2(640, 360));

        var results = new List<RaycastResult>();
        GraphicRaycaster.RaycastAll(new Vector2(640, 360), results);
        Assert.Equal(["hud", "panel"], results.Select(r => r.sceneObject.name));
        Assert.Equal(10, results[1].distance, 3);
        // The panel is only two units wide and seen from ten away, so a point near the screen's
        // corner has to miss it. This shows that the camera's projection is really used.
        Assert.DoesNotContain("panel", Hits(new Vector2(100, 100)));
    }
}
