using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Engine.Bench;

/// <summary>
/// A standard scroll view on a screen canvas holding 500 widgets (250 rows of an image and a text label): a whole
/// frame with nothing moving, and one in which the wheel moves the content a step (the scroll view, its scrollbar and
/// the content's canvas batches follow).
/// </summary>
[MemoryDiagnoser]
public class ScrollViewBenchmarks
{
    private const int Rows = 250;
    private const float RowHeight = 20;

    private HeadlessHost _host = null!;
    private float _step = -1;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var view = StandardControls.CreateScrollView();
        view.transform.SetParent(canvas.transform, false);
        var shape = view.GetComponent<RectTransform>()!;
        shape.anchorMin = shape.anchorMax = Vector2.Zero;
        shape.sizeDelta = new Vector2(400, 600);
        shape.anchoredPosition = new Vector2(300, 360);
        var scroll = view.GetComponent<ScrollView>()!;
        scroll.scrollSensitivity = RowHeight;
        scroll.inertia = false;
        var content = scroll.content!;
        content.GetComponent<RectTransform>()!.sizeDelta = new Vector2(0, Rows * RowHeight);
        var sprite = Sprite.Create(new Texture2D(16, 16, TextureFormat.RGBA32, false), new Rect(0, 0, 16, 16), new Vector2(0.5f, 0.5f));
        for (var i = 0; i < Rows; i++)
        {
            var y = -(i + 0.5f) * RowHeight;
            Widget(content, new Vector2(10, y), new Vector2(16, 16)).AddComponent<Image>().sprite = sprite;
            var label = Widget(content, new Vector2(200, y), new Vector2(340, RowHeight)).AddComponent<Text>();
            label.fontSize = 12;
            label.text = $"Item {i}: a label of a list";
        }
        _host.input.mousePosition = shape.anchoredPosition;
        _host.RunFrames(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public bool NothingMoves() => _host.RunFrame();

    /// <summary>Down one step, then up one, so the content stays in its range.</summary>
    [Benchmark]
    public bool WheelStep()
    {
        _step = -_step;
        _host.input.Scroll(new Vector2(0, _step));
        return _host.RunFrame();
    }

    private static SceneObject Widget(Transform parent, Vector2 position, Vector2 size)
    {
        var node = new SceneObject("widget");
        node.transform.SetParent(parent, false);
        var shape = node.AddComponent<RectTransform>();
        shape.anchorMin = shape.anchorMax = new Vector2(0, 1);
        shape.sizeDelta = size;
        shape.anchoredPosition = position;
        return node;
    }
}
