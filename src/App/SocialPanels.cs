/*
 * Builds the two friend panels once, while the shell is being set up, and leaves them hidden with
 * their handlers connected. Build must run after the messages, because it needs their team-info
 * poll, and after the shell's menu buttons, or the friends button is skipped. Each panel method
 * makes a cover and card, adds its own top part, and passes the rest to SearchAndLists, which
 * fills the fields of the shared base class, so both panels get the same search row, lists and
 * entry template. Positions are fixed sums counted down from the card's top, so changing one
 * height means checking the sums below it. The class keeps only constants and colours; what it
 * builds is held by the scene and by the panels' fields.
 */
using System.Numerics;
using Client.Chat;
using Client.Platform.Social;
using Client.Presentation;
using Client.Shell;
using Engine;

namespace App;

/// <summary>
/// The friends panel and the invite-friends panel, built in code on a canvas over the web views: each a dimmed cover
/// (a tap on it closes the panel) holding a centred card with the player's name, the tabs (friends panel only), the
/// search row, and the online and offline lists or the search results. Both start hidden; the shell opens them. The
/// shell's friends button goes beside its logout button.
/// </summary>
public static class SocialPanels
{
    /// <summary>
    /// One above the web views, so an open panel covers a shown page, and one below the login
    /// dialogs' canvas at +2, so an error can still appear over a panel.
    /// </summary>
    public const int SortingOrder = Client.Shell.Web.Desktop.WebPaneView.SortingOrder + 1;

    /// <summary>
    /// In units of the canvas's reference resolution, which scale with the window, so these are not
    /// always screen pixels.
    /// </summary>
    public static readonly Vector2 CardSize = new(560, 640);
    /// <summary>
    /// Also the inset of the title, search row and lists. The title's height of 56 and the gap of
    /// 12 are written out in FriendsPanel, InvitePanel and Tab, and those sums have to change
    /// together.
    /// </summary>
    public const float Margin = 20;
    public const float RowHeight = 40;
    public const float EntryHeight = 64;

    /// <summary>
    /// Channels run from 0 to 1 and the last is opacity: at 0.55 the cover lets 45% of what lies
    /// behind it through.
    /// </summary>
    private static readonly Color s_cover = new(0, 0, 0, 0.55f);
    private static readonly Color s_card = new(0.10f, 0.12f, 0.17f, 0.97f);
    private static readonly Color s_entry = new(0.16f, 0.19f, 0.26f, 1);
    private static readonly Color s_header = new(0.20f, 0.24f, 0.32f, 1);
    private static readonly Color s_accent = new(0.97f, 0.54f, 0.1f, 1);
    private static readonly Color s_button = new(0.26f, 0.31f, 0.42f, 1);
    /// <summary>
    /// For secondary text: tab labels, the empty notices and an entry's status.
    /// </summary>
    private static readonly Color s_dim = new(0.64f, 0.63f, 0.63f, 1);

    /// <summary>
    /// Builds both panels, hands them to the shell, links the invite panel and the message manager's team-info poll
    /// (built before), and puts the friends button among the shell's menu buttons.
    /// </summary>
    public static (FriendListUIPanel Friends, FriendInviteGamePanel Invite) Build(UiLogin shell)
    {
        ArgumentNullException.ThrowIfNull(shell);
        // Checked before anything is created, so a wrong build order fails here and leaves no
        // half-built canvas or partly filled shell fields.
        var poll = MessageManager.Instance?.m_teamInfoUpdateMessage
            ?? throw new InvalidOperationException("The invite-friends panel needs the message manager's team-info poll; build the messages before the panels.");
        var canvas = LoginShellScene.ScreenCanvas("SocialPanels", SortingOrder);
        var friends = FriendsPanel(canvas.transform, shell);
        var invite = InvitePanel(canvas.transform, shell);
        invite.m_teamInfoUpdateMessage = poll;
        poll.m_friendInviteGamePanel = invite;
        shell.m_friendListUIPanel = friends;
        shell.m_friendInviteGamePanel = invite;
        // A shell without a button row still gets both panels; only the friends button is left
        // out, and its field stays as it was.
        if (shell.m_buttonsRoot is { } buttons)
            shell.m_showFriedsButtonObj = FriendsButton(buttons, shell);
        return (friends, invite);
    }

