using System.Collections;
using Client.Core;
using Client.Host;
using Client.Presentation;

namespace Client.Avatar.Editor;

/// <summary>
/// Save, its upload and pictures, and the ways out of the window. The last-known suit-list text changes only when the
/// engine confirms an upload, and only a confirmed upload counts as a change reported back.
/// </summary>
public partial class AvatarMainUIBase
{
    /// <summary>Puts the model's outfit in the list as the worn one and uploads the list when it differs from the last-known text.</summary>
    public void SaveBtnClick()
    {
        if (avatarMode != eAvatarMode.kSetting)
        {
            BackBtnClick();
            return;
        }
        // The button is disabled while an upload is in flight; a press that still arrives must not send another.
        if (_uploadInFlight || m_avatarVarians is null || m_suitListData is null)
            return;
        var worn = AvatarSuitData.FromJson(m_avatarVarians.GetCurrentDress().ToJson())
            ?? throw new InvalidOperationException("The model's outfit did not read back from its own JSON.");
        worn.name = AvatarUtil.s_CurDressName;
        ReplaceSuitByName(AvatarUtil.s_CurDressName, (EGenderType)worn.gender, worn);
        UploadSuitList();
    }

    private void UploadSuitList()
    {
        var json = m_suitListData!.ToJson();
        if (string.Equals(json, m_suitListLastStr, StringComparison.Ordinal))
        {
            BackBtnClick();
            return;
        }
        m_dirty = true;
        SetUploading(true);
        HostRequests.OnUploadSuitList(json);
    }

    /// <summary>
    /// The engine's verdict on the upload. A failure offers a retry and keeps the edited list; success makes the list
    /// the last-known text and, after the pictures, goes back reporting the change.
    /// </summary>
    public void OnUploadAvatarCallbackEvent(bool success)
    {
        if (!_uploadInFlight || AvatarShell.Current is not { } shell)
            return;
        SetUploading(false);
        if (!success)
        {
            shell.ShowNetworkCloseDialog(shell.Localize(KEY_UPLOAD_AVATAR_FAILED), shell.Localize(KEY_NETWORK_RETRY), SaveBtnClick, null);
            return;
        }
        m_suitListLastStr = m_suitListData?.ToJson() ?? m_suitListLastStr;
        m_hasChanged = true;
        if (m_dirty && SandboxManager.instance is not null)
        {
            m_dirty = false;
            StartRoutine(TakeSnapShotsAndCloseOnFinish());
            return;
        }
        BackBtnClick();
    }

    /// <summary>"Idle", the head picture, the body picture, 0.03 s apart, then back.</summary>
    public IEnumerator TakeSnapShotsAndCloseOnFinish()
    {
        m_animator?.Play(IdleClip);
        yield return new WaitSeconds(SnapshotStepSeconds);
        SandboxManager.onUploadSnapshot(AvatarUtil.takeHeadSnapShot(m_avatarVarians), 0);
        yield return new WaitSeconds(SnapshotStepSeconds);
        SandboxManager.onUploadSnapshot(AvatarUtil.takeBodySnapShot(m_avatarVarians), 1);
        yield return new WaitSeconds(SnapshotStepSeconds);
        BackBtnClick();
    }

    /// <summary>Leaves the window (or, when it stays, the editing), telling the shell whether a save went through.</summary>
    public void BackBtnClick()
    {
        ResetModel();
        if (destroyOnBack)
        {
            sceneObject.SetActive(false);
            RaiseSaveBack();
            DestroyStage();
            Objects.Destroy(sceneObject, DestroyDelaySeconds);
        }
        else
        {
            if (m_avatarObj is not null)
            {
                m_avatarObj.transform.localRotation = FacingViewer;
                if (m_animator is not null)
                {
                    m_animator.enabled = true;
                    if (m_aniIndex >= 0 && m_aniIndex < m_animationClips.Length)
                        m_animator.Play(m_animationClips[m_aniIndex].name);
                }
            }
            if (AvatarShell.Current is not null)
                TurnTabsOff();
            RaiseSaveBack();
        }
        RestoreShadowDistance();
    }

    public void ResetBtnClick()
    {
        if (m_avatarVarians is null)
            return;
        var suit = SavedOrDefaultSuit();
        if (m_avatarVarians.GetCurGender() != (EGenderType)suit.gender && m_maleToggle is not null && m_femaleToggle is not null)
        {
            m_maleToggle.isOn = suit.gender == (int)EGenderType.Male;
            m_femaleToggle.isOn = suit.gender != (int)EGenderType.Male;
        }
        m_avatarVarians.ResetModelBySuit(suit);
        Instance?.AvatarResetSelectedItem();
    }

    /// <summary>Leaves without telling the shell, restoring the shadow distance (the game network closed).</summary>
    public void Close()
    {
        Leave();
        m_hasChanged = false;
        RestoreShadowDistance();
    }

    /// <summary>Leaves without telling the shell; the shell is tearing the avatar screens down and sets the scene up itself.</summary>
    public void DestroyAvatar() => Leave();

    private void Leave()
    {
        ResetModel();
        sceneObject.SetActive(false);
        DestroyStage();
        Objects.Destroy(sceneObject, DestroyDelaySeconds);
    }

    private void RaiseSaveBack()
    {
        if (AvatarShell.Current is null)
            return;
        var changed = m_hasChanged;
        m_hasChanged = false;
        onSaveBackEvent.Invoke(changed, m_suitListLastStr);
    }

    private void RestoreShadowDistance()
    {
        if (EnvironmentManager.Instance is not null)
            EnvironmentManager.UpdateShadowDistance(m_OriginShadowDistance);
    }

    private void SetUploading(bool uploading)
    {
        _uploadInFlight = uploading;
        if (m_saveBtn is not null)
            m_saveBtn.interactable = !uploading;
    }
}
