/*
 * Builds the platform's GraphQL requests from the class's templates and gets them on their way by
 * one of three routes. The query methods register a request under its message type and begin it at
 * once, the answer going to the caller's handler. The Create methods only return the request data
 * and leave sending to their caller. Voice users' nicknames and icons bypass the registration:
 * coroutines fetch them, and static dictionaries keep the answers and the waiting callers until
 * the bearer token changes. Values are put into a template as plain text, so each must already be
 * a GraphQL literal, enum name, number or selection set.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using Client.Chat;
using Client.Platform;
using Engine;

namespace graphQLClient;

public sealed partial class GraphQuery
{
    public static void QueryUserInfo(string pidName, MessageArriveDeletegate callback) =>
        Send(MessageType.eQueryUserInfo, s_queryUserInfoDetail, new() { ["queryUserID"] = GraphQLLiteral.String(pidName) }, callback);

    public static void QueryFriends(string username, FriendshipState friendShipState, int skipLen, int limitLen, MessageArriveDeletegate callback) =>
        Send(MessageType.eQueryFriends, s_queryFriendsDetail, FriendsPage(username, friendShipState, skipLen, limitLen), callback);

    /// <summary>
    /// Shares its template with the offline query; only the status passed to FriendsPage differs,
    /// and it lands in the userStatus slot.
    /// </summary>
    public static void QueryOnlineFriends(string username, FriendshipState friendShipState, int skipLen, int limitLen, MessageArriveDeletegate callback) =>
        Send(MessageType.eQueryOnlineFriends, s_queryFriendsByStatusDetail, FriendsPage(username, friendShipState, skipLen, limitLen, FriendStatus.ONLINE), callback);

    public static void QueryOfflineFriends(string username, FriendshipState friendShipState, int skipLen, int limitLen, MessageArriveDeletegate callback) =>
        Send(MessageType.eQueryOfflineFriends, s_queryFriendsByStatusDetail, FriendsPage(username, friendShipState, skipLen, limitLen, FriendStatus.OFFLINE), callback);

    /// <summary>
    /// One request answers three numbers, because the template asks for the online, offline and
    /// total count under separate aliases. The friendship state goes in as a bare enum name,
    /// without quotes.
    /// </summary>
    public static void QueryFriendsCount(string username, FriendshipState friendShipState, MessageArriveDeletegate callback) =>
        Send(MessageType.eQueryFriendsCount, s_queryFriendsCountDetail, new()
        {
            ["userID"] = GraphQLLiteral.String(username),
            ["friendshipState"] = friendShipState.ToString(),
        }, callback);

    public static void QuerySearchUserList(string keyword, int skipLen, int limitLen, MessageArriveDeletegate callback) =>
        Send(MessageType.eQuerySearchUserList, s_querySearchUserListDetail, new()
        {
            ["keyword"] = GraphQLLiteral.String(keyword),
            ["skipLen"] = Decimal(skipLen),
            ["limitLen"] = Decimal(limitLen),
        }, callback);

    public static void FollowUserQuery(string followId, MessageArriveDeletegate callback) =>
        Send(MessageType.eFollowUser, s_queryFollowUserDetail, new() { ["followUserID"] = GraphQLLiteral.String(followId) }, callback);

    public static void UnFollowUserQuery(string followId, MessageArriveDeletegate callback) =>
        Send(MessageType.eUnFollowUser, s_queryUnFollowUserDetail, new() { ["followUserID"] = GraphQLLiteral.String(followId) }, callback);

    /// <summary>
    /// The selection set is written from TeamGameInfo's public fields, so adding a field to that
    /// record also asks the server for it.
    /// </summary>
    public static QueryData CreateMainCityQuery(string version) => Data(s_queryMainCity, new()
    {
        ["input"] = ClientVersion(version),
        ["gameInfo"] = GraphQLHelper.ToGraphQL<TeamGameInfo>(),
    });

    /// <summary>
    /// Version 1.2 gives {clientVersion:"1.2"}; the quotes come from GraphQLLiteral.
    /// </summary>
    public static string ClientVersion(string version) => "{clientVersion:" + GraphQLLiteral.String(version) + "}";

    /// <summary>
    /// The input's public fields become the literal, absent texts included: gameID 7, no assetID
    /// and clientVersion 1.2 give {gameID: "7" assetID: "" clientVersion: "1.2" }. Renaming a field
    /// of the record therefore changes what is sent.
    /// </summary>
    public static QueryData CreatePlayMainCityQuery(PlayMainCityInput input) =>
        Data(s_queryPlayMainCityDetail, new() { ["input"] = GraphQLHelper.ToGraphQL(input) });

    public static QueryData CreateJoinMainCityQuery(JoinMainCityInput input) =>
        Data(s_queryJoinMainCity, new() { ["input"] = GraphQLHelper.ToGraphQL(input) });

    /// <summary>
    /// Two slots are filled in different ways: the input carries names and values, while roomInfo
    /// carries names only, {roomID roomAddr roomPort roomToken }.
    /// </summary>
    public static QueryData CreateJoinGameMutation(JoinGameV1Input input) => Data(s_mutationJoinGameV2, new()
    {
        ["input"] = GraphQLHelper.ToGraphQL(input),
        ["roomInfo"] = GraphQLHelper.ToGraphQL<TeamRoomInfo>(),
    });

    public static QueryData CreateLeaveGameQuery() => Data(s_queryLeaveGameV1, []);

    public static QueryData CreateTeamInfoQuery(string teamID, string version) => Data(s_queryTeamInfoDetail, new()
    {
        ["teamID"] = GraphQLLiteral.String(teamID),
        ["version"] = GraphQLLiteral.String(version),
    });

    /// <summary>The voice service's channel token, answered to <paramref name="callback"/> as a registered request.</summary>
    public static void RequestVoiceMatchChannel(MessageArriveDeletegate callback)
    {
        // The template has no slots, hence no variables. Registration comes first because
        // BeginRequest is handed nothing but the type.
        RegisterMessage(MessageType.eJoinGameChannelToken, Data(s_voiceGameChannelJoinTokenDetail, null), new MessageArriveHandler { m_handler = callback });
        BeginRequest(MessageType.eJoinGameChannelToken);
    }

    // The answer members of the voice token templates, named as the platform names them.
    public const string VoiceLoginTokenMember = "vivoxLoginToken";
    public const string VoiceGameChannelJoinTokenMember = "vivoxGameChannelJoinToken";

    // Every chat line and every participant asks for its user: one request per user and sign-in, its answer kept
    // for the rest of the sign-in, and callers asking while it is under way wait for the same answer.
    private static readonly Dictionary<string, string> s_userInfoAnswers = new(StringComparer.Ordinal);
    /// <summary>
    /// A key here means a request for that user is under way; its list holds the callers to answer,
    /// null for one that gave no callback.
    /// </summary>
    private static readonly Dictionary<string, List<QueryUserInfoComplete?>> s_userInfoWaiting = new(StringComparer.Ordinal);
    /// <summary>
    /// The bearer token under which both dictionaries were filled.
    /// </summary>
    private static string s_userInfoSignIn = "";

    /// <summary>
    /// A voice-service user's nickname and icon, handed to <paramref name="callback"/> in a later frame. Not
    /// registered, so requests for different users run side by side.
    /// </summary>
    public static void RequestVoiceUserChattingIcon(string username, QueryUserInfoComplete? callback)
    {
        ArgumentNullException.ThrowIfNull(username);
        // Has to run before the lookups, or a new sign-in could be given an answer fetched under
        // the previous token.
        ForgetUserInfoOfAnotherSignIn();
        if (s_userInfoAnswers.TryGetValue(username, out var known))
        {
            // Even a known answer goes through a coroutine, so the callback does not run inside
            // this call.
            RunOnInstance(AnswerFromCache(username, known, callback));
            return;
        }
        if (s_userInfoWaiting.TryGetValue(username, out var waiting))
        {
            waiting.Add(callback);
            return;
        }
        // The entry is made before the request starts, so that later callers for the same name
        // join it instead of sending their own.
        s_userInfoWaiting[username] = [callback];
        // The query carries the name converted by GetPIDName, whereas the dictionaries and the
        // callbacks use the name as the caller gave it.
        var data = Data(s_queryUserInfoDetail, new() { ["queryUserID"] = GraphQLLiteral.String(VoiceServer.GetPIDName(username)) });
        RunOnInstance(WaitForUserInfoFinished(PostRequestMessage(data), username, AnswerEveryWaitingCaller));
    }

    /// <summary>
    /// As an iterator it does nothing until it is run as a coroutine; even the sending waits for
    /// the first step. On failure the callback's result is the error text, otherwise the answer
    /// body.
    /// </summary>
    public static IEnumerator WaitForUserInfoFinished(WebRequest request, string username, QueryUserInfoComplete? callback)
    {
        request.Send();
        yield return new WaitUntil(() => request.isDone);
        if (request.error is { } error)
        {
            Log.Warning("There was an error sending request: " + error);
            callback?.Invoke(Status.Error, error, username);
        }
        else
        {
            // Complete speaks for the transport only: the body may still report GraphQL errors,
            // which the callback has to look for.
            callback?.Invoke(Status.Complete, Encoding.UTF8.GetString(request.downloadedBytes), username);
        }
    }

    private static void AnswerEveryWaitingCaller(Status status, string result, string username)
    {
        // The list is taken out before any callback runs. A callback that asks for the same user
        // again then finds the kept answer or starts a new request, and does not alter the list
        // being walked.
        if (!s_userInfoWaiting.Remove(username, out var waiting))
            return;
        // Failed requests and answers with errors are passed on but not kept, so the next caller
        // asks the server again.
        if (status == Status.Complete && !HasGraphQLErrors(result))
            s_userInfoAnswers[username] = result;
        foreach (var callback in waiting)
        {
            // Caught per callback, so that one failing caller does not cost the others their
            // answer.
            try
            {
                callback?.Invoke(status, result, username);
            }
            catch (Exception error)
            {
                Log.Error("A user information callback for " + username + " failed: " + error);
            }
        }
    }

    private static IEnumerator AnswerFromCache(string username, string answer, QueryUserInfoComplete? callback)
    {
        yield return null;
        callback?.Invoke(Status.Complete, answer, username);
    }

    /// <summary>The kept answers belong to the bearer token that asked for them; another sign-in starts afresh.</summary>
    private static void ForgetUserInfoOfAnotherSignIn()
    {
        if (s_userInfoSignIn == s_userToken)
            return;
        s_userInfoSignIn = s_userToken;
        s_userInfoAnswers.Clear();
        s_userInfoWaiting.Clear();
    }

    /// <summary>
    /// Looks for the key alone: {"data":{},"errors":null} counts as an error, and so does text that
    /// is not JSON. Either way the answer is not kept.
    /// </summary>
    private static bool HasGraphQLErrors(string answer)
    {
        try
        {
            return System.Text.Json.Nodes.JsonNode.Parse(answer) is System.Text.Json.Nodes.JsonObject root && root.ContainsKey("errors");
        }
        catch (System.Text.Json.JsonException)
        {
            return true;
        }
    }

    private static void Send(MessageType type, string template, Dictionary<string, string> variables, MessageArriveDeletegate callback)
    {
        RegisterMessage(type, Data(template, variables), new MessageArriveHandler { m_handler = callback });
        BeginRequest(type);
    }

    /// <summary>A request to the endpoint as it is now.</summary>
    private static QueryData Data(string template, Dictionary<string, string>? variables) =>
        new() { m_url = s_voiceLoginTokenUrl, m_detail = template, m_variables = variables };

    /// <summary>
    /// Skip 20 and limit 10 fill the slots as skipLen:20,limitLen:10, the third page of ten.
    /// </summary>
    private static Dictionary<string, string> FriendsPage(string username, FriendshipState state, int skipLen, int limitLen, FriendStatus? status = null)
    {
        var variables = new Dictionary<string, string>
        {
            ["userID"] = GraphQLLiteral.String(username),
            ["friendshipState"] = state.ToString(),
            ["skipLen"] = Decimal(skipLen),
            ["limitLen"] = Decimal(limitLen),
        };
        // Added only on request, since the plain friends template has no userStatus slot.
        if (status is { } wanted)
            variables["userStatus"] = wanted.ToString();
        return variables;
    }

    /// <summary>
    /// Invariant, so the user's culture cannot change how a number is written in the query.
    /// </summary>
    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
