using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Engine.Bench;

/// <summary>
/// A screen canvas of 500 images (a grid, two sprite textures alternating by row, every fourth row under a rect
/// mask): the canvas update of a frame in which nothing changed, and of one in which one image changes colour.
/// </summary>
public class CanvasBenchmarks : CanvasUpdateBenchmark
{
    private const int Images = 500;

    private Image _changing = null!;
    private int _frame;

    protected override void Build(Canvas canvas)
    {
        Sprite[] sprites = [Sprite(), Sprite()];
        var rows = new Transform[25];
        for (var r = 0; r < rows.Length; r++)
        {
            var row = new SceneObject("row");
            row.transform.SetParent(canvas.transform, false);
            var rect = row.AddComponent<RectTransform>();
            rect.anchorMin = rect.anchorMax = Vector2.Zero;
            rect.sizeDelta = new Vector2(1000, 20);
            rect.anchoredPosition = new Vector2(500, 10 + r * 25);
            if (r % 4 == 0) row.AddComponent<RectMask>();
            rows[r] = row.transform;
        }
        for (var i = 0; i < Images; i++)
        {
            var node = new SceneObject("image");
            node.transform.SetParent(rows[i / 20], false);
            var rect = node.AddComponent<RectTransform>();
            rect.sizeDelta = new Vector2(40, 20);
            rect.anchoredPosition = new Vector2(i % 20 * 45 - 450, 0);
            var image = node.AddComponent<Image>();
            image.sprite = sprites[i / 20 % 2];
            if (i == Images / 2) _changing = image;
        }
    }

    [Benchmark]
    public void OneImageChangesColour()
    {
        _changing.color = (_frame++ & 1) == 0 ? new Color(1, 0, 0, 1) : new Color(0, 1, 0, 1);
        CanvasRegistry.UpdateCanvases();
    }

    private static Sprite Sprite() =>
        Engine.UI.Sprite.Create(new Texture2D(16, 16, TextureFormat.RGBA32, false), new Rect(0, 0, 16, 16), new Vector2(0.5f, 0.5f));
}
