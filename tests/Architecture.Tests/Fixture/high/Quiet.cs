/*
 * Lowercases text through an extension block, so Aside calls Whisper without naming Quiet.
 */
namespace Fixture.High;

public static class Quiet
{
    extension(string text)
    {
        public string Whisper() => text.ToLowerInvariant() + "...";
    }
}
