/*
 * Tests the ornaments panel, where many slots share one table and a choice in one slot must leave
 * the others alone. The mobile layout has a toggle per slot and a single tile list that is
 * refilled on every tab change, so a worn item's mark has to be restored from the outfit. The hub
 * shows its sections together, each with its own tiles. Both are checked by tapping tiles and
 * reading the model's slots, and by redressing the model from outside and asking the panel to
 * catch up.
 */
using Client.Avatar;
using Client.Avatar.Editor;

namespace Client.Tests.Avatar.Editor;

/// <summary>The ornaments panel in both layouts, over the shipped ornament table.</summary>
public sealed class PanelOrnamentsTests : PanelTest
{
    private AvatarOnamentsPopMobile OpenMobile() => Open<AvatarOnamentsPopMobile>(AvatarPanelTemplates.Ornaments(mobile: true), p => p.InitData(Model));

    private AvatarOrnamentsContent OpenHub() => Open<AvatarOrnamentsContent>(AvatarPanelTemplates.Ornaments(mobile: false), p => p.InitData(Model));

    /// <summary>
    /// Finds the tab by its object's name; Single makes a missing or doubled tab fail here and not
    /// in a later check.
    /// </summary>
    private static void ChooseTab(AvatarOnamentsPopMobile panel, string type) => panel.m_TagToggles.Single(t => t.sceneObject.name == type).isOn = true;

    [Fact]
    public void Accessories_of_two_slots_are_worn_together_across_tab_changes()
    {
        var panel = OpenMobile();
        Assert.Equal(["Empty_Head", "Orn_Cap_Red", "Orn_Beanie_Blue", "Orn_Crown_Gold", "Orn_Helmet_Steel"], Names(panel.m_contentObjects));
        Tap(panel.m_contentObjects, "Orn_Cap_Red");
        // Ends the frame, so the tab change below happens in a new one, as it would between two
        // taps of a player.
        Headless.RunFrame();

        ChooseTab(panel, "NeckAccessory");
        // The same list now holds the neck items, so a reference to it kept from the head tab
        // would not show the head tiles any more.
        Assert.Equal(["Empty_Neck", "Orn_Scarf_Red", "Orn_Necklace_Gold", "Orn_Bowtie_Black"], Names(panel.m_contentObjects));
        Tap(panel.m_contentObjects, "Orn_Necklace_Gold");
        // Two items of one slot in a row: the scarf must replace the necklace and leave the cap in
        // its own slot.
        Tap(panel.m_contentObjects, "Orn_Scarf_Red");
        Headless.RunFrame();

        Assert.Equal("Orn_Scarf_Red", Worn(ESuitItemType.NeckAccessory));
        Assert.Equal("Orn_Cap_Red", Worn(ESuitItemType.HeadAccessory));
        ChooseTab(panel, "HeadAccessory");
        // The head tiles were refilled since the tap, so this mark can only come from the worn
        // outfit.
        Assert.Equal(["Orn_Cap_Red"], Marked(panel.m_contentObjects));
        // Refilling and marking the head tab must not dress or undress anything, so both slots are
        // read once more.
        Assert.Equal("Orn_Scarf_Red", Worn(ESuitItemType.NeckAccessory));
        Assert.Equal("Orn_Cap_Red", Worn(ESuitItemType.HeadAccessory));
    }

    [Fact]
    public void The_mobile_tabs_cover_face_and_wrist_and_mark_the_worn_tile_silently()
    {
        var panel = OpenMobile();
        // The hub's eleven slots plus face and wrist.
        Assert.Equal(13, panel.m_TagToggles.Length);
        ChooseTab(panel, "WristAccessory");
        Assert.Contains("Orn_Watch_Silver", Names(panel.m_contentObjects));
        Tap(panel.m_contentObjects, "Orn_Watch_Silver");
        // Tapping the chosen tile again leaves it chosen.
        Tap(panel.m_contentObjects, "Orn_Watch_Silver");
        // The second tap switched the toggle off, yet the watch is still worn: as with the mobile
        // clothes, there is no undressing by tapping.
        Assert.Equal("Orn_Watch_Silver", Worn(ESuitItemType.WristAccessory));

        ChooseTab(panel, "NeckAccessory");
        var outfit = Outfit(EGenderType.Male);
        outfit.curDressList[(int)ESuitItemType.NeckAccessory] = "Orn_Bowtie_Black";
        Model.ResetModelBySuit(outfit);
        // Recorded between the outside redress and the marking, so the comparison covers only what
        // SetSelectedItem does.
        var dressed = OutfitJson();
        panel.SetSelectedItem();
        Assert.Equal(["Orn_Bowtie_Black"], Marked(panel.m_contentObjects));
        Assert.Equal(dressed, OutfitJson());
    }

    [Fact]
    public void The_hub_page_has_eleven_sections_whose_choices_stay_in_their_slots()
    {
        var panel = OpenHub();

        // This order gives the indices used below: section 0 is the head and section 1 the neck.
        Assert.Equal(["HeadAccessory", "NeckAccessory", "ShouldersAccessory", "BodyAccessory", "HandsAccessory", "WaistAccessory", "LegsAccessory",
            "SpecialAccessory", "UpperArmGuardAccessory", "ShoulderArmorAccessory", "ChestArmorAccessory"],
            panel.m_contents.Select(s => s.transform.Find("TitleBg/Title")!.sceneObject.GetComponent<Text>()!.text));
        var heights = panel.m_contents.Select(s => s.GetComponent<RectTransform>()!.sizeDelta.Y).ToArray();
        Assert.Equal(heights.Sum() + 200, panel.m_ScrollContent!.sizeDelta.Y);
        // Five head items fit one row of seven, giving the same one-row height as a clothes
        // section.
        Assert.Equal(250, heights[0]);

        Tap(panel.m_contentItems[0], "Orn_Helmet_Steel");
        Tap(panel.m_contentItems[1], "Orn_Bowtie_Black");
        Assert.Equal("Orn_Helmet_Steel", Worn(ESuitItemType.HeadAccessory));
        Assert.Equal("Orn_Bowtie_Black", Worn(ESuitItemType.NeckAccessory));
        Assert.Equal(["Orn_Helmet_Steel"], Marked(panel.m_contentItems[0]));

        // The model changes first and the page is told second, because GenderChanged rebuilds for
        // the gender the model already has.
        Model.SetGender(EGenderType.Female);
        panel.GenderChanged();
        // The head ornaments fit both genders, so the list is the same and only the mark moves.
        Assert.Equal(["Empty_Head", "Orn_Cap_Red", "Orn_Beanie_Blue", "Orn_Crown_Gold", "Orn_Helmet_Steel"], Names(panel.m_contentItems[0]));
        // The switch dressed the gender's default outfit, which wears no head accessory.
        Assert.Equal(["Empty_Head"], Marked(panel.m_contentItems[0]));
    }
}
