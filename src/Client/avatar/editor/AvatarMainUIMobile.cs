/*
 * Drives the phone version of the avatar window on top of the base editor. Tab toggles reach
 * SelectPopChanged through listeners the base adds in Start; it either opens that slot's panel and
 * lifts the preview, or hands over to ClosePop to undo both. The base also calls back in here to
 * refresh panel selections after redressing the model. Separately, the account menu leads to a
 * support or logout dialog, and a confirmed logout runs through a short routine into a GraphQL
 * request whose answer decides whether the shell signs the player out.
 */
using System.Collections;
using System.Numerics;
using graphQLClient;
using Client.Presentation;
using Engine;

namespace Client.Avatar.Editor;

/// <summary>
/// The mobile layout, the one the login shell opens: its own panels, a preview that moves up and shrinks while a
/// panel is open, orange labels on the open tab, and a small account menu with Logout and Support.
/// </summary>
public sealed class AvatarMainUIMobile : AvatarMainUIBase
{
    public const string TabTextChild = "Text";
    public const string OpenTabColor = "F8891B";
    public const float LiftedHeight = 635;
    public const float ShrunkScale = 0.7f;
    public const float MenuTweenSeconds = 0.2f;
    public const float LogoutDelaySeconds = 0.2f;
    public const string KEY_NETWORK_CLIENT_ERROR = "key_network_client_error";
    public const string KEY_NETWORK_RECONNCT = "reconnect";

    public SceneObject? m_avatarScaleRoot;
    public SceneObject? m_avatarAniRoot;
    public SceneObject? m_LogoutMenuBg;
    public SceneObject? m_LogOutDialogBg;
    public SceneObject? m_supportDialogBg;

    protected override void Awake()
    {
        // A tap on a backdrop dismisses what it belongs to. The logout dialog's backdrop goes
        // through the No handler, so tapping outside counts as declining.
        if (m_LogoutMenuBg is not null)
            EventTriggerListener.Get(m_LogoutMenuBg).onClick = _ => CloseMenuBackground(m_LogoutMenuBg);
        if (m_LogOutDialogBg is not null)
            EventTriggerListener.Get(m_LogOutDialogBg).onClick = _ => OnLogoutButtonNoClicked();
        if (m_supportDialogBg is not null)
            EventTriggerListener.Get(m_supportDialogBg).onClick = _ => CloseMenuBackground(m_supportDialogBg);
    }

    /// <summary>
    /// Also called by ChangeGender with the tab that is already on, so it must be repeatable:
    /// position and scale are set to fixed values, not added to the current ones.
    /// </summary>
    public override void SelectPopChanged(int type, Toggle? toggle)
    {
        if (toggle?.transform.Find(TabTextChild)?.sceneObject.GetComponent<Text>() is { } label)
            label.color = toggle.isOn ? AvatarUtil.HexToColor(OpenTabColor) : AvatarUi.White;
        // An off event closes all panels, not just this slot's, so when tabs swap it has to arrive
        // before the next tab's on event. A null toggle does not match and goes on to open the
        // panel.
        if (toggle is { isOn: false })
        {
            ClosePop();
            return;
        }
        OpenPanel(type);
        if (m_avatarAniRoot is not null)
            m_avatarAniRoot.transform.localPosition = new Vector3(0, LiftedHeight, 0);
        if (m_avatarScaleRoot is not null)
            m_avatarScaleRoot.transform.localScale = new Vector3(ShrunkScale, ShrunkScale, ShrunkScale);
    }

    /// <summary>Hides every panel, whitens every tab label and puts the preview back in place.</summary>
    public new void ClosePop()
    {
        // Declared new, not override, so a call through a base-typed reference does not reach this
        // method and leaves the labels and preview untouched.
        HidePanels();
        foreach (var toggle in m_popupToggles)
        {
            if (toggle.transform.Find(TabTextChild)?.sceneObject.GetComponent<Text>() is { } label)
                label.color = AvatarUi.White;
        }
        // The resting pose is taken to be local position zero and scale one; a different pose set
        // in the layout would be lost at the first close.
        if (m_avatarAniRoot is not null)
            m_avatarAniRoot.transform.localPosition = Vector3.Zero;
        if (m_avatarScaleRoot is not null)
            m_avatarScaleRoot.transform.localScale = Vector3.One;
    }

