namespace vantor.sandbox.binding;

/// <summary>
/// One node of a custom effect's property tree, read once from the engine: what it is, the member
/// or component it names, its value as text (value nodes) and its children in index order.
/// </summary>
public sealed record ParticlePropertyTree(
    eParticlePropType PropType, string? Name, string? ValueStr, IReadOnlyList<ParticlePropertyTree> Children);

/// <summary>
/// How far a walk of a custom effect's property tree may go. The tree is world data, so a deep,
/// wide, huge or looping tree is refused rather than followed.
/// </summary>
public sealed record ParticleTreeLimits
{
    public static readonly ParticleTreeLimits Default = new();

    /// <summary>Deepest level below the root (the root is level 0).</summary>
    public int MaxDepth { get; init; } = 32;

    /// <summary>Most nodes in the whole tree, the root included.</summary>
    public int MaxNodes { get; init; } = 4096;

    /// <summary>Most children one node may report.</summary>
    public int MaxChildren { get; init; } = 256;
}
