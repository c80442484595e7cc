/*
 * Exercises the voice server's identity helpers, its table of active channels and its argument
 * checks against a session that needs no network login. xUnit builds a new instance of the class
 * for each test, so the constructor begins a fresh session each time and Dispose restarts it
 * afterwards. The Voice property reads the current session on each use, so it depends on the
 * constructor having called Begin.
 */
using Client.Callbacks;
using Client.Chat;
using Voice;

namespace Client.Tests.Chat;

/// <summary>The voice service client without a login: identities, the ten active slots and the argument checks.</summary>
public sealed class VoiceServerTests : IDisposable
{
    public VoiceServerTests()
    {
        ClientState.Reset();
        // The expected ids in the identity test repeat this issuer and domain, so they must change
        // together. The token lifetime is left unset, which lets that test read its default of 90
        // seconds.
        VoiceSession.Begin(new VoiceAccount
        {
            s_tokenIssuer = "client-dev",
            s_domain = "voice.localhost",
        });
    }

    public void Dispose() => VoiceSession.Restart();

    private static VoiceServer Voice => VoiceSession.Current.Instance;

    [Fact]
    public void Names_become_platform_ids_and_identities_keep_their_first_display_name()
    {
        Assert.Equal("ab:cd:ef", VoiceServer.GetPIDName("Ab-cd-EF"));

        var first = VoiceServer.GetAccountId("u-1001", "First");
        // The same user name yields the object made by the first call, so the display name passed
        // here is dropped.
        var second = VoiceServer.GetAccountId("u-1001", "Second");
        Assert.Same(first, second);
        Assert.Equal("First", second.DisplayName);
        // The expected id is built without a display name, so this also shows that the name plays
        // no part in equality.
        Assert.Equal(new AccountId("client-dev", "u-1001", "voice.localhost"), first);

        Assert.Equal(new ChannelId("client-dev", "Room-A", "voice.localhost", ChannelType.NonPositional), VoiceServer.GetChannelId("Room-A"));
        Assert.Equal("urn:voicechat:invitation", VoiceServer.XMPP_NS_VOICE_INVITATION);
        Assert.Equal(TimeSpan.FromSeconds(90), VoiceSession.Current.account.s_tokenExpiraion);
    }

    [Fact]
    public void Ten_slots_fill_in_order_an_eleventh_is_refused_and_a_freed_slot_is_reused()
    {
        for (var i = 0; i < 10; i++)
            Assert.Equal(i, Voice.AddActiveChannel(VoiceServer.GetChannelId("c" + i)));

        var full = Assert.Throws<ArgumentException>(() => Voice.AddActiveChannel(VoiceServer.GetChannelId("c10")));
        Assert.StartsWith("Unable to add channel - maximum number of active channels reached.", full.Message);
        Assert.False(Voice.HasFreeActiveSlot);

        // Removing c3 empties slot 3 without moving c4 to c9. The listing skips the gap, and the
        // next add returns 3, the lowest free slot, so c10 then appears between c2 and c4.
        Voice.RemoveActiveChannel(VoiceServer.GetChannelId("c3"));
        Assert.Equal(["c0", "c1", "c2", "c4", "c5", "c6", "c7", "c8", "c9"], Voice.ActiveChannels.Select(c => c.Name));
        Assert.Equal(3, Voice.AddActiveChannel(VoiceServer.GetChannelId("c10")));
        Assert.Equal("c10", Voice.ActiveChannels.ElementAt(3).Name);
    }

    [Fact]
    public void A_channel_is_active_by_name_alone_and_cannot_be_added_twice()
    {
        Voice.AddActiveChannel(VoiceServer.GetChannelId("lobby"));

        Assert.True(Voice.IsActiveChannel(new ChannelId("other-issuer", "lobby", "elsewhere")));
        // The name comparison is case-sensitive, while issuer and domain are ignored.
        Assert.False(Voice.IsActiveChannel(VoiceServer.GetChannelId("Lobby")));
        var twice = Assert.Throws<ArgumentException>(() => Voice.AddActiveChannel(new ChannelId("other-issuer", "lobby", "elsewhere")));
        Assert.StartsWith("This channel is already active.", twice.Message);
    }

    [Fact]
    public void Available_channels_are_the_open_ones_in_order_without_the_active_ones()
    {
        // The entries are deliberately not in alphabetical order, so the expected lists show that
        // their order here is kept.
        Voice.GameChannels = new()
        {
            [VoiceServer.GetChannelId("b")] = true,
            [VoiceServer.GetChannelId("reserved")] = false,
            [VoiceServer.GetChannelId("a")] = true,
            [VoiceServer.GetChannelId("c")] = true,
        };
        Voice.AddActiveChannel(VoiceServer.GetChannelId("a"));

        // An active channel still counts as available; only AvailableExceptActiveChannels leaves
        // it out.
        Assert.Equal(["b", "a", "c"], Voice.AvailableChannels.Select(c => c.Name));
        Assert.Equal(["b", "c"], Voice.AvailableExceptActiveChannels().Select(c => c.Name));
    }

    [Fact]
    public void Without_a_client_the_checks_fail_with_their_messages_and_muting_does_nothing()
    {
        var noName = Assert.Throws<ArgumentNullException>(() => Voice.SetClient("", new VoiceClient()));
        Assert.Equal("username", noName.ParamName);
        Assert.StartsWith("Specify a non-null/non-empty argument.", noName.Message);
        Assert.Equal("client", Assert.Throws<ArgumentNullException>(() => Voice.SetClient("u-1", null!)).ParamName);
        Assert.Equal("channel", Assert.Throws<ArgumentNullException>(() => Voice.ClearInterestingChannels()).ParamName);
        Assert.Equal("channel", Assert.Throws<ArgumentNullException>(() => Voice.AddInterestingChannel(null!)).ParamName);
        Assert.Equal("client", Assert.Throws<NullReferenceException>(() => Voice.TransmittingSession).Message);

        // There is no assertion because returning without an exception is the expected result.
        Voice.MuteSelf(true);

        Assert.Equal("client", Assert.Throws<NullReferenceException>(() => VoiceExtensions.GetUser(null!, "u-1")).Message);
        Assert.StartsWith("Username is null or empty.", Assert.Throws<ArgumentException>(() => new VoiceClient().GetUser("")).Message);
    }

    [Fact]
    public void A_client_without_a_login_session_for_the_name_is_refused_and_logged()
    {
        using var log = Engine.LogRecorder.Start();

        // Unlike the null and empty arguments, this refusal does not throw: it shows only in the
        // null Client and the logged error.
        Voice.SetClient("u-1", new VoiceClient());

        Assert.Null(Voice.Client);
        Assert.True(log.Contains(Engine.LogLevel.Error, "invalid client"));
    }
}
