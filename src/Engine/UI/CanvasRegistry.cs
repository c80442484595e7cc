using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The enabled canvases, and each frame's root canvases in drawing order: screen canvases by sorting order
/// (equal orders as enabled), world-space canvases as enabled. The render pipeline updates them before drawing.
/// </summary>
public static class CanvasRegistry
{
    private static readonly List<Canvas> s_enabled = [];
    private static Canvas[] s_screen = new Canvas[8];
    private static Canvas[] s_world = new Canvas[8];
    private static int s_screenCount;
    private static int s_worldCount;
    private static int s_firstVisible;

    /// <summary>Root screen canvases, lowest sorting order first, as of the last <see cref="UpdateCanvases"/>.</summary>
    public static ReadOnlySpan<Canvas> screenCanvases => s_screen.AsSpan(0, s_screenCount);

    /// <summary>
    /// The root screen canvases the window shows: from the topmost one that hides the whole screen up (everything
    /// drawn before it is covered), or all of them.
    /// </summary>
    public static ReadOnlySpan<Canvas> visibleScreenCanvases => s_screen.AsSpan(s_firstVisible, s_screenCount - s_firstVisible);

    /// <summary>Root world-space canvases, as of the last <see cref="UpdateCanvases"/>.</summary>
    public static ReadOnlySpan<Canvas> worldCanvases => s_world.AsSpan(0, s_worldCount);

    /// <summary>Every enabled canvas, in the order enabled.</summary>
    internal static List<Canvas> enabled => s_enabled;

    /// <summary>Runs the layout pass and lets scroll views fit their bars to it, then brings every root canvas up to date and orders them for drawing.</summary>
    public static void UpdateCanvases()
    {
        LayoutRebuilder.Update();
        ScrollView.FitScrollbarsToLayout();
        Array.Clear(s_screen, 0, s_screenCount);
        Array.Clear(s_world, 0, s_worldCount);
        s_screenCount = s_worldCount = 0;
        foreach (var canvas in s_enabled)
        {
            if (!canvas.isRootCanvas) continue;
            canvas.ForceUpdateCanvas();
            if (canvas.renderMode == RenderMode.WorldSpace) Append(ref s_world, ref s_worldCount, canvas);
            else InsertBySortingOrder(canvas);
        }
        var cover = TopmostCover();
        s_firstVisible = Math.Max(cover, 0);
        WindowCover.covered = cover >= 0;
    }

    /// <summary>The index of the topmost screen canvas that hides the whole screen; -1 when none does.</summary>
    private static int TopmostCover()
    {
        for (var i = s_screenCount - 1; i >= 0; i--)
            if (s_screen[i].HidesScreen()) return i;
        return -1;
    }

    /// <summary>Forgets every canvas: the engine's state is being reset and their objects are gone without callbacks.</summary>
    internal static void Reset()
    {
        LayoutRebuilder.Reset();
        ScrollView.Reset();
        s_enabled.Clear();
        Array.Clear(s_screen, 0, s_screenCount);
        Array.Clear(s_world, 0, s_worldCount);
        s_screenCount = s_worldCount = s_firstVisible = 0;
        WindowCover.covered = false;
    }

    internal static void Add(Canvas canvas) => s_enabled.Add(canvas);

    internal static void Remove(Canvas canvas) => s_enabled.Remove(canvas);

    private static void Append(ref Canvas[] list, ref int count, Canvas canvas)
    {
        if (count == list.Length) Array.Resize(ref list, count * 2);
        list[count++] = canvas;
    }

    private static void InsertBySortingOrder(Canvas canvas)
    {
        Append(ref s_screen, ref s_screenCount, canvas);
        for (var at = s_screenCount - 1; at > 0 && s_screen[at - 1].sortingOrder > canvas.sortingOrder; at--)
            (s_screen[at - 1], s_screen[at]) = (s_screen[at], s_screen[at - 1]);
    }
}
