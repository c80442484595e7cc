/*
 * Holds a reading that low code reaches through Board.Pressure, without spelling Gauge.
 */
namespace Fixture.High;

public sealed class Gauge
{
    public int Reading { get; set; }
}
