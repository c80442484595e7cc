using System.Numerics;
using Tessarel;

namespace Client.Avatar.Editor;

/// <summary>The preview: the stage with the model, its showcase animation, turning by drag, the body sizes and the icons.</summary>
public partial class AvatarMainUIBase
{
    /// <summary>Makes the stage with the model on the editor's layer, facing the viewer, and dresses it.</summary>
    public virtual void InitAvatar()
    {
        if (m_renderAvatarPrefab is null || m_avatarPrefab is null)
            throw new InvalidOperationException($"The avatar window '{sceneObject.name}' has no preview stage or avatar template.");
        DestroyStage();
        // At the scene root where the stage template says, out of the world's view, wherever the window is.
        var stagePlace = m_renderAvatarPrefab.transform;
        m_renderAvatarObj = Objects.Instantiate(m_renderAvatarPrefab, stagePlace.localPosition, stagePlace.localRotation);
        m_renderAvatarObj.SetActive(sceneObject.activeInHierarchy);
        m_avatarObj = Objects.Instantiate(m_avatarPrefab, parent: m_renderAvatarObj.transform);
        m_avatarObj.SetActive(true);
        m_avatarObj.SetLayerRecursively(AvatarUtil.s_avatarSettingObjLayer);
        m_avatarObj.transform.localRotation = FacingViewer;
        m_avatarVarians = m_avatarObj.GetComponent<AvatarVariationsNew>()
            ?? throw new InvalidOperationException("The avatar template has no AvatarVariationsNew.");
        m_avatarVarians.isAvatarSettingObj = true;
        m_animator = m_avatarObj.GetComponent<Animator>();
        if (m_animator is not null)
        {
            m_animator.enabled = true;
            foreach (var clip in m_animationClips)
                m_animator.AddClip(clip);
        }
        float scale = m_avatarVarians.originScale;
        m_avatarObj.transform.localScale = new Vector3(scale, scale, scale);
        m_avatarVarians.Init();
        ResetModel();
    }

    /// <summary>Dresses the model in the saved worn outfit, or in its gender's default outfit when the list has none.</summary>
    public void ResetModel()
    {
        if (m_avatarVarians is null)
            return;
        var suit = SavedOrDefaultSuit();
        if (m_maleToggle is not null && m_femaleToggle is not null)
        {
            m_maleToggle.isOn = suit.gender == (int)EGenderType.Male;
            m_femaleToggle.isOn = suit.gender != (int)EGenderType.Male;
        }
        m_avatarVarians.ResetModelBySuit(suit);
        AvatarResetSelectedItem();
    }

    private AvatarSuitData SavedOrDefaultSuit() => SavedWorn() ?? DefaultSuitOfModel();

    /// <summary>The list's first outfit named "CurrentDress"; looked up every frame, so without a search closure.</summary>
    private AvatarSuitData? SavedWorn()
    {
        if (m_suitListData is not { } list)
            return null;
        for (var i = 0; i < list.Count(); i++)
        {
            if (list.GetSuitByIdx(i).name == AvatarUtil.s_CurDressName)
                return list.GetSuitByIdx(i);
        }
        return null;
    }

    private AvatarSuitData DefaultSuitOfModel()
    {
        var suit = m_avatarVarians?.GetCurGender() == EGenderType.Male ? AvatarUtil.GetAvatarDefaultMaleSuit() : AvatarUtil.GetAvatarDefaultFemaleSuit();
        suit.AfterSerilize();
        return suit;
    }

    protected override void Update()
    {
        PlayShowcase();
        if (m_avatarVarians is not null && m_resetBtn is not null)
            m_resetBtn.SetActive(SavedWorn() is { } saved && !saved.Equals(m_avatarVarians.GetCurrentDress()));
    }

    /// <summary>"Idle" and the showcase clips take turns, each played through.</summary>
    private void PlayShowcase()
    {
        if (m_animator is not { isDestroyed: false } animator || animator.GetCurrentAnimatorStateInfo(0).normalizedTime < 1)
            return;
        if (m_PlayingIdle)
        {
            m_PlayingIdle = false;
            ChangeToNextAni();
        }
        else
        {
            ChangeAni(IdleClip);
            m_PlayingIdle = true;
        }
    }

