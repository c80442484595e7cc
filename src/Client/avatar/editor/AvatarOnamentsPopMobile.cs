namespace Client.Avatar.Editor;

/// <summary>
/// The mobile layout's ornaments panel: one tab per ornament type above one tile list, rebuilt for the chosen type
/// at every choice of a tab. Each type's tiles join that type's own toggle group, so choosing an accessory of one
/// slot never takes off the accessory of another.
/// </summary>
public sealed class AvatarOnamentsPopMobile : Behaviour
{
    public enum EContentType
    {
        HeadAccessory = 0,
        NeckAccessory = 1,
        ShouldersAccessory = 2,
        BodyAccessory = 3,
        HandsAccessory = 4,
        WaistAccessory = 5,
        LegsAccessory = 6,
        SpecialAccessory = 7,
        UpperArmGuardAccessory = 8,
        ShoulderArmorAccessory = 9,
        ChestArmorAccessory = 10,
        FaceAccessory = 11,
        WristAccessory = 12,
        UnKnown = 13,
    }

    public const string TabMarkPath = "Background/Checkmark/Label";
    private const int TypeCount = (int)EContentType.UnKnown;

    public EGenderType[] m_curGenderType = new EGenderType[TypeCount];
    public SceneObject? m_Content;
    public AvatarItemTemplate? m_itemTemplate;
    public Toggle[] m_TagToggles = [];
    public int m_curActiveContentIdx;
    public AvatarVariationsNew? m_avatarVarians;
    public IReadOnlyDictionary<string, AvatarOrnamentDataEntry>? m_avatarOrinamentDataEntryDic;
    public List<SceneObject> m_recycledObjects = [];
    public List<SceneObject> m_waitForRecycleItems = [];
    public List<SceneObject> m_contentObjects = [];

    // One group per ornament slot: a slot's tiles only ever switch each other off.
    private ToggleGroup[] _slotGroups = [];

    public void InitData(AvatarVariationsNew varians)
    {
        m_avatarVarians = varians;
        m_recycledObjects = [];
        m_waitForRecycleItems = [];
        m_contentObjects = [];
        _slotGroups = MakeSlotGroups();
        for (var i = 0; i < m_TagToggles.Length; i++)
        {
            var index = i;
            m_TagToggles[i].onValueChanged.AddListener(_ => SelectedTagChanged(index));
            m_TagToggles[i].SetIsOnWithoutNotify(i == 0);
            SelectedTagChanged(i);
        }
    }

    /// <summary>Rebuilds the list for the type of tab <paramref name="index"/> when its toggle is on, and marks the worn tile.</summary>
    public void SelectedTagChanged(int index)
    {
        if (m_avatarVarians is not { } model || (uint)index >= (uint)m_TagToggles.Length)
            return;
        var toggle = m_TagToggles[index];
        toggle.transform.Find(TabMarkPath)?.sceneObject.SetActive(toggle.isOn);
        if (!toggle.isOn)
            return;
        m_curActiveContentIdx = index;
        if (TypeOf(toggle.sceneObject.name) is { } type)
            m_curGenderType[(int)type] = model.GetCurGender();
        BuildList(toggle.sceneObject.name, model);
        SetSelectedItem();
    }

    /// <summary>Marks the worn tile of the shown type without dressing anything.</summary>
    public void SetSelectedItem()
    {
        if (m_avatarVarians is not { } model || (uint)m_curActiveContentIdx >= (uint)m_TagToggles.Length)
            return;
        AvatarPanelTiles.MarkTiles(m_contentObjects, model.GetCurOrnamentItemIDByType(m_TagToggles[m_curActiveContentIdx].sceneObject.name));
    }

    /// <summary>
    /// Being shown again re-marks the list; after a gender switch made while the panel was hidden, the shown type is
    /// first rebuilt for the new gender, so the list never offers the other gender's rows.
    /// </summary>
    protected override void OnEnable()
    {
        if (m_avatarVarians is not { } model)
            return;
        if ((uint)m_curActiveContentIdx < (uint)m_TagToggles.Length && TypeOf(m_TagToggles[m_curActiveContentIdx].sceneObject.name) is { } type
            && m_curGenderType[(int)type] != model.GetCurGender())
            SelectedTagChanged(m_curActiveContentIdx);
        else
            SetSelectedItem();
    }

    protected override void LateUpdate() => AvatarPanelTiles.RecycleReleased(m_waitForRecycleItems, m_recycledObjects);

    /// <summary>The listed type of that exact name; none for "UnKnown" or any other text.</summary>
    public static EContentType? TypeOf(string name)
    {
        for (var t = EContentType.HeadAccessory; t < EContentType.UnKnown; t++)
            if (t.ToString() == name)
                return t;
        return null;
    }

    private void BuildList(string typeName, AvatarVariationsNew model)
    {
        if (TypeOf(typeName) is not { } type)
            return;
        var content = m_Content ?? throw new InvalidOperationException("The ornaments panel has no list content.");
        var template = m_itemTemplate?.sceneObject ?? throw new InvalidOperationException("The ornaments panel has no tile template.");
        m_avatarOrinamentDataEntryDic = AvatarOrnamentDataTable.Create().GetAllEntry();
        AvatarPanelTiles.BuildMobileList(model, template, AvatarPanelTiles.ScrollContentOf(content), _slotGroups[(int)type],
            new TileLists(m_contentObjects, m_recycledObjects, m_waitForRecycleItems), typeName, m_avatarOrinamentDataEntryDic.Values,
            row => row.OrnamentType == typeName ? new ItemRow(row.ID, row.DisplayName, row.Icon, row.Gender, row.Status) : null,
            row => on => model.SetOrnamentByData(row, !on));
    }

    private ToggleGroup[] MakeSlotGroups()
    {
        var content = m_Content ?? throw new InvalidOperationException("The ornaments panel has no list content.");
        var groups = new ToggleGroup[TypeCount];
        for (var t = 0; t < TypeCount; t++)
        {
            var holder = new SceneObject(((EContentType)t) + "Group");
            holder.transform.SetParent(content.transform, false);
            groups[t] = holder.AddComponent<ToggleGroup>();
            groups[t].allowSwitchOff = false;
        }
        return groups;
    }
}
