/*
 * Exercises the outfit list, the item box, the new-item handout and the snapshots of a running
 * platform through real HTTP requests. Requests go through Send, which adds the bearer token; Text
 * and Json build on it and fail the test on an unsuccessful status. Items are added through the
 * test/item control route, which needs no token because the body names the user. The clock is
 * shared and stands still, so expiry times can be compared exactly, and each test case gets a
 * newly started platform with the seed's state.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace DevPlatform.Tests;

/// <summary>
/// The avatar store over HTTP, signed in as the seed's alice (a male worn outfit and three owned items), with bob
/// (a female one) and dana (nothing yet) beside her; the platform's clock stands at 2027-01-01 12:00 UTC.
/// </summary>
public sealed class AvatarStoreTests : IAsyncLifetime
{
    /// <summary>
    /// No test here moves the clock, so sharing it between the cases is harmless to their times.
    /// </summary>
    private static readonly ManualClock s_clock = new();
    /// <summary>
    /// Static fields are initialised in textual order, so this must stay below s_clock.
    /// </summary>
    private static readonly long s_now = s_clock.GetUtcNow().ToUnixTimeSeconds();

    /// <summary>
    /// Puts the shared clock into the server's options; with the system clock the limits computed
    /// from s_now would drift from the server's.
    /// </summary>
    private readonly RunningPlatform _platform = new(configure: options => options with { Clock = s_clock });

    public Task InitializeAsync() => _platform.InitializeAsync();

    public Task DisposeAsync() => _platform.DisposeAsync();

    public static TheoryData<string, string> Endpoints => new()
    {
        { "GET", "avatar/suits" },
        { "PUT", "avatar/suits" },
        { "GET", "avatar/items" },
        { "POST", "avatar/items/new" },
        { "PUT", "avatar/snapshot/head" },
        { "PUT", "avatar/snapshot/body" },
    };

    [Theory]
    [MemberData(nameof(Endpoints))]
    public async Task Every_endpoint_refuses_a_request_without_a_live_token(string method, string path)
    {
        // Null sends no authorization header at all, while the last value is a well-formed header
        // with a token the platform didn't issue.
        foreach (var token in new[] { null, "", "0123456789abcdef" })
        {
            // The body is a valid outfit list, so a PUT to avatar/suits can't be turned down for
            // its content first. Send attaches it to PUT requests alone.
            using var answer = await Send(method, path, token, Encoding.UTF8.GetBytes("""{"suitsDatas":[]}"""));
            Assert.True(answer.StatusCode == HttpStatusCode.Unauthorized, $"{method} {path} with the token '{token}': {(int)answer.StatusCode}");
        }
    }

    [Theory]
    [InlineData("alice", 1, "M_Hair_Spiky")]
    [InlineData("bob", 2, "F_Hair_Ponytail")]
    public async Task The_seed_dresses_alice_and_bob_in_a_worn_outfit_of_their_gender(string account, int gender, string hair)
    {
        var list = await Json("GET", "avatar/suits", await SignIn(account));

        // Single also fails when a user has two outfits of this name, so exactly one may be the
        // worn one.
        var worn = list.GetProperty("suitsDatas").EnumerateArray().Single(suit => suit.GetProperty("name").GetString() == "CurrentDress");
        Assert.Equal(gender, worn.GetProperty("gender").GetInt32());
        var items = worn.GetProperty("curDressList").EnumerateArray().Select(id => id.GetString()).ToArray();
        Assert.Equal(21, items.Length);
        Assert.Equal(hair, items[1]); // slot 1 is the hair
    }

    [Fact]
    public async Task A_user_the_seed_gives_nothing_has_an_empty_list_and_an_empty_box()
    {
        var token = await SignIn("dana");

        // Compared as text, so the property has to be present with an empty array rather than null
        // or missing.
        Assert.Equal("""{"suitsDatas":[]}""", await Text("GET", "avatar/suits", token));
        Assert.Equal("""{"AvailableList":[]}""", await Text("GET", "avatar/items", token));
    }

    [Fact]
    public async Task A_stored_list_comes_back_as_its_exact_text_for_its_owner_only()
    {
        // The space after the first entry's comma and the second entry's lack of gender and items
        // would be lost if the server parsed the list and wrote it out again.
        const string list = """{"suitsDatas":[{"name":"CurrentDress","gender":2,"curDressList":["a","b"]}, {"name":"MySuit3"}]}""";
        // Read before alice stores hers, so the last assertion can show that bob's list didn't
        // change.
        var bobBefore = await Text("GET", "avatar/suits", await SignIn("bob"));

        using var stored = await Send("PUT", "avatar/suits", _platform.Token, Encoding.UTF8.GetBytes(list));

        Assert.Equal(HttpStatusCode.NoContent, stored.StatusCode);
        Assert.Equal(list, await Text("GET", "avatar/suits", _platform.Token));
        Assert.Equal(bobBefore, await Text("GET", "avatar/suits", await SignIn("bob")));
    }

    /// <summary>
    /// The rows cover JSON that breaks off, an array as the root, an object where the array belongs
    /// and a missing suitsDatas property.
    /// </summary>
    [Theory]
    [InlineData("", HttpStatusCode.BadRequest)]
    [InlineData("{\"suitsDatas\":", HttpStatusCode.BadRequest)]
    [InlineData("[]", HttpStatusCode.BadRequest)]
    [InlineData("{\"suitsDatas\":{}}", HttpStatusCode.BadRequest)]
    [InlineData("{\"suits\":[]}", HttpStatusCode.BadRequest)]
    public async Task A_list_that_is_not_an_outfit_list_is_refused_and_the_stored_one_kept(string body, HttpStatusCode expected)
    {
        // The seed's list for alice, which a refused PUT must leave in place.
        var before = await Text("GET", "avatar/suits", _platform.Token);

        using var answer = await Send("PUT", "avatar/suits", _platform.Token, Encoding.UTF8.GetBytes(body));

        Assert.Equal(expected, answer.StatusCode);
        Assert.Equal(before, await Text("GET", "avatar/suits", _platform.Token));
    }

    [Fact]
    public async Task A_list_beyond_its_bound_is_refused_and_one_at_the_bound_stored()
    {
        // The limit counts bytes of the body, and a list of exactly that size is still accepted.
        var atBound = ListOfLength(AvatarRoutes.MaxSuitListBytes);

        using var stored = await Send("PUT", "avatar/suits", _platform.Token, atBound);
        // One byte longer than the list just stored. Sent second, so the read at the end also
        // shows that the refusal didn't overwrite the stored list.
        using var refused = await Send("PUT", "avatar/suits", _platform.Token, ListOfLength(AvatarRoutes.MaxSuitListBytes + 1));

        Assert.Equal(HttpStatusCode.NoContent, stored.StatusCode);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, refused.StatusCode);
        Assert.Equal(atBound, Encoding.UTF8.GetBytes(await Text("GET", "avatar/suits", _platform.Token)));
    }

    [Fact]
    public async Task The_box_lists_every_owned_item_with_its_limit_in_unix_seconds_expired_ones_included()
    {
        var box = await Json("GET", "avatar/items", _platform.Token);

        // The tuples hold ID, slot type, seconds left and the Unix time of expiry, in the order
        // the expected rows list them.
        var items = box.GetProperty("AvailableList").EnumerateArray()
            .Select(item => (item.GetProperty("ID").GetString(), item.GetProperty("Type").GetInt32(), item.GetProperty("TimeSec").GetInt64(), item.GetProperty("TimeLimitUnix").GetInt64()))
            .ToArray();
        // TimeSec is 0 both for an item without a limit and for an expired one; TimeLimitUnix
        // tells them apart, being 0 for the first and a past time for the second.
        Assert.Equal(
            [
                ("M_Hair_Spiky", 1, 0L, 0L), // owned without a limit
                ("M_Hoodie_Green", 3, 7 * Day, s_now + 7 * Day), // seeded to run out in a week
                ("M_Jacket_Navy", 3, 0L, s_now - 30 * Day), // seeded as run out a month before
            ],
            items);
        // What the avatar editor's tile shows of it: days of a player's scale, not years.
        Assert.Equal("7d0h", Client.Avatar.Editor.AvatarItemTemplate.GetTimeStr(items[1].Item3));
    }

    /// <summary>
    /// 86,400 seconds. Being a long, it keeps the products 64-bit, matching the values read with
    /// GetInt64; seven days are 604,800.
    /// </summary>
    private const long Day = 24 * 60 * 60;

    [Fact]
    public async Task Alices_seeded_new_item_is_handed_out_once_as_a_bare_array_and_stays_in_her_box()
    {
        var bob = await SignIn("bob");

        // Under $$ the doubled braces enclose the computed numbers, and single braces are part of
        // the JSON.
        Assert.Equal($$"""[{"ID":"M_Hoodie_Green","Type":3,"TimeSec":{{7 * Day}},"TimeLimitUnix":{{s_now + 7 * Day}}}]""",
            await Text("POST", "avatar/items/new", _platform.Token));
        // Taking is a POST because it changes state: the first answer uses up the item's newness,
        // so the same request now finds nothing.
        Assert.Equal("[]", await Text("POST", "avatar/items/new", _platform.Token));
        Assert.Equal("[]", await Text("POST", "avatar/items/new", bob)); // the seed gives bob nothing new
        // Being handed out doesn't remove an item; the box still lists what it held at the start.
        var box = await Json("GET", "avatar/items", _platform.Token);
        Assert.Equal(["M_Hair_Spiky", "M_Hoodie_Green", "M_Jacket_Navy"],
            box.GetProperty("AvailableList").EnumerateArray().Select(item => item.GetProperty("ID").GetString()));
    }

    [Fact]
    public async Task A_grant_is_new_to_its_owner_only_in_the_order_given_and_a_regrant_of_an_owned_item_is_new_again()
    {
        var bob = await SignIn("bob");
        await Text("POST", "avatar/items/new", _platform.Token); // the seed's

        // Three days give a TimeSec of 259,200 and a limit that far after s_now. The grants below
        // leave the days out and get 0 for both.
        await Grant(new { userID = "u:1001", id = "M_Cap_Red", type = 10, timeLimitDays = 3 });
        // alice already owns this ID in slot 1, so the grant adds no entry to her box but marks
        // the item as new again.
        await Grant(new { userID = "u:1001", id = "M_Hair_Spiky", type = 1 });
        await Grant(new { userID = "u:1001", id = "M_Hair_Spiky", type = 2 }); // the same ID in another slot is another item

        Assert.Equal("[]", await Text("POST", "avatar/items/new", bob));
        // The order is that of the grants, with the regranted hair after the cap although she
        // owned it earlier.
        Assert.Equal(
            $$"""[{"ID":"M_Cap_Red","Type":10,"TimeSec":{{3 * Day}},"TimeLimitUnix":{{s_now + 3 * Day}}},""" +
            """{"ID":"M_Hair_Spiky","Type":1,"TimeSec":0,"TimeLimitUnix":0},{"ID":"M_Hair_Spiky","Type":2,"TimeSec":0,"TimeLimitUnix":0}]""",
            await Text("POST", "avatar/items/new", _platform.Token));
        Assert.Equal("[]", await Text("POST", "avatar/items/new", _platform.Token));
        // Three seeded items, the cap and the hair in slot 2 make 5; the regranted hair isn't
        // counted twice.
        Assert.Equal(5, (await Json("GET", "avatar/items", _platform.Token)).GetProperty("AvailableList").GetArrayLength());
    }

    [Fact]
    public async Task A_take_hands_out_at_most_a_hundred_new_items_and_leaves_the_rest_new_for_the_next()
    {
        await Text("POST", "avatar/items/new", _platform.Token); // the seed's
        // One more than a single take hands out, so exactly one item is left over.
        foreach (var i in Enumerable.Range(0, 101))
            await Grant(new { userID = "u:1001", id = "Item_" + i, type = 12 });

        // The await runs the request right here even though Select is lazy, so this take is
        // finished before the next one starts.
        var first = JsonDocument.Parse(await Text("POST", "avatar/items/new", _platform.Token)).RootElement.EnumerateArray().Select(item => item.GetProperty("ID").GetString());
        var second = JsonDocument.Parse(await Text("POST", "avatar/items/new", _platform.Token)).RootElement.EnumerateArray().Select(item => item.GetProperty("ID").GetString());

        // The oldest grants go first: Item_0 to Item_99 now, and Item_100 with the second take.
        Assert.Equal(Enumerable.Range(0, 100).Select(i => "Item_" + i), first);
        Assert.Equal(["Item_100"], second);
        Assert.Equal("[]", await Text("POST", "avatar/items/new", _platform.Token));
        // An ID at its bound is granted.
        await Grant(new { userID = "u:1001", id = new string('x', 64), type = 12 });
    }

    /// <summary>
    /// The rows miss one rule each: a required property left out, an ID of 65 characters where 64
    /// is accepted, a type outside the range on either side or given as a string, and a fraction of
    /// a day. The last row is well formed but names an unknown user, hence 404 instead of 400.
    /// </summary>
    public static TheoryData<string, HttpStatusCode> RefusedGrants => new()
    {
        { """{"id":"M_Cap_Red","type":10}""", HttpStatusCode.BadRequest },
        { """{"userID":"u:1001","type":10}""", HttpStatusCode.BadRequest },
        { """{"userID":"u:1001","id":"","type":10}""", HttpStatusCode.BadRequest },
        { $$"""{"userID":"u:1001","id":"{{new string('x', 65)}}","type":10}""", HttpStatusCode.BadRequest },
        { """{"userID":"u:1001","id":"M_Cap_Red"}""", HttpStatusCode.BadRequest },
        { """{"userID":"u:1001","id":"M_Cap_Red","type":-1}""", HttpStatusCode.BadRequest },
        { """{"userID":"u:1001","id":"M_Cap_Red","type":21}""", HttpStatusCode.BadRequest },
        { """{"userID":"u:1001","id":"M_Cap_Red","type":"10"}""", HttpStatusCode.BadRequest },
        { """{"userID":"u:1001","id":"M_Cap_Red","type":10,"timeLimitDays":1.5}""", HttpStatusCode.BadRequest },
        { """[]""", HttpStatusCode.BadRequest },
        { """{"userID":"u:9999","id":"M_Cap_Red","type":10}""", HttpStatusCode.NotFound },
    };

    [Theory]
    [MemberData(nameof(RefusedGrants))]
    public async Task A_grant_of_the_wrong_form_or_to_nobody_is_refused_and_gives_nothing(string body, HttpStatusCode expected)
    {
        // Emptying the new items first lets the "[]" below prove that the refused grant added
        // nothing.
        await Text("POST", "avatar/items/new", _platform.Token); // the seed's

        using var answer = await _platform.Http.PostAsync(new Uri(_platform.Server.BaseAddress, "test/item"), new StringContent(body, Encoding.UTF8, "application/json"));

        Assert.Equal(expected, answer.StatusCode);
        Assert.Equal("[]", await Text("POST", "avatar/items/new", _platform.Token));
        // The seed's three items, unchanged.
        Assert.Equal(3, (await Json("GET", "avatar/items", _platform.Token)).GetProperty("AvailableList").GetArrayLength());
    }

    /// <summary>
    /// Asserts the status itself, so a grant that fails stops the test here and not at a later,
    /// misleading comparison.
    /// </summary>
    private async Task Grant(object item)
    {
        using var answer = await _platform.Http.PostAsync(new Uri(_platform.Server.BaseAddress, "test/item"),
            new StringContent(JsonSerializer.Serialize(item), Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.NoContent, answer.StatusCode);
    }

    [Theory]
    [InlineData("head")]
    [InlineData("body")]
    public async Task A_snapshot_is_stored_and_only_the_heads_becomes_the_icon(string kind)
    {
        // The icon served before any upload, kept to show that a body snapshot leaves it as it
        // was.
        var drawnIcon = await Bytes("icons/u:1001.png");
        var picture = Png(512, 512);

        using var stored = await Send("PUT", "avatar/snapshot/" + kind, _platform.Token, picture);

        Assert.Equal(HttpStatusCode.NoContent, stored.StatusCode);
        // For the head the icon must be the uploaded picture byte for byte, so the server may not
        // encode it again.
        Assert.Equal(kind == "head" ? picture : drawnIcon, await Bytes("icons/u:1001.png"));
        // Both kinds are stored, whichever the icon shows; this reads the database directly, past
        // the HTTP routes.
        Assert.Equal(picture, _platform.Server.Database.Snapshot("u:1001", kind));
    }

    /// <summary>
    /// The 12 bytes cut off are PNG's whole end chunk: a 4-byte length, a 4-byte type and a 4-byte
    /// checksum, with no data. The oversized body begins with a complete picture, so its size is
    /// what gets it refused. The "face" row carries a valid picture too, and fails with 404 for its
    /// kind.
    /// </summary>
    public static TheoryData<string, byte[], HttpStatusCode> RefusedSnapshots => new()
    {
        { "head", [], HttpStatusCode.BadRequest },
        { "head", Encoding.ASCII.GetBytes("GIF89a not a picture this platform keeps"), HttpStatusCode.BadRequest },
        { "head", Png(4, 4)[..^12], HttpStatusCode.BadRequest }, // cut before its end chunk
        { "body", [.. Png(4, 4)[..8], .. new byte[40]], HttpStatusCode.BadRequest }, // a signature and no header
        { "body", [.. Png(4, 4), .. new byte[AvatarRoutes.MaxSnapshotBytes]], HttpStatusCode.RequestEntityTooLarge },
        { "face", Png(4, 4), HttpStatusCode.NotFound },
    };

    [Theory]
    [MemberData(nameof(RefusedSnapshots))]
    public async Task A_snapshot_that_is_no_png_or_too_large_is_refused_and_nothing_stored(string kind, byte[] body, HttpStatusCode expected)
    {
        using var answer = await Send("PUT", "avatar/snapshot/" + kind, _platform.Token, body);

        Assert.Equal(expected, answer.StatusCode);
        // The user has no snapshot before the request, so null shows that the refused body left
        // nothing behind.
        Assert.Null(_platform.Server.Database.Snapshot("u:1001", kind));
    }

    /// <summary>
    /// Four bytes per pixel, filled with multiples of 7 that wrap at 256 (index 37 gives 259,
    /// stored as 3). The pattern is the same on each call, so a picture can be rebuilt for
    /// comparison.
    /// </summary>
    private static byte[] Png(int width, int height) =>
        Engine.Rendering.ImageCodec.EncodePng(width, height, Enumerable.Range(0, width * height * 4).Select(i => (byte)(i * 7)).ToArray());

    /// <summary>
    /// Builds a valid outfit list of an exact size by padding a second property. The frame has 26
    /// characters, so a length of 100 inserts 74; a length below 26 would throw.
    /// </summary>
    private static byte[] ListOfLength(int length)
    {
        var frame = """{"suitsDatas":[],"pad":""}""";
        // The position two from the end lies between the quotes of "pad". The padding is ASCII, so
        // characters and UTF-8 bytes are equal in number.
        return Encoding.UTF8.GetBytes(frame.Insert(frame.Length - 2, new string('x', length - frame.Length)));
    }

    private Task<string> SignIn(string account) => _platform.SignIn(account, account + "-dev-password")!;

    /// <summary>
    /// A null token leaves the header out. The body is used for PUT alone, where a missing one
    /// becomes an empty array; the caller has to dispose the response.
    /// </summary>
    private async Task<HttpResponseMessage> Send(string method, string path, string? token, byte[]? body = null)
    {
        using var request = new HttpRequestMessage(new HttpMethod(method), new Uri(_platform.Server.BaseAddress, path));
        if (method == "PUT")
            request.Content = new ByteArrayContent(body ?? []);
        if (token is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return await _platform.Http.SendAsync(request);
    }

    /// <summary>
    /// Fails with the status and the server's own message on any code outside 2xx, so callers may
    /// compare the text without checking the status first.
    /// </summary>
    private async Task<string> Text(string method, string path, string token)
    {
        using var answer = await Send(method, path, token);
        var text = await answer.Content.ReadAsStringAsync();
        Assert.True(answer.IsSuccessStatusCode, $"{(int)answer.StatusCode} for {method} {path}: {text}");
        return text;
    }

    /// <summary>
    /// Clone detaches the element from the JsonDocument it was parsed in, so it stays usable on its
    /// own.
    /// </summary>
    private async Task<JsonElement> Json(string method, string path, string token) =>
        JsonDocument.Parse(await Text(method, path, token)).RootElement.Clone();

    /// <summary>
    /// Sends no token, and GetByteArrayAsync throws on an unsuccessful status.
    /// </summary>
    private async Task<byte[]> Bytes(string path) => await _platform.Http.GetByteArrayAsync(new Uri(_platform.Server.BaseAddress, path));
}
