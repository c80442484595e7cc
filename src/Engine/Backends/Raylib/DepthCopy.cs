namespace Engine.Backends.Raylib;

/// <summary>Copies a rectangle of one framebuffer's depth into the same rectangle of another's of the same size and format, unchanged.</summary>
internal static unsafe class DepthCopy
{
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const uint DepthBufferBit = 0x100;
    private const uint Nearest = 0x2600;

    private static delegate* unmanaged<uint, uint, void> s_bind;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> s_blit;

    /// <summary>Leaves <paramref name="into"/> bound for drawing and <paramref name="from"/> for reading; the caller binds what it draws next.</summary>
    public static void Copy(uint from, uint into, TexelRect rect)
    {
        if (rect.isEmpty) return;
        if (s_blit == null) Load();
        s_bind(ReadFramebuffer, from);
        s_bind(DrawFramebuffer, into);
        s_blit(rect.x0, rect.y0, rect.x1, rect.y1, rect.x0, rect.y0, rect.x1, rect.y1, DepthBufferBit, Nearest);
        GlCallCount.stateCalls += 3;
    }

    private static void Load()
    {
        var bind = GladEntries.Find("glad_glBindFramebuffer");
        var blit = GladEntries.Find("glad_glBlitFramebuffer");
        if (bind == 0 || blit == 0) throw new InvalidOperationException("The GL context offers no glBindFramebuffer or glBlitFramebuffer to copy the shadow map's depth with.");
        s_bind = (delegate* unmanaged<uint, uint, void>)bind;
        s_blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)blit;
    }
}
