using System.Net.Http.Json;
using System.Text.Json;
using Client.Core;
using Client.Tests.Host;
using DevPlatform;
using graphQLClient;
using static Client.Shell.Hub.MainCityManager;

namespace Client.Tests.Shell.Hub;

/// <summary>A whole hub entry against the stand-in platform over loopback: its schema takes the hub's operations as the client writes them.</summary>
public sealed class HubOverThePlatformTests : HubTest
{
    [Fact]
    public async Task The_seeds_player_enters_the_seeds_hub_over_the_platform_without_a_rejoin_offer()
    {
        var offered = false;
        var folder = Path.Combine(Path.GetTempPath(), "client-hub-" + Guid.NewGuid().ToString("N"));
        await using (var platform = await PlatformServer.StartAsync(new PlatformOptions { DataFolder = folder, ContentFolder = Path.Combine(folder, "content") }))
        {
            using var http = new HttpClient();
            using var signIn = await http.PostAsJsonAsync(new Uri(platform.BaseAddress, "login"), new { account = "alice", password = "alice-dev-password" });
            signIn.EnsureSuccessStatusCode();
            using var body = JsonDocument.Parse(await signIn.Content.ReadAsStringAsync());
            GraphQuery.s_voiceLoginTokenUrl = platform.GraphQLEndpoint.ToString();
            GraphQuery.s_userToken = body.RootElement.GetProperty("token").GetString()!;
            Setting.PlatformAddress = platform.BaseAddress.ToString();

            // A new platform has nobody in a team game, so the team check offers no rejoin and goes on into the hub.
            Manager.onReplaceGame.AddListener(_ => offered = true);
            Manager.OnLoginSuccess();
            Manager.StartMainCity();
            RunUntil(eStates.kPlaying);
        }
        Directory.Delete(folder, recursive: true);

        Assert.False(offered, "The team check offered to rejoin a team game on a new platform.");
        Assert.Equal("standin-hub", Manager.mainCity?.gameID);
        Assert.Equal(Manager.roomInfo?.roomID, Assert.Single(StandInHost.Sent("postPlayGameInRoom")).Args[3]);
        Assert.Equal(["OnJoinMainCity"], Shell.Calls);
    }
}
