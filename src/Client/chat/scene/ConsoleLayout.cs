/*
 * Builds the chat console's scene objects and stores those the console works with in the
 * ConsoleController's public fields. Build is the entry: Lobby and Window each create an object
 * tree under the root, and Bubble is run twice for the two templates. The private helpers (Node,
 * Place, Column, Label, Background) make and shape single objects and keep no state between calls.
 * Everything built is left inactive, so nothing shows until other code activates it. Build has to
 * run before the console's Start, which attaches its input listeners only if m_inField is already
 * set.
 */
using System.Numerics;
using Engine;

namespace Client.Chat;

/// <summary>
/// The chat console's scene objects, built in code under the chat root: the lobby lines above the bottom-left
/// corner, the console window there (title, close button, the bubble list with its scrollbar, the input field and
/// the send button), and the two bubble templates (the player's own on the right in blue, the others' on the left).
/// </summary>
public static class ConsoleLayout
{
    /// <summary>
    /// Sets both axes of Corner: x is 16 and y is 16 + 56 + 16 = 88.
    /// </summary>
    public const float Margin = 16;

    /// <summary>Where the console window and the lobby lines start, above the row of round buttons at the bottom left.</summary>
    public static readonly Vector2 Corner = new(Margin, Margin + 56 + 16);

    /// <summary>
    /// The lobby column shares this width. Places inside the window are fixed offsets from its
    /// edges, so a smaller size squeezes the message list first: it gets 600 - 12 - 12 = 576 by 400
    /// - 64 - 48 = 288.
    /// </summary>
    public static readonly Vector2 WindowSize = new(600, 400);
    public const int LobbyFontSize = 18;
    public const int MessageFontSize = 16;
    public const float IconSize = 36;

    public static readonly Color WindowColor = new(0.07f, 0.09f, 0.13f, 1);
    /// <summary>
    /// Partly transparent, so the opaque window colour behind the list shows through.
    /// </summary>
    public static readonly Color ListColor = new(0.02f, 0.03f, 0.05f, 0.55f);
    public static readonly Color OwnBubbleColor = new(0.16f, 0.42f, 0.86f, 1);
    public static readonly Color OtherBubbleColor = new(0.2f, 0.23f, 0.3f, 1);
    public static readonly Color IconColor = new(0.45f, 0.5f, 0.6f, 1);
    public static readonly Color LightText = new(0.95f, 0.96f, 0.98f, 1);
    public static readonly Color NoteText = new(0.66f, 0.72f, 0.8f, 1);
    public static readonly Color TrackColor = new(0.14f, 0.16f, 0.21f, 1);
    public static readonly Color HandleColor = new(0.42f, 0.47f, 0.56f, 1);

    /// <summary>Gives <paramref name="console"/> its lobby, window and templates under <paramref name="root"/>.</summary>
    public static void Build(ConsoleController console, Transform root)
    {
        // Both arguments are checked before anything is created, so a null leaves no half-built
        // console under the root.
        ArgumentNullException.ThrowIfNull(console);
        ArgumentNullException.ThrowIfNull(root);
        // The lobby is added before the window, which makes the window the later sibling, drawn
        // over the lines where the two overlap.
        Lobby(console, root);
        Window(console, root);
        console.m_owingChattingItemPrefab = Bubble(root, own: true);
        console.m_otherChattingItemPrefab = Bubble(root, own: false);
    }

