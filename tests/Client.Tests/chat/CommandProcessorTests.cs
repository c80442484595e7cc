/*
 * Drives CommandProcessor with typed lines and compares the answers it leaves in VoiceLogManager,
 * with no voice login behind it. The constructor starts a headless engine, a log recorder and a
 * voice session, then puts the processor on an inactive object. Run sends one line and returns its
 * answers, while Activate puts channels straight into the voice session so that numbers and names
 * can resolve. User-facing answers are read from VoiceLogManager and diagnostics from the recorded
 * engine log, and several tests check that a text reaches one and not the other.
 */
using Client.Callbacks;
using Client.Chat;
using Engine;
using Voice;

namespace Client.Tests.Chat;

/// <summary>The slash commands without a voice login: the table, the parser, dispatch, argument errors and the numberings.</summary>
public sealed class CommandProcessorTests : IDisposable
{
    private readonly HeadlessHost _engine = new();
    private readonly LogRecorder _engineLog = LogRecorder.Start();
    private readonly CommandProcessor _processor;

    public CommandProcessorTests()
    {
        ClientState.Reset();
        VoiceSession.Begin(new VoiceAccount
        {
            s_tokenIssuer = "client-dev",
            s_domain = "voice.localhost",
        });
        // The root is switched off before the component is added, so the processor never sits on
        // an active object here and the tests call its methods directly.
        var root = new SceneObject("ChattingRoot");
        root.SetActive(false);
        _processor = root.AddComponent<CommandProcessor>();
    }

    public void Dispose()
    {
        // The recorder stops first and the client state is reset while the headless engine still
        // exists, so the engine has to go last.
        _engineLog.Dispose();
        ClientState.Reset();
        _engine.Dispose();
    }

    private string[] Run(string line, bool willLog = false)
    {
        // Clearing first makes the result hold the lines of this command alone, whatever an
        // earlier Run or invitation wrote. A log that is still null counts as no lines, so callers
        // can compare with an empty array.
        VoiceLogManager.Clear();
        _processor.ProcessCommand(line, willLog);
        return VoiceLogManager.Log ?? [];
    }

    private static void Activate(params string[] names)
    {
        // The channels are entered directly, without a join, and the order of the names decides
        // their numbers: Activate("a", "b") makes a number 1 and b number 2.
        foreach (var name in names)
            VoiceSession.Current.Instance.AddActiveChannel(VoiceServer.GetChannelId(name));
    }

    // (aliases, handler, fixed words, help) in the order of the table.
    public static TheoryData<string[], string, int, string> Table => new()
    {
        { ["friendadd", "fadd", "friend", "friends"], "friendadd", -1, "Adds the named user as a friend and subscribes you to presence status notifications." },
        { ["friendremove", "fremove", "remfriend", "removefriend"], "friendremove", -1, "Removes the specified user as a friend." },
        { ["friendlist", "flist", "fl"], "friendlist", -1, "Lists friends and their current online status." },
        { ["muteme", "mm"], "muteme", -1, "Stops your voice from being transmitted into any channels." },
        { ["unmuteme", "um"], "unmuteme", -1, "Allows your voice to be transmitted." },
        { ["afk", "away"], "afk", -1, "Marks user as away. If already away, marks user as back." },
        { ["dnd", "busy"], "dnd", -1, "Marks user as busy. If already busy, marks user as back." },
        { ["whisper", "w", "tell", "t", "send"], "whisper", 1, "Sends a private chat message to a user." },
        { ["switchvoice", "switch", "sv", "v"], "switchvoice", -1, "Adds voice to the specified channel and removes you from voice elsewhere." },
        { ["leavevoice", "vleave", "lv"], "leavevoice", -1, "Disables listening and speaking in all channels." },
        { ["reply", "r"], "reply", 0, "Sends a private chat message to the last user to send you a whisper." },
        { ["chatinvite", "cinvite", "invite"], "chatinvite", -1, "Invites the named user(s) to the specified user created channel, joining if not in it." },
        { ["join", "channel", "chan"], "join", -1, "Creates/Joins the named channel for text chat, and voice if not in voice elsewhere." },
        { ["chatlist", "chatwho", "chatinfo", "clist", "cl"], "chatlist", -1, "Lists the channels available to the user, and active channel participants." },
        { ["csay", "c"], "csay", 1, "Sends text chat message to specified channel." },
        { ["leave", "chatleave", "chatexit"], "leave", -1, "Leaves the specified channel." },
        { ["1", "2", "3", "4", "5", "6", "7", "8", "9", "10"], "channelnumber", 0, "Sends text chat message to channel index /#." },
        { ["chatdecline", "cdecline", "decline"], "chatdecline", -1, "Removes chat invite(s) from your chatlist." },
        { ["chathelp", "chat", "help"], "chathelp", -1, "Current version only refers to external developer documentation." },
        { ["ignore"], "ignore", -1, "Prevents you from hearing or seeing chat from the named user in the specified channel." },
        { ["unignore"], "unignore", -1, "Revokes a prior ignore on the named user in the specified channel." },
        { ["history"], "history", -1, "Prints a message history for the specified channel." },
        { ["archive"], "archive", -1, "Prints a message archive for currently logged in user." },
    };

