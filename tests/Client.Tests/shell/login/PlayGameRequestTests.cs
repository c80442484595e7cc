/*
 * Checks which page requests PlayGameRequest.Read turns into a request and which it answers with
 * null. The JSON is joined from a valid game half and a valid room half, so a refused case can
 * swap or drop one half and keep the other.
 */
using System.Text.Json.Nodes;
using Client.Shell;

namespace Client.Tests.Shell.Login;

public sealed class PlayGameRequestTests
{
    private const string Game = "\"gameInfo\":{\"gameID\":\"g-1\",\"assetID\":\"a_1\",\"assetHash\":\"ff00\"}";
    private const string Room = "\"roomInfo\":{\"roomID\":\"r.1\",\"roomAddr\":\"127.0.0.1\",\"roomPort\":7000,\"roomToken\":\"t\"}";

    /// <summary>
    /// Refused here are a missing half, an empty hash, ids holding a path step or a quote, an
    /// address with a space, port 70000 (above 65535), a port given as text, and an array as root.
    /// </summary>
    [Theory]
    [InlineData("{" + Game + "," + Room + "}", true)]
    [InlineData("{" + Game + "}", false)]
    [InlineData("{" + Room + "}", false)]
    [InlineData("{\"gameInfo\":{\"gameID\":\"g\",\"assetID\":\"a\",\"assetHash\":\"\"}," + Room + "}", false)]
    [InlineData("{\"gameInfo\":{\"gameID\":\"../g\",\"assetID\":\"a\",\"assetHash\":\"h\"}," + Room + "}", false)]
    [InlineData("{\"gameInfo\":{\"gameID\":\"g\\\"}\",\"assetID\":\"a\",\"assetHash\":\"h\"}," + Room + "}", false)]
    [InlineData("{" + Game + ",\"roomInfo\":{\"roomID\":\"r\",\"roomAddr\":\"host name\",\"roomPort\":7000}}", false)]
    [InlineData("{" + Game + ",\"roomInfo\":{\"roomID\":\"r\",\"roomAddr\":\"h\",\"roomPort\":70000}}", false)]
    [InlineData("{" + Game + ",\"roomInfo\":{\"roomID\":\"r\",\"roomAddr\":\"h\",\"roomPort\":\"7000\"}}", false)]
    [InlineData("[1]", false)]
    public void Only_a_complete_game_and_room_of_plain_ids_is_accepted(string request, bool accepted) =>
        Assert.Equal(accepted, PlayGameRequest.Read(JsonNode.Parse(request)) is not null);
}
