using System.Numerics;
using Client.Avatar;
using Client.Avatar.Editor;
using Client.Tests.Avatar;
using Client.Tests.Host;
using Engine;
using Engine.Hosting;

namespace Client.Tests.Avatar.Editor;

/// <summary>
/// What the outfits, search and new-item tests share: the stand-in engine, a dressable model with its tables, a
/// canvas standing for the login shell's avatar canvas, and an open editor window holding the outfit list.
/// Game time is the headless clock, 60 frames a second.
/// </summary>
public abstract class SuitsEditorFixture : HostTest, IDisposable
{
    public const double FrameSeconds = 1d / 60d;

    protected SuitsEditorFixture()
    {
        Model = new AvatarModel();
        var canvas = new SceneObject("AvatarCanvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>();
        Canvas = canvas.transform;
        var window = new SceneObject("AvatarSettingMobile");
        window.AddComponent<RectTransform>();
        window.transform.SetParent(Canvas, false);
        Window = window.AddComponent<AvatarMainUIBase>();
    }

    protected AvatarModel Model { get; }

    protected Transform Canvas { get; }

    protected AvatarMainUIBase Window { get; }

    protected AvatarSuitsListData Suits => Window.GetSuitsList() ?? throw new Xunit.Sdk.XunitException("The window holds no outfit list.");

    /// <summary>Opens the window on the outfits (name:gender, "name" alone is male) and runs its first frame.</summary>
    protected void OpenWindow(params string[] outfits)
    {
        var list = new AvatarSuitsListData();
        foreach (var outfit in outfits)
            list.AddSuit(Outfit(outfit));
        Window.SetAvatarSuitsListData(list.ToJson(), AvatarMainUIBase.eAvatarMode.kSetting);
        RunFrames(1);
    }

    protected static AvatarSuitData Outfit(string nameAndGender)
    {
        var parts = nameAndGender.Split(':');
        var gender = parts.Length > 1 ? (EGenderType)int.Parse(parts[1]) : EGenderType.Male;
        var suit = gender == EGenderType.Male ? AvatarUtil.GetAvatarDefaultMaleSuit() : AvatarUtil.GetAvatarDefaultFemaleSuit();
        suit.name = parts[0];
        return suit;
    }

    /// <summary>The outfits of the window's list as name:gender, in order.</summary>
    protected string[] Listed() =>
        [.. Enumerable.Range(0, Suits.Count()).Select(i => Suits.GetSuitByIdx(i)).Select(suit => $"{suit.name}:{suit.gender}")];

    /// <summary>A copy of the panel template under the window, initialised by <paramref name="init"/> and shown, as the window does.</summary>
    protected T OpenPanel<T>(SceneObject template, Action<T> init) where T : Component
    {
        var panel = Engine.Scenes.Objects.Instantiate(template, parent: Window.transform);
        var component = panel.GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"The template has no {typeof(T).Name}.");
        init(component);
        panel.SetActive(true);
        RunFrames(1);
        return component;
    }

    protected static void RunFrames(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            ((ManualClock)EngineServices.clock).Advance(FrameSeconds);
            EngineLoop.RunFrame();
        }
    }

    protected static void RunSeconds(double seconds) => RunFrames((int)Math.Round(seconds / FrameSeconds));

    protected static Vector2 Place(SceneObject tile) => new(tile.transform.localPosition.X, tile.transform.localPosition.Y);

    public new void Dispose()
    {
        // The hooks are process-wide: the next test starts without this one's shell and popup host.
        AvatarShell.Current = null;
        AvatarUtil.NewItemsHost = null;
        Model.Dispose();
        base.Dispose();
    }
}
