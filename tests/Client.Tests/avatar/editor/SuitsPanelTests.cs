/*
 * Drives the saved-outfits panel through its own buttons and checks both the window's outfit list
 * and the tiles shown. Each test first calls OpenWindow with entries written as name or
 * name:gender, where a missing gender reads back as 1, then opens the panel on a model made in the
 * constructor. Saves copy what that model wears into the shared list, which Listed reads back in
 * order, while TileNames and Tile read what the grid shows. The dialogs are child objects of the
 * panel, so their state is checked through activeSelf.
 */
using System.Numerics;
using Client.Avatar;
using Client.Avatar.Editor;
using Client.Tests.Avatar;

namespace Client.Tests.Avatar.Editor;

/// <summary>The saved-outfits panel: its grid, saving under a name, overwriting, wearing and deleting outfits.</summary>
public sealed class SuitsPanelTests : SuitsEditorFixture
{
    private readonly AvatarVariationsNew _avatar;

    /// <summary>
    /// The model is separate from the list given to OpenWindow, and saving reads the model. That is
    /// why an outfit saved here comes out with gender 1 even where the listed CurrentDress has
    /// gender 2.
    /// </summary>
    public SuitsPanelTests()
    {
        _avatar = Model.Make();
        _avatar.ResetModelByJson("");
    }

    /// <summary>
    /// InitData gives the panel the model it saves from and dresses; hub selects the five-column
    /// layout instead of the four-column one. Tests call this after OpenWindow, so the list is
    /// filled before the grid is read.
    /// </summary>
    private AvatarSuitsPopMobile Open(bool hub = false) =>
        OpenPanel<AvatarSuitsPopMobile>(AvatarSuitsTemplates.Suits(), panel => panel.InitData(_avatar, hub));

    /// <summary>
    /// The button is a child of the scrolled content, next to the tiles. The explicit exception
    /// turns a renamed or missing child into a readable test failure instead of a null reference.
    /// </summary>
    private static Transform AddButton(AvatarSuitsPopMobile panel) =>
        panel.m_Content!.transform.Find("AddBtn") ?? throw new Xunit.Sdk.XunitException("The panel has no Add button.");

    private static InputField NameInput(AvatarSuitsPopMobile panel) => panel.m_setNamePop!.transform.Find("InputName")!.sceneObject.GetComponent<InputField>()!;

    /// <summary>
    /// Invokes onClick directly, without a pointer event, so a test checks what the handler does
    /// and not whether the button can be reached on screen.
    /// </summary>
    private static void Click(SceneObject? button) => button!.GetComponent<Button>()!.onClick.Invoke();

    private static void Click(Transform dialog, string button) => Click(dialog.Find(button)!.sceneObject);

    /// <summary>
    /// Reads the label a player sees, in tile order, whereas Tile below searches by the scene
    /// object's name.
    /// </summary>
    private static string[] TileNames(AvatarSuitsPopMobile panel) => [.. panel.ShownTiles.Select(tile => tile.transform.Find("Name")!.sceneObject.GetComponent<Text>()!.text)];

    /// <summary>
    /// Single throws when no tile or more than one has the name, so use this only where the name is
    /// unique in the grid. The lookup runs afresh on each call, so tests need not keep a tile
    /// across a change of the grid.
    /// </summary>
    private SceneObject Tile(AvatarSuitsPopMobile panel, string name) => panel.ShownTiles.Single(tile => tile.name == name);

    /// <summary>
    /// Expects the name dialog to be closed, because the Add button toggles it and would close an
    /// open one. The name is typed after that click since opening the dialog fills in a proposed
    /// name, which would overwrite an earlier text. A taken name leaves the overwrite question open
    /// for the caller to answer.
    /// </summary>
    private void SaveAs(AvatarSuitsPopMobile panel, string name)
    {
        Click(AddButton(panel).sceneObject);
        NameInput(panel).text = name;
        Click(panel.m_setNamePop!.transform, "Confirm");
    }

