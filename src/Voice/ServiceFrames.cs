/*
 * Reads the op of a parsed JSON frame and builds a delivery holding the frame's values, to be
 * applied later to the link's session or its waiting requests. ServiceLink calls Read on the
 * receive loop's thread and posts the result; the pump then runs Deliver on the main thread, which
 * calls Apply. Read itself touches no session state. Archive messages rely on the queue keeping
 * the frames' order, since they must reach their request before its result removes it.
 */
using System.Text.Json;

namespace Voice;

/// <summary>A frame of one connection, delivered only while that connection is still its session's.</summary>
internal abstract class LinkDelivery(ServiceLink link) : Delivery
{
    public sealed override void Deliver()
    {
        // Checked when the pump delivers, not when the frame was read: the session may have moved
        // to another link while the frame waited in the queue, and a late event must not alter the
        // new connection's state.
        if (link.IsCurrent)
            Apply(link);
    }

    protected abstract void Apply(ServiceLink link);
}

/// <summary>Turns the service's text frames into deliveries, on the receive loop's thread.</summary>
internal static class ServiceFrames
{
    /// <summary>The frame's delivery; none for an operation this client does not know (logged).</summary>
    public static Delivery? Read(JsonElement frame, ServiceLink link)
    {
        // The values are taken out here because ReadFrame disposes the JSON document once Read
        // returns, so a delivery must not keep the JsonElement. A JsonException, FormatException
        // or InvalidOperationException thrown on the way makes the link drop the frame and count
        // it as malformed.
        var op = frame.Text("op");
        switch (op)
        {
            case "result":
                return new ResultDelivery(link, frame.Number("rid"), ReadResult(frame));
            case "participantAdded":
                return new ParticipantAdded(link, frame.Text("channel"), frame.Text("account"), frame.OptionalText("displayName"),
                    frame.Flag("audio"), frame.Flag("speaking"));
            case "participantRemoved":
                return new ParticipantRemoved(link, frame.Text("channel"), frame.Text("account"));
            case "participantUpdated":
                return new ParticipantUpdated(link, frame.Text("channel"), frame.Text("account"),
                    new ParticipantFlags(frame.Flag("audio"), frame.Flag("speaking"), frame.Flag("mutedForAll")));
            case "message":
                return new ChannelMessageArrived(link, frame.Text("channel"), new WireMessage(frame.Text("id"), frame.Text("from"),
                    frame.OptionalText("fromDisplayName"), frame.Text("text"), frame.Time("time")));
            case "directMessage":
                return new DirectMessageArrived(link, new WireMessage(frame.Text("id"), frame.Text("from"), frame.OptionalText("fromDisplayName"),
                    frame.OptionalText("text"), frame.Time("time")), frame.OptionalText("ns"), frame.OptionalText("body"));
            case "subscriptionAdded":
                return new SubscriptionChanged(link, frame.Text("account"), added: true);
            case "subscriptionRemoved":
                return new SubscriptionChanged(link, frame.Text("account"), added: false);
            case "locationAdded" or "locationUpdated":
                return new LocationChanged(link, frame.Text("account"), frame.Text("location"),
                    new Presence(frame.Status("status"), frame.OptionalText("message") ?? ""));
            // Shares its delivery with the added and updated cases; the null presence is what
            // marks a removal.
            case "locationRemoved":
                return new LocationChanged(link, frame.Text("account"), frame.Text("location"), presence: null);
            case "sessionArchiveMessage":
                return new ArchiveMessageArrived(link, frame.Number("rid"), frame.OptionalText("channel"), remote: null, inbound: true,
                    new WireMessage(frame.Text("id"), frame.Text("from"), null, frame.Text("text"), frame.Time("time")));
            case "accountArchiveMessage":
                // From is filled with the remote account in both directions, so with inbound false
                // it names the other party and not the sender; read it together with Inbound.
                return new ArchiveMessageArrived(link, frame.Number("rid"), frame.OptionalText("channel"), frame.Text("remote"), frame.Flag("inbound"),
                    new WireMessage(frame.Text("id"), frame.Text("remote"), null, frame.Text("text"), frame.Time("time")));
            default:
                // With null the link posts nothing, and the frame is not counted as malformed.
                Engine.Log.Warning($"The voice service sent an operation this client does not know: \"{op}\".");
                return null;
        }
    }

