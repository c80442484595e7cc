/*
 * Checks how AvatarSuitData and AvatarSuitsListData are written to JSON and read back, and how
 * outfits are compared, found, removed and replaced. Reading does more than parse: it pads the
 * dress slots, moves legacy ornament pairs into empty slots, and rejects malformed or oversized
 * text. The theories take their cases from the tables beside them. List and Shown turn outfits
 * into short name:gender texts and back, so a case can state a whole list and its order.
 */
using Client.Avatar;

namespace Client.Tests.Avatar;

/// <summary>Outfits and outfit lists in their JSON, and the operations the editor and the model builder rely on.</summary>
public sealed class AvatarSuitDataTests
{
    /// <summary>
    /// The inside of a curDressList array with nothing worn: 21 quoted empty strings joined by
    /// commas, without the brackets.
    /// </summary>
    private static readonly string s_emptySlots = string.Join(',', Enumerable.Repeat("\"\"", 21));

    private static AvatarSuitData Suit(string name, int gender) => new() { name = name, gender = gender };

    /// <summary>
    /// The extra text is spliced in straight after the closing bracket of curDressList, so it must
    /// begin with its own comma.
    /// </summary>
    private static string SuitJson(string dressList, string extra = "") =>
        $"{{\"name\":\"a\",\"gender\":1,\"curDressList\":[{dressList}]{extra}}}";

    [Fact]
    public void A_fresh_outfit_is_written_compactly_with_its_keys_in_order_and_without_the_transient_map()
    {
        var suit = new AvatarSuitData();
        // Filled on purpose: the expected text has no trace of the map, so an entry that leaked
        // into the JSON would fail the comparison.
        suit.curOrnamentsDic["Head"] = "hat";

        Assert.Equal(
            "{\"name\":\"undefined\",\"skinColor\":{\"r\":1,\"g\":1,\"b\":1,\"a\":1},\"gender\":0,\"boneSizeList\":[1,1,1]," +
            $"\"curDressList\":[{s_emptySlots}],\"ornamentsKeys\":[],\"ornamentsValues\":[]}}",
            suit.ToJson());
    }

    [Fact]
    public void A_list_round_trips_through_its_text_and_an_empty_list_has_an_empty_array()
    {
        Assert.Equal("{\"suitsDatas\":[]}", new AvatarSuitsListData().ToJson());

        var list = new AvatarSuitsListData();
        var worn = Suit("CurrentDress", 2);
        worn.skinColor = new Engine.Color(0.5f, 0.25f, 1, 1);
        worn.boneSizeList[1] = 1.25f;
        worn.curDressList[3] = "Shirt01";
        list.AddSuit(worn);
        list.AddSuit(Suit("MySuit1", 2));

        var read = AvatarSuitsListData.FromJson(list.ToJson())!;

        // Comparing the texts covers the written keys, but a value lost in writing would be
        // missing from both; the next assertion checks some values directly to catch that.
        Assert.Equal(list.ToJson(), read.ToJson());
        Assert.Equal((2, 1.25f, "Shirt01", 0.25f), (read.Count(), read.GetSuitByIdx(0).boneSizeList[1], read.GetSuitByIdx(0).curDressList[3], read.GetSuitByIdx(0).skinColor.g));
    }

    [Fact]
    public void Absent_keys_keep_the_creation_values_and_unknown_keys_are_ignored()
    {
        var suit = AvatarSuitData.FromJson("{\"gender\":2,\"colour\":\"red\",\"curDressList\":[\"Face01\"]}")!;

        Assert.Equal(("undefined", 2, new Engine.Color(1, 1, 1, 1)), (suit.name, suit.gender, suit.skinColor));
        Assert.Equal([1f, 1f, 1f], suit.boneSizeList);
        Assert.Equal(["Face01", .. Enumerable.Repeat("", 20)], suit.curDressList);
        // Unlike the keys above, an absent ornamentsKeys reads as null, although a fresh outfit
        // writes it as an empty array. Code that handles a read outfit has to allow for both.
        Assert.Null(suit.ornamentsKeys);
    }

