namespace Client.Avatar.Editor;

/// <summary>The tabs and the panels they open: made on first use under the panel root, told when the worn items change.</summary>
public partial class AvatarMainUIBase
{
    public const string TabSelectedChild = "Selected";

    /// <summary>Opens the panel of slot <paramref name="type"/>, or closes every panel when its tab went off.</summary>
    public virtual void SelectPopChanged(int type, Toggle? toggle)
    {
        if (toggle is not null && toggle.transform.Find(TabSelectedChild) is { } selected)
            selected.sceneObject.SetActive(true);
        if (toggle is { isOn: false })
        {
            ClosePop();
            return;
        }
        OpenPanel(type);
    }

    /// <summary>Hides every panel and every tab's "Selected" mark.</summary>
    public void ClosePop()
    {
        HidePanels();
        foreach (var toggle in m_popupToggles)
            toggle.transform.Find(TabSelectedChild)?.sceneObject.SetActive(false);
    }

    /// <summary>The panels of the body, clothes and ornaments slots that are open mark the items the model now wears.</summary>
    public virtual void AvatarResetSelectedItem()
    {
        OpenPanelOf<AvatarBasicContent>(EPopUpType.Base)?.SetSelectedItem();
        OpenPanelOf<AvatarClothesContent>(EPopUpType.Clothes)?.SetSelectedItem();
        OpenPanelOf<AvatarOrnamentsContent>(EPopUpType.Ornaments)?.SetSelectedItem();
    }

    /// <summary>Makes the slot's panel the first time (initialised once with the model), then shows it.</summary>
    protected SceneObject? OpenPanel(int type)
    {
        if (type < 0 || type >= PanelSlots)
            throw new ArgumentOutOfRangeException(nameof(type), type, $"The avatar window has panel slots 0 to {PanelSlots - 1}.");
        if (m_popUpObjects[type] is null && type < m_popUpPrefabs.Length && m_popUpPrefabs[type] is { } template)
        {
            var panel = Objects.Instantiate(template, parent: m_popRoot);
            panel.transform.localScale = System.Numerics.Vector3.One;
            panel.transform.localPosition = System.Numerics.Vector3.Zero;
            m_popUpObjects[type] = panel;
            if (m_avatarVarians is not null)
            {
                InitPanel(type, panel, m_avatarVarians);
                InitSearchPanel(type, panel, m_avatarVarians);
            }
        }
        m_popUpObjects[type]?.SetActive(true);
        return m_popUpObjects[type];
    }

    /// <summary>
    /// The unnamed fifth slot holds the item search in both layouts. It is handed the model like the other panels,
    /// since a search panel without one can list items but dress nothing.
    /// </summary>
    private static void InitSearchPanel(int type, SceneObject panel, AvatarVariationsNew model)
    {
        if (type != SearchSlot)
            return;
        panel.GetComponent<AvatarSearchPopMobile>()?.InitData(model);
        panel.GetComponent<AvatarSearchContent>()?.InitData(model);
    }

    /// <summary>The hub panels' initialisation; the mobile layout has its own panels.</summary>
    protected virtual void InitPanel(int type, SceneObject panel, AvatarVariationsNew model)
    {
        switch ((EPopUpType)type)
        {
            case EPopUpType.Base:
                panel.GetComponent<AvatarBasicContent>()?.InitData(model, this);
                break;
            case EPopUpType.Clothes:
                panel.GetComponent<AvatarClothesContent>()?.InitData(model);
                break;
            case EPopUpType.Ornaments:
                panel.GetComponent<AvatarOrnamentsContent>()?.InitData(model);
                break;
            case EPopUpType.Suits:
                panel.GetComponent<AvatarSuitsPopMobile>()?.InitData(model, true);
                break;
        }
    }

    protected void HidePanels()
    {
        foreach (var panel in m_popUpObjects)
            panel?.SetActive(false);
    }

    /// <summary>The slot's panel component when the panel exists and is shown.</summary>
    protected T? OpenPanelOf<T>(EPopUpType slot) where T : class =>
        m_popUpObjects[(int)slot] is { isDestroyed: false, activeInHierarchy: true } panel ? panel.GetComponent<T>() : null;
}
