using Engine;
using System.Numerics;
using Client.Content;
using Client.Core;
using Client.Host;
using Client.Presentation;

namespace Client.Avatar.Editor;

/// <summary>
/// The avatar editor window, whatever its layout: a turning preview of the avatar on its own stage, the item panels
/// that change it, and Save, which uploads the worn and saved outfits as one suit-list JSON text followed by a head
/// and a body picture. It also shows the player's own or another player's avatar without saving.
/// </summary>
public partial class AvatarMainUIBase : Behaviour
{
    public enum eAvatarMode
    {
        kSetting = 0,
        kShowingMyself = 1,
        kShowingOther = 2,
    }

    public enum EPopUpType
    {
        Base = 0,
        Clothes = 1,
        Ornaments = 2,
        Suits = 3,
    }

    /// <summary>(changed: an upload succeeded since the event was last raised, the last-known suit-list JSON).</summary>
    public sealed class OnSaveBackEvent
    {
        private Action<bool, string>? _listeners;

        public void AddListener(Action<bool, string> listener) => _listeners += listener;

        public void RemoveListener(Action<bool, string> listener) => _listeners -= listener;

        public void RemoveAllListeners() => _listeners = null;

        public void Invoke(bool changed, string json) => _listeners?.Invoke(changed, json);
    }

    public const int PanelSlots = 5;

    /// <summary>The panel slot after the four named ones: the item search.</summary>
    public const int SearchSlot = 4;
    public const string IdleClip = "Idle";
    public const float PreviewShadowDistance = 5;
    public const float DefaultShadowDistance = 25;
    public const float DragDegreesPerPixel = 0.6f;
    public const float SnapshotStepSeconds = 0.03f;
    public const float DestroyDelaySeconds = 0.05f;
    public const string KEY_UPLOAD_AVATAR_FAILED = "key_upload_avatar_failed";
    public const string KEY_NETWORK_RETRY = "retry";
    protected static readonly Quaternion FacingViewer = Quaternion.CreateFromYawPitchRoll(MathF.PI, 0, 0);

    private static AvatarMainUIBase? m_instance;
    private Dictionary<Image, SpriteInfo> m_waitingForAssetbundleList = new(ReferenceEqualityComparer.Instance);

    public Transform? m_popRoot;
    public SceneObject? m_avatarPrefab;
    public Toggle? m_maleToggle;
    public Toggle? m_femaleToggle;
    public SceneObject? m_resetBtn;
    public SceneObject? m_renderAvatarObj;
    public SceneObject? m_renderAvatarPrefab;
    public int m_aniIndex;
    public SceneObject? m_avatarObj;
    public AvatarVariationsNew? m_avatarVarians;
    public Animator? m_animator;
    public AnimationClip[] m_animationClips = [];
    public bool m_PlayingIdle;
    public bool m_isPressForRotation;
    public Vector3 m_dragLastPos;
    public string m_suitListLastStr = "";
    public AvatarSuitsListData? m_suitListData;
    public bool m_dirty;
    public bool m_hasChanged;
    public Action? onBackTouched;
    public OnSaveBackEvent onSaveBackEvent = new();
    public bool destroyOnBack = true;
    public SceneObject[] m_UISetting = [];
    public SceneObject[] m_UIShowingMySelf = [];
    public SceneObject[] m_UIShowingOther = [];
    public RawImage? m_RenderImage;
    public float m_OriginShadowDistance = DefaultShadowDistance;
    public UserAvatarBox? m_UserAvatarBox;
    public Toggle[] m_popupToggles = [];
    public SceneObject?[] m_popUpPrefabs = [];
    public SceneObject?[] m_popUpObjects = new SceneObject?[PanelSlots];

    /// <summary>The Save button: disabled while an upload is in flight, so a second press cannot overlap it.</summary>
    public Button? m_saveBtn;

    private bool _uploadInFlight;
    private bool _listening;

