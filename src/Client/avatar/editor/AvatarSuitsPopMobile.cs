/*
 * Shows and edits the outfit list that the open AvatarMainUIBase window holds, keeping no copy of
 * its own. InitData must come first, since it supplies the model and the layout; Awake wires the
 * buttons to the public methods. Adding, overwriting and deleting go through the window and are
 * followed by InitContent, which returns the shown tiles to a pool and lays the list out again. A
 * tap on a tile ends in SuitClicked, which wears the outfit, or marks it while m_isEditing is set.
 * The dialogs share one backdrop, m_PopBg.
 */
using System.Globalization;
using System.Numerics;
using Client.Avatar;

namespace Client.Avatar.Editor;

/// <summary>
/// The saved-outfits panel: lists the outfits of the window's list (both genders, all but the worn one), wears one
/// on a tap, saves the model's outfit under a name (overwriting after a confirmation) and deletes marked outfits
/// after a confirmation. It edits the window's list in memory; the window's Save uploads it.
/// </summary>
public sealed class AvatarSuitsPopMobile : Behaviour
{
    public const string ProposedNamePrefix = "MySuit";

    public SceneObject? m_Content;
    public SceneObject? m_setNamePop;
    public SceneObject? m_overridePop;
    public SceneObject? m_deleteConfirmPop;
    public SceneObject? m_btnEdit;
    public SceneObject? m_btnDelete;
    public SceneObject? m_btnEditFnish;
    public SceneObject? m_PopBg;

    private AvatarVariationsNew? m_avatarVarians;
    private List<SceneObject> m_suitObjects = [];
    /// <summary>
    /// The pool: hidden tiles that stay under the scroll content until TakeTile reuses them, oldest
    /// first.
    /// </summary>
    private List<SceneObject> m_suitObjectsRemoved = [];
    /// <summary>
    /// Names marked for deletion, not tiles, so the marks do not depend on which pooled tile shows
    /// an outfit.
    /// </summary>
    private List<string> m_removePendingList = [];
    /// <summary>
    /// The model's gender as last seen. It does not filter the list; it decides which outfit
    /// ConfirmOverride replaces, and lets OnEnable notice a change.
    /// </summary>
    private EGenderType m_curGender;
    private bool m_playerHub;
    private bool m_isEditing;
    /// <summary>
    /// From this many saved outfits on, InitContent hides the add button; the worn outfit is not
    /// counted, and outfits beyond the limit are still listed.
    /// </summary>
    public int m_maxSuitCount = 19;

    public bool IsEditing => m_isEditing;

    public IReadOnlyList<SceneObject> ShownTiles => m_suitObjects;

    /// <summary>
    /// The hub flag and the fresh lists must be in place before InitContent, which picks its grid
    /// by the flag and needs the editor window open with its list. FinishEdit runs while no tiles
    /// are registered, so here it just resets the buttons.
    /// </summary>
    public void InitData(AvatarVariationsNew varians, bool isPlayerHub)
    {
        m_avatarVarians = varians;
        m_playerHub = isPlayerHub;
        m_setNamePop?.SetActive(false);
        m_curGender = varians.GetCurGender();
        m_suitObjects = [];
        m_suitObjectsRemoved = [];
        m_removePendingList = [];
        HideOverridePop();
        HideDeleteConfirmPop();
        FinishEdit();
        InitContent();
    }

    public void GenderChange()
    {
        m_curGender = Model.GetCurGender();
        InitContent();
        HideOverridePop();
        HideDeleteConfirmPop();
    }