    public void ChangeToNextAni()
    {
        if (m_animationClips.Length == 0)
            return;
        m_aniIndex++;
        if (m_aniIndex >= m_animationClips.Length)
            m_aniIndex = 0;
        else if (m_aniIndex < 0)
            m_aniIndex = m_animationClips.Length - 1;
        ChangeAni(m_animationClips[m_aniIndex].name);
    }

    public void ChangeAni(string name)
    {
        m_animator?.Play(name);
        m_avatarVarians?.ChangePose(name);
    }

    public void BeginDrag(Vector3 pointer)
    {
        onBackTouched?.Invoke();
        m_isPressForRotation = true;
        m_dragLastPos = pointer;
    }

    /// <summary>Turns the model about its own up axis: a pointer moving right turns it by -0.6 degrees a pixel.</summary>
    public void Draging(Vector3 pointer)
    {
        m_isPressForRotation = true;
        if (m_avatarObj is not null)
        {
            var angles = m_avatarObj.transform.localEulerAngles;
            angles.Y += (m_dragLastPos.X - pointer.X) * DragDegreesPerPixel;
            m_avatarObj.transform.localEulerAngles = angles;
        }
        m_dragLastPos = pointer;
    }

    public void EndDrag() => m_isPressForRotation = false;

    /// <summary>A tap on the preview's backdrop closes the open panel.</summary>
    public void ClickClosePop()
    {
        onBackTouched?.Invoke();
        if (!m_isPressForRotation)
            TurnTabsOff();
    }

    /// <summary>A tap on the avatar plays the next showcase clip and closes the open panel.</summary>
    public void ClickChangeAni()
    {
        onBackTouched?.Invoke();
        if (m_isPressForRotation)
            return;
        ChangeToNextAni();
        TurnTabsOff();
    }

    /// <summary>Dresses the model's gender default outfit and opens the open tab again for it.</summary>
    public void ChangeGender()
    {
        if (m_avatarVarians is null)
            return;
        m_avatarVarians.ResetModelBySuit(DefaultSuitOfModel());
        for (var i = 0; i < m_popupToggles.Length; i++)
        {
            if (!m_popupToggles[i].isOn)
                continue;
            SelectPopChanged(i, m_popupToggles[i]);
            break;
        }
    }

    public void HeightChanged(Slider slider) => m_avatarVarians?.UpdateBoneSize(slider.value, EAvatarBoneSizeType.height);

    public void WidthChanged(Slider slider) => m_avatarVarians?.UpdateBoneSize(slider.value, EAvatarBoneSizeType.width);

    public void HeadSizeChanged(Slider slider) => m_avatarVarians?.UpdateBoneSize(slider.value, EAvatarBoneSizeType.headSize);

    /// <summary>Sets the icon now when its bundle is there, else when it arrives; only the last path asked for an image counts.</summary>
    public void SetSpriteRes(Image image, string resPath)
    {
        ArgumentNullException.ThrowIfNull(image);
        if (AvatarUtil.checkAssetbundleSprite(resPath))
        {
            image.sprite = AvatarUtil.LoadSprite(resPath);
            m_waitingForAssetbundleList.Remove(image);
            return;
        }
        m_waitingForAssetbundleList[image] = new SpriteInfo(image, resPath);
    }

    /// <summary>Any bundle loaded: every waiting icon whose bundle is now there gets its sprite; the others ask again.</summary>
    public void AssetBundleLoadLisner(string assetbundleName)
    {
        var waiting = m_waitingForAssetbundleList.Values.ToArray();
        for (var i = waiting.Length - 1; i >= 0; i--)
        {
            var info = waiting[i];
            if (info.sprite.isDestroyed)
                continue;
            if (!AvatarUtil.checkAssetbundleSprite(info.spritePath))
                continue;
            info.sprite.sprite = AvatarUtil.LoadSprite(info.spritePath);
            m_waitingForAssetbundleList.Remove(info.sprite);
        }
    }

    private void DestroyStage()
    {
        if (m_renderAvatarObj is { isDestroyed: false } stage)
            Objects.Destroy(stage);
        m_renderAvatarObj = null;
        m_avatarObj = null;
        m_avatarVarians = null;
        m_animator = null;
    }
}
