using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using graphQLClient;

namespace Client.Platform.Social;

/// <summary>
/// One invitation banner: who invites to which game, with the game's icon. Left alone it rejects the invitation
/// after 10 s; tapped it hands the invitation to the confirmation dialog; closed it rejects at once. Its label
/// shows the platform's and other players' texts as plain text.
/// </summary>
public sealed class NotificationBg : Behaviour
{
    public const float CountdownSeconds = 10f;

    public const float DialogGrowSeconds = 0.5f;

    public Image? m_iconImg;

    public Text? m_content;

    /// <summary>The banner's background and close buttons, parts of the template.</summary>
    public Button? m_bgButton;

    public Button? m_closeButton;

    private SceneObject? m_notificationDialog;

    private InviteList? m_inviteInfos;

    private JsonNode? m_jsonNode;

    private float m_duration = CountdownSeconds;

    /// <summary>Game icons by game id, kept within the icon cache's cap.</summary>
    public static readonly Client.Platform.IconCache m_iconSpriteMap = new(GraphQuery.IconCacheCapacity);

    private TeamInvitationBase.OnClickHandler? m_bgClickedHandler;

    private TeamInvitationBase.OnClickHandler? m_closeClickedHandler;

    private InvitationGraphQL m_invitationGraphQL = null!;

    /// <summary>The confirmation dialog's template, copied when the banner is tapped.</summary>
    public NotificationDialog? m_dialogTemplate;

    private Routine? _countdown;

    private Routine? _download;

    public SceneObject? NotificationDialogPrefab
    {
        get => m_notificationDialog;
        set => m_notificationDialog = value;
    }

    public InviteList? InviteInfo => m_inviteInfos;

    public float Duration => m_duration;

    protected override void Awake()
    {
        m_invitationGraphQL = sceneObject.AddComponent<InvitationGraphQL>();
        m_invitationGraphQL.NeedDestroy = false;
        if (m_content is { } label)
            label.supportRichText = false;
        m_bgButton?.onClick.AddListener(OnBgImgClicked);
        m_closeButton?.onClick.AddListener(OnCloseClicked);
    }

    public void SetContent(string text) => Label.text = text;

    public void SetIconImage(string gameId, string url)
    {
        if (m_iconSpriteMap.TryGetValue(gameId, out var icon))
        {
            ShowIcon(icon);
            return;
        }
        _download = StartRoutine(GraphQuery.OnDownloadIconImage(url, () => OnIconDownloaded(gameId, url)));
    }

    public void SetInviteInfo(InviteList info)
    {
        m_inviteInfos = info;
        m_invitationGraphQL.inviteInfo = info;
    }

    public void SetJsonNode(JsonNode? node) => m_jsonNode = node;

    public void SetClickHandlers(TeamInvitationBase.OnClickHandler bgClick, TeamInvitationBase.OnClickHandler closeClick)
    {
        m_bgClickedHandler = bgClick;
        m_closeClickedHandler = closeClick;
    }

    public void SetDuration(float t)
    {
        m_duration = t;
        if (MathF.Abs(t) < 0.00001f)
            return;
        StopRoutine(_countdown);
        _countdown = StartRoutine(Countdown());
    }

    public void OnBgImgClicked()
    {
        if (m_bgClickedHandler is { } handler)
            handler(m_jsonNode);
        else
            OpenDialog();
        Remove();
    }

    public void OnCloseClicked()
    {
        var handler = m_closeClickedHandler;
        Remove();
        if (handler is not null)
            handler(m_jsonNode);
        else
            m_invitationGraphQL.OnNopeGame();
    }

    private Text Label => m_content ?? throw new InvalidOperationException("The banner has no label (m_content).");

    private IEnumerator Countdown()
    {
        yield return new WaitSeconds(CountdownSeconds);
        _countdown = null;
        m_invitationGraphQL.OnNopeGame();
        Remove();
    }

    private void OpenDialog()
    {
        if (m_dialogTemplate is null || m_inviteInfos is null)
        {
            Log.Warning("The invitation dialog could not be made; the banner goes without an answer.");
            return;
        }
        var dialog = Objects.Instantiate(m_dialogTemplate, transform.parent?.parent);
        m_notificationDialog = dialog.sceneObject;
        // Active first: the dialog makes its own answering component when it wakes.
        dialog.sceneObject.SetActive(true);
        dialog.SetContent(Label.text);
        dialog.SetIconImage(m_iconImg?.sprite);
        dialog.SetInviteInfo(m_inviteInfos);
        if (dialog.GetComponent<RectTransform>() is { } rect)
        {
            rect.offsetMin = rect.offsetMax = Vector2.Zero;
            rect.anchoredPosition = Vector2.Zero;
        }
        dialog.transform.localScale = Vector3.Zero;
        Tween.Scale(dialog.transform, Vector3.One, DialogGrowSeconds);
    }

    // The countdown and the download end with the banner; requests it started go on without it.
    private void Remove()
    {
        StopRoutine(_countdown);
        StopRoutine(_download);
        _countdown = _download = null;
        sceneObject.SetActive(false);
        Objects.Destroy(sceneObject);
    }

    private void OnIconDownloaded(string gameId, string url)
    {
        if (!GraphQuery.s_IconMap.TryGetValue(url, out var icon))
            return;
        m_iconSpriteMap.Set(gameId, icon);
        ShowIcon(icon);
    }

    private void ShowIcon(Sprite icon)
    {
        if (m_iconImg is { } image)
            image.sprite = icon;
    }
}
