using System.Numerics;

namespace Engine;

/// <summary>
/// The rectangle of a screen UI element, in screen pixels measured from the bottom-left corner: its
/// transform's position is the pivot point, <see cref="size"/> its width and height.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 size { get; set; }

    /// <summary>Where the position sits in the rectangle: (0, 0) bottom-left, (1, 1) top-right.</summary>
    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);

    public Rect screenRect
    {
        get
        {
            var position = transform.position;
            return new Rect(position.X - size.X * pivot.X, position.Y - size.Y * pivot.Y, size.X, size.Y);
        }
    }

    public bool ContainsScreenPoint(Vector2 point) => screenRect.Contains(point);
}
