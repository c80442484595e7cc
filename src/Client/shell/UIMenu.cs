using vantor.sandbox.binding;
using Client.Host;
using Engine;

namespace Client.Shell;

/// <summary>The in-game menu: opened and closed by the engine, its button shown or hidden on request.</summary>
public sealed class UIMenu : Behaviour
{
    /// <summary>The in-game menu, set when its component wakes; null before and after.</summary>
    public static UIMenu? instance { get; private set; }

    /// <summary>In the hub the hub's own screen shows the menu: it listens here (argument: open).</summary>
    public HostEvent<bool> triggerMenuEvent { get; } = new();

    /// <summary>The menu's own panel, shown and hidden outside the hub; configured in the scene.</summary>
    public SceneObject? menuPanel { get; set; }

    /// <summary>The quit sub-menu, hidden whenever the menu closes; configured in the scene.</summary>
    public SceneObject? quitSubMenu { get; set; }

    public bool isOpen { get; private set; }

    /// <summary>Whether the menu button is shown; applied at the menu's next update.</summary>
    public bool showMenuButton { get; private set; }

    /// <summary>The menu button; configured in the scene.</summary>
    public SceneObject? menuButton { get; set; }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    protected override void Update() => menuButton?.SetActive(showMenuButton);

    public void triggerMenu()
    {
        Log.Info("triggerMenu");
        isOpen = !isOpen;
        if (SandboxManager.instance is { isPlayMainCity: true })
            triggerMenuEvent.Invoke(isOpen);
        else
            menuPanel?.SetActive(isOpen);
        ssClientApi._instance?.sendCommandMenuActive(isOpen);
        if (!isOpen)
            quitSubMenu?.SetActive(false);
    }

    public void triggerMenuButton(bool active) => showMenuButton = active;
}
