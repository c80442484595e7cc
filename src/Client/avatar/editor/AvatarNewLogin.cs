/*
 * Runs the sign-up window from the gender choice to the uploaded outfit. Start joins the buttons
 * and shows page 1; a gender choice leads through OnGenderSelected to InitUI, which builds the
 * stage the first time and only redresses the avatars later. Update keeps their animations going.
 * The arrows and the carousel's callback both write m_FocusedAvatarObjIdx, which the run started
 * by ClickNext reads to pick the avatar. DestroyUI and OnDestroy take the stage down.
 */
using System.Numerics;
using Client.Core;
using Client.Host;
using Tessarel;
using Engine;

namespace Client.Avatar.Editor;

/// <summary>
/// First-login avatar creation: page 1 asks for a gender, page 2 shows that gender's five sign-up outfits on five
/// avatars in a row that the carousel brings into view one at a time; Next uploads the head and body pictures of
/// the avatar in focus and the suit list that wears its outfit as "CurrentDress", and a successful upload is
/// reported to the login shell through <see cref="onAvatarBackEvent"/>.
/// </summary>
public sealed partial class AvatarNewLogin : Behaviour
{
    public sealed class OnAvatarBackEvent : HostEvent<bool, string>;

    public const string TemplatePath = "Avatar/UI/Mobile/AvatarNewLogIn";

    /// <summary>The stage stands this far from the world's origin, away from everything else the scene shows.</summary>
    public static readonly Vector3 StagePosition = new(100, 100, 100);

    /// <summary>Seconds the arrows ignore clicks after one.</summary>
    public const float ArrowPause = 0.5f;

    /// <summary>Seconds between the steps of the snapshot-and-upload run.</summary>
    public const float SnapshotStepSeconds = 0.03f;

    /// <summary>
    /// Sizes the stage's arrays and bounds the loops and the arrow wrap-around, so each gender
    /// needs at least this many outfits.
    /// </summary>
    private const int Places = AvatarSignUpSuits.ChoiceCount;

    public int m_CurGender;
    /// <summary>
    /// Set by MakeStage and not cleared again; until then ClickNext does nothing.
    /// </summary>
    public bool m_AvatarInited;
    public SceneObject? m_GenderRoot;
    public SceneObject? m_ChooseSuitRoot;
    public Button? m_BtnNext;
    public Button? m_BtnMalePage1;
    public Button? m_BtnFemalePage1;
    public Button? m_BtnMalePage2;
    public Button? m_BtnFemalePage2;
    public OnAvatarBackEvent onAvatarBackEvent { get; } = new();
    public SceneObject? m_AvatarPrefab;
    public SceneObject? m_RenderAvatarPrefab;
    public SceneObject? m_RenderAvatarObj;
    public AvatarVariationsNew?[] m_Avatars = [];
    public AvatarSuitData[]? m_MaleSuitDatas;
    public AvatarSuitData[]? m_FemaleSuitDatas;
    public AvatarSuitsListData m_SuitListData = new();
    public int m_FocusedAvatarObjIdx;
    /// <summary>
    /// True while the avatar at that index is in its Idle turn, false during its showcase turn.
    /// </summary>
    public bool[] m_IsIdle = [];
    public int[] m_AniIndexes = [];
    public float m_AvatarDistance = 2f;
    public string m_IdleName = "Idle";
    public Animator?[] m_Animators = [];
    /// <summary>
    /// The clips' names are passed to Animator.Play, so the animator needs states of the same
    /// names.
    /// </summary>
    public AnimationClip[] m_AnimationClips = [];
    public Transform[] m_PointsList = [];
    public Transform? m_HighlightedPoint;
    public AvatarFisrtLoginDragMove? m_avatarFisrtLoginDragMove;
    public float m_ClickTimeCount;

