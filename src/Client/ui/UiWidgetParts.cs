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
            if (Client.Core.UiEditorModes.IsUiEditorMode && UiSelectManager.Instance is not null)
                _selected = value;
        }
    }
}
