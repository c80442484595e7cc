using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Engine.Bench;

/// <summary>
/// A screen canvas of 500 widgets (a grid of 25 rows under rect masks, buttons and plain images alternating): a
/// UI raycast at a point, and a whole headless frame with the pointer resting on a button and nothing pressed,
/// whose event pass should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class RaycastBenchmarks
{
    private const int Widgets = 500;
    private static readonly Vector2 s_point = new(500, 300);

    private readonly List<RaycastResult> _hits = [];
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        for (var r = 0; r < Widgets / 20; r++)
        {
            var row = Node("row", canvas.transform, new Vector2(1000, 20), new Vector2(500, 10 + r * 25));
            row.sceneObject.AddComponent<RectMask>();
            for (var i = 0; i < 20; i++)
            {
                var widget = Node("widget", row.transform, new Vector2(40, 20), new Vector2(i * 45 + 20, 10)).sceneObject;
                widget.AddComponent<Image>();
                if (i % 2 == 0) widget.AddComponent<Button>();
            }
        }
        _host.input.mousePosition = s_point;
        _host.RunFrames(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public int RaycastAtAPoint()
    {
        GraphicRaycaster.RaycastAll(s_point, _hits);
        return _hits.Count;
    }

    [Benchmark]
    public bool FrameWithThePointerResting() => _host.RunFrame();

    private static RectTransform Node(string name, Transform parent, Vector2 size, Vector2 position)
    {
        var node = new SceneObject(name);
        node.transform.SetParent(parent, false);
        var rect = node.AddComponent<RectTransform>();
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
        return rect;
    }
}
