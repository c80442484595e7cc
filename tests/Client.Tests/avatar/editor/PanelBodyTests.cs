/*
 * Drives the body panel, in its tabbed mobile layout and its one-page hub layout, against the
 * model and editor window that the PanelTest base builds anew for each test. A test opens a panel,
 * flips tab and tile toggles as a player would, then reads the result from both ends: the item
 * worn in the model's slot, and the tiles listed and marked in the panel. Marking is the delicate
 * part, because setting a toggle from code could dress the model as a tap does, so several tests
 * compare the outfit's JSON before and after. One test needs explicit control of frames, since
 * released tiles become reusable only once a frame has ended.
 */
using System.Numerics;
using Client.Avatar;
using Client.Avatar.Editor;

namespace Client.Tests.Avatar.Editor;

/// <summary>The body panel in both layouts, over the shipped tables: lists, taps, marking, gender and the size sliders.</summary>
public sealed class PanelBodyTests : PanelTest
{
    /// <summary>
    /// InitData runs inside Open before the copy is activated, so the panel already has its model
    /// and window when it is first shown.
    /// </summary>
    private AvatarBasicPop OpenMobile() => Open<AvatarBasicPop>(AvatarPanelTemplates.Basic(mobile: true), p => p.InitData(Model, Window));

    private AvatarBasicContent OpenHub() => Open<AvatarBasicContent>(AvatarPanelTemplates.Basic(mobile: false), p => p.InitData(Model, Window));

    /// <summary>
    /// The tab's scene object is looked up by the enum member's name, so renaming either one alone
    /// makes Find miss and the test fail here.
    /// </summary>
    private static void ChooseTab(AvatarBasicPop panel, AvatarBasicPop.EContentType tab) =>
        panel.transform.Find("TagsScrollview/Viewport/Content/" + tab)!.sceneObject.GetComponent<Toggle>()!.isOn = true;

    /// <summary>
    /// Hands out the panel's own list, not a copy. A test that compares tiles across a rebuild must
    /// take ToList() first.
    /// </summary>
    private List<SceneObject> TabTiles(AvatarBasicPop panel, AvatarBasicPop.EContentType tab) => panel.m_contentObjects[(int)tab];

    [Fact]
    public void The_mobile_tabs_list_the_rows_of_the_models_gender_on_the_five_column_grid()
    {
        var panel = OpenMobile();

        // Skin colour is the tab shown first.
        var skin = TabTiles(panel, AvatarBasicPop.EContentType.SkinColor);
        // The gender's default comes first, followed by the colours that fit it.
        Assert.Equal(["DefaultMale", "Skin_Porcelain", "Skin_Light", "Skin_Honey", "Skin_Tan", "Skin_Brown", "Skin_Deep"], Names(skin));
        // Five columns, 200 apart, start at x 140 and y -120, and rows are 230 apart. Index 4 ends
        // the first row at 140 + 4 * 200 = 940; index 5 wraps to x 140, y -120 - 230 = -350.
        Assert.Equal(new Vector3(140, -350, 0), skin[5].transform.localPosition);
        Assert.Equal(new Vector3(940, -120, 0), skin[4].transform.localPosition);
        // The content is one row taller than the rows it holds: seven tiles need two rows, so the
        // height is 3 * 230 = 690. The four hair tiles below need one row and give 2 * 230 = 460.
        Assert.Equal(690, skin[0].transform.parent!.sceneObject.GetComponent<RectTransform>()!.sizeDelta.Y);

        ChooseTab(panel, AvatarBasicPop.EContentType.Hair);
        Assert.Equal(["DefaultMale", "M_Hair_Spiky", "M_Hair_Buzz", "M_Hair_Long"], Names(TabTiles(panel, AvatarBasicPop.EContentType.Hair)));
        Assert.Equal(460, TabTiles(panel, AvatarBasicPop.EContentType.Hair)[0].transform.parent!.sceneObject.GetComponent<RectTransform>()!.sizeDelta.Y);
        ChooseTab(panel, AvatarBasicPop.EContentType.Face);
        Assert.Equal(["DefaultMale", "Face_Smile", "Face_Grin", "Face_Wink", "Face_Surprised"], Names(TabTiles(panel, AvatarBasicPop.EContentType.Face)));
        // Only the chosen tab's content may stay active; otherwise the grids of two tabs would
        // overlap.
        Assert.True(panel.m_Contents[(int)AvatarBasicPop.EContentType.Face]!.activeSelf);
        Assert.False(panel.m_Contents[(int)AvatarBasicPop.EContentType.Hair]!.activeSelf);
    }

