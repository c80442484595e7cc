/*
 * Lets the player change a model's gender, skin colour, sizes, face, hair and head through tabs.
 * InitData makes the per-tab state, wires the toggles and buttons and opens the skin-colour tab.
 * Tab changes meet in SelectedTagChanged, which shows the tab, builds it through BuildTab if
 * needed and then marks what the model wears. A gender switch clears the built flags in m_isInit,
 * so the active tab is rebuilt at once and the others when next shown. Without a model, showing,
 * marking and enabling do nothing.
 */
namespace Client.Avatar.Editor;

/// <summary>
/// The mobile layout's body panel: six tabs (gender, skin colour, size, face, hair, head), one shown at a time and
/// each built the first time it is shown for the model's gender. Every choice goes straight to the model.
/// </summary>
public sealed class AvatarBasicPop : Behaviour
{
    /// <summary>
    /// The values index m_Contents, m_isInit and the tile lists, and the names are used too:
    /// ToString() gives the text by which a tab and its toggle are looked up. Renaming a member
    /// therefore needs the same change in the panel's object tree.
    /// </summary>
    public enum EContentType
    {
        Gender = 0,
        SkinColor = 1,
        Size = 2,
        Face = 3,
        Hair = 4,
        Head = 5,
    }

    public const string SkinColorTemplateName = "SkinColorTemplate";
    public const string MaleMarkPath = "Male/Selected";
    public const string FemaleMarkPath = "Female/Selected";
    public const string MaleButtonName = "Male";
    public const string FemaleButtonName = "Female";
    public Slider? m_heightSlider;
    public Slider? m_widthSlider;
    public Slider? m_headSlider;
    public AvatarItemTemplate? m_itemTemplate;
    public readonly int m_contentCount = 6;
    public AvatarMainUIMobile? m_mainUI;
    /// <summary>
    /// One flag per tab, set just before the tab is built and cleared for all tabs by
    /// OnGenderChanged.
    /// </summary>
    public bool[] m_isInit = [];
    public SceneObject?[] m_Contents = [];
    public SceneObject?[] m_TagTitlesLabels = [];
    public readonly int m_itemLeftPadding = AvatarPanelTiles.MobileLeftPadding;
    public int m_curActiveContentIdx;
    public AvatarVariationsNew? m_avatarVarians;
    public EGenderType m_curGender = EGenderType.Male;
    public List<SceneObject>[] m_recycledObjects = [];
    public List<SceneObject>[] m_contentObjects = [];
    public List<SceneObject>[] m_waitForRecycleItems = [];
    /// <summary>
    /// The four tables are fetched when their tab is first built and kept across gender changes; a
    /// rebuild walks the same rows again, and item rows carry their gender along in ItemRow.
    /// </summary>
    public IReadOnlyDictionary<string, AvatarSkinColorDataEntry>? m_skinColorsDic;
    public IReadOnlyDictionary<string, AvatarFaceDataEntry>? m_faceDataDic;
    public IReadOnlyDictionary<string, AvatarHeadDataEntry>? m_headDataDic;
    public IReadOnlyDictionary<string, AvatarHairDataEntry>? m_hairDataDic;

    public void InitData(AvatarVariationsNew varians, AvatarMainUIMobile mainUI)
    {
        m_avatarVarians = varians;
        m_mainUI = mainUI;
        m_recycledObjects = AvatarPanelTiles.NewLists(m_contentCount);
        m_contentObjects = AvatarPanelTiles.NewLists(m_contentCount);
        m_waitForRecycleItems = AvatarPanelTiles.NewLists(m_contentCount);
        // The flags and lists must be in place before the SelectedTagChanged call at the end,
        // which indexes them and builds the first tab.
        m_isInit = new bool[m_contentCount];
        m_curGender = varians.GetCurGender();
        ShowGenderMarks(m_curGender == EGenderType.Male, m_curGender == EGenderType.Female);
        AvatarSizeSliders.Listen(m_heightSlider, m_widthSlider, m_headSlider);
        WireTabs();
        WireGenderButtons();
        SelectedTagChanged((int)EContentType.SkinColor);
    }

    public void ShowGenderContent() => SelectedTagChanged((int)EContentType.Gender);

    public void ShowSkinColorContent() => SelectedTagChanged((int)EContentType.SkinColor);

    public void ShowSizeContent() => SelectedTagChanged((int)EContentType.Size);

    public void ShowFaceContent() => SelectedTagChanged((int)EContentType.Face);

    public void ShowHairContent() => SelectedTagChanged((int)EContentType.Hair);

    public void ShowHeadContent() => SelectedTagChanged((int)EContentType.Head);

