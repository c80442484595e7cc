/*
 * Shows invitations through the Android library and turns its callbacks into answers. Start
 * registers the scene object's name, to which the library then sends its messages. Polled
 * invitations are answered here by joinInvitation or rejectInvitation, while clicks on page
 * invitations go to the stored handlers. addAutoDestroy starts a timer per invite id, and an
 * answer given earlier removes it through the shared dictionary.
 */
using System.Text.Json.Nodes;
using Engine;

namespace Client.Platform.Social;

/// <summary>
/// Invitations as the Android library's system notices. The library calls back by messages to this component's
/// scene object, each with one invitation's JSON text; every notice ends with one answer and its auto-dismiss
/// cancelled or spent.
/// </summary>
public sealed class TeamInvitationAndroidImp : TeamInvitationBase
{
    public const float InvitationSeconds = 10f;

    public const float ErrorNoticeSeconds = 3f;

    /// <summary>
    /// Holds at most one timer per invite id. An entry is added by addAutoDestroy and removed once
    /// a join or reject for that id has been handed on.
    /// </summary>
    private readonly Dictionary<string, DelayTask> m_delayTaskObjDictionary = new(StringComparer.Ordinal);

    public OnClickHandler? onBgClick { get; set; }

    public OnClickHandler? onCloseClick { get; set; }

    /// <summary>Invite ids with an auto-dismiss still pending.</summary>
    public IReadOnlyCollection<string> PendingDismissals => m_delayTaskObjDictionary.Keys;

    protected override void Start() => TeamInvitationAndroidBridge.RegisterObject(sceneObject.name);

    /// <summary>
    /// Sends the whole node as one JSON text, so a polled list goes over as an array; a null node
    /// becomes the text "null".
    /// </summary>
    public override void AddInvitation(JsonNode? node) =>
        TeamInvitationAndroidBridge.AddInvitation(node?.ToJsonString() ?? "null", false, false, true, InvitationSeconds);

    public override void AddInvitation(JsonNode? node, OnClickHandler bgClick, OnClickHandler closeClick)
    {
        // There is one pair of handlers for the component, so a later page invitation replaces the
        // pair. The text sent back, not the handler, tells the invitations apart.
        onBgClick = bgClick;
        onCloseClick = closeClick;
        TeamInvitationAndroidBridge.AddInvitation(node?.ToJsonString() ?? "null", true, true, false, 0f);
    }

    public override void AddErrorMessage(string content)
    {
        TeamInvitationAndroidBridge.AddErrorMessage(content);
        // The library call carries no duration for errors, so the 3 s limit is kept by a timer on
        // this side.
        sceneObject.AddComponent<DelayTask>().Delay(ErrorNoticeSeconds, DestroyErrorMessage);
    }

    public override void DestroyInvitationMessage(string invitationID) => TeamInvitationAndroidBridge.DestroyInvitation(invitationID);

    public override void DestroyErrorMessage() => TeamInvitationAndroidBridge.DestroyErrorMessage();

    public void backgroundClick(string text)
    {
        Log.Info("Invitation: onBackgroundClick:" + text);
        // The handler receives the text wrapped as a JSON string, not as a parsed object.
        onBgClick?.Invoke(JsonValue.Create(text));
    }

    public void closeInvitation(string text)
    {
        Log.Info("Invitation: onCloseInvitation:" + text);
        onCloseClick?.Invoke(JsonValue.Create(text));
    }

    public void joinInvitation(string text)
    {
        try
        {
            Log.Info("Invitation: onJoinInvitation:" + text);
            var invitation = InviteList.create(JsonNode.Parse(text));
            // The answer goes out before the timer is cancelled; if creating or sending throws,
            // the cancel is skipped and the pending auto-dismiss stays.
            Holder(invitation).OnJoinGame();
            CancelAutoDestroy(invitation.m_inviteID);
        }
        catch (Exception error)
        {
            Log.Warning("Invitation: joinInvitation exception: " + error);
        }
    }

    public void rejectInvitation(string text)
    {
        try
        {
            Log.Info("Invitation rejectInvitation:" + text);
            // The JSON text "null" parses to a null node without an exception, so it needs this
            // check of its own.
            if (JsonNode.Parse(text) is not { } node)
            {
                Log.Warning("Invitation is null.");
                return;
            }
            var invitation = InviteList.create(node);
            Holder(invitation).OnNopeGame();
            CancelAutoDestroy(invitation.m_inviteID);
        }
        catch (Exception error)
        {
            Log.Warning("Invitation rejectInvitation exception:" + error);
        }
    }

    public void addAutoDestroy(string text)
    {
        try
        {
            var node = JsonNode.Parse(text);
            var inviteId = SocialJson.Text(node?["inviteID"]);
            if (inviteId.Length == 0)
            {
                Log.Info("Invitation: invite id is empty");
                return;
            }
            // A second timer for the same id is refused. The exception ends in the catch below as
            // a warning, and the first timer keeps running.
            if (m_delayTaskObjDictionary.ContainsKey(inviteId))
                throw new InvalidOperationException("invite " + inviteId + " already has a pending auto destroy.");
            // A missing duration counts as 0. A value that is not a number throws here, before a
            // task or an entry exists.
            var duration = node?["duration"]?.GetValue<float>() ?? 0f;
            var task = sceneObject.AddComponent<DelayTask>();
            m_delayTaskObjDictionary.Add(inviteId, task);
            // For {"inviteID":"a1","duration":10} this runs after 10 s: the reject also takes "a1"
            // out of the dictionary, then the notice is removed. A join at 4 s takes the entry out
            // and destroys the task instead.
            task.Delay(duration, () =>
            {
                rejectInvitation(text);
                Log.Info("Destroy invitation :" + inviteId);
                DestroyInvitationMessage(inviteId);
            });
        }
        catch (Exception error)
        {
            Log.Warning("Invitation: addAutoDestroy exception: " + error);
        }
    }

    private void CancelAutoDestroy(string inviteId)
    {
        // Nothing is pending for invitations without an auto-dismiss, or when it was already
        // cancelled.
        if (!m_delayTaskObjDictionary.Remove(inviteId, out var task))
            return;
        Log.Info("Invitation remove auto destroy " + inviteId);
        if (!Objects.IsAlive(task))
            return;
        Log.Info("Invitation auto destroy " + inviteId + " removed.");
        Objects.Destroy(task);
    }

    private InvitationGraphQL Holder(InviteList invitation)
    {
        // Each answer gets its own child object, so two answers close together do not overwrite
        // each other's inviteInfo.
        var holder = new SceneObject("InvitationGraphQL");
        holder.transform.SetParent(transform, false);
        var answer = holder.AddComponent<InvitationGraphQL>();
        // Set because this object exists for one answer only; the banner and the dialog leave it
        // false and destroy their objects themselves.
        answer.NeedDestroy = true;
        answer.inviteInfo = invitation;
        return answer;
    }
}
