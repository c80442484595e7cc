/*
 * Stands in for a real window by holding plain values, most of which a test sets directly. The
 * size changes only through SetSize, so width and height stay positive from construction on.
 */
using Engine.Services;

namespace Engine.Hosting;

/// <summary>A window that is never shown: it keeps the size, title and focus it is given.</summary>
public sealed class HeadlessWindow(int width = 1280, int height = 720) : IWindow
{
    public int width { get; private set; } = width > 0 ? width : throw new ArgumentOutOfRangeException(nameof(width));

    public int height { get; private set; } = height > 0 ? height : throw new ArgumentOutOfRangeException(nameof(height));

    public int monitorHeight { get; set; } = 1080;

    public float dpi { get; set; } = 96f;

    public bool isFocused { get; set; } = true;

    public bool isMinimized { get; set; }

    public bool shouldClose { get; set; }

    public string title { get; set; } = "";

    public void SetSize(int width, int height)
    {
        // Both arguments are checked before either is stored, so SetSize(800, 0) throws and leaves
        // the old width in place.
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        this.width = width;
        this.height = height;
    }
}
