using graphQLClient;

namespace Client.Platform.Social;

/// <summary>
/// The player's friends, online and offline, for inviting into a game's team from the hub. Each online friend's invite
/// button follows the team state the team-info poll reports, which runs exactly while this panel is shown.
/// </summary>
public sealed class FriendInviteGamePanel : FriendListPanelBase
{
    public TeamInfoUpdateMessage? m_teamInfoUpdateMessage;
    public string m_gameId = "";

    /// <summary>The game whose team the player invites into.</summary>
    public string GameId
    {
        get => m_gameId;
        set => m_gameId = value;
    }

    protected override bool InviteMode => true;

    protected override void Start()
    {
        base.Start();
        m_noFriendRootObj?.SetActive(true);
        m_friendRootObj?.SetActive(false);
        ShowSearchView(false);
    }

    protected override void OnEnable()
    {
        ExpandOnlineOnly();
        ResetHeadersAndPaging();
        ClearLists();
        SendListsAndCounts();
        TeamPoll.bActive = true;
    }

    protected override void OnDisable()
    {
        // Switching the poll off also forgets the team, so the next opening starts from the whole team.
        if (m_teamInfoUpdateMessage is { } poll)
            poll.bActive = false;
        m_onlineFinish = true;
        m_offlineFinish = true;
    }

    public override void OnScrollRectEndDrag()
    {
        if (!ListScrolledToEnd || !ListsFinished)
            return;
        m_skipLen += m_step;
        SendListsAndCounts();
    }

    public override void SearchCloseButtonOnClicked()
    {
        m_searchInputField?.SetTextWithoutNotify("");
        ShowSearchView(false);
        ClearSearchResults();
        ClearLists();
        SendListsAndCounts();
    }

    public void OnFollowUnFollowUser()
    {
        if (SearchViewOpen)
        {
            m_searchingFinish = true;
            SearchButtonOnClicked();
            return;
        }
        ClearLists();
        SendListsAndCounts();
    }

    /// <summary>
    /// Sets the invite state of every entry in view from the team: pending users show the invited mark, members
    /// nothing, every other entry the invite button; with neither, everyone can be invited.
    /// </summary>
    public void OnTeamInfoUpdate(List<string> pendingMembers, List<string> teamMembers)
    {
        ArgumentNullException.ThrowIfNull(pendingMembers);
        ArgumentNullException.ThrowIfNull(teamMembers);
        var container = SearchViewOpen ? m_searchContentRoot : m_onlineFriendRoot;
        if (container is null)
            return;
        var entries = new List<FriendItem>(container.childCount);
        for (var i = 0; i < container.childCount; i++)
        {
            if (container.GetChild(i).sceneObject.GetComponent<FriendItem>() is { } entry)
                entries.Add(entry);
        }
        var noTeam = pendingMembers.Count == 0 && teamMembers.Count == 0;
        foreach (var entry in entries)
            entry.SetInviteButtonStatus(noTeam ? FriendItem.InviteButtonStatus.eREJECT : FriendItem.InviteButtonStatus.eACCEPT);
        if (noTeam)
            return;
        Give(entries, pendingMembers, FriendItem.InviteButtonStatus.eINVITED);
        Give(entries, teamMembers, FriendItem.InviteButtonStatus.eACCEPT);
        foreach (var entry in entries)
            entry.SetInviteButtonStatus(FriendItem.InviteButtonStatus.eREJECT);
    }

    /// <summary>Each id's last entry takes the state and leaves the collection.</summary>
    private static void Give(List<FriendItem> entries, List<string> ids, FriendItem.InviteButtonStatus status)
    {
        foreach (var id in ids)
        {
            var index = entries.FindLastIndex(entry => entry.Info?.playerId == id);
            if (index < 0)
                continue;
            entries[index].SetInviteButtonStatus(status);
            entries.RemoveAt(index);
        }
    }

    protected override bool Lists(DisplayUserInfo user) => user.friendShipState == nameof(GraphQuery.FriendshipState.FRIEND);

    protected override void Prepare(FriendItem entry) => entry.GameId = m_gameId;

    private void SendListsAndCounts()
    {
        if (!ListsFinished)
            return;
        SendCounts(GraphQuery.FriendshipState.FRIEND);
        SendListPages(GraphQuery.FriendshipState.FRIEND);
    }

    private TeamInfoUpdateMessage TeamPoll =>
        m_teamInfoUpdateMessage ?? throw new InvalidOperationException("The invite-friends panel needs the team-info poll (TeamInfoUpdateMessage), and none was given.");
}