    [Fact]
    public void Tapping_a_tile_dresses_its_slot_and_marks_it_alone()
    {
        var panel = OpenMobile();
        // The mark comes from the worn outfit: nothing has been tapped yet, and the base dressed
        // the model in the male default.
        Assert.Equal(["DefaultMale"], Marked(TabTiles(panel, AvatarBasicPop.EContentType.SkinColor)));

        // Three slots are changed from three tabs, so the checks below also show that changing
        // tabs loses no earlier choice.
        Tap(TabTiles(panel, AvatarBasicPop.EContentType.SkinColor), "Skin_Tan");
        ChooseTab(panel, AvatarBasicPop.EContentType.Head);
        Tap(TabTiles(panel, AvatarBasicPop.EContentType.Head), "M_Head_Round");
        ChooseTab(panel, AvatarBasicPop.EContentType.Face);
        Tap(TabTiles(panel, AvatarBasicPop.EContentType.Face), "Face_Wink");

        Assert.Equal("Skin_Tan", Worn(ESuitItemType.SkinColor));
        Assert.Equal("Face_Wink", Worn(ESuitItemType.Face));
        Assert.Equal("M_Head_Round", Worn(ESuitItemType.Head));
        Assert.Equal(["Face_Wink"], Marked(TabTiles(panel, AvatarBasicPop.EContentType.Face)));
        // Coming back to the first tab must mark the tapped colour, not the default it opened
        // with.
        ChooseTab(panel, AvatarBasicPop.EContentType.SkinColor);
        Assert.Equal(["Skin_Tan"], Marked(TabTiles(panel, AvatarBasicPop.EContentType.SkinColor)));
    }

    [Fact]
    public void Marking_the_worn_items_dresses_nothing_even_when_no_tile_matches()
    {
        var panel = OpenMobile();
        // Leaves a tile marked, so that SetSelectedItem has a mark to remove later. Removing it
        // flips a toggle, and that flip must not reach the model.
        Tap(TabTiles(panel, AvatarBasicPop.EContentType.SkinColor), "Skin_Tan");
        // The window re-dresses the model from an outfit whose colour and head this male list does not offer.
        var outfit = Outfit(EGenderType.Male);
        outfit.curDressList[(int)ESuitItemType.SkinColor] = "DefaultFemale";
        outfit.curDressList[(int)ESuitItemType.Head] = "DefaultFemale";
        Model.ResetModelBySuit(outfit);
        // Taken after the redress, so any difference found later can only come from the panel.
        var dressed = OutfitJson();

        // Called once with the skin tab shown and once with the head tab shown, so both lists meet
        // a worn item they have no tile for.
        panel.SetSelectedItem();
        ChooseTab(panel, AvatarBasicPop.EContentType.Head);
        panel.SetSelectedItem();

        // The whole outfit is compared, not just two slots, to catch a piece put on or taken off
        // anywhere by the marking.
        Assert.Equal(dressed, OutfitJson());
        Assert.Equal("DefaultFemale", Worn(ESuitItemType.SkinColor));
        Assert.Empty(Marked(TabTiles(panel, AvatarBasicPop.EContentType.SkinColor)));
        Assert.Empty(Marked(TabTiles(panel, AvatarBasicPop.EContentType.Head)));
    }

