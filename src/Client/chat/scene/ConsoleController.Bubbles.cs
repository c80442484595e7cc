using System.Collections;
using System.Text.Json;
using Engine;
using graphQLClient;

namespace Client.Chat;

// The console window's bubbles, and the senders' nicknames and icons that fill them in.
public sealed partial class ConsoleController
{
    /// <summary>The most bubbles kept; the oldest go beyond it.</summary>
    public const int MaxBubbles = 100;

    /// <summary>The scrollbar value at or under which the list counts as scrolled to its bottom.</summary>
    public const float BottomValue = 0.001f;

    /// <summary>Seconds after a bubble arrived until the list scrolls to it.</summary>
    public const float ScrollDelay = 0.2f;

    private readonly Queue<(string Name, GameChattingItem Bubble)> _bubbles = new();

    /// <summary>The bubbles now in the list, oldest first.</summary>
    public int BubbleCount => _bubbles.Count;

    /// <summary>Adds a bubble of <paramref name="name"/> with <paramref name="text"/>, and asks for the sender's nickname and icon.</summary>
    public void ShowGameChattingConent(string name, string text)
    {
        var root = m_chatContentRoot ?? throw new InvalidOperationException("The chat console has no bubble list.");
        var template = name == m_console?.m_username ? m_owingChattingItemPrefab : m_otherChattingItemPrefab;
        var copy = Objects.Instantiate(template ?? throw new InvalidOperationException("The chat console has no bubble template."), parent: root);
        copy.SetActive(true);
        var bubble = copy.GetComponent<GameChattingItem>()
            ?? throw new InvalidOperationException($"The bubble template '{template.name}' has no {nameof(GameChattingItem)}.");
        if (bubble.m_content is { } content)
            content.text = ChatText.Shown(text);

        var window = m_consoleObject;
        var hidden = window is not null && !window.activeSelf;
        if (hidden)
            window!.SetActive(true);
        Rebuild(window?.transform);
        bubble.OnArrange(WidthLimit);
        Rebuild(root);
        if (m_contentScrollbar is { } bar && bar.value <= BottomValue)
            StartRoutine(SetScrollValue());
        Pending(name).Add(bubble);
        if (hidden)
            window!.SetActive(false);
        Rebuild(root);
        Keep(name, bubble);
        // Asked last: the answer comes frames later, and a request that cannot be made leaves the window as it was.
        GraphQuery.RequestVoiceUserChattingIcon(name, OnUserInfoComplete);
    }

    /// <summary>The platform's answer about a sender: fills the sender's bubbles from the cache or downloads the icon.</summary>
    public void OnUserInfoComplete(GraphQuery.Status status, string answer, string username)
    {
        if (status != GraphQuery.Status.Complete)
            return;
        try
        {
            if (UserInfoAnswer(answer) is not var (iconUrl, nickName))
                return;
            if (VoiceManager.m_userInfoMap.TryGetValue(username, out var cached))
            {
                if (cached.m_iconUrl == iconUrl && cached.m_icon is { } icon)
                {
                    ShowSender(username, cached.m_nickName, icon);
                    return;
                }
            }
            else
            {
                VoiceManager.m_userInfoMap[username] = new VoiceManager.UserInfo { m_nickName = nickName, m_icon = null, m_iconUrl = iconUrl };
            }
            StartRoutine(DownloadImage(username, iconUrl, nickName));
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }

    /// <summary>Fetches the icon through the shared icon cache, then gives it to the cache entry and the sender's bubbles.</summary>
    public IEnumerator DownloadImage(string name, string url, string nickName)
    {
        if (url.Length == 0)
            yield break;
        if (!GraphQuery.s_IconMap.ContainsKey(url))
            yield return GraphQuery.OnDownloadIconImage(url, null);
        if (!GraphQuery.s_IconMap.TryGetValue(url, out var sprite))
            yield break;
        if (VoiceManager.m_userInfoMap.TryGetValue(name, out var cached))
            cached.m_icon = sprite;
        ShowSender(name, nickName, sprite);
    }

    /// <summary>Scrolls the bubble list to its bottom a moment after the layout has taken the new bubble.</summary>
    public IEnumerator SetScrollValue()
    {
        Rebuild(m_chatContentRoot);
        yield return new WaitSeconds(ScrollDelay);
        if (m_contentScrollbar is { } bar)
            bar.value = 0;
        Rebuild(m_chatContentRoot);
    }

    private static void ShowSender(string name, string nickName, Sprite icon)
    {
        if (!VoiceManager.m_userInfoPendingMap.TryGetValue(name, out var bubbles))
            return;
        foreach (var bubble in bubbles)
            bubble.ShowSender(nickName, icon);
    }

    private static List<GameChattingItem> Pending(string name)
    {
        if (!VoiceManager.m_userInfoPendingMap.TryGetValue(name, out var bubbles))
            VoiceManager.m_userInfoPendingMap[name] = bubbles = [];
        return bubbles;
    }

    /// <summary>Keeps the newest <see cref="MaxBubbles"/>: an older one is destroyed and leaves its sender's list.</summary>
    private void Keep(string name, GameChattingItem bubble)
    {
        _bubbles.Enqueue((name, bubble));
        while (_bubbles.Count > MaxBubbles)
            Drop(_bubbles.Dequeue());
    }

    private void DestroyBubbles()
    {
        while (_bubbles.TryDequeue(out var oldest))
            Drop(oldest);
        if (m_chatContentRoot is { } root)
            for (var i = root.childCount - 1; i >= 0; i--)
                Objects.Destroy(root.GetChild(i).sceneObject);
        Rebuild(m_chatContentRoot);
    }

    private static void Drop((string Name, GameChattingItem Bubble) entry)
    {
        if (VoiceManager.m_userInfoPendingMap.TryGetValue(entry.Name, out var bubbles))
            bubbles.Remove(entry.Bubble);
        if (Objects.IsAlive(entry.Bubble.sceneObject))
            Objects.Destroy(entry.Bubble.sceneObject);
    }

    /// <summary>The icon URL and nickname of a user-info answer (data.queryUserInfo), or none when it has neither.</summary>
    private static (string IconUrl, string NickName)? UserInfoAnswer(string answer)
    {
        try
        {
            using var document = JsonDocument.Parse(answer);
            if (!document.RootElement.TryGetProperty("data", out var data) || data.ValueKind != JsonValueKind.Object
                || !data.TryGetProperty("queryUserInfo", out var info) || info.ValueKind != JsonValueKind.Object)
                return null;
            return (Member(info, "iconURL"), Member(info, "nickname"));
        }
        catch (JsonException exception)
        {
            Log.Warning("A user-info answer that is not JSON was ignored: " + exception.Message);
            return null;
        }
    }

    private static string Member(JsonElement info, string name) =>
        info.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString()! : "";
}
