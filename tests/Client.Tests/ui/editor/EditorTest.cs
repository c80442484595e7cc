using System.Numerics;
using vantor.sandbox.binding;
using Client.Core;
using Client.Tests.Host;
using Client.UI;
using Client.UI.Editor;

namespace Client.Tests.Ui.Editor;

/// <summary>
/// The in-world UI of an editor start, with a host whose edit camera the editor moves, in UI editor mode.
/// Widgets are engine UI objects made through the render callbacks and placed by hand on the screen.
/// </summary>
public abstract class EditorTest : UiTest, IDisposable
{
    protected EditorTest() : base(uiEditor: true)
    {
        EditHost = new EditCameraHost(Node("Edit Camera").AddComponent<Camera>());
        SandboxHost.Current = EditHost;
        UiEditorModes.IsUiEditorMode = true;
        Headless.RunFrames(1);
    }

    protected EditCameraHost EditHost { get; }

    protected UiSelectManager Selection => UiSelectManager.Instance!;

    protected UiRenderLineManager Overlay => UiRenderLineManager.Instance!;

    /// <summary>
    /// An image widget of the edited UI whose rectangle covers (x, y, width, height) on the screen. A widget
    /// made in UI editor mode starts selected; the selection is emptied again.
    /// </summary>
    protected Ui Widget(string name, float x, float y, float width, float height)
    {
        var ui = Make(eSandboxType.kType_cUiImageObject, eSandboxType.kType_sUiImageComponent, name: name);
        Selection.ClearAllSelected();
        Place(ui.Node, x, y, width, height);
        UiManager.curEditUiObjectChildren.Add(ui.Node);
        return ui;
    }

    protected static void Place(SceneObject node, float x, float y, float width, float height)
    {
        var rect = node.GetComponent<RectTransform>()!;
        rect.pivot = Vector2.Zero;
        rect.sizeDelta = new Vector2(width, height);
        node.transform.position = new Vector3(x, y, 0);
    }

    /// <summary>Frames as the engine drives them: the platform's frame, then the scheduler's tick from the engine's late update.</summary>
    protected void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Headless.RunFrames(1);
            SandboxBehaviourManager.Instance.Update();
        }
    }

    /// <summary>The overlay's lines shown, each as its two points.</summary>
    protected Vector2[][] LinesShown()
    {
        var pool = Overlay.CacheLinesRoot!;
        return Enumerable.Range(0, pool.childCount).Select(i => pool.GetChild(i)).Where(t => t.sceneObject.activeSelf)
            .Select(t => t.GetComponent<UILineRenderer>()!.points).ToArray();
    }

    /// <summary>The selections the client sent, each as its count followed by its ids.</summary>
    protected static string[][] SelectionsSent() => StandInHost.Sent("sendSelectUiObject").Select(call => call.Args).ToArray();

    public new void Dispose()
    {
        SandboxHost.Current = null;
        UiManager.curEditUiObjectChildren.Clear();
        UiEditorParts.Current = null;
        base.Dispose();
    }

    /// <summary>A sandbox host that only has an edit camera.</summary>
    public sealed class EditCameraHost(Camera camera) : ISandboxHost
    {
        public Camera? EditCamera => camera;

        public void AddAction(Action action) => action();

        public void SetTargetCameraRotation(float x, float y, float z, float w)
        {
        }

        public void TerrainBusyEnd()
        {
        }
    }
}
