using System.Collections.Concurrent;

namespace DevPlatform;

/// <summary>
/// Counts failed sign-ins per account name (known or not, so the refusal tells nothing of which exist) and per
/// address. At its bound an account or address is refused until the lockout has passed since its last failure.
/// </summary>
internal sealed class SignInThrottle(SignInLimits limits, TimeProvider clock)
{
    // Failures older than the lockout are forgotten; past this many entries they are swept out.
    private const int SweepAbove = 10_000;

    private readonly ConcurrentDictionary<string, Failures> _failures = new(StringComparer.Ordinal);

    /// <summary>How long until the account and the address may try again; zero when both may now.</summary>
    public TimeSpan RetryAfter(string account, string address)
    {
        var now = clock.GetUtcNow();
        return Max(Wait(AccountKey(account), limits.FailuresPerAccount, now), Wait(AddressKey(address), limits.FailuresPerAddress, now));
    }

    /// <summary>
    /// Counts a sign-in as failed before its password is checked, so requests sent side by side cannot all pass
    /// the bound while the hashes are derived; <see cref="Succeeded"/> takes a right one back.
    /// </summary>
    public void Attempting(string account, string address)
    {
        var now = clock.GetUtcNow();
        Count(AccountKey(account), now);
        Count(AddressKey(address), now);
        if (_failures.Count > SweepAbove)
            Sweep(now);
    }

    /// <summary>A right password clears the account's failures and takes its attempt off the address's.</summary>
    public void Succeeded(string account, string address)
    {
        _failures.TryRemove(AccountKey(account), out _);
        _failures.AddOrUpdate(AddressKey(address), static (_, now) => new Failures(0, now),
            static (_, old, _) => old with { Count = Math.Max(0, old.Count - 1) }, clock.GetUtcNow());
    }

    private TimeSpan Wait(string key, int bound, DateTimeOffset now) =>
        _failures.TryGetValue(key, out var failures) && failures.Count >= bound && now - failures.Last < limits.Lockout
            ? limits.Lockout - (now - failures.Last)
            : TimeSpan.Zero;

    private void Count(string key, DateTimeOffset now) =>
        _failures.AddOrUpdate(key, static (_, now) => new Failures(1, now),
            (_, old, now) => new Failures(now - old.Last < limits.Lockout ? old.Count + 1 : 1, now), now);

    private void Sweep(DateTimeOffset now)
    {
        foreach (var (key, failures) in _failures)
        {
            if (now - failures.Last >= limits.Lockout)
                _failures.TryRemove(key, out _);
        }
    }

    private static string AccountKey(string account) => "account:" + account;

    private static string AddressKey(string address) => "address:" + address;

    private static TimeSpan Max(TimeSpan a, TimeSpan b) => a > b ? a : b;

    private sealed record Failures(int Count, DateTimeOffset Last);
}
