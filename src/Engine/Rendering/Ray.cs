/*
 * Normalises the direction on construction, so GetPoint's distance is a true length: direction (0,
 * 0, 5) and distance 2 move 2 units.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>A half-line from <see cref="origin"/>; the direction is kept unit length.</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        var length = direction.Length();
        // A zero direction cannot be divided by its length, so +Z replaces it.
        this.direction = length > 0 ? direction / length : Vector3.UnitZ;
    }

    public Vector3 origin { get; }
    public Vector3 direction { get; }

    public Vector3 GetPoint(float distance) => origin + direction * distance;

    public override string ToString() => $"Origin: {origin}, Dir: {direction}";
}
