/*
 * Returns its argument unchanged; T is inferred, so PressureLog passes a Gauge unnamed.
 */
namespace Fixture.Low;

public static class Keeper
{
    public static T Keep<T>(T value) => value;
}
