namespace Engine.Backends.Raylib;

/// <summary>What the GL draws into at the moment, read back from the context: for a pass that draws elsewhere and then returns.</summary>
internal static unsafe class GlViewState
{
    private const uint ViewportParameter = 0x0BA2;
    private const uint DrawFramebufferBinding = 0x8CA6;
    private const uint ScissorTest = 0x0C11;

    private static delegate* unmanaged<uint, int*, void> s_getIntegers;

    /// <summary>The viewport: its lowest corner and its size, in the bound target's pixels.</summary>
    public static (int x, int y, int width, int height) Viewport()
    {
        var values = stackalloc int[4];
        Get(ViewportParameter, values);
        return (values[0], values[1], values[2], values[3]);
    }

    /// <summary>The framebuffer draws go to (0 for the window's).</summary>
    public static uint DrawFramebuffer()
    {
        int value;
        Get(DrawFramebufferBinding, &value);
        return (uint)value;
    }

    public static bool scissorTest
    {
        get
        {
            int value;
            Get(ScissorTest, &value);
            return value != 0;
        }
    }

    private static void Get(uint parameter, int* values)
    {
        if (s_getIntegers == null)
        {
            var entry = GladEntries.Find("glad_glGetIntegerv");
            if (entry == 0) throw new InvalidOperationException("The GL context offers no glGetIntegerv to read its viewport and framebuffer with.");
            s_getIntegers = (delegate* unmanaged<uint, int*, void>)entry;
        }
        s_getIntegers(parameter, values);
    }
}
