/*
 * Checks that ordinary widgets, mode requests and a change of the edited UI leave no editor
 * component in any scene when the editor is not installed. The test makes a screen, a surface and
 * several widgets, sends the mode callbacks as the engine would, runs some frames and then
 * searches the scenes. EditorComponents does the search and is shared with the outline tests,
 * which use it to show that it does find components when the editor is there.
 */
using vantor.sandbox.binding;
using Client.Core;
using Client.UI;
using Client.UI.Editor;
using Engine.Scenes;

namespace Client.Tests.Ui.Editor;

/// <summary>The player build: the scene holds no object of the UI editor, and the mode requests still set their flags.</summary>
public class PlayerBuildTests : UiTest
{
    internal static Component[] EditorComponents()
    {
        // Objects in keptScene are searched along with those of the loaded scenes, so an editor
        // object held there is found too.
        var roots = SceneManager.loadedScenes.Append(SceneManager.keptScene).SelectMany(scene => scene.rootObjects);
        var found = new List<Component>();
        foreach (var root in roots)
        {
            var components = new List<Component>();
            // Inactive objects are included, because an editor object that is merely hidden still
            // counts as made.
            root.GetComponentsInChildren(components, includeInactive: true);
            // A component belongs to the editor if its type has exactly the namespace of UiEditor;
            // types in a nested namespace are not counted.
            found.AddRange(components.Where(c => c.GetType().Namespace == typeof(UiEditor).Namespace));
        }
        return found.ToArray();
    }

    [Fact]
    public void Widgets_roots_and_mode_requests_make_no_editor_object()
    {
        var screen = Screen();
        Make(eSandboxType.kType_cUiSurfaceUiObject, eSandboxType.kType_sUiSurfaceUiComponent, name: "surface");
        Make(eSandboxType.kType_cUiButtonObject, eSandboxType.kType_sUiButtonComponent, parent: screen);
        Make(eSandboxType.kType_cUiImageObject, eSandboxType.kType_sUiImageComponent, parent: screen);
        Make(eSandboxType.kType_cUiPanelObject, eSandboxType.kType_sUiPanelComponent, parent: screen);
        Make(eSandboxType.kType_cUiTextObject, eSandboxType.kType_sUiTextComponent, parent: screen);

        // All three callbacks drive the same flag, so each is switched on and off again before the
        // next; the callback's name is the failure message.
        foreach (var callback in new[] { "changeToUIEditorMode", "changeToSurfaceUIEditorMode", "changeToScreenUIEditorMode" })
        {
            Call(callback, Args().Add(true));
            Assert.True(UiEditorModes.IsUiEditorMode, callback);
            Call(callback, Args().Add(false));
            Assert.False(UiEditorModes.IsUiEditorMode, callback);
        }
        Call("changeToScreenObserveMode", Args().Add(true));
        Assert.True(UiEditorModes.IsScreenUiObserveMode);
        Call("updateCurEditUi", Args().Add(screen.Id));
        // Frames and a manager update run before the search, so objects made only on a later
        // update would be caught as well.
        Headless.RunFrames(3);
        SandboxBehaviourManager.Instance.Update();

        Assert.Null(UiEditorParts.Current);
        Assert.Null(Factory.SelectRectObject);
        Assert.False(Factory.isResizingObject());
        Assert.Empty(EditorComponents());
        Assert.Empty(Errors());
    }
}
