namespace Crowd;

/// <summary>
/// One simulated player: signs in, wears an outfit, then again and again takes a seat in the hub room, joins it,
/// walks its stroll sending a move at the room's rate, changes outfit now and then, and after a while leaves the
/// room to come back a little later. A failure ends only the current visit: it is said and the player tries again.
/// </summary>
public sealed class CrowdPlayer(CrowdAccount account, PlatformClient platform, Outfits outfits, CrowdCounters counters, Action<string> say, int seed)
    : IRoomEvents
{
    /// <summary>Moves a second this player sends, the steady rate of a player, unless the room takes fewer.</summary>
    public const int MovesPerSecond = 10;

    private readonly Random _random = new(seed);
    private readonly HashSet<uint> _others = [];
    private int _roster;

    /// <summary>How many members this player sees in the room, itself included; 0 when it is not in the room.</summary>
    public int Roster => Volatile.Read(ref _roster);

    public async Task RunAsync(CancellationToken stop)
    {
        var stroll = new Stroll(seed);
        string? bearer = null;
        while (!stop.IsCancellationRequested)
        {
            try
            {
                if (bearer is null)
                {
                    bearer = await platform.SignInAsync(account, stop).ConfigureAwait(false);
                    await WearAsync(bearer, stop).ConfigureAwait(false);
                }
                await VisitAsync(bearer, stroll, stop).ConfigureAwait(false);
                await Task.Delay(TimeSpan.FromSeconds(2 + _random.NextDouble() * 4), stop).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
                return;
            }
            catch (RoomRefusedException refused)
            {
                counters.Refused();
                say($"{account.Account} was refused by the room: {refused.Reason}");
                await Pause(stop).ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or HttpRequestException or System.Net.Sockets.SocketException)
            {
                say($"{account.Account} lost the room or the platform: {e.Message}");
                await Pause(stop).ConfigureAwait(false);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                say($"{account.Account} failed: {e}");
                await Pause(stop).ConfigureAwait(false);
            }
        }
    }

    // One stay in the room: join, walk until it is time to go (or the run ends), leave.
    private async Task VisitAsync(string bearer, Stroll stroll, CancellationToken stop)
    {
        var seat = await platform.JoinHubAsync(bearer, stop).ConfigureAwait(false);
        var link = await RoomLink.JoinAsync(seat, account.UserId, this, stop).ConfigureAwait(false);
        counters.Entered();
        ChangeRoster(_ => { });
        try
        {
            say($"{account.Account} joined {seat.RoomId} as member {link.MemberId}");
            await WalkAsync(bearer, stroll, link, stop).ConfigureAwait(false);
        }
        finally
        {
            await link.DisposeAsync().ConfigureAwait(false);
            counters.Went();
            ChangeRoster(others => others.Clear(), inRoom: false);
        }
    }

    private async Task WalkAsync(string bearer, Stroll stroll, RoomLink link, CancellationToken stop)
    {
        var stay = TimeSpan.FromSeconds(20 + _random.NextDouble() * 40);
        var nextOutfit = TimeSpan.FromSeconds(10 + _random.NextDouble() * 30);
        var started = TimeProvider.System.GetTimestamp();
        var step = 1.0 / Math.Clamp(link.MoveRate, 1, MovesPerSecond);
        using var tick = new PeriodicTimer(TimeSpan.FromSeconds(step));
        while (true)
        {
            if (link.Reading.IsCompleted)
            {
                // The service ended the connection: a refusal says why.
                await link.Reading.ConfigureAwait(false);
                throw new IOException("the room service closed the connection");
            }
            var stayed = TimeProvider.System.GetElapsedTime(started);
            if (stop.IsCancellationRequested || stayed > stay)
            {
                await link.LeaveAsync().ConfigureAwait(false);
                say($"{account.Account} left the room" + (stop.IsCancellationRequested ? "" : "; back soon"));
                return;
            }
            if (stayed > nextOutfit)
            {
                nextOutfit += TimeSpan.FromSeconds(10 + _random.NextDouble() * 30);
                await WearAsync(bearer, stop).ConfigureAwait(false);
            }
            // Not cut by the run's end: a move cut short would spoil the leave that follows it.
            await link.SendMoveAsync(stroll.Step(step), CancellationToken.None).ConfigureAwait(false);
            counters.Sent();
            try
            {
                await tick.WaitForNextTickAsync(stop).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                // The run ends: the next round leaves the room.
            }
        }
    }

    private async Task WearAsync(string bearer, CancellationToken stop)
    {
        var (name, json) = outfits.All[_random.Next(outfits.All.Count)];
        await platform.WearAsync(bearer, json, stop).ConfigureAwait(false);
        counters.ChangedOutfit();
        say($"{account.Account} now wears {name}");
    }

    private Task Pause(CancellationToken stop) =>
        Task.Delay(TimeSpan.FromSeconds(3), stop).ContinueWith(_ => { }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);

    public void Joined(uint memberId, string userId, string nickname, string outfit) => ChangeRoster(others => others.Add(memberId));

    public void Left(uint memberId, LeftWhy why) => ChangeRoster(others => others.Remove(memberId));

    public void Moved(in Move move) => counters.Received();

    public void OutfitChanged(uint memberId, string outfit)
    {
    }

    private void ChangeRoster(Action<HashSet<uint>> change, bool inRoom = true)
    {
        lock (_others)
        {
            change(_others);
            Volatile.Write(ref _roster, inRoom ? _others.Count + 1 : 0);
        }
    }
}
