using System.Text.Json.Nodes;

namespace Client.Platform.Social;

/// <summary>What the invitations need of the login shell above them: bringing the player into a team's game and the page's hand-backs.</summary>
public interface IInvitationShell
{
    void OnAcceptInvite(string gameId);

    void OnInviteBgImageClicked(JsonNode? invitation);

    void OnInviteClosed(JsonNode? invitation);
}
