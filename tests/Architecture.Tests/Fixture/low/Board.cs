/*
 * Shares one Board through Current; the part in the high folder adds Pressure.
 */
namespace Fixture.Low;

public sealed partial class Board
{
    public static Board Current { get; } = new();
}
