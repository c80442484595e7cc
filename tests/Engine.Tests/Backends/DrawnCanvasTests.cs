using System.Numerics;

namespace Engine.Tests.Backends;

[Collection(WindowFixture.Collection)]
[Trait("Category", "Drawn")]
public sealed class DrawnCanvasTests(WindowFixture window)
{
    private static RectTransform Place(Component parent, Vector2 min, Vector2 size)
    {
        var node = new SceneObject("ui");
        node.transform.SetParent(parent.transform, false);
        var rect = node.AddComponent<RectTransform>();
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.pivot = Vector2.Zero;
        rect.sizeDelta = size;
        rect.anchoredPosition = min;
        return rect;
    }

    private static Sprite Framed()
    {
        // 8×8 white with a 2-pixel red border, sliced by that border.
        var texture = new Texture2D(8, 8, TextureFormat.RGBA32, false) { filterMode = FilterMode.Point };
        var pixels = new Color32[64];
        for (var i = 0; i < 64; i++)
        {
            int x = i % 8, y = i / 8;
            pixels[i] = x < 2 || y < 2 || x > 5 || y > 5 ? new Color32(255, 0, 0, 255) : new Color32(255, 255, 255, 255);
        }
        texture.SetPixels32(pixels);
        texture.Apply();
        return Sprite.Create(texture, new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f), 100, new Vector4(2, 2, 2, 2));
    }

    [DrawnFact]
    public void A_screen_canvas_draws_a_sliced_image_a_radial_fill_and_a_masked_image()
    {
        using var scene = new DrawnScene(window);
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var sliced = Place(canvas, new Vector2(0, 0), new Vector2(32, 32)).sceneObject.AddComponent<Image>();
        sliced.sprite = Framed();
        sliced.type = Image.ImageType.Sliced;
        var fill = Place(canvas, new Vector2(32, 0), new Vector2(32, 32)).sceneObject.AddComponent<Image>();
        fill.color = new Color(0, 1, 0, 1);
        fill.type = Image.ImageType.Filled;
        fill.fillMethod = Image.FillMethod.Radial360;
        fill.fillAmount = 0.25f; // clockwise from the bottom: the bottom-left quarter
        var mask = Place(canvas, new Vector2(0, 40), new Vector2(16, 16));
        mask.sceneObject.AddComponent<RectMask>();
        var masked = Place(mask, new Vector2(0, 0), new Vector2(64, 24)).sceneObject.AddComponent<Image>();
        masked.color = new Color(0, 0, 1, 1);

        var picture = scene.DrawScreen();
        const string test = nameof(A_screen_canvas_draws_a_sliced_image_a_radial_fill_and_a_masked_image);
        picture.AssertNear(new Color32(255, 0, 0, 255), 0, 16, 8, test);   // the border stays 2 units wide
        picture.AssertNear(new Color32(255, 255, 255, 255), 3, 16, 8, test);
        picture.AssertNear(new Color32(255, 255, 255, 255), 16, 16, 8, test);
        picture.AssertNear(new Color32(0, 255, 0, 255), 40, 8, 8, test);
        picture.AssertNear(new Color32(0, 0, 0, 255), 56, 8, 8, test);
        picture.AssertNear(new Color32(0, 0, 0, 255), 40, 24, 8, test);
        picture.AssertNear(new Color32(0, 0, 255, 255), 8, 48, 8, test);
        picture.AssertNear(new Color32(0, 0, 0, 255), 24, 48, 8, test);     // cut by the mask
    }

    [DrawnFact]
    public void A_world_space_canvas_draws_in_the_scene_behind_nearer_geometry()
    {
        using var scene = new DrawnScene(window);
        var canvas = new SceneObject("World canvas").AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.worldCamera = scene.camera;
        var image = Place(canvas, new Vector2(-2, -2), new Vector2(4, 4)).sceneObject.AddComponent<Image>();
        image.color = new Color(1, 1, 0, 1);
        // A red box in front of the canvas's left half hides it there.
        scene.Add("Models/Primitive_Box", DrawnScene.Unlit(new Color(1, 0, 0, 1)), new Vector3(-1, 0, -1));

        var picture = scene.Draw();
        const string test = nameof(A_world_space_canvas_draws_in_the_scene_behind_nearer_geometry);
        picture.AssertNear(new Color32(255, 255, 0, 255), 44, 32, 8, test);
        picture.AssertNear(new Color32(255, 0, 0, 255), 24, 32, 8, test);
        picture.AssertNear(new Color32(0, 0, 0, 255), 32, 62, 8, test);
    }
}
