/*
 * Checks the lobby overlay by sending channel messages and advancing the engine a counted number
 * of frames. At a quarter second a frame, each test works out which lines must have run out and
 * compares that with the shown lines and the console's item pool. The pool keeps its lines oldest
 * first, which the tests rely on when they pick a line by index.
 */
using Client.Chat;

namespace Client.Tests.Chat;

/// <summary>The lobby overlay: seven slots recycled oldest first, each line shown for ten seconds from its last use.</summary>
public sealed class ConsoleLobbyTests : IDisposable
{
    // Quarter-second frames: the lines' ten seconds pass in forty frames.
    private readonly ChatConsoleFixture _chat = new(step: 0.25);

    public void Dispose() => _chat.Dispose();

    private void Say(string text) => VoiceLogManager.LogChannelMessage("hub", "amy", text);

    [Fact]
    public void An_eighth_line_recycles_the_oldest_slot_to_the_end_and_the_others_keep_their_time()
    {
        Say("L0");
        // Eight frames make L0 two seconds old before the other lines arrive.
        _chat.Engine.RunFrames(8);
        for (var i = 1; i <= 6; i++)
            Say("L" + i);
        // One more second: L0 is now three seconds old and L1 to L6 are one.
        _chat.Engine.RunFrames(4);

        Say("L7");
        Assert.Equal(["L1", "L2", "L3", "L4", "L5", "L6", "L7"], _chat.ShownLobbyLines());
        Assert.Equal(7, _chat.Console.m_chattingItemPool.Count);

        // L1 to L6 have a second less to live than L7, which got a fresh ten seconds.
        _chat.Engine.RunFrames(38);
        // After 38 frames, 9.5 seconds, L1 to L6 are 10.5 seconds old and gone, while L7 is 9.5
        // and still shown, so the background stays.
        Assert.Equal(["L7"], _chat.ShownLobbyLines());
        Assert.True(_chat.Console.m_bgRoot!.sceneObject.activeSelf);

        _chat.Engine.RunFrames(4);
        Assert.Empty(_chat.ShownLobbyLines());
        Assert.Empty(_chat.Console.m_chattingItemPool);
        Assert.False(_chat.Console.m_bgRoot.sceneObject.activeSelf);
    }

    [Fact]
    public void A_line_hidden_from_outside_stops_its_timer_and_never_reports_its_end()
    {
        var ended = new List<ChattingItem>();
        // The event is static and outlives the test, so the finally block has to take the handler
        // off again.
        ChattingItem.s_lifeFinishHandler += ended.Add;
        try
        {
            Say("first");
            var line = _chat.Console.m_chattingItemPool[0];
            line.sceneObject.SetActive(false);
            // Twelve seconds, past the ten a visible line would get.
            _chat.Engine.RunFrames(48);

            Assert.Empty(ended);
            Assert.Same(line, Assert.Single(_chat.Console.m_chattingItemPool));
        }
        finally
        {
            ChattingItem.s_lifeFinishHandler -= ended.Add;
        }
    }

    [Fact]
    public void Each_line_is_at_most_six_tenths_of_the_bubble_list_wide_and_wraps_when_longer()
    {
        Say("short");
        Say(string.Join(' ', Enumerable.Repeat("a rather long sentence", 20)));

        var limit = ConsoleController.WidthShare * _chat.Console.m_ChattingScrollViewObject!.GetComponent<RectTransform>()!.rect.width;
        var lines = _chat.Console.m_chattingItemPool.Select(line => line.m_content!).ToList();
        Assert.True(lines[0].rectTransform.rect.width < limit, $"the short line is {lines[0].rectTransform.rect.width} wide");
        // The long line stops exactly at the limit, compared to one decimal place.
        Assert.Equal(limit, lines[1].rectTransform.rect.width, 1);
        Assert.True(lines[1].lines.Length > 1, "the long line should wrap");
    }
}
