namespace Fixture.Low;

// Reads a member of a high type through a value it holds in a var; the high type's name is never spelled.
public static class PressureCheck
{
    public static bool High()
    {
        var board = Board.Current;
        return board.Pressure.Reading > 10;
    }
}
