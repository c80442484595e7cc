using vantor.sandbox.binding;
using Client.Tests.Binding;

namespace Client.Tests.Effects;

/// <summary>
/// Lookup-or-wrap across the effect and UI class trees: a registered proxy of a derived kind
/// answers a base-kind accessor, a base proxy never answers a derived one.
/// </summary>
public class ClassTreeTests
{
    public static TheoryData<Type, Type> BaseAndDerived => new()
    {
        { typeof(sBaseParticleComponent), typeof(sFireworks3ParticleComponent) },
        { typeof(sBaseFireworksParticleComponent), typeof(sExplodeParticleComponent) },
        { typeof(sBaseFountainParticleComponent), typeof(sFountain2ParticleComponent) },
        { typeof(sFallenParticleComponent), typeof(sSnowParticleComponent) },
        { typeof(sFireParticleComponent), typeof(sBonfireParticleComponent) },
        { typeof(sBaseParticleComponent), typeof(sCustomParticleComponent) },
        { typeof(sPostProcessingComponent), typeof(sVignetteComponent) },
        { typeof(sGizmoComponentEx), typeof(sUITextGizmoComponent) },
        { typeof(sUiBaseComponent), typeof(sUiScreenUiComponent) },
        { typeof(sUiWidgetComponent), typeof(sUiButtonComponent) },
        { typeof(sUiPanelComponent), typeof(sUiPopupComponent) },
    };

    /// <summary>
    /// Relies on the naming rule that a kind's accessor is its type name with a leading underscore.
    /// A null result means that the object has no such component; a kind without an accessor fails
    /// with an exception instead.
    /// </summary>
    private static sBindingBase? Accessor(cObject scene, Type kind) =>
        (sBindingBase?)typeof(cObject).GetProperty("_" + kind.Name)!.GetValue(scene);

    /// <summary>
    /// The tag is the type name behind "kType_". Enum.Parse throws if there is no such member, so a
    /// misspelled kind cannot pass unnoticed.
    /// </summary>
    private static eSandboxType TagOf(Type kind) => Enum.Parse<eSandboxType>("kType_" + kind.Name);

    [Theory]
    [MemberData(nameof(BaseAndDerived))]
    public void Registered_derived_proxy_answers_the_base_accessor(Type baseKind, Type derivedKind)
    {
        var (address, component) = StandInWorld.ObjectWith(TagOf(derivedKind));
        var scene = StandInWorld.Scene(address);

        // The derived accessor has to run first: it registers the proxy that the base accessor
        // then finds and returns.
        var derived = Accessor(scene, derivedKind);
        Assert.IsType(derivedKind, derived);
        Assert.Equal(component, derived!.nativeInstance);
        Assert.Same(derived, Accessor(scene, baseKind));
    }

    [Theory]
    [MemberData(nameof(BaseAndDerived))]
    public void Derived_request_replaces_a_registered_base_proxy(Type baseKind, Type derivedKind)
    {
        var (address, component) = StandInWorld.ObjectWith(TagOf(derivedKind));
        var scene = StandInWorld.Scene(address);

        // Here the base accessor runs first and registers a plain base proxy, which cannot serve
        // as the derived kind. The derived request therefore makes a new proxy and takes over the
        // map entry, and later base requests get that one.
        var first = Accessor(scene, baseKind)!;
        Assert.IsType(baseKind, first);
        var replacement = Accessor(scene, derivedKind);
        Assert.IsType(derivedKind, replacement);
        Assert.Same(replacement, sBindingBase.NativeToManagedMap[component]);
        Assert.Equal(component, first.nativeInstance); // displaced, not disposed
        Assert.Same(replacement, Accessor(scene, baseKind));
    }

    [Theory]
    [InlineData(typeof(sPointLightComponent), typeof(sSpotLightComponent))]
    [InlineData(typeof(sGizmoComponent), typeof(sGizmoComponentEx))]
    [InlineData(typeof(sBaseExplosionParticleComponent), typeof(sExplodeParticleComponent))]
    public void Sibling_kinds_never_answer_each_other(Type registered, Type asked)
    {
        var (address, component) = StandInWorld.ObjectWith(TagOf(registered));
        // Makes the asked kind's getter return the same component, so both accessors meet at one
        // map entry. Without it the second accessor would have no component to wrap and the type
        // check would not be reached.
        StandIn.SetValue(address, $"cObject::get_{asked.Name}", component);
        var scene = StandInWorld.Scene(address);

        var first = Accessor(scene, registered);
        var second = Accessor(scene, asked);
        Assert.IsType(asked, second);
        Assert.NotSame(first, second);
    }

    [Fact]
    public void Accessor_of_a_kind_the_object_lacks_is_null_and_registers_nothing()
    {
        var (address, _) = StandInWorld.ObjectWith(eSandboxType.kType_sFireParticleComponent);
        var scene = StandInWorld.Scene(address);
        // Counted after the scene is wrapped, so that the comparison covers the two failed lookups
        // alone.
        var before = sBindingBase.NativeToManagedMap.Count;
        Assert.Null(scene._sFallenParticleComponent);
        Assert.Null(scene._sUiButtonComponent);
        Assert.Equal(before, sBindingBase.NativeToManagedMap.Count);
    }

    [Fact]
    public void Ui_objects_answer_their_own_tag_and_follow_the_engines_tree()
    {
        StandIn.EnsureEngine();
        var popup = cObject.createInstance(StandIn.CreateObject(eSandboxType.kType_cUiPopupObject), false);
        Assert.Equal(eSandboxType.kType_cUiPopupObject, popup.type);
        Assert.True(typeof(cUiPopupObject).IsSubclassOf(typeof(cUiPanelObject)));
        // Similar names do not imply inheritance: the surface object is no base UI object, and
        // sGizmoComponentEx is not derived from sGizmoComponent. Lookups that test the proxy's
        // type depend on these relations.
        Assert.False(typeof(cUiSurfaceUiObject).IsSubclassOf(typeof(cUiBaseObject)));
        Assert.False(typeof(sGizmoComponentEx).IsSubclassOf(typeof(sGizmoComponent)));
        Assert.True(typeof(sExplodeParticleComponent).IsSubclassOf(typeof(sBaseFireworksParticleComponent)));
    }
}
