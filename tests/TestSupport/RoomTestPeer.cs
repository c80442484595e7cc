using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace TestSupport;

/// <summary>
/// A peer of the room service written from its wire, not from the service's code, for the service's tests and for
/// the engine's room tests, where the test is the room: frames of a 32-bit little-endian length and a body whose
/// first byte is the kind; texts a 16-bit length and UTF-8.
/// </summary>
public sealed class RoomTestPeer : IAsyncDisposable
{
    public const byte Hello = 1, Welcome = 2, Refused = 3, Joined = 4, Left = 5, Move = 6, Moved = 7, Outfit = 8, Leave = 9;

    private readonly TcpClient _client;
    private readonly NetworkStream _stream;

    private RoomTestPeer(TcpClient client)
    {
        _client = client;
        _stream = client.GetStream();
    }

    public static async Task<RoomTestPeer> ConnectAsync(IPEndPoint service, int receiveBuffer = 0)
    {
        var client = new TcpClient();
        if (receiveBuffer > 0)
            client.ReceiveBufferSize = receiveBuffer;
        await client.ConnectAsync(service);
        return new RoomTestPeer(client);
    }

    /// <summary>Connects, says hello and reads the answer: the welcome's member id, or the refusal's reason.</summary>
    public static async Task<(RoomTestPeer Peer, uint MemberId, string? Refusal)> JoinAsync(IPEndPoint service, string user, string room, string game, string token, ushort version = 1)
    {
        var peer = await ConnectAsync(service);
        await peer.SendAsync(Frame(Hello, w => { w.U16(version); w.Text(user); w.Text(room); w.Text(game); w.Text(token); }));
        var answer = await peer.ReadAsync();
        return answer.Kind switch
        {
            Welcome => (peer, BinaryPrimitives.ReadUInt32LittleEndian(answer.Body), null),
            Refused => (peer, 0, answer.TextAt(0)),
            _ => throw new InvalidOperationException($"a frame of kind {answer.Kind} answered the hello"),
        };
    }

    public Task SendAsync(byte[] frame) => _stream.WriteAsync(frame).AsTask();

    public Task SendMoveAsync(uint member, float x, float y, float z, float yaw = 0, byte motion = 1, float vx = 0, float vy = 0, float vz = 0) =>
        SendAsync(MoveFrame(member, x, y, z, yaw, motion, vx, vy, vz));

    public static byte[] MoveFrame(uint member, float x, float y, float z, float yaw = 0, byte motion = 1, float vx = 0, float vy = 0, float vz = 0) =>
        Frame(Move, w => { w.U32(member); w.F32(x); w.F32(y); w.F32(z); w.F32(yaw); w.F32(vx); w.F32(vy); w.F32(vz); w.Byte(motion); });

    /// <summary>The next frame; throws when none comes within ten seconds or the service closed the connection.</summary>
    public async Task<(byte Kind, byte[] Body)> ReadAsync()
    {
        using var within = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        var length = new byte[4];
        await _stream.ReadExactlyAsync(length, within.Token);
        var frame = new byte[BinaryPrimitives.ReadInt32LittleEndian(length)];
        await _stream.ReadExactlyAsync(frame, within.Token);
        return (frame[0], frame[1..]);
    }

    /// <summary>Reads past other frames to the first of the kind.</summary>
    public async Task<byte[]> ReadUntilAsync(byte kind)
    {
        while (true)
        {
            var (read, body) = await ReadAsync();
            if (read == kind)
                return body;
        }
    }

    /// <summary>Whether the service closed the connection (reading past anything it still sent).</summary>
    public async Task<bool> ClosedAsync()
    {
        using var within = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        var buffer = new byte[4096];
        try
        {
            while (await _stream.ReadAsync(buffer, within.Token) > 0)
            {
            }
            return true;
        }
        catch (IOException)
        {
            return true;
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _stream.DisposeAsync();
        _client.Dispose();
    }

    public static byte[] Frame(byte kind, Action<FrameWriter> body)
    {
        var writer = new FrameWriter();
        writer.Byte(kind);
        body(writer);
        return writer.ToFrame();
    }

    public sealed class FrameWriter
    {
        private readonly MemoryStream _body = new();

        public void Byte(byte value) => _body.WriteByte(value);

        public void U16(ushort value) => _body.Write(BitConverter.GetBytes(value));

        public void U32(uint value) => _body.Write(BitConverter.GetBytes(value));

        public void F32(float value) => _body.Write(BitConverter.GetBytes(value));

        public void Text(string value)
        {
            var bytes = Encoding.UTF8.GetBytes(value);
            U16((ushort)bytes.Length);
            _body.Write(bytes);
        }

        public byte[] ToFrame() => [.. BitConverter.GetBytes((int)_body.Length), .. _body.ToArray()];
    }
}

/// <summary>Reads the fields of a frame's body in order.</summary>
public static class RoomBody
{
    public static string TextAt(this (byte Kind, byte[] Body) frame, int at) => TextAt(frame.Body, at);

    public static string TextAt(byte[] body, int at) =>
        Encoding.UTF8.GetString(body, at + 2, BinaryPrimitives.ReadUInt16LittleEndian(body.AsSpan(at)));

    /// <summary>The texts that follow a 32-bit member id, in order.</summary>
    public static List<string> TextsAfterId(byte[] body)
    {
        var texts = new List<string>();
        for (var at = 4; at < body.Length; at += 2 + BinaryPrimitives.ReadUInt16LittleEndian(body.AsSpan(at)))
            texts.Add(TextAt(body, at));
        return texts;
    }

    public static uint Id(byte[] body) => BinaryPrimitives.ReadUInt32LittleEndian(body);

    public static float FloatAt(byte[] body, int index) => BinaryPrimitives.ReadSingleLittleEndian(body.AsSpan(4 + 4 * index));
}
