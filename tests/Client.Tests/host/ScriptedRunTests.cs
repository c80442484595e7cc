using vantor.sandbox.binding;
using System.Runtime.InteropServices;
using Client.Core;

namespace Client.Tests.Host;

/// <summary>The stand-in engine's scripted answers, made from inside its frame through the result callbacks.</summary>
public unsafe class ScriptedRunTests : HostTest
{
    /// <summary>
    /// Filled by the four listeners below; the prefix tells which event brought the entry.
    /// </summary>
    private readonly List<string> _raised = [];

    public ScriptedRunTests()
    {
        Events.loginClientEvent.AddListener((result, info) => _raised.Add($"login {result} {info}"));
        Events.serverConfigEvent.AddListener(config => _raised.Add($"config {config}"));
        Events.playGameEvent.AddListener((code, arg, game) => _raised.Add($"game {code} {arg} {game}"));
        Events.mainCityEvent.AddListener((code, arg, game) => _raised.Add($"hub {code} {arg} {game}"));
    }

    [Fact]
    public void Server_configuration_answers_within_the_next_frame_and_names_the_given_address()
    {
        StandInHost.SetServerAddress("http://127.0.0.1:5080/");
        HostRequests.chooseServerConfig("local");
        PlainEntries.checkServerConfig();
        Assert.Empty(_raised); // nothing outside the engine's frame

        StandInHost.Frames(1);
        Assert.Equal(["config {\"name\":\"local\",\"serverAddr\":\"http://127.0.0.1:5080/\"}"], _raised);
    }

    /// <summary>
    /// A non-empty token gives result 1 with the player, an empty one result 2 with an error. The
    /// name holds quotes and a non-ASCII letter to show that it is escaped for JSON and survives
    /// the way to the engine and back.
    /// </summary>
    [Theory]
    [InlineData("jwt", "login 1 {\"playerName\":\"Zoë \\\"Z\\\"\",\"playerId\":\"u-1\"}")]
    [InlineData("", "login 2 {\"error\":\"no token\"}")]
    public void Login_answers_with_the_player_or_a_failure(string token, string expected)
    {
        HostRequests.OnTryLogin(token, "u-1", "acct", "Zoë \"Z\"", "{}", 2);
        StandInHost.Frames(1);

        Assert.Equal([expected], _raised);
        Assert.Equal([new SentCall("login", token, "u-1", "acct", "Zoë \"Z\"", "{}", "2")], StandInHost.Sent());
    }

    [Fact]
    public void A_prepared_game_downloads_loads_and_is_joined_frame_by_frame()
    {
        // Set before the first result, because the id decides the event: without it these entries
        // would begin with "game".
        Events.mainCityGameID = "hub";
        PlainEntries.postPrepareGame("hub", "asset", "hash", isEditor: false);
        // The download takes four frames: code 19 with 0, 50 and 100, then code 21.
        StandInHost.Frames(4);
        Assert.Equal(["hub 19 0 hub", "hub 19 50 hub", "hub 19 100 hub", "hub 21 0 hub"], _raised);

        _raised.Clear();
        // Load and join are answered separately, 22 in the first frame and 14 in the next.
        PlainEntries.postLoadGame("hub", "asset", "hash");
        StandInHost.Frames(1);
        PlainEntries.postPlayGameInRoom("hub", "asset", "hash", "room-3", "10.0.0.9", 7777, "token", isEditor: false);
        StandInHost.Frames(1);
        Assert.Equal(["hub 22 0 hub", "hub 14 0 hub"], _raised);
        Assert.Equal(
            new SentCall("postPlayGameInRoom", "hub", "asset", "hash", "room-3", "10.0.0.9", "7777", "token", "0"),
            StandInHost.Sent("postPlayGameInRoom").Single());
    }

    [Fact]
    public void Cancel_drops_the_rest_of_a_download()
    {
        PlainEntries.postPrepareGame("g", "a", "h", isEditor: false);
        StandInHost.Frames(1);
        PlainEntries.cancelPlayGame();
        // Enough frames for the 50, the 100 and the closing code 21 to arrive if the cancel had
        // not dropped them.
        StandInHost.Frames(3);
        Assert.Equal(["game 19 0 g"], _raised);
    }

    [Fact]
    public void Joining_starts_the_game_through_the_control_interface_and_stopping_stops_it()
    {
        // The list is static and outlives a test instance, so it is emptied first.
        s_runRequests.Clear();
        // The engine takes a raw function address. Its signature must match the callback exactly,
        // because nothing checks it after the cast to nint.
        ssClientApi.registerBindingDelegate_startGame((nint)(delegate* unmanaged<nint, void>)&OnStartGame);
        ssClientApi.registerBindingDelegate_stopGame((nint)(delegate* unmanaged<nint, void>)&OnStopGame);
        // Results go into the same list as the start and stop calls, which makes their relative
        // order visible: startGame comes before code 14, and stopGame before code 12.
        Events.playGameEvent.AddListener((code, _, _) => s_runRequests.Add($"code {code}"));
        try
        {
            PlainEntries.postPlayGameInRoom("g", "a", "h", "r", "addr", 1, "t", isEditor: false);
            StandInHost.Frames(1);
            PlainEntries.stopGame();
            StandInHost.Frames(1);
        }
        finally
        {
            // In a finally block, so a failure above does not leave the engine calling into this
            // test later.
            ssClientApi.unregisterBindingDelegate_startGame();
            ssClientApi.unregisterBindingDelegate_stopGame();
        }
        Assert.Equal(["startGame", "code 14", "stopGame", "code 12"], s_runRequests);
    }

