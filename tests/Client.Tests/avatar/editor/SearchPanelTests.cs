/*
 * Checks the avatar item search in its two layouts, the mobile panel with tabs and the hub with
 * stacked sections. The constructor fills the tables, makes and dresses a model, and opens the
 * editor window that the panels rely on. Tests then open one panel over that model, search, and
 * compare the tiles, whose names are the row IDs. Toggling a tile changes the model's outfit,
 * which is read back from the model itself. The fixture is built anew for each test, so outfits
 * and results do not carry over.
 */
using System.Numerics;
using Client.Avatar;
using Client.Avatar.Editor;

namespace Client.Tests.Avatar.Editor;

/// <summary>The item search in both layouts: what a keyword finds in the tables, the grids, the tabs and dressing by toggles.</summary>
public sealed class SearchPanelTests : SuitsEditorFixture
{
    /// <summary>
    /// The model that both panels dress; its gender also decides which rows a search may return.
    /// </summary>
    private readonly AvatarVariationsNew _avatar;

    public SearchPanelTests()
    {
        // The number after the name is the gender: 0 fits both, 1 male, 2 female. So "red" finds
        // RedCoat only for a male model and RedDress only for a female one. Shoes keep it one
        // column later.
        Model.tables.Rows("AvatarClothes",
            "DefaultMale,,1,,,,,,,,,1", "DefaultFemale,,2,,,,,,,,,1",
            "RedShirt,Red shirt,0,Icons/Shirt,Shirt,,,,,,,1", "RedCoat,Red coat,1,,,,,,,,,1", "Redwood,Redwood vest,0,,,,,,,,,1",
            "RedDress,Red dress,2,,,,,,,,,1");
        Model.tables.Rows("AvatarShoes", "RedBoots,Red boots,,0,,,,,1", "RedSandals,Red sandals,,1,,,,,1", "Flats,Flats,,0,,,,,1");
        Model.tables.Rows("AvatarFace", "DefaultMale,,1,Textures/Face_Smile,,\"0,0,0\",1", "Smile,Big smile,0,Textures/Face_Smile,Icons/Smile,\"0,0,0\",1");
        // Eight matching rows are one more than a hub row holds. With ten, "hair 1" would find
        // "Wavy hair 10" as well.
        Model.tables.Rows("AvatarHair",
        [
            "DefaultMale,,1,Hair_Long,Hair_Short,Hair_Cap,,1", "DefaultFemale,,2,Hair_Long,Hair_Short,Hair_Cap,,1",
            .. Enumerable.Range(1, 8).Select(i => $"Hair{i},Wavy hair {i},0,Hair_Long,Hair_Short,Hair_Cap,,1"),
        ]);
        Model.tables.Rows("AvatarOrnament", "AccCap,Acc cap,HeadAccessory,HeadOrnament,0,Hat,,1,1", "AccScarf,Acc scarf,NeckAccessory,Spine,0,Hat,,0,1");
        _avatar = Model.Make();
        _avatar.ResetModelByJson("");
        // The window must be open before a panel is used: icons still to be loaded are kept in its
        // waiting list.
        OpenWindow("CurrentDress");
    }

    private AvatarSearchPopMobile OpenMobile() =>
        OpenPanel<AvatarSearchPopMobile>(AvatarSearchTemplates.Search(), panel => panel.InitData(_avatar));

    private AvatarSearchContent OpenHub() =>
        OpenPanel<AvatarSearchContent>(AvatarSearchTemplates.SearchHub(), panel => panel.InitData(_avatar));

    /// <summary>
    /// Types and clicks as a player would, so the panel's own button handler reads the text. The
    /// children are found by name and must keep their names in the template.
    /// </summary>
    private static void Search(AvatarSearchPopMobile panel, string text)
    {
        panel.m_beforeSearch!.transform.Find("InputField")!.sceneObject.GetComponent<InputField>()!.text = text;
        panel.m_beforeSearch.transform.Find("SearchBtn")!.sceneObject.GetComponent<Button>()!.onClick.Invoke();
    }

