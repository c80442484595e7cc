namespace Fixture.Low;

// The high part of a type the low folder declares: it adds a member whose type only the high folder knows.
public sealed partial class Board
{
    public Fixture.High.Gauge Pressure { get; } = new();
}
