/*
 * Takes one GameServer through joining, leaving and logging out, and checks its state, its
 * roster-to-channel map and its two channel maps. Current channels are those connected now, with
 * their capability, while game channels also keep those joined earlier. The capability depends on
 * the shared AudioServices.Current, so the constructor installs silent audio and Dispose restores
 * the previous service. Tests that need a microphone replace it after that.
 */
using Client.Callbacks;
using Client.Chat;
using Engine.Audio;
using static Client.Chat.GameServer;
using static Client.Chat.RosterManager;
using static Client.Chat.VoiceServer;

namespace Client.Tests.Chat;

/// <summary>The voice state and channel bookkeeping of one sign-in.</summary>
public sealed class GameServerTests : IDisposable
{
    private readonly IAudioService _audio = AudioServices.Current;
    private readonly GameServer _game = new();

    public GameServerTests()
    {
        ClientState.Reset();
        VoiceSession.Begin(new VoiceAccount
        {
            s_tokenIssuer = "client-dev",
            s_domain = "voice.localhost",
        });
        AudioServices.Current = SilentAudio.Instance;
    }

    public void Dispose()
    {
        AudioServices.Current = _audio;
        VoiceSession.Restart();
    }

    [Fact]
    public void Made_in_pre_init_and_init_moves_to_init()
    {
        Assert.Equal(eGameState.kPreInit, _game.CurrentState);
        _game.Init();
        Assert.Equal(eGameState.kInit, _game.CurrentState);
        // Both enums are pinned to the numbers 0 to 5, so inserting or reordering a member fails
        // here.
        Assert.Equal([0, 1, 2, 3, 4, 5], Enum.GetValues<eGameState>().Select(s => (int)s));
        Assert.Equal([0, 1, 2, 3, 4, 5], Enum.GetValues<eRosters>().Select(s => (int)s));
    }

    [Fact]
    public void Joining_the_hub_maps_its_channel_as_named_and_connects_it_alone()
    {
        // The match is joined first to show the difference between the maps: the hub replaces it
        // among the current channels, but both remain game channels.
        _game.JoinMatch("Game-1");
        Assert.True(_game.JoinMainCity("Hub-Room"));

        var hub = GetChannelId("Hub-Room");
        Assert.Equal(eGameState.kInMainCity, _game.CurrentState);
        Assert.Equal(hub, _game.GetChannelIdFromRoster(eRosters.kMainCity));
        Assert.Equal(eRosters.kMainCity, _game.GetRosterFromChannelId(hub));
        Assert.Equal(eRosters.kNone, _game.GetRosterFromChannelId(GetChannelId("elsewhere")));
        Assert.Equal([hub], _game.GetCurrentChannels().Keys);
        Assert.Equal(2, _game.GetGameChannels().Count);
        Assert.All(_game.GetGameChannels().Values, Assert.True);
    }

    [Fact]
    public void The_capability_is_text_only_without_a_microphone_and_text_and_audio_with_one()
    {
        _game.JoinMatch("m1");
        Assert.Equal(eChatCapability.kTextOnly, _game.GetCurrentChannels()[GetChannelId("m1")]);

        // m1 was joined without a microphone and that answer is not kept, so a later join looks
        // again. Once a capture has opened, the result is remembered: two more joins open just
        // one.
        var microphone = new MicrophoneAudio();
        AudioServices.Current = microphone;
        _game.JoinMatch("m2");
        _game.JoinMatch("m3");

        Assert.Equal(eChatCapability.kTextAndAudio, _game.GetCurrentChannels()[GetChannelId("m3")]);
        Assert.Equal(1, microphone.CapturesOpened);
        Assert.Equal(eGameState.kInMatch, _game.CurrentState);
    }

    [Fact]
    public void Copies_are_new_maps()
    {
        _game.JoinMatch("m1");
        var copy = _game.GetCurrentChannels();
        // Clearing the returned maps must leave the server's own channels alone, so each getter
        // has to hand out a copy.
        copy.Clear();
        _game.GetGameChannels().Clear();

        Assert.Single(_game.GetCurrentChannels());
        Assert.Single(_game.GetGameChannels());
    }

    [Theory]
    [InlineData(eGameState.kInMatch, eGameState.kLoggedIn)]
    [InlineData(eGameState.kInMainCity, eGameState.kInMainCity)]
    public void Leaving_forgets_the_channels_and_only_a_game_goes_back_to_logged_in(eGameState from, eGameState to)
    {
        _game.JoinMatch("m1");
        // The state is set by hand because JoinMatch leaves kInMatch, and the second row needs the
        // channels of a match together with the hub's state.
        _game.CurrentState = from;

        _game.LeaveMatch();

        Assert.Equal(to, _game.CurrentState);
        Assert.Empty(_game.GetCurrentChannels());
        Assert.Empty(_game.GetGameChannels());
        Assert.Null(_game.GetChannelIdFromRoster(eRosters.kMatch));
    }

    [Fact]
    public void Logout_forgets_and_returns_to_init()
    {
        _game.JoinMainCity("hub");
        _game.PerformLogout();
        Assert.Equal(eGameState.kInit, _game.CurrentState);
        Assert.Empty(_game.GetCurrentChannels());
    }

    [Fact]
    public void Channel_names_keep_the_platforms_case_but_team_and_lobby_names_are_lower_cased()
    {
        Assert.Equal("Room-A", _game.GetMatchChannel("Room-A").Name);
        Assert.Equal("lobby", _game.GetLobbyChannel().Name);
        // The name is the match, the word "team" and the team id joined and then lower-cased: "M1"
        // and "7B" give "m1team7b". Match names must not be lower-cased like this, or "Room-A"
        // would name a different channel.
        Assert.Equal("m1team7b", _game.GetTeamChannel("M1", "7B").Name);
    }

    public static TheoryData<string, Action<GameServer>> MissingArguments => new()
    {
        { "cityId", g => g.JoinMainCity("") },
        { "matchId", g => g.JoinMatch(null!) },
        { "matchId", g => g.GetMatchChannel("") },
        { "matchId", g => g.GetTeamChannel("", "1") },
        { "teamId", g => g.GetTeamChannel("m", "") },
        { "channel", g => g.GetRosterFromChannelId(null!) },
    };

    [Theory]
    [MemberData(nameof(MissingArguments))]
    public void A_missing_argument_is_named_with_its_message(string parameter, Action<GameServer> call)
    {
        // Null and empty are refused with the same exception type. The state check afterwards
        // shows that the join calls test their argument before they change anything.
        var error = Assert.Throws<ArgumentNullException>(() => call(_game));
        Assert.Equal(parameter, error.ParamName);
        Assert.StartsWith("Specify a non-null/non-empty argument.", error.Message);
        Assert.Equal(eGameState.kPreInit, _game.CurrentState);
    }
}
