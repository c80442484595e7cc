/*
 * Shows the settings popup with its animation on a canvas too small for it, then enlarges the
 * canvas. The canvas size is controlled through the scaler's factor, since the headless screen
 * itself is fixed. The test reads the popup's corners in pixels and its local scale after running
 * enough frames for placement to settle.
 */
using System.Numerics;
using Client.Shell;
using Client.Shell.Dialogs;

namespace Client.Tests.Shell.Dialogs;

/// <summary>A dialog that grows in with its animation, in a window narrower than it and then in a wide one.</summary>
public sealed class DialogPlacementTests : IDisposable
{
    private readonly HeadlessHost _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void An_animated_popup_ends_its_show_animation_inside_a_narrow_window_and_grows_back_in_a_wide_one()
    {
        // The headless screen is 1280×720: at scale 3.2 the canvas is a 400×225 window, smaller than the 520×320 popup.
        var canvasNode = new SceneObject("HubCanvas");
        var canvas = canvasNode.AddComponent<Canvas>();
        var scaler = canvasNode.AddComponent<CanvasScaler>();
        scaler.scaleFactor = 3.2f;
        var settings = ShellDialogTemplates.SettingsPopup(canvas.transform).settings;
        settings.sceneObject.SetActive(true);
        settings.Show();
        // The animation's length is turned into frames at 60 a second, with three more as slack
        // for rounding and layout.
        _engine.RunFrames((int)(ShellDialogTemplates.AnimationSeconds * 60) + 3);

        var (min, max) = Corners(settings.transform);
        Assert.True(min.X >= 0 && min.Y >= 0 && max.X <= Screen.width && max.Y <= Screen.height, $"the popup spans {min}..{max} pixels of {Screen.width}×{Screen.height}");
        // Height is the tighter side: 225 / 320 is about 0.70 and 400 / 520 about 0.77, and the
        // margins do not change that order. The scale is compared to three decimals.
        Assert.Equal((225 - 2 * DialogPlacement.Margin) / ShellDialogTemplates.PopupSize.Y, settings.transform.localScale.X, 3);

        // At factor 1 the canvas is 1280 by 720, so the popup has room to return to full size at
        // the centre.
        scaler.scaleFactor = 1;
        _engine.RunFrames(3);
        Assert.Equal(Vector3.One, settings.transform.localScale);
        Assert.Equal(Vector2.Zero, settings.GetComponent<RectTransform>()!.anchoredPosition);
    }

    private static (Vector2 Min, Vector2 Max) Corners(Transform widget)
    {
        var corners = new Vector3[4];
        widget.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        return (new Vector2(corners[0].X, corners[0].Y), new Vector2(corners[2].X, corners[2].Y));
    }
}
