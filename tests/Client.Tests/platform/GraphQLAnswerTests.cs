/*
 * Feeds literal JSON to GraphQLAnswer.Read and checks the typed record that comes back, without a
 * server or engine. Members are matched by name, absent ones stay null, and FirstErrorCode gives 0
 * when there are no errors. Text that cannot be read must surface as GraphQLAnswerException, so
 * callers have one exception type to catch.
 */
using Client.Platform;

namespace Client.Tests.Platform;

/// <summary>Answers read into their records by field name, with the first error's code.</summary>
public class GraphQLAnswerTests
{
    [Fact]
    public void A_main_city_answer_fills_every_game_field()
    {
        var answer = GraphQLAnswer.Read<MainCityData>(
            """{"data":{"mainCity":{"gameInfo":{"gameID":"hub","gameName":"Hub","assetID":"a","assetHash":"h","minPlayers":1,"maxPlayers":50}}}}""");

        var game = answer.data!.mainCity!.gameInfo!;
        Assert.Equal(("hub", "Hub", "a", "h", 1, 50), (game.gameID, game.gameName, game.assetID, game.assetHash, game.minPlayers, game.maxPlayers));
        Assert.Null(answer.errors);
        Assert.Equal(0, answer.FirstErrorCode());
    }

    [Theory]
    [InlineData(500)]
    [InlineData(1006)]
    [InlineData(1058)]
    public void The_first_errors_code_and_message_are_read(int errcode)
    {
        // Three dollar signs make three braces open a hole, so single and double braces stay
        // literal JSON. Of the five braces after errcode, three end the hole and two close the
        // extensions and the error object.
        var answer = GraphQLAnswer.Read<JoinGameV2Data>(
            $$$"""{"errors":[{"message":"Failed","path":["joinGameV2"],"extensions":{"code":"X","errcode":{{{errcode}}}}},{"message":"second"}],"data":{"joinGameV2":null}}""");

        Assert.Equal(errcode, answer.FirstErrorCode());
        Assert.Equal("Failed", answer.errors![0].message);
        Assert.Equal(["joinGameV2"], answer.errors[0].path!);
        Assert.Null(answer.data!.joinGameV2);
    }

    [Fact]
    public void A_team_room_without_a_token_leaves_it_empty_and_stays_valid()
    {
        // The unknown member must be skipped, not refused, so the platform can add fields without
        // breaking the client.
        var answer = GraphQLAnswer.Read<TeamInfoData>(
            """{"data":{"teamInfo":{"version":"3","teamID":"t","unknown":[1,2],"gameInfo":{"gameID":"g","assetID":"a","assetHash":"h"},"roomInfo":{"roomID":"r","roomAddr":"127.0.0.1","roomPort":7101}}}}""");

        var team = answer.data!.teamInfo!;
        Assert.Null(team.roomInfo!.roomToken);
        Assert.True(team.roomInfo.valid());
        Assert.True(team.gameInfo!.valid());
        Assert.Null(team.gameInfo.gameName);
    }

    [Fact]
    public void A_leave_answer_carries_its_code_message()
    {
        var answer = GraphQLAnswer.Read<LeaveGameV1Data>("""{"data":{"leaveGameV1":{"code":0,"msg":"ok"}}}""");

        Assert.Equal((0, "ok"), (answer.data!.leaveGameV1!.code, answer.data.leaveGameV1.msg));
    }

    /// <summary>
    /// The cases are empty text, cut-off JSON, a bare null that parses but holds no answer, a word
    /// for a number, an object for an array, and 99999999999, which is beyond an int.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"data\":")]
    [InlineData("null")]
    [InlineData("{\"data\":{\"joinMainCity\":{\"roomInfo\":{\"roomPort\":\"seven\"}}}}")]
    [InlineData("{\"errors\":{\"message\":\"not an array\"}}")]
    [InlineData("{\"errors\":[{\"extensions\":{\"errcode\":99999999999}}]}")]
    public void An_unreadable_answer_fails_with_the_readers_own_error(string json)
    {
        var failure = Assert.Throws<GraphQLAnswerException>(() => GraphQLAnswer.Read<JoinGameV1Data>(json));
        Assert.Contains(nameof(JoinGameV1Data), failure.Message);
    }

    [Fact]
    public void Games_are_equal_by_id_and_asset_alone()
    {
        var a = new TeamGameInfo { gameID = "g", assetID = "a", assetHash = "h", gameName = "One", minPlayers = 1, maxPlayers = 2 };
        var b = new TeamGameInfo { gameID = "g", assetID = "a", assetHash = "h", gameName = "Two", minPlayers = 3, maxPlayers = 9 };
        // Only the hash differs, and only in case, so the comparison has to be case-sensitive.
        var c = new TeamGameInfo { gameID = "g", assetID = "a", assetHash = "H" };

        Assert.True(a.Equals(b));
        Assert.False(a.Equals(c));
        Assert.False(new TeamGameInfo { gameID = "g", assetID = "a" }.valid());
    }
}
