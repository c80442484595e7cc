using System.Numerics;
using Engine;

namespace Client.Host.Console;

/// <summary>
/// The engine's debug console, shown in a window that the scene provides: level tabs with the log lines,
/// a channel area redrawn from the queued channel messages at every update, and a few buttons. Building
/// finds and wires the window; it never creates it.
/// </summary>
public sealed class DebugConsole
{
    /// <summary>No tab selected.</summary>
    public const int NoTab = int.MaxValue;

    public const float ChannelStepX = 300f;
    public const float ChannelStepY = -200f;

    public static readonly Color UnselectedTab = new(0.78f, 0.78f, 0.78f, 0.7803f);
    public static readonly Color SelectedTab = new(1, 1, 1, 1);

    private readonly Action _switchMap;
    private readonly Action _testCrash;
    private readonly Action _openMapDirectory;
    private SceneObject? consoleWindow;
    private SceneObject? button;
    private SceneObject? content;
    private SceneObject? title;
    private SceneObject? viewport;
    private SceneObject? scrollview;
    private SceneObject? channelcontent;
    private SceneObject? channeltext;
    private readonly List<ChannelMessage> messagelist = [];

    /// <param name="switchMap">Asks the engine for its next map.</param>
    /// <param name="testCrash">Asks the engine to crash, for testing crash reports.</param>
    /// <param name="openMapDirectory">Opens the folder of the default map file.</param>
    public DebugConsole(Action switchMap, Action testCrash, Action openMapDirectory)
    {
        _switchMap = switchMap;
        _testCrash = testCrash;
        _openMapDirectory = openMapDirectory;
    }

    /// <summary>The tab labels in tab order; tab k is title child and viewport child k + 1.</summary>
    public IReadOnlyList<string> tags { get; } = ["All", "Error", "Warning", "Print"];

    public int lasttagindex { get; private set; } = NoTab;

    public IReadOnlyList<ChannelMessage> queuedMessages => messagelist;

    public bool isBuilt => Objects.IsAlive(consoleWindow);

    public bool isShown => isBuilt && consoleWindow!.activeSelf;

    public SceneObject? window => isBuilt ? consoleWindow : null;

    /// <summary>Builds the window when needed, then shows it when hidden and hides it when shown.</summary>
    public void Switch()
    {
        if (!isBuilt)
            Init();
        if (isBuilt)
            consoleWindow!.SetActive(!consoleWindow.activeSelf);
    }