    private static SceneObject FriendsButton(SceneObject buttonsRoot, UiLogin shell)
    {
        // Beside the shell's Log out button, which fills the buttons' row, with the same height.
        var row = buttonsRoot.GetComponent<RectTransform>()!.sizeDelta;
        // The height is read from the row instead of repeated: with the row at 200 by 48 the
        // button is 120 by 48 and starts at x = 208, 8 past the row's right edge.
        var button = Button(buttonsRoot.transform, "Friends", "Friends", new Vector2(120, row.Y), s_button);
        Place(button.sceneObject, new Vector2(0, 1), new Vector2(row.X + 8, 0));
        button.onClick.AddListener(shell.ShowFriendButtonOnClicked);
        // Hidden by its own flag, so showing the button row alone does not bring this button up;
        // it has to be activated separately.
        button.sceneObject.SetActive(false);
        return button.sceneObject;
    }

    private static FriendListUIPanel FriendsPanel(Transform canvas, UiLogin shell)
    {
        var (cover, card) = Cover(canvas, "FriendListUIPanel");
        // The component sits on the cover, not on the card, so activating or hiding that one
        // object shows or hides the panel with everything on it.
        var panel = cover.AddComponent<FriendListUIPanel>();
        panel.m_shell = shell;
        (panel.m_userImage, panel.m_userName) = Title(card);
        // The index ties three things together: the tab's slot from left to right, the panel field
        // and the click handler below. Reordering the names alone would put a label on another
        // tab's handler.
        var tabs = new[] { "Friends", "Following", "Followers" };
        var tabButtons = new SceneObject[tabs.Length];
        for (var i = 0; i < tabs.Length; i++)
            tabButtons[i] = Tab(card, tabs[i], i);
        (panel.m_friendsButton, panel.m_followingButton, panel.m_followerButton) = (tabButtons[0], tabButtons[1], tabButtons[2]);
        tabButtons[0].GetComponent<Button>()!.onClick.AddListener(panel.OnFriendButtonClicked);
        tabButtons[1].GetComponent<Button>()!.onClick.AddListener(panel.OnFollowingButtonClicked);
        tabButtons[2].GetComponent<Button>()!.onClick.AddListener(panel.OnFollowerButtonClicked);
        // The sum is 20 + 56 + 12 + 40 + 12 = 140: margin, title, gap, tabs, gap. The search row
        // starts there and the lists at 192.
        SearchAndLists(card, panel, Margin + 56 + 12 + RowHeight + 12, "No friends here yet");
        return panel;
    }

    private static FriendInviteGamePanel InvitePanel(Transform canvas, UiLogin shell)
    {
        var (cover, card) = Cover(canvas, "FriendInviteGamePanel");
        var panel = cover.AddComponent<FriendInviteGamePanel>();
        panel.m_shell = shell;
        // A fixed heading stands where the friends panel has the player's picture and name, and
        // there are no tabs, so the search row moves up to 88 and the lists to 140.
        var title = Label(card.transform, "Title", "Invite friends to play", 26, TextAnchor.MiddleLeft);
        Place(title.sceneObject, new Vector2(0, 1), new Vector2(Margin, -Margin), new Vector2(CardSize.X - 2 * Margin, 56));
        SearchAndLists(card, panel, Margin + 56 + 12, "No friends to invite yet");
        return panel;
    }

    /// <summary>The dimmed cover over the window, hidden, and the card on it; the card takes its own taps, so only the cover closes.</summary>
    private static (SceneObject Cover, SceneObject Card) Cover(Transform canvas, string name)
    {
        var cover = Node(name, canvas);
        // Hidden before the panel is added, so it first shows once the shell opens it, fully wired.
        cover.SetActive(false);
        Stretch(cover);
        cover.AddComponent<Image>().color = s_cover;
        var card = Node("Card", cover.transform);
        var shape = card.GetComponent<RectTransform>()!;
        shape.anchorMin = shape.anchorMax = shape.pivot = new Vector2(0.5f);
        shape.sizeDelta = CardSize;
        Panel(card, s_card);
        // Called for its effect on the card, not for its result. The card is a child of the cover,
        // so a tap it did not take would pass up to the cover and close the panel.
        EventTriggerListener.Get(card);
        return (cover, card);
    }

