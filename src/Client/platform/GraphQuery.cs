using System.Collections;
using System.Text;
using System.Text.Json;
using Client.Platform;
using Engine;
using Client.Core;

namespace graphQLClient;

/// <summary>
/// The one client of the platform's GraphQL endpoint. A caller fills a template, registers the request under a
/// message type with one answer handler and sends it; the answer comes back in a later frame as (status, text).
/// GraphQL errors arrive inside a Complete answer; only transport failures and HTTP error statuses give Error.
/// </summary>
public sealed partial class GraphQuery : BehaviourSingleton<GraphQuery>
{
    public enum Status { Neutral = 0, Loading = 1, Complete = 2, Error = 3 }

    public enum MessageType
    {
        eLogout = 0,
        eLoginVoiceToken = 1,
        eJoinGameChannelToken = 2,
        eTeamInvitation = 3,
        eTeamInviteAcceptQuery = 4,
        eLeaveCurrentGameForTeamInvite = 5,
        eQueryUserInfo = 6,
        eQueryFriendsCount = 7,
        eQueryFriends = 8,
        eQueryOnlineFriends = 9,
        eQueryOfflineFriends = 10,
        eQuerySearchUserList = 11,
        eFollowUser = 12,
        eUnFollowUser = 13,
        eTeamInfo = 14,
        eMainCity = 15,
        ePlayMainCity = 16,
        eJoinMainCity = 17,
        eLeaveGame = 18,
        eJoinGame = 19,
    }

    public enum FriendshipState { STRANGER = 0, FOLLOWING = 1, FOLLOWER = 2, FRIEND = 3 }

    public enum FriendStatus { ONLINE = 0, OFFLINE = 1, PLAYING = 2 }

    public delegate void MessageArriveDeletegate(Status status, string result);

    public delegate void MessageRequesetDelegate(WebRequest request);

    public delegate void QueryUserInfoComplete(Status status, string result, string username);

    /// <summary>One request: the endpoint, the template and, when it has placeholders, their values as GraphQL literals.</summary>
    public sealed class QueryData
    {
        public Dictionary<string, string>? m_variables;
        public string m_url = "";
        public string m_detail = "";
    }

    /// <summary>One answer handler; when both are set the text callback is used.</summary>
    public sealed class MessageArriveHandler
    {
        public MessageArriveDeletegate? m_handler;
        public MessageRequesetDelegate? m_handler1;
    }

    /// <summary>The request body: a JSON object whose one member holds the query text.</summary>
    public sealed class Query
    {
        public string query = "";
    }

    private const string AuthorizationScheme = "Bearer ";
    // One leading blank, as the platform has always been sent it.
    private const string JsonContentType = " application/json";

    private static readonly Dictionary<MessageType, QueryData> s_requestData = [];
    private static readonly Dictionary<MessageType, MessageArriveHandler> s_messageDeletegatesMap = [];

    /// <summary>The GraphQL endpoint, from the server configuration's "apiSvr"; every request goes to it.</summary>
    public static string s_voiceLoginTokenUrl = "";

    /// <summary>The signed-in player's bearer token. Never logged.</summary>
    public static string s_userToken = "";

    /// <summary>User display records by player id, shared by the friends panels and the chat.</summary>
    public static readonly Dictionary<string, DisplayUserInfo> s_userInfoMap = [];

    /// <summary>The component the waiting routines run on.</summary>
    public static GraphQuery? s_instance => Instance;

    public static void RegisterMessage(MessageType type, QueryData data, MessageArriveHandler handler)
    {
        s_requestData[type] = data;
        s_messageDeletegatesMap[type] = handler;
    }

    public static void UnregisterMessage(MessageType type)
    {
        s_requestData.Remove(type);
        s_messageDeletegatesMap.Remove(type);
    }

    /// <summary>Sends the request registered under <paramref name="type"/>; its handler gets the answer in a later frame.</summary>
    public static void BeginRequest(MessageType type)
    {
        if (!s_requestData.TryGetValue(type, out var data))
            throw new KeyNotFoundException($"No GraphQL request is registered as {type}.");
        var request = PostRequestMessage(data);
        RunOnInstance(WaitForMessageArrive(request, type));
    }

