/*
 * Shows one user as a row of a friends list and turns taps on it into follow, unfollow or invite
 * requests. The panel wires a copied row, sets its mode, request client and shell, and only then
 * calls SetDisplayUserInfo, which picks the buttons by that mode. Follow and unfollow answers
 * return through OnFollowAnswer, which has the owning panel reload. In invite mode the row starts
 * without buttons, and SetInviteButtonStatus, called on a tap or a team update, decides what it
 * shows.
 */
using Client.Presentation;
using Engine;
using graphQLClient;

namespace Client.Platform.Social;

/// <summary>
/// One user in a friends list: picture, name, status and the buttons of the list it belongs to (follow and unfollow
/// in the friends panel, invite in the invite-friends panel). Names are other players' text: shown as plain text.
/// </summary>
public sealed class FriendItem : Behaviour
{
    public enum InviteButtonStatus { eINVITED = 0, eREJECT = 1, eACCEPT = 2 }

    public const string OnlineText = "Online";
    public const string PlayingText = "Playing";
    public const string OfflineText = "Offline";

    public Image? m_userImage;
    public Text? m_userName;
    public Image? m_statusImage;
    public Text? m_statusText;
    public SceneObject? m_functionButtonObj;
    public SceneObject? m_inviteButtonObj;
    public SceneObject? m_invitedButtonObj;
    public SceneObject? m_followButtonObj;
    public SceneObject? m_unFollowRootObj;
    public GraphQuery.FriendshipState m_friendShipState;
    /// <summary>
    /// Keeps its value when a status text is not recognised, so a fresh entry with an unknown
    /// status counts as online in ShowInviteMode.
    /// </summary>
    public GraphQuery.FriendStatus m_friendStatus = GraphQuery.FriendStatus.ONLINE;
    public DisplayUserInfo? m_displayUserInfo;
    public FriendListUIPanel? m_uiPanel;
    /// <summary>
    /// Must be set before SetDisplayUserInfo, which reads it to choose the buttons; setting it
    /// later redraws nothing.
    /// </summary>
    public bool m_isGameInviting;
    public Sprite? m_onlineSprite;
    public Sprite? m_offlineSprite;
    public string m_gameId = "";

    /// <summary>Where follow and unfollow go; the GraphQL client unless a test says otherwise.</summary>
    public IFriendRequests m_requests = GraphFriendRequests.Shared;

    /// <summary>The login shell that sends an invitation.</summary>
    public ISocialShell? m_shell;

    private Routine? _iconDownload;

    public DisplayUserInfo? Info => m_displayUserInfo;

    public string GameId
    {
        get => m_gameId;
        set => m_gameId = value;
    }

    public bool bGameInviting
    {
        get => m_isGameInviting;
        set => m_isGameInviting = value;
    }

    /// <summary>
    /// Joins the entry's buttons to its handlers. An entry is a copy of the panel's template, and a copied button
    /// starts without listeners, so the panel wires each entry it makes.
    /// </summary>
    public void WireButtons()
    {
        Listen(m_functionButtonObj, FunctionButtonOnClicked);
        Listen(m_inviteButtonObj, InviteFriendButtonOnClicked);
        Listen(m_followButtonObj, OnFollowButtonClicked);
        if (m_unFollowRootObj is not { } popup)
            return;
        // A tap on the popup beside its button closes it.
        EventTriggerListener.Get(popup).onClick = OnCloseUnfollowButton;
        // The popup may be inactive while the entry is wired, since it opens on a tap of the
        // function button; without includeInactive its button could be missed and unfollow would
        // do nothing.
        Listen(popup.GetComponentInChildren<Button>(includeInactive: true)?.sceneObject, UnFollowButtonOnClicked);
    }

    private static void Listen(SceneObject? node, Action action) => node?.GetComponent<Button>()?.onClick.AddListener(action);

    public void SetFriendListUIPanel(FriendListUIPanel panel) => m_uiPanel = panel;

    public void SetDisplayUserInfo(DisplayUserInfo info)
    {
        m_displayUserInfo = info ?? throw new ArgumentNullException(nameof(info));
        if (m_userName is { } name)
        {
            // Another player's name: any markup in it is shown as typed.
            name.supportRichText = false;
            name.text = info.displayName;
        }
        // Comes before the choice of mode because ShowInviteMode reads the m_friendStatus set
        // here.
        ShowStatus(info.status);
        if (m_isGameInviting)
            ShowInviteMode(info);
        else
            ShowButtonsFor(info.friendShipState);
        ShowIcon(info.iconUrl);
    }

    public void FunctionButtonOnClicked() => m_unFollowRootObj?.SetActive(true);

    public void UnFollowButtonOnClicked()
    {
        m_unFollowRootObj?.SetActive(false);
        if (m_displayUserInfo is { } info)
            m_requests.UnFollowUserQuery(info.playerId, (status, text) => OnFollowAnswer(status, text, "unfollowUser"));
    }

