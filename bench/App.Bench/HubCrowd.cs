using App;
using Crowd;
using DevPlatform;

namespace App.Bench;

/// <summary>
/// Simulated players of the crowd tool in the hub room, for the App to see: the stand-in platform this process
/// starts with its test controls (the App is pointed at it, as at any running platform), and members who sign in,
/// wear one of the avatar tables' suits, take a seat in the hub room, join it over the room's wire and walk their
/// stroll round the plaza at ten moves a second until the benchmark ends. Unlike the tool's players they stay and
/// keep their outfit, so every measured frame is a steady frame of the same crowd.
/// </summary>
internal sealed class HubCrowd : IAsyncDisposable, IRoomEvents
{
    private const double StepSeconds = 1.0 / CrowdPlayer.MovesPerSecond;
    private const int EveryMotion = 1 << (int)Motion.Idle | 1 << (int)Motion.Walk | 1 << (int)Motion.Jump;

    private readonly PlatformServer _platform;
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(30) };
    private readonly List<RoomLink> _links = [];
    private readonly List<Task> _walks = [];
    private readonly CancellationTokenSource _stop = new();
    /// <summary>The members whose stroll has sent every motion, each once it has.</summary>
    private int _membersOfEveryMotion;

    private HubCrowd(PlatformServer platform) => _platform = platform;

    /// <summary>Starts the platform in <paramref name="dataFolder"/> and names it to the App that starts next.</summary>
    public static HubCrowd StartPlatform(string dataFolder)
    {
        var options = PlatformStartup.StandInOptions(dataFolder, port: 0) with { EnableTestControls = true };
        var platform = PlatformServer.StartAsync(options).GetAwaiter().GetResult();
        Environment.SetEnvironmentVariable(PlatformStartup.PlatformVariable, platform.BaseAddress.ToString());
        Environment.SetEnvironmentVariable(PlatformStartup.VoiceIssuerVariable, options.Voice.Issuer);
        Environment.SetEnvironmentVariable(PlatformStartup.VoiceDomainVariable, options.Voice.Domain);
        Environment.SetEnvironmentVariable(PlatformStartup.VoiceKeyVariable, options.Voice.SigningKey);
        return new HubCrowd(platform);
    }

    /// <summary>
    /// True once every member joined has walked, stood and jumped: an avatar loads a gesture's hand parts the first
    /// time it shows one, so the crowd's frames are steady only after each has shown them all.
    /// </summary>
    public bool everyMotionSent => Volatile.Read(ref _membersOfEveryMotion) == _links.Count;

    /// <summary>Joins <paramref name="count"/> members to the hub room, each walking from its join on.</summary>
    public async Task JoinAsync(int count)
    {
        var platform = new PlatformClient(_http, _platform.BaseAddress);
        var outfits = Outfits.FromTable();
        var accounts = await platform.CrowdAsync(count, _stop.Token).ConfigureAwait(false);
        for (var i = 0; i < accounts.Count; i++)
        {
            var account = accounts[i];
            var bearer = await platform.SignInAsync(account, _stop.Token).ConfigureAwait(false);
            await platform.WearAsync(bearer, outfits.All[i % outfits.All.Count].Json, _stop.Token).ConfigureAwait(false);
            var seat = await platform.JoinHubAsync(bearer, _stop.Token).ConfigureAwait(false);
            var link = await RoomLink.JoinAsync(seat, account.UserId, this, _stop.Token).ConfigureAwait(false);
            _links.Add(link);
            var stroll = new Stroll(seed: i + 1);
            _walks.Add(Task.Run(() => WalkAsync(link, stroll)));
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync().ConfigureAwait(false);
        await Task.WhenAll(_walks).ConfigureAwait(false);
        foreach (var link in _links)
        {
            await link.LeaveAsync().ConfigureAwait(false);
            await link.DisposeAsync().ConfigureAwait(false);
        }
        await _platform.DisposeAsync().ConfigureAwait(false);
        _http.Dispose();
        _stop.Dispose();
    }

    private async Task WalkAsync(RoomLink link, Stroll stroll)
    {
        using var tick = new PeriodicTimer(TimeSpan.FromSeconds(StepSeconds));
        var sent = 0;
        try
        {
            // Not cut by the end: a move cut short would spoil the leave that follows it.
            do
            {
                var move = stroll.Step(StepSeconds);
                if (sent != EveryMotion && (sent |= 1 << (int)move.Motion) == EveryMotion)
                    Interlocked.Increment(ref _membersOfEveryMotion);
                await link.SendMoveAsync(move, CancellationToken.None).ConfigureAwait(false);
            }
            while (await tick.WaitForNextTickAsync(_stop.Token).ConfigureAwait(false));
        }
        catch (OperationCanceledException)
        {
            // The benchmark ends.
        }
    }

    // The members see each other as the tool's players do; the benchmark watches the App, not them.
    public void Joined(uint memberId, string userId, string nickname, string outfit)
    {
    }

    public void Left(uint memberId, LeftWhy why)
    {
    }

    public void Moved(in Move move)
    {
    }

    public void OutfitChanged(uint memberId, string outfit)
    {
    }
}
