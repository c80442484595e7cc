/*
 * Checks the popup that presents new avatar items, on the headless engine. The constructor fills
 * the item tables, registers an icon and the popup template, installs the popup host and sets a
 * shell that offers only a canvas, all before an item list arrives. The tests then hand over a
 * JSON list, mostly through AvatarUtil.ShowNewAvatarItems and at the end through the unmanaged
 * render callback. They look for the popup under the shared canvas, move game time on by frames or
 * seconds, and read its tiles, the log or the calls sent to the engine.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Client.Avatar;
using Client.Avatar.Editor;
using Client.Callbacks;
using Client.Tests.Binding;
using Client.Tests.Host;
using Engine;
using vantor.sandbox.binding;

namespace Client.Tests.Avatar.Editor;

/// <summary>The new-item popup: from the render back end's callback to the tiles on the avatar canvas, and closing.</summary>
public sealed unsafe class NewItemPopupTests : SuitsEditorFixture
{
    /// <summary>
    /// Used both in the Shirt row and, behind "AvatarHotFix/", as the registered sprite's path; the
    /// two must agree or the icon is not found.
    /// </summary>
    private const string ShirtIcon = "Textures/Icons/Shirt";

    // The login shell as the popup sees it: only its canvas.
    private sealed class CanvasShell(Transform? canvas) : IAvatarShell
    {
        public Transform? GetAvatarUICanvas() => canvas;

        /// <summary>
        /// Throws so that an unexpected dialog shows up as an exception instead of passing
        /// unnoticed.
        /// </summary>
        public void ShowNetworkCloseDialog(string message, string confirmText, Action? confirmAction, Action? cancelAction) =>
            throw new InvalidOperationException("The popup shows no dialog.");

        public string Localize(string key) => key;

        public void SaveWebBrowserVisibility() { }

        public void RestoreWebBrowserVisibility() { }

        public void OnLogout() { }

        public void OnAvatarOpenSetting() { }

        public void OnAvatarOpenSocial() { }
    }

    public NewItemPopupTests()
    {
        // Shirt has an icon path and Coat has none, so tests that only count or place tiles use
        // coats and have no icon to wait for.
        Model.tables.Rows("AvatarClothes", $"Shirt,Blue shirt,0,{ShirtIcon},,,,,,,,1", "Coat,Long coat,0,,,,,,,,,1");
        Model.tables.Rows("AvatarHair", "Bob,Bob cut,2,,,,Icons/Bob,1");
        Model.tables.Rows("AvatarOrnament", "Scarf,Red scarf,NeckAccessory,Neck,0,,,0,1");
        Model.tables.Rows("AvatarSkinColor", "Tan,Tan skin,0,C08060,1");
        var texture = new Texture2D(4, 4) { name = "ShirtIcon" };
        // Each load makes a new sprite over the one texture, so tests recognise the icon by the
        // texture's name and not by the sprite object.
        BuiltinResources.Register("AvatarHotFix/" + ShirtIcon, () => Sprite.Create(texture, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f)));
        BuiltinResources.Register(AvatarUtil.NewItemPopupPath, AvatarNewItemTemplates.Popup);
        AvatarNewItemPopupHost.Install();
        AvatarShell.Current = new CanvasShell(Canvas);
    }

    /// <summary>
    /// Writes the list by hand, with the slot as its number: one coat for an hour gives an entry
    /// with ID "Coat", TimeSec 3600 and TimeLimitUnix 0. IDs are not escaped, so they must hold no
    /// quotes or backslashes.
    /// </summary>
    private static string Items(params (string Id, ESuitItemType Slot, int Seconds)[] items) =>
        "[" + string.Join(',', items.Select(item => $"{{\"ID\":\"{item.Id}\",\"Type\":{(int)item.Slot},\"TimeSec\":{item.Seconds},\"TimeLimitUnix\":0}}")) + "]";

    /// <summary>The tile itself is tinted white when filled, so a white name needs a dark strip drawn under it.</summary>
    private static void NameIsOnDark(AvatarItemTemplate tile)
    {
        var name = tile.m_name!.transform;
        var strip = tile.transform.Find("NameBg");
        Assert.NotNull(strip);
        // Siblings are drawn in index order, so the lower index lies underneath.
        Assert.True(strip.GetSiblingIndex() < name.GetSiblingIndex(), "the strip is drawn before the name");
        var color = strip.sceneObject.GetComponent<Image>()!.color;
        // The weighted sum is the colour's brightness, from 0 for black to 1 for white. A mid grey
        // of 0.5 would fail, and so would a black strip that is more than half transparent.
        Assert.True(0.2126f * color.r + 0.7152f * color.g + 0.0722f * color.b < 0.3f && color.a > 0.5f, $"strip colour {color}");
    }

    private static string Coats(int count) => Items([.. Enumerable.Repeat(("Coat", ESuitItemType.Clothes, 0), count)]);

    /// <summary>
    /// Inactive popups are included, so a popup that is merely hidden still counts and only a
    /// removed one is missing.
    /// </summary>
    private AvatarNewItemPopup[] Popups()
    {
        var found = new List<AvatarNewItemPopup>();
        Canvas.sceneObject.GetComponentsInChildren(found, includeInactive: true);
        return [.. found];
    }

    /// <summary>
    /// Looks only below the scroll view's content, so the result is empty until the popup has put
    /// its first tile there.
    /// </summary>
    private static List<AvatarItemTemplate> Tiles(AvatarNewItemPopup popup)
    {
        var tiles = new List<AvatarItemTemplate>();
        var content = popup.m_scrollview!.GetComponentInChildren<ScrollView>()!.content!;
        content.sceneObject.GetComponentsInChildren(tiles, includeInactive: true);
        return tiles;
    }

    [Fact]
    public void Five_items_rise_into_one_centred_row_one_every_fifth_of_a_second()
    {
        AvatarUtil.ShowNewAvatarItems(Coats(5));
        var popup = Assert.Single(Popups());

        // The waits add up to samples at 0.45, 0.55, 0.75 and 1.75 seconds. With the first tile
        // near 0.5 and a step of 0.2, the second comes near 0.7 and the fifth near 1.3, so no
        // sample falls on the moment a tile appears.
        RunSeconds(0.45);
        Assert.Empty(Tiles(popup));
        RunSeconds(0.1);
        Assert.Single(Tiles(popup));
        RunSeconds(0.2);
        Assert.Equal(2, Tiles(popup).Count);
        RunSeconds(1);

        var tiles = Tiles(popup);
        var half = AvatarNewItemTemplates.ItemsAreaSize.Y / 2;
        // Five tiles 200 apart and centred on zero: tile i stands at (i - 2) * 200.
        Assert.Equal([-400f, -200f, 0f, 200f, 400f], tiles.Select(tile => tile.transform.localPosition.X));
        Assert.All(tiles, tile => Assert.Equal((-half, Vector3.One), (tile.transform.localPosition.Y, tile.transform.localScale)));
        Assert.Equal(0.85f, popup.m_background!.color.a, 3);
        Assert.True(popup.m_okBtnBg!.sceneObject.activeSelf);
    }

    [Fact]
    public void Six_items_appear_together_in_a_grid_of_five_columns()
    {
        AvatarUtil.ShowNewAvatarItems(Coats(6));
        var popup = Assert.Single(Popups());

        // At this same moment a list of five shows a single tile; six is the smallest count that
        // needs a second row.
        RunSeconds(0.55);

        var tiles = Tiles(popup);
        Assert.Equal(6, tiles.Count);
        // The sixth tile wraps to the first column, one row step of 230 lower: -100 - 230 = -330.
        Assert.Equal(
            [new(-400, -100), new(-200, -100), new(0, -100), new(200, -100), new(400, -100), new Vector2(-400, -330)],
            tiles.Select(tile => Place(tile.sceneObject)));
        Assert.All(tiles, tile => Assert.Equal(new Vector2(0.5f, 1), tile.GetComponent<RectTransform>()!.pivot));
    }

    [Fact]
    public void A_tap_on_the_background_before_the_first_wait_shows_every_tile_at_once()
    {
        AvatarUtil.ShowNewAvatarItems(Coats(5));
        var popup = Assert.Single(Popups());
        // Read before any frame runs, this is the title's resting place, to which the animation
        // must bring it back.
        var title = popup.m_title!.transform.localPosition;

        popup.m_background!.GetComponent<Button>()!.onClick.Invoke();
        RunFrames(2);

        Assert.Equal(5, Tiles(popup).Count);
        // The tap skips the wait for the tiles but not the title's movement: after two frames it
        // has left its start height, and it comes to rest within about a second.
        Assert.NotEqual(AvatarNewItemPopup.TitleStartY, popup.m_title.transform.localPosition.Y);
        RunSeconds(1.1);
        Assert.Equal(title, popup.m_title.transform.localPosition);
    }

    [Fact]
    public void Tiles_show_the_names_of_the_rows_the_items_name_and_nothing_for_unknown_ones()
    {
        // Each item is looked up in the table of its own slot. "Nothing" has no row, yet it keeps
        // its tile and its place in the order, with an empty name.
        AvatarUtil.ShowNewAvatarItems(Items(("Coat", ESuitItemType.Clothes, 3600), ("Bob", ESuitItemType.Hair, 0),
            ("Scarf", ESuitItemType.NeckAccessory, 0), ("Nothing", ESuitItemType.Shoes, 0), ("Tan", ESuitItemType.SkinColor, 0)));
        var popup = Assert.Single(Popups());
        popup.OnBgClicked();
        RunFrames(2);

        var tiles = Tiles(popup);
        Assert.Equal(["Coat", "Bob", "Scarf", "Nothing", "Tan"], tiles.Select(tile => tile.sceneObject.name));
        Assert.Equal(["Long coat", "Bob cut", "Red scarf", "", "Tan skin"], tiles.Select(tile => tile.m_name!.text));
        Assert.All(tiles, tile => Assert.Equal(new Color(1, 1, 1, 1), tile.m_name!.color));
        Assert.All(tiles, NameIsOnDark);
        // Only the coat has a time limit, 3600 seconds; a TimeSec of 0 hides the time badge.
        Assert.True(tiles[0].m_timeBg!.sceneObject.activeSelf);
        Assert.False(tiles[1].m_timeBg!.sceneObject.activeSelf);
        // Bob's row is the only one of these that gives an icon path, so the other images stay
        // disabled.
        Assert.Equal([false, true, false, false, false], tiles.Select(tile => tile.m_icon!.enabled));
    }

    [Fact]
    public void An_icon_spins_until_its_bundle_arrives_and_then_shows_upright()
    {
        AvatarUtil.ShowNewAvatarItems(Items(("Shirt", ESuitItemType.Clothes, 0)));
        var popup = Assert.Single(Popups());
        popup.OnBgClicked();
        RunFrames(2);
        var icon = Assert.Single(Tiles(popup)).m_icon!;
        Assert.Null(icon.sprite);
        Assert.Equal(1, popup.SpinningIcons);
        var angle = icon.transform.eulerAngles.Z;
        RunFrames(1);
        Assert.NotEqual(angle, icon.transform.eulerAngles.Z);

        // The sprite was registered from the start; it is the bundle's arrival that ends the wait,
        // sets the sprite and turns the image back to zero.
        Model.LoadBundle("avatarhotfix_textures");

        Assert.Equal("ShirtIcon", icon.sprite?.texture?.name);
        Assert.Equal(Vector3.Zero, icon.transform.eulerAngles);
        Assert.Equal(0, popup.SpinningIcons);
    }

    [Fact]
    public void Two_popups_waiting_for_the_same_bundle_each_show_their_icon_when_it_arrives()
    {
        AvatarUtil.ShowNewAvatarItems(Items(("Shirt", ESuitItemType.Clothes, 0)));
        // Lets the first popup live through a frame before the second is made; the second must not
        // replace it.
        RunFrames(1);
        AvatarUtil.ShowNewAvatarItems(Items(("Shirt", ESuitItemType.Clothes, 0)));
        var popups = Popups();
        Assert.Equal(2, popups.Length);
        foreach (var popup in popups)
            popup.OnBgClicked();
        RunFrames(2);
        Assert.Equal([1, 1], popups.Select(popup => popup.SpinningIcons));

        // A single load has to serve both waiting popups, so the first one served must not end the
        // wait for the other.
        Model.LoadBundle("avatarhotfix_textures");

        Assert.Equal([0, 0], popups.Select(popup => popup.SpinningIcons));
        Assert.All(popups, popup => Assert.Equal("ShirtIcon", Assert.Single(Tiles(popup)).m_icon!.sprite?.texture?.name));
    }

    [Fact]
    public void OK_asks_for_the_owned_items_again_hides_the_popup_and_removes_it_half_a_second_later()
    {
        AvatarUtil.ShowNewAvatarItems(Coats(1));
        var popup = Assert.Single(Popups());
        RunFrames(2);
        // Drops the calls recorded so far, so the comparison below sees only what the click sends.
        StandInHost.ClearSent();

        popup.m_okBtnBg!.GetComponent<Button>()!.onClick.Invoke();

        Assert.False(popup.sceneObject.activeSelf);
        Assert.Equal([new SentCall("GetAvatarItemsListFromServer", "1")], StandInHost.Sent());
        // The popup is already inactive here, so its removal must go on without it being shown:
        // still present after 0.4 seconds, gone after 0.6.
        RunSeconds(0.4);
        Assert.Single(Popups());
        RunSeconds(0.2);
        Assert.Empty(Popups());
    }

    /// <summary>
    /// An empty array, the JSON literal null and a text of no length all count as no items. None is
    /// an error, and the received text is still logged, directly behind the method's name.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("null")]
    [InlineData("")]
    public void No_items_show_no_popup(string json)
    {
        AvatarUtil.ShowNewAvatarItems(json);

        Assert.Empty(Popups());
        Assert.Contains((LogLevel.Information, "ShowNewAvatarItems" + json), Logged);
    }

    [Fact]
    public void Without_the_login_shell_s_canvas_nothing_is_shown()
    {
        // With no shell there is no canvas to put the popup under, and the call must return
        // without throwing.
        AvatarShell.Current = null;

        AvatarUtil.ShowNewAvatarItems(Coats(2));

        Assert.Empty(Popups());
    }

    [Fact]
    public void The_render_callback_brings_the_items_to_the_popup()
    {
        RenderCallback(Coats(2));

        // No frame is run first: the callback creates and shows the popup before it returns.
        var popup = Assert.Single(Popups());
        Assert.Equal(["Coat", "Coat"], popup.m_itemsData!.Select(item => item.ID));
        Assert.True(popup.sceneObject.activeSelf);
    }

    /// <summary>
    /// The three texts are an object where a list is expected, a list that breaks off, and an item
    /// whose ID is null. The callback must return normally and leave one error in the log, since
    /// the exception may not cross into unmanaged code.
    /// </summary>
    [Theory]
    [InlineData("{\"ID\":\"Coat\"}")]
    [InlineData("[{\"ID\":\"Coat\",")]
    [InlineData("[{\"ID\":null,\"Type\":3}]")]
    public void Text_that_is_no_item_list_is_logged_whole_at_the_render_callback_and_shows_nothing(string json)
    {
        RenderCallback(json);

        Assert.Empty(Popups());
        var error = Assert.Single(Logged, entry => entry.Level == LogLevel.Error);
        Assert.Contains("new-item list", error.Text);
        Assert.Contains(nameof(InvalidDataException), error.Text);
    }

    /// <summary>The text as the engine hands it to the render back end's callback, through its edge.</summary>
    private static void RenderCallback(string json)
    {
        // Registers the callbacks only if no earlier test in the process has done so.
        if (!StandIn.IsRegistered("showNewAvatarItems"))
            EngineCallbacks.Register();
        var render = StandIn.ServiceRecord(eSandboxType.kType_sClientRenderApi);
        var text = Marshal.StringToCoTaskMemUTF8(json);
        try
        {
            ((delegate* unmanaged<nint, nint, void>)&sClientRenderApi.bindingDelegateFunction_showNewAvatarItems)(render, text);
        }
        finally
        {
            // The text is released as soon as the callback is back, even after an exception, so
            // the callback must have read it by then.
            Marshal.FreeCoTaskMem(text);
        }
    }
}
