using System.Buffers.Binary;
using System.Text;

namespace Crowd;

/// <summary>What a member is doing, which the others animate.</summary>
public enum Motion : byte
{
    Idle = 0,
    Walk = 1,
    Jump = 2,
}

/// <summary>Why a member is gone from the room.</summary>
public enum LeftWhy : byte
{
    Left = 0,
    Disconnected = 1,
    TimedOut = 2,
    Refused = 3,
}

/// <summary>A member's transform and movement state: position, heading in degrees about the vertical, velocity.</summary>
public readonly record struct Move(uint MemberId, float X, float Y, float Z, float Yaw, float Vx, float Vy, float Vz, Motion Motion);

/// <summary>
/// The room service's wire: every frame a 32-bit little-endian length, then that many bytes, the first the frame's
/// kind. Texts are a 16-bit little-endian byte count and UTF-8; numbers little-endian, floats 32-bit.
/// </summary>
public static class RoomFrames
{
    public const ushort ProtocolVersion = 1;

    /// <summary>No frame is longer, either way.</summary>
    public const int MaxFrameBytes = 16 * 1024;

    /// <summary>A move's whole frame: the length, the kind, the member id, seven floats and the motion.</summary>
    public const int MoveFrameBytes = 4 + 1 + 4 + 7 * 4 + 1;

    public const byte Hello = 1, Welcome = 2, Refused = 3, Joined = 4, Left = 5, Move = 6, Moved = 7, Outfit = 8, Leave = 9;

    public static byte[] HelloFrame(string userId, string roomId, string gameId, string token)
    {
        var texts = new[] { userId, roomId, gameId, token };
        var frame = new byte[4 + 1 + 2 + texts.Sum(t => 2 + Encoding.UTF8.GetByteCount(t))];
        var at = Start(frame, Hello);
        BinaryPrimitives.WriteUInt16LittleEndian(frame.AsSpan(at), ProtocolVersion);
        at += 2;
        foreach (var text in texts)
            at = WriteText(frame, at, text);
        return frame;
    }

    public static byte[] LeaveFrame()
    {
        var frame = new byte[5];
        Start(frame, Leave);
        return frame;
    }

    /// <summary>Writes a move's frame into the first <see cref="MoveFrameBytes"/> bytes of <paramref name="frame"/>.</summary>
    public static void WriteMove(Span<byte> frame, in Move move)
    {
        BinaryPrimitives.WriteInt32LittleEndian(frame, MoveFrameBytes - 4);
        frame[4] = Move;
        BinaryPrimitives.WriteUInt32LittleEndian(frame[5..], move.MemberId);
        var floats = frame[9..];
        Span<float> values = [move.X, move.Y, move.Z, move.Yaw, move.Vx, move.Vy, move.Vz];
        for (var i = 0; i < values.Length; i++)
            BinaryPrimitives.WriteSingleLittleEndian(floats[(4 * i)..], values[i]);
        frame[MoveFrameBytes - 1] = (byte)move.Motion;
    }

    /// <summary>The move of a Moved frame's body (the kind byte first); a body of another length throws.</summary>
    public static Move ReadMove(ReadOnlySpan<byte> body)
    {
        if (body.Length != MoveFrameBytes - 4)
            throw new InvalidDataException($"A moved frame of {body.Length} bytes; a move has {MoveFrameBytes - 4}.");
        var floats = body[5..];
        return new Move(
            BinaryPrimitives.ReadUInt32LittleEndian(body[1..]),
            Float(floats, 0), Float(floats, 1), Float(floats, 2), Float(floats, 3), Float(floats, 4), Float(floats, 5), Float(floats, 6),
            (Motion)body[^1]);
    }

    public static uint ReadId(ReadOnlySpan<byte> body) => BinaryPrimitives.ReadUInt32LittleEndian(Within(body, 1, 4));

    /// <summary>The text at <paramref name="at"/> of a body, and where the next field starts.</summary>
    public static (string Text, int Next) ReadText(ReadOnlySpan<byte> body, int at)
    {
        var count = BinaryPrimitives.ReadUInt16LittleEndian(Within(body, at, 2));
        return (Encoding.UTF8.GetString(Within(body, at + 2, count)), at + 2 + count);
    }

    private static ReadOnlySpan<byte> Within(ReadOnlySpan<byte> body, int at, int count) =>
        at + count <= body.Length ? body.Slice(at, count) : throw new InvalidDataException($"A room frame of kind {body[0]} ends {at + count - body.Length} bytes short.");

    private static float Float(ReadOnlySpan<byte> floats, int index) => BinaryPrimitives.ReadSingleLittleEndian(floats[(4 * index)..]);

    private static int Start(byte[] frame, byte kind)
    {
        BinaryPrimitives.WriteInt32LittleEndian(frame, frame.Length - 4);
        frame[4] = kind;
        return 5;
    }

    private static int WriteText(byte[] frame, int at, string text)
    {
        var count = Encoding.UTF8.GetBytes(text, frame.AsSpan(at + 2));
        BinaryPrimitives.WriteUInt16LittleEndian(frame.AsSpan(at), (ushort)count);
        return at + 2 + count;
    }
}
