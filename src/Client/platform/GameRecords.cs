namespace Client.Platform;

// The game and room records the platform, the web page, the hub world and the sandbox host pass between them.
// Public fields, in the platform's order and spelling: answers are read into them by field name, and
// GraphQLHelper writes selection sets and input literals from them.

public class TeamGameInfo : IEquatable<TeamGameInfo>
{
    public string? gameID;
    public string? gameName;
    public string? assetID;
    public string? assetHash;
    public int minPlayers;
    public int maxPlayers;

    /// <summary>The same game and asset: id, asset id and asset hash equal as ordinal texts; name and player counts are not compared.</summary>
    public virtual bool Equals(TeamGameInfo? other) =>
        other is not null
        && string.Equals(gameID, other.gameID, StringComparison.Ordinal)
        && string.Equals(assetID, other.assetID, StringComparison.Ordinal)
        && string.Equals(assetHash, other.assetHash, StringComparison.Ordinal);

    public override bool Equals(object? obj) => Equals(obj as TeamGameInfo);

    public override int GetHashCode() => HashCode.Combine(gameID, assetID, assetHash);

    public bool valid() => !string.IsNullOrEmpty(gameID) && !string.IsNullOrEmpty(assetID) && !string.IsNullOrEmpty(assetHash);
}

public class TeamRoomInfo
{
    public string? roomID;
    public string? roomAddr;
    public int roomPort;
    public string? roomToken;

    public bool valid() => !string.IsNullOrEmpty(roomID) && !string.IsNullOrEmpty(roomAddr);
}

public class PlayGameInfo
{
    public TeamGameInfo? gameInfo;
    public TeamRoomInfo? roomInfo;
}

public class JoinGameV1Input
{
    public string? gameID;
    public string? assetID;
    public string? roomID;
    public string? gameToken;
    public string? version;
}

public class PlayMainCityInput
{
    public string? gameID;
    public string? assetID;
    public string? clientVersion;
}

public class JoinMainCityInput
{
    public string? gameID;
    public string? assetID;
    public string? roomID;
    public string? version;
}

/// <summary>Both leave templates write this input out themselves.</summary>
public class LeaveGameV1Input
{
    public string? gameToken;
}
