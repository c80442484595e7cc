namespace Client.Chat;

// The lobby overlay: at most m_maxLogNums lines over the world, each for its life, the oldest recycled first.
public sealed partial class ConsoleController
{
    /// <summary>The colour of a sender's bracketed nickname in front of a lobby line.</summary>
    public const string NickNameColor = "#05C67F";

    /// <summary>The colour of a lobby line that has no sender (system, whisper and invitation lines).</summary>
    public const string SystemLineColor = "#A9B8CC";

    /// <summary>Shows a lobby line of <paramref name="name"/>: the cached nickname in green before the message, or the message alone.</summary>
    public void ShowLobbyChattingContent(string name, string content)
    {
        var message = ChatText.Escape(ChatText.Shown(content));
        var text = VoiceManager.m_userInfoMap.TryGetValue(name, out var info)
            ? "<color=" + NickNameColor + ">[" + ChatText.Escape(ChatText.Shown(info.m_nickName, ChatText.MaxNickNameLength)) + "]:</color>" + message
            : message;
        ShowLobbyLine(text);
    }

    /// <summary>Shows a log line that has no sender as a lobby line of its own colour.</summary>
    public void ShowSystemLobbyContent(string line) =>
        ShowLobbyLine("<color=" + SystemLineColor + ">" + ChatText.Escape(ChatText.Shown(line)) + "</color>");

    /// <summary>A lobby line's life ended: its slot goes to the end and the overlay hides when no line is left.</summary>
    public void OnLifeFinished(ChattingItem line)
    {
        var slot = Array.IndexOf(m_chattingItems, line);
        if (slot < 0 || !m_chattingItemPool.Remove(line))
            return;
        MoveSlotToEnd(slot);
        if (m_chattingItemPool.Count == 0)
            m_bgRoot?.sceneObject.SetActive(false);
        Rebuild(m_bgRoot);
    }

    private void ShowLobbyLine(string text)
    {
        var root = m_bgRoot ?? throw new InvalidOperationException("The chat console has no lobby root.");
        if (m_chattingItemPool.Count == 0)
            root.sceneObject.SetActive(true);
        ChattingItem line;
        if (m_chattingItemPool.Count < m_maxLogNums)
        {
            line = m_chattingItems[m_chattingItemPool.Count];
            m_chattingItemPool.Add(line);
        }
        else
        {
            MoveSlotToEnd(0);
            line = m_chattingItems[^1];
        }
        var content = line.m_content ?? throw new InvalidOperationException($"The lobby line '{line.sceneObject.name}' has no text.");
        content.text = text;
        line.Initialize();
        Rebuild(root);
        line.OnArrange(WidthLimit);
        Rebuild(root);
    }

    /// <summary>
    /// The line of <paramref name="slot"/> to the last slot and the last place under the lobby root; each later line
    /// one slot forward, the line in slot k at place k + 1 (the root's first child is not a line).
    /// </summary>
    private void MoveSlotToEnd(int slot)
    {
        var moved = m_chattingItems[slot];
        for (var k = slot; k < m_chattingItems.Length - 1; k++)
        {
            m_chattingItems[k] = m_chattingItems[k + 1];
            m_chattingItems[k].transform.SetSiblingIndex(k + 1);
        }
        m_chattingItems[^1] = moved;
        moved.transform.SetAsLastSibling();
    }
}
