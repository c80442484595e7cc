namespace Architecture.Tests;

public class ClientLayerTests
{
    // Lowest first. State and tables at the bottom; the subsystems in the order they may call each other;
    // on top, imported by nothing, the adapters that take the engine's callbacks and the start-up wiring.
    private static readonly Layering s_client = new("src/Client", "Client",
        ["core"],
        ["render"],
        ["chat", "device"],
        ["updates", "platform"],
        ["content", "presentation"],
        ["terrain", "ui"],
        ["avatar", "ui/editor"],
        ["host"],
        ["chat/scene", "platform/social", "avatar/editor"],
        ["shell"],
        ["callbacks"]);

    [Fact]
    public void No_folder_of_the_client_uses_one_above_it_or_beside_it()
    {
        var wrong = s_client.WrongEdges();
        Assert.True(wrong.Count == 0, string.Join('\n', wrong));
    }
}
