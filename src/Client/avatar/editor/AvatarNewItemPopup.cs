/*
 * Plays the reveal of a list of avatar items, filling each tile from the data table of its slot.
 * The list must be in m_itemsData before Start, which loads the tables, subscribes to finished
 * bundles and starts the animation only if a list is there. AniCoroutine runs the opening, then
 * ShowNewDrops makes the tiles through NewTile. Icons that cannot be shown yet sit in two
 * dictionaries: Update turns them, and AssetBundleLoadLisner puts in the sprite and drops them.
 */
using System.Collections;
using System.Numerics;
using Client.Avatar;
using Client.Content;
using Client.Core;
using Engine;

namespace Client.Avatar.Editor;

/// <summary>
/// The popup announcing newly received items: the background dims in, the title slides down into place, the OK
/// button fades in and the item tiles appear, one by one in a row for up to five items, else all at once in a grid
/// of five columns. A tap on the background skips the remaining waits. Icons whose bundle is not loaded spin
/// until it arrives.
/// </summary>
public sealed class AvatarNewItemPopup : Behaviour
{
    /// <summary>
    /// Both the largest count shown as a single row and the number of grid columns. ShowNewDrops
    /// centres the grid with a fixed 2 * cell.X, that is (5 - 1) / 2 cells, so the two must change
    /// together.
    /// </summary>
    public const int RowItems = 5;
    public const float TitleStartY = 140;
    public const float BackgroundAlpha = 0.85f;
    public const float CloseDelaySeconds = 0.5f;

    public AvatarItemTemplate? m_itemTemplate;
    private AvatarShoesDataTable? m_shoesDataTable;
    private AvatarHandsDataTable? m_handsDataTable;
    private AvatarClothesDataTable? m_clothesDataTable;
    private AvatarHairDataTable? m_hairDataTable;
    private AvatarHeadDataTable? m_headDataTable;
    private AvatarFaceDataTable? m_faceDataTable;
    private AvatarOrnamentDataTable? m_ornamentDataTable;
    private AvatarTrousersDataTable? m_trousersDataTable;
    private AvatarSkinColorDataTable? m_skinColorDataTable;
    public SceneObject? m_scrollview;
    public List<UserAvatarItem>? m_itemsData;
    /// <summary>
    /// The path each spinning image waits for. Its keys match those of m_spritesRotateList:
    /// SetSpriteRes adds to both and Forget removes from both.
    /// </summary>
    private Dictionary<Image, SpriteInfo> m_waitingForAssetbundleList = [];
    private Dictionary<Image, Transform> m_spritesRotateList = [];
    public Vector3 m_rotationAxis = new(0, 0, 1);
    public float m_rotateSpeed = 0.5f;
    /// <summary>
    /// Once true it stays true, so a tap ends the wait in progress and each one after it; tweens
    /// already started still run on.
    /// </summary>
    private bool m_skipAni;
    public Image? m_background;
    public Text? m_title;
    public Image? m_okBtnBg;
    public Text? m_btnText;

    // Made at start, not at construction: a copy of the template takes its fields, and a listener made then would
    // be the template's.
    private Action<string>? _bundleListener;

    /// <summary>The icons of this popup still spinning while their bundle loads.</summary>
    public int SpinningIcons => m_spritesRotateList.Count;

    protected override void Awake()
    {
        TemplateParts.OnClick(m_background?.sceneObject, "background", OnBgClicked);
        TemplateParts.OnClick(m_okBtnBg?.sceneObject, "OK button", ClickClose);
    }

