namespace Client.Platform;

/// <summary>
/// Icon sprites by URL, the least recently used dropped once <see cref="Capacity"/> are held, so a long session
/// of chat and friends lists does not keep every picture it ever showed.
/// </summary>
public sealed class IconCache(int capacity)
{
    private readonly Dictionary<string, LinkedListNode<(string Url, Sprite Sprite)>> _byUrl = new(StringComparer.Ordinal);
    private readonly LinkedList<(string Url, Sprite Sprite)> _byUse = new();

    public int Capacity { get; } = capacity > 0 ? capacity : throw new ArgumentOutOfRangeException(nameof(capacity), capacity, "An icon cache holds at least one icon.");

    public int Count => _byUrl.Count;

    public bool ContainsKey(string url) => _byUrl.ContainsKey(url);

    public bool TryGetValue(string url, out Sprite sprite)
    {
        if (_byUrl.TryGetValue(url, out var node))
        {
            _byUse.Remove(node);
            _byUse.AddFirst(node);
            sprite = node.Value.Sprite;
            return true;
        }
        sprite = null!;
        return false;
    }

    /// <summary>Stores the sprite under the URL, replacing an earlier one.</summary>
    public void Set(string url, Sprite sprite)
    {
        if (_byUrl.Remove(url, out var old))
            _byUse.Remove(old);
        _byUrl[url] = _byUse.AddFirst((url, sprite));
        if (_byUrl.Count > Capacity)
        {
            var oldest = _byUse.Last!;
            _byUse.RemoveLast();
            _byUrl.Remove(oldest.Value.Url);
        }
    }

    public void Clear()
    {
        _byUrl.Clear();
        _byUse.Clear();
    }
}
