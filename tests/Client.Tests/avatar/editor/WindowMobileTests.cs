/*
 * Covers what the mobile layout adds to the avatar window: tabs that open panels under a lifted
 * preview, and the account menu. Tab tests open the window, deliver a male outfit list so that the
 * model exists, and then set a toggle's isOn, whose change handler opens or closes the panel.
 * Panels sit in m_popUpObjects at the same index as their toggle. Account tests need no list; they
 * call the menu's handlers directly and read the outcome from the recording shell.
 */
using System.Numerics;
using Client.Avatar;
using Client.Avatar.Editor;
using graphQLClient;

namespace Client.Tests.Avatar.Editor;

/// <summary>The mobile layout: the preview lifted and shrunk under an open panel, the tab labels, and the account menu's logout answer.</summary>
public sealed class WindowMobileTests : AvatarEditorTest
{
    [Fact]
    public void Opening_the_clothes_tab_lifts_the_avatar_635_and_shrinks_it_and_a_tap_on_the_backdrop_puts_both_back()
    {
        var window = (AvatarMainUIMobile)Open(null);
        DeliverList(ListWearing(EGenderType.Male));
        var clothes = window.m_popupToggles[(int)AvatarMainUIBase.EPopUpType.Clothes];

        clothes.isOn = true;

        // Lift and scale are applied to two different objects, so each has to be put back on its
        // own when the panel closes.
        Assert.Equal(new Vector3(0, 635, 0), window.m_avatarAniRoot!.transform.localPosition);
        Assert.Equal(new Vector3(0.7f, 0.7f, 0.7f), window.m_avatarScaleRoot!.transform.localScale);
        Assert.Equal(AvatarUtil.HexToColor("F8891B"), Label(clothes).color);
        var panel = window.m_popUpObjects[(int)AvatarMainUIBase.EPopUpType.Clothes]!;
        Assert.True(panel.activeSelf);
        Assert.Same(window.m_popRoot, panel.transform.parent);

        // Stands for the tap on the backdrop. It must undo position, scale, label colour and panel
        // together, since they were all changed by the one toggle.
        window.ClickClosePop();

        Assert.Equal(Vector3.Zero, window.m_avatarAniRoot.transform.localPosition);
        Assert.Equal(Vector3.One, window.m_avatarScaleRoot.transform.localScale);
        Assert.Equal(new Engine.Color(1, 1, 1, 1), Label(clothes).color);
        Assert.False(panel.activeSelf);
    }

    [Fact]
    public void The_search_tab_finds_an_item_and_its_tile_dresses_the_preview()
    {
        var window = (AvatarMainUIMobile)Open(null);
        DeliverList(ListWearing(EGenderType.Male));
        window.m_popupToggles[AvatarMainUIBase.SearchSlot].isOn = true;
        var panel = window.m_popUpObjects[AvatarMainUIBase.SearchSlot]!.GetComponent<AvatarSearchPopMobile>()!;

        // The text must be in the field before the button is invoked, as the search reads it at
        // that moment.
        panel.m_beforeSearch!.transform.Find("InputField")!.sceneObject.GetComponent<InputField>()!.text = "red tee";
        panel.m_beforeSearch.transform.Find("SearchBtn")!.sceneObject.GetComponent<Button>()!.onClick.Invoke();
        var tile = Assert.Single(panel.ShownTiles);
        // Result tiles are toggles, not buttons, so choosing one means switching it on. The tile's
        // object name is the item id, which is what the model is asked for below.
        tile.GetComponent<Toggle>()!.isOn = true;

        Assert.Equal(tile.name, window.m_avatarVarians!.GetCurSuitDressItemID(ESuitItemType.Clothes));
    }

    [Fact]
    public void Turning_another_tab_on_closes_the_open_panel_and_keeps_each_panel_made_once()
    {
        var window = (AvatarMainUIMobile)Open(null);
        DeliverList(ListWearing(EGenderType.Male));
        var body = window.m_popupToggles[(int)AvatarMainUIBase.EPopUpType.Base];
        var ornaments = window.m_popupToggles[(int)AvatarMainUIBase.EPopUpType.Ornaments];

        // Opens the body panel, then ornaments, then body again. Setting a toggle on has to switch
        // the previous one off, and the second visit must show the first panel object again
        // instead of building another.
        body.isOn = true;
        var bodyPanel = window.m_popUpObjects[0];
        ornaments.isOn = true;
        body.isOn = true;

        Assert.False(ornaments.isOn);
        Assert.Same(bodyPanel, window.m_popUpObjects[0]);
        Assert.Equal((true, false), (bodyPanel!.activeSelf, window.m_popUpObjects[2]!.activeSelf));
    }

    /// <summary>
    /// The check is strict about the type: the text "true" does not count. A null data member or an
    /// answer that is not JSON must neither throw nor open a dialog; the player just stays signed
    /// in.
    /// </summary>
    [Theory]
    [InlineData(GraphQuery.Status.Complete, """{"data":{"logout":true}}""", true)]
    [InlineData(GraphQuery.Status.Complete, """{"data":{"logout":"true"}}""", false)]
    [InlineData(GraphQuery.Status.Complete, """{"data":{"logout":false}}""", false)]
    [InlineData(GraphQuery.Status.Complete, """{"data":null}""", false)]
    [InlineData(GraphQuery.Status.Complete, "not json", false)]
    public void Only_a_logout_answer_whose_logout_member_is_the_JSON_value_true_signs_out(GraphQuery.Status status, string answer, bool signedOut)
    {
        var window = (AvatarMainUIMobile)Open(null);
        window.OnLogoutCallback(status, answer);
        Assert.Equal(signedOut, Shell.Calls.Contains(nameof(RecordingShell.OnLogout)));
        Assert.Empty(Shell.Dialogs);
    }

    [Fact]
    public void A_logout_error_shows_the_network_dialog_and_the_player_stays_signed_in()
    {
        var window = (AvatarMainUIMobile)Open(null);
        window.OnLogoutCallback(GraphQuery.Status.Error, "");
        // The tuple also carries the two button callbacks, which do not matter here.
        var (message, confirm, _, _) = Assert.Single(Shell.Dialogs);
        Assert.Equal(("Network error 202.", "Reconnect"), (message, confirm));
        Assert.DoesNotContain(nameof(RecordingShell.OnLogout), Shell.Calls);
    }

    [Fact]
    public void The_account_menu_hides_the_web_views_once_and_every_way_out_shows_them_once()
    {
        var window = (AvatarMainUIMobile)Open(null);
        // Two rounds through the menu, one left through the logout question answered with No, the
        // other through the support dialog closed by a tap on its background. Each round makes
        // three calls but may save and restore the web views just once. A second save would record
        // them as already hidden, so the restore could not bring them back.
        window.OnLogout();
        Assert.True(window.m_LogoutMenuBg!.activeSelf);
        window.OnLogoutButtonClicked();
        window.OnLogoutButtonNoClicked();
        window.OnLogout();
        window.OnSupportButtonClicked();
        var support = window.m_supportDialogBg!;
        support.GetComponent<Client.Presentation.EventTriggerListener>()!.onClick!(support);

        Assert.Equal(["SaveWebBrowserVisibility", "RestoreWebBrowserVisibility", "SaveWebBrowserVisibility", "RestoreWebBrowserVisibility"], Shell.Calls);
        Assert.False(window.m_supportDialogBg!.activeSelf);
    }

    private static Engine.UI.Text Label(Engine.UI.Toggle tab) => tab.transform.Find("Text")!.sceneObject.GetComponent<Engine.UI.Text>()!;
}
