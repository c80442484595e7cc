namespace DevPlatform;

/// <summary>
/// Counts failed sign-ins per account name at an address (known or not, so the refusal tells nothing of which
/// exist) and per address alone, under a far higher bound: one player's typos shut out only that account from that
/// address, while guessing through many accounts from one address is still stopped. At a bound the account at that
/// address, or the whole address, is refused until the lockout has passed since its last failure.
/// </summary>
internal sealed class SignInThrottle(SignInLimits limits, TimeProvider clock)
{
    // Failures older than the lockout are forgotten; past this many entries they are swept out. An address adds at
    // most its own bound of entries within a lockout, since refused attempts are not counted.
    private const int SweepAbove = 10_000;

    private readonly Lock _gate = new();
    private readonly Dictionary<Key, Failures> _failures = [];

    /// <summary>
    /// How long until this account may try again from this address; zero when it may now, in which case the
    /// attempt is counted as failed before its password is checked, so requests sent side by side cannot all pass
    /// the bound while the hashes are derived. <see cref="Succeeded"/> takes a right one back.
    /// </summary>
    public TimeSpan Attempt(string account, string address)
    {
        var now = clock.GetUtcNow();
        var (pair, alone) = (new Key(address, account), new Key(address, null));
        lock (_gate)
        {
            var wait = Max(Wait(pair, limits.FailuresPerAccountAtAddress, now), Wait(alone, limits.FailuresPerAddress, now));
            if (wait > TimeSpan.Zero)
                return wait;
            Count(pair, now);
            Count(alone, now);
            if (_failures.Count > SweepAbove)
                Sweep(now);
            return TimeSpan.Zero;
        }
    }

    /// <summary>A right password clears the account's failures at the address and takes its attempt off the address's.</summary>
    public void Succeeded(string account, string address)
    {
        lock (_gate)
        {
            _failures.Remove(new Key(address, account));
            var alone = new Key(address, null);
            if (_failures.TryGetValue(alone, out var failures))
                _failures[alone] = failures with { Count = Math.Max(0, failures.Count - 1) };
        }
    }

    private TimeSpan Wait(Key key, int bound, DateTimeOffset now) =>
        _failures.TryGetValue(key, out var failures) && failures.Count >= bound && now - failures.Last < limits.Lockout
            ? limits.Lockout - (now - failures.Last)
            : TimeSpan.Zero;

    private void Count(Key key, DateTimeOffset now) =>
        _failures[key] = _failures.TryGetValue(key, out var old) && now - old.Last < limits.Lockout
            ? new Failures(old.Count + 1, now)
            : new Failures(1, now);

    private void Sweep(DateTimeOffset now)
    {
        foreach (var (key, failures) in _failures)
        {
            if (now - failures.Last >= limits.Lockout)
                _failures.Remove(key);
        }
    }

    private static TimeSpan Max(TimeSpan a, TimeSpan b) => a > b ? a : b;

    /// <summary>An account name at an address, or the address alone when <see cref="Account"/> is null.</summary>
    private readonly record struct Key(string Address, string? Account);

    private sealed record Failures(int Count, DateTimeOffset Last);
}
