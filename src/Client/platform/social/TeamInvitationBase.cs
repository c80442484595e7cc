using System.Text.Json.Nodes;
using Engine;

namespace Client.Platform.Social;

/// <summary>Shows team invitations and error notices and removes them again.</summary>
public abstract class TeamInvitationBase : Behaviour
{
    public delegate void OnClickHandler(JsonNode? node);

    /// <summary>The banner text, filled with the inviter's name and the game's name.</summary>
    public const string InviteText = "{0} invite you to play {1}";

    public abstract void AddInvitation(JsonNode? node);

    public abstract void AddInvitation(JsonNode? node, OnClickHandler bgClick, OnClickHandler closeClick);

    public abstract void AddErrorMessage(string content);

    public abstract void DestroyInvitationMessage(string invitationID);

    public abstract void DestroyErrorMessage();
}
