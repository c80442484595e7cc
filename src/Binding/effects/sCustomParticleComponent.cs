namespace vantor.sandbox.binding;

public partial class sCustomParticleComponent
{
    /// <summary>
    /// The effect's property tree, depth-first from <see cref="root"/>, children in index order;
    /// null when the engine has no root. Each node is read once.
    /// </summary>
    /// <exception cref="InvalidDataException">
    /// The tree breaks a limit of <paramref name="limits"/>, reaches a node twice (a cycle or a shared
    /// node), reports a negative child count or lacks a child inside its count. The message names the
    /// path of node names to the fault.
    /// </exception>
    public ParticlePropertyTree? readPropertyTree(ParticleTreeLimits? limits = null)
    {
        var top = root;
        return top is null ? null : new PropertyTreeWalk(limits ?? ParticleTreeLimits.Default).Read(top, 0, "");
    }

    private sealed class PropertyTreeWalk(ParticleTreeLimits limits)
    {
        private readonly HashSet<nint> _visited = CheckedLimits(limits);

        private static HashSet<nint> CheckedLimits(ParticleTreeLimits limits)
        {
            if (limits.MaxDepth < 0 || limits.MaxNodes < 1 || limits.MaxChildren < 0)
                throw new ArgumentOutOfRangeException(nameof(limits), limits, "Tree limits need a depth and a child count of 0 or more and at least one node.");
            return [];
        }

        public ParticlePropertyTree Read(sParticlePropertyNode node, int depth, string parentPath)
        {
            var name = node.name;
            var path = parentPath.Length == 0 ? name ?? "(root)" : $"{parentPath}/{name}";
            if (!_visited.Add(node.nativeInstance))
                throw Fault(path, "is reached twice: the tree has a cycle or a shared node");
            if (_visited.Count > limits.MaxNodes)
                throw Fault(path, $"is past the {limits.MaxNodes} nodes a tree may have");
            var count = node.propCount;
            if (count < 0 || count > limits.MaxChildren)
                throw Fault(path, $"reports {count} children; a node may have 0 to {limits.MaxChildren}");
            if (count > 0 && depth >= limits.MaxDepth)
                throw Fault(path, $"has children below the {limits.MaxDepth} levels a tree may have");

            var children = new ParticlePropertyTree[count];
            for (var i = 0; i < count; i++)
                children[i] = Read(node.childAt(i) ?? throw Fault(path, $"has no child {i} of its {count}"), depth + 1, path);
            return new ParticlePropertyTree(node.propType, name, node.valueStr, children);
        }

        private static InvalidDataException Fault(string path, string problem) =>
            new($"The custom effect's property node '{path}' {problem}.");
    }
}