    private static ResultFrame ReadResult(JsonElement frame)
    {
        var ok = frame.Flag("ok");
        // A string or a number is accepted and becomes text, so 42 and "42" give the same id; a
        // missing id or one of another kind gives null.
        var id = frame.TryGetProperty("id", out var value) && value.ValueKind is JsonValueKind.String or JsonValueKind.Number
            ? value.ToString()
            : null;
        // A refusal without an error text gets "request refused"; a success drops any error it
        // came with.
        return new ResultFrame(ok, ok ? null : frame.OptionalText("error") ?? "request refused", id, frame.OptionalCount("total"));
    }

    private sealed class ResultDelivery(ServiceLink link, int rid, ResultFrame result) : LinkDelivery(link)
    {
        protected override void Apply(ServiceLink link) => link.Complete(rid, result);
    }

    private sealed class ParticipantAdded(ServiceLink link, string channel, string account, string? displayName, bool audio, bool speaking)
        : LinkDelivery(link)
    {
        /// <summary>
        /// When ChannelNamed gives null for the channel, the event is dropped silently; the other
        /// channel deliveries do the same.
        /// </summary>
        protected override void Apply(ServiceLink link) =>
            link.Session.ChannelNamed(channel)?.OnParticipantAdded(account, displayName, audio, speaking);
    }

    private sealed class ParticipantRemoved(ServiceLink link, string channel, string account) : LinkDelivery(link)
    {
        protected override void Apply(ServiceLink link) => link.Session.ChannelNamed(channel)?.OnParticipantRemoved(account);
    }

    private sealed class ParticipantUpdated(ServiceLink link, string channel, string account, ParticipantFlags flags) : LinkDelivery(link)
    {
        protected override void Apply(ServiceLink link) => link.Session.ChannelNamed(channel)?.OnParticipantUpdated(account, flags);
    }

    private sealed class ChannelMessageArrived(ServiceLink link, string channel, WireMessage message) : LinkDelivery(link)
    {
        protected override void Apply(ServiceLink link) => link.Session.ChannelNamed(channel)?.OnMessage(message);
    }

    private sealed class DirectMessageArrived(ServiceLink link, WireMessage message, string? ns, string? body) : LinkDelivery(link)
    {
        protected override void Apply(ServiceLink link) => link.Session.OnDirectMessage(message, ns, body);
    }

    private sealed class SubscriptionChanged(ServiceLink link, string account, bool added) : LinkDelivery(link)
    {
        protected override void Apply(ServiceLink link) => link.Session.OnSubscriptionChanged(account, added);
    }

    private sealed class LocationChanged(ServiceLink link, string account, string location, Presence? presence) : LinkDelivery(link)
    {
        protected override void Apply(ServiceLink link) => link.Session.OnLocationChanged(account, location, presence);
    }

    private sealed class ArchiveMessageArrived(ServiceLink link, int rid, string? channel, string? remote, bool inbound, WireMessage message)
        : LinkDelivery(link)
    {
        /// <summary>
        /// The request stays in the link's waiting ones while its messages are added, until the
        /// result frame takes it out. For a rid that no longer waits, or whose request is not an
        /// ArchiveRequest, Waiting gives null and the message is dropped.
        /// </summary>
        protected override void Apply(ServiceLink link) =>
            link.Waiting<ArchiveRequest>(rid)?.Add(new ArchivedMessage(channel, remote, inbound, message));
    }
}

/// <summary>A message as the service sent it: its id, sender, text and time.</summary>
internal sealed record WireMessage(string Id, string From, string? FromDisplayName, string? Text, DateTime Time);

/// <summary>An archived message of a session or account archive query.</summary>
internal sealed record ArchivedMessage(string? Channel, string? Remote, bool Inbound, WireMessage Message);

/// <summary>What the service says of a member: in audio, speaking, muted for everyone.</summary>
internal readonly record struct ParticipantFlags(bool Audio, bool Speaking, bool MutedForAll);
