using System.Collections;
using Client.Core;
using Client.Host;
using Engine;

namespace Client.Avatar.Editor;

public sealed partial class AvatarNewLogin
{
    /// <summary>
    /// Next: one snapshot-and-upload run of the avatar in focus. Next stays off until the run's result arrives,
    /// so a second press cannot send a second list while the first is on its way.
    /// </summary>
    public void ClickNext()
    {
        if (uploadInFlight || SandboxManager.instance is null || !m_AvatarInited)
            return;
        uploadInFlight = true;
        if (m_BtnNext is not null)
            m_BtnNext.interactable = false;
        StartRoutine(TakeSnapShots());
    }

    private IEnumerator TakeSnapShots()
    {
        if (SandboxManager.instance is null)
        {
            EndRun();
            yield break;
        }
        var focus = m_FocusedAvatarObjIdx;
        m_Animators[focus]?.Play(m_IdleName);
        yield return new WaitSeconds(SnapshotStepSeconds);
        SandboxManager.onUploadSnapshot(AvatarUtil.takeHeadSnapShot(m_Avatars[focus]), 0);
        yield return new WaitSeconds(SnapshotStepSeconds);
        SandboxManager.onUploadSnapshot(AvatarUtil.takeBodySnapShot(m_Avatars[focus]), 1);
        PlayShowcase(focus, focus);
        yield return new WaitSeconds(SnapshotStepSeconds);
        UploadSuitList(focus);
    }

    private void UploadSuitList(int focus)
    {
        var suit = m_Avatars[focus]?.GetCurrentDress() ?? throw new InvalidOperationException($"The first-login avatar {focus} is gone.");
        suit.name = AvatarUtil.s_CurDressName;
        m_SuitListData.ReplaceSuitByName(AvatarUtil.s_CurDressName, suit.gender, suit);
        HostRequests.OnUploadSuitList(m_SuitListData.ToJson());
    }

    /// <summary>
    /// The upload's result. Success reports the uploaded list to the shell; failure offers to send everything
    /// again, and its cancel leaves the window as it is with the chosen outfit and Next available.
    /// </summary>
    public void OnUploadAvatarCallbackEvent(bool success)
    {
        EndRun();
        if (AvatarSignUpShell.Current is not { } shell)
            return;
        if (success)
        {
            onAvatarBackEvent.Invoke(true, m_SuitListData.ToJson());
            shell.OnFinishCreateRoleEvent();
            return;
        }
        shell.ShowNetworkCloseDialog(shell.UploadFailedText, shell.RetryText, ClickNext, null);
    }

    private void EndRun()
    {
        uploadInFlight = false;
        if (m_BtnNext is not null)
            m_BtnNext.interactable = true;
    }
}
