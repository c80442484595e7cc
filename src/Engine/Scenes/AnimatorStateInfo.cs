namespace Engine.Scenes;

/// <summary>
/// What an animator's layer is playing: the state's name hashes, its length in seconds and its normalised time, the
/// seconds it has played divided by its length. Normalised time passes 1 when the state has played through once and
/// keeps growing (past 2 after a looping clip's second pass; a clip that does not loop holds its last pose meanwhile).
/// </summary>
public readonly struct AnimatorStateInfo
{
    private readonly bool _isState;

    internal AnimatorStateInfo(int shortNameHash, int fullPathHash, float length, float normalizedTime, bool loop)
    {
        _isState = true;
        this.shortNameHash = shortNameHash;
        this.fullPathHash = fullPathHash;
        this.length = length;
        this.normalizedTime = normalizedTime;
        this.loop = loop;
    }

    /// <summary><see cref="Animator.StringToHash"/> of the state's name.</summary>
    public int shortNameHash { get; }

    /// <summary><see cref="Animator.StringToHash"/> of the layer's name, a dot and the state's name ("Base Layer.Idle").</summary>
    public int fullPathHash { get; }

    /// <summary>The same as <see cref="fullPathHash"/>, under its older name.</summary>
    public int nameHash => fullPathHash;

    public float length { get; }

    public float normalizedTime { get; }

    public bool loop { get; }

    /// <summary>True when <paramref name="name"/> is the state's name or its full path; false when nothing plays.</summary>
    public bool IsName(string name)
    {
        if (!_isState)
            return false;
        int hash = Animator.StringToHash(name);
        return hash == shortNameHash || hash == fullPathHash;
    }
}

/// <summary>
/// The hash that names animator states: the CRC-32 (the reflected polynomial 0xEDB88320) of the name's UTF-8 bytes,
/// as a signed integer. It is computed over the text without making a byte copy, and a path hash continues the
/// layer's prefix instead of joining texts, so checking a name each frame allocates nothing.
/// </summary>
internal static class StateNameHash
{
    /// <summary>The name of the only layer; full paths are this, a dot and the state's name.</summary>
    internal const string LayerPrefix = "Base Layer.";

    private const uint Start = 0xFFFFFFFF;

    private static readonly uint[] s_table = MakeTable();

    internal static int Of(ReadOnlySpan<char> name) => (int)~Append(Start, name);

    internal static int OfPath(ReadOnlySpan<char> name) => (int)~Append(Append(Start, LayerPrefix), name);

    private static uint Append(uint crc, ReadOnlySpan<char> text)
    {
        Span<byte> bytes = stackalloc byte[4];
        foreach (var rune in text.EnumerateRunes())
        {
            int count = rune.EncodeToUtf8(bytes);
            for (int i = 0; i < count; i++)
                crc = s_table[(crc ^ bytes[i]) & 0xFF] ^ (crc >> 8);
        }
        return crc;
    }

    private static uint[] MakeTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int bit = 0; bit < 8; bit++)
                c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
