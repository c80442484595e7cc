/*
 * Plays the join and leave steps of the hub and of a game against a running platform and checks
 * the seat rules through the answers. Query sends with alice's token unless another is passed, and
 * the seat is kept by the platform between requests, so the order of the queries in a test is part
 * of what it checks. A refused join arrives as a GraphQL error with an errcode, a successful one
 * as a roomInfo that Room picks out. Each test case starts its own platform and so begins with
 * nobody seated by an earlier case.
 */
using System.Text.Json;

namespace DevPlatform.Tests;

/// <summary>
/// A player holds one seat at a time: joining a room while seated in another answers errcode 1006 until
/// leaveGameV1 gives the seat up, and a sign-in the platform ended answers 1058 to the join. The queries are the
/// client's templates as they go out; the seed's hub room is hub-room-1 and Block Race's room game-room-1.
/// </summary>
public sealed class RoomMembershipTests : IAsyncLifetime
{
    private const string JoinHub =
        "mutation {\njoinMainCity(input:{gameID: \"standin-hub\" assetID: \"standin-hub-asset\" roomID: \"hub-room-1\" version: \"1.0.2\" }) {roomInfo{roomID roomAddr roomPort roomToken}}}\n";

    private const string JoinGame =
        "mutation {joinGameV2(input:{gameID: \"standin-game\" assetID: \"standin-game-asset\" roomID: \"game-room-1\" gameToken: \"\" version: \"1.0.2\" }) {roomInfo{roomID roomAddr roomPort roomToken }}}";

    private const string Leave = "mutation {\nleaveGameV1(input:{gameToken: \"\"}) {\n code\n msg\n}\n}\n";

    private readonly RunningPlatform _platform = new();

    public Task InitializeAsync() => _platform.InitializeAsync();

    public Task DisposeAsync() => _platform.DisposeAsync();

    [Fact]
    public async Task The_hub_entry_answers_the_hub_game_its_room_and_a_seat_the_engine_can_reach()
    {
        // The steps as the hub sends them, each filled from the answer before; the stand-in engine plays a room
        // only with an id, an address and a port from 1 to 65535, and loads its hub world for "standin-hub".
        var game = (await _platform.Query("mutation mainCity{mainCity(input:{clientVersion:\"1.0.2\"}){gameInfo{gameID gameName assetID assetHash minPlayers maxPlayers }}}"))
            .GetProperty("data").GetProperty("mainCity").GetProperty("gameInfo");
        // Both ids go on into the next two requests, so the chain breaks here if the hub answer
        // lacks them.
        var (gameId, assetId) = (game.GetProperty("gameID").GetString()!, game.GetProperty("assetID").GetString()!);
        // Serialize puts the value in quotes and escapes it, which makes standin-hub the literal
        // "standin-hub" in the query. Doubled braces stand for single ones in an interpolated
        // string.
        var roomId = (await _platform.Query($"mutation playMainCity{{playMainCity(input:{{gameID: {JsonSerializer.Serialize(gameId)} assetID: {JsonSerializer.Serialize(assetId)} clientVersion: \"1.0.2\" }}){{roomID}}}}"))
            .GetProperty("data").GetProperty("playMainCity").GetProperty("roomID").GetString()!;
        var joined = await _platform.Query(
            $"mutation {{\njoinMainCity(input:{{gameID: {JsonSerializer.Serialize(gameId)} assetID: {JsonSerializer.Serialize(assetId)} roomID: {JsonSerializer.Serialize(roomId)} version: \"1.0.2\" }}) {{roomInfo{{roomID roomAddr roomPort roomToken}}}}}}\n");

        Assert.Equal("standin-hub", gameId);
        Assert.NotEmpty(game.GetProperty("assetHash").GetString()!);
        var room = Room(joined, "joinMainCity");
        // The seat has to be in the very room that playMainCity named.
        Assert.Equal(roomId, room.GetProperty("roomID").GetString());
        Assert.Equal("127.0.0.1", room.GetProperty("roomAddr").GetString());
        Assert.InRange(room.GetProperty("roomPort").GetInt32(), 1, 65535);
        Assert.NotEmpty(room.GetProperty("roomToken").GetString()!);
    }

    // (the room joined first, the room asked for while still seated there, its answer field)
    public static TheoryData<string, string, string> FromSeatToSeat => new()
    {
        { JoinGame, JoinHub, "joinMainCity" },
        { JoinHub, JoinGame, "joinGameV2" },
    };