    [Fact]
    public void With_only_the_worn_outfit_the_grid_is_the_Add_button_and_the_proposed_name_is_MySuit2()
    {
        OpenWindow("CurrentDress");
        var panel = Open();

        // The worn outfit is in the list under CurrentDress but gets no tile, so a list holding
        // just that entry shows an empty grid.
        Assert.Empty(panel.ShownTiles);
        Assert.True(AddButton(panel).sceneObject.activeSelf);
        Click(AddButton(panel).sceneObject);
        Assert.Equal("MySuit2", NameInput(panel).text);
        Assert.True(panel.m_setNamePop!.activeSelf && panel.m_PopBg!.activeSelf);

        // The same button closes the dialog when it is open.
        Click(AddButton(panel).sceneObject);
        Assert.False(panel.m_setNamePop.activeSelf);
    }

    [Fact]
    public void The_proposed_name_skips_numbers_already_taken()
    {
        // The proposal is not the lowest free number: MySuit2 is free here, yet 5 is expected.
        // Three entries are listed, which fits a start at 3 + 1 = 4; that name is taken, by an
        // outfit of the other gender, so the next one is tried.
        OpenWindow("CurrentDress", "MySuit3", "MySuit4:2");
        var panel = Open();

        Click(AddButton(panel).sceneObject);

        Assert.Equal("MySuit5", NameInput(panel).text);
    }

    /// <summary>
    /// Mobile cells are 260 apart from x = 140, four to a row, with rows 285 high; hub cells are
    /// 135 apart from x = 66 + 135 when Add takes the first cell, five to a row, with rows 150
    /// high. The height counts the Add button as a cell while it is shown: 5 outfits make 6 cells,
    /// ceil(6 / 4 + 1) = 3 rows, and 3 * 285 + 100 = 955. The divisors are floats because integer
    /// division would drop the part-filled row.
    /// </summary>
    public static TheoryData<bool, int, bool, Vector2, Vector2, float> Grids => new()
    {
        // hub layout, saved outfits, Add shown, first outfit's place, second outfit's place, content height
        { false, 18, true, new(400, -150), new(660, -150), MathF.Ceiling(19 / 4f + 1) * 285 + 100 },
        { false, 19, false, new(140, -150), new(400, -150), MathF.Ceiling(19 / 4f + 1) * 285 + 100 },
        { false, 5, true, new(400, -150), new(660, -150), 955 },
        { true, 5, true, new(135 + 66, -150), new(270 + 66, -150), MathF.Ceiling(6 / 5f + 1) * 150 + 100 },
        { true, 4, true, new(135 + 66, -150), new(270 + 66, -150), 2 * 150 + 100 },
    };

    [Theory]
    [MemberData(nameof(Grids))]
    public void The_grid_places_the_Add_button_first_while_fewer_than_19_outfits_are_saved(bool hub, int saved, bool addShown, Vector2 first, Vector2 second, float height)
    {
        // Genders alternate, S1 with 2, S2 with 1 and so on, so the tile count below also proves
        // that outfits of both genders are listed.
        OpenWindow(["CurrentDress", .. Enumerable.Range(1, saved).Select(i => $"S{i}:{1 + i % 2}")]);
        var panel = Open(hub);

        Assert.Equal(saved, panel.ShownTiles.Count);
        Assert.Equal(addShown, AddButton(panel).sceneObject.activeSelf);
        // Only the height of the Add button is compared, and this also runs in the row where the
        // button is hidden.
        Assert.Equal(first.Y, AddButton(panel).localPosition.Y);
        Assert.Equal(first, Place(panel.ShownTiles[0]));
        Assert.Equal(second, Place(panel.ShownTiles[1]));
        Assert.Equal(new Vector2(0, height), panel.m_Content!.GetComponent<RectTransform>()!.sizeDelta);
    }

