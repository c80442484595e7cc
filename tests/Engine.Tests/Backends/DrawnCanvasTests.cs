using System.Numerics;

namespace Engine.Tests.Backends;

[Collection(WindowFixture.Collection)]
[Trait("Category", "Drawn")]
public sealed class DrawnCanvasTests(WindowFixture window)
{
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
        var sliced = DrawnScene.Place(canvas, new Vector2(0, 0), new Vector2(32, 32)).sceneObject.AddComponent<Image>();
        sliced.sprite = Framed();
        sliced.type = Image.ImageType.Sliced;
        var fill = DrawnScene.Place(canvas, new Vector2(32, 0), new Vector2(32, 32)).sceneObject.AddComponent<Image>();
        fill.color = new Color(0, 1, 0, 1);
        fill.type = Image.ImageType.Filled;
        fill.fillMethod = Image.FillMethod.Radial360;
        fill.fillAmount = 0.25f; // clockwise from the bottom: the bottom-left quarter
        var mask = DrawnScene.Place(canvas, new Vector2(0, 40), new Vector2(16, 16));
        mask.sceneObject.AddComponent<RectMask>();
        var masked = DrawnScene.Place(mask, new Vector2(0, 0), new Vector2(64, 24)).sceneObject.AddComponent<Image>();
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
        var image = DrawnScene.Place(canvas, new Vector2(-2, -2), new Vector2(4, 4)).sceneObject.AddComponent<Image>();
        image.color = new Color(1, 1, 0, 1);
        // A red box in front of the canvas's left half hides it there.
        scene.Add("Models/Primitive_Box", DrawnScene.Unlit(new Color(1, 0, 0, 1)), new Vector3(-1, 0, -1));

