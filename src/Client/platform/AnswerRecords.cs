namespace Client.Platform;

// Answer records of the hub world's and the game join's operations.

public class MainCity
{
    public MainCityGame? mainCity;
}

public class MainCityGame
{
    public TeamGameInfo? gameInfo;
}

public class PlayMainCity
{
    public PlayMainCityPayload? playMainCity;
}

public class PlayMainCityPayload
{
    public string? roomID;
}

public class JoinMainCity
{
    public JoinMainCityPayload? joinMainCity;
}

public class JoinMainCityPayload
{
    public TeamRoomInfo? roomInfo;
}

public class TeamInfoQL
{
    public PlayGameInfo? teamInfo;
}

public class JoinGameV2
{
    public JoinGamePayload? joinGameV2;
}

public class JoinGamePayload
{
    public TeamRoomInfo? roomInfo;
}

public class LeaveGameV1
{
    public CodeMessage? leaveGameV1;
}

public sealed class MainCityData : Data<MainCity>;

public sealed class PlayMainCityData : Data<PlayMainCity>;

public sealed class JoinGameV1Data : Data<JoinMainCity>;

public sealed class TeamInfoData : Data<TeamInfoQL>;

public sealed class JoinGameV2Data : Data<JoinGameV2>;

public sealed class LeaveGameV1Data : Data<LeaveGameV1>;

/// <summary>One user as shown: the friends panels and the chat keep these by player id.</summary>
public class DisplayUserInfo
{
    public string playerId = "";
    public string displayName = "";
    public string friendShipState = "";
    public string status = "";
    public string? iconUrl;
}
