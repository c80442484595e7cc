/*
 * Checks how the chat console turns log lines into bubbles and lobby lines, on a scene that
 * ChatConsoleFixture builds and wires. Tests write through VoiceLogManager, then read the lobby
 * texts and bubbles back from the scene. A sender's bubbles wait in the static pending map until
 * OnUserInfoComplete fills the static user cache and updates them. Other tests drive the window by
 * method calls or by simulated mouse and keyboard. Input and the removal of destroyed objects are
 * checked after a frame has been run, so the RunFrames calls are part of the sequence.
 */
using System.Numerics;
using Client.Callbacks;
using Client.Chat;
using Engine;
using graphQLClient;

namespace Client.Tests.Chat;

/// <summary>
/// The chat as the scene has it, on the headless engine: a screen canvas with the match view (roster, voice buttons
/// acting on a recorder) and the chat root (command processor, console with its window, lobby and templates), the
/// voice chat manager over them with a shell the test drives. The player's voice account is <see cref="Me"/>.
/// </summary>
internal sealed class ChatConsoleFixture : IDisposable
{
    public const string Me = "me-1";

    public HeadlessHost Engine { get; }
    public RecordingShell Shell { get; } = new();
    public RecordingButtonActions Actions { get; } = new();
    public VoiceManager Voice { get; }
    public ConsoleController Console { get; }
    public CommandProcessor Processor { get; }
    public MatchViewManager MatchView { get; }
    public RosterManager Roster { get; }
    public FunctionButtonController Buttons { get; }
    public Canvas Canvas { get; }

    public CanvasScaler Scaler { get; }

    /// <summary>Builds the chat; <paramref name="useDisplay"/> may first point the engine at a real window.</summary>
    public ChatConsoleFixture(double step = 1d / 60d, Action<HeadlessHost>? useDisplay = null)
    {
        // The host comes first because the scene objects below are made on it, and useDisplay gets
        // its turn before any of them exists.
        Engine = new HeadlessHost(step);
        useDisplay?.Invoke(Engine);
        ClientState.Reset();
        GraphQuery.Create();
        var canvasNode = new SceneObject("ChatCanvas");
        Canvas = canvasNode.AddComponent<Canvas>();
        Scaler = canvasNode.AddComponent<CanvasScaler>();

        var matchView = new SceneObject("MatchView");
        matchView.AddComponent<RectTransform>();
        matchView.transform.SetParent(canvasNode.transform, false);
        MatchView = matchView.AddComponent<MatchViewManager>();
        Roster = matchView.AddComponent<RosterManager>();
        Buttons = matchView.AddComponent<FunctionButtonController>();
        Buttons.actions = Actions;
        MatchView.m_roster = Roster;
        MatchView.m_controller = Buttons;

        // The chat root stays inactive while its components are added and their references filled
        // in. It is switched on near the end, when the console has its window, voice manager and
        // player name.
        var root = ConsoleLayout.Stretched("ChatRoot", canvasNode.transform);
        root.SetActive(false);
        // The processor stays disabled: the tests feed the chat log themselves and log nothing in.
        Processor = root.AddComponent<CommandProcessor>();
        Processor.enabled = false;
        Console = root.AddComponent<ConsoleController>();
        ConsoleLayout.Build(Console, root.transform);

        // The shell, match view and chat root are assigned before Init, so the manager has them
        // when it starts up.
        Voice = new SceneObject("VoiceManager").AddComponent<VoiceManager>();
        Voice.m_shell = Shell;
        Voice.m_matchView = matchView;
        Voice.m_chattingRoot = root;
        Processor.m_voiceManager = Voice;
        Console.m_voiceManager = Voice;
        Voice.Init();
        // This name decides which lines count as the player's own, so it has to be in place before
        // a chat line is logged.
        Processor.m_username = Me;
        root.SetActive(true);
        // Runs one frame after activation, so a test starts with a scene that has already been
        // through an update.
        Engine.RunFrames(1);
    }

    /// <summary>
    /// Clears the static client state once the scene is gone, as the sender maps would otherwise
    /// outlive this chat and colour the next test.
    /// </summary>
    public void Dispose()
    {
        Engine.Dispose();
        ClientState.Reset();
    }

