/*
 * Checks the static chat log through its public calls: appending, clearing, the change event and
 * the writers that format a line. The constructor resets the client state and then collects each
 * array the event passes, so a test can compare what was raised with what the log holds. A
 * recorder started beside it captures the engine's log, which shows whether a chat line was also
 * written there.
 */
using Client.Callbacks;
using Client.Chat;
using Engine;

namespace Client.Tests.Chat;

/// <summary>The chat log: its 100-line scrollback counting newlines, its event, and the lines its writers make.</summary>
public sealed class VoiceLogManagerTests : IDisposable
{
    private readonly List<string[]> _raised = [];
    private readonly LogRecorder _engineLog = LogRecorder.Start();

    public VoiceLogManagerTests()
    {
        ClientState.Reset();
        // Subscribing comes after the reset because listeners belong to the voice session that is
        // current when they are added.
        VoiceLogManager.LogChanged += _raised.Add;
    }

    public void Dispose()
    {
        _engineLog.Dispose();
        ClientState.Reset();
    }

    private static void Fill(int lines)
    {
        for (var i = 0; i < lines; i++)
            VoiceLogManager.AppendLogLine("line " + i);
    }

    [Fact]
    public void A_new_voice_session_starts_an_empty_log_whose_lines_the_old_sessions_readers_do_not_hear()
    {
        VoiceLogManager.AppendLogLine("old run");
        // Keeps the old session so that its own lines can be read after the restart has put a new
        // one behind the static log.
        var old = VoiceSession.Current;

        VoiceSession.Restart();

        Assert.Null(VoiceLogManager.Log);
        VoiceLogManager.AppendLogLine("new run");
        Assert.Equal(["new run"], VoiceLogManager.Log!);
        // The listener was added to the old session, so "new run" is missing from what it heard.
        Assert.Equal([["old run"]], _raised);
        Assert.Equal(["old run"], old.chatLog.Lines!);
    }

    [Fact]
    public void A_full_log_drops_its_oldest_lines_counting_each_newline_as_a_line()
    {
        Fill(100);
        VoiceLogManager.AppendLogLine("one more");
        Assert.Equal(100, VoiceLogManager.Log!.Length);
        Assert.Equal("line 1", VoiceLogManager.Log[0]);

        VoiceLogManager.AppendLogLine("a\nb\nc");
        Assert.Equal("line 4", VoiceLogManager.Log[0]);
        Assert.Equal(98, VoiceLogManager.Log.Length);

        // With 150 newlines this entry is over the limit on its own. Everything older is dropped,
        // but the newest entry is kept whole, so the log never ends up empty after an append.
        var tall = string.Concat(Enumerable.Repeat("x\n", 150));
        VoiceLogManager.AppendLogLine(tall);
        Assert.Equal([tall], VoiceLogManager.Log);
        Assert.Same(VoiceLogManager.Log, _raised[^1]);
    }

    [Fact]
    public void Clearing_leaves_no_log_and_tells_nobody()
    {
        Fill(3);
        var raised = _raised.Count;

        // An emptied log is null, not an empty array, and the event stays silent, so a reader that
        // only listens does not learn of the clearing.
        VoiceLogManager.Clear();
        Assert.Null(VoiceLogManager.Log);
        Assert.Equal(raised, _raised.Count);

        VoiceLogManager.AppendLogLine("again");
        Assert.Equal(["again"], VoiceLogManager.Log!);
    }

    /// <summary>
    /// Pairs each call with the line it must make. Without arguments a text is kept as it stands,
    /// braces included. With arguments the values are put in once and not searched again, so "{1}"
    /// given as a value survives as text. Channel messages are never treated as a format.
    /// </summary>
    public static TheoryData<Action, string> Writers => new()
    {
        { () => VoiceLogManager.LogSystemInfo("You are already friends with {0}.", "bob"), "You are already friends with bob." },
        { () => VoiceLogManager.LogSystemError("Plain {text} {0}"), "Plain {text} {0}" },
        { () => VoiceLogManager.LogSystemInfo("{0} and {1}", "{1}", 7), "{1} and 7" },
        { () => VoiceLogManager.LogChannelInfo("lobby", "{0} joined.", "ann"), "ann joined." },
        { () => VoiceLogManager.LogChannelMessage("lobby", "bob", "hi {0} @ann"), "bob@hi {0} @ann" },
        { () => VoiceLogManager.LogInvitationReceived("ann", "lobby", 11), "ann has invited you to chat in lobby. Type /join 11 to accept." },
        { () => VoiceLogManager.LogWhisperReceived("ann", "psst"), "ann says: psst" },
        { () => VoiceLogManager.LogWhisperSent("ann", "psst"), "Said to ann: psst" },
    };

    [Theory]
    [MemberData(nameof(Writers))]
    public void Each_writer_makes_its_line(Action write, string line)
    {
        write();
        Assert.Equal([line], VoiceLogManager.Log!);
    }

    [Fact]
    public void The_chat_line_splits_back_into_its_sender_at_the_first_at_sign()
    {
        // The message holds an at sign too, so the sender is only found by cutting at the first
        // one: "bob@mail me @ home" gives "bob".
        VoiceLogManager.LogChannelMessage("lobby", "bob", "mail me @ home");
        var line = VoiceLogManager.Log![0];
        Assert.Equal("bob", line[..line.IndexOf('@')]);
    }

    [Fact]
    public void Archive_lines_carry_time_id_and_direction()
    {
        var received = new DateTime(2026, 12, 28, 10, 0, 0);
        VoiceLogManager.LogSessionArchiveMessage("lobby", "m1", "bob", received, "hi");
        VoiceLogManager.LogAccountArchiveMessage("me", "ann", true, received, "m2", "yo");
        VoiceLogManager.LogAccountArchiveMessage("me", "ann", false, received, "m3", "yo");

        // The writers format the time in the current culture, so the expected text is built the
        // same way and the test does not depend on the machine's settings.
        var time = received.ToString("G", System.Globalization.CultureInfo.CurrentCulture);
        // The true flag marks a received message and gives "<-"; false gives "->". A channel's
        // archive line has no arrow.
        Assert.Equal([$"[{time} : m1] bob: hi", $"[{time} : m2] <- ann: yo", $"[{time} : m3] -> ann: yo"], VoiceLogManager.Log!);
    }

    [Fact]
    public void Direct_messages_stay_out_of_the_engine_log_while_channel_lines_are_written_there()
    {
        VoiceLogManager.LogWhisperReceived("ann", "secret one");
        VoiceLogManager.LogWhisperSent("ann", "secret two");
        VoiceLogManager.LogAccountArchiveMessage("me", "ann", true, DateTime.Now, "m1", "secret three");
        // The channel line proves the recorder is listening; without it, the missing whispers
        // would prove nothing.
        VoiceLogManager.LogChannelMessage("lobby", "bob", "public");

        Assert.DoesNotContain(_engineLog.Entries, entry => entry.Message.Contains("secret", StringComparison.Ordinal));
        Assert.Contains(_engineLog.Entries, entry => entry.Message == "bob@public");
    }
}