    private static (Image Icon, Text Name) Title(SceneObject card)
    {
        var icon = Node("UserImage", card.transform);
        Place(icon, new Vector2(0, 1), new Vector2(Margin, -Margin), new Vector2(56));
        var image = icon.AddComponent<Image>();
        image.sprite = StandardSprites.knob;
        var name = Label(card.transform, "UserName", "", 24, TextAnchor.MiddleLeft);
        // Starts 14 to the right of the 56-wide picture, at x = 90. The text is empty until the
        // panel fills it through the returned reference.
        Place(name.sceneObject, new Vector2(0, 1), new Vector2(Margin + 56 + 14, -Margin), new Vector2(400, 56));
        return (image, name);
    }

    /// <summary>A tab: its label first, its marker (the underline) second.</summary>
    private static SceneObject Tab(SceneObject card, string label, int slot)
    {
        // The three slots share the card's inner width: (560 - 40) / 3 is about 173.3. Each button
        // is 8 narrower than its slot, which leaves the gap between tabs, so slot 1 starts at
        // about x = 193.3.
        var width = (CardSize.X - 2 * Margin) / 3;
        var button = Button(card.transform, label + "Tab", label, new Vector2(width - 8, RowHeight), s_header);
        Place(button.sceneObject, new Vector2(0, 1), new Vector2(Margin + slot * width, -(Margin + 56 + 12)));
        // The cover is already inactive at this point, so the search has to include inactive
        // objects; without that it would find no label and the next access would fail on null.
        button.sceneObject.GetComponentInChildren<Text>(includeInactive: true)!.color = s_dim;
        var marker = Node("Marker", button.transform);
        var underline = marker.GetComponent<RectTransform>()!;
        // Anchored along the tab's bottom edge with offsets 0 and 3, so the line is as wide as the
        // tab and 3 high, whatever the tab's width.
        underline.anchorMin = Vector2.Zero;
        underline.anchorMax = new Vector2(1, 0);
        underline.offsetMin = Vector2.Zero;
        underline.offsetMax = new Vector2(0, 3);
        marker.AddComponent<Image>().color = s_accent;
        marker.SetActive(false);
        return button.sceneObject;
    }

    /// <summary>The search row at <paramref name="top"/> and, under it, the lists and the search view.</summary>
    private static void SearchAndLists(SceneObject card, FriendListPanelBase panel, float top, string empty)
    {
        // The handlers come from the shared base class, so the same wiring serves both panels.
        var (search, close) = SearchRow(card, panel, top);
        search.onClick.AddListener(panel.SearchButtonOnClicked);
        close.onClick.AddListener(panel.SearchCloseButtonOnClicked);
        Body(card, panel, top + RowHeight + 12, empty);
    }

    private static (Button Search, Button Close) SearchRow(SceneObject card, FriendListPanelBase panel, float top)
    {
        var field = StandardControls.CreateInputField();
        field.transform.SetParent(card.transform, false);
        // The 160 left free on the right holds both buttons: the field spans x = 20 to 380, Search
        // 388 to 484 and X 492 to 540, with gaps of 8. A wider button needs a larger reserve here.
        Place(field, new Vector2(0, 1), new Vector2(Margin, -top), new Vector2(CardSize.X - 2 * Margin - 160, RowHeight));
        var input = field.GetComponent<InputField>()!;
        input.characterLimit = 32;
        ((Text)input.placeholder!).text = "Search players";
        panel.m_searchInputField = input;
        var search = Button(card.transform, "SearchButton", "Search", new Vector2(96, RowHeight), s_accent);
        Place(search.sceneObject, new Vector2(1, 1), new Vector2(-Margin - 56, -top));
        var close = Button(card.transform, "SearchCloseButton", "X", new Vector2(48, RowHeight), s_button);
        Place(close.sceneObject, new Vector2(1, 1), new Vector2(-Margin, -top));
        // Hidden at the start, but its place stays reserved, so the row does not shift when it
        // appears.
        close.sceneObject.SetActive(false);
        panel.m_searchButton = search.sceneObject;
        panel.m_searchCloseButton = close.sceneObject;
        return (search, close);
    }