    /// <summary>The lobby lines shown, top to bottom, as their texts.</summary>
    public List<string> ShownLobbyLines()
    {
        // Counting starts at 1, so the first child of the root is not taken for a line. Inactive
        // children are passed over; an active one must carry a ChattingItem with its text set, or
        // the read throws.
        var root = Console.m_bgRoot!;
        var shown = new List<string>();
        for (var i = 1; i < root.childCount; i++)
            if (root.GetChild(i).sceneObject is { activeSelf: true } line)
                shown.Add(line.GetComponent<ChattingItem>()!.m_content!.text);
        return shown;
    }

    /// <summary>The bubbles alive under the list, oldest first.</summary>
    public List<GameChattingItem> Bubbles()
    {
        // A destroyed object can still hang under its parent, so it is filtered by isDestroyed,
        // and children that are not bubbles are skipped. Child order serves as age, which the
        // tests of the cap and the templates rely on.
        var root = Console.m_chatContentRoot!;
        var bubbles = new List<GameChattingItem>();
        for (var i = 0; i < root.childCount; i++)
            if (root.GetChild(i).sceneObject is { isDestroyed: false } node && node.GetComponent<GameChattingItem>() is { } bubble)
                bubbles.Add(bubble);
        return bubbles;
    }
}

/// <summary>The chat console: chat lines to bubbles and lobby lines, the sender cache, escaping, caps, clearing and closing.</summary>
public sealed class ConsoleControllerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one gets a freshly built
    /// chat.
    /// </summary>
    private readonly ChatConsoleFixture _chat = new();

    public void Dispose() => _chat.Dispose();

    private ConsoleController Console => _chat.Console;

    /// <summary>
    /// The message has an @ of its own and must come through whole, so the split may happen just
    /// once, after the sender. With no user info known for amy, the lobby line has no nickname and
    /// the bubble waits in her pending list.
    /// </summary>
    [Fact]
    public void A_chat_line_splits_at_its_first_at_into_a_bubble_and_a_lobby_line_of_the_sender()
    {
        VoiceLogManager.LogChannelMessage("hub", "amy", "hi@there");

        var bubble = Assert.Single(_chat.Bubbles());
        Assert.Equal("hi@there", bubble.m_content!.text);
        Assert.Equal(["hi@there"], _chat.ShownLobbyLines());
        Assert.Same(bubble, Assert.Single(VoiceManager.m_userInfoPendingMap["amy"]));
    }

    /// <summary>
    /// The third sender is the player's id with an x added, which shows that whole ids are compared
    /// and not their beginnings. Names are matched by prefix because an instance's name starts with
    /// that of its template.
    /// </summary>
    [Fact]
    public void The_players_own_lines_take_the_own_template_and_everybody_elses_the_other()
    {
        VoiceLogManager.LogChannelMessage("hub", ChatConsoleFixture.Me, "mine");
        VoiceLogManager.LogChannelMessage("hub", "amy", "theirs");
        VoiceLogManager.LogChannelMessage("hub", ChatConsoleFixture.Me + "x", "not quite mine");

        var templates = _chat.Bubbles().Select(b => b.sceneObject.name).ToList();
        Assert.Equal(3, templates.Count);
        Assert.StartsWith(Console.m_owingChattingItemPrefab!.name, templates[0]);
        Assert.StartsWith(Console.m_otherChattingItemPrefab!.name, templates[1]);
        Assert.StartsWith(Console.m_otherChattingItemPrefab.name, templates[2]);
    }

    /// <summary>
    /// The last case has its @ at the very start, which leaves an empty sender and so counts as
    /// none. Such lines are coloured whole and must add no entry to the pending map.
    /// </summary>
    [Theory]
    [InlineData("Unknown command '/nope'")]
    [InlineData("bob says: see you")]
    [InlineData("@nobody before it")]
    public void A_line_without_a_sender_shows_as_a_system_lobby_line_and_makes_no_bubble(string line)
    {
        VoiceLogManager.AppendLogLine(line);

        Assert.Empty(_chat.Bubbles());
        var shown = Assert.Single(_chat.ShownLobbyLines());
        Assert.Equal("<color=" + ConsoleController.SystemLineColor + ">" + line + "</color>", shown);
        Assert.Empty(VoiceManager.m_userInfoPendingMap);
    }

    /// <summary>
    /// The nickname is put in the cache first, so the lobby line carries it from the start. That
    /// line needs rich text for the nickname's colour and must neutralise foreign tags; the bubble
    /// simply has rich text off and keeps the raw message.
    /// </summary>
    [Fact]
    public void Markup_in_a_message_or_a_nickname_shows_literally_while_the_nicknames_own_colour_stays()
    {
        VoiceManager.m_userInfoMap["amy"] = new VoiceManager.UserInfo { m_nickName = "<b>Amy</b>", m_iconUrl = "" };
        VoiceLogManager.LogChannelMessage("hub", "amy", "<color=red>red?</color>");

        var line = Console.m_chattingItems.Single(item => item.sceneObject.activeSelf).m_content!;
        Assert.StartsWith("<color=" + ConsoleController.NickNameColor + ">[", line.text);
        // Drawn, the line is as wide as its visible text written out without any markup read.
        var plain = new SceneObject("Plain").AddComponent<Text>();
        plain.fontSize = line.fontSize;
        plain.supportRichText = false;
        plain.text = "[<b>Amy</b>]:<color=red>red?</color>";
        // Equal widths show that the foreign tags are drawn as characters: a tag read as markup
        // would take up no width and make the line shorter than the plain one.
        Assert.Equal(plain.preferredWidth, line.preferredWidth, 2);
        var bubble = Assert.Single(_chat.Bubbles()).m_content!;
        Assert.Equal(("<color=red>red?</color>", false), (bubble.text, bubble.supportRichText));
    }

    /// <summary>
    /// The emoji takes two UTF-16 units, at positions 499 and 500, so a cut after 500 units would
    /// leave half of it. The cut moves back to 499 and the ellipsis follows, which makes 500 in
    /// all.
    /// </summary>
    [Fact]
    public void A_long_message_is_shown_cut_at_five_hundred_characters()
    {
        VoiceLogManager.LogChannelMessage("hub", "amy", new string('x', 499) + "😀" + new string('y', 100));

        var shown = Assert.Single(_chat.Bubbles()).m_content!.text;
        Assert.Equal(new string('x', 499) + "…", shown);
    }

    [Fact]
    public void Only_the_newest_hundred_bubbles_are_kept_and_the_older_leave_the_pending_lists()
    {
        for (var i = 0; i < 105; i++)
            VoiceLogManager.LogChannelMessage("hub", i % 2 == 0 ? "amy" : "bob", "line " + i);
        _chat.Engine.RunFrames(1);

        var bubbles = _chat.Bubbles();
        Assert.Equal(100, bubbles.Count);
        Assert.Equal("line 5", bubbles[0].m_content!.text);
        var pending = VoiceManager.m_userInfoPendingMap;
        Assert.Equal(100, pending["amy"].Count + pending["bob"].Count);
        Assert.All(pending.Values.SelectMany(list => list), bubble => Assert.False(bubble.isDestroyed));
    }

    /// <summary>
    /// A complete answer about a user. Its icon address has to match the key under which the tests
    /// store a sprite in the icon map.
    /// </summary>
    private const string BobsInfo = """{"data":{"queryUserInfo":{"iconURL":"https://icons.example/bob.png","nickname":"Bob"}}}""";

    [Fact]
    public void A_first_line_shows_the_bare_message_until_the_nickname_and_icon_arrive_for_every_bubble_of_the_sender()
    {
        // The sprite is stored before the answer comes, so the icon can be taken from the map.
        var icon = Sprite.Create(new Texture2D(8, 8), new Rect(0, 0, 8, 8), Vector2.Zero);
        GraphQuery.s_IconMap.Set("https://icons.example/bob.png", icon);
        VoiceLogManager.LogChannelMessage("hub", "bob", "first");
        VoiceLogManager.LogChannelMessage("hub", "bob", "second");
        Assert.Equal(["first", "second"], _chat.ShownLobbyLines());

        // One answer must reach both waiting bubbles, not just the newest, and must also fill the
        // cache. The third line shows the effect of the cache: it has the nickname in front at
        // once.
        Console.OnUserInfoComplete(GraphQuery.Status.Complete, BobsInfo, "bob");
        _chat.Engine.RunFrames(1);
        Assert.All(_chat.Bubbles(), bubble => Assert.Equal(("Bob", icon), (bubble.m_userName!.text, bubble.m_userIcon!.sprite)));
        Assert.Same(icon, VoiceManager.m_userInfoMap["bob"].m_icon);

        VoiceLogManager.LogChannelMessage("hub", "bob", "third");
        Assert.Equal("<color=#05C67F>[Bob]:</color>third", _chat.ShownLobbyLines()[^1]);
    }

    /// <summary>
    /// Three ways to fail: an error status with a perfectly readable body, a body that is not JSON,
    /// and valid JSON without a user. The first shows that the status is respected whatever the
    /// body says.
    /// </summary>
    [Theory]
    [InlineData(GraphQuery.Status.Error, BobsInfo)]
    [InlineData(GraphQuery.Status.Complete, "not json")]
    [InlineData(GraphQuery.Status.Complete, """{"data":{"queryUserInfo":null}}""")]
    public void A_failed_or_unreadable_user_info_answer_leaves_the_bubble_and_the_cache_alone(GraphQuery.Status status, string answer)
    {
        VoiceLogManager.LogChannelMessage("hub", "bob", "hi");
        var bubble = Assert.Single(_chat.Bubbles());
        // The name and icon are captured before the answer, so the test does not depend on what
        // the template shows by default.
        var before = (bubble.m_userName!.text, bubble.m_userIcon!.sprite);

        Console.OnUserInfoComplete(status, answer, "bob");
        _chat.Engine.RunFrames(1);

        Assert.Equal(before, (bubble.m_userName.text, bubble.m_userIcon.sprite));
        // Nothing may be cached for a failed answer, since an entry would count as known info for
        // bob's later lines.
        Assert.False(VoiceManager.m_userInfoMap.ContainsKey("bob"));
    }

    /// <summary>
    /// The window is opened first so that finding it hidden afterwards means something. Bob's key
    /// stays in the pending map with an empty list, and the frame lets the destruction take effect
    /// before the checks.
    /// </summary>
    [Fact]
    public void Clearing_destroys_the_bubbles_drops_them_from_the_pending_lists_and_hides_the_lobby_and_the_window()
    {
        VoiceLogManager.LogChannelMessage("hub", "bob", "hi");
        var bubble = Assert.Single(_chat.Bubbles());
        Console.OnLobbyTextButtonClicked();

        Console.ClearGameChattingItems();
        _chat.Engine.RunFrames(1);

        Assert.True(bubble.isDestroyed);
        Assert.Empty(_chat.Bubbles());
        Assert.Empty(VoiceManager.m_userInfoPendingMap["bob"]);
        Assert.Empty(Console.m_chattingItemPool);
        Assert.False(Console.m_bgRoot!.sceneObject.activeSelf);
        Assert.False(Console.m_consoleObject!.activeSelf);
        // A late answer for the sender reaches no destroyed bubble.
        GraphQuery.s_IconMap.Set("https://icons.example/bob.png", Sprite.Create(new Texture2D(4, 4), new Rect(0, 0, 4, 4), Vector2.Zero));
        // The answer still fills the cache with nobody waiting for it, so later lines from bob can
        // use the nickname.
        Console.OnUserInfoComplete(GraphQuery.Status.Complete, BobsInfo, "bob");
        _chat.Engine.RunFrames(1);
        Assert.Equal("Bob", VoiceManager.m_userInfoMap["bob"].m_nickName);
    }

    [Fact]
    public void The_open_and_close_buttons_show_and_hide_the_window()
    {
        Console.OnLobbyTextButtonClicked();
        Assert.True(Console.m_consoleObject!.activeSelf);

        Console.CloseConsole();
        Assert.False(Console.m_consoleObject.activeSelf);
    }

    /// <summary>
    /// Joining gives the console a channel to send to. For blank text the log is still null, so no
    /// command ran at all, yet the field is emptied just as after a real send.
    /// </summary>
    [Fact]
    public void Sending_goes_to_the_channels_text_chat_and_blank_text_sends_nothing_and_both_empty_the_field()
    {
        _chat.Voice.GameServerInst.JoinMainCity("hub-1");
        var field = Console.m_inField!;

        field.text = "   ";
        Console.SubmitText();
        Assert.Equal(("", null), (field.text, VoiceLogManager.Log));

        // Not logged in, the channel text command "/c" can only report its failure: that it ran is what counts here.
        field.text = "hello";
        Console.SubmitText();
        Assert.Equal("", field.text);
        Assert.Equal("Internal Error processing '/c'", Assert.Single(VoiceLogManager.Log!));
    }

    /// <summary>The middle of a widget in screen pixels.</summary>
    private static Vector2 Centre(Transform widget) => RectTransformUtility.ScreenBounds(widget.GetComponent<RectTransform>()!).center;

    /// <summary>
    /// Counts sends by the failure line that each one leaves without a login. A log that is still
    /// null counts as zero.
    /// </summary>
    private int SendsMade() => VoiceLogManager.Log?.Count(line => line == "Internal Error processing '/c'") ?? 0;

    /// <summary>
    /// Input of one frame has to be handled in the order it was made. If all typing were applied
    /// before the clicks, both orders would leave as a single line, or the second click would find
    /// an empty field.
    /// </summary>
    [Fact]
    public void Two_lines_typed_and_sent_within_one_slow_frame_go_out_as_two_lines()
    {
        _chat.Voice.GameServerInst.JoinMainCity("hub-1");
        Console.OnLobbyTextButtonClicked();
        var input = _chat.Engine.input;
        var field = Console.m_inField!;
        var send = Centre(Console.m_consoleObject!.transform.Find("Send")!);
        // The first click, with a frame of its own, puts the cursor in the field. Later the
        // pointer stays on Send, so "order 2" arrives in the field only if clicking Send does not
        // take the keyboard away.
        input.mousePosition = Centre(field.transform);
        input.TapMouseButton(0);
        _chat.Engine.RunFrames(1);

        // Type, click Send, type, click Send: all before the next frame, as on a busy machine.
        input.Type("order 1");
        input.mousePosition = send;
        input.TapMouseButton(0);
        input.Type("order 2");
        input.TapMouseButton(0);
        _chat.Engine.RunFrames(1);

        Assert.Equal(2, SendsMade());
        Assert.Equal("", field.text);
    }

    /// <summary>
    /// A typed newline acts as Enter. After the blank submit the count is still 1 and the field
    /// holds "next" without the spaces before it, so blank text was cleared but not sent. The focus
    /// survives both submits, and closing the console gives it up without waiting for a frame.
    /// </summary>
    [Fact]
    public void Opening_the_console_gives_its_field_the_keyboard_and_enter_sends_as_the_send_button_does()
    {
        _chat.Voice.GameServerInst.JoinMainCity("hub-1");
        var field = Console.m_inField!;
        Console.OnLobbyTextButtonClicked();
        _chat.Engine.RunFrames(1);
        Assert.True(field.isFocused, "the input field should take the keyboard when the console opens");

        _chat.Engine.input.Type("hello\n");
        _chat.Engine.RunFrames(1);
        Assert.Equal((1, "", true), (SendsMade(), field.text, field.isFocused));

        // Blank text sends nothing, as with the button; the keypad's Enter submits too.
        _chat.Engine.input.Type("   ");
        _chat.Engine.input.Tap(KeyCode.KeypadEnter);
        _chat.Engine.input.Type("next");
        _chat.Engine.RunFrames(1);
        Assert.Equal((1, "next", true), (SendsMade(), field.text, field.isFocused));

        Console.CloseConsole();
        Assert.False(field.isFocused);
    }

    /// <summary>
    /// The window is opened beforehand so that its being hidden is the work of the closed network.
    /// Both effects are checked without running a frame, so they must happen within the shell's
    /// call.
    /// </summary>
    [Fact]
    public void A_closed_network_puts_the_voice_state_in_error_and_hides_the_window()
    {
        Console.OnLobbyTextButtonClicked();

        _chat.Shell.CloseNetwork();

        Assert.Equal(GameServer.eGameState.kError, _chat.Voice.GameServerInst.CurrentState);
        Assert.False(Console.m_consoleObject!.activeSelf);
    }
}