    /// <summary>
    /// Five ids gain 16 empty slots, 21 stay as they are, and 23 are neither cut nor padded. In the
    /// last two cases Skip leaves nothing to look at, so the held count is what proves them.
    /// </summary>
    [Theory]
    [InlineData(5, 21)]
    [InlineData(21, 21)]
    [InlineData(23, 23)]
    public void Reading_pads_the_slots_to_21_and_keeps_a_longer_list(int given, int held)
    {
        var ids = string.Join(',', Enumerable.Range(0, given).Select(i => $"\"id{i}\""));

        var suit = AvatarSuitData.FromJson(SuitJson(ids))!;

        Assert.Equal(held, suit.curDressList.Count);
        Assert.Equal("id4", suit.curDressList[4]);
        Assert.All(suit.curDressList.Skip(given), id => Assert.Equal("", id));
    }

    /// <summary>
    /// Keys and values pair up by index. In the third case Tail names no slot, so Fur is dropped,
    /// and Wrist at index 2 has no value, so slot 17 stays empty. With Neck twice, Scarf takes slot
    /// 9 and Tie finds it full. Letter case is ignored, but a key must be one plain name: "Head,
    /// Neck" and "9" fill nothing, though .NET enum parsing accepts both forms.
    /// </summary>
    public static TheoryData<string, string, string, string> LegacyOrnaments => new()
    {
        // keys, values, what slot 9 (NeckAccessory) and slot 17 (WristAccessory) hold afterwards
        { "\"Neck\",\"Wrist\"", "\"Scarf\",\"Band\"", "Scarf", "Band" },
        { "\"neck\",\"WRIST\"", "\"Scarf\",\"Band\"", "Scarf", "Band" },
        { "\"Neck\",\"Tail\",\"Wrist\"", "\"Scarf\",\"Fur\"", "Scarf", "" },
        { "\"Neck\",\"Wrist\"", "\"\",\"Band\"", "", "Band" },
        { "\"Neck\",\"Neck\"", "\"Scarf\",\"Tie\"", "Scarf", "" },
        { "\"Head, Neck\",\"9\"", "\"Scarf\",\"Band\"", "", "" },
    };

    [Theory]
    [MemberData(nameof(LegacyOrnaments))]
    public void Legacy_ornament_pairs_fill_the_empty_slots_their_keys_name(string keys, string values, string neck, string wrist)
    {
        var suit = AvatarSuitData.FromJson(SuitJson(s_emptySlots, $",\"ornamentsKeys\":[{keys}],\"ornamentsValues\":[{values}]"))!;

        Assert.Equal((neck, wrist), (suit.curDressList[9], suit.curDressList[17]));
        // The other 19 slots must still be empty, which catches an ornament put in the wrong
        // place.
        Assert.All(suit.curDressList.Where((_, slot) => slot is not 9 and not 17), id => Assert.Equal("", id));
    }

    [Fact]
    public void Legacy_pairs_leave_slots_that_already_hold_an_item()
    {
        // Slots 9 and 17 start out worn, the two that Neck and Wrist name, so both legacy pairs
        // meet a full slot and are dropped.
        var dress = string.Join(',', Enumerable.Range(0, 21).Select(i => i is 9 or 17 ? $"\"worn{i}\"" : "\"\""));

        var suit = AvatarSuitData.FromJson(SuitJson(dress, ",\"ornamentsKeys\":[\"Neck\",\"Wrist\"],\"ornamentsValues\":[\"Scarf\",\"Band\"]"))!;

        Assert.Equal(("worn9", "worn17"), (suit.curDressList[9], suit.curDressList[17]));
    }

    /// <summary>
    /// The flag is the expected result of Equals. Name, gender, skin colour and ornament keys don't
    /// count. Sizes of 1.0009 and 0.9991 are 0.0009 away from 1 and still equal, while 1.002 is
    /// 0.002 away and differs. Items compare with their case: slot 0 holds DefaultMale, so
    /// defaultmale is another item.
    /// </summary>
    public static TheoryData<Action<AvatarSuitData>, bool> Differences => new()
    {
        { suit => suit.name = "other", true },
        { suit => suit.gender = 2, true },
        { suit => suit.skinColor = new Engine.Color(0, 0, 0, 1), true },
        { suit => suit.ornamentsKeys = ["Neck"], true },
        { suit => suit.boneSizeList[0] = 1.0009f, true },
        { suit => suit.boneSizeList[2] = 0.9991f, true },
        { suit => suit.boneSizeList[1] = 1.002f, false },
        { suit => suit.curDressList[20] = "Cape", false },
        { suit => suit.curDressList[0] = "defaultmale", false },
    };

