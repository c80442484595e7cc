using Fixture.High;

namespace Fixture.Low;

// Calls a member of an extension block the high folder declares, without naming its class.
public static class Aside
{
    public static string Softly(string name) => name.Whisper();
}
