using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Client.Avatar.Editor;
using Client.Core;
using Client.Shell.Web;
using Engine;
using static Client.Avatar.Editor.AvatarMainUIBase;

namespace Client.Shell;

/// <summary>
/// The avatar editor over the hub: opened from the hub menu with the player's outfits, or from the hub page to show
/// another player's avatar; its save-back marks the hub page's avatar for a refresh the next time the page shows.
/// </summary>
public sealed partial class UiLogin : IAvatarShell
{
    public const string RefreshAvatarFunction = "refreshAvatar";
    public static readonly Vector2 PlayerEditorResolution = new(1080, 1920);
    public static readonly Vector2 DesktopEditorResolution = new(1920, 1080);

    /// <summary>The canvas the avatar views are made under; set by the scene.</summary>
    public Transform? m_avatarEditorRoot { get; set; }

    /// <summary>The scaler of that canvas, set to the avatar view's reference resolution before a view is made.</summary>
    public CanvasScaler? m_avatarEditorScaler { get; set; }

    /// <summary>The avatar editor while it exists.</summary>
    public SceneObject? m_avatarEditor { get; private set; }

    /// <summary>An avatar editor or the first-login screen is open.</summary>
    public bool m_isSettingAvatar { get; private set; }

    /// <summary>An upload changed the avatar: the hub page refreshes it the next time it opens or shows.</summary>
    public bool avatarDirty { get; private set; }

    private Action? avatarCloseAction;

    /// <summary>Opens the editor (made when none exists) on <paramref name="json"/> in <paramref name="mode"/>; its save-back comes here.</summary>
    public void OnAvatarEditorOpenStr(string json, eAvatarMode mode) => OpenAvatarEditor(json, mode, OnAvatarBackFromMainCity);

    /// <summary>Makes the editor from its template under the editor canvas, at scale one and the canvas's origin.</summary>
    public void CreateAvatarEditor()
    {
        var root = m_avatarEditorRoot ?? throw new InvalidOperationException("The login shell has no avatar editor canvas (m_avatarEditorRoot).");
        if (m_avatarEditorScaler is not null)
        {
            m_avatarEditorScaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
            m_avatarEditorScaler.referenceResolution = Setting.OnlyPlayer ? PlayerEditorResolution : DesktopEditorResolution;
            // The editor is laid out for its reference page: the whole page stays in view in any window (a
            // landscape one adds room at the sides), so the preview an open panel lifts stays above the panel.
            m_avatarEditorScaler.screenMatchMode = CanvasScaler.ScreenMatchMode.Expand;
        }
        var editor = BuiltinResources.Load<SceneObject>(AvatarWindowTemplates.MobilePath)
            ?? throw new InvalidOperationException($"The avatar editor template {AvatarWindowTemplates.MobilePath} is not registered.");
        PlaceAvatarView(editor, root);
        m_avatarEditor = editor;
        NetWorkCloseEvent -= CloseAvatarEditorOnNetworkClose;
        NetWorkCloseEvent += CloseAvatarEditorOnNetworkClose;
    }

    /// <summary>
    /// Puts an avatar view under the avatar canvas at scale one and at the canvas's origin. A view laid out by its
    /// rectangle is placed by its anchors, whose origin is the canvas's middle: our canvases turn about their
    /// bottom-left corner, so a zero local position would put the view's middle there.
    /// </summary>
    private static void PlaceAvatarView(SceneObject view, Transform canvas)
    {
        view.transform.SetParent(canvas, false);
        view.transform.localScale = Vector3.One;
        if (view.GetComponent<RectTransform>() is { } shape)
            shape.anchoredPosition = Vector2.Zero;
        else
            view.transform.localPosition = Vector3.Zero;
    }

    /// <summary>
    /// The game network closed while the editor exists: it leaves without its back event. The editor counts as closed,
    /// so the hub's Avatar button opens it again once the hub is back; the hub shows its own menu again then.
    /// </summary>
    private void CloseAvatarEditorOnNetworkClose()
    {
        NetWorkCloseEvent -= CloseAvatarEditorOnNetworkClose;
        if (m_avatarEditor is { isDestroyed: false } editor)
            editor.GetComponentInChildren<AvatarMainUIBase>(includeInactive: true)?.Close();
        m_avatarEditor = null;
        m_isSettingAvatar = false;
        avatarCloseAction = null;
    }

    /// <summary>The hub editor went back: a saved change marks the hub page's avatar and keeps the new outfits.</summary>
    public void OnAvatarBackFromMainCity(bool changed, string json)
    {
        if (!m_isSettingAvatar)
            return;
        m_isSettingAvatar = false;
        if (changed)
        {
            avatarDirty = true;
            avatarJsonStr = json;
        }
        SetLandscapeOrientation();
        var close = avatarCloseAction;
        avatarCloseAction = null;
        close?.Invoke();
    }

    /// <summary>
    /// The hub page's "showOtherAvatar": another player's avatar, read-only. Only an object whose "avatarJSON" is a
    /// text opens the view; anything else is logged and opens nothing, as an empty view would show the player's own.
    /// </summary>
    public void OnOpenAvatarOtherPlayer(JsonNode? argument)
    {
        CloseBrowser(false);
        if (PageArgument.ConvertJSParam(argument) is not JsonObject message
            || message["avatarJSON"] is not JsonValue value || value.GetValueKind() != JsonValueKind.String)
        {
            Log.Warning("showOtherAvatar: the page gave no avatarJSON text; no avatar is shown.");
            return;
        }
        OpenAvatarEditor(value.GetValue<string>(), eAvatarMode.kShowingOther, static (_, _) => { });
    }

    /// <summary>Tears the avatar views down without their back events (leaving creation, starting a game, logging out).</summary>
    public void DestroyAvatar()
    {
        if (m_avatarEditor is { isDestroyed: false } editor)
            editor.GetComponentInChildren<AvatarMainUIBase>(includeInactive: true)?.DestroyAvatar();
        m_avatarEditor = null;
        DestroySignUpView();
    }

    partial void DestroySignUpView();

    public Transform? GetAvatarUICanvas() => m_avatarEditorRoot;

    /// <summary>The editor's settings button: nothing more to open here.</summary>
    public void OnAvatarOpenSetting()
    {
    }

    public void OnAvatarOpenSocial() => ShowFriendsPanel();

    /// <summary>The hub page, as it opens or shows: an avatar changed since then is refreshed on it once.</summary>
    public void RefreshAvatarIfDirty(eWebStyle style)
    {
        if (style != eWebStyle.kMainCityWeb || !avatarDirty || m_webBrowser is null)
            return;
        avatarDirty = false;
        m_webBrowser.ExcuteJS(eWebStyle.kMainCityWeb, RefreshAvatarFunction);
    }

    string IAvatarShell.Localize(string key) => LocalizationManager.TextOf(key);

    void IAvatarShell.OnLogout() => OnLogout(null);

    private void OpenAvatarEditor(string json, eAvatarMode mode, Action<bool, string> onBack)
    {
        if (m_avatarEditor is not { isDestroyed: false })
            CreateAvatarEditor();
        var editor = m_avatarEditor!;
        if (editor.GetComponentInChildren<AvatarMainUIBase>(includeInactive: true) is { } window)
        {
            window.SetAvatarSuitsListData(json, mode);
            window.destroyOnBack = true;
            window.onSaveBackEvent.RemoveAllListeners();
            window.onSaveBackEvent.AddListener(onBack);
        }
        editor.SetActive(true);
    }
}
