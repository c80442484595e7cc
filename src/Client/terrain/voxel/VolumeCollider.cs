namespace Tessarel;

/// <summary>
/// Whether a volume has colliders; the colliders themselves are built by the sandbox engine, asked node by
/// node when a node's mesh changes.
/// </summary>
public class VolumeCollider : Behaviour
{
    private bool _useInEditMode;

    public bool hasChanged { get; set; } = true;

    /// <summary>A change rebuilds the volume's node tree so every node's collider request is made again.</summary>
    public bool useInEditMode
    {
        get => _useInEditMode;
        set
        {
            if (value == _useInEditMode)
                return;
            _useInEditMode = value;
            GetComponent<Volume>()?.RequestFlushInternalData();
        }
    }

    protected override void OnEnable() => hasChanged = true;

    protected override void OnDisable() => hasChanged = true;
}

public sealed class TerrainVolumeCollider : VolumeCollider;

public sealed class ColoredCubesVolumeCollider : VolumeCollider;
