using System.Numerics;
using Engine;

namespace Client.Shell.Dialogs;

/// <summary>
/// Keeps a dialog centred in whatever it is put under and, unless it fills that, small enough to sit inside it
/// with a margin, so its text stays inside the window at every window size. A template is built before it has a
/// parent, so a copy put under a canvas keeps its local position and would sit at the canvas's corner; and a
/// window narrower than the dialog would cut it at the edge. It is applied every frame after the updates, over
/// any scale an animation gave the dialog that frame.
/// </summary>
public sealed class DialogPlacement : Behaviour
{
    public const float Margin = 16;

    private static readonly Vector3 s_neverApplied = new(float.NaN);
    private RectTransform? _rect;
    private Vector3 _applied = s_neverApplied;
    private float _fit = 1;

    /// <summary>False for a dialog's full-window layer (its backdrop), which fills its parent and is only kept in place.</summary>
    public bool fitsInParent { get; set; } = true;

    protected override void OnEnable() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        _rect ??= GetComponent<RectTransform>() ?? throw new InvalidOperationException($"The dialog '{sceneObject.name}' has no rectangle to place.");
        if (_rect.anchoredPosition != Vector2.Zero)
            _rect.anchoredPosition = Vector2.Zero;
        if (fitsInParent && _rect.parentRect is { } parent)
            Scale(Fit(_rect.rect.size, parent.rect.size));
    }

    // The scale another component set this frame is kept and the fit applied over it; the one applied here last is not fitted twice.
    private void Scale(float fit)
    {
        var current = transform.localScale;
        var unfitted = current == _applied ? current / _fit : current;
        var scaled = unfitted * fit;
        if (scaled != current)
            transform.localScale = scaled;
        (_applied, _fit) = (scaled, fit);
    }

    private static float Fit(Vector2 size, Vector2 room)
    {
        if (size.X <= 0 || size.Y <= 0)
            return 1;
        return Math.Clamp(Math.Min((room.X - 2 * Margin) / size.X, (room.Y - 2 * Margin) / size.Y), 0.01f, 1f);
    }
}