    /// <summary>Shows tab <paramref name="index"/> when its tab toggle is on, building it first when it is not built for the model's gender.</summary>
    public void SelectedTagChanged(int index)
    {
        // The index is checked before it is used on the arrays: 6 is no defined tab, so the call
        // ends and the active tab stays as it was. ShowTab comes last in the test because it acts
        // on the panel, and its refusal also leaves the active index alone.
        if (m_avatarVarians is not { } model || !Enum.IsDefined((EContentType)index)
            || !AvatarPanelTiles.ShowTab(transform, ((EContentType)index).ToString(), index, m_Contents, m_TagTitlesLabels))
            return;
        m_curActiveContentIdx = index;
        // On the first visit to Face, m_isInit[3] is false, so the tab is built; on a second visit
        // with the same gender the build is skipped and only the marks are refreshed.
        if (!m_isInit[index] || model.GetCurGender() != m_curGender)
        {
            m_curGender = model.GetCurGender();
            m_isInit[index] = true;
            BuildTab((EContentType)index, model);
        }
        SetSelectedItem();
    }

    public void SelectMale() => SelectGender(EGenderType.Male);

    public void SelectFemale() => SelectGender(EGenderType.Female);

    /// <summary>Marks the worn items of the active tab, the worn sizes and the gender, without dressing anything.</summary>
    public void SetSelectedItem()
    {
        if (m_avatarVarians is not { } model)
            return;
        // Gender and Size have no slot, so SlotOf gives null and no tiles are marked; a tab with
        // no tiles yet is skipped as well.
        if (SlotOf((EContentType)m_curActiveContentIdx) is { } slot && m_contentObjects[m_curActiveContentIdx].Count > 0)
            AvatarPanelTiles.MarkTiles(m_contentObjects[m_curActiveContentIdx], model.GetCurSuitDressItemID(slot));
        AvatarSizeSliders.Show(model, m_heightSlider, m_widthSlider, m_headSlider);
        ShowGenderMarks(model.GetCurGender() == EGenderType.Male, model.GetCurGender() != EGenderType.Male);
    }

    public void OnGenderChanged()
    {
        if (m_avatarVarians is not { } model)
            return;
        // Set here as well as in SetSelectedItem, because SelectedTagChanged can return before it
        // reaches the marking.
        ShowGenderMarks(model.GetCurGender() == EGenderType.Male, model.GetCurGender() != EGenderType.Male);
        // With Face active, clearing sets all six flags to false; SelectedTagChanged(3) then
        // rebuilds Face and sets m_isInit[3] again, while the other five tabs wait until they are
        // shown.
        Array.Clear(m_isInit);
        SelectedTagChanged(m_curActiveContentIdx);
    }

    protected override void OnEnable()
    {
        if (m_avatarVarians is not { } model)
            return;
        // Even with the gender unchanged the active tab is selected again, which builds it if that
        // has not happened yet and picks up items changed while the panel was disabled.
        if (model.GetCurGender() == m_curGender)
            SelectedTagChanged(m_curActiveContentIdx);
        else
            OnGenderChanged();
    }

    protected override void LateUpdate()
    {
        // Waiting list i is paired with recycled list i, so a tab's tiles are reused only within
        // that tab.
        for (var i = 0; i < m_waitForRecycleItems.Length; i++)
            AvatarPanelTiles.RecycleReleased(m_waitForRecycleItems[i], m_recycledObjects[i]);
    }

    private static ESuitItemType? SlotOf(EContentType tab) => tab switch
    {
        EContentType.SkinColor => ESuitItemType.SkinColor,
        EContentType.Face => ESuitItemType.Face,
        EContentType.Hair => ESuitItemType.Hair,
        EContentType.Head => ESuitItemType.Head,
        _ => null,
    };

    private void SelectGender(EGenderType gender)
    {
        // As this already holds the new gender, the gender comparison in SelectedTagChanged will
        // not ask for a rebuild; the flags cleared by OnGenderChanged do. Choosing the gender the
        // model already has ends at the next test, with no rebuild.
        m_curGender = gender;
        if (m_avatarVarians is not { } model || model.GetCurGender() == gender)
            return;
        model.SetGender(gender);
        OnGenderChanged();
    }

    private void BuildTab(EContentType tab, AvatarVariationsNew model)
    {
        // Gender has no case, since its buttons are wired once in InitData and its marks are set
        // by ShowGenderMarks.
        switch (tab)
        {
            case EContentType.SkinColor:
                BuildSkinColors(model);
                break;
            case EContentType.Size:
                AvatarSizeSliders.Show(model, m_heightSlider, m_widthSlider, m_headSlider);
                break;
            case EContentType.Face:
                m_faceDataDic ??= AvatarFaceDataTable.Create().GetAllEntry();
                // Turning a face tile off does nothing, so the model is not left without a face;
                // hair behaves alike.
                BuildItems(tab, model, m_faceDataDic.Values, row => new ItemRow(row.ID, row.DisplayName, row.Icon, row.Gender, row.Status),
                    row => on => { if (on) model.UpdateFace(row); });
                break;
            case EContentType.Hair:
                m_hairDataDic ??= AvatarHairDataTable.Create().GetAllEntry();
                BuildItems(tab, model, m_hairDataDic.Values, row => new ItemRow(row.ID, row.DisplayName, row.Icon, row.Gender, row.Status),
                    row => on => { if (on) model.SetHairByData(row, false, false); });
                break;
            case EContentType.Head:
                m_headDataDic ??= AvatarHeadDataTable.Create().GetAllEntry();
                // Unlike face and hair, a head tile turned off has an effect: the model goes back
                // to its default head.
                BuildItems(tab, model, m_headDataDic.Values, row => new ItemRow(row.ID, row.DisplayName, row.Icon, row.Gender, row.Status),
                    row => on => { if (on) model.SetHeadByEntry(row); else model.SetDefaultHead(); });
                break;
        }
    }

