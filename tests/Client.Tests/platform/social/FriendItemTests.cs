/*
 * Checks what one friend entry does with the user data it is given: status picture and text,
 * relation buttons, invite buttons, name and icon. A test makes an entry through Entry, hands it a
 * DisplayUserInfo with SetDisplayUserInfo, then reads the entry's fields directly. The entries are
 * copies of the template built by FriendsPanelFixture, so anything a test adds to that template
 * must be there before Entry runs. No panel is opened here; the entry is driven alone, and the
 * follow test swaps in its own request recorder.
 */
using Client.Platform;
using Client.Platform.Social;
using Engine;
using graphQLClient;

namespace Client.Tests.Platform.Social;

/// <summary>An entry shows its user's status, the buttons of its relation, its name as plain text, and its cached icon.</summary>
public sealed class FriendItemTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case, including each
    /// InlineData row, gets its own engine and template. Changes made to the template in one test
    /// do not reach the next.
    /// </summary>
    private readonly FriendsPanelFixture _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The template is inactive, so the copy is switched on by hand. The invite flag is set here
    /// because the tests call SetDisplayUserInfo afterwards, and that call picks the buttons to
    /// show.
    /// </summary>
    private FriendItem Entry(bool inviting = false)
    {
        var entry = Engine.Scenes.Objects.Instantiate(_scene.Friends.m_friendItemPrefab!, _scene.Friends.m_onlineFriendRoot);
        entry.WireButtons();
        entry.sceneObject.SetActive(true);
        entry.bGameInviting = inviting;
        return entry;
    }

    [Fact]
    public void An_entry_made_from_the_template_answers_its_own_follow_and_unfollow_buttons()
    {
        // The fixture's button objects carry no Button component, so this test adds them to the
        // template first; the copy made by Entry then has buttons for WireButtons to connect.
        var template = _scene.Friends.m_friendItemPrefab!;
        template.m_followButtonObj!.AddComponent<Button>();
        Node("UnfollowButton", template.m_unFollowRootObj!).AddComponent<Button>();
        var entry = Entry();
        var requests = new RecordingFriendRequests();
        // Replaced after WireButtons has run, so the test passes when the click handlers use the
        // m_requests the entry holds at the moment of the click.
        entry.m_requests = requests;
        entry.SetDisplayUserInfo(new DisplayUserInfo { playerId = "u:1005", displayName = "erin", status = "OFFLINE", friendShipState = "FOLLOWER" });

        entry.m_followButtonObj!.GetComponent<Button>()!.onClick.Invoke();
        // The template's unfollow root is switched off and nothing here opens it, so the lookup
        // has to include inactive children to find the button.
        entry.m_unFollowRootObj!.GetComponentInChildren<Button>(includeInactive: true)!.onClick.Invoke();

        Assert.Equal(["follow u:1005", "unfollow u:1005"], requests.Sent.Select(sent => sent.Operation + " " + sent.Argument));
    }

    private static SceneObject Node(string name, SceneObject parent)
    {
        var node = new SceneObject(name);
        node.transform.SetParent(parent.transform, false);
        return node;
    }

    [Theory]
    [InlineData("ONLINE", "Online", true, GraphQuery.FriendStatus.ONLINE)]
    [InlineData("PLAYING", "Playing", true, GraphQuery.FriendStatus.PLAYING)]
    [InlineData("OFFLINE", "Offline", false, GraphQuery.FriendStatus.OFFLINE)]
    public void The_status_picks_the_picture_and_the_text(string status, string text, bool onlinePicture, GraphQuery.FriendStatus state)
    {
        var entry = Entry();
        entry.SetDisplayUserInfo(new DisplayUserInfo { playerId = "u:2", displayName = "bob", status = status, friendShipState = "FRIEND" });

        Assert.Equal(text, entry.m_statusText!.text);
        // The fixture makes the two sprites with the same size and contents, so identity is what
        // tells the online picture from the offline one.
        Assert.Same(onlinePicture ? entry.m_onlineSprite : entry.m_offlineSprite, entry.m_statusImage!.sprite);
        Assert.Equal(state, entry.m_friendStatus);
    }

    [Fact]
    public void An_unknown_status_changes_nothing()
    {
        var entry = Entry();
        // A known status goes in first. The text "Offline" after the second call then shows that
        // "AWAY" left the earlier value alone, and not that it fell back to some default.
        entry.SetDisplayUserInfo(new DisplayUserInfo { playerId = "u:2", displayName = "bob", status = "OFFLINE" });
        entry.SetDisplayUserInfo(new DisplayUserInfo { playerId = "u:2", displayName = "bob", status = "AWAY" });

        Assert.Equal("Offline", entry.m_statusText!.text);
    }

    [Theory]
    [InlineData("STRANGER", false, true)]
    [InlineData("FOLLOWING", true, false)]
    [InlineData("FOLLOWER", false, true)]
    [InlineData("FRIEND", true, false)]
    public void The_relation_picks_the_function_or_the_follow_button(string state, bool function, bool follow)
    {
        var entry = Entry();
        entry.SetDisplayUserInfo(new DisplayUserInfo { playerId = "u:2", displayName = "bob", status = "ONLINE", friendShipState = state });

        // The middle value is the invite button, which stays hidden for all four relations because
        // the entry is not in invite mode. FOLLOWING and FRIEND show the function button; STRANGER
        // and FOLLOWER show the follow button.
        Assert.Equal((function, false, follow), (entry.m_functionButtonObj!.activeSelf, entry.m_inviteButtonObj!.activeSelf, entry.m_followButtonObj!.activeSelf));
        Assert.Equal(Enum.Parse<GraphQuery.FriendshipState>(state), entry.m_friendShipState);
    }

    [Fact]
    public void An_invite_mode_entry_hides_every_button_and_its_invite_states_show_one_or_none()
    {
        var entry = Entry(inviting: true);
        // A FRIEND outside invite mode would show the function button, so finding all four hidden
        // here is the effect of the flag.
        entry.SetDisplayUserInfo(new DisplayUserInfo { playerId = "u:2", displayName = "bob", status = "ONLINE", friendShipState = "FRIEND" });
        SceneObject[] buttons = [entry.m_functionButtonObj!, entry.m_inviteButtonObj!, entry.m_invitedButtonObj!, entry.m_followButtonObj!];
        Assert.All(buttons, b => Assert.False(b.activeSelf));

        // The states run one after another on the same entry, so each step also checks that the
        // button of the step before is put away: the invite button appears, gives way to the
        // invited one, and then both are gone.
        foreach (var (status, invite, invited) in new[]
        {
            (FriendItem.InviteButtonStatus.eREJECT, true, false),
            (FriendItem.InviteButtonStatus.eINVITED, false, true),
            (FriendItem.InviteButtonStatus.eACCEPT, false, false),
        })
        {
            entry.SetInviteButtonStatus(status);
            Assert.Equal((invite, invited), (entry.m_inviteButtonObj!.activeSelf, entry.m_invitedButtonObj!.activeSelf));
        }
    }

    [Theory]
    [InlineData("<color=red>bob</color>")]
    [InlineData("<size=400>big</size>")]
    [InlineData("<b>")]
    public void Another_players_name_is_shown_as_typed_and_never_as_markup(string name)
    {
        var entry = Entry();
        // Switched on beforehand so that the later False can come from SetDisplayUserInfo alone
        // and not from the label's starting value.
        entry.m_userName!.supportRichText = true;
        entry.SetDisplayUserInfo(new DisplayUserInfo { playerId = "u:2", displayName = name, status = "ONLINE" });

        Assert.False(entry.m_userName.supportRichText);
        Assert.Equal(name, entry.m_userName.text);
    }

    [Fact]
    public void A_cached_icon_is_shown_without_a_download_and_an_address_that_is_not_http_is_never_fetched()
    {
        var cached = Sprite.Create(new Texture2D(2, 2), new Rect(0, 0, 2, 2), System.Numerics.Vector2.Zero);
        // The map is keyed by the icon's address, so the entry must be given exactly this string
        // to find the sprite. The check follows the call with no frame in between, which means the
        // picture has to be set during the call itself.
        GraphQuery.s_IconMap.Set("http://127.0.0.1:1/icons/u:2", cached);
        var entry = Entry();
        entry.SetDisplayUserInfo(new DisplayUserInfo { playerId = "u:2", displayName = "bob", iconUrl = "http://127.0.0.1:1/icons/u:2" });
        Assert.Same(cached, entry.m_userImage!.sprite);

        // Recording starts after the cached case, so the message found below belongs to the second
        // entry.
        using var log = LogRecorder.Start();
        var other = Entry();
        var before = other.m_userImage!.sprite;
        other.SetDisplayUserInfo(new DisplayUserInfo { playerId = "u:3", displayName = "carol", iconUrl = "file:///etc/passwd" });
        // A few frames give any fetch that was wrongly started a chance to change the picture
        // before it is compared.
        _scene.Engine.RunFrames(3);

        Assert.Same(before, other.m_userImage.sprite);
        Assert.Contains(log.Entries, e => e.Message.Contains("not http(s)", StringComparison.Ordinal));
    }
}