    /// <summary>The window that started last; a destroyed one counts as none.</summary>
    public static AvatarMainUIBase? Instance => m_instance is { isDestroyed: false } window ? window : null;

    public eAvatarMode avatarMode { get; set; }

    /// <summary>An upload was sent and its result has not arrived yet.</summary>
    public bool isUploading => _uploadInFlight;

    /// <summary>The window's images waiting for an asset bundle, by image (the image itself is the key, as each has one identity).</summary>
    public IReadOnlyDictionary<Image, SpriteInfo> waitingForAssetbundleList => m_waitingForAssetbundleList;

    /// <summary>Sets the mode and the outfit list before the first frame; text that does not parse leaves the list as it was.</summary>
    public void SetAvatarSuitsListData(string? json, eAvatarMode mode)
    {
        ResetUIMode(mode);
        TryKeepList(json);
        if (mode == eAvatarMode.kShowingOther)
            m_suitListData ??= new AvatarSuitsListData();
        if (m_renderAvatarObj is not null)
            ResetModel();
    }

    public AvatarSuitsListData? GetSuitsList() => m_suitListData;

    public void AddSuit(AvatarSuitData data) => m_suitListData?.AddSuit(data);

    public void RemoveSuitByName(string name, EGenderType gender) => m_suitListData?.RemoveSuitByName(name, (int)gender);

    public void ReplaceSuitByName(string name, EGenderType gender, AvatarSuitData data) => m_suitListData?.ReplaceSuitByName(name, (int)gender, data);

    /// <summary>The owned item's end of ownership in Unix seconds, -1 when it is not owned.</summary>
    public long GetUserAvatarItemTime(string suitId, ESuitItemType suitType) =>
        m_UserAvatarBox?.GetUserAvatarItemTime(suitId, suitType) ?? UserAvatarBox.NotOwned;

    protected override void Start()
    {
        ResetUIMode(avatarMode);
        m_instance = this;
        m_isPressForRotation = false;
        m_waitingForAssetbundleList = new(ReferenceEqualityComparer.Instance);
        AssetbundleResMgr.LoadFinishEvent.AddListener(AssetBundleLoadLisner);
        for (var i = 0; i < m_popupToggles.Length; i++)
        {
            var slot = i;
            m_popupToggles[i].onValueChanged.AddListener(_ => SelectPopChanged(slot, m_popupToggles[slot]));
        }
        OnGetAvatarItemList();
        ListenToHost();
        if (EnvironmentManager.Instance is not null)
        {
            m_OriginShadowDistance = RenderSettings.shadowDistance;
            EnvironmentManager.UpdateShadowDistance(PreviewShadowDistance);
        }
    }

    protected override void OnEnable() => m_renderAvatarObj?.SetActive(true);

    protected override void OnDisable()
    {
        if (m_renderAvatarObj is { isDestroyed: false } stage)
            stage.SetActive(false);
    }

    protected override void OnDestroy()
    {
        AssetbundleResMgr.LoadFinishEvent.RemoveListener(AssetBundleLoadLisner);
        if (_listening && SandboxManager.instance is { } host)
        {
            host.suitListEvent.RemoveListener(OnSuitListCallback);
            host.uploadAvatarResultEvent.RemoveListener(OnUploadAvatarCallbackEvent);
        }
        if (AvatarUtil.EditorAvatarBox == m_UserAvatarBox)
            AvatarUtil.EditorAvatarBox = null;
        DestroyStage();
    }

    /// <summary>
    /// Asks the engine for the player's suit list. Showing another player's avatar asks nothing: that window shows the
    /// outfit it was handed, and an answer for the player's own list must not replace it.
    /// </summary>
    private void ListenToHost()
    {
        if (SandboxManager.instance is not { } host)
            return;
        _listening = true;
        host.uploadAvatarResultEvent.AddListener(OnUploadAvatarCallbackEvent);
        if (avatarMode == eAvatarMode.kShowingOther)
        {
            InitAvatar();
            return;
        }
        host.suitListEvent.AddListener(OnSuitListCallback);
        HostRequests.CallGetSuitList(AvatarUtil.IsHaveExpiredSuit(m_UserAvatarBox));
    }

