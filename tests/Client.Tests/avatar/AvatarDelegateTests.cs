/*
 * Tests the key lists that AvatarDelegate builds from the item tables, both as the full JSON and
 * through the query for one slot and gender. Each test fills the tables it needs through
 * AvatarTables, and Dispose clears up after it. In the JSON the outer index is the gender, male
 * first, and the inner index is the slot number that getKeysListByType takes.
 */
using System.Text.Json;
using Client.Avatar;

namespace Client.Tests.Avatar;

/// <summary>The key list the engine asks for: per gender, 21 slots of item IDs from the item tables.</summary>
public sealed class AvatarDelegateTests : IDisposable
{
    private readonly AvatarTables _tables = new();

    public void Dispose() => _tables.Dispose();

    private static string[][][] Keys(string json)
    {
        using var document = JsonDocument.Parse(json);
        // Fails on a missing or a repeated "keys" member, since exactly one match is accepted.
        var keys = Assert.Single(document.RootElement.EnumerateObject(), member => member.Name == "keys").Value;
        return [.. keys.EnumerateArray().Select(gender => gender.EnumerateArray().Select(slot => slot.EnumerateArray().Select(id => id.GetString()!).ToArray()).ToArray())];
    }

    [Fact]
    public void With_empty_tables_the_list_is_two_genders_of_21_empty_slots()
    {
        var slots = string.Join(',', Enumerable.Repeat("[]", 21));

        Assert.Equal($"{{\"keys\":[[{slots}],[{slots}]]}}", AvatarDelegate.getAllAvatarKeys());
    }

    [Fact]
    public void Each_slot_lists_its_tables_rows_that_fit_the_gender_in_table_order()
    {
        // The third column is the gender: 1 is male, 2 female and 0 both. FaceOdd's 3 fits
        // neither, so it must appear in no list, and FaceB stays ahead of FaceAll as in the table.
        _tables.Rows("AvatarFace", "FaceB,,2,,,,1", "FaceAll,,0,,,,0", "FaceM,,1,,,,2", "FaceOdd,,3,,,,1");
        _tables.Rows("AvatarHair", "HairM,,1,,,,,1");
        _tables.Rows("AvatarHead", "HeadF,,2,,,1");
        _tables.Rows("AvatarClothes", "ShirtAll,,0,,,,,,,,,1");
        _tables.Rows("AvatarTrousers", "JeansM,,,1,,,,,,1");
        _tables.Rows("AvatarShoes", "BootsF,,,2,,,,,1");
        _tables.Rows("AvatarHands", "GlovesAll,,,0,,,,,1");
        _tables.Rows("AvatarSkinColor", "Tan,,0,C08040,1");

        var keys = Keys(AvatarDelegate.getAllAvatarKeys());

        Assert.Equal([21, 21], keys.Select(gender => gender.Length));
        Assert.Equal(
            [["FaceAll", "FaceM"], ["HairM"], [], ["ShirtAll"], ["JeansM"], [], ["GlovesAll"], ["Tan"]],
            keys[0].Take(8));
        Assert.Equal(
            [["FaceB", "FaceAll"], [], ["HeadF"], ["ShirtAll"], [], ["BootsF"], ["GlovesAll"], ["Tan"]],
            keys[1].Take(8));
    }

    [Fact]
    public void An_ornament_is_listed_only_in_the_slot_its_type_spells_exactly()
    {
        // Crown, Torc and Cape spell slots 8, 9 and 20. The other three must be left out: one
        // differs in case, one names a clothing slot and one the enum's count.
        _tables.Rows("AvatarOrnament",
            "Crown,,HeadAccessory,Head,0,Crown01,,1,1",
            "Torc,,NeckAccessory,Neck,2,Torc01,,0,2",
            "Cape,,ChestArmorAccessory,\"BodyBack,Shoulders\",1,\"Cape01,Cape02\",,0,0",
            "Lower,,headaccessory,Head,0,Crown01,,0,1",
            "Shirt,,Clothes,BodyFront,0,Shirt01,,0,1",
            "Count,,EnumCount,Head,0,Crown01,,0,1");

        Assert.Equal(["Crown"], AvatarDelegate.getKeysListByType(8, 1));
        Assert.Equal(["Crown"], AvatarDelegate.getKeysListByType(8, 2));
        Assert.Equal(["Torc"], AvatarDelegate.getKeysListByType(9, 2));
        Assert.Empty(AvatarDelegate.getKeysListByType(9, 1));
        Assert.Equal(["Cape"], AvatarDelegate.getKeysListByType(20, 1));
        Assert.Empty(AvatarDelegate.getKeysListByType(3, 1));
        // 21 is one past the last slot and -1 is before the first; both must give an empty list,
        // not an exception.
        Assert.Empty(AvatarDelegate.getKeysListByType(21, 1));
        Assert.Empty(AvatarDelegate.getKeysListByType(-1, 1));
        var male = Keys(AvatarDelegate.getAllAvatarKeys())[0];
        // Torc is female, so the male list holds just Crown from slot 8 and then Cape from slot
        // 20.
        Assert.Equal(["Crown", "Cape"], male.SelectMany(slot => slot));
    }
}
