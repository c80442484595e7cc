namespace vantor.sandbox.binding;

public partial class sParticlePropertyNode
{
    /// <summary>
    /// Child <paramref name="index"/>, after checking it against <see cref="propCount"/>: what the
    /// engine gives for an index outside its children is undefined, so the client never asks.
    /// </summary>
    public sParticlePropertyNode? childAt(int index)
    {
        var count = propCount;
        return index >= 0 && index < count
            ? getChild(index)
            : throw new ArgumentOutOfRangeException(nameof(index), index, $"The property node '{name}' has {count} children.");
    }
}
