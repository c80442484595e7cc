/*
 * Turns GraphQL operations into calls on the platform database. The constructor parses the type
 * text, attaches a resolver to each Query and Mutation field, and only then initializes the
 * schema. At execution a top-level field goes through Resolve, which wraps the engine's context,
 * makes the checks common to all fields and then runs the field's own lambda. The object that
 * lambda returns is the source its nested fields are read from. Refusals are thrown: PlatformError
 * where the client gets a numeric code, a plain ExecutionError otherwise.
 */
using DevPlatform.Data;
using GraphQL;
using GraphQL.Resolvers;
using GraphQL.Types;
using GraphQL.Utilities;

namespace DevPlatform.GraphQL;

/// <summary>
/// The platform's GraphQL schema, written as the platform defines it, with a resolver for every top-level field.
/// Nested objects resolve by property name from the records in <see cref="Data"/>.
/// </summary>
public sealed class PlatformSchema
{
    /// <summary>
    /// Top-level fields are all nullable, so one that throws becomes null with an entry in "errors"
    /// while its siblings still answer. Inside the types "!" is strict, and a null there spreads to
    /// the nearest nullable parent: one FriendEntry without a nickname turns the whole queryFriends
    /// list into null. Arguments marked "!" are enforced by validation, before a resolver runs.
    /// </summary>
    public const string TypeDefinitions = """
        enum FriendshipState { STRANGER FOLLOWING FOLLOWER FRIEND }
        enum FriendStatus { ONLINE OFFLINE PLAYING }

        type VoiceLoginToken { token: String! id: String! }
        type VoiceChannelToken { token: String! channelID: String! }
        type UserInfo { nickname: String! iconURL: String! }
        type Invitation {
          inviteID: String! teamID: String! gameID: String! gameName: String! userID: String! inviterID: String!
          inviterName: String! inviteeID: String! inviteeName: String! timestamp: String! iconURL: String!
        }
        type InviteMessage { version: String! inviteList: [Invitation!]! }
        type FriendEntry { userID: String! nickname: String! iconURL: String! friendshipState: FriendshipState! status: FriendStatus! }
        type GameInfo { gameID: String! gameName: String! assetID: String! assetHash: String! minPlayers: Int! maxPlayers: Int! }
        type RoomInfo { roomID: String! roomAddr: String! roomPort: Int! roomToken: String! }
        type TeamMember { userID: String! state: String! }
        type TeamInfo {
          version: String! teamID: String! state: String! leaderID: String! members: [TeamMember!]! pendingMembers: [TeamMember!]!
          gameInfo: GameInfo roomInfo: RoomInfo
        }
        type CodeMsg { code: Int! msg: String! }
        type MainCityPayload { gameInfo: GameInfo }
        type PlayMainCityPayload { roomID: String! }
        type RoomPayload { roomInfo: RoomInfo }

        input InviteInput { inviteID: String! }
        input LeaveGameInput { gameToken: String }
        input MainCityInput { clientVersion: String! }
        input PlayMainCityInput { gameID: String! assetID: String! clientVersion: String! }
        input JoinMainCityInput { gameID: String! assetID: String! roomID: String! version: String! }
        input JoinGameInput { gameID: String! assetID: String! roomID: String! gameToken: String! version: String! }

        type Query {
          vivoxLoginToken: VoiceLoginToken
          vivoxGameChannelJoinToken: VoiceChannelToken
          queryUserInfo(queryUserID: String!): UserInfo
          isOnline: Boolean
          teamInviteMsg(version: String!): InviteMessage
          queryFriends(userID: String!, typ: FriendshipState!, status: FriendStatus, skipLen: Int!, limitLen: Int!): [FriendEntry!]
          queryFriendsCount(userID: String!, typ: FriendshipState!, status: FriendStatus): Int
          searchUserList(keyword: String!, skipLen: Int!, limitLen: Int!): [FriendEntry!]
          teamInfo(teamID: String!, version: String!): TeamInfo
        }

        type Mutation {
          logout: Boolean
          acceptTeamInvite(input: InviteInput!): CodeMsg
          rejectTeamInvite(input: InviteInput!): CodeMsg
          leaveGameV1(input: LeaveGameInput!): CodeMsg
          followUser(followUserID: String!): CodeMsg
          unfollowUser(followUserID: String!): CodeMsg
          mainCity(input: MainCityInput!): MainCityPayload
          playMainCity(input: PlayMainCityInput!): PlayMainCityPayload
          joinMainCity(input: JoinMainCityInput!): RoomPayload
          joinGameV2(input: JoinGameInput!): RoomPayload
        }
        """;

    /// <summary>The errcode of a field asked of someone else's data.</summary>
    public const int ForbiddenCode = 403;

    /// <summary>The errcode of a join while the player is still seated in another room: leaveGameV1 first.</summary>
    public const int SeatedElsewhereCode = 1006;

    /// <summary>The errcode of every field asked with a sign-in the platform ended: the client signs the player out.</summary>
    public const int SessionEndedCode = 1058;

    /// <summary>
    /// Captured by the resolver lambdas for as long as the schema lives. Anything that belongs to
    /// one caller must come from ResolverContext, not from a field here.
    /// </summary>
    private readonly PlatformDatabase _database;

    public PlatformSchema(PlatformDatabase database)
    {
        _database = database;
        Schema = global::GraphQL.Types.Schema.For(TypeDefinitions, builder =>
        {
            ResolveQueries(builder.Types.For("Query"));
            ResolveMutations(builder.Types.For("Mutation"));
        });
        // Initializing here makes a broken type reference fail the construction instead of the
        // first query.
        Schema.Initialize();
    }

    public ISchema Schema { get; }

