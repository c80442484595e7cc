namespace Client.Shell;

/// <summary>
/// Lets the player pick one of several server configurations the engine reported: one row per name, the
/// chosen one highlighted, handed to the login shell on Enter. Also shows the app's version.
/// </summary>
public sealed class UiChooseServerConfig : Behaviour
{
    public SceneObject? m_root;
    public UiServerConfigItem? m_itemInstance;
    public Text? m_versionText;
    private readonly List<(UiServerConfigItem Row, string Name)> m_items = [];
    private string? m_choosed;
    private Action<string?>? m_enterAction;

    public Action<string?>? enterAction
    {
        get => m_enterAction;
        set => m_enterAction = value;
    }

    /// <summary>The name that Enter passes; none until a list was shown.</summary>
    public string? choosed => m_choosed;

    protected override void Awake()
    {
        m_root?.SetActive(false);
        m_itemInstance?.sceneObject.SetActive(false);
    }

    /// <summary>Replaces the rows by one per name, in order, and chooses the first.</summary>
    public void show(IReadOnlyList<string>? names)
    {
        sceneObject.SetActive(true);
        m_root?.SetActive(true);
        foreach (var (row, _) in m_items)
        {
            row.sceneObject.SetActive(false);
            Objects.Destroy(row.sceneObject);
        }
        m_items.Clear();
        if (names is null || m_itemInstance is null)
            return;
        foreach (var name in names)
        {
            var copy = Objects.Instantiate(m_itemInstance.sceneObject, parent: m_itemInstance.transform.parent);
            copy.SetActive(true);
            if (copy.GetComponent<UiServerConfigItem>() is not { } row)
                continue;
            row.title = name;
            row.onChoosedEvent = OnChooseItem;
            m_items.Add((row, name));
        }
        if (m_items.Count > 0)
            OnChooseItem(m_items[0].Row);
    }

    public void OnChooseItem(UiServerConfigItem item)
    {
        foreach (var (row, name) in m_items)
        {
            var chosen = row == item;
            if (chosen)
                m_choosed = name;
            row.selected = chosen;
        }
    }

    /// <summary>Hands the chosen name to the login shell; the chooser stays until the shell moves on.</summary>
    public void OnEnterClick() => m_enterAction?.Invoke(m_choosed);

    public void hide() => m_root?.SetActive(false);

    public void setVersionText(string text)
    {
        if (m_versionText is not null) m_versionText.text = text;
    }
}
