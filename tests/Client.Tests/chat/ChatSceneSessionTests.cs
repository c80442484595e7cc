/*
 * Fills the chat scene's static state, calls ChatSceneSession.Begin and checks that the new run
 * starts without it. One test watches the static mute events of MatchViewManager, the other the
 * user maps and pictures behind VoiceManager and the session.
 */
using Client.Chat;
using static Client.Chat.RosterManager;

namespace Client.Tests.Chat;

/// <summary>The chat scene's state belongs to its run: a new session keeps no listener, user or picture of the old one.</summary>
public sealed class ChatSceneSessionTests : IDisposable
{
    private readonly ChatConsoleFixture _chat = new();

    public void Dispose() => _chat.Dispose();

    [Fact]
    public void Listeners_of_the_old_runs_events_hear_nothing_of_the_new_run()
    {
        var localMutes = new List<bool>();
        var otherMutes = new List<bool>();
        MatchViewManager.LocalMuteHandler += localMutes.Add;
        MatchViewManager.MuteOtherHandler += (_, _, mute) => otherMutes.Add(mute);
        _chat.MatchView.LocalMuted = true;
        _chat.MatchView.OnRosterClicked(RosterItem.ButtonIdSpeaker, "amy", eRosters.kMatch, true);
        Assert.Equal([true], localMutes);
        Assert.Equal([true], otherMutes);

        // The same view raises both events again below. A listener that outlived Begin would add
        // false to its list, so lists still equal to [true] show that it was dropped.
        ChatSceneSession.Begin();
        _chat.MatchView.LocalMuted = false;
        _chat.MatchView.OnRosterClicked(RosterItem.ButtonIdSpeaker, "amy", eRosters.kMatch, false);

        Assert.Equal([true], localMutes);
        Assert.Equal([true], otherMutes);
    }

    [Fact]
    public void A_new_run_starts_an_empty_user_cache_and_paints_its_own_pictures()
    {
        VoiceManager.m_userInfoMap["amy"] = new VoiceManager.UserInfo { m_nickName = "Amy" };
        VoiceManager.m_userInfoPendingMap["amy"] = [];
        var old = ChatSceneSession.Current;
        var picture = old.Pictures.micOn;

        var session = ChatSceneSession.Begin();

        Assert.Empty(VoiceManager.m_userInfoMap);
        Assert.Empty(VoiceManager.m_userInfoPendingMap);
        Assert.NotSame(picture, session.Pictures.micOn);
        Assert.Same(session.Pictures.micOn, session.Pictures.micOn);
        // Amy is still in the old session's map, so Begin gives the static maps new contents
        // instead of emptying the ones the old run holds.
        Assert.Equal("Amy", old.UserInfos["amy"].m_nickName);
    }
}
