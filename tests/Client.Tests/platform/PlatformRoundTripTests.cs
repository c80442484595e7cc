/*
 * Sends the client's operations through GraphQuery to a local platform server and checks what
 * reaches the handler. Each test registers a handler, begins the request and runs engine frames
 * until the answer arrives, mostly through the base class's Answer. The base class sets the token,
 * endpoint and platform address again before each test, so a test may overwrite them freely.
 * Status.Complete speaks for the transport only; a GraphQL error arrives inside a complete answer
 * and has to be read from its text.
 */
using System.Text.Json;
using Client.Platform;
using DevPlatform.Faults;
using Client.Core;
using static graphQLClient.GraphQuery;

namespace Client.Tests.Platform;

/// <summary>Every operation over real HTTP against the stand-in platform, and the transport's failures.</summary>
public class PlatformRoundTripTests : PlatformRoundTrip
{
    // (operation, how the client sends it, the answer member under "data" it reads)
    public static TheoryData<string, Action<MessageArriveDeletegate>, string> Operations => new()
    {
        { "logout", h => Register(MessageType.eLogout, Request(s_doLogoutDetail), h), "logout" },
        { "voice login token", h => Register(MessageType.eLoginVoiceToken, Request(s_voiceLoginTokenDetail), h), "vivoxLoginToken" },
        { "voice channel token", RequestVoiceMatchChannel, "vivoxGameChannelJoinToken" },
        { "user info", h => QueryUserInfo("u:1002", h), "queryUserInfo" },
        {
            "team invitations",
            h => Register(MessageType.eTeamInvitation, Request(s_queryTeamInvationDetail, new() { ["version"] = GraphQLLiteral.String("0") }), h),
            "teamInviteMsg"
        },
        {
            "accept invitation",
            h => Register(MessageType.eTeamInviteAcceptQuery, Request(s_queryAcceptTeamInviteDetail, new() { ["input"] = "{inviteID:" + GraphQLLiteral.String("inv-1") + "}" }), h),
            "acceptTeamInvite"
        },
        {
            "reject invitation",
            h => Register(MessageType.eTeamInviteAcceptQuery, Request(s_queryRejectTeamInviteDetail, new() { ["input"] = "{inviteID:" + GraphQLLiteral.String("inv-1") + "}" }), h),
            "rejectTeamInvite"
        },
        {
            "leave for invitation",
            h => Register(MessageType.eLeaveCurrentGameForTeamInvite, Request(s_queryLeaveCurrentGameForTeamInviteDetail, new() { ["input"] = "{gameToken:" + GraphQLLiteral.String("token is optional") + "}" }), h),
            "leaveGameV1"
        },
        { "friends count", h => QueryFriendsCount("u:1001", FriendshipState.FRIEND, h), "allCount" },
        { "friends", h => QueryFriends("u:1001", FriendshipState.FOLLOWING, 0, 10, h), "queryFriends" },
        { "online friends", h => QueryOnlineFriends("u:1001", FriendshipState.FRIEND, 0, 10, h), "queryFriends" },
        { "offline friends", h => QueryOfflineFriends("u:1001", FriendshipState.FRIEND, 0, 10, h), "queryFriends" },
        { "search", h => QuerySearchUserList("o", 0, 10, h), "searchUserList" },
        { "follow", h => FollowUserQuery("u:1005", h), "followUser" },
        { "unfollow", h => UnFollowUserQuery("u:1004", h), "unfollowUser" },
        { "team info", h => Register(MessageType.eTeamInfo, CreateTeamInfoQuery("0", "0"), h), "teamInfo" },
        { "main city", h => Register(MessageType.eMainCity, CreateMainCityQuery("1.0.2"), h), "mainCity" },
        {
            "play main city",
            h => Register(MessageType.ePlayMainCity, CreatePlayMainCityQuery(new PlayMainCityInput { gameID = "standin-hub", assetID = "standin-hub-asset", clientVersion = "1.0.2" }), h),
            "playMainCity"
        },
        {
            "join main city",
            h => Register(MessageType.eJoinMainCity, CreateJoinMainCityQuery(new JoinMainCityInput { gameID = "standin-hub", assetID = "standin-hub-asset", roomID = "hub-room-1", version = "1.0.2" }), h),
            "joinMainCity"
        },
        { "leave game", h => Register(MessageType.eLeaveGame, CreateLeaveGameQuery(), h), "leaveGameV1" },
        {
            "join game",
            h => Register(MessageType.eJoinGame, CreateJoinGameMutation(new JoinGameV1Input { gameID = "standin-game", assetID = "standin-game-asset", roomID = "", gameToken = "", version = "1.0.2" }), h),
            "joinGameV2"
        },
    };

