using vantor.sandbox.binding;
using Client.Tests.Binding;

namespace Client.Tests.Effects;

public class PropertyTreeTests
{
    private const string Node = "sParticlePropertyNode::";

    public PropertyTreeTests() => StandIn.EnsureEngine();

    /// <summary>
    /// The node gets no child count, and the reader treats it as a leaf until Link is called. A
    /// null value ends up as a null ValueStr in the tree.
    /// </summary>
    private static nint NewNode(string name, eParticlePropType type, string? value = null)
    {
        var node = StandIn.CreateRecord(eSandboxType.kType_sParticlePropertyNode);
        StandIn.SetString(node, Node + "getName", name);
        StandIn.SetString(node, Node + "getValueStr", value);
        StandIn.SetValue(node, Node + "getPropType", (int)type);
        return node;
    }

    /// <summary>Gives <paramref name="parent"/> these children and a matching propCount.</summary>
    private static void Link(nint parent, params nint[] children)
    {
        StandInWorld.SetBytes<nint>(parent, Node + "getChild", children);
        StandIn.SetValue(parent, Node + "getPropCount", children.Length);
    }

    private static sCustomParticleComponent EffectWithRoot(nint root)
    {
        var (address, component) = StandInWorld.ObjectWith(eSandboxType.kType_sCustomParticleComponent);
        StandIn.SetValue(component, "sCustomParticleComponent::getRoot", root);
        return StandInWorld.Scene(address)._sCustomParticleComponent!;
    }

    /// <summary>
    /// Builds a single line of nodes, each the only child of the one before. A chain of n nodes
    /// therefore has its last node at depth n - 1, counting the root as 0.
    /// </summary>
    private static nint Chain(int length)
    {
        var top = NewNode("n0", eParticlePropType.kParticleModule);
        var current = top;
        for (var i = 1; i < length; i++)
        {
            var next = NewNode($"n{i}", eParticlePropType.kParticleModule);
            Link(current, next);
            current = next;
        }
        return top;
    }

    [Fact]
    public void Tree_is_read_depth_first_with_children_in_index_order()
    {
        var root = NewNode("root", eParticlePropType.kParticleRoot);
        var main = NewNode("main", eParticlePropType.kParticleModule);
        var speed = NewNode("startSpeed", eParticlePropType.kParticlePropValue, "2.5");
        var renderer = NewNode("ParticleSystemRenderer", eParticlePropType.kParticleComponent);
        Link(root, main, renderer);
        Link(main, speed);

        var tree = EffectWithRoot(root).readPropertyTree()!;

        Assert.Equal(eParticlePropType.kParticleRoot, tree.PropType);
        Assert.Equal(["main", "ParticleSystemRenderer"], tree.Children.Select(c => c.Name));
        var value = Assert.Single(tree.Children[0].Children);
        Assert.Equal((eParticlePropType.kParticlePropValue, "startSpeed", "2.5"), (value.PropType, value.Name, value.ValueStr));
        Assert.Null(tree.ValueStr);
        Assert.Empty(tree.Children[1].Children);
    }

    [Fact]
    public void No_root_gives_no_tree()
    {
        // A root address of 0 means that the effect has no tree, which is reported as null and not
        // as a fault.
        Assert.Null(EffectWithRoot(0).readPropertyTree());
    }

    [Fact]
    public void The_same_native_child_gives_the_same_proxy()
    {
        var root = NewNode("root", eParticlePropType.kParticleRoot);
        Link(root, NewNode("main", eParticlePropType.kParticleModule));
        var node = EffectWithRoot(root).root!;
        Assert.Same(node.getChild(0), node.childAt(0));
        // This second effect is a different component with the same root address, so the shared
        // proxy belongs to the native node and not to the effect that asked.
        Assert.Same(node, EffectWithRoot(root).root);
    }

