/*
 * Builds each frame as a finished UTF-8 byte array that can be queued to any number of
 * connections. Json opens the object, runs a callback that writes the members and closes it; Event
 * does the same with "op" written first, while Ok and Error write the "result" op and the
 * request's rid themselves. The callbacks run before the method returns, so a frame is a snapshot
 * of the member or connection it was given, and later changes need a new frame.
 */
using System.Buffers;
using System.Text.Json;

namespace DevPlatform.Voice;

/// <summary>The JSON text frames the service sends: request results and events.</summary>
internal static class VoiceEvents
{
    /// <summary>
    /// The extras are written into the still open object after "ok", so they must write whole
    /// properties and avoid the names op, rid and ok, which would then appear twice.
    /// </summary>
    public static byte[] Ok(int rid, Action<Utf8JsonWriter>? extras = null) => Json(writer =>
    {
        writer.WriteString("op", "result");
        writer.WriteNumber("rid", rid);
        writer.WriteBoolean("ok", true);
        extras?.Invoke(writer);
    });

    /// <summary>
    /// A frame without a usable rid is a VoiceRequest with rid 0, so an error for it carries 0.
    /// </summary>
    public static byte[] Error(int rid, string error) => Json(writer =>
    {
        writer.WriteString("op", "result");
        writer.WriteNumber("rid", rid);
        writer.WriteBoolean("ok", false);
        writer.WriteString("error", error);
    });

    /// <summary>
    /// ChannelMember.Shown caches these bytes until Audio or Speaking is set. A new property that
    /// depends on other changing state must clear that cache too, or joiners are shown old values.
    /// </summary>
    public static byte[] ParticipantAdded(string channel, ChannelMember member) => Event("participantAdded", writer =>
    {
        writer.WriteString("channel", channel);
        writer.WriteString("account", member.Connection.Account);
        writer.WriteString("displayName", member.Connection.DisplayName);
        writer.WriteBoolean("audio", member.Audio);
        writer.WriteBoolean("speaking", member.Speaking);
    });

    /// <summary>
    /// Takes the account rather than a member, because LeaveLocked has already taken the member out
    /// of the channel when it tells the others.
    /// </summary>
    public static byte[] ParticipantRemoved(string channel, string account) => Event("participantRemoved", writer =>
    {
        writer.WriteString("channel", channel);
        writer.WriteString("account", account);
    });

    public static byte[] ParticipantUpdated(string channel, ChannelMember member) => Event("participantUpdated", writer =>
    {
        writer.WriteString("channel", channel);
        writer.WriteString("account", member.Connection.Account);
        writer.WriteBoolean("audio", member.Audio);
        writer.WriteBoolean("speaking", member.Speaking);
        // ChannelMember holds no such state, so this is a constant.
        writer.WriteBoolean("mutedForAll", false);
    });

    /// <summary>
    /// Id, text and time come from the archived entry, so the live message matches what a later
    /// archive answer gives for it; the names come from the sender's connection.
    /// </summary>
    public static byte[] Message(string channel, VoiceConnection sender, SessionEntry entry) => Event("message", writer =>
    {
        writer.WriteString("channel", channel);
        writer.WriteString("from", sender.Account);
        writer.WriteString("fromDisplayName", sender.DisplayName);
        writer.WriteString("text", entry.Text);
        writer.WriteString("id", entry.Id);
        writer.WriteString("time", entry.Time);
    });

    /// <summary>
    /// A null text, ns or body is written as a JSON null, so the property is present either way.
    /// </summary>
    public static byte[] DirectMessage(VoiceConnection sender, string? text, string? ns, string? body, string id, DateTime time) => Event("directMessage", writer =>
    {
        writer.WriteString("from", sender.Account);
        writer.WriteString("fromDisplayName", sender.DisplayName);
        writer.WriteString("text", text);
        writer.WriteString("ns", ns);
        writer.WriteString("body", body);
        writer.WriteString("id", id);
        writer.WriteString("time", time);
    });

    /// <summary>"subscriptionAdded" or "subscriptionRemoved" of an account.</summary>
    public static byte[] Subscription(string op, string account) => Event(op, writer => writer.WriteString("account", account));

    /// <summary>"locationAdded" or "locationUpdated": where a friend is logged in and its presence there.</summary>
    public static byte[] Location(string op, VoiceConnection friend) => Event(op, writer =>
    {
        writer.WriteString("account", friend.Account);
        writer.WriteString("location", friend.Location);
        writer.WriteNumber("status", friend.Presence.Status);
        writer.WriteString("message", friend.Presence.Message);
    });

    /// <summary>
    /// The account alone would not do, as one account can have several logins, each with its own
    /// location.
    /// </summary>
    public static byte[] LocationRemoved(VoiceConnection friend) => Event("locationRemoved", writer =>
    {
        writer.WriteString("account", friend.Account);
        writer.WriteString("location", friend.Location);
    });

    /// <summary>
    /// The rid ties each entry to the request that asked for it; the entries go out before that
    /// request's result.
    /// </summary>
    public static byte[] SessionArchiveMessage(int rid, string channel, SessionEntry entry) => Event("sessionArchiveMessage", writer =>
    {
        writer.WriteNumber("rid", rid);
        writer.WriteString("channel", channel);
        writer.WriteString("id", entry.Id);
        writer.WriteString("from", entry.From);
        writer.WriteString("text", entry.Text);
        writer.WriteString("time", entry.Time);
    });

    public static byte[] AccountArchiveMessage(int rid, AccountEntry entry) => Event("accountArchiveMessage", writer =>
    {
        writer.WriteNumber("rid", rid);
        // An account entry belongs to no channel, so the property is there but null.
        writer.WriteNull("channel");
        writer.WriteString("remote", entry.Remote);
        writer.WriteBoolean("inbound", entry.Inbound);
        writer.WriteString("id", entry.Id);
        writer.WriteString("text", entry.Text);
        writer.WriteString("time", entry.Time);
    });

    private static byte[] Event(string op, Action<Utf8JsonWriter> members) => Json(writer =>
    {
        writer.WriteString("op", op);
        members(writer);
    });

    private static byte[] Json(Action<Utf8JsonWriter> members)
    {
        // 256 is only the starting capacity; the buffer grows for longer frames.
        var buffer = new ArrayBufferWriter<byte>(256);
        // Disposing the writer flushes it. The buffer must not be read before that, or the bytes
        // still held by the writer would be missing.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            members(writer);
            writer.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }
}