    private static string[] Names(IEnumerable<SceneObject> tiles) => [.. tiles.Select(tile => tile.name)];

    /// <summary>
    /// Lists labels in the order of the Tabs array, not of the screen: All has index 8 and so comes
    /// last here, though it is placed first.
    /// </summary>
    private static string[] ShownTabs(AvatarSearchPopMobile panel) =>
        [.. panel.Tabs.Where(tab => tab.activeSelf).Select(tab => tab.transform.Find("Label")!.sceneObject.GetComponent<Text>()!.text)];

    private static Toggle ToggleOf(SceneObject tile) => tile.GetComponent<Toggle>()!;

    /// <summary>
    /// Single throws if the ID is missing or listed twice, so a lookup also checks that the item
    /// has exactly one tile.
    /// </summary>
    private static SceneObject Tile(IEnumerable<SceneObject> tiles, string id) => tiles.Single(tile => tile.name == id);

    /// <summary>
    /// Matches come category by category, clothes before shoes, and in table order within each.
    /// </summary>
    public static TheoryData<EGenderType, string, string[]> Keywords => new()
    {
        // the model's gender, the search text, the tiles of the All tab in order
        { EGenderType.Male, "red", ["RedShirt", "RedCoat", "Redwood", "RedBoots", "RedSandals"] },
        { EGenderType.Male, "RED", ["RedShirt", "RedCoat", "Redwood", "RedBoots", "RedSandals"] },
        { EGenderType.Male, "wood", ["Redwood"] },
        { EGenderType.Female, "red", ["RedShirt", "Redwood", "RedDress", "RedBoots"] },
        { EGenderType.Male, "hair 1", ["Hair1"] },
        { EGenderType.Male, "ACC", ["AccCap", "AccScarf"] },
    };

    [Theory]
    [MemberData(nameof(Keywords))]
    public void A_keyword_finds_the_rows_whose_name_holds_it_in_any_case_for_the_model_s_gender(EGenderType gender, string text, string[] found)
    {
        // The gender is set before the panel is opened, so that the search already filters by it.
        _avatar.SetGender(gender);
        var panel = OpenMobile();

        Search(panel, text);

        Assert.Equal(found, Names(panel.ShownTiles));
        Assert.False(panel.m_searchMask!.activeSelf);
    }

    [Fact]
    public void The_All_tab_lays_every_category_s_matches_into_one_grid_and_shows_the_tabs_that_found_something()
    {
        var panel = OpenMobile();

        Search(panel, "red");

        Assert.Equal(
            [new(140, -120), new(340, -120), new(540, -120), new(740, -120), new Vector2(940, -120)],
            panel.ShownTiles.Select(Place));
        var content = panel.m_Content!.GetComponentInChildren<ScrollView>()!.content!.sceneObject.GetComponent<RectTransform>()!;
        // The content is two row steps of 230 high, 460 in all, while the five tiles fill one row.
        Assert.Equal(230 * 2, content.sizeDelta.Y);
        Assert.Equal(["Clothes", "Shoes", "All"], ShownTabs(panel));
        // All leads, and the tabs with matches follow in steps of 210. Tab 1 found nothing and
        // leaves no gap, so tab 2 stands directly behind tab 0.
        var all = panel.Tabs[8].transform.localPosition.X;
        Assert.Equal([all + 210, all + 420], new[] { panel.Tabs[0], panel.Tabs[2] }.Select(tab => tab.transform.localPosition.X));
        Assert.False(panel.m_notFound!.activeSelf);
    }

    [Fact]
    public void A_search_made_on_a_category_tab_refills_only_that_tab()
    {
        var panel = OpenMobile();
        Search(panel, "red");

        ToggleOf(panel.Tabs[0]).isOn = true;
        Assert.Equal(["RedShirt", "RedCoat", "Redwood"], Names(panel.ShownTiles));
        Search(panel, "red");

        // Shoes had a tab after the first search. The second one looked only through clothes, so
        // just that tab and All remain.
        Assert.Equal(["Clothes", "All"], ShownTabs(panel));
        Assert.Equal(["RedShirt", "RedCoat", "Redwood"], Names(panel.ShownTiles));
    }

