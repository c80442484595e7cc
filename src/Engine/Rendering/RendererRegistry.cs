namespace Engine;

/// <summary>
/// The enabled renderers on active objects. Removal swaps the last one into the hole, so adding and
/// removing are O(1) and the render list walks a dense array.
/// </summary>
internal static class RendererRegistry
{
    private static Renderer[] s_items = new Renderer[256];
    private static int s_count;

    public static int count => s_count;

    public static ReadOnlySpan<Renderer> items => s_items.AsSpan(0, s_count);

    public static void Add(Renderer renderer)
    {
        if (renderer.registryIndex >= 0) return;
        if (s_count == s_items.Length) Array.Resize(ref s_items, s_count * 2);
        renderer.registryIndex = s_count;
        s_items[s_count++] = renderer;
    }

    public static void Remove(Renderer renderer)
    {
        var index = renderer.registryIndex;
        if (index < 0) return;
        var last = s_items[--s_count];
        s_items[index] = last;
        last.registryIndex = index;
        s_items[s_count] = null!;
        renderer.registryIndex = -1;
    }

    public static void Reset()
    {
        foreach (var renderer in items) renderer.registryIndex = -1;
        Array.Clear(s_items);
        s_count = 0;
    }
}