    public void OnFollowButtonClicked()
    {
        if (m_displayUserInfo is { } info)
            m_requests.FollowUserQuery(info.playerId, (status, text) => OnFollowAnswer(status, text, "followUser"));
    }

    public void OnCloseUnfollowButton(SceneObject? obj) => m_unFollowRootObj?.SetActive(false);

    public void InviteFriendButtonOnClicked()
    {
        if (m_displayUserInfo is not { } info)
            return;
        var shell = m_shell ?? throw new InvalidOperationException("A friend entry's invite needs the login shell, and none was given.");
        shell.OnInviteFriendButtonClicked([info.playerId]);
        // The mark appears at once, without waiting for an answer; the next OnTeamInfoUpdate of
        // the invite panel sets the state again from the team's real lists.
        SetInviteButtonStatus(InviteButtonStatus.eINVITED);
    }

    /// <summary>
    /// eINVITED shows the mark alone, eREJECT the invite button alone, and eACCEPT hides both.
    /// </summary>
    public void SetInviteButtonStatus(InviteButtonStatus status)
    {
        m_invitedButtonObj?.SetActive(status == InviteButtonStatus.eINVITED);
        m_inviteButtonObj?.SetActive(status == InviteButtonStatus.eREJECT);
    }

    protected override void OnDestroy()
    {
        _iconDownload?.Stop();
        _iconDownload = null;
    }

    private void ShowStatus(string status)
    {
        // The match is exact and case-sensitive. Any other text, including the empty one
        // FriendAnswers gives for a missing field, leaves picture, label and m_friendStatus as
        // they were.
        switch (status)
        {
            case nameof(GraphQuery.FriendStatus.ONLINE):
                SetStatus(m_onlineSprite, OnlineText, GraphQuery.FriendStatus.ONLINE);
                break;
            case nameof(GraphQuery.FriendStatus.PLAYING):
                SetStatus(m_onlineSprite, PlayingText, GraphQuery.FriendStatus.PLAYING);
                break;
            case nameof(GraphQuery.FriendStatus.OFFLINE):
                SetStatus(m_offlineSprite, OfflineText, GraphQuery.FriendStatus.OFFLINE);
                break;
        }
    }

    private void SetStatus(Sprite? picture, string text, GraphQuery.FriendStatus status)
    {
        if (m_statusImage is { } image)
            image.sprite = picture;
        if (m_statusText is { } label)
            label.text = text;
        m_friendStatus = status;
    }

    private void ShowButtonsFor(string friendShipState)
    {
        // TryParse also accepts numbers, so the text must equal the parsed member's name as well:
        // "1" may parse to a defined member, but its ToString gives a name, not "1", and is
        // refused. A refused text leaves the buttons untouched.
        if (!Enum.TryParse<GraphQuery.FriendshipState>(friendShipState, out var state) || !Enum.IsDefined(state) || friendShipState != state.ToString())
            return;
        m_friendShipState = state;
        // In both states the player already follows this user, so the button that opens the
        // unfollow popup replaces the follow button.
        var followed = state is GraphQuery.FriendshipState.FOLLOWING or GraphQuery.FriendshipState.FRIEND;
        m_functionButtonObj?.SetActive(followed);
        m_inviteButtonObj?.SetActive(false);
        m_followButtonObj?.SetActive(!followed);
    }

    /// <summary>
    /// Hides every button until the team state is known. OnTeamInfoUpdate then visits only the
    /// online list or the open search results, so entries in the offline list stay without an
    /// invite button.
    /// </summary>
    private void ShowInviteMode(DisplayUserInfo info)
    {
        m_functionButtonObj?.SetActive(false);
        m_inviteButtonObj?.SetActive(false);
        m_invitedButtonObj?.SetActive(false);
        m_followButtonObj?.SetActive(false);
        if (info.friendShipState == nameof(GraphQuery.FriendshipState.FRIEND) && m_friendStatus != GraphQuery.FriendStatus.OFFLINE)
            m_friendShipState = GraphQuery.FriendshipState.FRIEND;
    }

    private void ShowIcon(string? url)
    {
        if (!string.IsNullOrEmpty(url) && m_userImage is { } image)
            _iconDownload = IconPicture.Show(image, url, _iconDownload);
    }

    private void OnFollowAnswer(GraphQuery.Status status, string text, string member)
    {
        // The request must have completed and the answer's own code must be 0; otherwise the list
        // stays as it is. On success the panel asks the server again instead of this entry
        // changing its own buttons.
        if (status == GraphQuery.Status.Complete && FriendAnswers.CodeIsZero(text, member))
            m_uiPanel?.OnFollowUnFollowUser();
    }
}