    [Fact]
    public void Nothing_found_shows_the_not_found_text_and_no_tab_and_an_empty_text_only_clears_the_tiles()
    {
        var panel = OpenMobile();
        Assert.True(panel.m_searchMask!.activeSelf);
        Search(panel, "red");

        // An empty text is not a search that found nothing: it removes the tiles, while "velvet"
        // also hides every tab and brings up the not-found text.
        Search(panel, "");
        Assert.Empty(panel.ShownTiles);

        Search(panel, "velvet");
        Assert.Empty(panel.ShownTiles);
        Assert.Empty(ShownTabs(panel));
        Assert.True(panel.m_notFound!.activeSelf);
    }

    [Fact]
    public void Showing_the_panel_again_masks_the_results_and_empties_the_input()
    {
        var panel = OpenMobile();
        Search(panel, "red");

        // Hiding and showing stands for closing and reopening the panel; the reset must happen on
        // being shown, as InitData is not called again.
        panel.sceneObject.SetActive(false);
        panel.sceneObject.SetActive(true);

        Assert.True(panel.m_searchMask!.activeSelf);
        Assert.Equal("", panel.m_beforeSearch!.transform.Find("InputField")!.sceneObject.GetComponent<InputField>()!.text);
    }

    [Fact]
    public void Faces_are_listed_without_an_icon_even_on_a_pooled_tile_whose_icon_was_still_awaited()
    {
        var panel = OpenMobile();
        Search(panel, "red");
        // No bundle is loaded here, so this image is still waiting for its sprite when the next
        // search takes the tile back.
        var shirtIcon = Tile(panel.ShownTiles, "RedShirt").transform.Find("Icon")!.sceneObject.GetComponent<Image>()!;
        Search(panel, "smile");

        var faceIcon = Tile(panel.ShownTiles, "Smile").transform.Find("Icon")!.sceneObject.GetComponent<Image>()!;
        // Proves that the tile was reused; without this the checks below would say nothing about
        // leftovers from the shirt.
        Assert.Same(shirtIcon, faceIcon);
        // The face row does give an icon path, "Icons/Smile", but the list must leave it out and
        // also drop the shirt's pending icon.
        Assert.Null(faceIcon.sprite);
        Assert.False(faceIcon.enabled);
        Search(panel, "red");
        var shirtAgain = Tile(panel.ShownTiles, "RedShirt").transform.Find("Icon")!.sceneObject.GetComponent<Image>()!;
        Assert.True(shirtAgain.enabled);
        // Used for the shirt once more, the image is enabled again and waits under the shirt's own
        // path.
        Assert.Equal("Icons/Shirt", AvatarMainUIBase.Instance!.waitingForAssetbundleList[shirtAgain].spritePath);
    }

    [Fact]
    public void Ornaments_of_two_slots_are_worn_together_and_each_tile_shows_the_worn_one()
    {
        var panel = OpenMobile();
        Search(panel, "acc");

        // The two items belong to different slots, head and neck, so putting on the second must
        // not take off the first.
        ToggleOf(Tile(panel.ShownTiles, "AccCap")).isOn = true;
        ToggleOf(Tile(panel.ShownTiles, "AccScarf")).isOn = true;

        Assert.Equal(("AccCap", "AccScarf"), (_avatar.GetCurSuitDressItemID(ESuitItemType.HeadAccessory), _avatar.GetCurSuitDressItemID(ESuitItemType.NeckAccessory)));
        Assert.True(ToggleOf(Tile(panel.ShownTiles, "AccCap")).isOn);
        // Searching again refills the tiles and sets their toggles from the outfit. Setting a
        // toggle that way must not count as a tap, or it would change what is worn, hence the
        // second look at the model.
        Search(panel, "acc");
        Assert.All(panel.ShownTiles, tile => Assert.True(ToggleOf(tile).isOn));
        Assert.Equal(("AccCap", "AccScarf"), (_avatar.GetCurSuitDressItemID(ESuitItemType.HeadAccessory), _avatar.GetCurSuitDressItemID(ESuitItemType.NeckAccessory)));
    }

