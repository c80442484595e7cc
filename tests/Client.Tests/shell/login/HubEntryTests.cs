using static Client.Platform.Social.MessageManager;
using Client.Platform.Social;
using System.Numerics;
using Client.Shell;
using Client.Shell.Dialogs;
using Client.Tests.Host;
using Client.Avatar;

namespace Client.Tests.Shell.Login;

/// <summary>The shell's part of entering the hub: the menu layout, the avatar item request, the voice login's retry dialog and the login result info.</summary>
public sealed class HubEntryTests : SandboxHostTest, IDisposable
{
    private readonly UiLogin _login;
    private readonly SceneObject _friends;
    private readonly RectTransform _buttons;
    private readonly AppUpdateCheckerInScene _updates;

    public HubEntryTests()
    {
        StartHost();
        // Must come before the shell is added, which expects to find a checker in the scene.
        _updates = new AppUpdateCheckerInScene();
        _friends = new SceneObject("FriendsButton");
        var root = new SceneObject("ShellButtons");
        _buttons = root.AddComponent<RectTransform>();
        // An arbitrary starting place that differs from both special layouts, so the rows
        // expecting (40, -9) show that the buttons are at their scene position.
        _buttons.anchoredPosition = new Vector2(40, -9);
        _login = new SceneObject("UiLogin").AddComponent<UiLogin>();
        _login.m_buttonsRoot = root;
        _login.m_showFriedsButtonObj = _friends;
        Headless.RunFrames(1);
    }

    // The shell is a process-wide singleton: later tests find none.
    void IDisposable.Dispose()
    {
        Engine.Scenes.Objects.DestroyImmediate(_login.sceneObject);
        _updates.Dispose();
        // The class lists IDisposable again, so a call through the interface lands here and not in
        // the base class; the base cleanup has to be called explicitly.
        base.Dispose();
    }

    /// <summary>
    /// State 1 shows the friends button and state 2 hides it, each from the opposite start. States
    /// 0 and 3 leave it as it was, which is why 0 appears with both starts.
    /// </summary>
    [Theory]
    [InlineData(1, false, true, 297, -2)]
    [InlineData(2, true, false, 152, -2)]
    [InlineData(0, true, true, 40, -9)]
    [InlineData(0, false, false, 40, -9)]
    [InlineData(3, false, false, 40, -9)]
    public void The_menu_buttons_are_laid_out_for_the_hub_and_for_a_match_only(int state, bool friendsBefore, bool friendsAfter, float x, float y)
    {
        _friends.SetActive(friendsBefore);
        _login.SetMenuButtonLayout((MessageManager.eGameState)state);
        Assert.Equal((friendsAfter, new Vector2(x, y)), (_friends.activeSelf, _buttons.anchoredPosition));
    }

    [Theory]
    [InlineData(null, 1)]
    [InlineData("", 1)]
    [InlineData("""{"items":[]}""", 0)]
    public void Joining_the_hub_lays_out_its_menu_and_asks_the_engine_for_a_missing_item_box_once_after_nine_tenths_of_a_second(string? items, int asked)
    {
        // Null and an empty string count as missing. A box whose item list is empty does not, so
        // the third row asks for nothing.
        AvatarUtil.PlayerAvatarItemsList = items;
        // Hidden first, so that finding it active afterwards is the work of joining the hub.
        _friends.SetActive(false);
        _login.OnJoinMainCity();

        Assert.Equal(MessageManager.eGameState.kInMainCity, _login.CurrentGameState);
        Assert.Equal((true, new Vector2(297, -2)), (_friends.activeSelf, _buttons.anchoredPosition));
        // At 60 frames a second, 50 frames are about 0.83 s, just short of the 0.9 s delay; the
        // next 20 bring it to about 1.17 s, past it. The last 120 frames add two seconds in which
        // a repeated request would show.
        Headless.RunFrames(50);
        Assert.Empty(StandInHost.Sent("GetAvatarItemsListFromServer"));
        Headless.RunFrames(20);
        Assert.Equal(asked, StandInHost.Sent("GetAvatarItemsListFromServer").Length);
        Headless.RunFrames(120);
        Assert.Equal(asked, StandInHost.Sent("GetAvatarItemsListFromServer").Length);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_failed_voice_login_offers_a_reconnect_that_logs_in_to_voice_again(bool reconnect)
    {
        var canvas = new SceneObject("DialogRoot").AddComponent<Canvas>();
        var host = new SceneObject("GameNetworkClose").AddComponent<GameNetworkClose>();
        host.m_dialogPrefab = DialogTemplates.PopUpDialog().sceneObject;
        host.m_dialogRoot = canvas;
        _login.m_gameNetworkClose = host;

        _login.HandleVoiceLoginError(new InvalidOperationException("voice service refused"));
        var dialogs = new List<PopUpDialog>();
        // Hidden dialogs are included in both searches, so the empty list at the end means the
        // dialog is gone from the canvas and not merely switched off.
        canvas.GetComponentsInChildren(dialogs, true);
        var dialog = Assert.Single(dialogs);
        Assert.Equal(PopUpDialog.eStyle.kTwoButton, dialog.style);
        Assert.Equal(
            ("Fail to login voice system, request canceled.", "Reconnect", "Cancel"),
            (dialog.m_message!.text, dialog.m_sureText!.text, dialog.m_cancelText!.text));

        (reconnect ? dialog.m_sure! : dialog.m_cancel!).Click();
        // Turns the hide time into frames at 60 a second; the cast rounds down, and three frames
        // are added so the dialog has finished closing.
        Headless.RunFrames((int)(DialogTemplates.HideSeconds * 60) + 3);
        // The new voice login is recognised by its name in the log, and Cancel must leave no such
        // line.
        Assert.Equal(reconnect, Logged.Exists(entry => entry.Text.Contains("PerformNetworkErrorReLogin", StringComparison.Ordinal)));
        canvas.GetComponentsInChildren(dialogs, true);
        Assert.Empty(dialogs);
    }

    /// <summary>
    /// Order and extra fields do not matter. A field that is missing or not a string reads as
    /// empty: the number 1001 gives "" and not "1001".
    /// </summary>
    [Theory]
    [InlineData("""{"playerId":"u:1001","playerName":"Alice"}""", "u:1001", "Alice")]
    [InlineData("""{"playerName":"Alice","playerId":"u:1001","extra":1}""", "u:1001", "Alice")]
    [InlineData("""{"playerId":"u:1001"}""", "u:1001", "")]
    [InlineData("""{"playerId":1001,"playerName":["Alice"]}""", "", "")]
    [InlineData("{}", "", "")]
    public void The_login_result_info_names_the_player(string info, string playerId, string playerName) =>
        Assert.Equal(new UiLogin.VoicePlayerInfo(playerId, playerName), UiLogin.VoicePlayerInfo.Read(info));

    /// <summary>
    /// Null is the result for absent text, for valid JSON that is not an object, and for text that
    /// does not parse, such as the row cut off inside a string. This differs from "{}", which gives
    /// an info with both fields empty.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("\"Alice\"")]
    [InlineData("""{"playerId":"u:1001","playerName":"Alice\""")]
    [InlineData("playerId=u:1001")]
    public void A_login_result_info_that_is_not_an_object_reads_as_nothing(string? info) =>
        Assert.Null(UiLogin.VoicePlayerInfo.Read(info));
}
