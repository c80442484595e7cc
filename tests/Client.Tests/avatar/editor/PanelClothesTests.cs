/*
 * Exercises the clothes panel in its mobile and hub layouts, which differ in what a second tap
 * means. On mobile a chosen tile stays chosen, while on the hub turning a tile off removes the
 * piece, except for the head, which returns to the default. Tests tap tiles and then compare the
 * model's slot with the marked tiles. Since a toggle turned off on the hub undresses a slot, the
 * last test also checks that re-marking after an outside redress leaves the outfit untouched.
 */
using Client.Avatar;
using Client.Avatar.Editor;

namespace Client.Tests.Avatar.Editor;

/// <summary>The clothes panel in both layouts, over the shipped tables.</summary>
public sealed class PanelClothesTests : PanelTest
{
    /// <summary>
    /// Unlike the body panel, this one is initialised with the model alone and gets no window.
    /// </summary>
    private AvatarClothesPopMobile OpenMobile() => Open<AvatarClothesPopMobile>(AvatarPanelTemplates.Clothes(mobile: true), p => p.InitData(Model));

    private AvatarClothesContent OpenHub() => Open<AvatarClothesContent>(AvatarPanelTemplates.Clothes(mobile: false), p => p.InitData(Model));

    /// <summary>
    /// Tab objects carry the names of the enum members, which is what makes this lookup work.
    /// </summary>
    private static void ChooseTab(AvatarClothesPopMobile panel, AvatarClothesPopMobile.EContentType tab) =>
        panel.transform.Find("TagsScrollview/Viewport/Content/" + tab)!.sceneObject.GetComponent<Toggle>()!.isOn = true;

    [Fact]
    public void The_mobile_tabs_list_their_tables_and_a_tap_changes_the_piece_for_good()
    {
        var panel = OpenMobile();
        // This list is filled without choosing a tab, so clothes is the tab the panel opens on.
        var clothes = panel.m_contentObjects[(int)AvatarClothesPopMobile.EContentType.Clothes];
        Assert.Equal(["DefaultMale", "M_Tee_Red", "M_Hoodie_Green", "M_Jacket_Navy", "M_Tank_Yellow"], Names(clothes));
        Assert.Equal(["DefaultMale"], Marked(clothes));

        ChooseTab(panel, AvatarClothesPopMobile.EContentType.Trousers);
        var trousers = panel.m_contentObjects[(int)AvatarClothesPopMobile.EContentType.Trousers];
        Tap(trousers, "M_Shorts_Khaki");
        // A second choice in the same slot replaces the first; the shorts' tile has to give up its
        // mark without emptying the slot.
        Tap(trousers, "M_Joggers_Grey");
        Assert.Equal("M_Joggers_Grey", Worn(ESuitItemType.Trousers));
        // The chosen tile stays chosen: this layout offers no way to wear no trousers.
        Tap(trousers, "M_Joggers_Grey");
        // The tap switched the toggle off, so finding it marked means the panel did not let the
        // choice go.
        Assert.Equal(["M_Joggers_Grey"], Marked(trousers));
        Assert.Equal("M_Joggers_Grey", Worn(ESuitItemType.Trousers));

        // The hat tab offers the head accessories of the ornament table, and only those.
        ChooseTab(panel, AvatarClothesPopMobile.EContentType.Hat);
        var hats = panel.m_contentObjects[(int)AvatarClothesPopMobile.EContentType.Hat];
        // These are the rows of the head accessory slot; neck items such as the scarf share the
        // table but must not appear. The first row stands for wearing nothing there.
        Assert.Equal(["Empty_Head", "Orn_Cap_Red", "Orn_Beanie_Blue", "Orn_Crown_Gold", "Orn_Helmet_Steel"], Names(hats));
        Tap(hats, "Orn_Crown_Gold");
        // The hat tab dresses the HeadAccessory slot, so its name and the slot's name differ.
        Assert.Equal("Orn_Crown_Gold", Worn(ESuitItemType.HeadAccessory));
    }

