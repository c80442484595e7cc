/*
 * Supplies UI sprites and a joystick object tree without asset files, by handing BuiltinResources
 * one factory delegate per path. Register is the entry point: it maps several paths onto a few
 * StandardSprites, sends each figure through Shape to MakeShape, and registers BuildJoystick. Each
 * figure is only a coverage function over a 64 by 64 grid, which MakeShape turns into alpha.
 * BuildJoystick assembles its tree from Part calls, so parents must be made before their children.
 */
using System.Numerics;
using Engine;

namespace Client.UI;

/// <summary>
/// The in-world UI's built-in assets, made in code and registered by path once: the standard sprite set, the
/// figure shapes and the on-screen joystick template.
/// </summary>
public static class UiAssets
{
    public const string JoystickImageName = "Image";
    private const int ShapeSize = 64;

    public static void Register()
    {
        // The joystick path stands for the whole set because it is registered last; keep it last,
        // or a partly completed run would be taken for a finished one.
        if (BuiltinResources.Exists(UiManager.JoystickTemplatePath))
            return;
        BuiltinResources.Register(UiManager.kStandardSpritePath, () => StandardSprites.background);
        BuiltinResources.Register(UiManager.kBackgroundSpritePath, () => StandardSprites.background);
        BuiltinResources.Register(UiManager.kInputFieldBackgroundPath, () => StandardSprites.background);
        BuiltinResources.Register(UiManager.kKnobPath, () => StandardSprites.knob);
        BuiltinResources.Register(UiManager.kCheckmarkPath, () => StandardSprites.checkmark);
        BuiltinResources.Register(UiManager.kDropdownArrowPath, () => StandardSprites.checkmark);
        BuiltinResources.Register(UiManager.kMaskPath, () => StandardSprites.background);
        Shape("Square", static _ => 1f);
        // Signed distance from a circle of radius 32 centred on (32, 32): negative inside,
        // positive outside.
        Shape("Circle", static p => Edge(Vector2.Distance(p, new Vector2(ShapeSize / 2f)) - ShapeSize / 2f));
        // Narrows to a point at y = 0 and widens to the full 64 at y = 64; at y = 32 it spans x
        // from 16 to 48.
        Shape("EquilateralTriangle", static p => Edge(Math.Abs(p.X - ShapeSize / 2f) * 2 - p.Y));
        // Covers x + y below 64, so the right angle sits at (0, 0).
        Shape("RightTriangle", static p => Edge(p.X - (ShapeSize - p.Y)));
        BuiltinResources.Register(UiManager.JoystickTemplatePath, BuildJoystick);
    }

    private static void Shape(string name, Func<Vector2, float> coverage) =>
        BuiltinResources.Register(UiManager.FigureSpriteFolder + name, () => MakeShape(name, coverage));

    /// <summary>
    /// Pixels stay white and only alpha varies, so an image's colour can tint the shape. Coverage
    /// is sampled at pixel centres, hence the 0.5 offsets, and clamped because Edge runs outside 0
    /// to 1.
    /// </summary>
    private static Sprite MakeShape(string name, Func<Vector2, float> coverage)
    {
        var pixels = new Color32[ShapeSize * ShapeSize];
        for (var y = 0; y < ShapeSize; y++)
            for (var x = 0; x < ShapeSize; x++)
                pixels[y * ShapeSize + x] = new Color32(255, 255, 255, (byte)MathF.Round(Math.Clamp(coverage(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f) * 255));
        var texture = new Texture2D(ShapeSize, ShapeSize, TextureFormat.RGBA32, false) { name = name };
        texture.SetPixels32(pixels);
        texture.Apply();
        var sprite = Sprite.Create(BuiltinResources.ShareForRun(texture), new Rect(0, 0, ShapeSize, ShapeSize), new Vector2(0.5f, 0.5f));
        sprite.name = name;
        return sprite;
    }

    /// <summary>
    /// Gives 0.5 on the outline (alpha 128), 1 from half a unit inside and 0 from half a unit
    /// outside, which smooths the border.
    /// </summary>
    private static float Edge(float distance) => 0.5f - distance;

    /// <summary>The stick: a ring holding the handle and the arrow, then the work area, which holds the edit-state image.</summary>
    private static SceneObject BuildJoystick()
    {
        var root = new SceneObject("Variable Joystick");
        root.AddComponent<RectTransform>().sizeDelta = new Vector2(300, 300);
        var ring = Part("Background", root, new Color(1, 1, 1, 0.35f), StandardSprites.knob);
        Part("Handle", ring, new Color(1, 1, 1, 0.8f), StandardSprites.knob).GetComponent<Image>()!.raycastTarget = false;
        var arrow = Part("Arrow", ring, new Color(1, 1, 1, 0.9f), StandardSprites.checkmark);
        arrow.GetComponent<RectTransform>()!.sizeDelta = new Vector2(40, 40);
        arrow.GetComponent<Image>()!.raycastTarget = false;
        ring.GetComponent<Image>()!.raycastTarget = false;
        // Invisible through zero alpha, and the only part whose raycastTarget is left unchanged;
        // the others are switched off so they don't intercept the pointer.
        var area = Part("WorkArea", root, new Color(1, 1, 1, 0), null);
        var tint = Part(JoystickImageName, area, new Color(1, 1, 1, 0), null);
        var tintRect = tint.GetComponent<RectTransform>()!;
        // Corner anchors with a zero sizeDelta make the image track the work area's size.
        tintRect.anchorMin = Vector2.Zero;
        tintRect.anchorMax = Vector2.One;
        tintRect.sizeDelta = Vector2.Zero;
        tint.GetComponent<Image>()!.raycastTarget = false;
        root.AddComponent<VariableJoystick>();
        root.AddComponent<UiRuntimeUpdate>();
        return root;
    }

    private static SceneObject Part(string name, SceneObject parent, Color color, Sprite? sprite)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<RectTransform>();
        obj.transform.SetParent(parent.transform, false);
        var image = obj.AddComponent<Image>();
        image.sprite = sprite;
        image.color = color;
        return obj;
    }
}
