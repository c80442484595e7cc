/*
 * Uppercases text through a classic extension method, which Greeting calls without naming
 * Shouting.
 */
namespace Fixture.High;

public static class Shouting
{
    public static string Shout(this string text) => text.ToUpperInvariant() + "!";
}