    /// <summary>Builds the window, leaving it hidden; an already built window is only hidden.</summary>
    public void Init()
    {
        if (isBuilt)
        {
            consoleWindow!.SetActive(false);
            return;
        }
        if (SceneObject.Find(ConsolePaths.Root) is not { } root)
            return;
        try
        {
            Build(root);
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }

    /// <summary>Appends the line to its level's tab and to "All"; a type that is no tab label lands in "All" only.</summary>
    public void DebugLog(string? type, string? text)
    {
        if (!isBuilt)
            Init();
        if (!isBuilt)
            return;
        var entry = "[" + type + "] " + text;
        var index = type is null ? -1 : IndexOfTag(type);
        if (index >= 0)
            AppendToTab(index, entry);
        AppendToTab(IndexOfTag("All"), entry);
        ConsolePaths.Part<ScrollView>(scrollview!).verticalNormalizedPosition = 0;
    }

    /// <summary>Queues a message for the next update; dropped while the window is not built.</summary>
    public void ChannelLog(string? text, float x, float y)
    {
        if (isBuilt)
            messagelist.Add(new ChannelMessage(text ?? "", x, y));
    }

    /// <summary>Replaces the messages drawn last time by the queued ones; a failure keeps the queue for the next update.</summary>
    public void Update()
    {
        if (!isBuilt)
            return;
        try
        {
            DrawChannel();
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }

    public void Close()
    {
        if (isBuilt)
            consoleWindow!.SetActive(false);
    }

    public void Stop()
    {
        if (consoleWindow is not null)
            Objects.Destroy(consoleWindow);
    }

    /// <summary>Selects the tab (or, for 0, the channel area) at a title index; the selected one again changes nothing.</summary>
    public void SwitchButton(int i)
    {
        if (i == lasttagindex)
            return;
        if (lasttagindex != NoTab)
        {
            viewport!.transform.GetChild(lasttagindex).sceneObject.SetActive(false);
            Tint(TitleButton(lasttagindex), UnselectedTab);
        }
        var shown = viewport!.transform.GetChild(i).sceneObject;
        shown.SetActive(true);
        Tint(TitleButton(i), SelectedTab);
        if (i != 0)
        {
            scrollview!.SetActive(true);
            var scroll = ConsolePaths.Part<ScrollView>(scrollview);
            scroll.content = shown.transform;
            scroll.verticalNormalizedPosition = 0;
        }
        else
        {
            scrollview!.SetActive(false);
        }
        lasttagindex = i;
    }

    /// <summary>The tab button under the pointer is selected: the channel button or one of the tag buttons.</summary>
    public void CallSwitch()
    {
        var pointer = Input.mousePosition;
        var last = Math.Min(tags.Count, title!.transform.childCount - 1);
        for (var i = 0; i <= last; i++)
        {
            if (title.transform.GetChild(i).sceneObject.GetComponent<RectTransform>() is { } tab && RectTransformUtility.RectangleContainsScreenPoint(tab, pointer))
            {
                SwitchButton(i);
                return;
            }
        }
    }

    private void Build(SceneObject root)
    {
        consoleWindow = ConsolePaths.Child(root, ConsolePaths.Window);
        title = ConsolePaths.Child(consoleWindow, ConsolePaths.Title);
        button = ConsolePaths.Child(consoleWindow, ConsolePaths.TabButton);
        viewport = ConsolePaths.Child(consoleWindow, ConsolePaths.Viewport);
        content = ConsolePaths.Child(consoleWindow, ConsolePaths.TabContent);
        scrollview = ConsolePaths.Child(consoleWindow, ConsolePaths.ScrollView);
        channelcontent = ConsolePaths.Child(consoleWindow, ConsolePaths.ChannelContent);
        channeltext = ConsolePaths.Child(consoleWindow, ConsolePaths.ChannelText);
        WireButtons(consoleWindow);

        Label(button).text = tags[0];
        ConsolePaths.Part<Button>(button).onClick.AddListener(CallSwitch);
        for (var k = 0; k < tags.Count; k++)
        {
            if (k > 0)
            {
                Objects.Instantiate(content, parent: viewport.transform).SetActive(false);
                button = Objects.Instantiate(button, parent: title.transform);
            }
            Label(button).text = tags[k];
            var tab = ConsolePaths.Part<Button>(button);
            tab.onClick.AddListener(CallSwitch);
            Tint(tab, UnselectedTab);
        }
        SwitchButton(1);
        consoleWindow.SetActive(false);
    }

    private void WireButtons(SceneObject window)
    {
        ClickOf(window, ConsolePaths.ChannelButton).AddListener(CallSwitch);
        ClickOf(window, ConsolePaths.NextMapButton).AddListener(_switchMap);
        ClickOf(window, ConsolePaths.CloseButton).AddListener(Close);
        ClickOf(window, ConsolePaths.OpenMapDirectoryButton).AddListener(_openMapDirectory);
        var crash = ConsolePaths.Child(window, ConsolePaths.CrashButton);
        crash.SetActive(false);
        ConsolePaths.Part<Button>(crash).onClick.AddListener(() =>
        {
            Log.Info("crash");
            _testCrash();
        });
    }

    private void DrawChannel()
    {
        var area = channelcontent!.transform;
        for (var i = 1; i < area.childCount; i++)
            Objects.Destroy(area.GetChild(i).sceneObject);
        if (messagelist.Count == 0)
            return;
        channeltext = area.GetChild(0).sceneObject;
        foreach (var message in messagelist)
        {
            channeltext = Objects.Instantiate(channeltext, parent: area);
            ConsolePaths.Part<Text>(channeltext).text = message.text;
            channeltext.transform.localPosition = new Vector3(message.positionx * ChannelStepX, message.positiony * ChannelStepY, 0);
        }
        messagelist.Clear();
    }

    private void AppendToTab(int tagIndex, string entry)
    {
        var panel = ConsolePaths.Part<Text>(viewport!.transform.GetChild(tagIndex + 1).sceneObject);
        panel.text += entry;
    }

    private int IndexOfTag(string type)
    {
        for (var i = 0; i < tags.Count; i++)
        {
            if (string.Equals(tags[i], type, StringComparison.Ordinal))
                return i;
        }
        return -1;
    }

    private Button TitleButton(int index) => ConsolePaths.Part<Button>(title!.transform.GetChild(index).sceneObject);

    private static void Tint(Button tab, Color normal) => tab.colors = tab.colors with { normalColor = normal };

    private static Text Label(SceneObject tabButton) => ConsolePaths.Part<Text>(ConsolePaths.Child(tabButton, ConsolePaths.Label));

    private static UiEvent ClickOf(SceneObject window, string path) => ConsolePaths.Part<Button>(ConsolePaths.Child(window, path)).onClick;
}
