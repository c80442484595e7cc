namespace Engine.Rendering;

/// <summary>A growable stack of slot numbers that removes any entry in constant time by moving the last into its place.</summary>
internal sealed class SlotStack
{
    private int[] _items = new int[64];

    public int count { get; private set; }

    public ReadOnlySpan<int> items => _items.AsSpan(0, count);

    /// <summary>Returns the index the slot was stored at.</summary>
    public int Push(int slot)
    {
        if (count == _items.Length) Array.Resize(ref _items, count * 2);
        _items[count] = slot;
        return count++;
    }

    public int Pop() => _items[--count];

    /// <summary>Removes the entry at <paramref name="index"/>; returns the slot moved into it, or -1 when it was the last.</summary>
    public int RemoveAt(int index)
    {
        var last = _items[--count];
        if (index == count) return -1;
        _items[index] = last;
        return last;
    }

    public void Clear() => count = 0;
}
