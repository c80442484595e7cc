using System.Numerics;
using Client.Core;
using Client.Render;
using Client.Tests.Binding;
using Client.Shell;
using Client.UI;
using Engine;
using vantor.sandbox.binding;

namespace Client.Tests.Render;

/// <summary>
/// The stand-in engine's hub and game run as the host's steps drive them: prepared, loaded and played in a room, stopped, and
/// cut off by a lost connection, each reported as the play-game codes the client follows.
/// </summary>
public sealed unsafe class StandInHubTests : RenderTest, IDisposable
{
    private const string Hub = "standin-hub";
    private const string HubAsset = "standin-hub-asset";
    private const string HubHash = "0f3c9a51d2e84b07";
    private const string Game = "standin-game";

    /// <summary>
    /// Holds one "game code arg" line per report, in order of arrival, such as "standin-game 18 7"
    /// for code 18 with argument 7.
    /// </summary>
    private readonly List<string> _reported = [];
    private readonly UiFactory _factory;

    public StandInHubTests()
    {
        _factory = WorldManagers();
        // The hub's id is set before any request, and both events are heard, so a run that goes
        // from hub to game and back leaves its reports in one ordered list.
        Events.mainCityGameID = Hub;
        Events.mainCityEvent.AddListener((code, arg, game) => _reported.Add($"{game} {code} {arg}"));
        Events.playGameEvent.AddListener((code, arg, game) => _reported.Add($"{game} {code} {arg}"));
    }

    /// <summary>
    /// The class lists IDisposable itself, so a call through the interface lands here, and the
    /// base's teardown runs only because of the explicit call at the end. The world is unloaded and
    /// one frame stepped first, while the engine and client can still process it.
    /// </summary>
    void IDisposable.Dispose()
    {
        LoadWorld(StandInWorldKind.None);
        StepWorld(1);
        base.Dispose();
    }

    [Fact]
    public void The_hub_entered_through_the_prepare_load_and_play_steps_reports_each_and_shows_the_plaza_its_game_and_the_player()
    {
        // The menu is made by the test itself, so the finally block destroys it even when an
        // assert fails.
        var menu = new SceneObject("UIMenu").AddComponent<UIMenu>();
        try
        {
            EnterTheHub();
            // The hub's own menu sits where the in-game menu's button would.
            Assert.False(menu.buttonActive);
        }
        finally
        {
            Engine.Scenes.Objects.DestroyImmediate(menu.sceneObject);
        }
    }

    private void EnterTheHub()
    {
        PlainEntries.postPrepareGame(Hub, HubAsset, HubHash, isEditor: false);
        StepWorld(4);
        PlainEntries.postLoadGame(Hub, HubAsset, HubHash);
        StepWorld(1);
        Join(Hub, "hub-room-1", 7001);
        StepWorld(2);

        // The whole list is compared, so a missing, repeated or reordered report fails. Code 19
        // counts through 0, 50 and 100, and 14 comes last, the code that Join alone yields in the
        // other tests.
        Assert.Equal([$"{Hub} 19 0", $"{Hub} 19 50", $"{Hub} 19 100", $"{Hub} 21 0", $"{Hub} 22 0", $"{Hub} 14 0"], _reported);
        Assert.Equal(StandInWorldKind.Hub, LoadedWorld());
        Assert.True(RuntimeValue.isRunning);
        var ids = WorldIds();
        foreach (var thing in (string[])["primitive:Plaza", "primitive:Fountain", "primitive:Player", "primitive:PlayerHead", "primitive:Block Race pad", "primitive:Block Race lintel"])
            Assert.True(NodeOf(IdOf(ids, thing)).activeInHierarchy, $"{thing} is not drawn: [{ids}]");
        Assert.DoesNotContain("primitive:Torus", ids); // the gallery's test objects stay in the gallery
        Assert.Equal("Block Race", GameSign().GetComponent<Text>()!.text);
        // An otherwise correct entry still fails if anything was logged as a warning or error; the
        // texts become the failure message.
        var problems = Logged.Where(entry => entry.Level is LogLevel.Error or LogLevel.Warning).Select(entry => entry.Text).ToArray();
        Assert.True(problems.Length == 0, string.Join("\n", problems));
    }

