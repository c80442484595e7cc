namespace Voice;

/// <summary>A channel at the voice service: issuer, channel name, domain and the kind of channel.</summary>
public sealed class ChannelId : IEquatable<ChannelId>
{
    public ChannelId(string issuer, string name, string domain, ChannelType type = ChannelType.NonPositional)
    {
        ArgumentNullException.ThrowIfNull(issuer);
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(domain);
        Issuer = issuer;
        Name = name;
        Domain = domain;
        Type = type;
    }

    public string Issuer { get; }

    public string Name { get; }

    public string Domain { get; }

    public ChannelType Type { get; }

    public bool Equals(ChannelId? other) =>
        other is not null && Issuer == other.Issuer && Name == other.Name && Domain == other.Domain && Type == other.Type;

    public override bool Equals(object? obj) => Equals(obj as ChannelId);

    public override int GetHashCode() => HashCode.Combine(Issuer, Name, Domain, Type);

    public static bool operator ==(ChannelId? left, ChannelId? right) => left is null ? right is null : left.Equals(right);

    public static bool operator !=(ChannelId? left, ChannelId? right) => !(left == right);

    /// <summary>"channel:issuer/name@domain (type)": the channel's address at the service, with its kind.</summary>
    public override string ToString() => $"channel:{Issuer}/{Name}@{Domain} ({Type})";
}