    protected override void Start()
    {
        m_waitingForAssetbundleList = [];
        m_spritesRotateList = [];
        _bundleListener = AssetBundleLoadLisner;
        AssetbundleResMgr.LoadFinishEvent.AddListener(_bundleListener);
        m_shoesDataTable = AvatarShoesDataTable.Create();
        m_handsDataTable = AvatarHandsDataTable.Create();
        m_clothesDataTable = AvatarClothesDataTable.Create();
        m_hairDataTable = AvatarHairDataTable.Create();
        m_headDataTable = AvatarHeadDataTable.Create();
        m_faceDataTable = AvatarFaceDataTable.Create();
        m_ornamentDataTable = AvatarOrnamentDataTable.Create();
        m_trousersDataTable = AvatarTrousersDataTable.Create();
        m_skinColorDataTable = AvatarSkinColorDataTable.Create();
        if (m_itemsData is not null)
            StartRoutine(AniCoroutine());
    }

    protected override void Update()
    {
        foreach (var (_, spinning) in m_spritesRotateList)
        {
            // The step is per frame, not per second: with the defaults each Update takes 0.5 off
            // the z angle. Destroyed images are passed over.
            if (Objects.IsAlive(spinning))
                spinning.eulerAngles -= m_rotationAxis * m_rotateSpeed;
        }
    }

    // A popup that goes with its canvas, not by OK, must not stay subscribed to the bundle manager.
    protected override void OnDestroy() => StopListening();

    public void OnBgClicked() => m_skipAni = true;

    /// <summary>
    /// Hides the popup at once and destroys it half a second later. It unsubscribes first, so a
    /// bundle finishing in between no longer reaches it.
    /// </summary>
    public void ClickClose()
    {
        HostRequests.CallGetAvatarItemsListFromServer();
        StopListening();
        sceneObject.SetActive(false);
        Objects.Destroy(sceneObject, CloseDelaySeconds);
    }

    /// <summary>Puts the icon at <paramref name="resPath"/> on the image now, or spins the image until its bundle arrives; an empty path is no icon.</summary>
    public void SetSpriteRes(Image obj, string resPath)
    {
        // An image still waiting for an earlier path must be forgotten here, or that bundle's
        // arrival would put the old sprite on it.
        if (resPath.Length == 0)
        {
            obj.sprite = null;
            obj.enabled = false;
            Forget(obj);
            return;
        }
        if (AvatarUtil.checkAssetbundleSprite(resPath))
        {
            obj.sprite = AvatarUtil.LoadSprite(resPath);
            Forget(obj);
            return;
        }
        // The indexer replaces an earlier entry, so an image given a second path waits only for
        // the latest one.
        m_spritesRotateList[obj] = obj.transform;
        m_waitingForAssetbundleList[obj] = new SpriteInfo(obj, resPath);
    }

    /// <summary>
    /// The bundle name is not used: whichever bundle finished, each waiting path is checked again,
    /// and those still not loaded go on spinning.
    /// </summary>
    public void AssetBundleLoadLisner(string assetbundleName)
    {
        // ToList takes a snapshot, because Forget removes from the dictionary while the loop runs.
        foreach (var (image, info) in m_waitingForAssetbundleList.Reverse().ToList())
        {
            if (!Objects.IsAlive(image) || !AvatarUtil.checkAssetbundleSprite(info.spritePath))
                continue;
            image.transform.eulerAngles = Vector3.Zero;
            image.sprite = AvatarUtil.LoadSprite(info.spritePath);
            Forget(image);
        }
    }

    private void StopListening()
    {
        if (_bundleListener is not null)
            AssetbundleResMgr.LoadFinishEvent.RemoveListener(_bundleListener);
    }

    private void Forget(Image image)
    {
        m_spritesRotateList.Remove(image);
        m_waitingForAssetbundleList.Remove(image);
    }