    [Fact]
    public void Choosing_the_other_gender_redresses_the_model_and_rebuilds_the_shown_tab_for_it()
    {
        var panel = OpenMobile();
        var maleTiles = TabTiles(panel, AvatarBasicPop.EContentType.SkinColor).ToList();

        panel.SelectFemale();

        Assert.Equal(EGenderType.Female, Model.GetCurGender());
        // Changing gender puts on the other gender's default outfit; it does not carry over the
        // male pieces.
        Assert.Equal(["DefaultFemale", "DefaultFemale", "DefaultFemale"], [Worn(ESuitItemType.Hair), Worn(ESuitItemType.Clothes), Worn(ESuitItemType.SkinColor)]);
        Assert.Equal(["DefaultFemale", "Skin_Porcelain", "Skin_Light", "Skin_Honey", "Skin_Tan", "Skin_Brown", "Skin_Deep"], Names(TabTiles(panel, AvatarBasicPop.EContentType.SkinColor)));
        Assert.Equal(["DefaultFemale"], Marked(TabTiles(panel, AvatarBasicPop.EContentType.SkinColor)));
        // The gender tab's two Selected markers must swap together, even though the skin tab is
        // the one being shown.
        var genderTab = panel.m_Contents[(int)AvatarBasicPop.EContentType.Gender]!.transform;
        Assert.False(genderTab.Find("Male/Selected")!.sceneObject.activeSelf);
        Assert.True(genderTab.Find("Female/Selected")!.sceneObject.activeSelf);
        // A tab that was not shown during the change must list the new gender's rows when it is
        // opened.
        ChooseTab(panel, AvatarBasicPop.EContentType.Hair);
        Assert.Equal(["DefaultFemale", "F_Hair_Long", "F_Hair_Ponytail", "F_Hair_Bun"], Names(TabTiles(panel, AvatarBasicPop.EContentType.Hair)));

        // The gender already worn changes nothing.
        Tap(TabTiles(panel, AvatarBasicPop.EContentType.Hair), "F_Hair_Bun");
        // The bun differs from the default hair, so a second redress by SelectFemale would put
        // DefaultFemale back and change this JSON.
        var before = OutfitJson();
        panel.SelectFemale();
        Assert.Equal(before, OutfitJson());
        // The copy made before the change still holds the seven male tiles, whatever the panel did
        // with its own list.
        Assert.Equal(7, maleTiles.Count);
    }

    [Fact]
    public void The_sliders_size_the_bones_and_showing_the_worn_sizes_keeps_them_as_worn()
    {
        var panel = OpenMobile();
        ChooseTab(panel, AvatarBasicPop.EContentType.Size);

        // Three different values are used, so a slider wired to the wrong bone shows up in the
        // list below.
        panel.m_heightSlider!.value = 1.1f;
        panel.m_widthSlider!.value = 0.9f;
        panel.m_headSlider!.value = 1.2f;

        var sizes = Model.GetCurrentDress().boneSizeList;
        // The list runs head, width, height, which is not the order in which the sliders were
        // moved.
        Assert.Equal([1.2f, 0.9f, 1.1f], sizes);
        // The height also has to reach the model itself, as the vertical scale of its root, and
        // not only the outfit data.
        Assert.Equal(1.1f, Model.scaleRoot!.localScale.Y, 4);

        // An outfit taller than the slider reaches is shown at the slider's end but stays as it is.
        var outfit = Outfit(EGenderType.Male);
        // The third entry is the height, the same index that EAvatarBoneSizeType.height reads
        // below.
        outfit.boneSizeList = [1, 1, 1.5f];
        Model.ResetModelBySuit(outfit);
        panel.SetSelectedItem();
        // Moving the slider to show the outfit clamps it to its maximum. If that move were handled
        // like a drag, the clamped value would overwrite the worn 1.5.
        Assert.Equal(1.5f, Model.GetCurrentDress().boneSizeList[(int)EAvatarBoneSizeType.height]);
        Assert.Equal(panel.m_heightSlider.maxValue, panel.m_heightSlider.value);
    }

