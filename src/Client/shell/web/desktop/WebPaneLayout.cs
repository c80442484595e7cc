using System.Numerics;

namespace Client.Shell.Web.Desktop;

/// <summary>Where each style's view sits in the window, as fractions of its size from the bottom-left corner; a view laid out by halves takes the right half.</summary>
public static class WebPaneLayout
{
    public static (Vector2 Min, Vector2 Max) Of(eWebStyle style, bool half) => half ? (new Vector2(0.5f, 0), Vector2.One) : style switch
    {
        eWebStyle.kFloat => (new Vector2(0.2f, 0.1f), new Vector2(0.8f, 0.9f)),
        eWebStyle.kFloatRight => (new Vector2(0.6f, 0.05f), new Vector2(0.98f, 0.95f)),
        eWebStyle.kFull or eWebStyle.kMainCityWeb => (Vector2.Zero, Vector2.One),
        _ => throw new ArgumentOutOfRangeException(nameof(style), style, "Not a web view style."),
    };

    /// <summary>The view's rectangle in pixels for a window of that size: position from the bottom-left corner, and size.</summary>
    public static (Vector2 Position, Vector2 Size) InPixels(eWebStyle style, Vector2 window, bool half)
    {
        var (min, max) = Of(style, half);
        var position = Vector2.Round(min * window);
        return (position, Vector2.Max(Vector2.One, Vector2.Round(max * window) - position));
    }
}
