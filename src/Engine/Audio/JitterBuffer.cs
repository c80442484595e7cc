namespace Engine.Audio;

/// <summary>
/// Puts one speaker's packets back in order by their 16-bit sequence number (which wraps from 65535 to 0) and
/// hands them out one per frame. A packet later than one already handed out, or a second copy, is dropped; when
/// the stream runs ahead of what the buffer holds, the oldest packets make room, so the delay stays bounded.
/// A missing packet with later ones waiting is handed out as lost, for the decoder to conceal. Push and pop may
/// come from different threads.
/// </summary>
public sealed class JitterBuffer
{
    // Sequence distances are told apart within half the number space; a buffer stays far below it.
    private const int LargestMaxFrames = 1000;

    private readonly Slot[] _slots;
    private readonly Lock _lock = new();
    private ushort _next;
    private int _head;
    private int _buffered;
    private bool _started;

    public JitterBuffer(int maxFrames = 8)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxFrames, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(maxFrames, LargestMaxFrames);
        _slots = new Slot[maxFrames];
        for (var i = 0; i < maxFrames; i++)
            _slots[i] = new Slot();
    }

    /// <summary>Packets waiting to be handed out.</summary>
    public int Count
    {
        get { lock (_lock) return _buffered; }
    }

    /// <summary>Keeps a copy of the packet; false when it was dropped (late, a duplicate, empty or too long).</summary>
    public bool Push(ushort sequence, ReadOnlySpan<byte> packet)
    {
        if (packet.IsEmpty || packet.Length > VoiceEncoder.MaxPacketBytes) return false;
        lock (_lock)
        {
            if (!_started || _buffered == 0)
                StartAt(sequence);
            var ahead = (short)(sequence - _next);
            if (ahead < 0) return false;
            if (ahead >= _slots.Length)
            {
                Skip(ahead - _slots.Length + 1);
                ahead = (short)(_slots.Length - 1);
                // With nothing older left the stream starts again here, rather than with frames reported lost.
                if (_buffered == 0)
                {
                    _next = sequence;
                    ahead = 0;
                }
            }
            var slot = _slots[(_head + ahead) % _slots.Length];
            if (slot.Filled) return false;
            packet.CopyTo(slot.Data);
            slot.Length = packet.Length;
            slot.Filled = true;
            _buffered++;
            return true;
        }
    }

    /// <summary>
    /// The next frame's packet: false when none is waiting; true with <paramref name="lost"/> set when its packet
    /// is missing while later ones wait (then <paramref name="length"/> is 0).
    /// </summary>
    public bool TryPop(Span<byte> packet, out int length, out bool lost)
    {
        lock (_lock)
        {
            length = 0;
            lost = false;
            if (_buffered == 0) return false;
            var slot = _slots[_head];
            if (slot.Filled)
            {
                if (packet.Length < slot.Length)
                    throw new ArgumentException($"The packet buffer holds {packet.Length} bytes; the packet has {slot.Length}.", nameof(packet));
                slot.Data.AsSpan(0, slot.Length).CopyTo(packet);
                length = slot.Length;
            }
            else
            {
                lost = true;
            }
            Skip(1);
            return true;
        }
    }

    // After a silence (nothing waiting) the next packet starts the stream again, unless it is older than the last
    // one handed out.
    private void StartAt(ushort sequence)
    {
        if (_started && (short)(sequence - _next) < 0) return;
        _next = sequence;
        _started = true;
    }

    private void Skip(int frames)
    {
        if (frames >= _slots.Length)
        {
            foreach (var emptied in _slots)
                emptied.Filled = false;
            _buffered = 0;
            _next = (ushort)(_next + frames);
            return;
        }
        for (var i = 0; i < frames; i++)
        {
            var slot = _slots[_head];
            if (slot.Filled)
            {
                slot.Filled = false;
                _buffered--;
            }
            _head = (_head + 1) % _slots.Length;
            _next++;
        }
    }

    private sealed class Slot
    {
        public readonly byte[] Data = new byte[VoiceEncoder.MaxPacketBytes];
        public int Length;
        public bool Filled;
    }
}