    /// <summary>
    /// The name given to Resolve both selects the field in the type text and is the key for its
    /// forced error, so it must match the schema's spelling exactly.
    /// </summary>
    private void ResolveQueries(TypeConfig query)
    {
        Resolve(query, "vivoxLoginToken", c => _database.IssueVoiceLogin(c.UserId));
        Resolve(query, "vivoxGameChannelJoinToken", c => _database.IssueVoiceChannel(c.UserId));
        // An unknown user becomes an error on this field, not a silent null.
        Resolve(query, "queryUserInfo", c => _database.UserInfo(c.Text("queryUserID"), c.IconUrl)
            ?? throw new ExecutionError("no such user: " + c.Text("queryUserID")));
        Resolve(query, "isOnline", c => _database.IsOnline(c.UserId));
        Resolve(query, "teamInviteMsg", c => _database.Invitations(c.UserId, c.Text("version"), c.IconUrl));
        // OwnList is evaluated before the call, so a foreign userID throws without the database
        // being asked for any relations.
        Resolve(query, "queryFriends", c => _database.Related(
            OwnList(c), c.Text("typ"), c.OptionalText("status"), c.Number("skipLen"), c.Number("limitLen"), c.IconUrl));
        Resolve(query, "queryFriendsCount", c => _database.RelatedCount(OwnList(c), c.Text("typ"), c.OptionalText("status")));
        Resolve(query, "searchUserList", c => _database.Search(c.UserId, c.Text("keyword"), c.Number("skipLen"), c.Number("limitLen"), c.IconUrl));
        Resolve(query, "teamInfo", c => _database.Team(c.UserId, c.Text("teamID"), c.Text("version")));
    }

    /// <summary>
    /// Members of the "input" object are read with InputText, while followUser and unfollowUser
    /// take a plain argument and need Text.
    /// </summary>
    private void ResolveMutations(TypeConfig mutation)
    {
        Resolve(mutation, "logout", c => _database.SignOut(c.Token));
        Resolve(mutation, "acceptTeamInvite", c => _database.AnswerInvitation(c.UserId, c.InputText("inviteID"), accept: true));
        Resolve(mutation, "rejectTeamInvite", c => _database.AnswerInvitation(c.UserId, c.InputText("inviteID"), accept: false));
        Resolve(mutation, "leaveGameV1", c => _database.Leave(c.UserId));
        Resolve(mutation, "followUser", c => _database.Follow(c.UserId, c.Text("followUserID"), follow: true));
        Resolve(mutation, "unfollowUser", c => _database.Follow(c.UserId, c.Text("followUserID"), follow: false));
        // The schema would allow a null gameInfo, but a missing hub game is reported as an error
        // so the client can tell why.
        Resolve(mutation, "mainCity", c => new MainCityPayload(_database.HubGame() ?? throw new ExecutionError("no hub game")));
        // roomID is non-null in the payload type, so a game without a room has to end in an error.
        Resolve(mutation, "playMainCity", c => new PlayMainCityPayload(
            _database.RoomOf(c.InputText("gameID")) ?? throw new ExecutionError("no room of game " + c.InputText("gameID"))));
        // Both joins share one path, as each input type has the gameID and roomID that JoinRoom
        // reads.
        Resolve(mutation, "joinMainCity", c => JoinRoom(c));
        Resolve(mutation, "joinGameV2", c => JoinRoom(c));
    }

    /// <summary>
    /// The user whose relations are asked for, who must be the caller: a friend list with its online states is its
    /// owner's only. Others are seen one at a time, through the user search.
    /// </summary>
    private static string OwnList(ResolverContext c) =>
        c.Text("userID") == c.UserId ? c.UserId : throw new PlatformError("friend lists are answered to their owner only", ForbiddenCode);

    private RoomPayload JoinRoom(ResolverContext c)
    {
        var game = c.InputText("gameID");
        var room = c.InputText("roomID");
        // An empty roomID means the game's own room, looked up by RoomOf. If there is none either,
        // Join still runs, with an empty room name.
        var outcome = _database.Join(c.UserId, game, room.Length == 0 ? _database.RoomOf(game) ?? "" : room);
        if (outcome.SeatedIn is { } other)
            throw new PlatformError($"already in room {other}: leave that game first", SeatedElsewhereCode);
        // Reached only when no other seat blocks the join. The message quotes the roomID as the
        // client sent it, so it is blank when the fallback was used.
        return new RoomPayload(outcome.Room ?? throw new ExecutionError($"no room {room} of game {game}"));
    }

    /// <summary>
    /// Every field first refuses a sign-in the platform ended, then answers an error code armed for it, so a test
    /// or the seed can make any operation fail.
    /// </summary>
    private void Resolve(TypeConfig type, string field, Func<ResolverContext, object?> resolve) =>
        type.FieldFor(field).Resolver = new FuncFieldResolver<object>(context =>
        {
            var caller = new ResolverContext(context);
            // Checked before TakeForcedError, so a request with an ended sign-in does not take an
            // error armed for the field.
            if (caller.SessionEnded)
                throw new PlatformError("this sign-in was ended: sign in again", SessionEndedCode);
            // Thrown before the lambda runs, so a forced failure of a mutation leaves its database
            // call unmade.
            if (_database.TakeForcedError(field) is { } forced)
                throw new PlatformError(forced.Message, forced.Errcode);
            return resolve(caller);
        });

    /// <summary>
    /// The lower-case property names in these payload records repeat the schema's field names, by
    /// which the engine finds the values; renaming one breaks its field.
    /// </summary>
    public sealed record MainCityPayload(GameInfo gameInfo);

    public sealed record PlayMainCityPayload(string roomID);

    public sealed record RoomPayload(RoomInfo roomInfo);
}