    /// <summary>
    /// ResetModel and ResetBtnClick call this after changing the outfit, so a panel's marked item
    /// follows what the model now wears.
    /// </summary>
    public override void AvatarResetSelectedItem()
    {
        OpenPanelOf<AvatarBasicPop>(EPopUpType.Base)?.SetSelectedItem();
        OpenPanelOf<AvatarClothesPopMobile>(EPopUpType.Clothes)?.SetSelectedItem();
        OpenPanelOf<AvatarOnamentsPopMobile>(EPopUpType.Ornaments)?.SetSelectedItem();
    }

    /// <summary>
    /// The search slot, 4, has no case here and gets no setup from this method.
    /// </summary>
    protected override void InitPanel(int type, SceneObject panel, AvatarVariationsNew model)
    {
        switch ((EPopUpType)type)
        {
            case EPopUpType.Base:
                panel.GetComponent<AvatarBasicPop>()?.InitData(model, this);
                break;
            case EPopUpType.Clothes:
                panel.GetComponent<AvatarClothesPopMobile>()?.InitData(model);
                break;
            case EPopUpType.Ornaments:
                panel.GetComponent<AvatarOnamentsPopMobile>()?.InitData(model);
                break;
            case EPopUpType.Suits:
                panel.GetComponent<AvatarSuitsPopMobile>()?.InitData(model, false);
                break;
        }
    }

    /// <summary>The account button: the menu grows in over 0.2 s, and the web views step aside while it is open.</summary>
    public void OnLogout()
    {
        if (m_LogoutMenuBg is null)
            return;
        m_LogoutMenuBg.SetActive(true);
        Tween.Scale(m_LogoutMenuBg.transform, Vector3.One, MenuTweenSeconds);
        // Each way out of the menu must pair this with RestoreWebBrowserVisibility.
        AvatarShell.Current?.SaveWebBrowserVisibility();
    }

    /// <summary>
    /// Moves from menu to dialog without restoring the web views, as the dialog still covers the
    /// screen; its Yes and No handlers restore them.
    /// </summary>
    public void OnLogoutButtonClicked()
    {
        m_LogoutMenuBg?.SetActive(false);
        m_LogOutDialogBg?.SetActive(true);
    }

    public void OnSupportButtonClicked()
    {
        m_LogoutMenuBg?.SetActive(false);
        m_supportDialogBg?.SetActive(true);
    }

    public void OnLogoutButtonNoClicked()
    {
        AvatarShell.Current?.RestoreWebBrowserVisibility();
        m_LogOutDialogBg?.SetActive(false);
    }

    public void OnLogoutButtonYesClicked()
    {
        m_LogOutDialogBg?.SetActive(false);
        AvatarShell.Current?.RestoreWebBrowserVisibility();
        StartRoutine(StartLogout());
    }

    public IEnumerator StartLogout()
    {
        yield return new WaitSeconds(LogoutDelaySeconds);
        PerformLogout();
    }

    public void PerformLogout()
    {
        var data = new GraphQuery.QueryData { m_url = GraphQuery.s_voiceLoginTokenUrl, m_detail = GraphQuery.s_doLogoutDetail };
        // The handler is registered before the request begins, so it is in place when the answer
        // comes.
        GraphQuery.RegisterMessage(GraphQuery.MessageType.eLogout, data, new GraphQuery.MessageArriveHandler { m_handler = OnLogoutCallback });
        GraphQuery.BeginRequest(GraphQuery.MessageType.eLogout);
    }

    /// <summary>Only an answer whose data.logout is the JSON value true signs the player out; an error shows the network dialog.</summary>
    public void OnLogoutCallback(GraphQuery.Status status, string result)
    {
        if (AvatarShell.Current is not { } shell)
            return;
        if (status == GraphQuery.Status.Error)
        {
            // Both dialog callbacks are null, so nothing here repeats the logout.
            shell.ShowNetworkCloseDialog(shell.Localize(KEY_NETWORK_CLIENT_ERROR), shell.Localize(KEY_NETWORK_RECONNCT), null, null);
            return;
        }
        if (status == GraphQuery.Status.Complete && LogoutConfirmed(result))
            shell.OnLogout();
    }

    private static bool LogoutConfirmed(string result)
    {
        try
        {
            // {"data":{"logout":true}} passes; the string "true", a null or a missing field gives
            // another kind or null, and so false.
            return System.Text.Json.Nodes.JsonNode.Parse(result)?["data"]?["logout"]?.GetValueKind() == System.Text.Json.JsonValueKind.True;
        }
        catch (System.Text.Json.JsonException)
        {
            return false;
        }
    }

    private static void CloseMenuBackground(SceneObject background)
    {
        background.SetActive(false);
        AvatarShell.Current?.RestoreWebBrowserVisibility();
    }
}
