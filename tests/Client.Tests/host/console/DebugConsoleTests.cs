using System.Numerics;
using vantor.sandbox.binding;
using Client.Host.Console;
using Client.Tests.Binding;
using Client.Tests.Host.Control;
using Client.Callbacks;

namespace Client.Tests.Host.Console;

/// <summary>The six console callbacks, made by the stand-in engine on the console window the scene provides.</summary>
public unsafe class DebugConsoleTests : ControlTest
{
    private SceneObject? _root;

    /// <summary>
    /// Track leaves the root to the base class, which destroys it after the test if it is still
    /// alive. A test may therefore destroy _root itself and call this again; the helpers then
    /// follow the newer root.
    /// </summary>
    private SceneObject Scene() => _root = Track(ConsoleWindowScene.Build());

    private static DebugConsole Console => ((ConsoleHandler)sDebugConsoleApi.handler!).ConsoleOf(sDebugConsoleApi.instance!);

    /// <summary>
    /// The search goes down from the root, so it finds the window while it is hidden too, which the
    /// activeSelf checks rely on.
    /// </summary>
    private SceneObject Window => _root!.transform.Find(ConsolePaths.Window)!.sceneObject;

    private T At<T>(string path) where T : Component => Window.transform.Find(path)!.sceneObject.GetComponent<T>()!;

    /// <summary>
    /// The log texts start at the viewport's child 1, in the order All, Error, Warning, Print.
    /// TabText(0) reads child 1, the All log, and TabText(3) reads child 4, the Print log.
    /// </summary>
    private string TabText(int tag) => Window.transform.Find(ConsolePaths.Viewport)!.GetChild(tag + 1).sceneObject.GetComponent<Text>()!.text;

    private Transform Title => Window.transform.Find(ConsolePaths.Title)!;

    private Transform Channel => Window.transform.Find(ConsolePaths.ChannelContent)!;

    private static void Log(string? type, string? text) => Call("debugLog", Args().Add(type).Add(text));

    [Fact]
    public void Switching_a_fresh_console_builds_and_shows_it_and_a_second_switch_hides_it()
    {
        Scene();
        Call("switchConsole");
        Assert.True(Window.activeSelf);
        Assert.Equal(5, Title.childCount); // the channel button and one button per tab
        Assert.Equal(["Channel", "All", "Error", "Warning", "Print"],
            Enumerable.Range(0, 5).Select(i => Title.GetChild(i).Find("Text")!.sceneObject.GetComponent<Text>()!.text));
        Assert.False(Window.transform.Find(ConsolePaths.CrashButton)!.sceneObject.activeSelf);
        // This index counts title buttons, where 0 is the channel, so 1 means All. It is one
        // higher than the tag TabText takes for the same tab.
        Assert.Equal(1, Console.lasttagindex);

        Call("switchConsole");
        Assert.False(Window.activeSelf);
        // Initialising a console that is already built must not bring a hidden window back.
        Call("initConsole");
        Assert.False(Window.activeSelf);
    }

    [Fact]
    public void The_engine_builds_its_console_hidden_and_its_console_key_shows_and_hides_it()
    {
        const int backQuote = 96;
        Scene();
        StandInHost.Frames(1);
        Assert.False(Window.activeSelf);
        Assert.StartsWith("[Print] Debug console ready", TabText(0));

        StandInHost.SetKeyState(backQuote, 1);
        StandInHost.Frames(3); // held: one switch, however long the key stays down
        Assert.True(Window.activeSelf);
        Assert.Equal("none · frame -1", Channel.GetChild(Channel.childCount - 1).sceneObject.GetComponent<Text>()!.text);

        // The frame at 0 releases the key. State 2 then switches the console just as state 1 did,
        // so the shown window ends hidden.
        StandInHost.SetKeyState(backQuote, 0);
        StandInHost.Frames(1);
        StandInHost.SetKeyState(backQuote, 2);
        StandInHost.Frames(1);
        Assert.False(Window.activeSelf);
    }

