using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;

namespace Crowd;

/// <summary>A crowd account as the platform's test control answers it.</summary>
public sealed record CrowdAccount(string Account, string Password, string UserId, string Nickname);

/// <summary>Where a seat's room listens, and the token that opens the seat.</summary>
public sealed record RoomSeat(string Address, int Port, string RoomId, string GameId, string Token);

/// <summary>
/// The platform's HTTP side as a player uses it: the crowd accounts of its test controls, sign-in, the hub room's
/// join over GraphQL and the worn outfit's store. Every failure throws with what failed and the platform's answer.
/// </summary>
public sealed class PlatformClient(HttpClient http, Uri platform)
{
    public const string HubGame = "standin-hub";
    public const string HubRoom = "hub-room-1";

    private const string JoinHub =
        "mutation {\njoinMainCity(input:{gameID: \"" + HubGame + "\" assetID: \"standin-hub-asset\" roomID: \"" + HubRoom + "\" version: \"1.0.2\" }) {roomInfo{roomID roomAddr roomPort roomToken}}}\n";

    private static readonly JsonSerializerOptions s_web = new(JsonSerializerDefaults.Web);

    // The platform counts every sign-in in flight from one address as failed until it succeeds, and refuses the
    // address past a bound: a few at a time stay well under it.
    private readonly SemaphoreSlim _signingIn = new(4);

    /// <summary>Makes sure the accounts crowd-1 to crowd-<paramref name="count"/> exist (the platform's test controls must be on).</summary>
    public async Task<List<CrowdAccount>> CrowdAsync(int count, CancellationToken stop)
    {
        using var answer = await http.PostAsJsonAsync(new Uri(platform, "test/crowd"), new { count }, stop).ConfigureAwait(false);
        if (answer.StatusCode == System.Net.HttpStatusCode.NotFound)
            throw new HttpRequestException($"The platform at {platform} makes no crowd accounts: start it with its test controls (--test-controls).");
        var body = await Checked(answer, "making the crowd accounts", stop).ConfigureAwait(false);
        return body.GetProperty("accounts").Deserialize<List<CrowdAccount>>(s_web)
            ?? throw new InvalidDataException("The platform's crowd answer holds no accounts.");
    }

    /// <summary>The bearer token of a new sign-in.</summary>
    public async Task<string> SignInAsync(CrowdAccount account, CancellationToken stop)
    {
        await _signingIn.WaitAsync(stop).ConfigureAwait(false);
        try
        {
            return await SignInNowAsync(account, stop).ConfigureAwait(false);
        }
        finally
        {
            _signingIn.Release();
        }
    }

    private async Task<string> SignInNowAsync(CrowdAccount account, CancellationToken stop)
    {
        using var answer = await http.PostAsJsonAsync(new Uri(platform, "login"), new { account = account.Account, password = account.Password }, stop).ConfigureAwait(false);
        var body = await Checked(answer, "signing in as " + account.Account, stop).ConfigureAwait(false);
        return body.GetProperty("token").GetString() ?? throw new InvalidDataException($"The sign-in of {account.Account} gave no token.");
    }

    /// <summary>A seat in the hub room.</summary>
    public async Task<RoomSeat> JoinHubAsync(string bearer, CancellationToken stop)
    {
        using var request = Request(HttpMethod.Post, "graphql", bearer, JsonSerializer.Serialize(new { query = JoinHub }));
        using var answer = await http.SendAsync(request, stop).ConfigureAwait(false);
        var body = await Checked(answer, "joining the hub room", stop).ConfigureAwait(false);
        if (body.TryGetProperty("errors", out var errors))
            throw new InvalidOperationException("The platform refused the hub room's join: " + errors);
        var room = body.GetProperty("data").GetProperty("joinMainCity").GetProperty("roomInfo");
        return new RoomSeat(room.GetProperty("roomAddr").GetString()!, room.GetProperty("roomPort").GetInt32(),
            room.GetProperty("roomID").GetString()!, HubGame, room.GetProperty("roomToken").GetString()!);
    }

    /// <summary>Stores <paramref name="outfitJson"/> as the player's one outfit, the one worn.</summary>
    public async Task WearAsync(string bearer, string outfitJson, CancellationToken stop)
    {
        using var request = Request(HttpMethod.Put, "avatar/suits", bearer, "{\"suitsDatas\":[" + outfitJson + "]}");
        using var answer = await http.SendAsync(request, stop).ConfigureAwait(false);
        if (!answer.IsSuccessStatusCode)
            throw new HttpRequestException($"Storing an outfit: {(int)answer.StatusCode} {await answer.Content.ReadAsStringAsync(stop).ConfigureAwait(false)}");
    }

    private HttpRequestMessage Request(HttpMethod method, string path, string bearer, string json)
    {
        var request = new HttpRequestMessage(method, new Uri(platform, path)) { Content = new StringContent(json, Encoding.UTF8, "application/json") };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        return request;
    }

    private static async Task<JsonElement> Checked(HttpResponseMessage answer, string doing, CancellationToken stop)
    {
        var text = await answer.Content.ReadAsStringAsync(stop).ConfigureAwait(false);
        if (!answer.IsSuccessStatusCode)
            throw new HttpRequestException($"The platform answered {(int)answer.StatusCode} to {doing}: {text}");
        using var document = JsonDocument.Parse(text);
        return document.RootElement.Clone();
    }
}
