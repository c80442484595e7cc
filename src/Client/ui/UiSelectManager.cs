using Client.Render;
using vantor.sandbox.binding;
using Engine;
using Client.Core;

namespace Client.UI;

/// <summary>
/// The UI editor's selection: scene objects in the order selected. Every change goes to the engine as
/// the render-object ids of the selected objects still alive.
/// </summary>
public sealed class UiSelectManager : Behaviour
{
    /// <summary>The selected scene objects, in selection order; the engine's control requests empty it directly.</summary>
    public List<SceneObject> selectedObjects { get; } = [];

    /// <summary>Set on every change, for the editor tools that follow the selection.</summary>
    public bool selectionChanged { get; set; }

    public static UiSelectManager? Instance { get; private set; }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    /// <summary>Makes the object the only one selected; nothing when it is already selected.</summary>
    public void select(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (selectedObjects.Contains(obj))
            return;
        selectedObjects.Clear();
        Log.Info("select " + obj.name);
        selectedObjects.Add(obj);
        selectionChanged = true;
        sendSelectionToSandbox();
    }

    /// <summary>Adds the object to the selection, or takes it out when it is already in.</summary>
    public void multiSelect(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (!selectedObjects.Remove(obj))
            selectedObjects.Add(obj);
        sendSelectionToSandbox();
        selectionChanged = true;
    }

    public unsafe void sendSelectionToSandbox()
    {
        var message = SelectionMessage.Encode(selectedObjects, LiveId);
        fixed (int* ids = message.Ids)
            ssClientApi._instance!.sendSelectUiObject(ids, message.Count);
    }

    private static int? LiveId(SceneObject obj) => Objects.IsAlive(obj) ? RenderBackend.Current.objects.IdOf(obj) : null;
}
