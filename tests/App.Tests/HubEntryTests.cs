using System.Text.RegularExpressions;

namespace App.Tests;

public class HubEntryTests
{
    /// <summary>What the hub logs when the engine reports the player joined it (code 14).</summary>
    public const string HubJoined = "Log MainCity:join Game: consume=";

    [DrawnFact]
    public void A_player_signed_in_on_the_command_line_is_brought_into_the_hub_and_the_client_then_shuts_down_cleanly()
    {
        var folder = Directory.CreateTempSubdirectory("client-app-hub-").FullName;
        var signalled = false;
        try
        {
            // The login page signs the player in with the command line's account; once in the hub the run is ended.
            var (exitCode, output) = ClientProcess.Run(["-user", "carol", "-password", "carol-dev-password"],
                (client, line) =>
                {
                    if (signalled || !line.Contains(HubJoined, StringComparison.Ordinal))
                        return;
                    signalled = true;
                    ClientProcess.Terminate(client);
                },
                ("XDG_DATA_HOME", folder));

            ClientProcess.ShowingOutput(output, () =>
            {
                Assert.Equal(0, exitCode);
                Assert.DoesNotContain("carol-dev-password", output);
                Assert.Matches(@"signed in: \{""playerName"":""[^""]*"",""playerId"":""u:1003""\}", output);
                Assert.Contains(HubJoined, output);
                // The hub menu found the in-game menu, whose settings it opens in the hub.
                Assert.DoesNotContain(Client.Shell.Hub.MainCityMenu.NoMenuWarning, output);
                // The hub was asked of the platform in this run: its game, a room and the seat in it.
                Assert.Matches(new Regex(@"Log MainCity:\{""data"":\{""mainCity"":\{""gameInfo"":\{""gameID"":""standin-hub"""), output);
                Assert.Contains("The sandbox engine is shut down.", output);
                Assert.DoesNotContain("[Error]", output);
            });
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
