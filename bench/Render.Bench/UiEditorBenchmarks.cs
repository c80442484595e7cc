using System.Numerics;
using BenchmarkDotNet.Attributes;
using Client.Core;
using Client.UI;
using Client.UI.Editor;
using Engine;

namespace Render.Bench;

/// <summary>
/// The UI editor of an editor start over an edited screen UI of 300 widgets (a grid of 20 × 15 squares of 40
/// pixels). <see cref="BoxSelectFrame"/> is one frame of a box drag whose far corner sweeps across the grid, so
/// a few widgets join or leave the selection each frame; <see cref="OverlayRedraw"/> is one redraw of three
/// guides and a four-line frame from the overlay's warm pools; <see cref="AlignmentPass"/> is one alignment pass
/// of a selected square, dragged to and fro by a fraction of a pixel, against the other 299.
/// </summary>
[MemoryDiagnoser]
public class UiEditorBenchmarks
{
    private const int Columns = 20;
    private const int Rows = 15;
    private const float Cell = 50f;

    private BenchEngine _engine = null!;
    private UiSelectManager _selection = null!;
    private UiRenderLineManager _overlay = null!;
    private UILineRenderer[] _frame = [];
    private SceneObject _dragged = null!;
    private int _step;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new BenchEngine();
        UiEditor.Install(onlyPlayer: false);
        SandboxHost.Current = new EditorHost();
        var factory = UiScene.Build();
        _engine.Host.RunFrames(1);
        UiEditorModes.IsUiEditorMode = true;
        var grid = new SceneObject("edited UI");
        grid.AddComponent<RectTransform>();
        grid.AddComponent<Canvas>().renderMode = RenderMode.ScreenSpaceOverlay;
        for (var i = 0; i < Columns * Rows; i++)
            UiManager.curEditUiObjectChildren.Add(Square(grid.transform, i % Columns * Cell, i / Columns * Cell));
        _selection = UiSelectManager.Instance ?? throw new InvalidOperationException("The editor start made no selection manager.");
        _overlay = UiRenderLineManager.Instance ?? throw new InvalidOperationException("The editor start made no overlay lines.");
        _frame = new UILineRenderer[4];
        OverlayRedraw();
        if (factory.SelectRectObject is null)
            throw new InvalidOperationException("The editor start made no selection rectangle.");
        _dragged = UiManager.curEditUiObjectChildren[Columns + 1];
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        UiEditorParts.Current = null;
        SandboxHost.Current = null;
        _engine.Dispose();
    }

    [Benchmark]
    public void BoxSelectFrame()
    {
        var reach = 20 + _step++ % (Columns * 2) * Cell / 2;
        _selection.updateBoxSelect(new Rect(-5, -5, reach, reach * Rows / Columns));
    }

    [Benchmark]
    public void AlignmentPass()
    {
        if (!_selection.isSelectedObject(_dragged))
            _selection.select(_dragged);
        // Half a pixel off the grid's lines, so every pass finds hits and snaps back onto them.
        _dragged.transform.position += new Vector3(0.5f, 0.5f, 0);
        AlignLineManager.Instance.updateAlignLines(_selection.selectSceneObjects);
    }

    [Benchmark]
    public void OverlayRedraw()
    {
        _overlay.hideAllLines();
        for (var guide = 0; guide < 3; guide++)
            _overlay.drawline(_overlay.getCachedLine(), null, new Vector3(0, guide * 100, 0), new Vector3(1000, guide * 100, 0), UiRenderLineManager.GuideColor);
        for (var side = 0; side < _frame.Length; side++)
            _frame[side] = _overlay.getCachedLine();
        _overlay.drawRect(_frame, new Rect(100, 100, 400, 300), UiBoxSelect.BoxColor);
    }

    private static SceneObject Square(Transform parent, float x, float y)
    {
        var square = StandardControls.CreateImage();
        square.transform.SetParent(parent, false);
        var rect = square.GetComponent<RectTransform>()!;
        rect.pivot = Vector2.Zero;
        rect.sizeDelta = new Vector2(40, 40);
        square.transform.position = new Vector3(x, y, 0);
        return square;
    }

    /// <summary>The editor's host as far as the overlay asks for it: it exists, and its edit camera is none.</summary>
    private sealed class EditorHost : ISandboxHost
    {
        public Camera? EditCamera => null;

        public void AddAction(Action action) => action();

        public void SetTargetCameraRotation(float x, float y, float z, float w)
        {
        }

        public void TerrainBusyEnd()
        {
        }
    }
}
