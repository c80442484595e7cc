namespace Engine;

/// <summary>A window that is never shown: it keeps the size, title and focus it is given.</summary>
public sealed class HeadlessWindow(int width = 1280, int height = 720) : IWindow
{
    public int Width { get; private set; } = width > 0 ? width : throw new ArgumentOutOfRangeException(nameof(width));

    public int Height { get; private set; } = height > 0 ? height : throw new ArgumentOutOfRangeException(nameof(height));

    public int MonitorHeight { get; set; } = 1080;

    public float Dpi { get; set; } = 96f;

    public bool IsFocused { get; set; } = true;

    public bool IsMinimized { get; set; }

    public bool ShouldClose { get; set; }

    public string Title { get; set; } = "";

    public void SetSize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
    }
}