    /// <summary>
    /// Both directions are tried, game to hub and hub to game. The second join is sent twice with
    /// the same text, so only the leave between the two can turn the refusal into a seat.
    /// </summary>
    [Theory]
    [MemberData(nameof(FromSeatToSeat))]
    public async Task A_join_while_seated_elsewhere_answers_1006_and_succeeds_after_leaving(string first, string second, string field)
    {
        var seated = await _platform.Query(first);
        var refused = await _platform.Query(second);
        var left = await _platform.Query(Leave);
        var joined = await _platform.Query(second);

        // Shows that the first join really took a seat; without one, the 1006 below would have
        // another cause.
        Assert.False(seated.TryGetProperty("errors", out var seatErrors), seatErrors.ToString());
        var error = refused.GetProperty("errors")[0];
        Assert.Equal(1006, error.GetProperty("extensions").GetProperty("errcode").GetInt32());
        Assert.Equal(field, error.GetProperty("path")[0].GetString());
        // Code 0 reports that the leave went through.
        Assert.Equal(0, left.GetProperty("data").GetProperty("leaveGameV1").GetProperty("code").GetInt32());
        Assert.False(joined.TryGetProperty("errors", out var errors), errors.ToString());
        var room = Room(joined, field);
        Assert.Equal("127.0.0.1", room.GetProperty("roomAddr").GetString());
        Assert.NotEmpty(room.GetProperty("roomToken").GetString()!);
    }

    [Fact]
    public async Task Joining_the_room_one_is_seated_in_again_gives_a_new_token()
    {
        // The first token is kept for comparison: the same room is answered again without 1006,
        // but with a different roomToken.
        var first = Room(await _platform.Query(JoinGame), "joinGameV2");
        var again = await _platform.Query(JoinGame);

        Assert.False(again.TryGetProperty("errors", out var errors), errors.ToString());
        Assert.Equal("game-room-1", Room(again, "joinGameV2").GetProperty("roomID").GetString());
        Assert.NotEqual(first.GetProperty("roomToken").GetString(), Room(again, "joinGameV2").GetProperty("roomToken").GetString());
    }

    [Fact]
    public async Task One_players_seat_does_not_refuse_another_player()
    {
        await _platform.Query(JoinHub);

        // Bob asks for a different room from the one alice sits in, which would answer 1006 if the
        // seat were not kept per player.
        var bob = await _platform.Query(JoinGame, await _platform.SignIn("bob", "bob-dev-password") ?? throw new InvalidOperationException("bob could not sign in."));

        Assert.False(bob.TryGetProperty("errors", out var errors), errors.ToString());
    }

    [Theory]
    [InlineData(JoinGame, "joinGameV2")]
    [InlineData(JoinHub, "joinMainCity")]
    public async Task A_sign_in_the_platform_ended_answers_1058_and_signs_nobody_in_again(string join, string field)
    {
        // Ends alice's sessions on the platform's side while the test still holds her token, which
        // both requests below present.
        _platform.Server.Database.EndSessions("u:1001");

        var answer = await _platform.Query(join);
        // Renewing with the ended token must be refused as well, or a client could turn it into a
        // new sign-in.
        using var renew = await _platform.Http.SendAsync(new HttpRequestMessage(HttpMethod.Post, new Uri(_platform.Server.BaseAddress, "login/renew"))
        {
            Headers = { Authorization = new("Bearer", _platform.Token) },
        });

        var error = answer.GetProperty("errors")[0];
        Assert.Equal(1058, error.GetProperty("extensions").GetProperty("errcode").GetInt32());
        Assert.Equal(field, error.GetProperty("path")[0].GetString());
        // The request is answered with data whose join field is null, not with a bare 401, so the
        // client can read the errcode.
        Assert.Equal(JsonValueKind.Null, answer.GetProperty("data").GetProperty(field).ValueKind);
        Assert.Equal(System.Net.HttpStatusCode.Unauthorized, renew.StatusCode);
        // Ending the sessions does not lock the account: the password still signs alice in.
        Assert.NotNull(await _platform.SignIn(RunningPlatform.AliceAccount, RunningPlatform.AlicePassword));
    }

    /// <summary>
    /// Throws when the join was refused, because the field is then null and has no roomInfo; tests
    /// that expect success look at errors first to get a clearer failure.
    /// </summary>
    private static JsonElement Room(JsonElement answer, string field) => answer.GetProperty("data").GetProperty(field).GetProperty("roomInfo");
}
