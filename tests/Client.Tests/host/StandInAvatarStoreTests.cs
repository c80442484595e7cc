/*
 * Drives the engine through its entries and checks what comes back as client events, in the
 * platform's database and in the engine's exported test readings. A typical test signs alice in,
 * subscribes with Recorded, sends a request and lets RunUntil call Frame until the answer shows.
 * Frame sets _inFrame around updateSandboxes alone, and Recorded notes in _outsideFrames what is
 * raised while the flag is down, so a test can assert that list empty. Tests that need an avatar
 * run inside WithAvatarModel, which registers the model and sets _tables before the test body
 * loads a world. StandInAvatar wraps the engine's exported avatar controls as typed calls.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Client.Avatar;
using Client.Core;
using Client.Render;
using Client.Tests.Binding;
using Client.Tests.Render;
using DevPlatform;
using DevPlatform.Faults;
using Engine;
using Engine.Resources;
using vantor.sandbox.binding;

namespace Client.Tests.Host;

/// <summary>
/// The stand-in engine's avatar side against the stand-in platform on an ephemeral loopback port, signed in as the
/// seed's alice (a male worn outfit, owned items): the engine fetches and stores over HTTP on its worker and answers
/// only from inside an engine frame. Waits are bounded on the wall clock and say what the engine last failed at.
/// </summary>
public sealed class StandInAvatarStoreTests : RenderTest, IAsyncLifetime
{
    /// <summary>
    /// The limit for one RunUntil wait, not for a whole test. It has to exceed the engine's own
    /// read limit, or the stalled list would fail here before the engine gives up.
    /// </summary>
    private static readonly TimeSpan s_patience = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Holds both the platform's data and the storage folders given to the engine, so deleting this
    /// one folder clears up after a test.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("client-avatar-store-").FullName;
    /// <summary>
    /// Filled by Recorded with the type and value of an event raised while _inFrame is false. An
    /// empty list at the end of a test shows that its recorded answers all came during
    /// updateSandboxes.
    /// </summary>
    private readonly List<string> _outsideFrames = [];
    private PlatformServer _platform = null!;
    private string _token = "";
    private bool _inFrame;

    public async Task InitializeAsync()
    {
        // The platform's data goes under the test's own folder, so what one test uploads or grants
        // is not seen by the next.
        _platform = await PlatformServer.StartAsync(new PlatformOptions { DataFolder = Path.Combine(_folder, "platform"), EnableTestControls = true });
        // Fetched over HTTP rather than made up, because the engine sends this token on and the
        // platform has to recognise it.
        _token = await SignInToken("alice");
    }

    private async Task<string> SignInToken(string account)
    {
        using var http = new HttpClient();
        using var signIn = await http.PostAsJsonAsync(new Uri(_platform.BaseAddress, "login"), new { account, password = account + "-dev-password" });
        // Throws on a refused sign-in, so a wrong account shows up here and not later as an engine
        // that gets no answers.
        signIn.EnsureSuccessStatusCode();
        using var body = JsonDocument.Parse(await signIn.Content.ReadAsStringAsync());
        return body.RootElement.GetProperty("token").GetString()!;
    }

    public async Task DisposeAsync()
    {
        // The platform is stopped before the folder goes, because its data folder lies inside it.
        await _platform.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void The_worn_list_and_the_item_box_come_from_the_platform_only_inside_an_engine_frame()
    {
        StartSignedIn();
        // Subscribed before the requests are made, so an event raised too early, during the
        // request call itself, is recorded too.
        var outfits = Recorded<string?>(Events.suitListEvent.AddListener);
        var boxes = Recorded<string?>(Events.avatarItemsListEvent.AddListener);

        HostRequests.CallGetSuitList(force: false);
        HostRequests.CallGetAvatarItemsListFromServer();
        // The calls alone must raise nothing; an answer given straight from the request would fail
        // here.
        Assert.Empty(outfits);
        Assert.Empty(boxes);
        RunUntil(() => outfits.Count > 0 && boxes.Count > 0, "the list and the box");

        // Comparing with a list of one element checks the text and also that the event was raised
        // once, not repeated.
        Assert.Equal([_platform.Database.SuitList("u:1001")], outfits);
        using var box = JsonDocument.Parse(Assert.Single(boxes)!);
        // The seed states its limits in days from the seeding, a moment before now: none, in a week, a month ago.
        var now = _platform.Database.UnixNow();
        // A limit of 0 means none and is kept as 0 instead of being measured from now. The others
        // become whole days: a limit set for 7 days but read 3 seconds later is 604797 / 86400 =
        // 6.99997, which rounds to 7. A past limit comes out negative.
        var items = box.RootElement.GetProperty("AvailableList").EnumerateArray()
            .Select(item => (item.GetProperty("ID").GetString(), item.GetProperty("Type").GetInt32(), item.GetProperty("TimeLimitUnix").GetInt64()))
            .Select(item => (item.Item1, item.Item2, item.Item3 == 0 ? 0 : Math.Round((item.Item3 - now) / (double)TimeSpan.SecondsPerDay)));
        Assert.Equal([("M_Hair_Spiky", 1, 0d), ("M_Hoodie_Green", 3, 7d), ("M_Jacket_Navy", 3, -30d)], items);
        Assert.Empty(_outsideFrames);
    }

    /// <summary>A refusal, a body cut short and a platform that never answers (the engine's read gives up) all fail the same way.</summary>
    [Theory]
    [InlineData(FaultKind.Status, 500)]
    [InlineData(FaultKind.Truncate, 10)]
    [InlineData(FaultKind.Stall, 0)]
    public void A_list_the_platform_fails_to_give_is_answered_as_the_empty_text(FaultKind fault, int value)
    {
        StartSignedIn();
        // Armed on the list's path before the request goes out, so that the request meets the
        // fault.
        _platform.Faults.Arm("/avatar/suits", new Fault(fault, value));
        var outfits = Recorded<string?>(Events.suitListEvent.AddListener);

        HostRequests.CallGetSuitList(force: false);
        RunUntil(() => outfits.Count > 0, "the list's failure");

        // The failure is reported once and as an empty text, not as null and not by silence, so a
        // listener waiting for the list is released.
        Assert.Equal([""], outfits);
        Assert.Empty(_outsideFrames);
    }

    /// <summary>
    /// The first case is complete JSON with a suitsDatas array; the second breaks off after the
    /// colon, so it must be answered false and leave the stored list alone.
    /// </summary>
    [Theory]
    [InlineData("""{"suitsDatas":[{"name":"CurrentDress","gender":1},{"name":"MySuit2","gender":1}]}""", true)]
    [InlineData("""{"suitsDatas":""", false)]
    public void An_upload_is_answered_with_the_platforms_verdict_and_stored_when_it_is_a_list(string list, bool stored)
    {
        StartSignedIn();
        // Read before the upload, so the refused case can be compared with what was stored and not
        // merely with "something else than the upload".
        var before = _platform.Database.SuitList("u:1001");
        var results = Recorded<bool>(Events.uploadAvatarResultEvent.AddListener);

        HostRequests.OnUploadSuitList(list);
        Assert.Empty(results);
        RunUntil(() => results.Count > 0, "the upload's result");

        Assert.Equal([stored], results);
        // The stored text must equal the upload character for character; a platform that parsed
        // and rewrote the JSON would fail here.
        Assert.Equal(stored ? list : before, _platform.Database.SuitList("u:1001"));
        Assert.Empty(_outsideFrames);
    }

    [Fact]
    public async Task Both_pictures_reach_the_platform_and_the_head_becomes_the_players_icon()
    {
        StartSignedIn();
        // The two shades give different bytes, so a head stored as the body, or the other way
        // round, cannot pass.
        var head = Png(512, 512, 40);
        var body = Png(512, 512, 90);

        HostRequests.UploadSnapshotPng(head, 0);
        HostRequests.UploadSnapshotPng(body, 1);
        // Waits for the second picture alone. The head is then asserted at once, which relies on
        // uploads being stored in the order they were sent.
        RunUntil(() => _platform.Database.Snapshot("u:1001", "body") is not null, "both pictures stored");

        Assert.Equal(head, _platform.Database.Snapshot("u:1001", "head"));
        Assert.Equal(body, _platform.Database.Snapshot("u:1001", "body"));
        using var http = new HttpClient();
        // Fetched by a client without an authorization header, so this also shows that the icon
        // can be read without signing in.
        Assert.Equal(head, await http.GetByteArrayAsync(new Uri(_platform.BaseAddress, "icons/u:1001.png")));
    }

    /// <summary>
    /// The first case has a platform address but no sign-in, the second a sign-in but no address
    /// file. Either lack alone must make the requests fail.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Without_a_sign_in_or_a_platform_every_request_fails_in_the_next_frame(bool signedIn, bool platformKnown)
    {
        PlainEntries.initPlayerSandbox(StorageFolder(platformKnown), "Model,Brand");
        if (signedIn)
            PlainEntries.login(_token, "u:1001", "alice", "Alice", "", 1);
        var outfits = Recorded<string?>(Events.suitListEvent.AddListener);
        var boxes = Recorded<string?>(Events.avatarItemsListEvent.AddListener);
        var uploads = Recorded<bool>(Events.uploadAvatarResultEvent.AddListener);

        HostRequests.CallGetSuitList(force: true);
        HostRequests.CallGetAvatarItemsListFromServer();
        HostRequests.OnUploadSuitList("""{"suitsDatas":[]}""");
        HostRequests.UploadSnapshotPng(Png(4, 4, 0), 0);
        Assert.Empty(outfits);
        // One frame and no RunUntil: with nobody to ask, the failures may not depend on a network
        // wait.
        Frame();

        Assert.Equal([""], outfits);
        Assert.Equal([""], boxes);
        Assert.Equal([false], uploads);
        Assert.Empty(_outsideFrames);
        // The picture upload has no event recorded here, so its failure is checked by the platform
        // having stored nothing.
        Assert.Null(_platform.Database.Snapshot("u:1001", "head"));
    }

    [Fact]
    public void Alice_stands_in_the_hub_as_her_worn_outfit_in_place_of_her_figure_walking_where_it_walks_until_the_hub_goes()
    {
        WithAvatarModel(() =>
        {
            // EnterTheHubAsAlice returns once the avatar has an id, so the node can be looked up
            // without another wait.
            var avatar = NodeOf(EnterTheHubAsAlice());
            Assert.Equal(WornOutfit(_platform.Database.SuitList("u:1001")!), StandIn.ReadText(StandIn.Export("binding_test_ownAvatarOutfit")));
            var figure = NodeOf(IdOf(WorldIds(), "primitive:Player"));
            // The point where the hub puts its player; the walk below is measured from it.
            Assert.Equal(new Vector3(0, 0, -3), avatar.transform.position);
            Assert.False(figure.activeSelf, "the stand-in figure still shows where the avatar stands");

            // Both starts are taken before the key goes down. The walk is compared as two
            // displacements, so a fixed offset between figure and avatar would not matter, but
            // drifting apart would.
            var (avatarStart, figureStart) = (avatar.transform.position, figure.transform.position);
            SendKeys([273, 2]); // the up arrow held
            StepWorld(30);
            Assert.True(Vector3.Distance(figure.transform.position - figureStart, avatar.transform.position - avatarStart) < 0.001f,
                $"the figure walked to {figure.transform.position}, the avatar to {avatar.transform.position}");
            // From z = -3, the thirty steps must carry her past z = -1.1. Without this check, two
            // nodes that both stood still would satisfy the comparison above.
            Assert.True(avatar.transform.position.Z > avatarStart.Z + 1.9f, $"the avatar stands at {avatar.transform.position}");

            // Read before the world is unloaded, because OwnAvatarId answers 0 afterwards and the
            // old id is needed to show that the object is gone.
            var id = OwnAvatarId();
            LoadWorld(StandInWorldKind.None);
            StepWorld(1);
            Assert.False(RenderBackend.Current.objects.Contains(id));
            Assert.Equal(0, OwnAvatarId());
        });
    }

    [Fact]
    public void Alice_stands_in_a_game_as_her_worn_outfit_too_and_a_world_without_a_walking_player_has_no_avatar_of_hers()
    {
        WithAvatarModel(() =>
        {
            var inHub = EnterTheHubAsAlice();
            LoadWorld(StandInWorldKind.Game);
            // A positive id is not enough here: it could still be the hub's avatar. Waiting for a
            // different id proves that a new one was made for the game.
            RunUntil(() => OwnAvatarId() > 0 && OwnAvatarId() != inHub, "alice's avatar in the game");
            Assert.False(RenderBackend.Current.objects.Contains(inHub), "the hub's avatar outlived the hub");

            var avatar = NodeOf(OwnAvatarId());
            Assert.Equal(WornOutfit(_platform.Database.SuitList("u:1001")!), StandIn.ReadText(StandIn.Export("binding_test_ownAvatarOutfit")));
            // The game starts its player at z = -4 where the hub uses -3, so an avatar left at the
            // hub's point would be noticed.
            Assert.Equal(new Vector3(0, 0, -4), avatar.transform.position);
            Assert.False(NodeOf(IdOf(WorldIds(), "primitive:Player")).activeSelf, "the game's stand-in figure still shows where the avatar stands");

            // Kept for the check after the gallery loads, when OwnAvatarId no longer gives it.
            var inGame = OwnAvatarId();
            LoadWorld(StandInWorldKind.Gallery);
            StepWorld(1);
            Assert.False(RenderBackend.Current.objects.Contains(inGame));
            Assert.Equal(0, OwnAvatarId());
        });
    }

    [Fact]
    public void An_upload_that_changes_the_worn_outfit_redresses_the_hubs_avatar_under_its_id()
    {
        WithAvatarModel(() =>
        {
            var id = EnterTheHubAsAlice();
            // Embedded unchanged in the uploaded list and later compared with the text the engine
            // reports, so its spacing and member order matter as well.
            const string Worn = """{"name":"CurrentDress","gender":2,"curDressList":["DefaultFemale"]}""";
            var results = Recorded<bool>(Events.uploadAvatarResultEvent.AddListener);

            HostRequests.OnUploadSuitList("""{"suitsDatas":[{"name":"MySuit1","gender":1},""" + Worn + "]}");
            RunUntil(() => results.Count > 0, "the upload's result");

            // The id must be the one from before the upload: the avatar is dressed anew in place,
            // so references held to it stay valid.
            Assert.Equal((id, Worn), (OwnAvatarId(), StandIn.ReadText(StandIn.Export("binding_test_ownAvatarOutfit"))));
            Assert.Equal(EGenderType.Female, NodeOf(id).GetComponent<AvatarVariationsNew>()!.GetCurGender());
        });
    }

    [Fact]
    public void The_engines_avatar_questions_are_answered_during_their_callback()
    {
        // The tables are released at the end of the test; this test needs them but no avatar
        // model, so it does not go through WithAvatarModel.
        using var tables = new Client.Tests.Avatar.AvatarTables(resetsClient: false);
        // Each entry is the question's number, the gender expected in the answer and the outfit's
        // expected name.
        foreach (var (question, gender, name) in new[] { (0, 1, "DefaultMale"), (1, 2, "DefaultFemale") })
        {
            Ask(question);
            using var outfit = JsonDocument.Parse(AvatarAnswer());
            Assert.Equal((name, gender), (outfit.RootElement.GetProperty("name").GetString(), outfit.RootElement.GetProperty("gender").GetInt32()));
        }
        Ask(2);
        using var keys = JsonDocument.Parse(AvatarAnswer());
        // Counts the slots of each inner array. The expected [21, 21] means two genders with 21
        // keys each, so a slot added for one gender alone fails.
        var perGender = keys.RootElement.GetProperty("keys").EnumerateArray().Select(slots => slots.GetArrayLength()).ToArray();
        Assert.Equal([21, 21], perGender);
    }

    [Fact]
    public void The_pose_random_suit_and_new_item_controls_reach_the_avatar_in_the_next_frame()
    {
        WithAvatarModel(() =>
        {
            // WithAvatarModel has set _tables before it runs this body, hence the "!". The rows
            // must be in place before the random suit is asked for.
            _tables!.Rows("AvatarHair", "Hair_09,,0,,,,,1");
            // The tables start empty, so this is the one random suit to choose from and the result
            // of a random choice can be asserted.
            _tables.Rows("AvatarRandomSuits", "Random_1,1,,Hair_09,,,,,,,,,,,,,,,,,");
            var id = CallInt("createAvatarInstance", Args().Add("{}"));
            var avatar = NodeOf(id).GetComponent<AvatarVariationsNew>()!;
            const string NewItems = """[{"ID":"M_Hair_Spiky","Type":1,"TimeSec":60,"TimeLimitUnix":0}]""";

            StandInAvatar.ChangePose(id, "Wave");
            StandInAvatar.RandomSuit(id);
            StandInHost.SetText("binding_test_showNewAvatarItems", NewItems);
            // The hair is still unset after the calls, which shows that the random suit was queued
            // and not applied at once.
            Assert.Equal("", avatar.GetCurSuitDressItemID(ESuitItemType.Hair));
            Frame();

            Assert.Equal("Hair_09", avatar.GetCurSuitDressItemID(ESuitItemType.Hair));
            Assert.Contains(Logged, entry => entry.Text.Contains(NewItems, StringComparison.Ordinal));
        });
    }

    [Fact]
    public async Task Alices_new_item_reaches_the_popup_once_after_her_sign_in_and_a_later_grant_at_her_next()
    {
        StartSignedIn();
        RunUntil(() => NewItemDeliveries().Count > 0, "the seeded new item");
        using (var first = JsonDocument.Parse(Assert.Single(NewItemDeliveries())))
        {
            // Single fails on none or several, so the popup must get just the one item announced
            // as new, not alice's whole box.
            var item = Assert.Single(first.RootElement.EnumerateArray().ToArray());
            // Compares the member names in order, so renaming, adding or reordering one in the
            // engine's text fails here.
            Assert.Equal(["ID", "Type", "TimeSec", "TimeLimitUnix"], item.EnumerateObject().Select(member => member.Name));
            Assert.Equal(("M_Hoodie_Green", 3), (item.GetProperty("ID").GetString(), item.GetProperty("Type").GetInt32()));
        }

        PlainEntries.login(_token, "u:1001", "alice", "Alice", "", 1); // nothing new: the engine shows nothing
        using var http = new HttpClient();
        using var granted = await http.PostAsJsonAsync(new Uri(_platform.BaseAddress, "test/item"), new { userID = "u:1001", id = "M_Cap_Red", type = 10 });
        granted.EnsureSuccessStatusCode();
        // A grant alone is not shown while she is signed in; this sign-in makes the engine ask
        // again and find the cap.
        PlainEntries.login(_token, "u:1001", "alice", "Alice", "", 1);
        RunUntil(() => NewItemDeliveries().Count > 1, "the granted item");

        Assert.Equal("""[{"ID":"M_Cap_Red","Type":10,"TimeSec":0,"TimeLimitUnix":0}]""", NewItemDeliveries()[1]);
        // Gives a repeated delivery a chance to arrive; counting straight after the second would
        // miss it.
        StepFrames(5);
        Assert.Equal(2, NewItemDeliveries().Count);
    }

    /// <summary>Alice's answer is held back past her sign-out; bob's, asked after it, is what shows that hers has come.</summary>
    [Fact]
    public async Task New_items_that_arrive_after_their_sign_in_ended_are_not_shown_to_the_next_player()
    {
        _platform.Faults.Arm("/avatar/items/new", new Fault(FaultKind.Delay, 1000));
        // Announced before bob signs in, so his sign-in has something to show and the test has an
        // event to wait for.
        _platform.Database.GiveItem("u:1002", new DevPlatform.Data.OwnedItem("F_Cap_Pink", 10, null), announce: true);
        StartSignedIn();
        Frame(); // alice's sign-in is answered and her new items asked for

        PlainEntries.logout();
        PlainEntries.login(await SignInToken("bob"), "u:1002", "bob", "Bob", "", 2);
        RunUntil(() => NewItemDeliveries().Count > 0, "bob's new item");

        Assert.Equal(["""[{"ID":"F_Cap_Pink","Type":10,"TimeSec":0,"TimeLimitUnix":0}]"""], NewItemDeliveries());
    }

    /// <summary>The texts the engine showed as new items, in order, as the popup's entry logs them.</summary>
    private List<string> NewItemDeliveries() =>
        [.. Logged.Where(entry => entry.Text.StartsWith("ShowNewAvatarItems", StringComparison.Ordinal)).Select(entry => entry.Text["ShowNewAvatarItems".Length..])];

    /// <summary>
    /// Runs a fixed number of frames with a short sleep after each, for checks that something does
    /// not happen and so cannot be waited for with RunUntil.
    /// </summary>
    private void StepFrames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Frame();
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// Set by WithAvatarModel for test bodies that add rows. The tables are disposed when that
    /// method returns, so it must not be used after.
    /// </summary>
    private Client.Tests.Avatar.AvatarTables? _tables;

    /// <summary>Runs the test with a bare avatar model and empty item tables built in, and none again afterwards for the other tests.</summary>
    private void WithAvatarModel(Action test)
    {
        // The local and the field name one object; the using on the local disposes it after the
        // finally block below has run.
        using var tables = _tables = new Client.Tests.Avatar.AvatarTables(resetsClient: false);
        // The function builds a fresh object at each call, so avatars made from the model do not
        // share one scene object.
        BuiltinResources.Register(AvatarVariationsNew.ModelPath, () =>
        {
            var model = new SceneObject("Avatar");
            model.AddComponent<AvatarVariationsNew>();
            return model;
        });
        try
        {
            test();
        }
        finally
        {
            // Done even when the test fails. Registering again under the same path puts a plain
            // object without an avatar component in the model's place.
            BuiltinResources.Register(AvatarVariationsNew.ModelPath, () => new object());
        }
    }

    /// <summary>Alice signed in and the hub loaded, as the app's world does: answers the id of the avatar the engine made for her.</summary>
    private int EnterTheHubAsAlice()
    {
        // The managers and the sign-in come before the hub loads, so both are there when the
        // engine makes and dresses the avatar.
        WorldManagers();
        StartSignedIn();
        LoadWorld(StandInWorldKind.Hub);
        RunUntil(() => OwnAvatarId() > 0, "the hub's avatar");
        return OwnAvatarId();
    }

    /// <summary>The player sandbox started on a storage folder naming the platform, and alice signed in to the engine.</summary>
    private void StartSignedIn()
    {
        // The sandbox is started before the sign-in. StorageFolder has written the address file by
        // then, since its call is evaluated first.
        PlainEntries.initPlayerSandbox(StorageFolder(platformKnown: true), "Model,Brand");
        PlainEntries.login(_token, "u:1001", "alice", "Alice", "", 1);
    }

    private string StorageFolder(bool platformKnown)
    {
        // Two separate folder names, so the case without a platform cannot pick up an address file
        // written for the other.
        var storage = Directory.CreateDirectory(Path.Combine(_folder, platformKnown ? "storage" : "storage-without-platform")).FullName;
        if (platformKnown)
            File.WriteAllText(Path.Combine(storage, "platform_address.txt"), _platform.BaseAddress.ToString());
        return storage;
    }

    /// <summary>What a client event raised, noting any raise outside an engine frame.</summary>
    private List<T> Recorded<T>(Action<Action<T>> subscribe)
    {
        // The returned list is the one the subscription keeps adding to, so a caller holds it and
        // watches it grow across frames.
        var raised = new List<T>();
        subscribe(value =>
        {
            // The value is recorded in either case; only the note is conditional. A bool raised
            // too early reads "Boolean True".
            if (!_inFrame)
                _outsideFrames.Add($"{typeof(T).Name} {value}");
            raised.Add(value);
        });
        return raised;
    }

    /// <summary>
    /// One engine frame followed by one client frame. The flag is lowered before the client's
    /// frame, so an event raised there counts as outside the engine's.
    /// </summary>
    private void Frame()
    {
        _inFrame = true;
        PlainEntries.updateSandboxes();
        _inFrame = false;
        Headless.RunFrames(1);
    }

    private void RunUntil(Func<bool> done, string what)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The condition is tested before the clock and before a frame, so one that already holds
        // costs no frame, and one met by the last frame is not reported as late.
        while (!done())
        {
            if (clock.Elapsed > s_patience)
                Assert.Fail($"No {what} within {s_patience.TotalSeconds} s; the engine's last failure: '{StandIn.ReadText(StandIn.Export("binding_test_avatarStoreFailure"))}'; " +
                    $"it was sent: {string.Join(" | ", StandInHost.Sent().Select(call => call.Name))}");
            Frame();
            // Requests run on the engine's worker thread; the pause gives it time instead of
            // spinning through frames.
            Thread.Sleep(2);
        }
    }

    private static int OwnAvatarId() => StandInAvatar.OwnAvatarId();

    private void Ask(int question)
    {
        // The previous answer serves as the mark: it must be unchanged right after the question
        // and is replaced by the frame that follows.
        var before = AvatarAnswer();
        StandInAvatar.Ask(question);
        Assert.Equal(before, AvatarAnswer()); // asked only from inside the frame
        Frame();
    }

    private static string AvatarAnswer() => StandIn.ReadText(StandIn.Export("binding_test_avatarAnswer"));

    private static string WornOutfit(string list)
    {
        // Single throws unless exactly one suit is named CurrentDress. GetRawText keeps the text
        // as it stands in the list, so it can be compared with the engine's copy character for
        // character.
        using var suits = JsonDocument.Parse(list);
        return suits.RootElement.GetProperty("suitsDatas").EnumerateArray().Single(suit => suit.GetProperty("name").GetString() == "CurrentDress").GetRawText();
    }

    private static void SendKeys(int[] keys) => StandInAvatar.SendKeys(Api, keys);

    /// <summary>
    /// Four bytes a pixel, the fourth being opaque alpha. With shade 40, byte 5 is 40 + 5 % 7 = 45
    /// and byte 7 is 255. The sum has to stay within 255, so a shade above 249 would wrap.
    /// </summary>
    private static byte[] Png(int width, int height, int shade) =>
        Engine.Rendering.ImageCodec.EncodePng(width, height, Enumerable.Range(0, width * height * 4).Select(i => (byte)(i % 4 == 3 ? 255 : shade + i % 7)).ToArray());
}

/// <summary>The stand-in engine's avatar test controls.</summary>
public static unsafe class StandInAvatar
{
    /// <summary>
    /// Looks the export up by name and calls it as an unmanaged function. The signature in the cast
    /// must match the export; nothing checks it. The answer is 0 when alice has no avatar.
    /// </summary>
    public static int OwnAvatarId() => ((delegate* unmanaged<int>)StandIn.Export("binding_test_ownAvatarId"))();

    /// <summary>0 the male default outfit, 1 the female one, 2 the item keys: asked in the next frame.</summary>
    public static void Ask(int question) => ((delegate* unmanaged<int, void>)StandIn.Export("binding_test_askAvatar"))(question);

    public static void ChangePose(int objId, string pose)
    {
        // Holds the text in unmanaged memory until the method returns, so the address stays valid
        // for the whole call.
        using var text = new StandIn.Utf8(pose);
        ((delegate* unmanaged<int, nint, void>)StandIn.Export("binding_test_changeAvatarPose"))(objId, text.Address);
    }

    public static void RandomSuit(int objId) => ((delegate* unmanaged<int, void>)StandIn.Export("binding_test_randomAvatarSuit"))(objId);

    public static void SendKeys(ssClientApi api, int[] keys)
    {
        // Pins the array so it cannot be moved during the call. The length counts ints, not keys:
        // [273, 2] is one key with its state and passes 2. An empty array gives a null pointer
        // with length 0.
        fixed (int* states = keys)
            api.sendCommandKeycodeArray(states, keys.Length);
    }
}
