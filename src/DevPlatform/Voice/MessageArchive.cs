namespace DevPlatform.Voice;

/// <summary>The last <see cref="Capacity"/> messages of one channel or account, oldest first; older ones are forgotten.</summary>
internal sealed class MessageArchive<T>(Func<T, string> textOf)
{
    public const int Capacity = 500;

    private readonly Queue<T> _entries = new();

    public void Add(T entry)
    {
        if (_entries.Count == Capacity)
            _entries.Dequeue();
        _entries.Enqueue(entry);
    }

    /// <summary>The newest <paramref name="max"/> messages holding <paramref name="search"/> (all when none), oldest first, and how many hold it.</summary>
    public (List<T> Latest, int Total) Find(string? search, int max)
    {
        var matches = _entries.Where(entry => string.IsNullOrEmpty(search) || textOf(entry).Contains(search, StringComparison.OrdinalIgnoreCase)).ToList();
        return (matches.Skip(Math.Max(0, matches.Count - max)).ToList(), matches.Count);
    }
}

internal sealed record SessionEntry(string Id, string From, string Text, DateTime Time);

internal sealed record AccountEntry(string Id, string Remote, bool Inbound, string Text, DateTime Time);
