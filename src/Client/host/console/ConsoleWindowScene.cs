using System.Numerics;
using Engine;

namespace Client.Host.Console;

/// <summary>
/// Builds the part of the screen UI that the debug console expects: "UIRoot", under it the window at
/// "MenuCanvas/MenuPanel/ConsoleWindow" with its title row, scroll view and buttons. The app's main
/// scene calls <see cref="Build"/>; positions are screen pixels from the bottom-left corner, which is
/// also where each sized node's rectangle has its pivot. Log lines fill the scroll view from the bottom,
/// so the newest stay in sight, and the viewport clips the older ones above it.
/// </summary>
public static class ConsoleWindowScene
{
    public const int FontSize = 18;

    /// <summary>
    /// Over everything the window shows, the worlds' screen UI, the app's screens, web views and dialogs (all sorted
    /// below it): a developer opens the console at any moment to look at what the world is doing.
    /// </summary>
    public const int SortingOrder = 2000;
    public static readonly Vector2 TabSize = new(120, 40);
    public static readonly Vector2 WindowOrigin = new(40, 80);
    public static readonly Vector2 WindowSize = new(960, 600);

    /// <summary>Pixels the log moves per wheel step.</summary>
    public const float WheelStep = 3 * FontSize;

    /// <summary>Makes the tree in the active scene and returns its root, "UIRoot".</summary>
    public static SceneObject Build()
    {
        var root = new SceneObject(ConsolePaths.Root);
        var canvas = Node("MenuCanvas", root, Vector2.Zero);
        canvas.AddComponent<Canvas>().sortingOrder = SortingOrder;
        var panel = Node("MenuPanel", canvas, Vector2.Zero);
        var window = Node("ConsoleWindow", panel, WindowOrigin, WindowSize);
        window.AddComponent<Image>().color = new Color(0, 0, 0, 0.75f);

        var title = Node(ConsolePaths.Title, window, new Vector2(0, WindowSize.Y - TabSize.Y), new Vector2(WindowSize.X, TabSize.Y));
        TabRow(title);
        LabelledButton("ChannelButton", title, Vector2.Zero, "Channel");
        LabelledButton("Button", title, Vector2.Zero, "");

        var area = WindowSize - new Vector2(0, TabSize.Y);
        var scroll = Node(ConsolePaths.ScrollView, window, Vector2.Zero, area);
        var viewport = Node("Viewport", scroll, Vector2.Zero, area);
        viewport.AddComponent<RectMask>();
        LogScrolling(scroll.AddComponent<ScrollView>(), viewport);
        var channel = Node("ChannelContent", viewport, new Vector2(0, WindowSize.Y - 2 * TabSize.Y));
        var channelText = Label(Node(ConsolePaths.Label, channel, Vector2.Zero, new Vector2(DebugConsole.ChannelStepX, TabSize.Y)), TextAnchor.MiddleLeft);
        channelText.horizontalOverflow = HorizontalWrapMode.Overflow;
        var log = Label(Node("Content", viewport, Vector2.Zero, area), TextAnchor.LowerLeft);
        log.verticalOverflow = VerticalWrapMode.Overflow;
        // The log grows upward from the viewport's bottom with its lines, so the older ones can be scrolled back to.
        log.sceneObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;

        var buttons = new[] { ConsolePaths.NextMapButton, ConsolePaths.CloseButton, ConsolePaths.OpenMapDirectoryButton, ConsolePaths.CrashButton };
        for (var i = 0; i < buttons.Length; i++)
            LabelledButton(buttons[i], window, new Vector2(WindowSize.X + 10, WindowSize.Y - (i + 1) * (TabSize.Y + 10)), buttons[i]);
        // Hidden until the engine asks the console to show it.
        window.SetActive(false);
        return root;
    }

    /// <summary>The log scrolls up and down only, stops at its ends, and a wheel step moves it about three lines.</summary>
    private static void LogScrolling(ScrollView scroll, SceneObject viewport)
    {
        scroll.viewport = viewport.GetComponent<RectTransform>();
        scroll.horizontal = false;
        scroll.movementType = ScrollView.MovementType.Clamped;
        scroll.scrollSensitivity = WheelStep;
    }

    private static SceneObject Node(string name, SceneObject parent, Vector2 localPosition, Vector2? size = null)
    {
        var node = new SceneObject(name);
        node.transform.SetParent(parent.transform, false);
        node.transform.localPosition = new Vector3(localPosition, 0);
        if (size is { } rectangle)
        {
            var shape = node.AddComponent<RectTransform>();
            shape.pivot = Vector2.Zero;
            shape.sizeDelta = rectangle;
        }
        return node;
    }

    /// <summary>The tabs keep their size and line up from the row's left edge, the ones the console adds later too.</summary>
    private static void TabRow(SceneObject title)
    {
        var row = title.AddComponent<HorizontalLayoutGroup>();
        row.childAlignment = TextAnchor.UpperLeft;
        row.childControlWidth = row.childControlHeight = false;
        row.childForceExpandWidth = row.childForceExpandHeight = false;
    }

    private static Text Label(SceneObject node, TextAnchor alignment)
    {
        var label = node.AddComponent<Text>();
        label.fontSize = FontSize;
        label.alignment = alignment;
        return label;
    }

    /// <summary>A label that fills its parent's rectangle.</summary>
    private static Text FillingLabel(SceneObject parent)
    {
        var node = Node(ConsolePaths.Label, parent, Vector2.Zero);
        var shape = node.AddComponent<RectTransform>();
        shape.anchorMin = Vector2.Zero;
        shape.anchorMax = Vector2.One;
        shape.sizeDelta = Vector2.Zero;
        shape.anchoredPosition = Vector2.Zero;
        return Label(node, TextAnchor.MiddleCenter);
    }

    private static void LabelledButton(string name, SceneObject parent, Vector2 localPosition, string label)
    {
        var node = Node(name, parent, localPosition, TabSize);
        node.AddComponent<Image>();
        node.AddComponent<Button>();
        var text = FillingLabel(node);
        text.text = label;
        text.color = new Color(0, 0, 0, 1);
    }
}
