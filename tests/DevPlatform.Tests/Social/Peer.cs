/*
 * Signs a test player in and speaks to the platform with that player's bearer token, over GraphQL
 * and over the page's own endpoints. SignIn posts the credentials and builds the peer from the
 * answer. The GraphQL helpers build a query, pass it through Field, which refuses answers with
 * errors, and pick out the part a test needs. Page calls go through Post, which hands back the raw
 * response so that a test can check a refusal; its caller disposes it.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace DevPlatform.Tests.Social;

/// <summary>
/// A second player at the protocol level: signs in with POST /login and speaks GraphQL and the page's endpoints
/// over HTTP with its own token, as the platform's documents describe them.
/// </summary>
internal sealed class Peer(RunningPlatform platform, string userId, string token)
{
    public const string Alice = "u:1001";
    public const string Bob = "u:1002";
    public const string Carol = "u:1003";
    public const string Dave = "u:1004";
    public const string Erin = "u:1005";
    public const string Dana = "u:1006";
    public const string Game = "standin-game";

    public string UserId { get; } = userId;

    public string Token { get; } = token;

    public static async Task<Peer> SignIn(RunningPlatform platform, string account)
    {
        // The password follows from the account name: "alice" signs in with "alice-dev-password".
        using var answer = await platform.PostSignIn(account, account + "-dev-password");
        var text = await answer.Content.ReadAsStringAsync();
        // The body is read before this check so that a refused sign-in fails with the platform's
        // own words.
        Assert.True(answer.IsSuccessStatusCode, $"{account} could not sign in: {(int)answer.StatusCode} {text}");
        var body = JsonDocument.Parse(text).RootElement;
        return new Peer(platform, body.GetProperty("userID").GetString()!, body.GetProperty("token").GetString()!);
    }

    public Task<JsonElement> Query(string query) => platform.Query(query, Token);

    /// <summary>The one field's answer under "data", failing with the whole answer when it carries errors.</summary>
    public async Task<JsonElement> Field(string query, string field)
    {
        // The mere presence of "errors" fails the test, even with usable data beside it.
        var answer = await Query(query);
        Assert.False(answer.TryGetProperty("errors", out _), answer.ToString());
        return answer.GetProperty("data").GetProperty(field);
    }

    public Task<JsonElement> Invitations(string version) => Field(
        $"query QueryTeamInvite{{ isOnline teamInviteMsg(version:{Quoted(version)}){{version inviteList{{inviteID teamID gameID gameName userID inviterID inviterName inviteeID inviteeName timestamp iconURL}}}}}} ",
        "teamInviteMsg");

    public Task<JsonElement> TeamInfo(string teamId, string version) => Field(
        $"query teamInfo{{teamInfo(teamID:{Quoted(teamId)},version:{Quoted(version)}){{version teamID state leaderID members{{userID state}} pendingMembers{{userID state}} gameInfo{{gameID assetID assetHash}} roomInfo{{roomID roomAddr roomPort}}}}}}",
        "teamInfo");

    /// <summary>
    /// Gives back the platform's code instead of asserting it, so a test can expect 0 for success
    /// or 404 for an invitation that no longer stands.
    /// </summary>
    public async Task<int> Answer(string inviteId, bool accept)
    {
        // The operation name and the field differ in case for an accept, but are the same for a
        // reject.
        var (operation, field) = accept ? ("AcceptTeamInvite", "acceptTeamInvite") : ("rejectTeamInvite", "rejectTeamInvite");
        var answer = await Field($"mutation {operation}{{{field}(input:{{inviteID:{Quoted(inviteId)}}}){{code msg}}}}", field);
        return answer.GetProperty("code").GetInt32();
    }

    public async Task<int> LeaveForInvite() =>
        (await Field("mutation LeaveGame{leaveGameV1(input:{gameToken:\"token is optional\"}){code msg}}", "leaveGameV1")).GetProperty("code").GetInt32();

    /// <summary>The status of another user as this player's friend list shows it.</summary>
    public async Task<string> StatusOf(string otherId)
    {
        var entries = await Field(
            $"query queryFriends{{queryFriends(userID:{Quoted(UserId)},typ:FRIEND,skipLen:0,limitLen:50){{userID nickname iconURL friendshipState status}}}}", "queryFriends");
        // Single throws when the other user is missing from the list or appears twice, so asking
        // about a non-friend fails the test.
        return entries.EnumerateArray().Single(e => e.GetProperty("userID").GetString() == otherId).GetProperty("status").GetString()!;
    }

    public Task<HttpResponseMessage> Page(string path, object body) => Post(path, body, Token);

    public Task<HttpResponseMessage> Post(string path, object body, string? token)
    {
        // With a leading slash the path would resolve from the host's root and drop any path in
        // the base address.
        var request = new HttpRequestMessage(HttpMethod.Post, new Uri(platform.Server.BaseAddress, path.TrimStart('/')))
        {
            // A string body is sent as it stands, so "[]" arrives as a JSON array and malformed
            // requests can be tested; anything else is serialized.
            Content = new StringContent(body as string ?? JsonSerializer.Serialize(body), Encoding.UTF8, "application/json"),
        };
        if (token is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return platform.Http.SendAsync(request);
    }

    /// <summary>The page's invite call, failing with the answer's text unless it succeeds.</summary>
    public async Task<JsonElement> Invite(params string[] userIds)
    {
        using var answer = await Page(TeamRoutes.InvitePath, new { gameID = Game, userIDList = userIds });
        var text = await answer.Content.ReadAsStringAsync();
        Assert.True(answer.IsSuccessStatusCode, $"{(int)answer.StatusCode}: {text}");
        // The clone does not depend on the parsed document, so callers can keep it.
        return JsonDocument.Parse(text).RootElement.Clone();
    }

    /// <summary>
    /// Gives a literal with its quotes and escapes included, so user text cannot end the string
    /// early inside a query.
    /// </summary>
    public static string Quoted(string text) => JsonSerializer.Serialize(text);
}
