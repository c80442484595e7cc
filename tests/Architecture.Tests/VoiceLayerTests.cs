namespace Architecture.Tests;

public sealed class VoiceLayerTests
{
    // The voice library is one folder: its sessions, wire and audio sit side by side at the root. A folder added
    // under it lies in no layer until it is placed here, so the first one cannot grow a cycle unnoticed.
    private static readonly Layering s_voice = new("src/Voice", "Voice",
        [""]);

    [Fact]
    public void No_folder_of_the_voice_library_uses_one_above_it_or_beside_it()
    {
        var wrong = s_voice.WrongEdges();
        Assert.True(wrong.Count == 0, string.Join('\n', wrong));
    }
}
