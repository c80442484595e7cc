using Engine;
namespace Client.Avatar.Editor;

/// <summary>
/// One selectable item of the editor's panels and of the new-item popup: its name, its icon, a countdown while the
/// item is owned for a limited time, and its toggle, which forwards the player's taps to the panel.
/// </summary>
public sealed class AvatarItemTemplate : Behaviour
{
    public const string ExpiredText = "Expired";
    private const int SecondsPerDay = 86400;
    private const int SecondsPerHour = 3600;
    private const int SecondsPerMinute = 60;
    private static readonly Color s_expiredTint = new(0.5f, 0.5f, 0.5f, 1);

    public Image? m_icon;
    public Text? m_name;
    public Image? m_selected;
    public Text? m_time;
    public Image? m_timeBg;
    public Toggle? m_toggle;
    public Sprite? m_originTex;
    public bool m_timeLabelEnabled;
    public long m_endTime;

    // The countdown text changes once a second; it is rebuilt only then, not every frame.
    private long _shownSeconds;

    /// <summary>
    /// Fills the tile. <paramref name="time"/> is the end of ownership in Unix seconds (0 or less: none);
    /// <paramref name="action"/> hears every change of the toggle; without it the toggle is disabled.
    /// </summary>
    public void SetData(string ID, string displayName, ToggleGroup? group, long time, string? icon, Action<bool>? action)
    {
        if (m_name is not null)
            m_name.text = displayName;
        sceneObject.name = ID;
        m_endTime = time;
        m_timeLabelEnabled = time > 0 && GetDeltTimeStamp(time) > 0;
        if (m_time is not null)
            m_time.text = GetRemainTime(time);
        m_timeBg?.sceneObject.SetActive(m_timeLabelEnabled);
        _shownSeconds = GetDeltTimeStamp(time);
        if (m_toggle is not null)
            m_toggle.enabled = true;
        Tint(new Color(1, 1, 1, 1));
        if (AvatarMainUIBase.Instance is { } window && !string.IsNullOrEmpty(icon) && m_icon is not null)
            window.SetSpriteRes(m_icon, icon);
        if (m_toggle is null)
            return;
        m_toggle.onValueChanged.RemoveAllListeners();
        if (action is null)
        {
            m_toggle.enabled = false;
            return;
        }
        m_toggle.group = group;
        m_toggle.onValueChanged.AddListener(action);
    }

    /// <summary>
    /// Marks the tile as worn or not without telling the toggle's listeners: marking shows what the model wears,
    /// only the player's taps dress it. The group's previously marked tile goes off silently as well.
    /// </summary>
    public void Mark(bool worn)
    {
        if (m_toggle is null)
            return;
        if (worn || m_toggle.group is not { allowSwitchOff: false } group)
        {
            m_toggle.SetIsOnWithoutNotify(worn);
            return;
        }
        // A group that keeps one tile on would refuse to unmark the last one; nothing worn means nothing marked.
        group.allowSwitchOff = true;
        m_toggle.SetIsOnWithoutNotify(false);
        group.allowSwitchOff = false;
    }

    /// <summary>Shows a fixed duration instead of a countdown.</summary>
    public void SetFixedDeltaTime(long deltaSeconds)
    {
        if (deltaSeconds <= 0)
            return;
        m_timeBg?.sceneObject.SetActive(true);
        if (m_time is not null)
            m_time.text = GetTimeStr(deltaSeconds);
    }

    /// <summary>Seconds from now until <paramref name="timeStamp"/>.</summary>
    public static long GetDeltTimeStamp(long timeStamp) => timeStamp - AvatarUtil.UnixTimeNow();

    public static string GetRemainTime(long timeStamp) => GetTimeStr(GetDeltTimeStamp(timeStamp));

    /// <summary>The two largest units of the duration ("1d1h", "1h2m", "2m5s", "59s"); negative durations read "0s".</summary>
    public static string GetTimeStr(long deltTime)
    {
        if (deltTime < 0)
            return "0s";
        // The divisions work on the low 32 bits, as the durations shown never need more.
        var d = unchecked((int)deltTime);
        if (deltTime >= SecondsPerDay)
            return $"{d / SecondsPerDay}d{d % SecondsPerDay / SecondsPerHour}h";
        if (deltTime >= SecondsPerHour)
            return $"{d / SecondsPerHour}h{d % SecondsPerHour / SecondsPerMinute}m";
        if (deltTime >= SecondsPerMinute)
            return $"{d / SecondsPerMinute}m{d % SecondsPerMinute}s";
        return $"{d}s";
    }

    protected override void Start()
    {
        if (m_icon is null)
            return;
        if (m_originTex is not null)
            m_icon.sprite = m_originTex;
        else
            m_originTex = m_icon.sprite;
    }

    protected override void Update()
    {
        if (!m_timeLabelEnabled)
            return;
        var remaining = GetDeltTimeStamp(m_endTime);
        if (remaining > 0)
        {
            if (remaining != _shownSeconds && m_time is not null)
                m_time.text = GetTimeStr(remaining);
            _shownSeconds = remaining;
            return;
        }
        Expire();
    }

    private void Expire()
    {
        m_timeLabelEnabled = false;
        if (m_toggle is not null)
        {
            m_toggle.enabled = false;
            m_toggle.onValueChanged.RemoveAllListeners();
        }
        if (m_selected is not null)
            m_selected.enabled = false;
        if (m_time is not null)
            m_time.text = ExpiredText;
        Tint(s_expiredTint);
    }

    private void Tint(Color color)
    {
        if (m_icon is not null)
            m_icon.color = color;
        if (GetComponent<Image>() is { } own)
            own.color = color;
    }
}
