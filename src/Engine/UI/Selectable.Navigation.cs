using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Moving the selection from the keyboard: from a selected control the arrows go to the nearest other control in
/// that direction, looked for among every enabled, interactable control.
/// </summary>
public partial class Selectable
{
    private static readonly List<Selectable> s_enabled = [];

    /// <summary>Moves the selection to the nearest control the event's way, if there is one.</summary>
    public virtual void OnMove(AxisEventData eventData)
    {
        var target = eventData.moveDir switch
        {
            MoveDirection.Left => FindSelectableOnLeft(),
            MoveDirection.Right => FindSelectableOnRight(),
            MoveDirection.Up => FindSelectableOnUp(),
            MoveDirection.Down => FindSelectableOnDown(),
            _ => null,
        };
        if (target is null) return;
        eventData.Use();
        target.Select();
    }

    public Selectable? FindSelectableOnLeft() => FindSelectable(-Vector3.UnitX);

    public Selectable? FindSelectableOnRight() => FindSelectable(Vector3.UnitX);

    public Selectable? FindSelectableOnUp() => FindSelectable(Vector3.UnitY);

    public Selectable? FindSelectableOnDown() => FindSelectable(-Vector3.UnitY);

    /// <summary>
    /// The control whose centre lies most nearly in <paramref name="localDirection"/> (in this control's space) from
    /// the edge of this one's rectangle that faces it: the largest cosine over distance, so a close control slightly
    /// off the line wins over a far one on it. Null when nothing lies that way.
    /// </summary>
    public Selectable? FindSelectable(Vector3 localDirection)
    {
        if (localDirection == Vector3.Zero) return null;
        var direction = Vector3.Normalize(Vector3.TransformNormal(localDirection, transform.localToWorldMatrix));
        var from = EdgeToward(localDirection);
        Selectable? best = null;
        var bestScore = 0f;
        foreach (var other in s_enabled)
        {
            if (other == this || !other.IsInteractable() || !other.isActiveAndEnabled || other.GetComponent<RectTransform>() is not { } shape) continue;
            var toward = Vector3.Transform(new Vector3(shape.rect.center, 0), shape.transform.localToWorldMatrix) - from;
            var along = Vector3.Dot(direction, toward);
            if (along <= 0) continue;
            var score = along / toward.LengthSquared();
            if (score <= bestScore) continue;
            bestScore = score;
            best = other;
        }
        return best;
    }

    internal static void Reset() => s_enabled.Clear();

    /// <summary>The point of this control's rectangle (its centre without one) reached from its centre going <paramref name="localDirection"/>, in world space.</summary>
    private Vector3 EdgeToward(Vector3 localDirection)
    {
        if (GetComponent<RectTransform>() is not { } shape) return transform.position;
        var rect = shape.rect;
        var unit = Vector2.Normalize(new Vector2(localDirection.X, localDirection.Y));
        // Out from the centre to where the ray leaves the rectangle.
        var reach = Math.Min(unit.X != 0 ? rect.width / 2 / MathF.Abs(unit.X) : float.PositiveInfinity,
            unit.Y != 0 ? rect.height / 2 / MathF.Abs(unit.Y) : float.PositiveInfinity);
        var edge = rect.center + unit * reach;
        return Vector3.Transform(new Vector3(edge, 0), shape.transform.localToWorldMatrix);
    }
}