    /// <summary>
    /// Every dialog must be assigned by now: Dialog throws on a missing one, although other methods
    /// tolerate null.
    /// </summary>
    protected override void Awake()
    {
        TemplateParts.OnClick(AddButton.sceneObject, "Add button", OpenSuitNamePop);
        TemplateParts.OnClick(m_btnEdit, "Edit button", BeginEdit);
        TemplateParts.OnClick(m_btnDelete, "Delete button", ShowDeleteConfirmPop);
        TemplateParts.OnClick(m_btnEditFnish, "Finish button", FinishEdit);
        TemplateParts.OnClick(Dialog(m_setNamePop), AvatarSuitsTemplates.ConfirmButton, SetNameFinish);
        TemplateParts.OnClick(Dialog(m_setNamePop), AvatarSuitsTemplates.CloseButton, CloseAllPop);
        TemplateParts.OnClick(Dialog(m_overridePop), AvatarSuitsTemplates.ConfirmButton, ConfirmOverride);
        TemplateParts.OnClick(Dialog(m_overridePop), AvatarSuitsTemplates.CloseButton, HideOverridePop);
        TemplateParts.OnClick(Dialog(m_deleteConfirmPop), AvatarSuitsTemplates.ConfirmButton, ConfirmDeleteSuit);
        TemplateParts.OnClick(Dialog(m_deleteConfirmPop), AvatarSuitsTemplates.CloseButton, HideDeleteConfirmPop);
    }

    protected override void OnEnable()
    {
        // The model's gender may have changed while the panel was hidden. Before InitData there is
        // no model, and the check is skipped.
        if (m_avatarVarians is { } model && model.GetCurGender() != m_curGender)
        {
            m_curGender = model.GetCurGender();
            InitContent();
            HideOverridePop();
            HideDeleteConfirmPop();
        }
        // Runs after a possible redraw, so it clears the marks on the tiles now shown; reopening
        // the panel thus never resumes an edit.
        if (m_isEditing)
            FinishEdit();
        m_setNamePop?.SetActive(false);
    }

    public void OpenSuitNamePop()
    {
        // The add button toggles: a tap while the name dialog is open closes it.
        if (m_setNamePop is { activeSelf: true } shown)
        {
            shown.SetActive(false);
            return;
        }
        var list = Suits;
        // Starts one past the list's size and counts up to a free name: with 3 entries it tries
        // MySuit4, and if that is taken, MySuit5. Starting there does not guarantee a free number,
        // since outfits may have been deleted or named by hand.
        var number = list.Count() + 1;
        while (list.Find(ProposedNamePrefix + number.ToString(CultureInfo.InvariantCulture)) is not null)
            number++;
        NameInput.text = ProposedNamePrefix + number.ToString(CultureInfo.InvariantCulture);
        m_setNamePop?.SetActive(true);
        m_PopBg?.SetActive(true);
    }

    public void SetNameFinish()
    {
        var name = NameInput.text;
        // An empty name is ignored and the dialog stays open for another try.
        if (name.Length == 0)
            return;
        // The name dialog stays open beneath the confirmation, because ConfirmOverride reads the
        // name from its input again; declining leads back to it with the text kept.
        if (Suits.Find(name) is not null)
        {
            ShowOverridePop();
            return;
        }
        AddSuit(name);
        CloseAllPop();
    }

    public void CloseAllPop()
    {
        m_setNamePop?.SetActive(false);
        m_overridePop?.SetActive(false);
        m_deleteConfirmPop?.SetActive(false);
        m_PopBg?.SetActive(false);
    }

    // The list matches saved outfits by name and gender, but the panel asks about the name whatever its gender: the
    // outfit of the model's gender is overwritten, else the other gender's, so the confirmation never adds a second.
    public void ConfirmOverride()
    {
        var name = NameInput.text;
        var gender = m_curGender;
        // For example, with a male model and "MySuit2" saved only for the female gender, Exists
        // fails, Find returns the female outfit, and that one is replaced.
        if (!SavedSuits().Exists(suit => suit.name == name && suit.gender == (int)m_curGender) && Suits.Find(name) is { } other)
            gender = (EGenderType)other.gender;
        Window.ReplaceSuitByName(name, gender, CopyOfCurrentDress(name));
        InitContent();
        CloseAllPop();
    }

    public void HideOverridePop()
    {
        m_overridePop?.SetActive(false);
        m_PopBg?.SetActive(false);
    }

    /// <summary>
    /// Swaps the Edit button for Delete and Finish; from here on taps mark outfits instead of
    /// wearing them.
    /// </summary>
    public void BeginEdit()
    {
        m_isEditing = true;
        m_btnEdit?.SetActive(false);
        m_btnDelete?.SetActive(true);
        m_btnEditFnish?.SetActive(true);
    }

