/*
 * Builds a request in memory in one pass: the constructor opens the object, the chained member
 * calls append to it in order, and ToArray closes it, so ToArray comes last and once.
 */
using System.Buffers;
using System.Text.Json;

namespace Voice;

/// <summary>Writes one request of the wire protocol: a JSON object with its "op", its "rid" and its members.</summary>
internal sealed class RequestWriter : IDisposable
{
    private readonly ArrayBufferWriter<byte> _buffer = new(256);
    private readonly Utf8JsonWriter _json;

    public RequestWriter(string op, int rid)
    {
        Rid = rid;
        _json = new Utf8JsonWriter(_buffer);
        _json.WriteStartObject();
        _json.WriteString("op", op);
        _json.WriteNumber("rid", rid);
    }

    public int Rid { get; }

    public RequestWriter String(string name, string? value)
    {
        // A missing value is written as null, not left out.
        if (value is null)
            _json.WriteNull(name);
        else
            _json.WriteString(name, value);
        return this;
    }

    public RequestWriter Bool(string name, bool value)
    {
        _json.WriteBoolean(name, value);
        return this;
    }

    public RequestWriter Number(string name, long value)
    {
        _json.WriteNumber(name, value);
        return this;
    }

    public byte[] ToArray()
    {
        _json.WriteEndObject();
        // Without the flush WrittenSpan would lack what the writer still holds; op logout with rid
        // 3 gives {"op":"logout","rid":3}.
        _json.Flush();
        return _buffer.WrittenSpan.ToArray();
    }

    public void Dispose() => _json.Dispose();
}
