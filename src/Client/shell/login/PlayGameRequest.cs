using System.Text.Json;
using System.Text.Json.Nodes;
using Client.Platform;

namespace Client.Shell;

/// <summary>
/// Reads a "playGame" request of the hub page. Beyond the records' own validity, the ids and the asset hash must
/// be short plain texts (letters, digits, '-', '_', '.'), the room address a host name or address and the port
/// a port number, so nothing else reaches the engine or a query.
/// </summary>
public static class PlayGameRequest
{
    public const int MaxIdLength = 128;

    private static readonly JsonSerializerOptions s_fields = new() { IncludeFields = true };

    public static PlayGameInfo? Read(JsonNode? argument)
    {
        if (argument is not JsonObject)
            return null;
        PlayGameInfo? request;
        try
        {
            request = argument.Deserialize<PlayGameInfo>(s_fields);
        }
        catch (Exception error) when (error is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            return null;
        }
        return request is { gameInfo: { } game, roomInfo: { } room } && game.valid() && room.valid()
            && IsPlainId(game.gameID!) && IsPlainId(game.assetID!) && IsPlainId(game.assetHash!) && IsPlainId(room.roomID!)
            && Uri.CheckHostName(room.roomAddr) != UriHostNameType.Unknown && room.roomPort is >= 0 and <= 65535
            ? request : null;
    }

    public static bool IsPlainId(string id) =>
        id.Length is > 0 and <= MaxIdLength && id.All(static c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.');
}