    /// <summary>
    /// Creates the whole set of lobby lines at once; changing m_maxLogNums after this call does not
    /// change their number.
    /// </summary>
    private static void Lobby(ConsoleController console, Transform root)
    {
        var lobby = Node("Lobby", root, Vector2.Zero, Vector2.Zero);
        var shape = lobby.GetComponent<RectTransform>()!;
        // With the pivot at the bottom left, the column grows upwards from the corner as lines
        // appear.
        shape.pivot = Vector2.Zero;
        // A little above the window's bottom edge, so no outline of a line shows under an open window.
        shape.anchoredPosition = Corner + new Vector2(0, 4);
        // The height starts at 0 because the size fitter below sets it from the visible lines;
        // only the width is fixed here.
        shape.sizeDelta = new Vector2(WindowSize.X, 0);
        // Sizes are not controlled by the column, since each line carries its own fitter and the
        // two would compete over the same rectangle.
        var column = Column(lobby, TextAnchor.LowerLeft, controlSizes: false);
        column.spacing = 4;
        lobby.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        // The root's first child is not a line: the lines follow it.
        Node("Top", lobby.transform, Vector2.Zero, Vector2.Zero);
        // With the default of 7 this gives Line0 to Line6. Because "Top" comes first, the line at
        // index i of the array is child i + 1 of the lobby root.
        console.m_chattingItems = new ChattingItem[console.m_maxLogNums];
        for (var i = 0; i < console.m_chattingItems.Length; i++)
        {
            var line = Node("Line" + i, lobby.transform, Vector2.Zero, Vector2.Zero);
            line.GetComponent<RectTransform>()!.pivot = Vector2.Zero;
            var text = Label(line, LobbyFontSize, LightText, richText: true);
            var outline = line.AddComponent<Outline>();
            outline.effectColor = new Color(0, 0, 0, 0.85f);
            var fitter = line.AddComponent<ContentSizeFitter>();
            fitter.horizontalFit = fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
            var item = line.AddComponent<ChattingItem>();
            item.m_content = text;
            console.m_chattingItems[i] = item;
            // An inactive line takes no room in the column, so unused lines leave no gaps.
            line.SetActive(false);
        }
        console.m_bgRoot = lobby.transform;
        lobby.SetActive(false);
    }

    private static void Window(ConsoleController console, Transform root)
    {
        var window = Node("Console", root, Vector2.Zero, Vector2.Zero);
        var shape = window.GetComponent<RectTransform>()!;
        shape.pivot = Vector2.Zero;
        shape.anchoredPosition = Corner;
        shape.sizeDelta = WindowSize;
        Background(window, WindowColor);

        var title = Node("Title", window.transform, new Vector2(0, 1), new Vector2(0, 1));
        // Offsets from a top corner run downwards, hence the negative y.
        Place(title, new Vector2(0, 1), new Vector2(16, -10), new Vector2(120, 28));
        Label(title, 20, LightText, richText: false).text = "Chat";
        var status = Node("Status", window.transform, new Vector2(0, 1), new Vector2(0, 1));
        Place(status, new Vector2(0, 1), new Vector2(96, -14), new Vector2(360, 22));
        console.m_outText = Label(status, 14, NoteText, richText: false);

        // Placed from the top right corner: it spans x 504 to 588, clear of the status text, which
        // ends at 96 + 360 = 456.
        var close = ButtonAt(window, "Close", new Vector2(1, 1), new Vector2(-12, -10), new Vector2(84, 30));
        close.onClick.AddListener(console.CloseConsole);

        var list = StandardControls.CreateScrollView();
        list.name = "Messages";
        list.transform.SetParent(window.transform, false);
        var listShape = list.GetComponent<RectTransform>()!;
        listShape.anchorMin = Vector2.Zero;
        listShape.anchorMax = Vector2.One;
        // The bottom inset of 64 clears the input field, whose top is at 52; the top inset of 48
        // clears the close button, which reaches 10 + 30 = 40 down. The resulting width of 576 is
        // what the console measures for its limit: 0.6 * 576 = 345.6.
        listShape.offsetMin = new Vector2(12, 64);
        listShape.offsetMax = new Vector2(-12, -48);
        list.GetComponent<Image>()!.color = ListColor;
        var scroll = list.GetComponent<ScrollView>()!;
        scroll.horizontal = false;
        scroll.horizontalScrollbar!.sceneObject.SetActive(false);
        // Dropping the reference as well as hiding the object leaves the scroll view no horizontal
        // bar to manage.
        scroll.horizontalScrollbar = null;
        var content = scroll.content!;
        var bubbles = Column(content.sceneObject, TextAnchor.UpperLeft, controlSizes: true);
        bubbles.padding = new RectOffset(10, 10, 10, 10);
        bubbles.spacing = 10;
        // Column turns expansion off, so this must follow it. Each bubble row then fills the
        // list's width, and the row's own alignment decides whether its content sits left or
        // right.
        bubbles.childForceExpandWidth = true;
        // The content grows with its bubbles, which gives the scroll view something taller than
        // itself to scroll.
        content.sceneObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        console.m_ChattingScrollViewObject = list;
        console.m_chatContentRoot = content;
        console.m_contentScrollbar = scroll.verticalScrollbar;
        Tint(scroll.verticalScrollbar!, TrackColor, HandleColor);

        var input = StandardControls.CreateInputField();
        input.name = "Input";
        input.transform.SetParent(window.transform, false);
        var inputShape = input.GetComponent<RectTransform>()!;
        inputShape.anchorMin = Vector2.Zero;
        inputShape.anchorMax = new Vector2(1, 0);
        inputShape.pivot = Vector2.Zero;
        inputShape.offsetMin = new Vector2(12, 12);
        // The right inset of 112 leaves a gap of 10 beside the send button, which takes 12 + 90 =
        // 102 from that edge. The top at 52 gives the field the button's height of 40.
        inputShape.offsetMax = new Vector2(-112, 52);
        var field = input.GetComponent<InputField>()!;
        field.textComponent!.fontSize = MessageFontSize;
        // Typed markup stays visible as plain characters instead of being applied.
        field.textComponent.supportRichText = false;
        if (field.placeholder is Text placeholder)
        {
            placeholder.text = "Say something…";
            placeholder.fontSize = MessageFontSize;
        }
        console.m_inField = field;

        var send = ButtonAt(window, "Send", new Vector2(1, 0), new Vector2(-12, 12), new Vector2(90, 40));
        send.onClick.AddListener(console.SubmitText);
        send.colors = Tints(OwnBubbleColor);
        send.GetComponentInChildren<Text>(includeInactive: true)!.color = LightText;
        console.m_consoleObject = window;
        window.SetActive(false);
    }

