using System.Numerics;

namespace Client.UI;

/// <summary>
/// The UI editor's parts as the in-world UI reaches them. The editor sits above the in-world UI, so the
/// start-up wiring installs it here; it is installed only in an editor start, and while none is installed
/// (the player build) no editor object is ever made.
/// </summary>
public interface IUiEditorParts
{
    /// <summary>Gives a new widget or UI root panel what the editor selects it by.</summary>
    void AddSelect(SceneObject obj);

    /// <summary>Gives a new widget its selection outline.</summary>
    void AddOutline(SceneObject widget);

    /// <summary>True when the object is a widget the editor can select (a button's label never is).</summary>
    bool IsSelectable(SceneObject obj);

    /// <summary>Makes the selection rectangle under the factory's default panel.</summary>
    SceneObject CreateSelectRect(UiFactory factory);

    /// <summary>The factory has started: the editor's scene parts (selection, box select, overlay lines, edit camera) are made.</summary>
    void Started(UiFactory factory);

    /// <summary>A widget the engine released leaves the selection.</summary>
    void Released(SceneObject obj);

    /// <summary>True while the selection rectangle's drag operation resizes.</summary>
    bool IsResizing(SceneObject selectRect);

    /// <summary>The selection rectangle follows a widget whose shown state changed, when it holds that widget.</summary>
    void FollowShown(SceneObject selectRect, SceneObject widget);

    /// <summary>A surface root's canvas moved or turned: the edit camera keeps facing it.</summary>
    void CanvasMoved(Transform canvas);

    /// <summary>The surface root under edit is zoomed to <paramref name="scale"/>: the edit camera moves nearer or farther.</summary>
    void CanvasScaled(Transform canvas, float scale);

    /// <summary>The surface root under edit is panned by <paramref name="delta"/> canvas units: the edit camera follows.</summary>
    void CanvasPanned(Transform canvas, Vector2 delta);
}

/// <summary>Where the in-world UI finds the UI editor; null in the player build.</summary>
public static class UiEditorParts
{
    public static IUiEditorParts? Current { get; set; }
}