    /// <summary>
    /// Keeps the title's place from the template as the target of its slide. Tweens are not
    /// awaited, so the steps overlap: when the half-second wait ends, the one-second background
    /// fade is about halfway, near alpha 0.425.
    /// </summary>
    private IEnumerator AniCoroutine()
    {
        var title = Part(m_title, "title").transform;
        var titlePlace = title.localPosition;
        title.localPosition = new Vector3(0, TitleStartY, 0);
        var background = Part(m_background, "background");
        var okBackground = Part(m_okBtnBg, "OK button");
        var okLabel = Part(m_btnText, "OK label");
        background.color = new Color(0, 0, 0, 0);
        okLabel.color = new Color(1, 1, 1, 0);
        okBackground.color = WithAlpha(okBackground.color, 0);
        // Inactive until the first wait is over, so the still invisible button cannot be tapped.
        okBackground.sceneObject.SetActive(false);
        FadeTo(background, BackgroundAlpha, 1);
        yield return Wait(0.5f);
        Tween.MoveLocal(title, titlePlace, 1);
        okBackground.sceneObject.SetActive(true);
        FadeTo(okBackground, 1, 1);
        FadeTo(okLabel, 1, 1);
        yield return ShowNewDrops();
    }

    /// <summary>
    /// Sizes the scroll content, then places the tiles from its top centre, so x = 0 is the middle
    /// and y goes negative downwards. Without a list it ends before touching anything.
    /// </summary>
    private IEnumerator ShowNewDrops()
    {
        if (m_itemsData is not { } items)
            yield break;
        var area = Part(m_scrollview, "scroll view").GetComponent<RectTransform>()!.rect;
        var content = m_scrollview!.GetComponentInChildren<ScrollView>(includeInactive: true)?.content?.sceneObject.GetComponent<RectTransform>()
            ?? throw new InvalidOperationException("The new-item popup's scroll view holds no scroll view with a content.");
        var cell = AvatarUtil.contentItemSizeMobile;
        var n = items.Count;
        // A height, despite the name. The cast keeps the fraction for Ceiling: 7 items give 7 / 5
        // = 1.4, hence 2 rows and 2 * cell.Y + 100, where integer division would give 1 row.
        var rows = cell.Y * MathF.Ceiling(n / (float)RowItems) + 100;
        content.sizeDelta = new Vector2(area.width, rows > area.height ? rows : area.height);
        if (n > RowItems)
        {
            for (var i = 0; i < n; i++)
            {
                var tile = NewTile(items[i], content);
                Tween.Scale(tile.transform, Vector3.One, 0.5f);
                tile.GetComponent<RectTransform>()!.pivot = new Vector2(0.5f, 1);
                // Columns run from -2 to 2 cell widths. Index 7 has column 2 and row 1, so it
                // lands at x = 0, y = -100 - cell.Y.
                tile.transform.localPosition = new Vector3(cell.X * (i % RowItems) - 2 * cell.X, -100 - (i / RowItems) * cell.Y, 0);
            }
            yield break;
        }
        for (var i = 0; i < n; i++)
        {
            var tile = NewTile(items[i], content);
            tile.GetComponent<RectTransform>()!.pivot = new Vector2(0.5f, 0.5f);
            // Centres the row for any count: 3 tiles stand at -cell.X, 0 and cell.X, 2 tiles half
            // a cell to either side.
            var x = cell.X * i - cell.X * (n - 1) / 2;
            tile.transform.localPosition = new Vector3(x, 100 - area.height, 0);
            Tween.Scale(tile.transform, Vector3.One, 0.3f);
            // Rises to the middle of the area: at a height of 560, from y = -460 to -280. The next
            // tile starts after 0.2 seconds, before this move ends.
            Tween.MoveLocal(tile.transform, new Vector3(x, -area.height / 2, 0), 0.3f);
            yield return Wait(0.2f);
        }
    }

    /// <summary>
    /// Makes a filled tile at a tenth of its size, the start of the scale tween that the caller
    /// adds along with pivot and position.
    /// </summary>
    private SceneObject NewTile(UserAvatarItem item, RectTransform content)
    {
        var template = Part(m_itemTemplate, "item tile").sceneObject;
        var tile = Objects.Instantiate(template, Vector3.Zero, Quaternion.Identity, content.transform);
        // Placed from the content's top centre, its pivot, whatever size the content takes.
        PanelKit.AnchorAt(tile, new Vector2(0.5f, 1));
        tile.SetActive(true);
        SetItemData(tile.GetComponent<AvatarItemTemplate>()!, item.ID, item.Type, item.TimeSec);
        tile.transform.localScale = new Vector3(0.1f, 0.1f, 0.1f);
        return tile;
    }

