using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Client.Avatar;
using Client.Avatar.Editor;
using Client.Shell;
using static Client.Avatar.Editor.AvatarMainUIBase;

namespace Platform.Bench;

/// <summary>
/// The avatar views as the login shell opens them, over the shipped content, each case to its first frame showing the
/// result (drawn in a hidden window; headless when no display can be had, which the run's log says): opening the
/// editor on alice's outfit list from the platform's seed until its preview wears her outfit (the engine fetches the
/// list from the stand-in platform on loopback in between, as it does for a signed-in player); a tap on a clothes tile
/// of the open editor until the preview wears the piece, beside an idle frame of the same editor; and the first-login
/// window's start with its five dressed models for the gender chosen on its first page.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
[InvocationCount(1)]
public class AvatarEditorBenchmarks
{
    private const int Taps = 10;
    private static readonly string[] s_shirts = ["M_Tee_Red", "M_Tank_Yellow"];

    private SeededPlayer? _player;
    private AvatarBenchScene _scene = null!;
    private SceneObject? _view;
    private AvatarMainUIBase _editor = null!;
    private List<SceneObject> _shirtTiles = [];
    private string _wornClothes = "";

    [GlobalSetup(Targets = [nameof(OpenEditor)])]
    public void SetupOpen() => StartSignedIn();

    [GlobalSetup(Targets = [nameof(IdleEditorFrame), nameof(TapClothesTile)])]
    public void SetupTap()
    {
        StartSignedIn();
        OpenEditor();
        _editor.m_popupToggles[(int)EPopUpType.Clothes].isOn = true;
        _scene.Host.RunFrame();
        var panel = _editor.m_popUpObjects[(int)EPopUpType.Clothes]!.GetComponent<AvatarClothesPopMobile>()!;
        _shirtTiles = panel.m_contentObjects[(int)AvatarClothesPopMobile.EContentType.Clothes];
    }

    [GlobalSetup(Target = nameof(OpenFirstLogin))]
    public void SetupFirstLogin() => _scene = new AvatarBenchScene(UiLogin.AvatarSignUpResolution, 1);

    [IterationCleanup(Targets = [nameof(OpenEditor), nameof(OpenFirstLogin)])]
    public void CloseView()
    {
        Console.WriteLine($"// The view showed its result after {_scene.lastFrames} frame(s).");
        if (_view is not null)
            _scene.Remove(_view);
        _view = null;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// Frames were {(_scene.drawn ? "drawn in a hidden window" : "headless")}.");
        _scene.Dispose();
        _player?.Dispose();
    }

    [BenchmarkCategory("open the editor")]
    [Benchmark(Description = "open the editor on a seeded outfit list, to the frame with the dressed preview")]
    public void OpenEditor()
    {
        _view = _scene.Place(AvatarWindowTemplates.MobilePath);
        _editor = _view.GetComponentInChildren<AvatarMainUIBase>(includeInactive: true)!;
        _editor.SetAvatarSuitsListData(_player!.SuitListJson, eAvatarMode.kSetting);
        _editor.destroyOnBack = true;
        _view.SetActive(true);
        _scene.RunUntil(() => Wears(_wornClothes), "preview wearing the list's outfit");
    }

    [BenchmarkCategory("tile tap")]
    [Benchmark(Baseline = true, Description = "one idle frame of the open editor, clothes panel shown", OperationsPerInvoke = Taps)]
    public void IdleEditorFrame() => _scene.Host.RunFrames(Taps);

    [BenchmarkCategory("tile tap")]
    [Benchmark(Description = "tap a clothes tile, to the frame with the re-dressed preview", OperationsPerInvoke = Taps)]
    public void TapClothesTile()
    {
        for (var i = 0; i < Taps; i++)
        {
            var shirt = s_shirts[i % s_shirts.Length];
            var toggle = AvatarPanelTiles.ToggleOf(_shirtTiles.Single(tile => tile.activeSelf && tile.name == shirt))!;
            toggle.isOn = !toggle.isOn;
            _scene.RunUntil(() => Wears(shirt), "preview wearing " + shirt);
        }
    }

    [BenchmarkCategory("first login")]
    [Benchmark(Description = "first-login window's start with its five dressed models")]
    public void OpenFirstLogin()
    {
        _view = _scene.Place(AvatarNewLogin.TemplatePath);
        var window = _view.GetComponent<AvatarNewLogin>()!;
        _view.SetActive(true);
        _scene.Host.RunFrame();
        window.ClickChooseMale();
        _scene.RunUntil(() => window.m_Avatars.Length == AvatarSignUpSuits.ChoiceCount && window.m_Avatars.All(model => model is not null), "five first-login models");
    }

    private void StartSignedIn()
    {
        _player = new SeededPlayer();
        _scene = new AvatarBenchScene(UiLogin.DesktopEditorResolution, 0.5f, _player.Platform.BaseAddress);
        _player.SignInEngine();
        _scene.Host.RunFrame();
        var worn = AvatarSuitsListData.FromJson(_player.SuitListJson)?.Find(AvatarUtil.s_CurDressName)
            ?? throw new InvalidOperationException("The seeded outfit list has no worn outfit.");
        _wornClothes = worn.curDressList[(int)ESuitItemType.Clothes];
    }

    private bool Wears(string clothes) => _editor.m_avatarVarians?.GetCurSuitDressItemID(ESuitItemType.Clothes) == clothes;
}