    /// <summary>The list view (two lists under headers in one scroll view, or the empty notice) and the search view.</summary>
    private static void Body(SceneObject card, FriendListPanelBase panel, float top, string empty)
    {
        // This view and the search view below take the same area of the card, so only one of them
        // is meant to be active at a time.
        panel.m_normalRoot = Area(card, "NormalRoot", top);
        var (lists, content, bar) = Scroll(panel.m_normalRoot.transform, "Lists", panel.OnScrollRectEndDrag);
        panel.m_friendRootObj = lists;
        panel.m_viewRoot = content;
        panel.m_scrollbar = bar;
        // A sibling of the scroll view, not a child, so the panel can hide the lists and still
        // show the notice.
        panel.m_noFriendRootObj = Notice(panel.m_normalRoot.transform, "NoFriend", empty);
        (panel.m_left, panel.m_down) = (SocialPictures.ArrowLeft, SocialPictures.ArrowDown);
        (panel.m_onlineImage, panel.m_onlineText) = ListHeader(content, "OnlineHeader", panel.OnlineButtonClicked);
        // The column stacks its children in the order they are made, so each list must be created
        // straight after its header to appear under it.
        panel.m_onlineFriendRoot = List(content, "OnlineList");
        (panel.m_offlineImage, panel.m_offlineText) = ListHeader(content, "OfflineHeader", panel.OfflineButtonClicked);
        panel.m_offlineFriendRoot = List(content, "OfflineList");

        panel.m_searchRoot = Area(card, "SearchRoot", top);
        var (results, resultsContent, resultsBar) = Scroll(panel.m_searchRoot.transform, "Results", panel.OnSearchScrollRectEndDrag);
        panel.m_searchHasUserRoot = results;
        panel.m_searchContentRoot = resultsContent;
        panel.m_searchScrollbar = resultsBar;
        panel.m_searchNoUserRoot = Notice(panel.m_searchRoot.transform, "NoUser", "Nobody found");
        panel.m_searchRoot.SetActive(false);
        // The template hangs on the card and not in a list, so code that walks or empties a list's
        // children does not meet it. Each panel gets a template of its own.
        panel.m_friendItemPrefab = Entry(card.transform);
    }

    private static SceneObject Area(SceneObject card, string name, float top)
    {
        var area = Node(name, card.transform);
        Stretch(area);
        var shape = area.GetComponent<RectTransform>()!;
        // The offsets are insets from the card's edges, negative at the right and top. With top =
        // 192 the area is 520 wide and 640 - 192 - 20 = 428 high; with top = 140 it is 480 high.
        shape.offsetMin = new Vector2(Margin, Margin);
        shape.offsetMax = new Vector2(-Margin, -top);
        return area;
    }

    private static (SceneObject View, Transform Content, Scrollbar Bar) Scroll(Transform parent, string name, Action onEnd)
    {
        var view = StandardControls.CreateScrollView();
        view.name = name;
        view.transform.SetParent(parent, false);
        Stretch(view);
        // Made transparent instead of removed: the card's colour shows through and the view keeps
        // its graphic.
        view.GetComponent<Image>()!.color = new Color(0, 0, 0, 0);
        var scroll = view.GetComponent<ScrollView>()!;
        scroll.horizontal = false;
        scroll.movementType = ScrollView.MovementType.Clamped;
        scroll.scrollSensitivity = 30;
        var content = scroll.content!;
        var layout = content.sceneObject.AddComponent<VerticalLayoutGroup>();
        Column(layout);
        // The content grows with its children, which is what gives the view something to scroll.
        // Three entries online and none offline give 40 + (3 * 64 + 2 * 6) + 40 + 0 plus three
        // gaps of 6, or 302, which fits the friends panel's 428 without scrolling.
        content.sceneObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        // A zero width delta makes the content as wide as its viewport; the height is then set by
        // the fitter.
        content.sceneObject.GetComponent<RectTransform>()!.sizeDelta = Vector2.Zero;
        view.AddComponent<ScrollEndRelay>().onScrollEnd = onEnd;
        return (view, content, scroll.verticalScrollbar!);
    }

    private static void Column(VerticalLayoutGroup layout)
    {
        layout.spacing = 6;
        // The group sets its children's sizes from their layout values, so a row's own sizeDelta
        // does not count here. That is why headers and entries carry a LayoutElement with a
        // preferred height.
        layout.childControlWidth = layout.childControlHeight = true;
        layout.childForceExpandWidth = true;
        // Rows keep their preferred height; otherwise a short list would stretch its rows to fill
        // spare space.
        layout.childForceExpandHeight = false;
    }