    /// <summary>A bubble template: icon and a column of nickname over the message on its coloured background.</summary>
    private static SceneObject Bubble(Transform root, bool own)
    {
        // The two templates differ only in name, alignment, background colour and the side of the
        // icon.
        var bubble = Node(own ? "OwnBubble" : "OtherBubble", root, Vector2.Zero, Vector2.Zero);
        var item = bubble.AddComponent<GameChattingItem>();
        var alignment = own ? TextAnchor.UpperRight : TextAnchor.UpperLeft;
        var row = bubble.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 8;
        row.childAlignment = alignment;
        row.childControlWidth = row.childControlHeight = true;
        // Without expansion the spare width of the row stays empty, and the alignment gathers icon
        // and column at one side.
        row.childForceExpandWidth = row.childForceExpandHeight = false;

        var icon = Node("Icon", bubble.transform, Vector2.Zero, Vector2.Zero);
        var iconSize = icon.AddComponent<LayoutElement>();
        // Minimum and preferred size are equal, so a wide message cannot squeeze the icon below 36
        // by 36.
        iconSize.minWidth = iconSize.preferredWidth = iconSize.minHeight = iconSize.preferredHeight = IconSize;
        item.m_userIcon = icon.AddComponent<Image>();
        item.m_userIcon.sprite = StandardSprites.knob;
        item.m_userIcon.color = IconColor;
        item.m_userIcon.preserveAspect = true;

        var column = Node("Column", bubble.transform, Vector2.Zero, Vector2.Zero);
        Column(column, alignment, controlSizes: true).spacing = 3;
        var name = Node("Name", column.transform, Vector2.Zero, Vector2.Zero);
        item.m_userName = Label(name, 13, NoteText, richText: false);
        // A long nickname runs on in one line rather than wrapping and making the bubble taller.
        item.m_userName.horizontalOverflow = HorizontalWrapMode.Overflow;

        var body = Node("Body", column.transform, Vector2.Zero, Vector2.Zero);
        Background(body, own ? OwnBubbleColor : OtherBubbleColor);
        var padding = body.AddComponent<HorizontalLayoutGroup>();
        padding.padding = new RectOffset(12, 12, 8, 8);
        // The message keeps the size its own fitter gives it; this group only adds the padding
        // around it, so the background follows the text.
        padding.childControlWidth = padding.childControlHeight = false;
        padding.childForceExpandWidth = padding.childForceExpandHeight = false;
        var message = Node("Content", body.transform, new Vector2(0, 1), new Vector2(0, 1));
        item.m_content = Label(message, MessageFontSize, LightText, richText: false);
        var fitter = message.AddComponent<ContentSizeFitter>();
        // Unwrapped, the message is as wide as its text. GameChattingItem.OnArrange looks for this
        // fitter on the text's own object to limit the width, and throws if it is missing.
        fitter.horizontalFit = fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;

        // The icon was created first and so stands left of the column; moving it last puts it at
        // the right edge for the player's own bubbles.
        if (own)
            icon.transform.SetAsLastSibling();
        // The template itself must stay hidden; a copy made from it starts inactive too and has to
        // be activated.
        bubble.SetActive(false);
        return bubble;
    }