    public static TheoryData<string, Func<nint>, ParticleTreeLimits> Faults => new()
    {
        { "cycle", () => { var a = NewNode("a", eParticlePropType.kParticleModule); var b = NewNode("b", eParticlePropType.kParticleModule); Link(a, b); Link(b, a); return a; }, ParticleTreeLimits.Default },
        { "reached twice", () => { var a = NewNode("a", eParticlePropType.kParticleRoot); var shared = NewNode("s", eParticlePropType.kParticleModule); Link(a, shared, shared); return a; }, ParticleTreeLimits.Default },
        { "levels", () => Chain(5), new ParticleTreeLimits { MaxDepth = 3 } },
        { "nodes", () => Chain(5), new ParticleTreeLimits { MaxNodes = 4 } },
        { "reports -1 children", () => { var a = NewNode("a", eParticlePropType.kParticleRoot); StandIn.SetValue(a, Node + "getPropCount", -1); return a; }, ParticleTreeLimits.Default },
        { "reports 1000000 children", () => { var a = NewNode("a", eParticlePropType.kParticleRoot); StandIn.SetValue(a, Node + "getPropCount", 1_000_000); return a; }, ParticleTreeLimits.Default },
        { "has no child 1 of its 2", () => { var a = NewNode("a", eParticlePropType.kParticleRoot); Link(a, NewNode("only", eParticlePropType.kParticleModule)); StandIn.SetValue(a, Node + "getPropCount", 2); return a; }, ParticleTreeLimits.Default },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_malformed_tree_is_refused_with_the_fault_named(string problem, Func<nint> build, ParticleTreeLimits limits)
    {
        var effect = EffectWithRoot(build());
        var error = Assert.Throws<InvalidDataException>(() => effect.readPropertyTree(limits));
        // Turns the short row name "cycle" into the message's wording "a cycle"; the other rows do
        // not contain that word and pass unchanged.
        Assert.Contains(problem.Replace("cycle", "a cycle"), error.Message);
    }

    [Fact]
    public void A_tree_at_its_limits_is_read_whole()
    {
        // Both limits are inclusive: four nodes in a line reach depth 3 and use exactly the four
        // allowed.
        var tree = EffectWithRoot(Chain(4)).readPropertyTree(new ParticleTreeLimits { MaxDepth = 3, MaxNodes = 4 })!;
        var depth = 0;
        // Follows the first child down and counts steps, so a chain cut short by a limit would
        // give less than 3.
        for (var node = tree; node.Children.Count > 0; node = node.Children[0])
            depth++;
        Assert.Equal(3, depth);
    }

    [Fact]
    public void A_child_index_outside_the_count_never_reaches_the_engine()
    {
        var root = NewNode("root", eParticlePropType.kParticleRoot);
        Link(root, NewNode("main", eParticlePropType.kParticleModule));
        var node = EffectWithRoot(root).root!;
        // The baseline keeps earlier calls out of the comparison; what matters is that the two
        // refused indices add none.
        var calls = StandIn.CallCount(Node + "getChild");

        Assert.Throws<ArgumentOutOfRangeException>(() => node.childAt(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => node.childAt(-1));
        Assert.Equal(calls, StandIn.CallCount(Node + "getChild"));
    }

    [Fact]
    public void Bone_readers_check_the_index_the_raw_members_pass_it_on()
    {
        var (address, component) = StandInWorld.ObjectWith(eSandboxType.kType_sAnimationComponent);
        StandIn.SetValue(component, "sAnimationComponent::getBoneCount", 2);
        // The two bones get different values, so a reader that ignored the index and returned bone
        // 0 would fail.
        StandInWorld.SetBytes<sVector3>(component, "sAnimationComponent::__return_first_param_getBonePosition", [new() { x = 1 }, new() { x = 2, y = 3, z = 4 }]);
        StandInWorld.SetBytes<sQuaternion>(component, "sAnimationComponent::__return_first_param_getBoneRotation", [default, new() { x = 0.1f, y = 0.2f, z = 0.3f, w = 0.9f }]);
        var animation = StandInWorld.Scene(address)._sAnimationComponent!;

        Assert.Equal((2f, 3f, 4f), (animation.readBonePosition(1).x, animation.readBonePosition(1).y, animation.readBonePosition(1).z));
        var rotation = animation.readBoneRotation(1);
        Assert.Equal((0.1f, 0.2f, 0.3f, 0.9f), (rotation.x, rotation.y, rotation.z, rotation.w));
        Assert.Equal(0f, animation.readBoneScale(0).x);
        Assert.Throws<ArgumentOutOfRangeException>(() => animation.readBonePosition(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => animation.readBoneRotation(-1));
        Assert.Equal(0f, animation.bonePosition(-1).x); // unchecked: the engine answers what it answers
    }
}