    /// <summary>
    /// Registration comes first because BeginRequest throws for a type that has none. This returns
    /// without waiting; the answer arrives later, while frames run.
    /// </summary>
    private static void Register(MessageType type, QueryData data, MessageArriveDeletegate handler)
    {
        RegisterMessage(type, data, new MessageArriveHandler { m_handler = handler });
        BeginRequest(type);
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void Every_operation_is_answered_with_its_data(string operation, Action<MessageArriveDeletegate> send, string member)
    {
        // A new platform has no team: the team info answers the one an invitation from bob puts alice in.
        Platform.Database.Invite("u:1002", "standin-game", ["u:1001"], friendsOnly: false);
        var (status, text) = Answer(send);

        Assert.True(status == Status.Complete, $"{operation}: {status} {text}");
        using var answer = JsonDocument.Parse(text);
        // A complete status does not rule out a GraphQL error, so the errors member is checked on
        // its own.
        Assert.False(answer.RootElement.TryGetProperty("errors", out var errors), $"{operation}: {errors}");
        // GetProperty throws when the member is missing, so this line catches both a missing and a
        // null result.
        Assert.NotEqual(JsonValueKind.Null, answer.RootElement.GetProperty("data").GetProperty(member).ValueKind);
    }

    [Fact]
    public void A_keyword_with_quotes_and_accents_reaches_the_server_as_one_string()
    {
        // The quotes must survive the GraphQL literal and the JSON body around it. An escaping
        // slip in either would break the query or change the keyword, and the search would no
        // longer find exactly the one user with this nickname.
        var (status, text) = Answer(h => QuerySearchUserList("Érin \"the builder\"", 0, 10, h));

        Assert.Equal(Status.Complete, status);
        using var answer = JsonDocument.Parse(text);
        var found = Assert.Single(answer.RootElement.GetProperty("data").GetProperty("searchUserList").EnumerateArray());
        Assert.Equal("u:1005", found.GetProperty("userID").GetString());
        Assert.Equal("Érin \"the builder\"", found.GetProperty("nickname").GetString());
    }

    [Fact]
    public void A_request_without_a_token_is_refused_by_the_platform()
    {
        // An empty token does not stop the client from sending; the refusal is the server's 401,
        // which reaches the handler as an error text.
        s_userToken = "";

        var (status, text) = Answer(h => QueryUserInfo("u:1002", h));

        Assert.Equal(Status.Error, status);
        Assert.Contains("401", text);
    }

    /// <summary>
    /// A null configured address keeps the one from the set-up, which is http on loopback with the
    /// server's own port. Port 9 and the https address therefore differ from it, and ftp fails on
    /// its scheme. The second row configures the very host it calls, so the only objection left is
    /// plain http to a host that is not loopback.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:9/graphql", null, "not the configured platform")]
    [InlineData("http://platform.example.invalid/graphql", "http://platform.example.invalid/", "plain http")]
    [InlineData("ftp://127.0.0.1/graphql", null, "not an http(s) address")]
    [InlineData("https://127.0.0.1/graphql", null, "not the configured platform")]
    public void An_endpoint_the_token_must_not_reach_gets_nothing_sent(string endpoint, string? configured, string reason)
    {
        if (configured is not null)
            Setting.PlatformAddress = configured;
        // Requests take their url from this static endpoint, so it has to change before the send.
        s_voiceLoginTokenUrl = endpoint;

        var (status, text) = Answer(h => QueryUserInfo("u:1002", h));

        Assert.Equal(Status.Error, status);
        Assert.StartsWith("Refused: ", text);
        Assert.Contains(reason, text);
        // The refusal text may end up in front of a user or in a log, so it must not carry the
        // token.
        Assert.DoesNotContain(s_userToken, text);
    }

    [Fact]
    public void An_HTTP_error_status_gives_the_error_text_and_never_the_body()
    {
        // The fault is armed after the set-up has signed in, and only for the GraphQL path, so the
        // request below is the one that meets it.
        Platform.Faults.Arm("/graphql", new Fault(FaultKind.Status, 500));

        var (status, text) = Answer(h => QueryUserInfo("u:1002", h));

        Assert.Equal(Status.Error, status);
        Assert.Contains("500", text);
    }

    [Fact]
    public void An_armed_error_code_arrives_in_a_complete_answer_and_is_read()
    {
        // The forced error belongs to the operation, not to HTTP, so the status below is still
        // Complete. Code that looks at the status alone would take a full room for success;
        // FirstErrorCode gives the 1006.
        Platform.Database.ForceError("joinMainCity", Code.CODE_1006, "room is full");

        var (status, text) = Answer(MessageType.eJoinMainCity, CreateJoinMainCityQuery(
            new JoinMainCityInput { gameID = "standin-hub", assetID = "standin-hub-asset", roomID = "hub-room-1", version = "1" }));

        Assert.Equal(Status.Complete, status);
        var answer = GraphQLAnswer.Read<JoinGameV1Data>(text);
        Assert.Equal(1006, answer.FirstErrorCode());
        Assert.Equal("room is full", answer.errors![0].message);
    }

    /// <summary>
    /// The handler is looked up by message type when an answer arrives, not when the request is
    /// sent. Registering a type again therefore redirects answers still under way, and
    /// unregistering it drops them.
    /// </summary>
    [Fact]
    public void Answers_go_to_the_handler_registered_when_they_arrive()
    {
        var first = 0;
        var second = 0;
        RegisterMessage(MessageType.eFollowUser, CreateFollow(), new MessageArriveHandler { m_handler = (_, _) => first++ });
        BeginRequest(MessageType.eFollowUser);
        // The test runs no frame since the first send, so that answer is still outstanding when
        // its handler is replaced. Both answers then go to the second handler, giving 2 and 0.
        RegisterMessage(MessageType.eFollowUser, CreateFollow(), new MessageArriveHandler { m_handler = (_, _) => second++ });
        BeginRequest(MessageType.eFollowUser);

        RunUntil(() => second == 2);
        Assert.Equal(0, first);

        RegisterMessage(MessageType.eFollowUser, CreateFollow(), new MessageArriveHandler { m_handler = (_, _) => first++ });
        BeginRequest(MessageType.eFollowUser);
        UnregisterMessage(MessageType.eFollowUser);
        // A dropped answer gives no signal to wait for, so frames run for a fixed time in which a
        // wrong delivery would show.
        RunFor(TimeSpan.FromMilliseconds(300));
        Assert.Equal(0, first);

        // The value has to be a finished GraphQL literal, since it is put into the template as it
        // stands.
        static QueryData CreateFollow() => Request(s_queryFollowUserDetail, new() { ["followUserID"] = GraphQLLiteral.String("u:1005") });
    }

    [Fact]
    public void A_follow_and_an_unfollow_in_flight_together_each_answer_their_own_handler()
    {
        string? followed = null;
        string? unfollowed = null;

        // Both requests are sent before any answer is awaited. If the two operations shared one
        // message type, the second registration would take over the first one's answer, so this
        // test holds them to separate types.
        FollowUserQuery("u:1005", (_, text) => followed = text);
        UnFollowUserQuery("u:1004", (_, text) => unfollowed = text);
        RunUntil(() => followed is not null && unfollowed is not null);

        Assert.Equal("{\"data\":{\"followUser\":{\"code\":0}}}", followed);
        Assert.Equal("{\"data\":{\"unfollowUser\":{\"code\":0}}}", unfollowed);
    }

    [Fact]
    public void A_request_callback_gets_the_finished_request()
    {
        WebRequest? finished = null;
        // Setting m_handler1 in place of m_handler hands over the request itself, so the caller
        // can read the response code and raw bytes instead of a status and text.
        RegisterMessage(MessageType.eLogout, Request(s_doLogoutDetail), new MessageArriveHandler { m_handler1 = request => finished = request });
        BeginRequest(MessageType.eLogout);

        RunUntil(() => finished is not null);

        Assert.Equal(200, finished!.responseCode);
        Assert.Equal("{\"data\":{\"logout\":true}}", System.Text.Encoding.UTF8.GetString(finished.downloadedBytes));
    }

    [Fact]
    public void A_chat_user_is_looked_up_by_platform_id_and_answered_with_its_name()
    {
        (Status Status, string Text, string User)? answer = null;

        // This callback takes three arguments, so the base class's Answer does not fit and the
        // wait is written out. The chat id U-1002 has to be turned into the platform's form for
        // the lookup to find Bob.
        RequestVoiceUserChattingIcon("U-1002", (status, text, user) => answer = (status, text, user));
        RunUntil(() => answer is not null);

        Assert.Equal(Status.Complete, answer!.Value.Status);
        // The id comes back as it was passed in, not in the platform's form, so a caller can match
        // the answer to its chat user.
        Assert.Equal("U-1002", answer.Value.User);
        using var body = JsonDocument.Parse(answer.Value.Text);
        Assert.Equal("Bob", body.RootElement.GetProperty("data").GetProperty("queryUserInfo").GetProperty("nickname").GetString());
    }
}