    private static (Image Arrow, Text Count) ListHeader(Transform content, string name, Action onClick)
    {
        // The width of 0 is only a start value, as the column stretches the header across the
        // content. The label is empty because the panel writes its text through the returned
        // reference.
        var button = Button(content, name, "", new Vector2(0, RowHeight), s_header);
        button.sceneObject.AddComponent<LayoutElement>().preferredHeight = RowHeight;
        button.onClick.AddListener(onClick);
        var label = button.sceneObject.GetComponentInChildren<Text>(includeInactive: true)!;
        label.alignment = TextAnchor.MiddleLeft;
        // Moves only the label's left edge, clear of the arrow, which spans x = 12 to 32.
        label.GetComponent<RectTransform>()!.offsetMin = new Vector2(44, 0);
        var arrow = Node("Arrow", button.transform);
        Place(arrow, new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(20));
        var image = arrow.AddComponent<Image>();
        image.sprite = SocialPictures.ArrowLeft;
        // Lets a tap on the arrow reach the header button beneath it.
        image.raycastTarget = false;
        return (image, label);
    }

    private static Transform List(Transform content, string name)
    {
        var list = Node(name, content);
        // Needs no size fitter of its own: the outer column reads this group's preferred height,
        // so the list grows with its entries and has no height when empty.
        Column(list.AddComponent<VerticalLayoutGroup>());
        return list.transform;
    }

    /// <summary>
    /// The notice is returned active; choosing between it and the lists or results is left to the
    /// panel, which is given both.
    /// </summary>
    private static SceneObject Notice(Transform parent, string name, string text)
    {
        var notice = Label(parent, name, text, 22, TextAnchor.MiddleCenter);
        Stretch(notice.sceneObject);
        notice.color = s_dim;
        return notice.sceneObject;
    }

    /// <summary>The entry template, kept hidden on the card: picture, name, status, and the buttons of both panels.</summary>
    private static FriendItem Entry(Transform card)
    {
        var node = Node("FriendItem", card);
        node.GetComponent<RectTransform>()!.sizeDelta = new Vector2(CardSize.X - 2 * Margin - 24, EntryHeight);
        // This is the height the lists use. The size set above, 560 - 40 - 24 = 496 wide, only
        // holds while the entry is outside a column.
        node.AddComponent<LayoutElement>().preferredHeight = EntryHeight;
        Panel(node, s_entry);
        var item = node.AddComponent<FriendItem>();
        var icon = Node("UserImage", node.transform);
        Place(icon, new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(48));
        item.m_userImage = icon.AddComponent<Image>();
        item.m_userImage.sprite = StandardSprites.knob;
        item.m_userName = Label(node.transform, "UserName", "", 20, TextAnchor.MiddleLeft);
        // The name takes 6 to 34 from the top and the status text 34 to 58, so the two lines meet
        // without overlapping in the 64-high entry. The name ends at x = 370, just before a
        // 110-wide button, which starts at 374 when the entry is 496 wide.
        Place(item.m_userName.sceneObject, new Vector2(0, 1), new Vector2(70, -6), new Vector2(300, 28));
        var status = Node("StatusImage", node.transform);
        // The dot and the status text are both centred 18 above the entry's bottom edge, so they
        // line up; a change to one needs the same change to the other.
        Place(status, new Vector2(0, 0), new Vector2(72, 12), new Vector2(12));
        item.m_statusImage = status.AddComponent<Image>();
        item.m_statusText = Label(node.transform, "StatusText", "", 16, TextAnchor.MiddleLeft);
        Place(item.m_statusText.sceneObject, new Vector2(0, 0), new Vector2(90, 6), new Vector2(200, 24));
        item.m_statusText.color = s_dim;
        (item.m_onlineSprite, item.m_offlineSprite) = (SocialPictures.OnlineDot, SocialPictures.OfflineDot);
        // Each entry wires these buttons itself when it is made from this template.
        item.m_functionButtonObj = EntryButton(node, "FunctionButton", "...", 56, s_button);
        item.m_inviteButtonObj = EntryButton(node, "InviteButton", "Invite", 110, s_accent);
        item.m_invitedButtonObj = EntryButton(node, "InvitedMark", "Invited", 110, s_header, interactable: false);
        item.m_followButtonObj = EntryButton(node, "FollowButton", "Follow", 110, s_accent);
        // Made after the buttons, so as a later sibling it is drawn over them when shown.
        item.m_unFollowRootObj = UnfollowPopup(node);
        // These four share one place at the entry's right edge and would overlap, so each starts
        // hidden and is shown only where it applies.
        foreach (var hidden in new[] { item.m_functionButtonObj, item.m_inviteButtonObj, item.m_invitedButtonObj, item.m_followButtonObj })
            hidden.SetActive(false);
        node.SetActive(false);
        return item;
    }

