using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Settings for a whole part of a canvas: its alpha multiplies the colours of every graphic below it when the
/// canvas batches them (nested groups multiply, unless one ignores the groups above it); whether its controls take
/// input and whether it blocks pointer raycasts are read by the event system.
/// </summary>
public sealed class CanvasGroup : Behaviour, ICanFade
{
    private float _alpha = 1f;

    /// <summary>0 (invisible) to 1; kept in that range.</summary>
    public float alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool interactable { get; set; } = true;

    public bool blocksRaycasts { get; set; } = true;

    /// <summary>Starts afresh: the groups above do not apply below this one.</summary>
    public bool ignoreParentGroups { get; set; }
}
