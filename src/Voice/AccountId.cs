namespace Voice;

/// <summary>
/// A user at the voice service: the issuer (the application), the account name and the domain. The display
/// name travels with it but is no part of its identity.
/// </summary>
public sealed class AccountId : IEquatable<AccountId>
{
    public AccountId(string issuer, string name, string domain, string? displayName = null)
    {
        ArgumentNullException.ThrowIfNull(issuer);
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(domain);
        Issuer = issuer;
        Name = name;
        Domain = domain;
        DisplayName = displayName;
    }

    public string Issuer { get; }

    public string Name { get; }

    public string Domain { get; }

    public string? DisplayName { get; }

    public bool Equals(AccountId? other) =>
        other is not null && Issuer == other.Issuer && Name == other.Name && Domain == other.Domain;

    public override bool Equals(object? obj) => Equals(obj as AccountId);

    public override int GetHashCode() => HashCode.Combine(Issuer, Name, Domain);

    public static bool operator ==(AccountId? left, AccountId? right) => left is null ? right is null : left.Equals(right);

    public static bool operator !=(AccountId? left, AccountId? right) => !(left == right);

    /// <summary>"account:issuer/name@domain": the account's address at the service.</summary>
    public override string ToString() => $"account:{Issuer}/{Name}@{Domain}";
}