    /// <summary>The engine's answer: the list it gives, or an empty one; then the preview is made.</summary>
    public void OnSuitListCallback(string? json)
    {
        if (!string.IsNullOrEmpty(json) && ParseList(json) is { } list)
        {
            m_suitListData = list;
            m_suitListLastStr = json;
        }
        else
        {
            m_suitListData = new AvatarSuitsListData();
        }
        InitAvatar();
    }

    /// <summary>The owned items the engine last delivered; text that cannot be read is logged and gives an empty box.</summary>
    public void OnGetAvatarItemList()
    {
        var text = AvatarUtil.PlayerAvatarItemsList;
        try
        {
            m_UserAvatarBox = UserAvatarBox.FromJson(text) ?? m_UserAvatarBox;
        }
        catch (InvalidDataException exception)
        {
            Log.Warning($"The owned-item box could not be read ({exception.Message}): {text}");
        }
        m_UserAvatarBox ??= new UserAvatarBox();
        AvatarUtil.EditorAvatarBox = m_UserAvatarBox;
    }

    /// <summary>Stores the mode and shows exactly its object set, with every tab off.</summary>
    protected void ResetUIMode(eAvatarMode mode)
    {
        avatarMode = mode;
        SetAllActive(m_UISetting, false);
        SetAllActive(m_UIShowingMySelf, false);
        SetAllActive(m_UIShowingOther, false);
        TurnTabsOff();
        SetAllActive(ModeSet(mode), true);
    }

    private SceneObject[] ModeSet(eAvatarMode mode) => mode switch
    {
        eAvatarMode.kSetting => m_UISetting,
        eAvatarMode.kShowingMyself => m_UIShowingMySelf,
        eAvatarMode.kShowingOther => m_UIShowingOther,
        _ => [],
    };

    protected static void SetAllActive(SceneObject[] objects, bool active)
    {
        foreach (var item in objects)
            item.SetActive(active);
    }

    protected void TurnTabsOff()
    {
        foreach (var toggle in m_popupToggles)
            toggle.isOn = false;
    }

    /// <summary>Keeps the list in the text with the text as the last-known one; text that does not give a list changes nothing.</summary>
    private void TryKeepList(string? json)
    {
        if (ParseList(json) is not { } list)
            return;
        m_suitListData = list;
        m_suitListLastStr = json!;
    }

    private static AvatarSuitsListData? ParseList(string? json)
    {
        try
        {
            return AvatarSuitsListData.FromJson(json);
        }
        catch (InvalidDataException exception)
        {
            Log.Warning("The avatar window keeps its outfit list: " + exception.Message);
            return null;
        }
    }

    /// <summary>The editor's settings button; switches from showing the avatar to editing it.</summary>
    public void OnOpenSetting()
    {
        if (avatarMode == eAvatarMode.kShowingMyself)
        {
            avatarMode = eAvatarMode.kSetting;
            SetAllActive(m_UIShowingMySelf, false);
            SetAllActive(m_UISetting, true);
            if (m_popupToggles.Length > (int)EPopUpType.Clothes)
                m_popupToggles[(int)EPopUpType.Clothes].isOn = true;
        }
        AvatarShell.Current?.OnAvatarOpenSetting();
    }

    public void OnOpenSocial() => AvatarShell.Current?.OnAvatarOpenSocial();

    public void ShowMyself()
    {
        if (avatarMode != eAvatarMode.kSetting)
            return;
        avatarMode = eAvatarMode.kShowingMyself;
        SetAllActive(m_UISetting, false);
        SetAllActive(m_UIShowingMySelf, true);
    }
}