    [Fact]
    public void The_hub_page_stacks_its_sections_seven_tiles_a_row_and_lists_every_row_of_the_gender()
    {
        var panel = OpenHub();

        var skin = panel.m_contentObjects[(int)AvatarBasicContent.EContentType.SkinColor];
        Assert.Equal(["DefaultMale", "Skin_Porcelain", "Skin_Light", "Skin_Honey", "Skin_Tan", "Skin_Brown", "Skin_Deep"], Names(skin));
        var template = panel.m_Contents[0]!.transform.Find("Template")!.localPosition;
        // The template's position is the grid's origin and columns are 135 apart, so the seventh
        // tile is still on the first row, 6 * 135 = 810 to the right.
        Assert.Equal(new Vector3(template.X + 135 * 6, template.Y, 0), skin[6].transform.localPosition);
        var heights = panel.m_Contents.Select(s => s!.GetComponent<RectTransform>()!.sizeDelta.Y).ToArray();
        // Seven colours and five faces both fit one row of seven, hence the same height.
        Assert.Equal(238, heights[(int)AvatarBasicContent.EContentType.SkinColor]);
        Assert.Equal(238, heights[(int)AvatarBasicContent.EContentType.Face]);
        // The page is as tall as its sections together, plus a margin of 200 at the bottom.
        Assert.Equal(heights.Sum() + 200, panel.m_ScrollContent!.sizeDelta.Y);
        // A section starts where the ones above it end: the third lies below the heights of the
        // first two.
        Assert.Equal(-(heights[0] + heights[1]), panel.m_Contents[2]!.transform.localPosition.Y);
        Assert.Equal(["DefaultMale"], Marked(panel.m_contentObjects[(int)AvatarBasicContent.EContentType.Hair]));

        Tap(panel.m_contentObjects[(int)AvatarBasicContent.EContentType.Hair], "M_Hair_Long");
        Assert.Equal("M_Hair_Long", Worn(ESuitItemType.Hair));

        // Here the gender is changed on the model and the page is told afterwards, whereas the
        // mobile panel's SelectFemale does both. GenderChanged must come second, because the lists
        // are rebuilt for the gender the model has by then.
        Model.SetGender(EGenderType.Female);
        panel.GenderChanged();
        Assert.Equal(["DefaultFemale", "F_Hair_Long", "F_Hair_Ponytail", "F_Hair_Bun"], Names(panel.m_contentObjects[(int)AvatarBasicContent.EContentType.Hair]));
        Assert.Equal(["DefaultFemale"], Marked(panel.m_contentObjects[(int)AvatarBasicContent.EContentType.Hair]));
    }

    [Fact]
    public void A_list_rebuilt_twice_in_one_frame_takes_new_tiles_and_reuses_the_released_ones_from_the_next_frame()
    {
        var panel = OpenMobile();
        ChooseTab(panel, AvatarBasicPop.EContentType.Hair);
        // Copied because the rebuild below changes what the panel lists for this tab.
        var first = TabTiles(panel, AvatarBasicPop.EContentType.Hair).ToList();

        panel.SelectFemale();
        var second = TabTiles(panel, AvatarBasicPop.EContentType.Hair).ToList();
        // The male tiles were released in this same frame, so the female list must not contain any
        // of them yet.
        Assert.Empty(first.Intersect(second));

        // Ends the frame, after which the released male tiles can be handed out again.
        Headless.RunFrame();
        panel.SelectMale();
        // Both hair lists have four tiles, so the four released ones are exactly enough, and they
        // come back in their old order.
        Assert.Equal(first, TabTiles(panel, AvatarBasicPop.EContentType.Hair));
        // The female tiles were released by this last rebuild and must be hidden, or they would
        // lie over the male ones.
        Assert.All(second, tile => Assert.False(tile.activeSelf));
    }
}
