namespace Architecture.Tests;

public sealed class EngineLayerTests
{
    // Lowest first. What the engine runs on (the service interfaces, time, screen and input) at the bottom, then the
    // application's own state, the scene, rendering, what is drawn with it, the UI; on top the hosting (the loop, the
    // engine-wide reset, the headless host, the picking of services) and the raylib back end, which installs itself.
    // The OpenAL back end sits just above the audio service it implements, below the hosting that picks it.
    private static readonly Layering s_engine = new("src/Engine", "Engine",
        ["", "Math"],
        ["Services"],
        ["Core"],
        ["Scenes", "Networking", "Audio"],
        ["Backends/OpenAL"],
        ["Rendering"],
        ["Resources", "Particles", "PostProcessing"],
        ["Typography"],
        ["UI"],
        ["Hosting"],
        ["Backends"]);

    [Fact]
    public void No_folder_of_the_engine_uses_one_above_it_or_beside_it()
    {
        var wrong = s_engine.WrongEdges();
        Assert.True(wrong.Count == 0, string.Join('\n', wrong));
    }
}