    /// <summary>
    /// Commands are keyed with the slash but carry their name without it, so "fadd" is found under
    /// "/fadd". The handler is compared by its method name, which means that renaming a handler
    /// method breaks its row here.
    /// </summary>
    [Theory]
    [MemberData(nameof(Table))]
    public void Every_alias_is_a_key_of_its_row(string[] aliases, string handler, int fixedWords, string help)
    {
        foreach (var alias in aliases)
        {
            var command = _processor.Commands["/" + alias];
            Assert.Equal(alias, command.Name);
            Assert.Equal(handler, command.Handler.Method.Name);
            Assert.Equal(fixedWords, command.PreChatArgs);
            Assert.Equal(help, command.Help);
        }
    }

    [Fact]
    public void The_table_holds_exactly_the_declared_aliases_and_refuses_a_second_declaration()
    {
        // The rows declare 69 different aliases. The theory above finds each one, so an equal
        // count proves that the processor has no further key. A new command therefore needs its
        // row in the table too.
        var aliases = Table.Sum(row => ((string[])row[0]).Length);
        Assert.Equal(aliases, _processor.Commands.Count);
        // "c" already belongs to csay, and a second declaration must throw instead of replacing
        // the first handler.
        Assert.Throws<ArgumentException>(() => _processor.DeclareCommand("c", _ => { }, "again", 1));
    }

    /// <summary>
    /// With a fixed word count, one space is cut after each fixed word and the rest is kept as
    /// typed: "/c lobby  hello" has two spaces, so its text is " hello". A trailing space yields an
    /// empty text, while no space yields no text at all. "/C" is not a key as typed, so that line
    /// is split at all its spaces and the empty pieces are dropped.
    /// </summary>
    public static TheoryData<string, string[]> ParseExamples => new()
    {
        { "/w bob see you", ["/w", "bob", "see you"] },
        { "/r thanks a lot", ["/r", "thanks a lot"] },
        { "/join lobby", ["/join", "lobby"] },
        { "/c lobby  hello", ["/c", "lobby", " hello"] },
        { "/c lobby", ["/c", "lobby"] },
        { "/c lobby ", ["/c", "lobby", ""] },
        { "/c lobby a@b  c ", ["/c", "lobby", "a@b  c "] },
        { "/C lobby hello  world", ["/C", "lobby", "hello", "world"] },
        { "/3 hi there", ["/3", "hi there"] },
        { "  ", [] },
        { "hello", ["hello"] },
    };

    [Theory]
    [MemberData(nameof(ParseExamples))]
    public void Lines_parse_into_the_command_its_fixed_words_and_the_free_text_verbatim(string line, string[] expected) =>
        Assert.Equal(expected, _processor.Parse(line));

    /// <summary>
    /// "a b c" has spaces at 1 and 3, so asking for a third gives the length 5 rather than -1, and
    /// a caller can cut at the result without a special case. Adjacent spaces count separately: the
    /// second one in "a  b" is at 2.
    /// </summary>
    [Theory]
    [InlineData("a b c", 1, 1)]
    [InlineData("a b c", 2, 3)]
    [InlineData("a b c", 3, 5)]
    [InlineData("a  b", 2, 2)]
    [InlineData("", 1, 0)]
    public void NthIndexOf_counts_from_the_start_and_gives_the_length_when_short(string s, int n, int index) =>
        Assert.Equal(index, CommandProcessor.NthIndexOf(s, ' ', n));

    [Fact]
    public void Unknown_keys_and_handler_failures_are_answered_with_the_key_as_typed_or_lower_cased()
    {
        // A word without a slash is looked up like any other key and is not sent as chat.
        // "/Friendlist" does reach its handler once lower-cased, and the handler fails for want of
        // a login: the user sees only the key, and the reason goes to the engine log.
        Assert.Equal(["Unknown command 'hello'"], Run("hello"));
        Assert.Equal(["Unknown command '/nope'"], Run("/NoPe x"));
        Assert.Equal(["Internal Error processing '/friendlist'"], Run("/Friendlist"));
        Assert.True(_engineLog.Contains(LogLevel.Error, "login session"));
    }