    /// <summary>
    /// Static because the unmanaged callbacks below are static and have no test instance to write
    /// to.
    /// </summary>
    private static readonly List<string> s_runRequests = [];

    /// <summary>
    /// A method marked this way can be called only through an unmanaged function pointer, never
    /// directly from C#.
    /// </summary>
    [UnmanagedCallersOnly]
    private static void OnStartGame(nint self) => s_runRequests.Add("startGame");

    [UnmanagedCallersOnly]
    private static void OnStopGame(nint self) => s_runRequests.Add("stopGame");

    [Fact]
    public void Requests_reach_the_engine_with_their_arguments()
    {
        // No frame is run in this test: requests are logged when they are made, and only answers
        // wait for a frame.
        PlainEntries.initPlayerSandbox("/storage", "Model,Brand");
        PlainEntries.OnGamePause(true);
        PlainEntries.postInitPlayerSandbox(null, isEditor: false);
        PlainEntries.startGameServer();
        HostRequests.setStatistics("{\"fps\":60}");
        HostRequests.OnSetNickname("nick");
        HostRequests.OnLogout();
        HostRequests.onGetAvatarStringCallBack("[1]");
        HostRequests.onGetParticleStringCallBack("[2]");
        PlainEntries.quitPlayerSandbox();

        // Arguments are logged as text, with null as "(null)" and booleans as "0" or "1". Some
        // engine entries have other names than the client methods, for example OnSetNickname
        // arrives as setNickname.
        Assert.Equal(
            [
                new SentCall("initPlayerSandbox", "/storage", "Model,Brand"), new SentCall("OnGamePause", "1"),
                new SentCall("postInitPlayerSandbox", "(null)", "0"), new SentCall("startGameServer"),
                new SentCall("setStatistics", "{\"fps\":60}"), new SentCall("setNickname", "nick"), new SentCall("logout"),
                new SentCall("getAvatarStringCallBack", "[1]"), new SentCall("getParticleCollectionCallback", "[2]"),
                new SentCall("quitPlayerSandbox"),
            ],
            StandInHost.Sent());
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(0x100, true)]
    public void Gender_question_is_true_for_any_non_zero_answer(int answer, bool expected)
    {
        StandInHost.SetShowGender(answer);
        Assert.Equal(expected, HostRequests.ShouldShowGender());
    }

    /// <summary>
    /// Type 0 is the head picture; the other values tried, 1 and 7, both go out as the body.
    /// </summary>
    [Theory]
    [InlineData(0, "UploadAvatarHeadSnapshot")]
    [InlineData(1, "UploadAvatarBodySnapshot")]
    [InlineData(7, "UploadAvatarBodySnapshot")]
    public void Snapshot_goes_as_one_block_of_its_exact_bytes(int type, string entry)
    {
        // The cast keeps the low eight bits, so index 9 gives 279 - 256 = 23. Lost, shifted or
        // repeated bytes then change the digest or the length.
        var png = Enumerable.Range(0, 3000).Select(i => (byte)(i * 31)).ToArray();
        HostRequests.UploadSnapshotPng(png, type);
        Assert.Equal([new SentCall(entry, "3000", Fnv1a(png))], StandInHost.Sent());
    }

    [Fact]
    public void A_picture_goes_to_the_engine_as_the_png_of_its_whole_texture()
    {
        var picture = new RenderTexture(512, 512, 24);
        // The expected bytes come from reading the same texture back, so the upload must encode
        // the full 512 by 512 picture in the same way.
        var png = Client.Render.Snapshots.ReadBack(picture, 512, 512).EncodeToPNG();

        Client.Host.SandboxManager.onUploadSnapshot(picture, 0);

        Assert.Equal([new SentCall("UploadAvatarHeadSnapshot", png.Length.ToString(), Fnv1a(png))], StandInHost.Sent());
        Assert.Equal((512, 512), PngSize(png));
    }

    /// <summary>
    /// In a PNG the width is a big-endian integer at byte 16 and the height at byte 20, after the
    /// 8-byte signature and the header chunk's length and type.
    /// </summary>
    private static (int width, int height) PngSize(byte[] png) =>
        (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));

    /// <summary>
    /// Must give the same text as the digest in the engine's log, so the start value, the
    /// multiplier and the xor-then-multiply order cannot change on one side alone. The product
    /// wraps at 64 bits, and the result is padded to 16 hex digits.
    /// </summary>
    private static string Fnv1a(byte[] bytes)
    {
        var hash = 1469598103934665603ul;
        foreach (var b in bytes)
            hash = (hash ^ b) * 1099511628211ul;
        return hash.ToString("x16");
    }
}