    /// <summary>
    /// The columns are the lines sent, then the expected text of All, Error and Warning. Every line
    /// goes to All, and once more to the tab whose name equals its type. "Info" has no tab, so it
    /// shows in All only; "All" matches All itself, so "y" appears there twice; "warning" differs
    /// in case from "Warning" and stays out of that tab.
    /// </summary>
    public static TheoryData<(string Type, string Text)[], string, string, string> Lines => new()
    {
        { [("Warning", "a\n"), ("Warning", "b\n")], "[Warning] a\n[Warning] b\n", "", "[Warning] a\n[Warning] b\n" },
        { [("Info", "x")], "[Info] x", "", "" },
        { [("All", "y")], "[All] y[All] y", "", "" },
        { [("Error", "e"), ("warning", "w")], "[Error] e[warning] w", "[Error] e", "" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Log_lines_land_in_their_tab_and_in_All(
        (string Type, string Text)[] lines, string all, string error, string warning)
    {
        Scene();
        foreach (var (type, text) in lines)
            Log(type, text);
        // The fourth text is the Print tab, which stays empty because no row sends that type.
        Assert.Equal((all, error, warning, ""), (TabText(0), TabText(1), TabText(2), TabText(3)));
        // Position 0 is the bottom of the log, where the newest line is.
        Assert.Equal(0, At<ScrollView>(ConsolePaths.ScrollView).verticalNormalizedPosition);
        Assert.False(Window.activeSelf); // a log line builds the window but does not show it
    }

    [Fact]
    public void Channel_messages_show_for_one_update_at_steps_of_300_and_minus_200()
    {
        // There is no window yet, so this message is lost rather than kept: the list checked below
        // holds only "one" and "two".
        Call("channelLog", Args().Add("dropped").Add(1f).Add(1f));
        Scene();
        Call("initConsole");
        Call("channelLog", Args().Add("one").Add(1f).Add(1f));
        Call("channelLog", Args().Add("two").Add(0f).Add(2f));
        Call("clientUpdateConsole");

        // Child 0 belongs to the channel itself and remains when no message is shown, so two
        // messages make three children and start at index 1.
        Assert.Equal(3, Channel.childCount);
        Assert.Equal(["one", "two"], new[] { 1, 2 }.Select(i => Channel.GetChild(i).sceneObject.GetComponent<Text>()!.text));
        // The two floats are multiplied by 300 and -200: (1, 1) lands at (300, -200) and (0, 2) at
        // (0, -400).
        Assert.Equal([new Vector3(300, -200, 0), new Vector3(0, -400, 0)], new[] { 1, 2 }.Select(i => Channel.GetChild(i).localPosition));
        Assert.Empty(Console.queuedMessages);

        // The first update emptied the queue, so this one has nothing to show and only removes the
        // two old texts.
        Call("clientUpdateConsole");
        Headless.RunFrames(1); // destruction takes effect at the end of the frame
        Assert.Equal(1, Channel.childCount);
    }

    [Fact]
    public void Tab_buttons_select_by_pointer_colour_the_selection_and_scroll_to_the_bottom()
    {
        Scene();
        Call("switchConsole");
        Headless.RunFrames(1); // lays the title row out
        var scroll = At<ScrollView>(ConsolePaths.ScrollView);

        Click(3); // "Warning"
        Assert.Equal(3, Console.lasttagindex);
        Assert.Equal(DebugConsole.SelectedTab, TitleButton(3).colors.normalColor);
        Assert.Equal(DebugConsole.UnselectedTab, TitleButton(1).colors.normalColor);
        // Selecting a tab also swaps what the scroll view moves: title index 3 goes with the
        // viewport's child 3, the Warning log.
        Assert.Same(Window.transform.Find(ConsolePaths.Viewport)!.GetChild(3), scroll.content);
        Assert.Equal(0, scroll.verticalNormalizedPosition);

        // Moves the view to the top first, so a second selection would show itself by jumping back
        // to 0.
        scroll.verticalNormalizedPosition = 1;
        Click(3); // the selected tab again changes nothing
        Assert.Equal(1, scroll.verticalNormalizedPosition);

        Click(0); // the channel button hides the scroll view
        Assert.False(scroll.sceneObject.activeSelf);
        Assert.Equal(0, Console.lasttagindex);
    }

    [Fact]
    public void A_mouse_click_on_the_Error_tab_selects_it_through_the_event_system()
    {
        Scene();
        Call("switchConsole");
        Headless.RunFrames(1);
        Headless.input.mousePosition = RectTransformUtility.ScreenBounds(Title.GetChild(2).sceneObject.GetComponent<RectTransform>()!).center;
        // Only the input state changes here, unlike in Click, which calls the button directly.
        // Press and release get a frame each, so the event system sees them as two steps and the
        // check between them still finds All, index 1.
        Headless.input.PressMouseButton(0);
        Headless.RunFrames(1);
        Assert.Equal(1, Console.lasttagindex); // a click needs the release
        Headless.input.ReleaseMouseButton(0);
        Headless.RunFrames(1);
        Assert.Equal(2, Console.lasttagindex);
        Assert.Equal(DebugConsole.SelectedTab, TitleButton(2).colors.normalColor);
    }

    [Fact]
    public void The_log_starts_at_its_newest_line_and_the_mouse_wheel_scrolls_it_back_and_forth()
    {
        Scene();
        Call("switchConsole");
        // Eighty lines make the log taller than the viewport; without that there would be nothing
        // to scroll. They go to Print and to All, and All, child 1, is the tab a fresh console has
        // selected.
        for (var i = 0; i < 80; i++)
            Log("Print", $"line {i}\n");
        Headless.RunFrames(1); // the log's rectangle grows to its lines
        var scroll = At<ScrollView>(ConsolePaths.ScrollView);
        var log = Window.transform.Find(ConsolePaths.Viewport)!.GetChild(1).sceneObject.GetComponent<RectTransform>()!;
        var viewport = At<RectTransform>(ConsolePaths.Viewport);
        Assert.True(log.rect.height > viewport.rect.height, $"the log is {log.rect.height} high");
        Assert.Equal(0, scroll.verticalNormalizedPosition, 3);

        var bottom = log.anchoredPosition.Y;
        Headless.input.mousePosition = RectTransformUtility.ScreenBounds(viewport).center;
        Headless.input.Scroll(new Vector2(0, 1)); // up: back to older lines
        Headless.RunFrames(1);
        // One notch up lowers the anchored Y by one WheelStep, and the normalized position rises
        // above 0.
        Assert.Equal(bottom - ConsoleWindowScene.WheelStep, log.anchoredPosition.Y, 3);
        Assert.True(scroll.verticalNormalizedPosition > 0);

        // After one notch up, three down would end two steps below the bottom, so an exact return
        // to the start shows that the position is clamped.
        Headless.input.Scroll(new Vector2(0, -3)); // down past the newest line: it stops there
        Headless.RunFrames(1);
        Assert.Equal(bottom, log.anchoredPosition.Y, 3);
    }

    [Fact]
    public void Buttons_ask_the_engine_for_the_next_map_and_close_the_window()
    {
        Scene();
        Call("switchConsole");
        // The count is taken before the click and compared as a difference, so earlier calls to
        // the same function do not matter.
        var before = StandIn.CallCount("sDebugConsoleApi::switchMap");
        At<Button>(ConsolePaths.NextMapButton).Click();
        Assert.Equal(before + 1, StandIn.CallCount("sDebugConsoleApi::switchMap"));
        ((delegate* unmanaged<int, int>)StandIn.Export("binding_test_loadWorld"))(0); // the world that click asked for is not for the next test

        At<Button>(ConsolePaths.CloseButton).Click();
        Assert.False(Window.activeSelf);
    }

    [Fact]
    public void Without_a_scene_window_nothing_is_built_and_a_missing_part_is_named()
    {
        // With no window in the scene, switching and logging both do nothing and report no error;
        // only a window that lacks a part is an error.
        Call("switchConsole");
        Log("Error", "lost");
        Assert.False(Console.isBuilt);
        Assert.Empty(Errors());

        Scene();
        // Removed immediately, not at the end of the frame, so the part is already gone when
        // initConsole looks for it.
        Engine.Scenes.Objects.DestroyImmediate(Window.transform.Find(ConsolePaths.ChannelContent)!.sceneObject);
        Call("initConsole");
        Assert.Contains("no 'ScrollView/Viewport/ChannelContent'", Assert.Single(Errors()));
    }

    [Fact]
    public void Stopping_destroys_the_window_and_a_later_build_finds_the_new_one()
    {
        Scene();
        Call("initConsole");
        Call("stopConsole");
        Headless.RunFrames(1);
        Assert.False(Console.isBuilt);
        // Stopping destroyed the window but not the root above it. The old root has to go before
        // the second scene is built, so the later build can only find the new window.
        Engine.Scenes.Objects.DestroyImmediate(_root!);

        Scene();
        Log("Print", "again");
        Assert.True(Console.isBuilt);
        Assert.Equal("[Print] again", TabText(3));
    }

    /// <summary>
    /// Windows gets the map file itself, with backslashes and the select switch joined to the path
    /// in one argument. The other two get the folder with forward slashes.
    /// </summary>
    [Theory]
    [InlineData(AppPlatform.Windows, "explorer.exe", "/select,C:\\data\\resources\\game\\internal\\default.smap")]
    [InlineData(AppPlatform.Linux, "xdg-open", "C:/data/resources/game/internal")]
    [InlineData(AppPlatform.MacOS, "open", "C:/data/resources/game/internal")]
    public void The_map_folder_opens_without_a_shell_with_the_path_as_one_argument(AppPlatform platform, string program, string argument)
    {
        // Command only describes the process and starts nothing, so all three platforms can be
        // checked on any machine. An ArgumentList entry is passed on as one argument, so a path
        // with spaces stays whole.
        var start = MapFolderOpener.Command(platform, "C:/data");
        Assert.False(start.UseShellExecute);
        Assert.Equal(program, start.FileName);
        Assert.Equal([argument], start.ArgumentList);
    }

    [Fact]
    public void The_tab_labels_lay_out_as_glyphs_inside_their_tabs()
    {
        Scene();
        Call("switchConsole");
        Headless.RunFrames(1);
        string[] labels = ["All", "Error", "Warning", "Print"];
        for (var i = 0; i < labels.Length; i++)
        {
            // Title child 0 is the channel button, so label i belongs to child i + 1.
            var tab = Title.GetChild(i + 1);
            var label = tab.Find(ConsolePaths.Label)!.sceneObject.GetComponent<Text>()!;
            Assert.Equal(labels[i], label.text);
            var layout = label.cachedTextGenerator;
            // One quad per letter, all counted as visible, means that no letter was cut off or
            // wrapped out of sight.
            Assert.Equal(labels[i].Length, layout.quads.Length);
            Assert.Equal(labels[i].Length, layout.characterCountVisible);
            // The label fills its tab, so the whole word shows inside the tab's rectangle.
            var r = label.rectTransform.rect;
            Assert.Equal(tab.sceneObject.GetComponent<RectTransform>()!.rect.size, r.size);
            foreach (var quad in layout.quads)
                Assert.True(quad.min.X >= r.xMin && quad.max.X <= r.xMax && quad.min.Y >= r.yMin && quad.max.Y <= r.yMax, $"'{labels[i]}' has a glyph outside its tab");
        }
    }

    private Button TitleButton(int index) => Title.GetChild(index).sceneObject.GetComponent<Button>()!;

    /// <summary>
    /// Puts the pointer over the button and runs a frame before calling Click directly, so the
    /// pointer is already in place when the button's handler runs. The index counts title children:
    /// 0 is the channel, 1 is All.
    /// </summary>
    private void Click(int titleIndex)
    {
        Headless.input.mousePosition = RectTransformUtility.ScreenBounds(Title.GetChild(titleIndex).sceneObject.GetComponent<RectTransform>()!).center;
        Headless.RunFrames(1);
        TitleButton(titleIndex).Click();
    }
}