    [Fact]
    public void A_line_without_words_only_warns_in_the_engine_log()
    {
        // The user gets no answer for a blank line. The warning quotes the input with its three
        // spaces intact.
        Assert.Empty(Run("   ", willLog: false));
        Assert.True(_engineLog.Contains(LogLevel.Warning, "Unable to process input '   '"));
    }

    [Fact]
    public void An_echoed_line_comes_first_but_a_private_message_is_never_echoed()
    {
        // The first line shows that willLog does echo, so the missing echo in the next two comes
        // from the commands themselves. "/R" in upper case checks that the exception also holds
        // for a key that is not typed in lower case.
        Assert.Equal(["> /c lobby", "Expected a channel name/index and message."], Run("/c lobby", willLog: true));

        Assert.Equal(["Expected a username and message."], Run("/w bob", willLog: true));
        Assert.Equal(["No one to reply to."], Run("/R secret words", willLog: true));
        // The text of a private message must stay out of the engine log as well, even when the
        // command fails.
        Assert.DoesNotContain(_engineLog.Entries, entry => entry.Message.Contains("secret", StringComparison.Ordinal));
    }

    public static TheoryData<string, string> ArgumentErrors => new()
    {
        { "/friendadd", "expected a username." },
        { "/fremove", "Expected a username or index." },
        { "/tell bob", "Expected a username and message." },
        { "/r hi", "No one to reply to." },
        { "/sv", "Expected a channel name or index." },
        { "/join", "Expected a channel name or index." },
        { "/invite lobby", "Expected a channel name or index, and at least one username." },
        { "/csay lobby", "Expected a channel name/index and message." },
        { "/chatexit", "Expected a channel name or index." },
        { "/3", "Expected a message." },
        { "/3 hi", "Not in specified channel. Check /chatlist." },
        { "/decline", "Expected a channel name or index." },
        { "/decline 11", "Invitation not found. Check /chatlist." },
        { "/decline lobby", "Invitation not found. Check /chatlist." },
        { "/ignore lobby", "Expected a channel name/index and username." },
        { "/unignore 1", "Expected a channel name/index and username." },
        { "/history", "Expected a channel name/index." },
        { "/join 99", "Invalid index. Check /chatlist or use a name." },
        { "/invite 99 bob", "Invalid index. Check /chatlist or use a name." },
        { "/join reserved", "Channel reserved. Please try another." },
        { "/join b", "You are already in b." },
    };

    [Theory]
    [MemberData(nameof(ArgumentErrors))]
    public void Wrong_or_missing_arguments_get_their_line(string line, string answer)
    {
        // Each row runs with a as 1, b as 2, no invitations and a game channel "reserved" whose
        // value is false. That is why "/3 hi" finds no channel, "/join b" is already joined and
        // "/decline 11" finds nothing. "/3" alone complains about the message, so the arguments
        // are checked before the channel is looked up.
        Activate("a", "b");
        VoiceSession.Current.Instance.GameChannels = new() { [VoiceServer.GetChannelId("reserved")] = false };

        Assert.Equal([answer], Run(line));
    }

    [Fact]
    public void Joining_with_ten_active_channels_is_refused()
    {
        // Ten channels use up the numbers 1 to 10, and invitations start at 11. The invite is
        // refused too, because inviting to a channel one is not in would join it first.
        Activate("c0", "c1", "c2", "c3", "c4", "c5", "c6", "c7", "c8", "c9");
        Assert.Equal(["Channel limit exceeded. /leave one and try again."], Run("/join more"));
        Assert.Equal(["Channel limit exceeded. /leave one and try again."], Run("/invite more bob"));
    }

    [Fact]
    public void The_chat_list_numbers_active_channels_from_1_invitations_from_11_then_the_available_ones()
    {
        Activate("a", "b");
        // Channel a is active already and must not be listed twice, and hidden is left out because
        // its value is false. Only z remains as available, and it takes 13, the number after the
        // last invitation.
        VoiceSession.Current.Instance.GameChannels = new()
        {
            [VoiceServer.GetChannelId("a")] = true,
            [VoiceServer.GetChannelId("z")] = true,
            [VoiceServer.GetChannelId("hidden")] = false,
        };
        _processor.TryAddInvitation(VoiceServer.GetChannelId("x"), VoiceServer.GetAccountId("amy"));
        _processor.TryAddInvitation(VoiceServer.GetChannelId("y"), VoiceServer.GetAccountId("bob"));

        var list = _processor.GetChatList();

        Assert.Equal([1, 2, 11, 12, 13], list.Keys);
        Assert.Equal(["a", "b", "x", "y", "z"], list.Values.Select(c => c.Name));
    }

