namespace Client.Host.Commands;

/// <summary>A key's state as the engine numbers it; 1 and 2 count as held.</summary>
public enum KeyState
{
    Up = 0,
    WentDown = 1,
    Held = 2,
    WentUp = 3,
}

/// <summary>
/// The key states sent every frame: two ints per key code of the platform's key list, in its
/// order (duplicates included): the key code, then its <see cref="KeyState"/>. Allocated once;
/// filling it allocates nothing.
/// </summary>
public sealed class KeyStateArray
{
    private readonly int[] _keyCodes;

    public KeyStateArray(IReadOnlyList<int> keyCodes)
    {
        _keyCodes = [.. keyCodes];
        Values = new int[_keyCodes.Length * 2];
    }

    /// <summary>What goes to the engine, as it stands.</summary>
    public int[] Values { get; }

    public void Fill(Func<int, KeyState> stateOf)
    {
        for (var i = 0; i < _keyCodes.Length; i++)
        {
            Values[2 * i] = _keyCodes[i];
            Values[2 * i + 1] = (int)stateOf(_keyCodes[i]);
        }
    }
}
