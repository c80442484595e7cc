using Client.Host;
using Engine;

namespace Client.UI;

/// <summary>The scene's in-world UI factory: where widgets and UI root canvases hang, and the UI editor's tools.</summary>
public sealed class UiFactory : Behaviour
{
    private SceneObject? _selectRect;

    /// <summary>The scene's UI factory, set when its component wakes; null before and after it is destroyed.</summary>
    public static UiFactory? Instance { get; private set; }

    /// <summary>The editor canvas, default parent of widgets without a registered engine parent; the scene sets it.</summary>
    public Canvas? DefaultCanvs { get; set; }

    /// <summary>The node under which the UI roots' canvases hang; the scene sets it.</summary>
    public SceneObject? PanelsRoot { get; set; }

    /// <summary>The render-object id of the UI object under edit.</summary>
    public int EditUiObjId { get; set; }

    public float CurEditUiScale { get; set; } = 1f;

    public System.Numerics.Vector2 CurEditUiLocalPosition { get; set; }

    /// <summary>
    /// The UI editor's selection rectangle, made on first read under the editor canvas; none in the
    /// player build, which has no UI editor.
    /// </summary>
    public SceneObject? SelectRectObject
    {
        get
        {
            if (Setting.OnlyPlayer)
                return null;
            if (Objects.IsAlive(_selectRect))
                return _selectRect;
            _selectRect = new SceneObject("SelectRect");
            if (DefaultCanvs is not null)
                _selectRect.transform.SetParent(DefaultCanvs.transform, false);
            _selectRect.AddComponent<RectTransform>();
            _selectRect.AddComponent<UiDragOperation>();
            return _selectRect;
        }
    }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }
}
