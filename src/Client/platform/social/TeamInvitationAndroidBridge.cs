/*
 * Passes invitation and error notices from the Android presenter to the app's Android library. The
 * outer methods write the arguments to the log, then call the adapter of the same shape, which
 * forwards to AndroidLibrary. No state is kept here; answers come back as messages to the
 * registered scene object.
 */
using System.Globalization;
using Client.Device;
using Engine;

namespace Client.Platform.Social;

/// <summary>The invitation notices of the app's Android library: each call is logged, then made.</summary>
public static class TeamInvitationAndroidBridge
{
    public const string TAG = nameof(TeamInvitationAndroidBridge);

    /// <summary>
    /// Goes through without a log line. The name must be that of the scene object holding the
    /// callback methods, since the library addresses its messages by it.
    /// </summary>
    public static void RegisterObject(string name) => TeamInvitationAdapter.RegisterObject(name);

    /// <summary>
    /// Polled invitations arrive as false, false, true, 10; page invitations as true, true, false,
    /// 0, because their clicks go back to the shell and they have no time limit.
    /// </summary>
    public static void AddInvitation(string invitation, bool bgClick, bool closeClick, bool autoDestroy, float duration)
    {
        // The invariant culture keeps a duration of 2.5 written as "2.5" under every phone
        // language.
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} : {1}, bgClick:{2}, closeClick:{3}, autoDestroy:{4}, duration:{5}",
            TAG, invitation, bgClick, closeClick, autoDestroy, duration));
        TeamInvitationAdapter.AddInvitation(invitation, bgClick, closeClick, autoDestroy, duration);
    }

    public static void AddErrorMessage(string content)
    {
        Log.Info(TAG + " errorMessage: " + content);
        TeamInvitationAdapter.AddErrorMessage(content);
    }

    public static void DestroyInvitation(string inviteID)
    {
        Log.Info(TAG + " DestroyInvitation: " + inviteID);
        TeamInvitationAdapter.DestroyInvitation(inviteID);
    }

    public static void DestroyErrorMessage()
    {
        Log.Info(TAG + " DestroyErrorMessage:");
        TeamInvitationAdapter.DestroyErrorMessage();
    }

    /// <summary>The calls into the library's message helper, through the phone bridge.</summary>
    public static class TeamInvitationAdapter
    {
        public static void RegisterObject(string name) => AndroidLibrary.RegisterClientObject(name);

        public static void AddInvitation(string invitation, bool bgClick, bool closeClick, bool autoDestroy, float duration) =>
            AndroidLibrary.AddInvitation(invitation, bgClick, closeClick, autoDestroy, duration);

        public static void AddErrorMessage(string content) => AndroidLibrary.AddErrorMessage(content);

        public static void DestroyInvitation(string inviteID) => AndroidLibrary.DestroyInvitation(inviteID);

        public static void DestroyErrorMessage() => AndroidLibrary.DestroyErrorMessage();
    }
}