    /// <summary>The shell's buttons sit in the window's top-left 320 × 60 pixels; no part of the hub may stand behind them.</summary>
    [Fact]
    public void Nothing_of_the_hub_stands_in_the_windows_top_left_corner_where_the_shell_puts_its_buttons()
    {
        const float Width = 1280, Height = 720;
        LoadWorld(StandInWorldKind.Hub);
        StepWorld(2);
        var camera = UiFactory.getGameCamera() ?? throw new InvalidOperationException("The hub made no game camera.");
        // The limits below are in pixels of a 1280 × 720 window, so the camera must have that
        // shape before any point is projected.
        camera.aspect = Width / Height;

        var corners = new Vector3[4];
        GameSign().GetComponent<RectTransform>()!.GetWorldCorners(corners);
        // Each entry such as "primitive:Player=12" is split into its name and id, and the id leads
        // to the node whose renderer bounds give eight corners. The sign and the board are UI
        // rectangles, so their four corners are added separately.
        var shapes = WorldIds().Split(',')
            .Select(entry => entry.Split('='))
            .Where(entry => entry[0].StartsWith("primitive:", StringComparison.Ordinal))
            .Select(entry => (Name: entry[0], Corners: BoxCorners(NodeOf(int.Parse(entry[1])).GetComponent<Renderer>()!.bounds)))
            .Append((Name: "Block Race sign", Corners: corners))
            .Append((Name: "Games board", Corners: BoardCorners()))
            .ToArray();
        // Without this check an empty or wrongly parsed list would let the loop below pass without
        // testing anything.
        Assert.Contains(shapes, shape => shape.Name == "primitive:Player");
        foreach (var (name, points) in shapes)
        {
            // Viewport coordinates run from 0 to 1 with Y upwards, so the top edge is measured
            // from 1: a highest Y of 0.9 lies 72 px from the top. A shape passes if its left edge
            // is at 320 px or beyond, or its top at 60 px or lower, because either keeps its
            // surrounding rectangle out of the corner.
            var onScreen = points.Select(point => camera.WorldToViewportPoint(point)).ToArray();
            var left = onScreen.Min(point => point.X) * Width;
            var fromTop = (1 - onScreen.Max(point => point.Y)) * Height;
            Assert.True(left >= 320 || fromTop >= 60, $"{name} reaches {left:0} px from the left and {fromTop:0} px from the top");
        }
    }

    /// <summary>The notice board names each game of the hub on a button; a click on it takes the player onto the game's pad, as walking there would.</summary>
    [Fact]
    public void A_click_on_a_game_on_the_notice_board_takes_the_player_onto_its_pad_and_a_click_elsewhere_does_not()
    {
        // The world is loaded directly instead of through the play step, so the running flag is
        // set by hand, as EnterRunningWorld does.
        RuntimeValue.isRunning = true;
        LoadWorld(StandInWorldKind.Hub);
        StepWorld(2);
        var body = PlayerPart("primitive:Player");
        var start = body.transform.position;
        // The list can hold destroyed widgets, so liveness is tested before the name is read.
        // Single also fails the test if two live widgets share the name.
        var button = _factory.UiObjectList.Single(widget => Engine.Scenes.Objects.IsAlive(widget) && widget.name == "Block Race button");
        Assert.Equal("Block Race", button.GetComponentInChildren<Text>()!.text);
        var title = _factory.UiObjectList.Single(widget => Engine.Scenes.Objects.IsAlive(widget) && widget.name == "Games");
        var pad = NodeOf(IdOf(WorldIds(), "primitive:Block Race pad")).transform.position;

        // The title goes through the same click handler as the button, which shows that the move
        // depends on the widget and not on just any click on the board.
        Click(title);
        StepWorld(2);
        Assert.Equal(start, body.transform.position);

        Click(button);
        StepWorld(2);
        var at = body.transform.position;
        // Only X and Z are compared with the pad; the height must instead equal the player's
        // starting height exactly.
        Assert.True(MathF.Abs(at.X - pad.X) < 0.01f && MathF.Abs(at.Z - pad.Z) < 0.01f, $"the player stands at {at}, the pad at {pad}");
        Assert.Equal(start.Y, at.Y);
        Assert.Contains("sUiButtonComponent::onClick()", Client.Tests.Effects.StandInWorld.Notifications());
    }

    private static void Click(SceneObject widget) =>
        widget.GetComponent<UiInputEvent>()!.OnPointerClick(EventSystem.MousePointer(PointerEventData.InputButton.Left));

    private Vector3[] BoardCorners()
    {
        var corners = new Vector3[4];
        _factory.UiCanvasList.Single(root => Engine.Scenes.Objects.IsAlive(root) && root.name == "Games board").GetComponent<RectTransform>()!.GetWorldCorners(corners);
        return corners;
    }

