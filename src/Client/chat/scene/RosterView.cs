/*
 * Builds a fixed set of scene objects once and then only switches them on and off and rewrites
 * their texts to mirror a RosterManager. Create assembles the panel, title, rows and overflow
 * line, and enabling the component subscribes it to the roster's Changed event. That event merely
 * sets a flag; LateUpdate reads it, compares the static nickname map with the one last seen, and
 * calls Refresh when either differs. Refresh takes hub participants before game participants and
 * fills the rows in that order. Disabling ends the subscription, and enabling again forces a
 * redraw.
 */
using Engine;
using System.Numerics;

namespace Client.Chat;

/// <summary>
/// Shows who is in the voice channel joined last: a panel with the count and one row per participant (nickname when
/// known, the player marked "(you)"), a green dot while one speaks and a struck microphone while one is muted. It
/// redraws only when the roster changed or a nickname arrived, and keeps its rows from one redraw to the next; with
/// nobody in a channel the panel is hidden.
/// </summary>
public sealed class RosterView : Behaviour
{
    /// <summary>The most rows shown; the rest are counted in a last line.</summary>
    public const int MaxRows = 12;

    public const float Width = 260;
    public const float RowHeight = 26;
    public static readonly Color PanelColor = new(0.06f, 0.08f, 0.12f, 0.78f);
    public static readonly Color SpeakingColor = new(0.25f, 0.84f, 0.47f, 1);

    /// <summary>
    /// Must be set before the component is enabled, because OnEnable subscribes to whatever is
    /// here. Assigning another roster later changes what Refresh reads but not which roster is
    /// watched until the component is disabled and enabled again.
    /// </summary>
    public RosterManager? m_roster;
    public SceneObject? m_panel;
    public Text? m_title;
    public Text? m_more;
    public RosterRow[] m_rows = [];

    private RosterManager? _watched;
    private bool _dirty = true;
    /// <summary>
    /// The map instance and entry count at the last redraw; a replaced map or an added name shows
    /// up as a difference in one of them.
    /// </summary>
    private Dictionary<string, VoiceManager.UserInfo>? _namesSeen;
    private int _namesCount;

    /// <summary>One participant's row: the speaking dot, the name and the muted picture.</summary>
    public sealed record RosterRow(SceneObject row, Image speaking, Text name, Image muted);

    /// <summary>A roster view of <paramref name="roster"/> under <paramref name="parent"/>, hung from its top-right corner.</summary>
    public static RosterView Create(Transform parent, RosterManager roster)
    {
        var node = new SceneObject("RosterView");
        // Woken only once it knows its roster, which it watches from then on.
        node.SetActive(false);
        var shape = node.AddComponent<RectTransform>();
        node.transform.SetParent(parent, false);
        shape.anchorMin = shape.anchorMax = shape.pivot = Vector2.One;
        shape.sizeDelta = new Vector2(Width, 0);
        var view = node.AddComponent<RosterView>();
        view.m_roster = roster;
        view.m_panel = Panel(node);
        view.m_title = Line(view.m_panel, "Title", 15, ConsoleLayout.NoteText);
        view.m_rows = new RosterRow[MaxRows];
        for (var i = 0; i < MaxRows; i++)
            view.m_rows[i] = Row(view.m_panel, i);
        view.m_more = Line(view.m_panel, "More", 14, ConsoleLayout.NoteText);
        view.m_panel.SetActive(false);
        node.SetActive(true);
        return view;
    }

    protected override void OnEnable() => Watch(m_roster);

    protected override void OnDisable() => Watch(null);

    /// <summary>
    /// Drawing waits until here so that several roster changes in one frame, such as a clear
    /// followed by several joins, cost one redraw.
    /// </summary>
    protected override void LateUpdate()
    {
        var names = VoiceManager.m_userInfoMap;
        if (!_dirty && ReferenceEquals(names, _namesSeen) && names.Count == _namesCount)
            return;
        // The new state is recorded before drawing, so a Refresh that throws is not repeated each
        // frame but only after the next change.
        _dirty = false;
        _namesSeen = names;
        _namesCount = names.Count;
        Refresh();
    }

    /// <summary>Draws the roster as it is now.</summary>
    public void Refresh()
    {
        var roster = m_roster ?? throw new InvalidOperationException("The roster view has no roster.");
        var total = roster.m_mainCityParticipants.Count + roster.m_matchParticipants.Count;
        var notice = roster.m_voiceNotice;
        // A voice notice keeps the panel visible even with no participants. Only the child panel
        // is hidden, not the view's own object, so LateUpdate goes on running and can show it
        // again.
        m_panel?.SetActive(total > 0 || notice is not null);
        if (total == 0 && notice is null)
            return;
        if (m_title is not null)
            m_title.text = notice ?? (total == 1 ? "1 in voice chat" : total + " in voice chat");
        var shown = 0;
        // The row limit spans both lists. With 9 hub and 5 game participants, the hub fills rows 0
        // to 8, the first three of the game fill rows 9 to 11, and the last line reads "+2 more".
        foreach (var list in (ReadOnlySpan<List<RosterItem>>)[roster.m_mainCityParticipants, roster.m_matchParticipants])
            foreach (var entry in list)
                if (shown < m_rows.Length)
                    Show(m_rows[shown++], entry);
        // Rows are reused, so those left over from a longer roster must be switched off.
        for (var i = shown; i < m_rows.Length; i++)
            m_rows[i].row.SetActive(false);
        if (m_more is not null)
        {
            m_more.sceneObject.SetActive(total > shown);
            m_more.text = total > shown ? "+" + (total - shown) + " more" : "";
        }
    }

