/*
 * Checks when the bubble list follows a new message, reading its position from the scrollbar,
 * where value 0 is the bottom. The list is first filled until it overflows, since only then can it
 * be scrolled.
 */
using Client.Chat;

namespace Client.Tests.Chat;

/// <summary>The bubble list follows new bubbles only while it is at its bottom.</summary>
public sealed class ConsoleScrollTests : IDisposable
{
    private readonly ChatConsoleFixture _chat = new(step: 0.05);

    public void Dispose() => _chat.Dispose();

    [Fact]
    public void A_list_at_its_bottom_scrolls_to_the_new_bubble_a_moment_later_and_one_scrolled_up_stays()
    {
        _chat.Console.OnLobbyTextButtonClicked();
        for (var i = 0; i < 20; i++)
            VoiceLogManager.LogChannelMessage("hub", "amy", "line " + i);
        _chat.Engine.RunFrames(10);
        var bar = _chat.Console.m_contentScrollbar!;
        Assert.True(bar.size < 0.5f, $"twenty bubbles should overflow the list, the bar's handle is {bar.size}");
        Assert.Equal(0, bar.value, 3);

        VoiceLogManager.LogChannelMessage("hub", "amy", "at the bottom");
        // Half a second at 0.05 seconds a frame, enough for the list to have followed.
        _chat.Engine.RunFrames(10);
        Assert.Equal(0, bar.value, 3);

        bar.value = 0.5f;
        _chat.Engine.RunFrames(2);
        VoiceLogManager.LogChannelMessage("hub", "amy", "while scrolled up");
        // Twice the wait used above, so a scroll that came late would still be seen.
        _chat.Engine.RunFrames(20);
        Assert.True(bar.value > 0.3f, $"a list scrolled up should stay there, its bar is at {bar.value}");
    }
}
