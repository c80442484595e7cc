using vantor.sandbox.binding;
using Client.Tests.Binding;

namespace Client.Tests.Effects;

public class PropertyTreeTests
{
    /// <summary>
    /// Members are set and counted in the engine under their type-qualified names, so this prefix
    /// goes before each node member.
    /// </summary>
    private const string Node = "sParticlePropertyNode::";

    public PropertyTreeTests() => StandIn.EnsureEngine();

    /// <summary>
    /// No child count is set here, and a node left that way reads as a leaf. A null name is
    /// allowed: a nameless root appears as (root) in fault paths.
    /// </summary>
    private static nint NewNode(string? name, eParticlePropType type, string? value = null)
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
        // The addresses are stored as one array, and getChild(i) answers element i. The count is a
        // separate value, which lets a test make the two disagree.
        StandInWorld.SetBytes<nint>(parent, Node + "getChild", children);
        StandIn.SetValue(parent, Node + "getPropCount", children.Length);
    }

    private static sCustomParticleComponent EffectWithRoot(nint root)
    {
        var (address, component) = StandInWorld.ObjectWith(eSandboxType.kType_sCustomParticleComponent);
        // An address of 0 stands for an effect without a root.
        StandIn.SetValue(component, "sCustomParticleComponent::getRoot", root);
        return StandInWorld.Scene(address)._sCustomParticleComponent!;
    }

    /// <summary>
    /// Links single children in a line: Chain(3) gives n0, n1, n2, with n0 returned at depth 0 and
    /// the last node at depth length - 1.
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
        // The argument order sets the index order, so main must come out before the renderer.
        Link(root, main, renderer);
        Link(main, speed);

        var tree = EffectWithRoot(root).readPropertyTree()!;

        Assert.Equal(eParticlePropType.kParticleRoot, tree.PropType);
        Assert.Equal(["main", "ParticleSystemRenderer"], tree.Children.Select(c => c.Name));
        var value = Assert.Single(tree.Children[0].Children);
        Assert.Equal((eParticlePropType.kParticlePropValue, "startSpeed", "2.5"), (value.PropType, value.Name, value.ValueStr));
        // The root was created without a value, which has to arrive as null and not as an empty
        // string.
        Assert.Null(tree.ValueStr);
        Assert.Empty(tree.Children[1].Children);
    }

    [Fact]
    public void No_root_gives_no_tree()
    {
        Assert.Null(EffectWithRoot(0).readPropertyTree());
    }

    [Fact]
    public void The_same_native_child_gives_the_same_proxy()
    {
        var root = NewNode("root", eParticlePropType.kParticleRoot);
        Link(root, NewNode("main", eParticlePropType.kParticleModule));
        var node = EffectWithRoot(root).root!;
        // The raw getChild and the checked childAt must end at one object for one native address.
        Assert.Same(node.getChild(0), node.childAt(0));
        // This second call makes another component with the same root address, so the proxy
        // belongs to the node's address and not to the component it was reached from.
        Assert.Same(node, EffectWithRoot(root).root);
    }

    // Each fault names the path of node names from the root to the node at fault.
    public static TheoryData<string, string, Func<nint>, ParticleTreeLimits> Faults => new()
    {
        { "cycle", "a/b/a", () => { var a = NewNode("a", eParticlePropType.kParticleModule); var b = NewNode("b", eParticlePropType.kParticleModule); Link(a, b); Link(b, a); return a; }, ParticleTreeLimits.Default },
        { "reached twice", "a/s", () => { var a = NewNode("a", eParticlePropType.kParticleRoot); var shared = NewNode("s", eParticlePropType.kParticleModule); Link(a, shared, shared); return a; }, ParticleTreeLimits.Default },
        { "levels", "n0/n1/n2/n3", () => Chain(5), new ParticleTreeLimits { MaxDepth = 3 } },
        { "nodes", "n0/n1/n2/n3/n4", () => Chain(5), new ParticleTreeLimits { MaxNodes = 4 } },
        { "reports -1 children", "a", () => { var a = NewNode("a", eParticlePropType.kParticleRoot); StandIn.SetValue(a, Node + "getPropCount", -1); return a; }, ParticleTreeLimits.Default },
        { "reports 1000000 children", "a", () => { var a = NewNode("a", eParticlePropType.kParticleRoot); StandIn.SetValue(a, Node + "getPropCount", 1_000_000); return a; }, ParticleTreeLimits.Default },
        { "reports 2 children", "(root)", () => { var a = NewNode(null, eParticlePropType.kParticleRoot); Link(a, Chain(1), Chain(1)); return a; }, new ParticleTreeLimits { MaxChildren = 1 } },
        { "has no child 1 of its 2", "a", () => { var a = NewNode("a", eParticlePropType.kParticleRoot); Link(a, NewNode("only", eParticlePropType.kParticleModule)); StandIn.SetValue(a, Node + "getPropCount", 2); return a; }, ParticleTreeLimits.Default },
    };

    /// <summary>
    /// The two limit faults name different nodes of Chain(5). With MaxDepth 3, n3 is still allowed
    /// and is named because its child would lie at depth 4; with MaxNodes 4, the path ends at n4,
    /// the fifth node itself.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void A_malformed_tree_is_refused_with_the_fault_named(string problem, string path, Func<nint> build, ParticleTreeLimits limits)
    {
        // The tree is built here and not in the theory data, because the data can be enumerated
        // before the constructor has brought the engine up.
        var effect = EffectWithRoot(build());
        var error = Assert.Throws<InvalidDataException>(() => effect.readPropertyTree(limits));
        Assert.Contains(problem.Replace("cycle", "a cycle"), error.Message);
        // The quotes and the trailing space pin both ends of the path, so a longer or shorter one
        // does not match.
        Assert.Contains($"node '{path}' ", error.Message);
    }

    // The least limits a walk can take (no level below the root, one node, no children) read a lone root.
    public static TheoryData<ParticleTreeLimits, bool> Limits => new()
    {
        { new ParticleTreeLimits { MaxDepth = 0, MaxNodes = 1, MaxChildren = 0 }, true },
        { new ParticleTreeLimits { MaxDepth = -1 }, false },
        { new ParticleTreeLimits { MaxNodes = 0 }, false },
        { new ParticleTreeLimits { MaxChildren = -1 }, false },
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public void Limits_below_the_least_walk_are_refused_before_the_tree_is_read(ParticleTreeLimits limits, bool usable)
    {
        // Bad limits are the caller's error, so they raise a different exception from the
        // InvalidDataException of a malformed tree.
        var effect = EffectWithRoot(Chain(1));
        if (usable)
            Assert.Equal("n0", effect.readPropertyTree(limits)!.Name);
        else
            Assert.Throws<ArgumentOutOfRangeException>(() => effect.readPropertyTree(limits));
    }

    [Fact]
    public void A_tree_at_its_limits_is_read_whole()
    {
        // Four nodes in a line reach depth 3 with one child each, so each limit is met exactly,
        // which shows that the limits are inclusive.
        var tree = EffectWithRoot(Chain(4)).readPropertyTree(new ParticleTreeLimits { MaxDepth = 3, MaxNodes = 4, MaxChildren = 1 })!;
        var depth = 0;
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
        // The engine's call count runs on, so the test compares it with this starting value
        // instead of zero.
        var calls = StandIn.CallCount(Node + "getChild");

        // With one child only index 0 is valid, so 1 and -1 are the nearest indexes outside.
        Assert.Throws<ArgumentOutOfRangeException>(() => node.childAt(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => node.childAt(-1));
        Assert.Equal(calls, StandIn.CallCount(Node + "getChild"));
    }

    [Fact]
    public void Bone_readers_check_the_index_the_raw_members_pass_it_on()
    {
        var (address, component) = StandInWorld.ObjectWith(eSandboxType.kType_sAnimationComponent);
        // The read methods check the index against this count: 0 and 1 pass, while 2 and -1 are
        // refused.
        StandIn.SetValue(component, "sAnimationComponent::getBoneCount", 2);
        // The array holds one element per bone, so index 1 answers the second; distinct x, y and z
        // values would reveal swapped fields.
        StandInWorld.SetBytes<sVector3>(component, "sAnimationComponent::__return_first_param_getBonePosition", [new() { x = 1 }, new() { x = 2, y = 3, z = 4 }]);
        StandInWorld.SetBytes<sQuaternion>(component, "sAnimationComponent::__return_first_param_getBoneRotation", [default, new() { x = 0.1f, y = 0.2f, z = 0.3f, w = 0.9f }]);
        var animation = StandInWorld.Scene(address)._sAnimationComponent!;

        Assert.Equal((2f, 3f, 4f), (animation.readBonePosition(1).x, animation.readBonePosition(1).y, animation.readBonePosition(1).z));
        var rotation = animation.readBoneRotation(1);
        Assert.Equal((0.1f, 0.2f, 0.3f, 0.9f), (rotation.x, rotation.y, rotation.z, rotation.w));
        // No scale was set, so an allowed index reads zero here.
        Assert.Equal(0f, animation.readBoneScale(0).x);
        Assert.Throws<ArgumentOutOfRangeException>(() => animation.readBonePosition(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => animation.readBoneRotation(-1));
        Assert.Equal(0f, animation.bonePosition(-1).x); // unchecked: the engine answers what it answers
    }
}
