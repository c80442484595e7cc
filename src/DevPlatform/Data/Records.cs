namespace DevPlatform.Data;

// What the GraphQL fields answer; property names are the schema's field names.

public sealed record UserInfo(string nickname, string iconURL);

public sealed record FriendEntry(string userID, string nickname, string iconURL, string friendshipState, string status);

public sealed record GameInfo(string gameID, string gameName, string assetID, string assetHash, int minPlayers, int maxPlayers);

public sealed record RoomInfo(string roomID, string roomAddr, int roomPort, string roomToken);

/// <summary>A join's outcome: the room with its token, or the room the user is still seated in, or neither when there is no such room.</summary>
public sealed record JoinOutcome(RoomInfo? Room, string? SeatedIn);

public sealed record TeamMember(string userID, string state);

public sealed record TeamInfo(
    string version, string teamID, string state, string leaderID, List<TeamMember> members, List<TeamMember> pendingMembers,
    GameInfo? gameInfo, RoomInfo? roomInfo);

public sealed record Invitation(
    string inviteID, string teamID, string gameID, string gameName, string userID, string inviterID, string inviterName,
    string inviteeID, string inviteeName, string timestamp, string iconURL);

public sealed record InviteMessage(string version, List<Invitation> inviteList);

public sealed record CodeMsg(int code, string msg);

public sealed record VoiceLoginToken(string token, string id);

public sealed record VoiceChannelToken(string token, string channelID);

public sealed record SignedIn(string token, string userID, string nickname);

/// <summary>An error code the next answers of one field carry, armed by the seed or a test.</summary>
public sealed record ForcedError(int Errcode, string Message);

/// <summary>An item a user owns in one outfit slot; without a time limit it never runs out.</summary>
public sealed record OwnedItem(string Id, int Type, long? TimeLimitUnix);
