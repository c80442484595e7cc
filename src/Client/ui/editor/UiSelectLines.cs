/*
 * Draws a rectangular outline around the object it sits on, using four line renderers under one
 * container object. SandboxStart builds the container once, and DrawLines then decides on each
 * tick whether it shows and lays the lines along the object's current world corners. UiSelect also
 * calls DrawLines directly after a snap, so the outline follows without waiting for the next tick.
 * Until the container exists, drawing does nothing.
 */
using Engine;
using System.Numerics;
using Client.Core;
using Client.Render;

namespace Client.UI.Editor;

/// <summary>
/// The four-line outline of one object: of each selected widget while several are selected, and of the
/// selection rectangle while one is. It redraws on every scheduler tick and when a move asks for it.
/// </summary>
public sealed class UiSelectLines : SandboxBehaviour
{
    public const string OutlineName = "UISelectOutLine";
    public const float LineThickness = 2f;
    public static readonly Color OutlineColor = new(0, 0.4f, 1, 1);

    /// <summary>
    /// Scratch buffer that DrawLines refills on each call, which saves an allocation per tick.
    /// </summary>
    private readonly Vector3[] _corners = new Vector3[4];
    private bool _isUiWidget;

    public SceneObject? lineObject { get; private set; }
    public List<UILineRenderer> lineRenderers { get; } = [];
    public Color lineColor { get; set; } = OutlineColor;
    /// <summary>
    /// -1 means that no sibling index has been chosen yet.
    /// </summary>
    public int _setIndex { get; set; } = -1;

    public bool isUiWidget
    {
        get => _isUiWidget;
        set => _isUiWidget = value;
    }

    protected override void SandboxStart()
    {
        var container = new SceneObject(OutlineName);
        container.AddComponent<RectTransform>();
        container.transform.SetParent(transform, false);
        container.transform.localScale = Vector3.One;
        container.transform.localRotation = Quaternion.Identity;
        lineObject = container;
        for (var edge = eAlignEdge.kLeft; edge <= eAlignEdge.kBottom; edge++)
        {
            var side = new SceneObject(edge.ToString());
            side.AddComponent<RectTransform>();
            side.transform.SetParent(container.transform, false);
            side.transform.localScale = Vector3.One;
            side.transform.localRotation = Quaternion.Identity;
            var line = side.AddComponent<UILineRenderer>();
            line.thickness = LineThickness;
            // Keeps the lines from catching pointer presses meant for the widget beneath them.
            line.raycastTarget = false;
            lineRenderers.Add(line);
        }
        // An index chosen before the start, such as 0 from lineToBottom, is applied to the
        // container; otherwise its present index is recorded.
        if (_setIndex == -1)
            _setIndex = container.transform.GetSiblingIndex();
        else
            container.transform.SetSiblingIndex(_setIndex);
    }

    protected override void SandboxUpdate() => DrawLines();

    public void lineToTop()
    {
        if (lineObject?.transform.parent is { } parent)
            _setIndex = parent.childCount - 1;
    }

    public void lineToBottom() => _setIndex = 0;

    public void DrawLines()
    {
        if (GetComponent<RectTransform>() is not { } rect || !Objects.IsAlive(lineObject))
            return;
        var container = lineObject!;
        var factory = UiFactory.Instance;
        var selection = UiSelectManager.Instance;
        // With several widgets selected each shows its own outline, so the one on the selection
        // rectangle is hidden.
        if (!UiEditorModes.IsUiEditorMode || (factory?.SelectRect == sceneObject && selection?.IsMultiSelected == true))
        {
            container.SetActive(false);
            return;
        }
        container.SetActive(Visible(factory, selection));
        // Visibility is already set at this point; if anything is missing here, the lines keep the
        // shape they last had.
        if (UiFactory.getParentCanvas(rect) is not { } canvas || UiRenderLineManager.Instance is not { } overlay || lineRenderers.Count < 4)
            return;
        rect.GetWorldCorners(_corners);
        for (var i = 0; i < 4; i++)
            _corners[i].Z = 0;
        var camera = canvas.worldCamera;
        // Corners run bottom-left, top-left, top-right, bottom-right. The list index decides the
        // edge: 0 is the bottom, 1 the left, 2 the top and 3 the right.
        overlay.drawline(lineRenderers[1], camera, _corners[0], _corners[1], lineColor);
        overlay.drawline(lineRenderers[3], camera, _corners[3], _corners[2], lineColor);
        overlay.drawline(lineRenderers[0], camera, _corners[0], _corners[3], lineColor);
        overlay.drawline(lineRenderers[2], camera, _corners[1], _corners[2], lineColor);
    }

    /// <summary>A widget's outline lies over its siblings and shows in a multiple selection; any other carrier's while the UI it frames is edited with the world stopped.</summary>
    private bool Visible(UiFactory? factory, UiSelectManager? selection)
    {
        if (isUiWidget)
        {
            var parent = transform.parent ?? transform;
            // Drawing order follows sibling order, so the container moves out beside the widget
            // and goes last. A widget without a parent keeps it as its own child.
            lineObject!.transform.SetParent(parent, false);
            lineObject.transform.SetAsLastSibling();
            return selection is { IsMultiSelected: true } && selection.isSelectedObject(sceneObject);
        }
        var shown = !RuntimeValue.isRunning || RuntimeValue.isSeparating;
        // A carrier linked to an engine object must also be the UI being edited; one without a
        // link depends on the world state alone.
        if (GetComponent<SandboxObjectManager>() is { } link)
            shown &= link.getBindingObjectId() == factory?.EditUiObjId;
        return shown;
    }
}
