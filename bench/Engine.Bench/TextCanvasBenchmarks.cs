using System.Numerics;

namespace Engine.Bench;

/// <summary>
/// A screen canvas of 500 widgets in a masked content area, as a scrolled list shows them: 250 rows of an image and a
/// text label each. The canvas update of a frame in which nothing changed, and of one in which one label's text
/// changes (alternating between two texts, so its glyphs are in the atlas and only layout and batching cost).
/// </summary>
public class TextCanvasBenchmarks : OneTextChangeBenchmark
{
    private const int Rows = 250;

    protected override void Build(Canvas canvas)
    {
        var viewport = Place(canvas.transform, new Vector2(0, 0), new Vector2(1280, 720));
        viewport.sceneObject.AddComponent<RectMask>();
        var sprite = Sprite.Create(new Texture2D(16, 16, TextureFormat.RGBA32, false), new Rect(0, 0, 16, 16), new Vector2(0.5f, 0.5f));
        Text changing = null!;
        for (var i = 0; i < Rows; i++)
        {
            var row = new Vector2(i / 50 * 256, i % 50 * 14);
            Place(viewport, row, new Vector2(12, 12)).sceneObject.AddComponent<Image>().sprite = sprite;
            var label = Place(viewport, row + new Vector2(16, 0), new Vector2(230, 14)).sceneObject.AddComponent<Text>();
            label.fontSize = 12;
            label.text = $"Item {i}: a label of a list";
            if (i == Rows / 2) changing = label;
        }
        ChangeEachFrame(changing);
    }

    private static Transform Place(Transform parent, Vector2 min, Vector2 size)
    {
        var node = new SceneObject("widget");
        node.transform.SetParent(parent, false);
        var rect = node.AddComponent<RectTransform>();
        rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.Zero;
        rect.sizeDelta = size;
        rect.anchoredPosition = min;
        return node.transform;
    }
}
