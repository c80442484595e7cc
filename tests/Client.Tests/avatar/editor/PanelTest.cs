using Client.Avatar;
using Client.Avatar.Content;
using Client.Avatar.Editor;
using Client.Callbacks;
using Client.Content;
using Client.Content.Tables;
using Client.Core;
using DevPlatform;
using DevPlatform.Content;
using Engine;

namespace Client.Tests.Avatar.Editor;

/// <summary>
/// An item panel made from its template as the editor window makes it, over the shipped item tables and the avatar
/// model of the shipped content, with an open editor window that the panels call back. Game time is the headless
/// clock; a "frame" ends with the panels' end-of-frame hook.
/// </summary>
public abstract class PanelTest : IDisposable
{
    private readonly string _storage = Directory.CreateTempSubdirectory("avatar-panels-").FullName;

    protected PanelTest()
    {
        ClientState.Reset();
        Headless = new HeadlessHost();
        RuntimeValue.UseFolders(_storage, _storage);
        ShippedAvatarContent.Register();
        foreach (var (name, text) in AvatarTableTexts.All)
            BuiltinResources.Register(AvatarContentResources.CsvFolder + name, () => text);
        ShippedAvatarContent.LoadBundles(_storage);
        Model = Engine.Scenes.Objects.Instantiate(BuiltinResources.Load<SceneObject>(AvatarVariationsNew.ModelPath)!).GetComponent<AvatarVariationsNew>()!;
        Model.isAvatarSettingObj = true;
        Model.Init();
        Model.ResetModelBySuit(Outfit(EGenderType.Male));
        var canvas = new SceneObject("AvatarCanvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>();
        var window = new SceneObject("AvatarSettingMobile");
        window.AddComponent<RectTransform>();
        window.transform.SetParent(canvas.transform, false);
        Window = window.AddComponent<AvatarMainUIMobile>();
        Window.m_avatarVarians = Model;
        PopRoot = window.transform;
        Headless.RunFrame();
        Assert.Same(Window, AvatarMainUIBase.Instance);
    }

    protected HeadlessHost Headless { get; }

    protected AvatarVariationsNew Model { get; }

    protected AvatarMainUIMobile Window { get; }

    protected Transform PopRoot { get; }

    /// <summary>The gender's default outfit, padded, as the window dresses a model that has no saved outfit.</summary>
    protected static AvatarSuitData Outfit(EGenderType gender)
    {
        var outfit = gender == EGenderType.Male ? AvatarUtil.GetAvatarDefaultMaleSuit() : AvatarUtil.GetAvatarDefaultFemaleSuit();
        outfit.AfterSerilize();
        return outfit;
    }

    /// <summary>The panel as the window makes it: a copy of the template under the panel root, initialised, then shown.</summary>
    protected T Open<T>(SceneObject template, Action<T> initData) where T : Behaviour
    {
        var copy = Engine.Scenes.Objects.Instantiate(template, parent: PopRoot);
        copy.transform.localScale = System.Numerics.Vector3.One;
        copy.transform.localPosition = System.Numerics.Vector3.Zero;
        var panel = copy.GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"The template carries no {typeof(T).Name}.");
        initData(panel);
        copy.SetActive(true);
        return panel;
    }

    protected string Worn(ESuitItemType slot) => Model.GetCurSuitDressItemID(slot);

    protected string OutfitJson() => Model.GetCurrentDress().ToJson();

    /// <summary>The names of the shown tiles, in grid order.</summary>
    protected static string[] Names(IEnumerable<SceneObject> tiles) => [.. tiles.Where(t => t.activeSelf).Select(t => t.name)];

    /// <summary>The names of the marked tiles.</summary>
    protected static string[] Marked(IEnumerable<SceneObject> tiles) =>
        [.. tiles.Where(t => t.activeSelf && AvatarPanelTiles.ToggleOf(t)!.isOn).Select(t => t.name)];

    /// <summary>The player's tap on a tile: its toggle flips as a click flips it.</summary>
    protected static void Tap(IEnumerable<SceneObject> tiles, string id)
    {
        var toggle = AvatarPanelTiles.ToggleOf(tiles.Single(t => t.activeSelf && t.name == id))!;
        toggle.isOn = !toggle.isOn;
    }

    /// <summary>The IDs of a table's rows that fit the gender, in table order.</summary>
    protected static string[] Fitting<TRow>(IReadOnlyDictionary<string, TRow> rows, Func<TRow, int> gender, EGenderType wearer) =>
        [.. rows.Where(r => AvatarUtil.CanDressForGender(gender(r.Value), (int)wearer)).Select(r => r.Key)];

    public void Dispose()
    {
        GC.SuppressFinalize(this);
        BuiltinResources.Register(ClientImportSetting.SETTING_FILENAME, static () => new object());
        BuiltinResources.Register(AvatarVariationsNew.ModelPath, static () => new object());
        Headless.Dispose();
        ClientState.Reset();
        Directory.Delete(_storage, recursive: true);
    }
}
