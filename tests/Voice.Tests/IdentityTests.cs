/*
 * Pins down when two account or channel identifiers count as the same. Each theory compares one
 * fixed identifier with variants that differ from it in at most one part, and requires Equals, the
 * operators and the text form to give the same verdict, plus matching hash codes for equal pairs.
 * A last test covers what the text forms contain and the comparison with null.
 */
using Voice;

namespace Voice.Tests;

public sealed class IdentityTests
{
    private static readonly AccountId s_alice = new("client-dev", "u-1001", "voice.localhost", "Alice");

    /// <summary>
    /// A different or absent display name keeps accounts equal, while issuer, name and domain each
    /// break equality alone; "U-1001" shows that case counts.
    /// </summary>
    public static TheoryData<AccountId, bool> Accounts => new()
    {
        { new AccountId("client-dev", "u-1001", "voice.localhost", "Alice"), true },
        { new AccountId("client-dev", "u-1001", "voice.localhost", "Someone else"), true },
        { new AccountId("client-dev", "u-1001", "voice.localhost"), true },
        { new AccountId("other-dev", "u-1001", "voice.localhost", "Alice"), false },
        { new AccountId("client-dev", "U-1001", "voice.localhost", "Alice"), false },
        { new AccountId("client-dev", "u-1002", "voice.localhost", "Alice"), false },
        { new AccountId("client-dev", "u-1001", "voice.example", "Alice"), false },
    };

    [Theory]
    [MemberData(nameof(Accounts))]
    public void Accounts_are_equal_by_issuer_name_and_domain_but_not_display_name(AccountId other, bool equal)
    {
        Assert.Equal(equal, s_alice.Equals(other));
        Assert.Equal(equal, s_alice == other);
        Assert.Equal(!equal, s_alice != other);
        Assert.Equal(equal, s_alice.Equals((object)other));
        // The text form must therefore leave the display name out and tell issuers apart.
        Assert.Equal(equal, s_alice.ToString() == other.ToString());
        // Unequal values may share a hash code, so only equal pairs are checked.
        if (equal)
            Assert.Equal(s_alice.GetHashCode(), other.GetHashCode());
    }

    /// <summary>
    /// The second row shows that leaving the type out means NonPositional; the Echo row differs
    /// from the lobby in its type alone.
    /// </summary>
    public static TheoryData<ChannelId, bool> Channels => new()
    {
        { new ChannelId("client-dev", "lobby", "voice.localhost"), true },
        { new ChannelId("client-dev", "lobby", "voice.localhost", ChannelType.NonPositional), true },
        { new ChannelId("client-dev", "lobby", "voice.localhost", ChannelType.Echo), false },
        { new ChannelId("client-dev", "Lobby", "voice.localhost"), false },
        { new ChannelId("other-dev", "lobby", "voice.localhost"), false },
        { new ChannelId("client-dev", "lobby", "voice.example"), false },
    };

    [Theory]
    [MemberData(nameof(Channels))]
    public void Channels_are_equal_by_issuer_name_domain_and_type(ChannelId other, bool equal)
    {
        var lobby = new ChannelId("client-dev", "lobby", "voice.localhost");
        Assert.Equal(equal, lobby.Equals(other));
        Assert.Equal(equal, lobby == other);
        // Because of the Echo row, the type has to show in the text form as well.
        Assert.Equal(equal, lobby.ToString() == other.ToString());
        if (equal)
            Assert.Equal(lobby.GetHashCode(), other.GetHashCode());
    }

    [Fact]
    public void Text_forms_name_the_account_or_channel_and_the_domain()
    {
        Assert.Contains("u-1001", s_alice.ToString(), StringComparison.Ordinal);
        Assert.Contains("voice.localhost", s_alice.ToString(), StringComparison.Ordinal);
        var channel = new ChannelId("client-dev", "hub-room-1", "voice.localhost").ToString();
        Assert.Contains("hub-room-1", channel, StringComparison.Ordinal);
        Assert.Contains("voice.localhost", channel, StringComparison.Ordinal);
        // Both the operator and Equals must answer false for null rather than throw.
        Assert.False(s_alice == null);
        Assert.False(s_alice.Equals(null));
    }
}