    /// <summary>
    /// Leaves edit mode and drops the marks without deleting anything.
    /// </summary>
    public void FinishEdit()
    {
        m_isEditing = false;
        m_btnEdit?.SetActive(true);
        m_btnDelete?.SetActive(false);
        m_btnEditFnish?.SetActive(false);
        m_removePendingList.Clear();
        foreach (var tile in m_suitObjects)
            Mark(tile).SetActive(false);
    }

    public void ShowDeleteConfirmPop()
    {
        if (m_removePendingList.Count == 0)
            return;
        m_deleteConfirmPop?.SetActive(true);
        m_PopBg?.SetActive(true);
    }

    /// <summary>
    /// Edit mode stays on after the deletion, so more outfits can be marked at once.
    /// </summary>
    public void ConfirmDeleteSuit()
    {
        RemoveSelectedSuit();
        HideDeleteConfirmPop();
    }

    public void HideDeleteConfirmPop()
    {
        m_deleteConfirmPop?.SetActive(false);
        m_PopBg?.SetActive(false);
    }

    private void InitContent()
    {
        // Comes first so that the tiles shown until now are in the pool when TakeTile asks for
        // one.
        RecycleAll();
        var saved = SavedSuits();
        // The add button, when shown, takes cell 0 and moves each outfit one cell on.
        var offset = saved.Count < m_maxSuitCount ? 1 : 0;
        var addButton = AddButton;
        addButton.sceneObject.SetActive(offset == 1);
        var columns = m_playerHub ? 5 : 4;
        var cell = m_playerHub ? AvatarUtil.contentItemSizePlayerHub : new Vector2(260, 285);
        var left = m_playerHub ? 66 : 140;
        // The add button's own height sets the first row, so the tiles line up with it.
        var top = addButton.localPosition.Y;
        for (var i = 0; i < saved.Count; i++)
        {
            // In the mobile grid with the add button shown, outfit 4 gets cell 5: column 1, row 1,
            // so x = 260 * 1 + 140 = 400 and y is 285 below the first row.
            var c = i + offset;
            var tile = TakeTile();
            ShowTile(tile, saved[i]);
            tile.transform.localPosition = new Vector3(cell.X * (c % columns) + left, top - cell.Y * (c / columns), 0);
        }
        var cells = offset + saved.Count;
        // The filled rows, one spare row and a margin of 100: 9 cells in 4 columns give ceil(2.25
        // + 1) = 4 rows, so 4 * 285 + 100 = 1240. Without the cast the division would drop the
        // partly filled row.
        var height = MathF.Ceiling((float)cells / columns + 1) * cell.Y + 100;
        ScrollContent.sizeDelta = new Vector2(0, height);
    }

    private void RecycleAll()
    {
        foreach (var tile in m_suitObjects)
        {
            tile.SetActive(false);
            m_suitObjectsRemoved.Add(tile);
        }
        m_suitObjects.Clear();
    }

    private void AddSuit(string name)
    {
        Window.AddSuit(CopyOfCurrentDress(name));
        InitContent();
    }

    private void RemoveSelectedSuit()
    {
        if (m_removePendingList.Count == 0)
            return;
        // A mark is a name, shown on tiles of both genders: each outfit of the name goes, by its own gender.
        foreach (var name in m_removePendingList)
        {
            // Find looks by name alone, so the loop repeats until neither gender has the name
            // left; it ends only because each pass removes the outfit just found.
            while (Suits.Find(name) is { } marked)
                Window.RemoveSuitByName(name, (EGenderType)marked.gender);
        }
        InitContent();
        m_removePendingList.Clear();
    }

    private void ShowOverridePop()
    {
        m_overridePop?.SetActive(true);
        m_PopBg?.SetActive(true);
    }

    private void SuitClicked(SceneObject tile, AvatarSuitData suit)
    {
        if (m_isEditing)
        {
            ToggleMark(tile, suit.name);
            return;
        }
        // Wearing goes straight to the model; the window is told afterwards and may be absent,
        // unlike for the list edits, which throw without one.
        Model.ResetModelBySuit(suit);
        AvatarMainUIBase.Instance?.AvatarResetSelectedItem();
    }