    [Fact]
    public void A_hub_tile_turned_off_takes_its_piece_off_and_the_head_goes_back_to_the_default()
    {
        var panel = OpenHub();
        // On the hub, m_contentItems holds the tiles by section, while m_contents holds the
        // section objects.
        var clothes = panel.m_contentItems[(int)AvatarClothesContent.EContentType.Clothes];
        var heads = panel.m_contentItems[(int)AvatarClothesContent.EContentType.Head];
        Assert.Equal(["DefaultMale"], Marked(clothes));

        // The worn shirt, marked but never tapped, comes off when its tile is turned off.
        Tap(clothes, "DefaultMale");
        // An empty ID is how the model reports a slot with nothing in it.
        Assert.Equal("", Worn(ESuitItemType.Clothes));

        Tap(clothes, "M_Tee_Red");
        // Choosing the hoodie also turns the shirt's tile off, and turning off means undressing.
        // That must not clear the slot after the hoodie is on, which the next check would show as
        // an empty ID.
        Tap(clothes, "M_Hoodie_Green");
        Assert.Equal("M_Hoodie_Green", Worn(ESuitItemType.Clothes));
        Assert.Equal(["M_Hoodie_Green"], Marked(clothes));
        Tap(clothes, "M_Hoodie_Green");
        Assert.Equal("", Worn(ESuitItemType.Clothes));

        Tap(heads, "M_Head_Square");
        Assert.Equal("M_Head_Square", Worn(ESuitItemType.Head));
        Tap(heads, "M_Head_Square");
        // A head cannot be missing, so turning its tile off falls back to the gender's default
        // head where the clothes slot above became empty.
        Assert.Equal("DefaultMale", Worn(ESuitItemType.Head));
    }

    [Fact]
    public void The_hub_sections_are_titled_by_their_types_and_stacked_on_one_page()
    {
        var panel = OpenHub();

        // The order matters beyond the titles: the sections are stacked in it and the tile lists
        // are indexed by it.
        Assert.Equal(["Head", "Clothes", "Trousers", "Shoes", "Hands"],
            panel.m_contents.Select(s => s.transform.Find("TitleBg/Title")!.sceneObject.GetComponent<Text>()!.text));
        // The template must stay hidden, or an extra untitled section would show on the page.
        Assert.False(panel.m_ContentTemplate!.activeSelf);
        var heights = panel.m_contents.Select(s => s.GetComponent<RectTransform>()!.sizeDelta.Y).ToArray();
        // Five male shirts fill one row of seven: 150 + 100.
        Assert.Equal(250, heights[(int)AvatarClothesContent.EContentType.Clothes]);
        // The sections' heights plus a bottom margin of 200 make up the scrollable page.
        Assert.Equal(heights.Sum() + 200, panel.m_ScrollContent!.sizeDelta.Y);
        // The fourth section, the shoes, starts below the combined heights of the first three.
        Assert.Equal(-heights.Take(3).Sum(), panel.m_contents[3].transform.localPosition.Y);
        Assert.Equal(["DefaultMale", "M_Shorts_Khaki", "M_Trousers_Black", "M_Joggers_Grey"], Names(panel.m_contentItems[(int)AvatarClothesContent.EContentType.Trousers]));
    }

    [Fact]
    public void Marking_after_a_redress_shows_the_new_outfit_without_changing_it()
    {
        // Both layouts are open on one model, so a change made by either while marking would show
        // in the shared outfit.
        var mobile = OpenMobile();
        var hub = OpenHub();
        var outfit = Outfit(EGenderType.Male);
        outfit.curDressList[(int)ESuitItemType.Clothes] = "M_Jacket_Navy";
        // A female head has no tile in the male list, so the hub has to clear its old head mark
        // without finding a new one.
        outfit.curDressList[(int)ESuitItemType.Head] = "F_Head_Round";
        Model.ResetModelBySuit(outfit);
        var dressed = OutfitJson();

        mobile.SetSelectedItem();
        hub.SetSelectedItem();

        // Checked after both panels have marked. On the hub, clearing a mark could otherwise take
        // the piece off or restore the default head.
        Assert.Equal(dressed, OutfitJson());
        Assert.Equal(["M_Jacket_Navy"], Marked(mobile.m_contentObjects[(int)AvatarClothesPopMobile.EContentType.Clothes]));
        Assert.Equal(["M_Jacket_Navy"], Marked(hub.m_contentItems[(int)AvatarClothesContent.EContentType.Clothes]));
        // No tile may be marked in place of the missing one; marking the default would misreport
        // what is worn.
        Assert.Empty(Marked(hub.m_contentItems[(int)AvatarClothesContent.EContentType.Head]));
    }
}
