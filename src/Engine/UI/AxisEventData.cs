using System.Numerics;

namespace Engine.UI;

public enum MoveDirection
{
    Left,
    Up,
    Right,
    Down,
    None,
}

/// <summary>A move of the selection from the keyboard: its direction, and the same as a unit vector (y up).</summary>
public sealed class AxisEventData : BaseEventData
{
    public MoveDirection moveDir { get; internal set; } = MoveDirection.None;

    public Vector2 moveVector => moveDir switch
    {
        MoveDirection.Left => -Vector2.UnitX,
        MoveDirection.Right => Vector2.UnitX,
        MoveDirection.Up => Vector2.UnitY,
        MoveDirection.Down => -Vector2.UnitY,
        _ => Vector2.Zero,
    };
}