    [Theory]
    [MemberData(nameof(Differences))]
    public void Outfits_are_equal_when_proportions_agree_within_a_thousandth_and_every_item_is_the_same(Action<AvatarSuitData> change, bool equal)
    {
        var changed = AvatarUtil.GetAvatarDefaultMaleSuit();
        change(changed);

        Assert.Equal(equal, AvatarUtil.GetAvatarDefaultMaleSuit().Equals(changed));
        Assert.False(changed.Equals(null));
    }

    // A saved outfit matches a name and a gender; the worn one ("CurrentDress") its name alone.
    public static TheoryData<string[], string, int, string[]> Removals => new()
    {
        // outfits as name:gender, the name and gender removed, what stays
        { ["A:1", "A:1", "B:1"], "A", 1, ["B:1"] },
        { ["A:2", "B:1"], "A", 1, ["A:2", "B:1"] },
        { ["A:2", "B:1"], "A", 2, ["B:1"] },
        { ["A:1", "A:2", "A:1"], "A", 1, ["A:2"] },
        { ["B:2", "CurrentDress:1", "A:1"], "CurrentDress", 2, ["B:2", "A:1"] },
        { ["CurrentDress:0", "CurrentDress:2"], "CurrentDress", 1, [] },
        { ["a:1", "A:1"], "A", 1, ["a:1"] },
        { ["A:1", "B:2"], "C", 1, ["A:1", "B:2"] },
    };

    /// <summary>
    /// Matches need not be adjacent: removing A of gender 1 from A:1, A:2, A:1 takes the first and
    /// last. Case counts, so a:1 survives, and a name that isn't there leaves the list as it was.
    /// </summary>
    [Theory]
    [MemberData(nameof(Removals))]
    public void Removing_takes_every_outfit_of_the_name_and_gender_and_the_worn_one_by_its_name(string[] suits, string name, int gender, string[] left)
    {
        var list = List(suits);

        list.RemoveSuitByName(name, gender);

        Assert.Equal(left, Shown(list));
    }

    /// <summary>
    /// Only the first match gives way, and its position is kept: in A:2, A:1, A:1 the new outfit
    /// takes index 1 and the second A:1 stays. The worn outfit matches whatever its gender, as
    /// CurrentDress:2 shows. The new outfit keeps its own name, X, instead of taking the replaced
    /// one's.
    /// </summary>
    public static TheoryData<string[], string, int, string[]> Replacements => new()
    {
        // outfits as name:gender, the name and gender replaced by X:1, the list after
        { ["A:2"], "A", 1, ["A:2", "X:1"] },
        { ["A:2", "A:1", "A:1"], "A", 1, ["A:2", "X:1", "A:1"] },
        { ["A:1", "B:2"], "A", 1, ["X:1", "B:2"] },
        { ["B:1", "CurrentDress:2", "CurrentDress:1"], "CurrentDress", 1, ["B:1", "X:1", "CurrentDress:1"] },
        { ["a:1", "B:1"], "A", 1, ["a:1", "B:1", "X:1"] },
        { [], "C", 1, ["X:1"] },
    };

    [Theory]
    [MemberData(nameof(Replacements))]
    public void Replacing_puts_the_outfit_in_the_first_match_or_appends_it(string[] suits, string name, int gender, string[] after)
    {
        var list = List(suits);
        // ToList reads the outfits now. Left lazy, the query would run after the replacement and
        // compare the changed list with itself.
        var kept = Enumerable.Range(0, list.Count()).Select(list.GetSuitByIdx).ToList();
        var x = Suit("X", 1);

        list.ReplaceSuitByName(name, gender, x);

        Assert.Equal(after, Shown(list));
        // The list must hold the very object passed in, not a copy, and the untouched outfits must
        // be the same objects as before.
        Assert.Contains(Enumerable.Range(0, list.Count()).Select(list.GetSuitByIdx), suit => ReferenceEquals(suit, x));
        Assert.All(Enumerable.Range(0, list.Count()).Select(list.GetSuitByIdx).Where(suit => suit != x),
            suit => Assert.Contains(kept, before => ReferenceEquals(before, suit)));
    }

    [Fact]
    public void Find_compares_names_exactly()
    {
        var list = List("MySuit1:1", "CurrentDress:2");

        Assert.Same(list.GetSuitByIdx(1), list.Find("CurrentDress"));
        Assert.Null(list.Find("currentdress"));
    }

