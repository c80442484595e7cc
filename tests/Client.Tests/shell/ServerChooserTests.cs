/*
 * Builds a server chooser by hand on a headless engine and checks its rows, highlight and
 * confirmed name. The constructor wires one template row under a list root and switches the node
 * on. Each test then calls show, reads the rows back from the scene through Rows and clicks them.
 * Names confirmed by OnEnterClick collect in _entered, in order.
 */
using Client.Shell;

namespace Client.Tests.Shell;

/// <summary>The server chooser's rows, highlight and Enter.</summary>
public sealed class ServerChooserTests : IDisposable
{
    private readonly HeadlessHost _engine = new();
    private readonly UiChooseServerConfig _chooser;
    private readonly List<string?> _entered = [];

    public ServerChooserTests()
    {
        var node = new SceneObject("ChooseServer");
        // The node is inactive while its root and template row are assigned, and is switched on
        // only when both are in place.
        node.SetActive(false);
        var root = new SceneObject("List");
        root.transform.SetParent(node.transform, false);
        var template = new SceneObject("Item");
        template.transform.SetParent(root.transform, false);
        var item = template.AddComponent<UiServerConfigItem>();
        item.m_text = template.AddComponent<Text>();
        item.m_image = new SceneObject("Background").AddComponent<Image>();
        item.m_image.transform.SetParent(template.transform, false);
        _chooser = node.AddComponent<UiChooseServerConfig>();
        _chooser.m_root = root;
        _chooser.m_itemInstance = item;
        node.SetActive(true);
        _chooser.enterAction = _entered.Add;
    }

    public void Dispose() => _engine.Dispose();

    private UiServerConfigItem[] Rows()
    {
        var rows = new List<UiServerConfigItem>();
        _chooser.m_root!.GetComponentsInChildren(rows);
        return [.. rows];
    }

    /// <summary>
    /// A row counts as chosen when its background has its own highlight colour, so the choice is
    /// read from what is drawn.
    /// </summary>
    private static bool Highlighted(UiServerConfigItem row) => row.m_image!.color == row.m_highlightColor;

    [Fact]
    public void Rows_follow_the_names_the_first_is_chosen_and_a_click_moves_the_choice()
    {
        _chooser.show(["trunk", "alpha", "alpha"]);
        var rows = Rows();
        Assert.Equal(["trunk", "alpha", "alpha"], rows.Select(row => row.m_text!.text));
        Assert.Equal([true, false, false], rows.Select(Highlighted));
        // Enter before a click confirms the first row, which puts "trunk" in _entered.
        _chooser.OnEnterClick();

        // Two rows are named "alpha", and only the clicked one may light up, so the choice has to
        // follow the row and not its name.
        rows[2].OnClick();
        Assert.Equal([false, false, true], rows.Select(Highlighted));
        _chooser.OnEnterClick();
        Assert.Equal(["trunk", "alpha"], _entered);
    }

    [Fact]
    public void Showing_again_replaces_every_row_and_chooses_the_new_first()
    {
        _chooser.show(["a", "b"]);
        Rows()[1].OnClick();
        _chooser.show(["c"]);
        // One frame runs before the rows are read, so that rows whose removal waits for the frame
        // are gone.
        _engine.RunFrames(1);
        Assert.Equal(["c"], Rows().Select(row => row.m_text!.text));
        // The second row was chosen in the old list. Enter has to give "c", so that choice must
        // not carry over into a list of one.
        _chooser.OnEnterClick();
        Assert.Equal(["c"], _entered);
    }

    [Fact]
    public void Hidden_at_creation_and_after_hide()
    {
        Assert.False(_chooser.m_root!.activeSelf);
        // An empty list still opens the chooser: visibility follows show and hide, not the number
        // of names.
        _chooser.show([]);
        Assert.True(_chooser.m_root.activeSelf);
        _chooser.hide();
        Assert.False(_chooser.m_root.activeSelf);
    }
}