    private void ToggleMark(SceneObject tile, string name)
    {
        // Remove reports whether the name was marked, so one call both tests and unmarks: a first
        // tap adds the name and shows the mark, a second takes both away.
        var marked = m_removePendingList.Remove(name);
        if (!marked)
            m_removePendingList.Add(name);
        Mark(tile).SetActive(!marked);
    }

    private List<AvatarSuitData> SavedSuits()
    {
        var list = Suits;
        var saved = new List<AvatarSuitData>(list.Count());
        for (var i = 0; i < list.Count(); i++)
        {
            // The worn outfit sits in the same list under a reserved name, and is left out here so
            // it can't be tapped or counted as saved.
            if (list.GetSuitByIdx(i).name != AvatarUtil.s_CurDressName)
                saved.Add(list.GetSuitByIdx(i));
        }
        return saved;
    }

    private SceneObject TakeTile()
    {
        SceneObject tile;
        if (m_suitObjectsRemoved.Count > 0)
        {
            tile = m_suitObjectsRemoved[0];
            m_suitObjectsRemoved.RemoveAt(0);
        }
        else
        {
            tile = Objects.Instantiate(TemplateParts.Child(transform, AvatarSuitsTemplates.TileTemplate).sceneObject, Vector3.Zero, Quaternion.Identity, ScrollContent.transform);
        }
        // Registered as shown whether new or reused, so that the next RecycleAll finds it.
        m_suitObjects.Add(tile);
        return tile;
    }

    private void ShowTile(SceneObject tile, AvatarSuitData suit)
    {
        tile.name = suit.name;
        tile.SetActive(true);
        tile.transform.SetParent(ScrollContent.transform, false);
        tile.transform.localScale = Vector3.One;
        TemplateParts.Part<Text>(tile.transform, AvatarSuitsTemplates.TileName).text = suit.name;
        Mark(tile).SetActive(false);
        var button = TemplateParts.Part<Button>(tile, "outfit tile");
        // A pooled tile still carries the click of the outfit it showed before; without this, one
        // tap would act on both.
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(() => SuitClicked(tile, suit));
    }

    private AvatarSuitData CopyOfCurrentDress(string name)
    {
        // Goes through JSON to get a separate object, so naming the copy or changing the model
        // later does not alter the other.
        var copy = AvatarSuitData.FromJson(Model.GetCurrentDress().ToJson())
            ?? throw new InvalidOperationException("The model's outfit wrote no JSON to copy.");
        copy.AfterSerilize();
        copy.name = name;
        return copy;
    }

    private static SceneObject Mark(SceneObject tile) => TemplateParts.Child(tile.transform, AvatarSuitsTemplates.TileMark).sceneObject;

    private static Transform Dialog(SceneObject? dialog) =>
        dialog?.transform ?? throw new InvalidOperationException("The outfits panel's template lacks one of its dialogs.");

    private InputField NameInput => TemplateParts.Part<InputField>(Dialog(m_setNamePop), AvatarSuitsTemplates.NameInput);

    /// <summary>
    /// Looked up on each use, inactive children included, so it also works while the panel or its
    /// scroll view is hidden.
    /// </summary>
    private RectTransform ScrollContent =>
        sceneObject.GetComponentInChildren<ScrollView>(includeInactive: true)?.content?.sceneObject.GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"The outfits panel '{name}' has no scroll view with a content.");

    /// <summary>
    /// Lives among the tiles in the scroll content but is never in m_suitObjects, so recycling
    /// leaves it alone.
    /// </summary>
    private Transform AddButton => TemplateParts.Child(ScrollContent.transform, AvatarSuitsTemplates.AddButton);

    private AvatarVariationsNew Model => m_avatarVarians ?? throw new InvalidOperationException("The outfits panel was used before InitData gave it the model.");

    private static AvatarMainUIBase Window => AvatarMainUIBase.Instance ?? throw new InvalidOperationException("The outfits panel edits the editor window's list, and no window is open.");

    /// <summary>
    /// Asks the window each time, so a list the window has replaced is picked up at the next use.
    /// </summary>
    private static AvatarSuitsListData Suits => Window.GetSuitsList() ?? throw new InvalidOperationException("The editor window holds no outfit list yet.");
}