    [Fact]
    public void Invitations_are_numbered_from_11_and_declined_by_number_or_by_name()
    {
        // The invitations stand as x 11, lobby from amy 12 and lobby from bob 13, since the same
        // channel from two senders is not a duplicate. Declining by name removes both for lobby
        // and answers in the plural, while declining by number removes one. x was added first, so
        // it is still 11 afterwards.
        var lobby = VoiceServer.GetChannelId("lobby");
        _processor.TryAddInvitation(VoiceServer.GetChannelId("x"), VoiceServer.GetAccountId("amy"));
        Assert.Equal("amy has invited you to chat in x. Type /join 11 to accept.", VoiceLogManager.Log![^1]);
        _processor.TryAddInvitation(lobby, VoiceServer.GetAccountId("amy"));
        _processor.TryAddInvitation(lobby, VoiceServer.GetAccountId("bob"));

        Assert.Equal(["Invitations for lobby declined."], Run("/chatdecline lobby"));
        Assert.Equal(["Invitation for x declined."], Run("/cdecline 11"));
        Assert.Empty(_processor.InvitedChannels);
    }

    [Fact]
    public void Rejected_invitations_are_logged_without_text_and_at_most_twenty_wait()
    {
        // "here" is refused as active, and the second "dup" as a duplicate. The first "dup" and
        // room0 to room18 make twenty, so room19 to room24 are turned away with six warnings.
        var amy = VoiceServer.GetAccountId("amy");
        Activate("here");
        _processor.TryAddInvitation(VoiceServer.GetChannelId("here"), amy);
        _processor.TryAddInvitation(VoiceServer.GetChannelId("dup"), amy);
        _processor.TryAddInvitation(VoiceServer.GetChannelId("dup"), amy);
        for (var i = 0; i < 25; i++)
            _processor.TryAddInvitation(VoiceServer.GetChannelId("room" + i), amy);

        Assert.Equal(20, _processor.InvitedChannels.Count);
        Assert.Equal("room18", _processor.InvitedChannels[^1].Channel.Name);
        Assert.True(_engineLog.Contains(LogLevel.Information, "Received Invitation(here, amy). Already in Channel."));
        Assert.True(_engineLog.Contains(LogLevel.Information, "Received Invitation(dup, amy). Duplicate Invite."));
        Assert.Equal(6, _engineLog.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("already pending", StringComparison.Ordinal)));
        // The warnings for a full list must not name the refused channel, unlike the two
        // information lines above.
        Assert.DoesNotContain(_engineLog.Entries, e => e.Message.Contains("room19", StringComparison.Ordinal));
    }

    [Fact]
    public void Friends_are_numbered_by_name_with_one_entry_per_place_of_a_friend_at_several()
    {
        (AccountId, IReadOnlyCollection<IPresenceLocation>) Friend(string name, params PresenceStatus[] places) =>
            (VoiceServer.GetAccountId(name), places.Select(status => (IPresenceLocation)new Place(status)).ToList());

        // The input is out of order on purpose, as the numbering has to sort by name. amy is at
        // two places and takes numbers 1 and 2, each with its place in round brackets, while carl
        // has no place but still gets one entry, shown as offline. Available is the one status
        // printed without a mark.
        var entries = CommandProcessor.FriendNumbering(
            [Friend("bob", PresenceStatus.Chat), Friend("carl"), Friend("amy", PresenceStatus.Available, PresenceStatus.Away)]);

        Assert.Equal(["amy", "amy", "bob", "carl"], entries.Select(e => e.Friend.Name));
        Assert.Equal(
            "Friend List:\n[1]  amy  (1)\n[2]  amy  (2) [Away]\n[3]  bob [Chatty]\n[4]  carl [Offline]",
            CommandProcessor.FriendListText(entries));
    }

    private sealed class Place(PresenceStatus status) : IPresenceLocation
    {
        public string Key => "place";

        public Presence CurrentPresence => new(status, "");

        /// <summary>
        /// Throwing here makes a test fail if the numbering or its text ever reads the
        /// subscription; only the presence is supplied.
        /// </summary>
        public IPresenceSubscription Subscription => throw new NotSupportedException();
    }
}