    private void BuildSkinColors(AvatarVariationsNew model)
    {
        var content = Tab(EContentType.SkinColor);
        var template = content.transform.FindChildByName(SkinColorTemplateName)?.sceneObject
            ?? throw new InvalidOperationException($"The skin-colour tab has no '{SkinColorTemplateName}'.");
        var parent = AvatarPanelTiles.ScrollContentOf(content);
        m_skinColorsDic ??= AvatarSkinColorDataTable.Create().GetAllEntry();
        // Rows are filtered by their status through IsShown, and the content is sized from the
        // returned count, not from the number of rows in the table.
        var shown = AvatarPanelTiles.BuildSkinColors(model, template, parent, AvatarPanelTiles.GroupOf(content), m_contentObjects[(int)EContentType.SkinColor],
            m_skinColorsDic.Values, row => AvatarPanelTiles.IsShown(row.Status, nameof(ESuitItemType.SkinColor), row.ID, out _),
            (tile, k) => AvatarPanelTiles.PlaceMobile(tile, k, m_itemLeftPadding));
        AvatarPanelTiles.SizeMobileContent(parent, shown);
    }

    private void BuildItems<TRow>(EContentType tab, AvatarVariationsNew model, IEnumerable<TRow> rows, Func<TRow, ItemRow?> columns, Func<TRow, Action<bool>> listener)
    {
        var template = m_itemTemplate?.sceneObject ?? throw new InvalidOperationException("The body panel has no tile template.");
        var content = Tab(tab);
        var lists = new TileLists(m_contentObjects[(int)tab], m_recycledObjects[(int)tab], m_waitForRecycleItems[(int)tab]);
        // Only tabs with a slot may come here: for Gender or Size, SlotOf gives null and reading
        // Value throws an InvalidOperationException.
        AvatarPanelTiles.BuildMobileList(model, template, AvatarPanelTiles.ScrollContentOf(content), AvatarPanelTiles.GroupOf(content), lists,
            SuitItemTypeNames.NameOf(SlotOf(tab)!.Value), rows, columns, listener);
    }

    private SceneObject Tab(EContentType tab) =>
        (int)tab < m_Contents.Length && m_Contents[(int)tab] is { } found ? found : throw new InvalidOperationException($"The body panel has no {tab} tab.");

    private Toggle? TabToggle(EContentType tab) => AvatarPanelTiles.TabToggle(transform, tab.ToString());

    private void WireTabs()
    {
        // The listeners ignore the toggle's new value. When the player goes from Face to Hair, the
        // call for the Face toggle going off ends at ShowTab's check, and the one for Hair shows
        // the tab. A tab without a toggle is passed over.
        TabToggle(EContentType.Gender)?.onValueChanged.AddListener(_ => ShowGenderContent());
        TabToggle(EContentType.SkinColor)?.onValueChanged.AddListener(_ => ShowSkinColorContent());
        TabToggle(EContentType.Size)?.onValueChanged.AddListener(_ => ShowSizeContent());
        TabToggle(EContentType.Face)?.onValueChanged.AddListener(_ => ShowFaceContent());
        TabToggle(EContentType.Hair)?.onValueChanged.AddListener(_ => ShowHairContent());
        TabToggle(EContentType.Head)?.onValueChanged.AddListener(_ => ShowHeadContent());
    }

    private void WireGenderButtons()
    {
        // An empty m_Contents or a missing button is skipped without an error, unlike in Tab,
        // which throws.
        var genderTab = m_Contents.Length > 0 ? m_Contents[(int)EContentType.Gender] : null;
        genderTab?.transform.Find(MaleButtonName)?.sceneObject.GetComponent<Button>()?.onClick.AddListener(SelectMale);
        genderTab?.transform.Find(FemaleButtonName)?.sceneObject.GetComponent<Button>()?.onClick.AddListener(SelectFemale);
    }

    private void ShowGenderMarks(bool male, bool female)
    {
        var genderTab = m_Contents.Length > 0 ? m_Contents[(int)EContentType.Gender] : null;
        genderTab?.transform.Find(MaleMarkPath)?.sceneObject.SetActive(male);
        genderTab?.transform.Find(FemaleMarkPath)?.sceneObject.SetActive(female);
    }
}
