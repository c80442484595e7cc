using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace Client.Platform.Social;

/// <summary>Reads the friends panels' answers; an answer that cannot be read gives nothing and is logged.</summary>
public static class FriendAnswers
{
    /// <summary>The users of a list answer under data.<paramref name="member"/>; null when the list is absent or unreadable.</summary>
    public static List<DisplayUserInfo>? Users(string text, string member)
    {
        if (Data(text, member)?[member] is not JsonArray list)
            return null;
        var users = new List<DisplayUserInfo>(list.Count);
        foreach (var element in list)
        {
            if (element is JsonObject user)
                users.Add(User(user));
        }
        return users;
    }

    public static DisplayUserInfo User(JsonObject user) => new()
    {
        playerId = Text(user, "userID"),
        displayName = Text(user, "nickname"),
        iconUrl = Text(user, "iconURL"),
        friendShipState = Text(user, "friendshipState"),
        status = Text(user, "status"),
    };

    /// <summary>The counts answer: online, offline and all; null when unreadable.</summary>
    public static (int Online, int Offline, int All)? Counts(string text)
    {
        if (Data(text, "allCount") is not { } data)
            return null;
        return (Count(data, "onlineCount"), Count(data, "offlineCount"), Count(data, "allCount"));
    }

    /// <summary>True when data.<paramref name="member"/>.code is 0.</summary>
    public static bool CodeIsZero(string text, string member) =>
        Data(text, member)?[member] is JsonObject result && result["code"] is JsonValue code && code.TryGetValue<int>(out var value) && value == 0;

    /// <summary>data.queryUserInfo.iconURL, or null.</summary>
    public static string? IconUrl(string text) =>
        Data(text, "queryUserInfo")?["queryUserInfo"] is JsonObject user ? Text(user, "iconURL") : null;

    private static JsonObject? Data(string text, string member)
    {
        try
        {
            return JsonNode.Parse(text)?["data"] as JsonObject;
        }
        catch (Exception exception) when (exception is JsonException or InvalidOperationException)
        {
            Log.Warning($"A friends answer for {member} is not JSON: {exception.Message}");
            return null;
        }
    }

    private static string Text(JsonObject user, string name) =>
        user[name] is JsonValue value && value.TryGetValue<string>(out var text) ? text : "";

    private static int Count(JsonObject data, string name) =>
        data[name] is JsonValue value && value.TryGetValue<int>(out var count) ? count : 0;
}
