using System.Numerics;
using Client.Core;

namespace Client.UI;

/// <summary>A full rectangle held apart from the object's own, applied to it only on <see cref="forceUpdate"/>.</summary>
public sealed class SandboxUiTransform : SandboxBehaviour
{
    public Vector3 localPosition { get; set; }

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 localRotation { get; set; }

    public Vector3 localScale { get; set; }

    /// <summary>The rectangle's size; x and y are used.</summary>
    public Vector3 size { get; set; }

    public Vector2 pivot { get; set; }

    public Vector2 anchorMax { get; set; }

    public Vector2 anchorMin { get; set; }

    /// <summary>
    /// Sets the rectangle from the held values, the position first and the anchors last: a rectangle keeps its
    /// anchored position through an anchor or pivot change, so the position is taken against the anchors it had.
    /// </summary>
    public void forceUpdate()
    {
        if (GetComponent<RectTransform>() is not { } rect)
            return;
        transform.localPosition = localPosition;
        transform.localEulerAngles = localRotation;
        transform.localScale = localScale;
        rect.sizeDelta = new Vector2(size.X, size.Y);
        rect.pivot = pivot;
        rect.anchorMax = anchorMax;
        rect.anchorMin = anchorMin;
    }
}
