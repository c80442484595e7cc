namespace Engine;

/// <summary>A vertically scrolled area that shows one content element through its viewport.</summary>
public sealed class ScrollView : Behaviour
{
    private float _verticalNormalizedPosition = 1f;

    public Transform? content { get; set; }

    /// <summary>1 at the top of the content, 0 at the bottom.</summary>
    public float verticalNormalizedPosition
    {
        get => _verticalNormalizedPosition;
        set => _verticalNormalizedPosition = Math.Clamp(value, 0f, 1f);
    }
}
