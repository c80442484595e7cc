/*
 * Pins the value semantics of account and channel identifiers and the mapping from a service's web
 * address to its web socket address. Theory rows pair an identifier with the expected verdict, and
 * each row is put through Equals, the operators, the text form and the hash code so that these
 * can't drift apart. Nothing here makes a client or pumps, so the class stays outside the pump
 * collection and may run beside it.
 */
using Voice;

namespace Voice.Tests;

public sealed class IdentityTests
{
    private static readonly AccountId s_alice = new("client-dev", "u-1001", "voice.localhost", "Alice");

    /// <summary>
    /// Each row is compared with s_alice and differs from it in at most one part. The "U-1001" row
    /// shows that names are case-sensitive, and the rows with another or no display name must still
    /// be equal.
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
        // The cast picks the object overload, which has to agree with the typed Equals above.
        Assert.Equal(equal, s_alice.Equals((object)other));
        Assert.Equal(equal, s_alice.ToString() == other.ToString());
        // Equal values must share a hash code, or dictionary lookups would miss. Unequal ones may
        // collide, so nothing is asserted for them.
        if (equal)
            Assert.Equal(s_alice.GetHashCode(), other.GetHashCode());
    }

    /// <summary>
    /// The second row spells out NonPositional and equals the first, so that is the type a channel
    /// gets when none is given. Echo alone is enough to make two channels differ.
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
        Assert.False(s_alice == null);
        Assert.False(null == s_alice);
        // The casts choose the identifier's own operator, so null against null is tested there as
        // well as null on either side.
        Assert.True((AccountId?)null == null);
        Assert.False(s_alice.Equals(null));
        var lobby = new ChannelId("client-dev", "hub-room-1", "voice.localhost");
        Assert.True(null != lobby && lobby != null && lobby != new ChannelId("client-dev", "hub-room-2", "voice.localhost"));
        Assert.False(lobby != new ChannelId("client-dev", "hub-room-1", "voice.localhost") || (ChannelId?)null != null);
    }

    /// <summary>
    /// Each constructor call is wrapped in an action so that it throws inside the test and not
    /// while the rows are being built.
    /// </summary>
    public static TheoryData<string, Action> NullParts => new()
    {
        { "an account without issuer", () => _ = new AccountId(null!, "u-1001", "voice.localhost") },
        { "an account without name", () => _ = new AccountId("client-dev", null!, "voice.localhost") },
        { "an account without domain", () => _ = new AccountId("client-dev", "u-1001", null!) },
        { "a channel without issuer", () => _ = new ChannelId(null!, "hub-room-1", "voice.localhost") },
        { "a channel without name", () => _ = new ChannelId("client-dev", null!, "voice.localhost") },
        { "a channel without domain", () => _ = new ChannelId("client-dev", "hub-room-1", null!) },
    };

    [Theory]
    [MemberData(nameof(NullParts))]
    public void An_identity_needs_each_of_its_parts(string what, Action make)
    {
        // The row's description is the failure message, which tells which part was accepted as
        // null.
        Assert.True(Record.Exception(make) is ArgumentNullException, what);
    }

    /// <summary>
    /// Explicit ports such as 5080 and 8443 are carried over. Without one the default stays right
    /// by itself, since http and ws share 80 and https and wss share 443. Addresses that already
    /// have a socket scheme come back unchanged.
    /// </summary>
    [Theory]
    [InlineData("http://voice.localhost:5080/api2", "ws://voice.localhost:5080/api2")]
    [InlineData("https://voice.example:8443/api2", "wss://voice.example:8443/api2")]
    [InlineData("https://voice.example/api2", "wss://voice.example/api2")]
    [InlineData("http://voice.example/api2", "ws://voice.example/api2")]
    [InlineData("ws://voice.localhost:5080/api2", "ws://voice.localhost:5080/api2")]
    [InlineData("wss://voice.example/api2", "wss://voice.example/api2")]
    public void The_service_s_web_address_gives_the_web_socket_of_its_scheme_host_port_and_path(string server, string socket)
    {
        Assert.Equal(new Uri(socket), ServiceAddress.WebSocketOf(new Uri(server)));
    }

    [Theory]
    [InlineData("ftp://voice.example/api2")]
    [InlineData("file:///api2")]
    public void A_service_address_of_another_scheme_is_refused(string server)
    {
        // Both strings parse as URIs, so the exception comes from WebSocketOf and not from the Uri
        // constructor.
        Assert.Throws<ArgumentException>(() => ServiceAddress.WebSocketOf(new Uri(server)));
    }
}