    /// <summary>The arrow buttons, joined to <see cref="ClickChangeAniBtnL"/> and <see cref="ClickChangeAniBtnR"/> at start.</summary>
    public Button? m_BtnArrowLeft;
    public Button? m_BtnArrowRight;

    /// <summary>Shows the stage camera's picture; its texture is made with the stage.</summary>
    public RawImage? m_RenderImage;

    /// <summary>A snapshot-and-upload run is under way: until its result arrives Next is off, so uploads never overlap.</summary>
    public bool uploadInFlight { get; private set; }

    private RenderTexture? _stageTexture;
    /// <summary>
    /// The host subscribed to in Start, kept so that OnDestroy unsubscribes from that same one even
    /// if SandboxManager.instance has changed.
    /// </summary>
    private SandboxManager? _subscribedHost;

    protected override void Start()
    {
        AvatarSignUpShell.Current?.OnNewCharacterCreateEvent();
        m_SuitListData = new AvatarSuitsListData();
        m_FocusedAvatarObjIdx = 0;
        m_CurGender = (int)EGenderType.Male;
        m_GenderRoot?.SetActive(true);
        m_ChooseSuitRoot?.SetActive(false);
        if (m_HighlightedPoint is not null && m_PointsList.Length > 0)
            m_HighlightedPoint.localPosition = m_PointsList[0].localPosition;
        // The buttons of both pages share their handlers, so switching gender on page 2 takes the
        // same path as the first choice.
        m_BtnMalePage1?.onClick.AddListener(ClickChooseMale);
        m_BtnMalePage2?.onClick.AddListener(ClickChooseMale);
        m_BtnFemalePage1?.onClick.AddListener(ClickChooseFemale);
        m_BtnFemalePage2?.onClick.AddListener(ClickChooseFemale);
        m_BtnArrowLeft?.onClick.AddListener(ClickChangeAniBtnL);
        m_BtnArrowRight?.onClick.AddListener(ClickChangeAniBtnR);
        m_BtnNext?.onClick.AddListener(ClickNext);
        if (SandboxManager.instance is { } host)
        {
            _subscribedHost = host;
            host.uploadAvatarResultEvent.AddListener(OnUploadAvatarCallbackEvent);
        }
    }

    protected override void OnDestroy()
    {
        _subscribedHost?.uploadAvatarResultEvent.RemoveListener(OnUploadAvatarCallbackEvent);
        _subscribedHost = null;
        DestroyStage();
    }

    public void ClickChooseMale()
    {
        m_CurGender = (int)EGenderType.Male;
        OnGenderSelected();
    }

    public void ClickChooseFemale()
    {
        m_CurGender = (int)EGenderType.Female;
        OnGenderSelected();
    }

    private void OnGenderSelected()
    {
        m_GenderRoot?.SetActive(false);
        m_ChooseSuitRoot?.SetActive(true);
        InitUI();
    }

    /// <summary>
    /// Makes the male outfits on the first call only and leaves page 2 with just the button to the
    /// other gender. ChosenSuits throws if the outfits it needs have not been made, so this has to
    /// run before it is read.
    /// </summary>
    public bool InitMaleUI()
    {
        m_MaleSuitDatas ??= AvatarSignUpSuits.Of(EGenderType.Male);
        m_BtnMalePage2?.sceneObject.SetActive(false);
        m_BtnFemalePage2?.sceneObject.SetActive(true);
        return true;
    }

    public bool InitFemaleUI()
    {
        m_FemaleSuitDatas ??= AvatarSignUpSuits.Of(EGenderType.Female);
        m_BtnMalePage2?.sceneObject.SetActive(true);
        m_BtnFemalePage2?.sceneObject.SetActive(false);
        return true;
    }

    /// <summary>The sign-up outfits of the chosen gender.</summary>
    private AvatarSuitData[] ChosenSuits => (m_CurGender == (int)EGenderType.Male ? m_MaleSuitDatas : m_FemaleSuitDatas)
        ?? throw new InvalidOperationException("The sign-up outfits of the chosen gender were not made.");

