using System.Text.Json.Nodes;
using Client.Platform;
using Client.Platform.Social;
using Client.Shell.Web;

namespace Client.Shell;

/// <summary>The friends panel and the invite-friends panel, opened over the hub's web views.</summary>
public sealed partial class UiLogin : ISocialShell
{
    public FriendListUIPanel? m_friendListUIPanel { get; set; }

    public FriendInviteGamePanel? m_friendInviteGamePanel { get; set; }

    /// <summary>The shell's friends button: the friends panel, as the page's "showFriends".</summary>
    public void ShowFriendButtonOnClicked() => ShowFriendsPanel();

    /// <summary>Hides the web views and shows the friends panel, closing the invite-friends panel.</summary>
    public void ShowFriendsPanel()
    {
        SaveWebBrowserVisibility();
        m_friendInviteGamePanel?.sceneObject.SetActive(false);
        m_friendListUIPanel?.sceneObject.SetActive(true);
    }

    /// <summary>Shows the invite-friends panel for the game the page names, hiding the friends panel and the web views.</summary>
    public void ShowInviteFriendsPanel(string? gameId)
    {
        m_friendListUIPanel?.sceneObject.SetActive(false);
        if (m_friendInviteGamePanel is { } panel)
        {
            if (gameId is not null)
                panel.GameId = gameId;
            panel.sceneObject.SetActive(true);
        }
        SaveWebBrowserVisibility();
    }

    /// <summary>Asks the hub page to invite <paramref name="ids"/> into the invite panel's game ("teamInvite").</summary>
    public void OnInviteFriendButtonClicked(List<string> ids)
    {
        ArgumentNullException.ThrowIfNull(ids);
        var userIds = new JsonArray();
        foreach (var id in ids)
            userIds.Add(id);
        var invite = new JsonObject
        {
            ["gameID"] = m_friendInviteGamePanel?.GameId ?? "",
            ["userIDList"] = userIds,
        };
        m_webBrowser?.ExcuteJS(eWebStyle.kMainCityWeb, "teamInvite", invite);
    }

    private void OnShowFriends(JsonNode? value) => ShowFriendsPanel();

    /// <summary>"inviteFriends": an object with the game's "gameid"; anything else does nothing.</summary>
    private void OnInviteFriends(JsonNode? value)
    {
        if (PageArgument.ConvertJSParam(value) is not JsonObject message)
            return;
        ShowInviteFriendsPanel(PageArgument.Text(message, "gameid"));
    }
}
