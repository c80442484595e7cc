using System.Numerics;
using Engine.Services;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Sets its screen canvas's scale factor: a constant one, or one that follows the screen's size against a
/// reference resolution (matching its width, its height or a blend in between, or keeping the whole reference in
/// view, or filling the screen with it). Also hands the canvas the
/// reference pixels per unit of its sprites; text reads <see cref="dynamicPixelsPerUnit"/> for its glyph resolution.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

    /// <summary>
    /// How <see cref="ScaleMode.ScaleWithScreenSize"/> fits the reference to the screen: by
    /// <see cref="matchWidthOrHeight"/>; by expanding the canvas so the whole reference is in view (the smaller of
    /// the two ratios); or by shrinking it so the reference fills the screen (the larger).
    /// </summary>
    public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }

    public ScaleMode uiScaleMode { get; set; } = ScaleMode.ConstantPixelSize;

    /// <summary>The constant factor of <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor { get; set; } = 1f;

    /// <summary>The screen size the layout was designed at, for <see cref="ScaleMode.ScaleWithScreenSize"/>.</summary>
    public Vector2 referenceResolution { get; set; } = new(800, 600);

    public ScreenMatchMode screenMatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 follows the width, 1 the height; in between, a blend in logarithmic space.</summary>
    public float matchWidthOrHeight { get; set; }

    public float referencePixelsPerUnit { get; set; } = 100f;

    /// <summary>Pixels per unit for dynamically rasterised content such as text.</summary>
    public float dynamicPixelsPerUnit { get; set; } = 1f;

    /// <summary>The factor for a screen of the given size.</summary>
    public float ScaleFor(Vector2 screen)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize || referenceResolution.X <= 0 || referenceResolution.Y <= 0)
            return scaleFactor > 0 ? scaleFactor : 1f;
        var (width, height) = (screen.X / referenceResolution.X, screen.Y / referenceResolution.Y);
        var factor = screenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(width, height),
            ScreenMatchMode.Shrink => MathF.Max(width, height),
            _ => MathF.Pow(2, MathF.Log2(width) + (MathF.Log2(height) - MathF.Log2(width)) * Math.Clamp(matchWidthOrHeight, 0f, 1f)),
        };
        return float.IsFinite(factor) && factor > 0 ? factor : 1f;
    }

    internal void Apply(Canvas canvas)
    {
        canvas.referencePixelsPerUnit = referencePixelsPerUnit;
        if (canvas.renderMode == RenderMode.ScreenSpaceOverlay)
            canvas.scaleFactor = ScaleFor(new Vector2(Math.Max(1, Screen.width), Math.Max(1, Screen.height)));
    }
}
