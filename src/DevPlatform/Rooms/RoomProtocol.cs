using System.Buffers.Binary;
using System.Text;

namespace DevPlatform.Rooms;

/// <summary>
/// The room service's wire, over TCP: every frame is a 32-bit little-endian length, then that many bytes, the first
/// of which is the frame's kind. Texts are a 16-bit little-endian byte count and UTF-8; numbers are little-endian,
/// positions and velocities 32-bit floats.
/// <list type="bullet">
/// <item>peer → service: <see cref="Kind.Hello"/> (version u16, user id, room id, game id, room token), first and once;
/// <see cref="Kind.Move"/> (member id u32, position x y z, yaw in degrees, velocity x y z, motion u8);
/// <see cref="Kind.Leave"/>, nothing after it.</item>
/// <item>service → peer: <see cref="Kind.Welcome"/> (the peer's member id u32, the service's move rate u16);
/// <see cref="Kind.Refused"/> (a text saying why), after which the service closes the connection;
/// <see cref="Kind.Joined"/> (member id u32, user id, nickname, worn outfit JSON), once for each member there when
/// the peer came and for each who comes later; <see cref="Kind.Left"/> (member id u32, <see cref="LeftWhy"/> u8);
/// <see cref="Kind.Moved"/> (a move as the member sent it); <see cref="Kind.Outfit"/> (member id u32, outfit JSON)
/// when a member's stored outfit changed.</item>
/// </list>
/// </summary>
public static class RoomProtocol
{
    public const ushort ProtocolVersion = 1;

    /// <summary>No frame the service sends or takes is longer; a longer one ends its sender's connection.</summary>
    public const int MaxFrameBytes = 16 * 1024;

    /// <summary>Kind, member id, seven floats and the motion byte.</summary>
    public const int MoveBytes = 1 + 4 + 7 * 4 + 1;

    public enum Kind : byte
    {
        Hello = 1,
        Welcome = 2,
        Refused = 3,
        Joined = 4,
        Left = 5,
        Move = 6,
        Moved = 7,
        Outfit = 8,
        Leave = 9,
    }

    /// <summary>What a member is doing, which the others animate.</summary>
    public enum Motion : byte
    {
        Idle = 0,
        Walk = 1,
        Jump = 2,
    }

    public enum LeftWhy : byte
    {
        Left = 0,
        Disconnected = 1,
        TimedOut = 2,
        Refused = 3,
    }

    public readonly record struct Hello(ushort Version, string UserId, string RoomId, string GameId, string Token);

    public readonly record struct Move(uint MemberId, float X, float Y, float Z, float Yaw, float Vx, float Vy, float Vz, Motion Motion);

    /// <summary>A frame in the making: the length is filled in by <see cref="Finish"/>.</summary>
    public sealed class Writer
    {
        private byte[] _bytes = new byte[256];
        private int _length;

        public static Writer Start(Kind kind)
        {
            var writer = new Writer { _length = 4 };
            writer.Byte((byte)kind);
            return writer;
        }

        public Writer Byte(byte value)
        {
            Room(1)[0] = value;
            _length += 1;
            return this;
        }

        public Writer U16(ushort value)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(Room(2), value);
            _length += 2;
            return this;
        }

        public Writer U32(uint value)
        {
            BinaryPrimitives.WriteUInt32LittleEndian(Room(4), value);
            _length += 4;
            return this;
        }

        public Writer F32(float value)
        {
            BinaryPrimitives.WriteSingleLittleEndian(Room(4), value);
            _length += 4;
            return this;
        }

        /// <summary>A text; one over 65,535 UTF-8 bytes cannot be written.</summary>
        public Writer Text(string value)
        {
            var count = Encoding.UTF8.GetByteCount(value);
            if (count > ushort.MaxValue)
                throw new ArgumentException($"A room frame's text holds at most {ushort.MaxValue} bytes; this one has {count}.", nameof(value));
            U16((ushort)count);
            Encoding.UTF8.GetBytes(value, Room(count));
            _length += count;
            return this;
        }

        public Writer Moved(in Move move) => U32(move.MemberId).F32(move.X).F32(move.Y).F32(move.Z).F32(move.Yaw)
            .F32(move.Vx).F32(move.Vy).F32(move.Vz).Byte((byte)move.Motion);

        /// <summary>The whole frame, its length in front.</summary>
        public byte[] Finish()
        {
            BinaryPrimitives.WriteInt32LittleEndian(_bytes, _length - 4);
            return _bytes.AsSpan(0, _length).ToArray();
        }

        private Span<byte> Room(int count)
        {
            if (_length + count > _bytes.Length)
                Array.Resize(ref _bytes, Math.Max(_bytes.Length * 2, _length + count));
            return _bytes.AsSpan(_length, count);
        }
    }

    /// <summary>Reads one frame's body; a frame cut short or holding a text that is no UTF-8 throws <see cref="FormatException"/>.</summary>
    public ref struct Reader(ReadOnlySpan<byte> body)
    {
        private readonly ReadOnlySpan<byte> _body = body;
        private int _at;

        public readonly bool AtEnd => _at == _body.Length;

        public byte Byte() => Take(1)[0];

        public ushort U16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

        public uint U32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));

        public float F32() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

        public string Text()
        {
            var bytes = Take(U16());
            try
            {
                return s_strictUtf8.GetString(bytes);
            }
            catch (DecoderFallbackException e)
            {
                throw new FormatException("a text of the frame is not UTF-8", e);
            }
        }

        public Move Moved() => new(U32(), F32(), F32(), F32(), F32(), F32(), F32(), F32(), (Motion)Byte());

        public Hello Hello() => new(U16(), Text(), Text(), Text(), Text());

        private ReadOnlySpan<byte> Take(int count)
        {
            if (_body.Length - _at < count)
                throw new FormatException($"the frame ends {count - (_body.Length - _at)} bytes short");
            var taken = _body.Slice(_at, count);
            _at += count;
            return taken;
        }
    }

    private static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
}
