using System.Net;
using System.Net.Http.Json;
using Client.Core;

namespace App.Tests;

public class PlatformStartupTests
{
    [Fact]
    public async Task By_default_the_stand_in_platform_starts_on_loopback_and_is_named_to_the_engine()
    {
        var folder = Directory.CreateTempSubdirectory("client-platform-start-").FullName;
        var address = PlatformStartup.Start(folder);

        Assert.Matches(@"^http://127\.0\.0\.1:\d+/$", address);
        Assert.Equal(address, Setting.PlatformAddress);
        Assert.Equal(address + "\n", File.ReadAllText(Path.Combine(folder, "platform_address.txt")));
        using var http = new HttpClient();
        var signedIn = HttpStatusCode.ServiceUnavailable;
        for (var attempt = 0; attempt < 100 && signedIn != HttpStatusCode.OK; attempt++)
        {
            try
            {
                using var answer = await http.PostAsJsonAsync(address + "login", new { account = "bob", password = "bob-dev-password" });
                signedIn = answer.StatusCode;
            }
            catch (HttpRequestException)
            {
                await Task.Delay(50);
            }
        }
        Assert.Equal(HttpStatusCode.OK, signedIn);
    }
}