    /// <summary>
    /// One flag governs both axes: true lets the column size its children, false leaves them their
    /// own sizes. The group is returned so callers can set spacing, padding or expansion on top.
    /// </summary>
    private static VerticalLayoutGroup Column(SceneObject node, TextAnchor alignment, bool controlSizes)
    {
        var column = node.AddComponent<VerticalLayoutGroup>();
        column.childAlignment = alignment;
        column.childControlWidth = column.childControlHeight = controlSizes;
        column.childForceExpandWidth = column.childForceExpandHeight = false;
        return column;
    }

    /// <summary>
    /// The label serves as both object name and caption. The standard button must have a child
    /// named "Text", or this fails with a null reference.
    /// </summary>
    private static Button ButtonAt(SceneObject window, string label, Vector2 corner, Vector2 position, Vector2 size)
    {
        var node = StandardControls.CreateButton();
        node.name = label;
        node.transform.SetParent(window.transform, false);
        Place(node, corner, position, size);
        node.transform.Find("Text")!.sceneObject.GetComponent<Text>()!.text = label;
        return node.GetComponent<Button>()!;
    }

    /// <summary>A scrollbar's track and handle in the window's colours.</summary>
    private static void Tint(Scrollbar bar, Color track, Color handle)
    {
        // The track is the bar's own image, coloured directly; the handle is coloured through the
        // bar's state tints, so it reacts to the pointer.
        bar.GetComponent<Image>()!.color = track;
        bar.colors = Tints(handle);
    }

    /// <summary>A selectable's tints around <paramref name="normal"/>: lighter under the pointer, darker pressed.</summary>
    public static ColorBlock Tints(Color normal) => new(normal, Mix(normal, 1.15f), Mix(normal, 0.8f), normal, new Color(normal.r, normal.g, normal.b, 0.5f), 1f, 0.1f);

    /// <summary>
    /// Scales the colour channels, caps them at 1 and keeps alpha. A blue of 0.86 becomes 0.989 at
    /// 1.15 and 0.688 at 0.8, while 0.9 at 1.15 would be 1.035 and is cut to 1.
    /// </summary>
    private static Color Mix(Color color, float factor) =>
        new(Math.Min(color.r * factor, 1), Math.Min(color.g * factor, 1), Math.Min(color.b * factor, 1), color.a);

    /// <summary>
    /// Anchors and pivot share one corner, so the position is the distance between that corner of
    /// the node and the same corner of its parent. It replaces the anchors given to Node.
    /// </summary>
    private static void Place(SceneObject node, Vector2 corner, Vector2 position, Vector2 size)
    {
        var shape = node.GetComponent<RectTransform>()!;
        shape.anchorMin = shape.anchorMax = shape.pivot = corner;
        shape.anchoredPosition = position;
        shape.sizeDelta = size;
    }

    private static void Background(SceneObject node, Color color)
    {
        var image = node.AddComponent<Image>();
        image.sprite = StandardSprites.background;
        // Slicing keeps the sprite's border unstretched at whatever size the node gets.
        image.type = Image.ImageType.Sliced;
        image.color = color;
    }

    private static Text Label(SceneObject node, int size, Color color, bool richText)
    {
        var text = node.AddComponent<Text>();
        text.fontSize = size;
        text.color = color;
        text.supportRichText = richText;
        // Text takes no pointer hits, so a press on a caption reaches the button behind it.
        text.raycastTarget = false;
        return text;
    }

    /// <summary>A new object under <paramref name="parent"/> whose rectangle fills the parent's.</summary>
    public static SceneObject Stretched(string name, Transform parent)
    {
        var node = Node(name, parent, Vector2.Zero, Vector2.One);
        var shape = node.GetComponent<RectTransform>()!;
        // With anchors on opposite corners the size is relative to the parent's, so zero means
        // exactly as large.
        shape.sizeDelta = Vector2.Zero;
        shape.anchoredPosition = Vector2.Zero;
        return node;
    }

    private static SceneObject Node(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax)
    {
        var node = new SceneObject(name);
        // The rectangle is added before the transform is used for parenting. Size and pivot are
        // left at their defaults, for the caller or a layout group to set.
        var shape = node.AddComponent<RectTransform>();
        node.transform.SetParent(parent, false);
        shape.anchorMin = anchorMin;
        shape.anchorMax = anchorMax;
        return node;
    }
}
