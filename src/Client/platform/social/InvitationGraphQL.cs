/*
 * Answers a team invitation through GraphQL requests made of a template and an input literal.
 * Joining is a chain: OnJoinGame asks to leave the current game, OnLeaveResult sends the accept
 * only if that succeeded, and OnAcceptResult hands the game id to the login shell. Rejecting is a
 * single request whose answer is only logged. Send starts each request's routine on the GraphQuery
 * component, and the static handlers carry the invitation along, so nothing in the chain needs
 * this component once the first request is out. The inviteInfo field must be set before either
 * entry point is called.
 */
using System.Collections;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using graphQLClient;

namespace Client.Platform.Social;

/// <summary>
/// Answers one invitation: leave the current game then accept, or reject. Each request carries its own answer
/// handler and waits on the GraphQL component, so an accept's answer never reaches a reject's handler and the
/// answer is handled after this component's scene object is gone.
/// </summary>
public sealed class InvitationGraphQL : Behaviour
{
    public const float HolderLifetimeSeconds = 10f;

    public const string LeaveInput = "{gameToken:\"token is optional\"}";

    public InviteList? inviteInfo;

    private bool m_bNeedDestroy = true;

    /// <summary>
    /// When true, answering also destroys the scene object after HolderLifetimeSeconds.
    /// NotificationBg sets it to false because the banner removes itself.
    /// </summary>
    public bool NeedDestroy
    {
        get => m_bNeedDestroy;
        set => m_bNeedDestroy = value;
    }

    public void OnJoinGame()
    {
        Log.Info("Invitation OnJoinGame");
        if (NeedDestroy)
            Objects.Destroy(sceneObject, HolderLifetimeSeconds);
        var invitation = Invitation;
        Send(GraphQuery.s_queryLeaveCurrentGameForTeamInviteDetail, LeaveInput, (status, text) => OnLeaveResult(invitation, status, text));
    }

    public void OnNopeGame()
    {
        Log.Info("Invitation OnNopeGame");
        var invitation = Invitation;
        if (MessageManager.Instance?.m_teamInvitationMessage is { } message)
            message.Version = "0";
        Send(GraphQuery.s_queryRejectTeamInviteDetail, InviteInput(invitation),
            static (_, text) => Log.Info("Invitation OnRequestNopeTeamInviteResult=" + text));
        if (NeedDestroy)
            Objects.Destroy(sceneObject, HolderLifetimeSeconds);
    }

    private InviteList Invitation => inviteInfo ?? throw new InvalidOperationException("The invitation to answer (inviteInfo) is not set.");

    /// <summary>
    /// Builds a GraphQL object literal, not JSON: the key is bare and only the id passes through
    /// GraphQLLiteral.String.
    /// </summary>
    private static string InviteInput(InviteList invitation) => "{inviteID:" + GraphQLLiteral.String(invitation.m_inviteID) + "}";

    private static void OnLeaveResult(InviteList invitation, GraphQuery.Status status, string text)
    {
        // Code gives -1 for an unreadable answer, so only an explicit 0 lets the accept go out.
        if (status != GraphQuery.Status.Complete || Code(text, "leaveGameV1") != 0)
            return;
        Send(GraphQuery.s_queryAcceptTeamInviteDetail, InviteInput(invitation), (acceptStatus, acceptText) => OnAcceptResult(invitation, acceptStatus, acceptText));
    }

    private static void OnAcceptResult(InviteList invitation, GraphQuery.Status status, string text)
    {
        Log.Info("Invitation OnRequestAcceptTeamInviteResult=" + text);
        if (status != GraphQuery.Status.Complete || Code(text, "acceptTeamInvite") != 0)
            return;
        if (MessageManager.Instance?.m_shell is { } shell)
            shell.OnAcceptInvite(invitation.m_gameID);
        else
            Log.Warning("An accepted invitation has no login shell to bring the player into game " + invitation.m_gameID + ".");
    }

    /// <summary>The answer's data.{operation}.code, or -1 when the answer has none.</summary>
    private static int Code(string text, string operation)
    {
        // An answer of {"data":{"leaveGameV1":{"code":0}}} gives 0, while {"data":null} gives -1.
        // Malformed text throws JsonException, and indexing into a node that is not an object
        // throws InvalidOperationException; both also end as -1.
        try
        {
            return SocialJson.Int(JsonNode.Parse(text)?["data"]?[operation]?["code"], -1);
        }
        catch (Exception error) when (error is JsonException or InvalidOperationException)
        {
            return -1;
        }
    }

    private static void Send(string template, string input, GraphQuery.MessageArriveDeletegate handler)
    {
        var request = GraphQuery.PostRequestMessage(new GraphQuery.QueryData
        {
            m_url = GraphQuery.s_voiceLoginTokenUrl,
            m_detail = template,
            m_variables = new() { ["input"] = input },
        });
        var runner = GraphQuery.s_instance ?? throw new InvalidOperationException("No GraphQuery component exists to answer the invitation on.");
        runner.StartRoutine(Answer(request, handler));
    }

    private static IEnumerator Answer(WebRequest request, GraphQuery.MessageArriveDeletegate handler)
    {
        request.Send();
        yield return new WaitUntil(() => request.isDone);
        // The handler runs inside the try as well, so an exception from it, such as Send finding
        // no GraphQuery component for the accept, is logged here.
        try
        {
            var (status, text) = GraphQuery.AnswerOf(request);
            handler(status, text);
        }
        catch (Exception error)
        {
            Log.Exception(error);
        }
    }
}
