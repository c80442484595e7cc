using Fixture.High;

namespace Fixture.Low;

// Calls an extension method the high folder declares, without naming its class.
public static class Greeting
{
    public static string Loud(string name) => name.Shout();
}