    /// <summary>
    /// Null and empty text both give null, while malformed text throws InvalidDataException, so
    /// callers have two outcomes to handle.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void An_empty_text_is_no_outfit_and_no_list(string? text)
    {
        Assert.Null(AvatarSuitData.FromJson(text));
        Assert.Null(AvatarSuitsListData.FromJson(text));
    }

    /// <summary>
    /// The second column is a part of the message that must appear. NaN and Infinity get past the
    /// parser as quoted numbers and are then refused by name, whereas "male" as a gender is not
    /// readable at all. The size limit counts bytes: 32768 é characters take two bytes each in
    /// UTF-8, which with the 11 bytes around them makes 65547, over 65536 with only 32779
    /// characters.
    /// </summary>
    public static TheoryData<string, string> MalformedOutfits => new()
    {
        { "{\"name\":\"a\"", "not readable" },
        { "[1,2]", "not readable" },
        { "{\"gender\":\"male\"}", "not readable" },
        { "{\"skinColor\":null}", "not readable" },
        { "{\"name\":null}", "name is null" },
        { "{\"boneSizeList\":[1,\"NaN\",1]}", "boneSizeList holds a value that is not a finite number" },
        { "{\"skinColor\":{\"r\":\"Infinity\",\"g\":1,\"b\":1,\"a\":1}}", "skinColor holds a value that is not a finite number" },
        { "{\"curDressList\":null}", "curDressList is null" },
        { "{\"curDressList\":[\"a\",null]}", "curDressList holds a null entry" },
        { "{\"boneSizeList\":[" + string.Join(',', Enumerable.Repeat("1", 65)) + "]}", "boneSizeList holds 65 entries; at most 64" },
        { "{\"ornamentsValues\":[" + string.Join(',', Enumerable.Repeat("\"x\"", 65)) + "]}", "ornamentsValues holds 65 entries; at most 64" },
        { "{\"name\":\"" + new string('n', 64 * 1024) + "\"}", "longer than the 65536 bytes" },
        { "{\"name\":\"" + new string('é', 32 * 1024) + "\"}", "longer than the 65536 bytes" },
    };

    [Theory]
    [MemberData(nameof(MalformedOutfits))]
    public void An_outfit_from_outside_that_is_malformed_or_too_large_is_an_error_naming_what(string text, string named)
    {
        var error = Assert.Throws<InvalidDataException>(() => AvatarSuitData.FromJson(text));
        Assert.Contains(named, error.Message);

        // The same text as the one entry of a list must fail for the same named cause.
        var inList = Assert.Throws<InvalidDataException>(() => AvatarSuitsListData.FromJson($"{{\"suitsDatas\":[{text}]}}"));
        Assert.Contains(named, inList.Message);
    }

    [Fact]
    public void A_list_holds_at_most_100_outfits()
    {
        // An empty object is a valid outfit, since absent keys keep their creation values, so only
        // the count can make these lists fail.
        string Outfits(int count) => "{\"suitsDatas\":[" + string.Join(',', Enumerable.Repeat("{}", count)) + "]}";

        Assert.Equal(100, AvatarSuitsListData.FromJson(Outfits(100))!.Count());
        Assert.Contains("holds 101 entries; at most 100", Assert.Throws<InvalidDataException>(() => AvatarSuitsListData.FromJson(Outfits(101))).Message);
        Assert.Contains("suitsDatas holds a null entry", Assert.Throws<InvalidDataException>(() => AvatarSuitsListData.FromJson("{\"suitsDatas\":[null]}")).Message);
    }

    /// <summary>
    /// Builds a list in the given order from name:gender texts. A name can't contain a colon:
    /// "a:b:1" would try to parse b as the gender and throw.
    /// </summary>
    private static AvatarSuitsListData List(params string[] suits)
    {
        var list = new AvatarSuitsListData();
        foreach (var suit in suits)
            list.AddSuit(Suit(suit.Split(':')[0], int.Parse(suit.Split(':')[1])));
        return list;
    }

    /// <summary>
    /// The reverse of List, so one comparison covers names, genders and order.
    /// </summary>
    private static string[] Shown(AvatarSuitsListData list) =>
        [.. Enumerable.Range(0, list.Count()).Select(i => $"{list.GetSuitByIdx(i).name}:{list.GetSuitByIdx(i).gender}")];
}