    /// <summary>
    /// Each key row gives a key code and its state: 1 gone down, 2 held, 3 released. A full push
    /// covers 2 units in the 30 frames, so a stick at 0.5 covers 1. With key and stick both full,
    /// the length stays 2, and each axis gets 2 / √2 ≈ 1.414.
    /// </summary>
    [Theory]
    [InlineData("up arrow held", 273, 2, 0f, 0f, 0f, 2f)]
    [InlineData("W gone down", 119, 1, 0f, 0f, 0f, 2f)]
    [InlineData("S held", 115, 2, 0f, 0f, 0f, -2f)]
    [InlineData("left arrow held", 276, 2, 0f, 0f, -2f, 0f)]
    [InlineData("D held", 100, 2, 0f, 0f, 2f, 0f)]
    [InlineData("up arrow released", 273, 3, 0f, 0f, 0f, 0f)]
    [InlineData("the stick pushed half right", 0, 0, 0.5f, 0f, 1f, 0f)]
    [InlineData("up arrow with the stick full right: no faster on the diagonal", 273, 2, 1f, 0f, 1.414f, 1.414f)]
    public void The_player_walks_as_the_key_array_and_the_stick_steer_for_half_a_second(
        string steering, int keyCode, int keyState, float stickX, float stickY, float expectedX, float expectedZ)
    {
        LoadWorld(StandInWorldKind.Hub);
        StepWorld(2);
        var body = PlayerPart("primitive:Player");
        var head = PlayerPart("primitive:PlayerHead");
        var (bodyStart, headStart) = (body.transform.position, head.transform.position);

        // Keys and stick are sent once, before the frames run, so the expected distances require
        // the client's last input to stay in force for all 30 of them.
        SendKeys([keyCode, keyState]);
        Api.sendCommandMouseAxis(stickX, stickY);
        StepWorld(30);

        var walked = body.transform.position - bodyStart;
        Assert.True(Vector3.Distance(new Vector3(expectedX, 0, expectedZ), walked) < 0.05f, $"{steering}: the player walked {walked}");
        Assert.True(Vector3.Distance(walked, head.transform.position - headStart) < 0.001f, $"{steering}: the head did not keep to the body");
    }

    [Fact]
    public void Space_makes_the_player_jump_from_the_ground_and_land_where_they_stood()
    {
        LoadWorld(StandInWorldKind.Hub);
        StepWorld(2);
        var body = PlayerPart("primitive:Player");
        var start = body.transform.position;

        // The key goes down for ten frames, and the height is sampled while the player is still in
        // the air. The release is sent before the longer wait, so the key is not left down when
        // the player lands.
        SendKeys([32, 1]);
        StepWorld(10);
        var high = body.transform.position;
        SendKeys([32, 3]);
        StepWorld(60);

        Assert.True(high.Y > start.Y + 0.3f && high.X == start.X && high.Z == start.Z, $"the player stood at {start} and jumped to {high}");
        Assert.Equal(start, body.transform.position);
    }

    [Theory]
    [InlineData(Hub, true)]
    [InlineData(Game, false)]
    public void A_lost_connection_reports_network_closed_with_the_client_heartbeat_reason_once_and_ends_the_run(string game, bool byKey)
    {
        Join(game, "room-1", 7001);
        StepWorld(1);
        if (byKey)
            SendKeys([289, 1]); // F8, which stays held through the next frames
        else
            Assert.Equal(1, ((delegate* unmanaged<int, int>)StandIn.Export("binding_test_closeConnection"))(7));
        // Both ways of losing the connection must end in code 18 with argument 7: the key press,
        // and the direct call that passes 7 as the reason.
        StepWorld(2);
        Assert.False(RuntimeValue.isRunning);
        // Stopping a running world reports code 12, as the game test shows. Here the run has
        // already ended, so the stop must add nothing to the list.
        PlainEntries.stopGame();
        StepWorld(1);

        Assert.Equal([$"{game} 14 0", $"{game} 18 7"], _reported); // the stop finds nothing running
    }

    [Fact]
    public void A_game_played_from_the_hub_shows_its_world_and_its_stop_lets_the_player_enter_the_hub_again()
    {
        var menu = new SceneObject("UIMenu").AddComponent<UIMenu>();
        try
        {
            PlayAGameFromTheHub(menu);
        }
        finally
        {
            Engine.Scenes.Objects.DestroyImmediate(menu.sceneObject);
        }
    }

