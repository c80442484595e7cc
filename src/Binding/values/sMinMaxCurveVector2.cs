namespace vantor.sandbox.binding;

/// <summary>
/// A per-axis particle curve as the engine passes it: one mode shared by the axes
/// X and Y, each with its own constants, count and key arrays. Read an axis through
/// its <c>curve</c> view, which applies the <see cref="sMinMaxCurve"/> rules; the arrays
/// belong to the engine and are read at once, never kept.
/// </summary>
public unsafe partial struct sMinMaxCurveVector2
{
    /// <summary>Axis X as a single curve under the shared mode.</summary>
    public readonly sMinMaxCurve curveX => new()
    {
        mode = this.mode,
        valueCount = this.valueCountX,
        min = this.minX,
        max = this.maxX,
        multiplyY = this.multiplyX,
        values = this.valuesX,
        times = this.timesX,
    };

    /// <summary>Axis Y as a single curve under the shared mode.</summary>
    public readonly sMinMaxCurve curveY => new()
    {
        mode = this.mode,
        valueCount = this.valueCountY,
        min = this.minY,
        max = this.maxY,
        multiplyY = this.multiplyY,
        values = this.valuesY,
        times = this.timesY,
    };
}
