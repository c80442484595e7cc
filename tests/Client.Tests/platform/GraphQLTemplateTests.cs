/*
 * Follows a request from raw values to the bytes that are posted. GraphQLLiteral.String quotes and
 * escapes a value, a factory pairs a template with its variables, GraphQuery.QuerySorter puts them
 * together, and GraphQuery.Body wraps the result as JSON. A value is therefore escaped twice, once
 * for GraphQL and once for JSON, and the tests pin each layer separately. GraphQuery and Setting
 * hold static state, so tests that depend on it set it first.
 */
using System.Text;
using Client.Platform;
using graphQLClient;
using Client.Core;

namespace Client.Tests.Platform;

/// <summary>Templates filled with values that need escaping, and the body they go out in.</summary>
public class GraphQLTemplateTests
{
    [Theory]
    [InlineData("plain", "\"plain\"")]
    [InlineData("", "\"\"")]
    [InlineData(null, "\"\"")]
    [InlineData("say \"hi\"", "\"say \\\"hi\\\"\"")]
    [InlineData("back\\slash", "\"back\\\\slash\"")]
    [InlineData("two\nlines", "\"two\\nlines\"")]
    [InlineData("tab\there", "\"tab\\u0009here\"")]
    [InlineData("cr\r\u0001\u001f", "\"cr\\u000d\\u0001\\u001f\"")]
    [InlineData("Érin 世界 🎮", "\"Érin 世界 🎮\"")]
    [InlineData("\\\"", "\"\\\\\\\"\"")]
    public void A_text_becomes_a_GraphQL_string_literal(string? text, string literal) =>
        Assert.Equal(literal, GraphQLLiteral.String(text));

    [Fact]
    public void Substitution_splits_at_both_markers_and_fills_the_odd_pieces()
    {
        // Cut at $ and ^, this template gives three pieces: the text up to the colon, the name
        // queryUserID, and the rest. Piece 1, counting from zero, is the key to look up. The value
        // goes in verbatim, which is why the dictionary already holds it with its quotes.
        var filled = GraphQuery.QuerySorter(
            "query queryUserInfo{queryUserInfo(queryUserID:$queryUserID^){nickname iconURL}}",
            new() { ["queryUserID"] = "\"u:1\"" });

        Assert.Equal("query queryUserInfo{queryUserInfo(queryUserID:\"u:1\"){nickname iconURL}}", filled);
    }

    [Fact]
    public void A_template_without_markers_goes_out_unchanged_and_a_missing_variable_fails_naming_it()
    {
        Assert.Equal("mutation {logout}", GraphQuery.QuerySorter("mutation {logout}", []));

        // Only a is supplied, so the failure has to name b for the caller to find the gap.
        var missing = Assert.Throws<KeyNotFoundException>(() => GraphQuery.QuerySorter("q(a:$a^,b:$b^)", new() { ["a"] = "1" }));
        Assert.Contains("'b'", missing.Message);
    }

    [Fact]
    public void Sending_a_type_with_no_registered_request_fails_to_the_caller()
    {
        // Registrations are static and may be left over from another test, so the type is cleared
        // before the send. The failure is thrown straight out of BeginRequest, since there is no
        // handler to report it to.
        GraphQuery.UnregisterMessage(GraphQuery.MessageType.eLogout);

        var failure = Assert.Throws<KeyNotFoundException>(() => GraphQuery.BeginRequest(GraphQuery.MessageType.eLogout));
        Assert.Contains("eLogout", failure.Message);
    }

    [Fact]
    public void Selection_sets_and_input_literals_follow_the_fields_in_order()
    {
        // A type argument alone gives a selection set of field names, while an instance gives name
        // and value pairs. Each field is followed by a space, including the last one before the
        // closing brace.
        Assert.Equal("{roomID roomAddr roomPort roomToken }", GraphQLHelper.ToGraphQL<TeamRoomInfo>());
        Assert.Equal("{gameID gameName assetID assetHash minPlayers maxPlayers }", GraphQLHelper.ToGraphQL<TeamGameInfo>());
        Assert.Equal(
            "{gameID: \"g1\" assetID: \"a1\" clientVersion: \"1.0.2\" }",
            GraphQLHelper.ToGraphQL(new PlayMainCityInput { gameID = "g1", assetID = "a1", clientVersion = "1.0.2" }));
        // The unset gameID and roomID are written as empty strings, not left out.
        Assert.Equal(
            "{gameID: \"\" assetID: \"a \\\"q\\\"\" roomID: \"\" version: \"\\n\" }",
            GraphQLHelper.ToGraphQL(new JoinMainCityInput { assetID = "a \"q\"", version = "\n" }));
    }