    private static void Show(RosterRow row, RosterItem entry)
    {
        row.row.SetActive(true);
        // A missing or empty nickname falls back to the voice account name, which is also the key
        // of the map.
        var name = VoiceManager.m_userInfoMap.TryGetValue(entry.Username, out var info) && info.m_nickName.Length > 0
            ? ChatText.Shown(info.m_nickName, ChatText.MaxNickNameLength)
            : entry.Username;
        row.name.text = entry.LocalUser ? name + " (you)" : name;
        // The two marks are set independently: muting clears an entry's speaking mark, but a later
        // speech report can set it again, and then both show.
        row.speaking.sceneObject.SetActive(entry.Speaking);
        row.muted.sceneObject.SetActive(entry.Muted);
    }

    /// <summary>
    /// Unsubscribing first means that watching the same roster twice still leaves one handler; null
    /// only unsubscribes.
    /// </summary>
    private void Watch(RosterManager? roster)
    {
        if (_watched is not null)
            _watched.Changed -= OnRosterChanged;
        _watched = roster;
        if (roster is not null)
            roster.Changed += OnRosterChanged;
        // Changes made while nothing was watched went unseen, so the next LateUpdate has to
        // redraw.
        _dirty = true;
    }

    private void OnRosterChanged() => _dirty = true;

    private static SceneObject Panel(SceneObject parent)
    {
        var panel = new SceneObject("Panel");
        var shape = panel.AddComponent<RectTransform>();
        panel.transform.SetParent(parent.transform, false);
        shape.anchorMin = shape.anchorMax = shape.pivot = Vector2.One;
        shape.sizeDelta = new Vector2(Width, 0);
        shape.anchoredPosition = Vector2.Zero;
        var background = panel.AddComponent<Image>();
        background.sprite = StandardSprites.background;
        background.type = Image.ImageType.Sliced;
        background.color = PanelColor;
        var column = panel.AddComponent<VerticalLayoutGroup>();
        column.padding = new RectOffset(12, 12, 10, 10);
        column.spacing = 2;
        column.childControlWidth = column.childControlHeight = true;
        column.childForceExpandWidth = true;
        column.childForceExpandHeight = false;
        // The height follows the active children. With three participants it is 20 of padding, 23
        // for the title, 78 for the rows and 6 of spacing, 127 in all.
        panel.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        return panel;
    }

    private static Text Line(SceneObject panel, string name, int size, Color color)
    {
        var node = new SceneObject(name);
        node.AddComponent<RectTransform>();
        node.transform.SetParent(panel.transform, false);
        var text = node.AddComponent<Text>();
        text.fontSize = size;
        text.color = color;
        text.supportRichText = false;
        text.raycastTarget = false;
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        node.AddComponent<LayoutElement>().preferredHeight = size + 8;
        return text;
    }

    private static RosterRow Row(SceneObject panel, int index)
    {
        var row = new SceneObject("Row" + index);
        row.AddComponent<RectTransform>();
        row.transform.SetParent(panel.transform, false);
        row.AddComponent<LayoutElement>().preferredHeight = RowHeight;

        var dot = Child(row, "Speaking", new Vector2(0, 0.5f), new Vector2(6, 0), new Vector2(12, 12)).AddComponent<Image>();
        dot.sprite = StandardSprites.knob;
        dot.color = SpeakingColor;
        dot.raycastTarget = false;

        var nameNode = Child(row, "Name", new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        var nameShape = nameNode.GetComponent<RectTransform>()!;
        // Replaces the point anchor given to Child with a stretch over the whole row. The offsets
        // then keep 20 free on the left for the dot and 28 on the right for the muted picture.
        nameShape.anchorMin = new Vector2(0, 0);
        nameShape.anchorMax = new Vector2(1, 1);
        nameShape.offsetMin = new Vector2(20, 0);
        nameShape.offsetMax = new Vector2(-28, 0);
        var name = nameNode.AddComponent<Text>();
        name.fontSize = 16;
        name.color = ConsoleLayout.LightText;
        name.alignment = TextAnchor.MiddleLeft;
        // Nicknames come from other players, so markup in them is drawn as plain characters.
        name.supportRichText = false;
        name.raycastTarget = false;
        name.horizontalOverflow = HorizontalWrapMode.Wrap;
        name.verticalOverflow = VerticalWrapMode.Truncate;

        var muted = Child(row, "Muted", new Vector2(1, 0.5f), new Vector2(-12, 0), new Vector2(22, 22)).AddComponent<Image>();
        // Read once, when the row is built, so the session's pictures must be in place before
        // Create runs.
        muted.sprite = ChatSceneSession.Current.Pictures.micOff;
        muted.raycastTarget = false;
        return new RosterRow(row, dot, name, muted);
    }

    private static SceneObject Child(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var node = new SceneObject(name);
        var shape = node.AddComponent<RectTransform>();
        node.transform.SetParent(parent.transform, false);
        shape.anchorMin = shape.anchorMax = anchor;
        shape.anchoredPosition = position;
        shape.sizeDelta = size;
        return node;
    }
}
