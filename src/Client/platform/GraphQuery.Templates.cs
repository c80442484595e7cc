/*
 * Holds the text of each GraphQL operation, with slots that the request methods fill through a
 * dictionary of variables. A slot's name must equal the dictionary key used for it, so the two are
 * renamed together. The selection sets decide which fields the server returns, and answers are
 * read by field name, so a field dropped here stays empty in its record.
 */
namespace graphQLClient;

public sealed partial class GraphQuery
{
    // The platform's operations, one template each. "$name^" marks a scalar's place, "$name$" an input
    // object's or a selection set's; QuerySorter fills both alike with values already written as GraphQL literals.
    public static readonly string s_doLogoutDetail = "mutation {logout}";
    /// <summary>
    /// The top-level field is the name held in VoiceLoginTokenMember; the two have to stay equal.
    /// </summary>
    public static readonly string s_voiceLoginTokenDetail = "query {vivoxLoginToken{token id}}";
    public static readonly string s_voiceGameChannelJoinTokenDetail = "query {vivoxGameChannelJoinToken{token channelID}}";
    /// <summary>
    /// Serves both the registered user query and the voice users' icon requests. The slot has no
    /// quotes around it because the literal brings its own: queryUserID:"42".
    /// </summary>
    public static readonly string s_queryUserInfoDetail = "query queryUserInfo{queryUserInfo(queryUserID:$queryUserID^){nickname iconURL}}";
    public static readonly string s_queryTeamInvationDetail =
        "query QueryTeamInvite{ isOnline teamInviteMsg(version:$version^){version inviteList{inviteID teamID gameID gameName userID inviterID inviterName inviteeID inviteeName timestamp iconURL}}} ";
    public static readonly string s_queryAcceptTeamInviteDetail = "mutation AcceptTeamInvite{acceptTeamInvite(input:$input$){code msg}}";
    public static readonly string s_queryRejectTeamInviteDetail = "mutation rejectTeamInvite{rejectTeamInvite(input:$input$){code msg}}";
    public static readonly string s_queryLeaveCurrentGameForTeamInviteDetail = "mutation LeaveGame{leaveGameV1(input:$input$){code msg}}";
    public static readonly string s_queryFriendsDetail =
        "query queryFriends{queryFriends(userID:$userID^,typ:$friendshipState^,skipLen:$skipLen^,limitLen:$limitLen^){userID nickname iconURL friendshipState status}}";
    /// <summary>
    /// GraphQL needs the aliases to ask for one field three times with different arguments. The
    /// userID and friendshipState slots occur three times each, and allCount leaves the status out
    /// to count both.
    /// </summary>
    public static readonly string s_queryFriendsCountDetail =
        "query{ onlineCount : queryFriendsCount(userID:$userID^,typ:$friendshipState^,status:ONLINE) offlineCount : queryFriendsCount(userID:$userID^,typ:$friendshipState^,status:OFFLINE) allCount : queryFriendsCount(userID:$userID^,typ:$friendshipState^)}";
    public static readonly string s_queryFriendsByStatusDetail =
        "query queryFriends{queryFriends(userID:$userID^,typ:$friendshipState^,status:$userStatus^,skipLen:$skipLen^,limitLen:$limitLen^){userID nickname iconURL friendshipState status}}";
    public static readonly string s_querySearchUserListDetail =
        "query searchUserList{searchUserList(keyword:$keyword^,skipLen:$skipLen^,limitLen:$limitLen^){userID nickname iconURL friendshipState status}}";
    /// <summary>
    /// The slot has the input-object form but receives a quoted string, which works because both
    /// forms are filled alike.
    /// </summary>
    public static readonly string s_queryFollowUserDetail = "mutation followUser{followUser(followUserID:$followUserID$){code}}";
    public static readonly string s_queryUnFollowUserDetail = "mutation unfollowUser{unfollowUser(followUserID:$followUserID$){code}}";
    /// <summary>
    /// The room is asked for without roomToken, so a TeamRoomInfo read from this answer has none;
    /// the join operations do ask for it.
    /// </summary>
    public static readonly string s_queryTeamInfoDetail =
        "query teamInfo{teamInfo(teamID:$teamID^,version:$version^){version teamID state leaderID members{userID state} pendingMembers{userID state} gameInfo{gameID assetID assetHash} roomInfo{roomID roomAddr roomPort}}}";
    /// <summary>
    /// No braces stand around the roomInfo slot, since the generated selection set brings its own.
    /// </summary>
    public static readonly string s_mutationJoinGameV2 = "mutation {joinGameV2(input:$input$) {roomInfo$roomInfo$}}";
    public static readonly string s_queryPlayMainCityDetail = "mutation playMainCity{playMainCity(input:$input$){roomID}}";
    public static readonly string s_queryJoinMainCity = "mutation {\njoinMainCity(input:$input$) {roomInfo{roomID roomAddr roomPort roomToken}}}\n";
    public static readonly string s_queryMainCity = "mutation mainCity{mainCity(input:$input$){gameInfo$gameInfo$}}";
    /// <summary>
    /// Has no slots: the input is written out in the text, and CreateLeaveGameQuery passes an empty
    /// dictionary.
    /// </summary>
    public static readonly string s_queryLeaveGameV1 = "mutation {\nleaveGameV1(input:{gameToken: \"\"}) {\n code\n msg\n}\n}\n";
}
