using System.Numerics;
using Engine;

namespace Client.Presentation;

/// <summary>A debug line asked for this frame, in world space.</summary>
public readonly record struct FreeLine(Vector3 Start, Vector3 End, Vector3 Up, Color Color)
{
    public float Length => Vector3.Distance(Start, End);
}