    [Fact]
    public void Hub_sections_hold_seven_tiles_a_row_and_stack_without_the_empty_ones()
    {
        var panel = OpenHub();

        // The spaces around the word are ignored; otherwise no name would match.
        panel.ClickSearch("  Wavy ");

        var hair = panel.Sections[6];
        var tiles = panel.TilesOf(6);
        Assert.Equal(8, tiles.Count);
        var first = Place(tiles[0]);
        // Columns are 135 apart and rows 150. Tile 6 ends the first row, and tile 7 starts the
        // second below tile 0.
        Assert.Equal(first + new Vector2(135 * 6, 0), Place(tiles[6]));
        Assert.Equal(first + new Vector2(0, -150), Place(tiles[7]));
        // One row makes a section 250 high and each further row adds 150, so eight tiles need 400.
        Assert.Equal(400, hair.GetComponent<RectTransform>()!.sizeDelta.Y);
        Assert.Equal([false, false, false, false, false, false, true, false, false], panel.Sections.Select(section => section.activeSelf));
        Assert.Equal(0, hair.transform.localPosition.Y);
        // The sections' heights plus 200: 400 + 200 = 600.
        Assert.Equal(600, panel.m_scrollContent!.sizeDelta.Y);
        Assert.False(panel.m_noResult!.activeSelf);
    }

    [Fact]
    public void Hub_stacks_sections_by_their_heights_and_keeps_the_results_for_an_empty_text()
    {
        var panel = OpenHub();

        panel.ClickSearch("red");
        // Unlike the mobile panel, the hub ignores a blank text and leaves the last results
        // standing.
        panel.ClickSearch("   ");

        Assert.Equal(["RedShirt", "RedCoat", "Redwood"], Names(panel.TilesOf(0)));
        // Clothes take one row, 250 high, so the shoes begin at -250; the empty section between
        // them takes no space.
        Assert.Equal(-250, panel.Sections[2].transform.localPosition.Y);
        Assert.Equal(250 + 250 + 200, panel.m_scrollContent!.sizeDelta.Y);
        panel.ClickSearch("velvet");
        Assert.True(panel.m_noResult!.activeSelf);
        Assert.All(panel.Sections, section => Assert.False(section.activeSelf));
    }

    [Fact]
    public void Toggling_clothes_tiles_takes_the_worn_clothes_off_before_putting_the_new_ones_on()
    {
        var panel = OpenHub();
        panel.ClickSearch("red");
        var shirt = ToggleOf(Tile(panel.TilesOf(0), "RedShirt"));
        var coat = ToggleOf(Tile(panel.TilesOf(0), "RedCoat"));

        shirt.isOn = true;
        Assert.Equal("RedShirt", _avatar.GetCurSuitDressItemID(ESuitItemType.Clothes));
        // The shirt has to come off before the coat goes on. In the other order, taking off the
        // shirt would empty the slot that the coat had just filled.
        coat.isOn = true;
        Assert.False(shirt.isOn);
        Assert.Equal("RedCoat", _avatar.GetCurSuitDressItemID(ESuitItemType.Clothes));
        panel.ClickSearch("red");
        Assert.Equal([false, true, false], panel.TilesOf(0).Select(tile => ToggleOf(tile).isOn));

        // Turning off the worn tile leaves the slot empty; the default clothes do not come back.
        ToggleOf(Tile(panel.TilesOf(0), "RedCoat")).isOn = false;
        Assert.Equal("", _avatar.GetCurSuitDressItemID(ESuitItemType.Clothes));
    }
}
