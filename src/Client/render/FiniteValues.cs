using System.Numerics;
using Engine;

namespace Client.Render;

/// <summary>
/// Numbers from a user's world may be NaN or infinite, and once inside a transform or a light they spread
/// to everything drawn. A callback refuses such a value: what it would have changed keeps its last good
/// value, and a warning names the callback. The checks allocate nothing; only a warning does.
/// </summary>
public static class FiniteValues
{
    public static bool Are(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    public static bool Are(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool Are(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    public static bool Are(Color c) => float.IsFinite(c.r) && float.IsFinite(c.g) && float.IsFinite(c.b) && float.IsFinite(c.a);

    public static bool Are(Vector3 position, Quaternion rotation, Vector3 scale) => Are(position) && Are(rotation) && Are(scale);

    /// <summary>True when the value is finite; otherwise warns that the callback's value was refused.</summary>
    public static bool Accept(string callback, Color value) => Are(value) || Refused(callback, $"the colour {value} is");

    public static bool Accept(string callback, Vector3 position, Quaternion rotation, Vector3 scale) =>
        Are(position, rotation, scale) || Refused(callback, $"the transform ({position}, {rotation}, {scale}) is");

    /// <summary>Warns once for <paramref name="refused"/> of <paramref name="total"/> items of one call, naming the first refused.</summary>
    public static void WarnItems(string callback, int refused, int total, string items, int firstIndex) =>
        Refused(callback, $"{refused} of {total} {items} (the first at index {firstIndex}) are");

    /// <summary>Always false, so a check reads as one expression; <paramref name="what"/> ends in its verb ("… is").</summary>
    public static bool Refused(string callback, string what)
    {
        Log.Warning($"{callback}: {what} not finite (NaN or infinity); the last good value is kept.");
        return false;
    }
}