    [Fact]
    public void A_mobile_grid_wraps_after_four_cells()
    {
        OpenWindow("CurrentDress", "A", "B", "C", "D");
        var panel = Open();

        Assert.Equal(["A", "B", "C", "D"], TileNames(panel));
        // Add takes cell 0, so D is cell 4: column 0 of the second row, at x = 140 and one row
        // height of 285 further down.
        Assert.Equal(new Vector2(140, -150 - 285), Place(Tile(panel, "D")));
    }

    [Fact]
    public void Saving_appends_a_copy_of_the_worn_items_under_the_name_and_closes_the_dialog()
    {
        OpenWindow("CurrentDress", "Old:2");
        var panel = Open();

        SaveAs(panel, "Beach");

        Assert.Equal(["CurrentDress:1", "Old:2", "Beach:1"], Listed());
        var saved = Suits.Find("Beach")!;
        // A save must store a separate object with equal items. If the list held the worn outfit
        // itself, later edits of the model would alter the saved one.
        Assert.NotSame(_avatar.GetCurrentDress(), saved);
        Assert.Equal(_avatar.GetCurrentDress().curDressList, saved.curDressList);
        Assert.Equal(["Old", "Beach"], TileNames(panel));
        Assert.False(panel.m_setNamePop!.activeSelf || panel.m_PopBg!.activeSelf);
        // Changing one worn item after the save shows that the item list was copied too, not just
        // the outfit object around it.
        _avatar.GetCurrentDress().curDressList[0] = "Changed";
        Assert.NotEqual("Changed", saved.curDressList[0]);
    }

    [Fact]
    public void An_empty_name_does_nothing_and_the_dialog_stays_open()
    {
        OpenWindow("CurrentDress");
        var panel = Open();

        SaveAs(panel, "");

        Assert.Equal(["CurrentDress:1"], Listed());
        Assert.True(panel.m_setNamePop!.activeSelf);
        // An empty name must stop before the check for a taken name, so the overwrite question
        // stays hidden as well.
        Assert.False(panel.m_overridePop!.activeSelf);
    }

    [Fact]
    public void A_taken_name_asks_first_and_confirmed_replaces_the_outfit_in_its_place()
    {
        OpenWindow("CurrentDress", "Beach", "Work");
        var panel = Open();
        // Kept to tell by identity when the outfit is replaced: still the same object while the
        // question is open, a different one after it is confirmed.
        var before = Suits.Find("Beach");

        SaveAs(panel, "Beach");
        Assert.True(panel.m_overridePop!.activeSelf);
        Assert.True(panel.m_setNamePop!.activeSelf);
        Assert.Same(before, Suits.Find("Beach"));
        // Closing the question returns to the name dialog, which stayed open beneath it, and the
        // typed name is still there. The next Confirm therefore raises the same question again
        // without retyping.
        Click(panel.m_overridePop.transform, "Close");
        Assert.False(panel.m_overridePop.activeSelf);
        Assert.True(panel.m_setNamePop.activeSelf);

        Click(panel.m_setNamePop.transform, "Confirm");
        Click(panel.m_overridePop.transform, "Confirm");

        // Beach stays between CurrentDress and Work, so the replacement takes the old position
        // instead of being removed and appended.
        Assert.Equal(["CurrentDress:1", "Beach:1", "Work:1"], Listed());
        Assert.NotSame(before, Suits.Find("Beach"));
        Assert.False(panel.m_setNamePop.activeSelf || panel.m_overridePop.activeSelf || panel.m_PopBg!.activeSelf);
    }

    [Fact]
    public void Naming_an_outfit_CurrentDress_replaces_the_worn_outfit_after_the_confirmation()
    {
        OpenWindow("CurrentDress:2", "A");
        var panel = Open();

        // CurrentDress has no tile, yet the name still counts as taken because the check goes by
        // the list and not by the grid. The entry turns from gender 2 to gender 1, the model's
        // own.
        SaveAs(panel, "CurrentDress");
        Click(panel.m_overridePop!.transform, "Confirm");

        Assert.Equal(["CurrentDress:1", "A:1"], Listed());
    }