    private void SetItemData(AvatarItemTemplate item, string itemId, int suitItemType, long time)
    {
        var (name, icon) = NameAndIcon(itemId, suitItemType);
        item.SetData(itemId, name, null, -1, "", null);
        SetSpriteRes(Part(item.m_icon, "tile icon"), icon);
        item.SetFixedDeltaTime(time);
        Part(item.m_name, "tile name").color = PanelKit.LightText;
    }

    /// <summary>
    /// Picks the table by slot; the slots from HeadAccessory up to EnumCount share the ornament
    /// table. An unknown slot or an id without a row gives two empty strings, so the icon is turned
    /// off.
    /// </summary>
    private (string name, string icon) NameAndIcon(string itemId, int slot) => (ESuitItemType)slot switch
    {
        ESuitItemType.Face => Row(m_faceDataTable?.GetEntry(itemId), static row => (row.DisplayName, row.Icon)),
        ESuitItemType.Hair => Row(m_hairDataTable?.GetEntry(itemId), static row => (row.DisplayName, row.Icon)),
        ESuitItemType.Head => Row(m_headDataTable?.GetEntry(itemId), static row => (row.DisplayName, row.Icon)),
        ESuitItemType.Clothes => Row(m_clothesDataTable?.GetEntry(itemId), static row => (row.DisplayName, row.Icon)),
        ESuitItemType.Trousers => Row(m_trousersDataTable?.GetEntry(itemId), static row => (row.DisplayName, row.Icon)),
        ESuitItemType.Shoes => Row(m_shoesDataTable?.GetEntry(itemId), static row => (row.DisplayName, row.Icon)),
        ESuitItemType.Hands => Row(m_handsDataTable?.GetEntry(itemId), static row => (row.DisplayName, row.Icon)),
        // A skin colour has no icon: its tile shows the colour's name.
        ESuitItemType.SkinColor => Row(m_skinColorDataTable?.GetEntry(itemId), static row => (row.DisplayName, "")),
        >= ESuitItemType.HeadAccessory and < ESuitItemType.EnumCount => Row(m_ornamentDataTable?.GetEntry(itemId), static row => (row.DisplayName, row.Icon)),
        _ => ("", ""),
    };

    /// <summary>
    /// Turns a missing row or a null column into empty strings, as SetSpriteRes reads the path's
    /// length without a null check.
    /// </summary>
    private static (string, string) Row<T>(T? row, Func<T, (string?, string?)> read) where T : class
    {
        if (row is null)
            return ("", "");
        var (name, icon) = read(row);
        return (name ?? "", icon ?? "");
    }

    /// <summary>Waits that a tap on the background cuts short.</summary>
    private IEnumerator Wait(float seconds)
    {
        // Adds up frame times, so it ends on the first frame at or past the limit: with 0.1-second
        // frames, Wait(0.2f) yields twice. After a skip it does not yield at all.
        for (var waited = 0f; waited < seconds && !m_skipAni; waited += Time.deltaTime)
            yield return null;
    }

    /// <summary>
    /// Starts from the alpha the graphic has now and rereads its colour at each step, so red, green
    /// and blue stay as they are.
    /// </summary>
    private static void FadeTo(Graphic graphic, float alpha, float seconds)
    {
        var from = graphic.color.a;
        Tween.Value(seconds, Ease.Linear, t =>
        {
            // A popup closed during the fade is gone before the fade ends.
            if (Objects.IsAlive(graphic))
                graphic.color = WithAlpha(graphic.color, from + (alpha - from) * t);
        });
    }

    private static Color WithAlpha(Color color, float alpha) => new(color.r, color.g, color.b, alpha);

    private static T Part<T>(T? part, string what) where T : class =>
        part ?? throw new InvalidOperationException($"The new-item popup's template has no {what}.");
}