    private static SceneObject EntryButton(SceneObject entry, string name, string label, float width, Color color, bool interactable = true)
    {
        var button = Button(entry.transform, name, label, new Vector2(width, 40), color);
        Place(button.sceneObject, new Vector2(1, 0.5f), new Vector2(-12, 0));
        // False for the invited mark, which looks like a button but only tells a state and takes
        // no click.
        button.interactable = interactable;
        return button.sceneObject;
    }

    /// <summary>Over the entry's right side: the unfollow button; a tap elsewhere on it closes it.</summary>
    private static SceneObject UnfollowPopup(SceneObject entry)
    {
        var popup = Node("UnFollowRoot", entry.transform);
        // Fills the whole entry, so the row behind is dimmed and its buttons are covered while the
        // popup is open; only the unfollow button is held to the right side.
        Stretch(popup);
        Panel(popup, new Color(0.08f, 0.09f, 0.13f, 0.92f));
        var unfollow = Button(popup.transform, "UnFollowButton", "Unfollow", new Vector2(130, 40), new Color(0.75f, 0.22f, 0.2f, 1));
        Place(unfollow.sceneObject, new Vector2(1, 0.5f), new Vector2(-12, 0));
        popup.SetActive(false);
        return popup;
    }

    private static Button Button(Transform parent, string name, string label, Vector2 size, Color color)
    {
        var node = Node(name, parent);
        node.GetComponent<RectTransform>()!.sizeDelta = size;
        var background = Panel(node, color);
        var button = node.AddComponent<Button>();
        // Names the background as the graphic the button tints for its states; the label keeps its
        // colour.
        button.targetGraphic = background;
        button.colors = ConsoleLayout.Tints(color);
        var text = Label(node.transform, "Label", label, 18, TextAnchor.MiddleCenter);
        Stretch(text.sceneObject);
        // The label covers the whole button, so it is taken out of hit testing and taps land on
        // the background.
        text.raycastTarget = false;
        return button;
    }

    private static Text Label(Transform parent, string name, string content, int size, TextAnchor alignment)
    {
        var node = Node(name, parent);
        var text = node.AddComponent<Text>();
        text.text = content;
        text.fontSize = size;
        text.color = ConsoleLayout.LightText;
        text.alignment = alignment;
        // Markup in a text is shown as typed, so a player name containing tags cannot change how
        // its label looks.
        text.supportRichText = false;
        return text;
    }

    private static Image Panel(SceneObject node, Color color)
    {
        var image = node.AddComponent<Image>();
        image.sprite = StandardSprites.background;
        // Slicing keeps the sprite's corners at their own size while the middle stretches, so one
        // sprite serves the card, the rows and the buttons.
        image.type = Image.ImageType.Sliced;
        image.color = color;
        return image;
    }

    private static SceneObject Node(string name, Transform parent)
    {
        var node = new SceneObject(name);
        // Added before the node is parented or returned, because the layout helpers fetch it
        // without a null check.
        node.AddComponent<RectTransform>();
        // With false the node keeps its local values under the new parent, so the canvas's scale
        // is not compensated for in the child.
        node.transform.SetParent(parent, false);
        return node;
    }

    private static void Stretch(SceneObject node)
    {
        var shape = node.GetComponent<RectTransform>()!;
        shape.anchorMin = Vector2.Zero;
        shape.anchorMax = Vector2.One;
        // Zero offsets put the edges on the parent's edges and remove the default size. Callers
        // that want an inset change the offsets afterwards, as Area and ListHeader do.
        shape.offsetMin = shape.offsetMax = Vector2.Zero;
    }

    /// <summary>Anchors and pivots <paramref name="node"/> at <paramref name="corner"/> and places it there.</summary>
    private static void Place(SceneObject node, Vector2 corner, Vector2 position, Vector2? size = null)
    {
        var shape = node.GetComponent<RectTransform>()!;
        // With anchor and pivot on the same point, the position is the distance between matching
        // corners, and y points up: corner (0, 1) with (20, -20) lies 20 right of and 20 below the
        // parent's top left, and (1, 0.5) with (-12, 0) ends 12 short of its right edge.
        shape.anchorMin = shape.anchorMax = shape.pivot = corner;
        shape.anchoredPosition = position;
        // Without a size the node keeps the one it has, which is how buttons sized by Button are
        // placed.
        if (size is { } given)
            shape.sizeDelta = given;
    }
}
