using System.Numerics;
using vantor.sandbox.binding;
using Client.Host;
using Engine;
using Client.Core;

namespace Client.Shell;

/// <summary>
/// The player's in-game menu: its button, the menu (resume, quit game, respawn), the quit question and a
/// backdrop. The engine opens and closes it and shows its button; in the hub the hub's settings popup shows
/// it instead. The engine hears of every opening and closing, so it can hold the world's input. Its two
/// corner buttons follow the screen's size on every tick.
/// </summary>
public sealed class UIMenu : Behaviour
{
    /// <summary>The layout the corner buttons were placed for; a larger rectangle scales them up by the larger ratio.</summary>
    public const float ReferenceWidth = 2340;
    public const float ReferenceHeight = 1080;

    public static readonly Vector2 MenuButtonPosition = new(105, -105);
    public static readonly Vector2 AvatarButtonPosition = new(256, -108);

    /// <summary>The in-game menu, set when it is created; null before and after.</summary>
    public static UIMenu? instance { get; private set; }

    public bool active { get; private set; }

    /// <summary>Whether the menu button is to be shown; it follows at the next tick.</summary>
    public bool buttonActive { get; private set; }

    public SceneObject? panel { get; set; }
    public SceneObject? menu { get; set; }
    public SceneObject? menuButton { get; set; }
    public RectTransform? avatarButton { get; set; }
    public SceneObject? quitmenu { get; set; }
    public Button? respawnButton { get; set; }

    /// <summary>What quitting the game does; bound where the scene is built.</summary>
    public Action? m_quitGameEvent { get; set; }

    /// <summary>In the hub the hub's own screen shows the menu: it listens here (argument: open).</summary>
    public HostEvent<bool> triggerMenuEvent { get; } = new();

    // Engine notices waiting for the next tick.
    private readonly List<Action> _sandboxAction = [];

    private static SandboxBehaviourManager Scheduler => SandboxBehaviourManager.Instance;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    // The set-up and the ticks run on the engine's frame, the set-up at the first tick after each enabling.
    protected override void OnEnable()
    {
        Scheduler.RegisterUpdate(Tick);
        Scheduler.RegisterAwake(SetUp);
    }

    protected override void OnDisable() => Scheduler.UnregisterUpdate(Tick);

    private void SetUp()
    {
        menuButton?.SetActive(buttonActive);
        quitmenu?.SetActive(false);
        if (respawnButton is not null)
            respawnButton.interactable = false;
    }

    private void Tick()
    {
        if (!RuntimeValue.isRunning)
        {
            if (menu is not null && active)
            {
                active = false;
                menu.SetActive(false);
                SendMenuActive(false);
            }
            panel?.SetActive(false);
        }
        menuButton?.SetActive(buttonActive);
        var scale = ScaleFor(OwnSize());
        Place(menuButton?.GetComponent<RectTransform>(), MenuButtonPosition, scale);
        Place(avatarButton, AvatarButtonPosition, scale);
        if (_sandboxAction.Count == 0)
            return;
        foreach (var action in _sandboxAction)
            action();
        _sandboxAction.Clear();
    }

    /// <summary>How much the corner buttons grow for a menu rectangle of that size.</summary>
    public static float ScaleFor(Vector2 size) => MathF.Max(size.X / ReferenceWidth, size.Y / ReferenceHeight);

    public void triggerMenu()
    {
        Log.Info("triggerMenu");
        active = !active;
        if (SandboxManager.instance is { isPlayMainCity: true })
            triggerMenuEvent.Invoke(active);
        else
        {
            panel?.SetActive(active);
            menu?.SetActive(active);
        }
        SendMenuActive(active);
        if (!active)
            quitmenu?.SetActive(false);
    }

    public void triggerMenuButton(bool shown) => buttonActive = shown;

    public void OnResumeClick() => triggerMenu();

    public void OnQuitGameClick()
    {
        quitmenu?.SetActive(true);
        menu?.SetActive(false);
    }

    public void HideQuitPanel()
    {
        quitmenu?.SetActive(false);
        menu?.SetActive(true);
    }

    public void OnQuitGame()
    {
        m_quitGameEvent?.Invoke();
        quitmenu?.SetActive(false);
        menu?.SetActive(false);
        OnMenuClosed();
    }

    /// <summary>The hub's settings popup was closed by the player: the engine hears it at the next tick.</summary>
    public void OnMenuClosed()
    {
        active = false;
        _sandboxAction.Add(() => SendMenuActive(active));
    }

    private static void SendMenuActive(bool open) => ssClientApi._instance?.sendCommandMenuActive(open);

    private Vector2 OwnSize() => GetComponent<RectTransform>() is { } own ? new Vector2(own.rect.width, own.rect.height) : Vector2.Zero;

    private static void Place(RectTransform? button, Vector2 position, float scale)
    {
        if (button is null)
            return;
        button.anchoredPosition = position * scale;
        button.localScale = new Vector3(scale, scale, 0);
    }
}