    private void InitUI()
    {
        if (m_CurGender == (int)EGenderType.Male)
            InitMaleUI();
        else
            InitFemaleUI();
        // The stage comes first: InitAvatar hangs the avatars under it and writes into the arrays
        // MakeStage creates.
        if (!m_AvatarInited)
            MakeStage();
        for (var i = 0; i < Places; i++)
        {
            if (m_Avatars[i] is { } avatar)
                avatar.ResetModelBySuit(ChosenSuits[i]);
            else
                InitAvatar(i);
        }
        // Avatar i starts with clip i, so they do not all begin with the same one. Where there is
        // no clip i, PlayShowcase does nothing, and AdvanceShowcase later wraps the index to 0.
        for (var i = 0; i < Places; i++)
        {
            PlayShowcase(i, i);
            m_AniIndexes[i] = i;
        }
    }

    private void MakeStage()
    {
        // Checked before the flag is set, so a missing template does not leave the window marked
        // as ready.
        var template = m_RenderAvatarPrefab ?? throw new InvalidOperationException("The first-login window has no stage template (m_RenderAvatarPrefab).");
        m_AvatarInited = true;
        m_IsIdle = new bool[Places];
        m_AniIndexes = new int[Places];
        m_Animators = new Animator?[Places];
        m_Avatars = new AvatarVariationsNew?[Places];
        m_RenderAvatarObj = Objects.Instantiate(template);
        m_RenderAvatarObj.SetActive(true);
        m_RenderAvatarObj.transform.localScale = Vector3.One;
        m_RenderAvatarObj.transform.localPosition = StagePosition;
        var camera = m_RenderAvatarObj.GetComponentInChildren<Camera>();
        if (camera is not null)
            ShowStageIn(camera);
        if (m_avatarFisrtLoginDragMove is { } carousel)
        {
            // The carousel is given the camera to move along the row; the avatars keep their
            // places.
            carousel.m_ObjToMove = camera?.sceneObject;
            carousel.SetFocusChangeCallback(OnFocusChanged);
        }
    }

    /// <summary>
    /// Gives the camera a texture of the image's size and shows it there. Fractions are cut off,
    /// and each side is at least 1, so a rect of width 0 still yields a valid size.
    /// </summary>
    private void ShowStageIn(Camera camera)
    {
        if (m_RenderImage is null)
            return;
        var size = m_RenderImage.rectTransform.rect.size;
        _stageTexture = new RenderTexture(Math.Max(1, (int)size.X), Math.Max(1, (int)size.Y));
        camera.targetTexture = _stageTexture;
        m_RenderImage.texture = _stageTexture;
    }

    /// <summary>
    /// Called by the carousel with the place now in focus. There may be fewer points than places;
    /// the highlight then stays where it is.
    /// </summary>
    private void OnFocusChanged(int num)
    {
        m_FocusedAvatarObjIdx = num;
        if (m_HighlightedPoint is not null && num < m_PointsList.Length)
            m_HighlightedPoint.localPosition = m_PointsList[num].localPosition;
    }

    /// <summary>
    /// Makes the avatar for one place and stores it only once it is dressed, so a non-null entry in
    /// m_Avatars is one that InitUI can redress.
    /// </summary>
    private void InitAvatar(int idx)
    {
        var template = m_AvatarPrefab ?? throw new InvalidOperationException("The first-login window has no avatar template (m_AvatarPrefab).");
        var node = Objects.Instantiate(template, parent: m_RenderAvatarObj!.transform);
        node.SetActive(true);
        node.SetLayerRecursively(AvatarUtil.s_avatarSettingObjLayer);
        // Half a turn about the vertical axis, then a place in the row: at the default distance of
        // 2, avatar 3 stands at x = 6.
        node.transform.localRotation = Quaternion.CreateFromYawPitchRoll(MathF.PI, 0, 0);
        node.transform.localPosition = new Vector3(m_AvatarDistance * idx, 0, 0);
        if (node.GetComponent<Animator>() is { } animator)
        {
            animator.enabled = true;
            m_Animators[idx] = animator;
        }
        var avatar = node.GetComponent<AvatarVariationsNew>()
            ?? throw new InvalidOperationException("The first-login avatar template has no AvatarVariationsNew.");
        avatar.isAvatarSettingObj = true;
        node.transform.localScale = new Vector3(avatar.originScale);
        avatar.Init();
        avatar.ResetModelBySuit(ChosenSuits[idx]);
        m_Avatars[idx] = avatar;
    }