    // The panel lists both genders' outfits under their names: overwriting or deleting the name must reach the
    // outfit whatever its gender, never leave two outfits of one name nor a tile that cannot be deleted.
    [Fact]
    public void Overwriting_a_name_saved_with_the_other_gender_replaces_that_outfit_instead_of_adding_a_second()
    {
        OpenWindow("CurrentDress", "Party:2", "Work");
        var panel = Open();

        SaveAs(panel, "Party");
        Click(panel.m_overridePop!.transform, "Confirm");

        // The entry takes the model's gender and keeps its place; a lookup by name and gender
        // together would have missed Party:2 and appended Party:1 at the end.
        Assert.Equal(["CurrentDress:1", "Party:1", "Work:1"], Listed());
        Assert.Equal(["Party", "Work"], TileNames(panel));
    }

    [Fact]
    public void Overwriting_a_name_saved_with_both_genders_replaces_the_one_of_the_model_s_gender()
    {
        OpenWindow("CurrentDress", "Party:2", "Party:1");
        var panel = Open();
        // Index 0 is the worn outfit, so index 1 is Party:2, the one that must survive untouched.
        // It stands before Party:1 in the list, so taking simply the first match by name would
        // replace the wrong outfit.
        var other = Suits.GetSuitByIdx(1);

        SaveAs(panel, "Party");
        Click(panel.m_overridePop!.transform, "Confirm");

        Assert.Equal(["CurrentDress:1", "Party:2", "Party:1"], Listed());
        Assert.Same(other, Suits.GetSuitByIdx(1));
    }

    [Fact]
    public void Deleting_an_outfit_of_the_other_gender_removes_it()
    {
        OpenWindow("CurrentDress", "Party:2", "Work");
        var panel = Open();

        // Delete mode has to be on before the tile is tapped: in it a tap marks the outfit,
        // outside it a tap dresses the model.
        Click(panel.m_btnEdit);
        Click(Tile(panel, "Party"));
        Click(panel.m_btnDelete);
        Click(panel.m_deleteConfirmPop!.transform, "Confirm");

        Assert.Equal(["CurrentDress:1", "Work:1"], Listed());
        Assert.Equal(["Work"], TileNames(panel));
    }

    [Fact]
    public void Two_marked_outfits_go_together_and_delete_mode_stays_on_without_marks()
    {
        OpenWindow("CurrentDress", "A", "B", "C");
        var panel = Open();

        Click(panel.m_btnEdit);
        Assert.True(panel.IsEditing && panel.m_btnDelete!.activeSelf && panel.m_btnEditFnish!.activeSelf && !panel.m_btnEdit!.activeSelf);
        Click(Tile(panel, "A"));
        Click(Tile(panel, "C"));
        // Two taps on B mark and unmark it, so the deletion must take A and C and leave B.
        Click(Tile(panel, "B"));
        Click(Tile(panel, "B"));
        Assert.True(Tile(panel, "A").transform.Find("Selected")!.sceneObject.activeSelf);
        Assert.False(Tile(panel, "B").transform.Find("Selected")!.sceneObject.activeSelf);
        Click(panel.m_btnDelete);
        Assert.True(panel.m_deleteConfirmPop!.activeSelf && panel.m_PopBg!.activeSelf);
        Click(panel.m_deleteConfirmPop.transform, "Confirm");

        Assert.Equal(["CurrentDress:1", "B:1"], Listed());
        Assert.True(panel.IsEditing);
        Assert.False(panel.m_deleteConfirmPop.activeSelf || panel.m_PopBg.activeSelf);
        Assert.All(panel.ShownTiles, tile => Assert.False(tile.transform.Find("Selected")!.sceneObject.activeSelf));
        // No marks survive the deletion, and without one the delete button must not even open its
        // confirmation.
        Click(panel.m_btnDelete);
        Assert.False(panel.m_deleteConfirmPop.activeSelf);
    }

