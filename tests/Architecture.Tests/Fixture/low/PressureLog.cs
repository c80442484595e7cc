namespace Fixture.Low;

// Hands a high value to a generic method whose type argument the compiler infers.
public static class PressureLog
{
    public static object Last() => Keeper.Keep(Board.Current.Pressure);
}
