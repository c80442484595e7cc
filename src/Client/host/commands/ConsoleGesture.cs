using System.Numerics;

namespace Client.Host.Commands;

/// <summary>A touch as the console gesture sees it; the position is measured from the bottom-left corner.</summary>
public readonly record struct TouchSample(int FingerId, int TapCount, Vector2 Position);

/// <summary>
/// A fifth quick tap in the top band of 200 pixels, anywhere but the rightmost 200 pixels,
/// switches the debug console, once per touch: a finger held there keeps being reported every
/// frame and would otherwise flip the console on and off while it stays down.
/// </summary>
public sealed class ConsoleGesture
{
    public const int TapsNeeded = 5;
    public const int BandPixels = 200;

    private readonly HashSet<int> _switchedFingers = [];
    private readonly HashSet<int> _reportedFingers = [];

    /// <summary>How many times to switch the console for this frame's touches.</summary>
    public int Switches(ReadOnlySpan<TouchSample> touches, int screenWidth, int screenHeight)
    {
        _reportedFingers.Clear();
        var switches = 0;
        foreach (var touch in touches)
        {
            _reportedFingers.Add(touch.FingerId);
            if (InGestureSpot(touch, screenWidth, screenHeight) && _switchedFingers.Add(touch.FingerId))
                switches++;
        }
        _switchedFingers.IntersectWith(_reportedFingers);
        return switches;
    }

    private static bool InGestureSpot(TouchSample touch, int screenWidth, int screenHeight) =>
        touch.TapCount >= TapsNeeded
        && touch.Position.X < screenWidth - BandPixels
        && touch.Position.Y > screenHeight - BandPixels;
}
