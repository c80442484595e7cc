using System.Text.Json.Nodes;

namespace Client.Platform.Social;

/// <summary>One team invitation as the platform lists it; every field is the platform's text.</summary>
public sealed class InviteList
{
    public string m_inviteID = "";
    public string m_teamID = "";
    public string m_gameID = "";
    public string m_gameName = "";
    public string m_userID = "";
    public string m_inviterID = "";
    public string m_inviterName = "";
    public string m_inviteeID = "";
    public string m_inviteeName = "";
    public string m_iconURL = "";

    /// <summary>From an invitation object; a missing key leaves its field empty.</summary>
    public static InviteList create(JsonNode? node) => new()
    {
        m_inviteID = SocialJson.Text(node?["inviteID"]),
        m_teamID = SocialJson.Text(node?["teamID"]),
        m_gameID = SocialJson.Text(node?["gameID"]),
        m_gameName = SocialJson.Text(node?["gameName"]),
        m_userID = SocialJson.Text(node?["userID"]),
        m_inviterID = SocialJson.Text(node?["inviterID"]),
        m_inviterName = SocialJson.Text(node?["inviterName"]),
        m_inviteeID = SocialJson.Text(node?["inviteeID"]),
        m_inviteeName = SocialJson.Text(node?["inviteeName"]),
        m_iconURL = SocialJson.Text(node?["iconURL"]),
    };
}