    /// <summary>
    /// The POST request for <paramref name="data"/>, not yet sent. An endpoint the token must not go to gives a
    /// request that fails when sent, without anything leaving the machine.
    /// </summary>
    public static WebRequest PostRequestMessage(QueryData data) => PostRequest(data, Log.Warning);

    /// <summary>
    /// Sends <paramref name="data"/> and waits for its answer off the frame, for a caller on a worker that reads the
    /// answer there and hands the frame only what it must show: the frame sees nothing of the exchange but a refusal's
    /// warning. The answer is what a registered handler gets.
    /// </summary>
    public static async Task<(Status status, string text)> ExchangeOffFrame(QueryData data)
    {
        var request = PostRequest(data, static warning => MainThread.Post(() => Log.Warning(warning)));
        await request.SendOffMainThreadAsync().ConfigureAwait(false);
        return AnswerOf(request);
    }

    /// <summary>A finished request as its handler takes it: the text of a success, else the failure.</summary>
    internal static (Status status, string text) AnswerOf(WebRequest request) =>
        request.result == WebRequestResult.Success
            ? (Status.Complete, Encoding.UTF8.GetString(request.downloadedBytes))
            : (Status.Error, request.error ?? "");

    private static WebRequest PostRequest(QueryData data, Action<string> warn)
    {
        ArgumentNullException.ThrowIfNull(data);
        var text = data.m_variables is null ? data.m_detail : QuerySorter(data.m_detail, data.m_variables);
        if (PlatformEndpoint.RefusalOf(data.m_url) is { } refusal)
        {
            warn("A GraphQL request was not sent: " + refusal + ".");
            return WebRequest.Refused("POST", data.m_url, "Refused: " + refusal);
        }
        var request = WebRequest.Post(data.m_url, Body(text));
        request.SetRequestHeader("Authorization", AuthorizationScheme + s_userToken);
        request.SetRequestHeader("Content-Type", JsonContentType);
        return request;
    }

    /// <summary>{"query":"…"} in UTF-8, compact, with the short JSON escapes and other characters as they are.</summary>
    internal static byte[] Body(string queryText)
    {
        using var bytes = new MemoryStream();
        using (var writer = new Utf8JsonWriter(bytes, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            writer.WriteString(nameof(Query.query), queryText);
            writer.WriteEndObject();
        }
        return bytes.ToArray();
    }

    /// <summary>
    /// Fills a template: split at every "$" and "^" (empty pieces dropped); the pieces at odd positions name
    /// variables and are replaced by their values, the others stay.
    /// </summary>
    public static string QuerySorter(string template, Dictionary<string, string> variables)
    {
        var pieces = template.Split(['$', '^'], StringSplitOptions.RemoveEmptyEntries);
        if (pieces.Length <= 1)
            return template;
        var query = new StringBuilder(pieces[0]);
        for (var i = 1; i < pieces.Length; i++)
        {
            if (i % 2 == 0)
                query.Append(pieces[i]);
            else if (variables.TryGetValue(pieces[i], out var value))
                query.Append(value);
            else
                throw new KeyNotFoundException($"The GraphQL template names the variable '{pieces[i]}', which the request does not give.");
        }
        return query.ToString();
    }

    /// <summary>Sends the request and hands the answer to the handler registered for the type when it arrives.</summary>
    public static IEnumerator WaitForMessageArrive(WebRequest request, MessageType type)
    {
        request.Send();
        yield return new WaitUntil(() => request.isDone);
        if (!s_messageDeletegatesMap.TryGetValue(type, out var handler))
            yield break;
        if (handler.m_handler is { } text)
        {
            var (status, answer) = AnswerOf(request);
            text(status, answer);
        }
        else
        {
            handler.m_handler1?.Invoke(request);
        }
    }

    private static void RunOnInstance(IEnumerator routine) =>
        (s_instance ?? throw new InvalidOperationException("No GraphQuery component exists to run platform requests on.")).StartRoutine(routine);

    protected override void OnInitialize() => Objects.DontDestroyOnLoad(sceneObject);

    /// <summary>The requests, caches, endpoint and token at their start values, for a fresh run in the same process.</summary>
    internal static void ForgetRequests()
    {
        s_requestData.Clear();
        s_messageDeletegatesMap.Clear();
        s_voiceLoginTokenUrl = "";
        s_userToken = "";
        s_userInfoMap.Clear();
        s_IconMap.Clear();
    }
}