    [Fact]
    public void Cancelling_the_deletion_keeps_the_marks_and_Finish_clears_them()
    {
        OpenWindow("CurrentDress", "A");
        var panel = Open();
        Click(panel.m_btnEdit);
        Click(Tile(panel, "A"));

        Click(panel.m_btnDelete);
        // Close dismisses just the confirmation; the mark stays, so the player can go on choosing.
        // Finish is the step that drops the marks.
        Click(panel.m_deleteConfirmPop!.transform, "Close");
        Assert.True(Tile(panel, "A").transform.Find("Selected")!.sceneObject.activeSelf);
        Click(panel.m_btnEditFnish);

        Assert.False(panel.IsEditing);
        Assert.False(Tile(panel, "A").transform.Find("Selected")!.sceneObject.activeSelf);
        Click(panel.m_btnDelete);
        Assert.Equal(["CurrentDress:1", "A:1"], Listed());
    }

    [Fact]
    public void Tapping_an_outfit_of_the_other_gender_dresses_the_model_in_it_without_saving()
    {
        OpenWindow("CurrentDress", "Gala:2");
        var panel = Open();

        Click(Tile(panel, "Gala"));

        // Tapping a tile outside delete mode changes the model alone, including its gender; the
        // list keeps CurrentDress:1 until something is saved.
        Assert.Equal(EGenderType.Female, _avatar.GetCurGender());
        // The model's tables hold the default female hair, head and clothes.
        Assert.Equal(["DefaultFemale", "DefaultFemale", "DefaultFemale"], _avatar.GetCurrentDress().curDressList[1..4]);
        Assert.Equal(["CurrentDress:1", "Gala:2"], Listed());
    }

    [Fact]
    public void Showing_the_panel_again_leaves_delete_mode_hides_the_name_dialog_and_follows_a_gender_change()
    {
        OpenWindow("CurrentDress", "A");
        var panel = Open();
        Click(panel.m_btnEdit);
        Click(AddButton(panel).sceneObject);

        // The gender and the list change while the panel is hidden, so the tile B can appear only
        // if activating the panel rebuilds the grid. The same activation must also end delete mode
        // and close the name dialog, both left open above.
        panel.sceneObject.SetActive(false);
        _avatar.SetGender(EGenderType.Female);
        Suits.AddSuit(Outfit("B:2"));
        panel.sceneObject.SetActive(true);

        Assert.False(panel.IsEditing);
        Assert.False(panel.m_setNamePop!.activeSelf);
        Assert.Equal(["A", "B"], TileNames(panel));
    }

    [Theory]
    [InlineData("suits")]
    [InlineData("search")]
    public void A_panel_at_the_window_s_panel_root_covers_it(string which)
    {
        var popRoot = new SceneObject("PopRoot");
        var rect = popRoot.AddComponent<RectTransform>();
        rect.pivot = new Vector2(0.5f, 0);
        rect.sizeDelta = new Vector2(1080, 820);
        popRoot.transform.SetParent(Canvas, false);

        var panel = Engine.Scenes.Objects.Instantiate(which == "suits" ? AvatarSuitsTemplates.Suits() : AvatarSearchTemplates.Search(), parent: popRoot.transform);
        // Puts the panel's pivot on the root's pivot, which is at the middle of the bottom edge.
        // The corners then match only if the template has the same size and pivot: with a centred
        // pivot it would sit 820 / 2 = 410 units too low.
        panel.transform.localPosition = Vector3.Zero;

        Span<Vector3> root = stackalloc Vector3[4];
        Span<Vector3> covered = stackalloc Vector3[4];
        rect.GetWorldCorners(root);
        panel.GetComponent<RectTransform>()!.GetWorldCorners(covered);
        Assert.Equal(root.ToArray(), covered.ToArray());
    }
}
