/*
 * Runs a crowd of simulated players against one platform and prints a report each second. The
 * arguments are checked first, then the accounts are made, and each account gets a player running
 * on its own task. All players share one HTTP client, one set of counters and one stop token.
 * Ctrl-C, SIGTERM and the time limit all cancel that token, and the exit waits for every player.
 */
using System.Globalization;
using Crowd;

// crowd <platform url> <N> [seconds]: N simulated players in the hub room of a platform started with its test
// controls, until Ctrl-C or the seconds have passed.
if (args.Length is < 2 or > 3 || !Uri.TryCreate(args[0], UriKind.Absolute, out var platformUrl)
    || !int.TryParse(args[1], CultureInfo.InvariantCulture, out var count) || count < 1
    || (args.Length == 3 && (!double.TryParse(args[2], CultureInfo.InvariantCulture, out var limit) || limit <= 0)))
{
    Console.Error.WriteLine("usage: crowd <platform url> <number of players> [seconds]");
    return 2;
}
var seconds = args.Length == 3 ? double.Parse(args[2], CultureInfo.InvariantCulture) : 0;
// Relative paths replace whatever follows the last slash: with a base path of /api, "login" would
// resolve to /login instead of /api/login.
if (!platformUrl.AbsoluteUri.EndsWith('/'))
    platformUrl = new Uri(platformUrl.AbsoluteUri + "/");

var say = (string line) => Console.WriteLine($"{DateTime.Now:HH:mm:ss} {line}");
using var stop = new CancellationTokenSource();
void Stop(string why)
{
    if (stop.IsCancellationRequested)
        return;
    say(why + ": every player leaves the room");
    stop.Cancel();
}
Console.CancelKeyPress += (_, press) =>
{
    // Keeps the process alive, so the players can still send their leave frames.
    press.Cancel = true;
    Stop("Interrupted");
};
// A script stopping the crowd with a TERM signal gets the same clean leave.
using var terminated = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, signal =>
{
    signal.Cancel = true;
    Stop("Terminated");
});
// Cancelling the token also cancels this delay, and the continuation is then skipped.
if (seconds > 0)
    _ = Task.Delay(TimeSpan.FromSeconds(seconds), stop.Token).ContinueWith(_ => Stop("Time is up"), TaskContinuationOptions.OnlyOnRanToCompletion);

using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
var platform = new PlatformClient(http, platformUrl);
List<CrowdAccount> accounts;
try
{
    say($"Making {count} crowd accounts on {platformUrl}");
    accounts = await platform.CrowdAsync(count, stop.Token);
}
catch (Exception e) when (e is HttpRequestException or InvalidDataException or TaskCanceledException)
{
    Console.Error.WriteLine($"No crowd on {platformUrl}: {e.Message}");
    return 1;
}

var outfits = Outfits.FromTable();
var counters = new CrowdCounters();
var players = accounts.Select((account, i) => new CrowdPlayer(account, platform, outfits, counters, say, seed: i + 1)).ToList();
say($"{players.Count} players join {PlatformClient.HubRoom}, walking, jumping and changing outfits; Ctrl-C stops them" + (seconds > 0 ? $" (or {seconds:0.#} s)" : ""));
// The token goes only to RunAsync, which returns normally on cancellation; given to Task.Run too,
// it could cancel unstarted tasks and make WhenAll throw.
var running = players.Select(player => Task.Run(() => player.RunAsync(stop.Token))).ToList();

var report = new CrowdReport(counters, players, say);
using var second = new PeriodicTimer(TimeSpan.FromSeconds(1));
try
{
    while (await second.WaitForNextTickAsync(stop.Token))
        report.Line();
}
catch (OperationCanceledException)
{
    // Ctrl-C or the time is up.
}
// Visits count themselves out before their tasks end, so the last report shows 0 in the room.
await Task.WhenAll(running);
report.Line();
say("Done");
return 0;