    // Each factory's query as the platform must receive it, with values that need escaping.
    public static TheoryData<string, Func<GraphQuery.QueryData>, string> Factories => new()
    {
        {
            "main city", () => GraphQuery.CreateMainCityQuery("1.0\"2"),
            "mutation mainCity{mainCity(input:{clientVersion:\"1.0\\\"2\"}){gameInfo{gameID gameName assetID assetHash minPlayers maxPlayers }}}"
        },
        {
            "play main city", () => GraphQuery.CreatePlayMainCityQuery(new PlayMainCityInput { gameID = "g\\1", assetID = "a", clientVersion = "v" }),
            "mutation playMainCity{playMainCity(input:{gameID: \"g\\\\1\" assetID: \"a\" clientVersion: \"v\" }){roomID}}"
        },
        {
            "join main city", () => GraphQuery.CreateJoinMainCityQuery(new JoinMainCityInput { gameID = "g", assetID = "a", roomID = "r\u0002", version = "v" }),
            "mutation {\njoinMainCity(input:{gameID: \"g\" assetID: \"a\" roomID: \"r\\u0002\" version: \"v\" }) {roomInfo{roomID roomAddr roomPort roomToken}}}\n"
        },
        {
            "join game", () => GraphQuery.CreateJoinGameMutation(new JoinGameV1Input { gameID = "g", assetID = "a", roomID = "", gameToken = "t", version = "ü" }),
            "mutation {joinGameV2(input:{gameID: \"g\" assetID: \"a\" roomID: \"\" gameToken: \"t\" version: \"ü\" }) {roomInfo{roomID roomAddr roomPort roomToken }}}"
        },
        { "leave game", GraphQuery.CreateLeaveGameQuery, "mutation {\nleaveGameV1(input:{gameToken: \"\"}) {\n code\n msg\n}\n}\n" },
        {
            "team info", () => GraphQuery.CreateTeamInfoQuery("team \"1\"", "0"),
            "query teamInfo{teamInfo(teamID:\"team \\\"1\\\"\",version:\"0\"){version teamID state leaderID members{userID state} pendingMembers{userID state} gameInfo{gameID assetID assetHash} roomInfo{roomID roomAddr roomPort}}}"
        },
    };

    [Theory]
    [MemberData(nameof(Factories))]
    public void Each_factory_fills_its_template(string operation, Func<GraphQuery.QueryData> factory, string query)
    {
        var data = factory();

        // The operation name is the failure message, so a failing row says which factory broke.
        Assert.True(query == GraphQuery.QuerySorter(data.m_detail, data.m_variables!), operation);
    }

    [Theory]
    [InlineData("mutation {logout}", "{\"query\":\"mutation {logout}\"}")]
    [InlineData("mutation {\nleaveGameV1(input:{gameToken: \"\"}) {\n code\n msg\n}\n}\n",
        "{\"query\":\"mutation {\\nleaveGameV1(input:{gameToken: \\\"\\\"}) {\\n code\\n msg\\n}\\n}\\n\"}")]
    [InlineData("q(k:\"世界\\\\\")", "{\"query\":\"q(k:\\\"世界\\\\\\\\\\\")\"}")]
    public void The_body_is_one_compact_query_member_in_UTF8(string query, string body) =>
        Assert.Equal(body, Encoding.UTF8.GetString(GraphQuery.Body(query)));

    [Fact]
    public void A_request_carries_the_bearer_token_even_when_empty_and_the_content_type_in_order()
    {
        Setting.PlatformAddress = "http://127.0.0.1:5123/";
        GraphQuery.s_userToken = "";
        try
        {
            var request = GraphQuery.PostRequestMessage(new GraphQuery.QueryData { m_url = "http://127.0.0.1:5123/graphql", m_detail = "mutation {logout}" });

            Assert.Equal("POST", request.method);
            // The header list is compared in order and to the character: an empty token still
            // leaves the space after Bearer, and the content type starts with a space.
            Assert.Equal([("Authorization", "Bearer "), ("Content-Type", " application/json")], request.requestHeaders);
            Assert.Equal("{\"query\":\"mutation {logout}\"}", Encoding.UTF8.GetString(request.uploadData!));
            // The request is only built here, so it cannot be done yet.
            Assert.False(request.isDone);
        }
        finally
        {
            // The address is static and would otherwise carry over into later tests.
            Setting.PlatformAddress = null;
        }
    }
}