        var picture = scene.Draw();
        const string test = nameof(A_world_space_canvas_draws_in_the_scene_behind_nearer_geometry);
        picture.AssertNear(new Color32(255, 255, 0, 255), 44, 32, 8, test);
        picture.AssertNear(new Color32(255, 0, 0, 255), 24, 32, 8, test);
        picture.AssertNear(new Color32(0, 0, 0, 255), 32, 62, 8, test);
    }

    [DrawnFact]
    public void A_masked_scroll_view_shows_only_the_content_inside_its_viewport_and_the_rest_once_scrolled()
    {
        using var scene = new DrawnScene(window);
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var view = StandardControls.CreateScrollView();
        view.transform.SetParent(canvas.transform, false);
        var shape = view.GetComponent<RectTransform>()!;
        shape.anchorMin = shape.anchorMax = shape.pivot = Vector2.Zero;
        shape.sizeDelta = new Vector2(48, 48);
        shape.anchoredPosition = new Vector2(8, 8);
        var scroll = view.GetComponent<ScrollView>()!;
        var content = scroll.content!.GetComponent<RectTransform>()!;
        // Four 24-unit rows from the top, twice the viewport's height: red, green, blue, yellow.
        content.sizeDelta = new Vector2(0, 96);
        Color[] rows = [new(1, 0, 0, 1), new(0, 1, 0, 1), new(0, 0, 1, 1), new(1, 1, 0, 1)];
        for (var i = 0; i < rows.Length; i++)
        {
            var row = DrawnScene.Place(content, Vector2.Zero, new Vector2(24, 24));
            row.anchorMin = row.anchorMax = row.pivot = new Vector2(0, 1);
            row.anchoredPosition = new Vector2(0, -24 * i);
            row.sceneObject.AddComponent<Image>().color = rows[i];
        }
        // Content stretched across the viewport narrows with it a frame after the vertical bar shows, and only
        // then does the horizontal bar see it is not needed.
        scene.RunFrames(2);

        var top = scene.DrawScreen();
        const string test = nameof(A_masked_scroll_view_shows_only_the_content_inside_its_viewport_and_the_rest_once_scrolled);
        top.AssertNear(new Color32(255, 0, 0, 255), 20, 44, 8, test);
        top.AssertNear(new Color32(0, 255, 0, 255), 20, 20, 8, test);
        top.AssertNear(new Color32(0, 0, 0, 255), 20, 4, 8, test);   // blue, below the viewport: masked

        scroll.verticalNormalizedPosition = 0;
        scene.RunFrames(1);
        var bottom = scene.DrawScreen();
        bottom.AssertNear(new Color32(0, 0, 255, 255), 20, 44, 8, test);
        bottom.AssertNear(new Color32(255, 255, 0, 255), 20, 20, 8, test);
        bottom.AssertNear(new Color32(0, 0, 0, 255), 20, 60, 8, test); // green, above the viewport: masked
    }

    [DrawnFact]
    public void A_world_space_canvas_in_a_lit_scene_is_hidden_only_where_a_box_through_it_is_nearer()
    {
        using var scene = new DrawnScene(window);
        scene.AddSun(new Vector3(1, -1, 1));
        // A box turned 45° whose front edge stands out of the canvas's plane and whose sides go behind it.
        var box = scene.Add("Models/Primitive_Box", DrawnScene.Lit(new Color(1, 0, 0, 1)), new Vector3(0, 0, 0.7f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4));
        box.transform.localScale = new Vector3(2, 2, 2);
        var canvas = new SceneObject("World canvas").AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.worldCamera = scene.camera;
        var image = DrawnScene.Place(canvas, new Vector2(-2, -2), new Vector2(4, 4)).sceneObject.AddComponent<Image>();
        image.color = new Color(1, 1, 0, 1);
        canvas.enabled = false;
        var boxAlone = scene.Draw();
        canvas.enabled = true;

        var picture = scene.Draw();
        const string test = nameof(A_world_space_canvas_in_a_lit_scene_is_hidden_only_where_a_box_through_it_is_nearer);
        var yellow = new Color32(255, 255, 0, 255);
        foreach (var x in (int[])[28, 32, 36])
            picture.AssertNear(boxAlone.At(x, 32), x, 32, 2, test);   // the box's front, shaded as without the canvas
        boxAlone.Check(Picture.Brightness(boxAlone.At(44, 32)) > 0, test, "the box's side at (44, 32) is not drawn");
        picture.AssertNear(yellow, 44, 32, 8, test);                  // the box's side behind the canvas
        picture.AssertNear(yellow, 52, 32, 8, test);
        picture.AssertNear(new Color32(0, 0, 0, 255), 32, 62, 8, test);
    }

    /// <summary>
    /// Name labels over a crowd: many small world canvases, each placed by its own transform and each with a clear
    /// backing under its picture. Those one after another with one texture share a draw (the clear backings, which
    /// change no pixel, do not part them); each change of texture starts one, and every canvas shows where it stands.
    /// </summary>
    [DrawnFact]
    public void World_canvases_one_after_another_share_a_draw_until_the_texture_changes()
    {
        using var scene = new DrawnScene(window);
        scene.camera.orthographic = true;
        scene.camera.orthographicSize = 4;
        Color32 red = new(255, 0, 0, 255), green = new(0, 255, 0, 255);
        Sprite redSprite = DrawnScene.PlainSprite(red), greenSprite = DrawnScene.PlainSprite(green);
        (float x, Sprite sprite)[] labels = [(-3, redSprite), (-1, redSprite), (1, greenSprite), (3, redSprite)];
        foreach (var (x, sprite) in labels)
        {
            var canvas = new SceneObject("Label").AddComponent<Canvas>();
            canvas.renderMode = RenderMode.WorldSpace;
            canvas.worldCamera = scene.camera;
            canvas.transform.localPosition = new Vector3(x, 0, 0);
            DrawnScene.Place(canvas, new Vector2(-0.9f, -0.9f), new Vector2(1.8f, 1.8f)).sceneObject.AddComponent<Image>().color = new Color(0, 0.7f, 0.8f, 0);
            DrawnScene.Place(canvas, new Vector2(-0.75f, -0.75f), new Vector2(1.5f, 1.5f)).sceneObject.AddComponent<Image>().sprite = sprite;
        }

        var picture = scene.Draw();
        const string test = nameof(World_canvases_one_after_another_share_a_draw_until_the_texture_changes);
        picture.AssertNear(red, 8, 32, 8, test);
        picture.AssertNear(red, 24, 32, 8, test);
        picture.AssertNear(green, 40, 32, 8, test);
        picture.AssertNear(red, 56, 32, 8, test);
        picture.AssertNear(new Color32(0, 0, 0, 255), 16, 32, 8, test); // between the first two labels
        Assert.Equal(3, scene.backend.renderer.lastFrameCounts.draws);
    }
}
