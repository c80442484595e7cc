using Engine;

namespace Client.UI;

/// <summary>The UI editor's selection of a widget; only the editor builds add it, and it acts only in UI editor mode.</summary>
public sealed class UiSelect : Component
{
    private bool _selected;

    public bool IsSelected
    {
        get => _selected;
        set
        {
            if (Client.Host.Control.UiEditorModes.IsUiEditorMode && UiSelectManager.Instance is not null)
                _selected = value;
        }
    }
}

/// <summary>The scroll view of a panel or popup; its child widgets hang under <see cref="_panelObject"/>.</summary>
public sealed class UiPanelRect : Component
{
    public SceneObject? _panelObject { get; set; }
}

/// <summary>What the engine last applied to an image or button: its texture id (-1 for none) and its sprite borders.</summary>
public sealed class SandboxImage : Component
{
    public int _textureID { get; set; } = -1;

    /// <summary>Left, bottom, right, top.</summary>
    public System.Numerics.Vector4 _border { get; set; }
}

/// <summary>The on-screen joystick; its node's first two children are its background and working area.</summary>
public sealed class VariableJoystick : Component
{
    public const int OwnChildren = 2;
}
