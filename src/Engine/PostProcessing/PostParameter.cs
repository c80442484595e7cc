using System.Numerics;

namespace Engine.PostProcessing;

/// <summary>What a layer's resolution needs of a parameter, whatever its value type.</summary>
public interface IPostParameter
{
    bool overrideState { get; }

    /// <summary>Back to the value the effect starts with, override state off.</summary>
    void ResetToDefault();

    /// <summary>Moves this value toward <paramref name="from"/>'s by <paramref name="weight"/> (0 keeps it, 1 takes it).</summary>
    void BlendFrom(IPostParameter from, float weight);
}

/// <summary>
/// One value of an effect. A profile sets it by overriding it; one that is not overridden leaves the
/// value that lower volumes (or the effect's default) gave.
/// </summary>
public sealed class PostParameter<T>(T defaultValue) : IPostParameter
{
    // Numbers and colours fade between volumes by weight; everything else switches at any weight above 0.
    private static readonly Func<T, T, float, T>? s_lerp = LerpFor();

    public bool overrideState { get; set; }
    public T value { get; set; } = defaultValue;
    public T defaultValue { get; } = defaultValue;

    /// <summary>Sets the value and marks it as this profile's own.</summary>
    public void Override(T newValue)
    {
        overrideState = true;
        value = newValue;
    }

    public void ResetToDefault()
    {
        overrideState = false;
        value = defaultValue;
    }

    public void BlendFrom(IPostParameter from, float weight)
    {
        var source = (PostParameter<T>)from;
        if (weight <= 0f) return;
        value = s_lerp is null || weight >= 1f ? source.value : s_lerp(value, source.value, weight);
        overrideState = true;
    }

    public override string ToString() => overrideState ? $"{value} (overridden)" : $"{value}";

    private static Func<T, T, float, T>? LerpFor()
    {
        if (typeof(T) == typeof(float)) return (Func<T, T, float, T>)(object)(Func<float, float, float, float>)((a, b, t) => a + (b - a) * t);
        if (typeof(T) == typeof(Color)) return (Func<T, T, float, T>)(object)(Func<Color, Color, float, Color>)Color.Lerp;
        if (typeof(T) == typeof(Vector3)) return (Func<T, T, float, T>)(object)(Func<Vector3, Vector3, float, Vector3>)Vector3.Lerp;
        if (typeof(T) == typeof(Vector4)) return (Func<T, T, float, T>)(object)(Func<Vector4, Vector4, float, Vector4>)Vector4.Lerp;
        return null;
    }
}
