using System.Text.Json;
using System.Text.Json.Nodes;

namespace Client.Shell;

public sealed partial class UiLogin
{
    /// <summary>The player the engine signed in, as its login result names them.</summary>
    public sealed record VoicePlayerInfo(string playerId, string playerName)
    {
        /// <summary>The login result info: a JSON object whose members that are not texts count as empty; anything else reads as nothing.</summary>
        public static VoicePlayerInfo? Read(string? info)
        {
            if (string.IsNullOrEmpty(info))
                return null;
            try
            {
                return JsonNode.Parse(info) is JsonObject player
                    ? new VoicePlayerInfo(PageArgument.Text(player, "playerId"), PageArgument.Text(player, "playerName"))
                    : null;
            }
            catch (JsonException)
            {
                return null;
            }
        }
    }
}
