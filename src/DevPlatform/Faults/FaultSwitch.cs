using System.Collections.Concurrent;

namespace DevPlatform.Faults;

/// <summary>How one answer goes wrong.</summary>
public enum FaultKind
{
    /// <summary>Answer <see cref="Fault.Value"/> as the HTTP status, with no body.</summary>
    Status,

    /// <summary>Declare the whole length but send only the first <see cref="Fault.Value"/> bytes, then drop the connection.</summary>
    Truncate,

    /// <summary>Send nothing until the client gives up.</summary>
    Stall,

    /// <summary>Send the whole answer with every byte from <see cref="Fault.Value"/> on changed.</summary>
    WrongBytes,

    /// <summary>Wait <see cref="Fault.Value"/> milliseconds, then answer normally.</summary>
    Delay,
}

public sealed record Fault(FaultKind Kind, int Value = 0);

/// <summary>
/// Faults armed by tests for paths under a prefix, each for a number of answers (or for ever). The switch is inert
/// unless the platform was started with its test controls: a normal run never fails on purpose.
/// </summary>
public sealed class FaultSwitch(bool enabled)
{
    private readonly ConcurrentDictionary<string, Armed> _armed = new(StringComparer.Ordinal);

    /// <summary>Arms <paramref name="fault"/> for requests whose path starts with <paramref name="pathPrefix"/>; <paramref name="times"/> 0 means every request.</summary>
    public void Arm(string pathPrefix, Fault fault, int times = 1)
    {
        if (!enabled)
            throw new InvalidOperationException("The platform was started without test controls: faults cannot be armed.");
        _armed[pathPrefix] = new Armed(fault, times);
    }

    public void Clear() => _armed.Clear();

    /// <summary>The fault for this path, used up by one, or nothing.</summary>
    internal Fault? Take(string path)
    {
        foreach (var (prefix, armed) in _armed)
        {
            if (!path.StartsWith(prefix, StringComparison.Ordinal))
                continue;
            if (armed.Times == 0)
                return armed.Fault;
            if (armed.Times == 1 ? _armed.TryRemove(new(prefix, armed)) : _armed.TryUpdate(prefix, armed with { Times = armed.Times - 1 }, armed))
                return armed.Fault;
        }
        return null;
    }

    private sealed record Armed(Fault Fault, int Times);
}