    protected override void Update()
    {
        if (m_Animators.Length > 0)
            AdvanceShowcase();
        if (m_ClickTimeCount > 0)
            m_ClickTimeCount -= Time.deltaTime;
    }

    /// <summary>Each avatar alternates between its next showcase clip and "Idle", once the state playing has played through.</summary>
    private void AdvanceShowcase()
    {
        for (var i = 0; i < m_Animators.Length; i++)
        {
            // A normalizedTime of 1 is one full pass of the state, so 0.8 waits and 1.05 moves on.
            // Avatars without an animator are passed over.
            if (m_Animators[i] is not { } animator || animator.GetCurrentAnimatorStateInfo(0).normalizedTime <= 1)
                continue;
            if (m_IsIdle[i])
            {
                m_IsIdle[i] = false;
                // Goes to the next clip and wraps: with 4 clips, index 3 is followed by 0.
                m_AniIndexes[i] = m_AniIndexes[i] + 1 >= m_AnimationClips.Length ? 0 : m_AniIndexes[i] + 1;
                PlayShowcase(i, m_AniIndexes[i]);
            }
            else
            {
                m_IsIdle[i] = true;
                animator.Play(m_IdleName);
            }
        }
    }

    /// <summary>
    /// Does nothing if the avatar has no animator or the clip index is past the end. The snapshot
    /// run uses it too, to take the avatar out of Idle after the body picture.
    /// </summary>
    private void PlayShowcase(int avatar, int clip)
    {
        if (m_Animators[avatar] is { } animator && clip < m_AnimationClips.Length)
            animator.Play(m_AnimationClips[clip].name);
    }

    public void ClickChangeAniBtnL() => ChangeFocusByArrow(-1);

    public void ClickChangeAniBtnR() => ChangeFocusByArrow(1);

    /// <summary>
    /// Places is added because % keeps the sign in C#: left from 0 gives (0 - 1 + 5) % 5 = 4, where
    /// -1 % 5 would stay -1; right from 4 gives 10 % 5 = 0.
    /// </summary>
    private void ChangeFocusByArrow(int dir)
    {
        if (m_ClickTimeCount > 0)
            return;
        m_FocusedAvatarObjIdx = (m_FocusedAvatarObjIdx + dir + Places) % Places;
        m_avatarFisrtLoginDragMove?.MoveByDir(dir);
        m_ClickTimeCount = ArrowPause;
    }

    /// <summary>Hides the window, destroys the stage with the avatars and the camera at once, and the window shortly after.</summary>
    public void DestroyUI()
    {
        sceneObject.SetActive(false);
        DestroyStage();
        Objects.Destroy(sceneObject, 0.05f);
    }

    /// <summary>
    /// Called by DestroyUI and again by OnDestroy, so it clears both references and the second call
    /// finds nothing to do. The avatars are children of the stage and go with it; the texture is
    /// not, and has to be released separately.
    /// </summary>
    private void DestroyStage()
    {
        if (m_RenderAvatarObj is { } stage && Objects.IsAlive(stage))
            Objects.Destroy(stage);
        m_RenderAvatarObj = null;
        _stageTexture?.Release();
        _stageTexture = null;
    }
}
