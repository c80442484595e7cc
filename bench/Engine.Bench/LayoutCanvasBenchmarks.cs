using System.Numerics;

namespace Engine.Bench;

/// <summary>
/// A screen canvas of 500 widgets placed by layout: a vertical list, fitted to its rows, of 250 horizontal rows of an
/// image and a text label each. The canvas update of a frame in which nothing changed (the layout pass only checks
/// its 251 groups), and of one in which one label's text changes (its list is laid out again, then batched).
/// </summary>
public class LayoutCanvasBenchmarks : OneTextChangeBenchmark
{
    private const int Rows = 250;

    protected override void Build(Canvas canvas)
    {
        var list = Node(canvas.transform, new Vector2(400, 10));
        var column = list.sceneObject.AddComponent<VerticalLayoutGroup>();
        column.childForceExpandHeight = false;
        column.spacing = 2;
        list.sceneObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var sprite = Sprite.Create(new Texture2D(16, 16, TextureFormat.RGBA32, false), new Rect(0, 0, 16, 16), new Vector2(0.5f, 0.5f));
        Text changing = null!;
        for (var i = 0; i < Rows; i++)
        {
            var row = Node(list, Vector2.Zero);
            row.sceneObject.AddComponent<HorizontalLayoutGroup>().spacing = 4;
            Node(row, Vector2.Zero).sceneObject.AddComponent<Image>().sprite = sprite;
            var label = Node(row, Vector2.Zero).sceneObject.AddComponent<Text>();
            label.fontSize = 12;
            label.text = $"Item {i}: a label of a list";
            if (i == Rows / 2) changing = label;
        }
        ChangeEachFrame(changing);
    }

    private static Transform Node(Transform parent, Vector2 size)
    {
        var node = new SceneObject("widget");
        node.transform.SetParent(parent, false);
        node.AddComponent<RectTransform>().sizeDelta = size;
        return node.transform;
    }
}