    private void PlayAGameFromTheHub(UIMenu menu)
    {
        Join(Hub, "hub-room-1", 7001);
        StepWorld(1);
        // The host's play step from the hub: the hub's stop at once, the game's room at the next update.
        PlainEntries.stopGame();
        // No frame runs between the stop and this join, so the new room is requested before the
        // hub's stop has been stepped through. The expected list still has the hub's 12 ahead of
        // the game's 14.
        Join(Game, "game-room-1", 7101);
        StepWorld(2);
        Assert.Equal(StandInWorldKind.Game, LoadedWorld());
        Assert.True(NodeOf(IdOf(WorldIds(), "primitive:PillarA")).activeInHierarchy);
        Assert.True(menu.buttonActive, "a game offers the in-game menu's button");

        PlainEntries.stopGame();
        StepWorld(2);
        Assert.Equal(StandInWorldKind.None, LoadedWorld());
        Assert.False(menu.buttonActive);
        Assert.False(RuntimeValue.isRunning);

        Join(Hub, "hub-room-1", 7001);
        StepWorld(2);
        Assert.Equal(StandInWorldKind.Hub, LoadedWorld());
        Assert.Equal([$"{Hub} 14 0", $"{Hub} 12 0", $"{Game} 14 0", $"{Game} 12 0", $"{Hub} 14 0"], _reported);
    }

    /// <summary>
    /// Each row holds a description, the request to make and the single report expected. Failures
    /// have a code per step: 20 for preparing, 23 for loading and 11 for joining a room.
    /// </summary>
    public static TheoryData<string, Action, string> FailedSteps => new()
    {
        { "a download without an asset hash", () => PlainEntries.postPrepareGame(Game, "standin-game-asset", "", isEditor: false), $"{Game} 20 0" },
        { "a load of a map never downloaded", () => PlainEntries.postLoadGame(Game, "standin-game-asset", "7d21e0c4a9b35f68"), $"{Game} 23 0" },
        { "a room without an id", () => Join(Game, "", 7101), $"{Game} 11 0" },
        { "a room without an address", () => Join(Game, "game-room-1", 7101, address: ""), $"{Game} 11 0" },
        { "a room the engine is told to refuse", () => { RefuseRooms(); Join(Game, "game-room-1", 7101); }, $"{Game} 11 0" },
    };

    [Theory]
    [MemberData(nameof(FailedSteps))]
    public void A_step_that_cannot_succeed_reports_its_failure_and_starts_nothing(string step, Action request, string expected)
    {
        // Four frames leave room for a late second report or a delayed start, either of which
        // would fail the asserts below.
        request();
        StepWorld(4);

        Assert.True(_reported.SequenceEqual([expected]), $"{step}: [{string.Join(", ", _reported)}]");
        Assert.Equal(StandInWorldKind.None, LoadedWorld());
        Assert.False(RuntimeValue.isRunning);
    }

    /// <summary>
    /// The asset id is built from the game id, so Hub gives the same value as HubAsset. Tests
    /// override only the parts they need, such as an empty room or address.
    /// </summary>
    private static void Join(string game, string room, int port, string address = "127.0.0.1") =>
        PlainEntries.postPlayGameInRoom(game, game + "-asset", "hash", room, address, port, "room-token", isEditor: false);

    private static void RefuseRooms() => ((delegate* unmanaged<int, void>)StandIn.Export("binding_test_refuseRooms"))(1);

    /// <summary>
    /// The array is a flat run of code and state pairs, and the length passed counts integers, so
    /// one key gives 2. It is pinned only for the duration of the call.
    /// </summary>
    private static void SendKeys(int[] keys)
    {
        fixed (int* states = keys)
            Api.sendCommandKeycodeArray(states, keys.Length);
    }

    private static SceneObject PlayerPart(string thing) => NodeOf(IdOf(WorldIds(), thing));

    private SceneObject GameSign() =>
        _factory.UiObjectList.Single(widget => Engine.Scenes.Objects.IsAlive(widget) && widget.name == "Block Race");

    /// <summary>
    /// Combines the low and high value of each axis into 2 × 2 × 2 = 8 points, since any corner can
    /// be the outermost one once projected.
    /// </summary>
    private static Vector3[] BoxCorners(Bounds box) =>
        [.. from x in (float[])[box.min.X, box.max.X] from y in (float[])[box.min.Y, box.max.Y] from z in (float[])[box.min.Z, box.max.Z] select new Vector3(x, y, z)];
}
