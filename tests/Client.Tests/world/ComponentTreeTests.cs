/*
 * Checks that the component proxy classes inherit as the engine's classes do, and that one engine
 * address maps to one current proxy whichever typed accessor asks for it. SceneWith builds an
 * object with a single component; the tests then obtain proxies by class name through the
 * ProxyClass helpers and compare them with sBindingBase.NativeToManagedMap. The order of requests
 * is what the tests vary: a registered proxy is reused when it already has the requested type and
 * replaced in the map when it does not.
 */
using vantor.sandbox.binding;
using Client.Tests.Binding;
using static Client.Tests.World.ProxyClass;

namespace Client.Tests.World;

public class ComponentTreeTests
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so the engine is ready before a case
    /// runs and EnsureEngine has to accept repeated calls.
    /// </summary>
    public ComponentTreeTests() => StandIn.EnsureEngine();

    /// <summary>
    /// Each row gives a class, the types it must derive from and the types it must not. The
    /// negative list matters as much: sSimpleVehicleComponent is an sComponent but no
    /// sPhysicsComponent, and sIntValueComponent derives from sBindingBase without being an
    /// sComponent, so code typed to sComponent cannot hold it.
    /// </summary>
    [Theory]
    [InlineData("sIntValueComponent", "sBindingBase", "sComponent, sBaseValueComponent")]
    [InlineData("sFloatValueComponent", "sBindingBase", "sComponent, sBaseValueComponent")]
    [InlineData("sVector3ValueComponent", "sBindingBase", "sComponent, sBaseValueComponent")]
    [InlineData("sEulerDegreeValueComponent", "sBindingBase", "sComponent, sBaseValueComponent")]
    [InlineData("sBoolValueComponent", "sBindingBase", "sComponent, sBaseValueComponent")]
    [InlineData("sObjRefValueComponent", "sBindingBase", "sComponent, sBaseValueComponent")]
    [InlineData("sBaseValueComponent", "sComponent", "")]
    [InlineData("sDateTimeComponent", "sComponent", "sBaseValueComponent, sBaseEventComponent")]
    [InlineData("sTeamJoinedEventCOmponent", "sBaseEventComponent, sComponent", "")]
    [InlineData("sPlayerRemovedEventComponent", "sBaseEventComponent, sComponent", "sValueEventComponent")]
    [InlineData("sForceSourceComponent", "sPowerSourceComponent, sPhysicsComponent, sComponent", "")]
    [InlineData("sTorqueSourceComponent", "sPowerSourceComponent, sPhysicsComponent, sComponent", "sForceSourceComponent")]
    [InlineData("sConfigPhysicsComponent", "sPhysicsComponent", "sPowerSourceComponent")]
    [InlineData("sCharacterControllerComponent", "sPhysicsComponent", "sPowerSourceComponent, sRigidBodyComponent")]
    [InlineData("sPIDCPositionComponent", "sBindingBase", "sComponent")]
    [InlineData("sPIDCAngularVelocityComponent", "sBindingBase", "sComponent")]
    [InlineData("sConstraintHingeComponent", "sConstraintComponent", "sComponent")]
    [InlineData("sConstraintSpringComponent", "sConstraintComponent", "sComponent")]
    [InlineData("sConstraintRopeComponent", "sBindingBase", "sConstraintComponent, sComponent")]
    [InlineData("sConstraintFreeComponent", "sBindingBase", "sConstraintComponent, sComponent")]
    [InlineData("sConstraintCompoundComponent", "sBindingBase", "sConstraintComponent, sComponent")]
    [InlineData("sSimpleVehicleComponent", "sComponent", "sPhysicsComponent")]
    [InlineData("sSeatComponent", "sComponent", "sPhysicsComponent")]
    [InlineData("sUnionShapeComponent", "sMeshInstanceComponent, sComponent", "")]
    [InlineData("sObjectDataComponent", "sComponent", "sMeshInstanceComponent")]
    [InlineData("sArchetypeStreamResource", "sByteStreamResource, sGenericResource", "sComponent")]
    public void Component_proxies_sit_where_the_engine_puts_them(string name, string isA, string isNot) =>
        AssertPlace(name, isA, isNot);

    // (the engine's component, an accessor of one of its ancestors)
    public static TheoryData<string, string> DerivedAndBase => new()
    {
        { "sValueEventComponent", "sBaseEventComponent" },
        { "sCollisionEventComponent", "sBaseEventComponent" },
        { "sTeamJoinedEventCOmponent", "sBaseEventComponent" },
        { "sUnEquipEventComponent", "sBaseEventComponent" },
        { "sRigidBodyComponent", "sPhysicsComponent" },
        { "sCharacterControllerComponent", "sPhysicsComponent" },
        { "sTorqueSourceComponent", "sPowerSourceComponent" },
        { "sTorqueSourceComponent", "sPhysicsComponent" },
        { "sConstraintHingeComponent", "sConstraintComponent" },
        { "sConstraintSpringComponent", "sConstraintComponent" },
        { "sUnionShapeComponent", "sMeshInstanceComponent" },
    };

    [Theory]
    [MemberData(nameof(DerivedAndBase))]
    public void Base_accessor_returns_the_registered_derived_proxy(string derived, string baseKind)
    {
        // The derived accessor is asked first here. Its proxy already satisfies the base type, so
        // asking for sPhysicsComponent after sRigidBodyComponent must return the same instance and
        // must not wrap the address again.
        var (scene, component) = SceneWith(derived);

        var derivedProxy = Component(scene, derived);
        Assert.IsType(Named(derived), derivedProxy);
        Assert.Equal(component, derivedProxy!.nativeInstance);
        Assert.Same(derivedProxy, Component(scene, baseKind));
    }

    [Theory]
    [MemberData(nameof(DerivedAndBase))]
    public void Derived_accessor_replaces_a_registered_base_proxy(string derived, string baseKind)
    {
        // The reverse order: a proxy created as the base type cannot be cast to the derived one,
        // so the derived accessor has to create a new proxy and put it in the map.
        var (scene, component) = SceneWith(derived);

        var baseProxy = Component(scene, baseKind);
        Assert.IsType(Named(baseKind), baseProxy);
        Assert.Equal(component, baseProxy!.nativeInstance); // one address for every kind the component is

        var derivedProxy = Component(scene, derived);
        Assert.IsType(Named(derived), derivedProxy);
        Assert.Same(derivedProxy, sBindingBase.NativeToManagedMap[component]);
        // Once replaced, the base accessor also yields the derived proxy, so the earlier base
        // proxy is reachable only by those who kept a reference.
        Assert.Same(derivedProxy, Component(scene, baseKind));
        Assert.Equal(component, baseProxy.nativeInstance); // displaced, not disposed
    }

    /// <summary>
    /// The columns are the engine's real class, the class of the proxy registered beforehand, and
    /// the class asked for. For instance, an sConstraintRopeComponent proxy is no
    /// sConstraintComponent, so the request cannot reuse it.
    /// </summary>
    [Theory]
    [InlineData("sConstraintHingeComponent", "sConstraintRopeComponent", "sConstraintComponent")]
    [InlineData("sConstraintSpringComponent", "sConstraintSliderComponent", "sConstraintSpringComponent")]
    [InlineData("sCollisionEventComponent", "sUnEquipEventComponent", "sCollisionEventComponent")]
    [InlineData("sCollisionEventComponent", "sBaseEventComponent", "sCollisionEventComponent")]
    [InlineData("sBaseValueComponent", "sBoolValueComponent", "sBaseValueComponent")]
    [InlineData("sTeamComponent", "sClanComponent", "sTeamComponent")]
    [InlineData("sUnionShapeComponent", "sMeshInstanceComponent", "sUnionShapeComponent")]
    public void Accessor_replaces_a_registered_proxy_of_another_branch(string engineKind, string registered, string requested)
    {
        var (scene, component) = SceneWith(engineKind);
        // Registers a proxy of the chosen class directly, without going through an accessor, which
        // lets a row pair an address with a class the component does not have.
        var other = Wrap(registered, component);

        var proxy = Component(scene, requested);

        Assert.IsType(Named(requested), proxy);
        Assert.Same(proxy, sBindingBase.NativeToManagedMap[component]);
        // The displaced proxy keeps its address, so code still holding it does not suddenly have a
        // proxy without an engine object.
        Assert.Equal(component, other.nativeInstance);
    }

    [Fact]
    public void Object_without_the_component_gives_null_and_makes_no_proxy()
    {
        var scene = sBindingBase.LookupOrWrap<cObject>(StandIn.CreateObject())!;
        // Counted after the object itself is wrapped, because that call may add an entry of its
        // own. From here on the count must stay the same.
        var before = sBindingBase.NativeToManagedMap.Count;

        Assert.Null(scene._sBaseEventComponent);
        Assert.Null(scene._sConstraintComponent);
        Assert.Null(scene._sObjectDataComponent);
        Assert.Equal(before, sBindingBase.NativeToManagedMap.Count);
    }

    /// <summary>
    /// Covers proxies constructed from managed code, which own the engine object made for them, in
    /// contrast to the tests above that wrap a component the engine object already has.
    /// </summary>
    [Theory]
    [InlineData("sDateTimeComponent")]
    [InlineData("sIntValueComponent")]
    [InlineData("sCustomEventComponent")]
    [InlineData("sUnEquipEventComponent")]
    [InlineData("sTeamJoinedEventCOmponent")]
    [InlineData("sTorqueSourceComponent")]
    [InlineData("sRigidBodyComponent")]
    [InlineData("sPIDCLinearVelocityComponent")]
    [InlineData("sConstraintSpringComponent")]
    [InlineData("sUnionShapeComponent")]
    [InlineData("sObjectDataComponent")]
    [InlineData("sArchetypeStreamResource")]
    public void Constructed_proxy_owns_its_own_classs_engine_object(string name) => AssertOwnConstruction(name);

    /// <summary>
    /// Adds the component by the tag of its class and wraps just the object, so no proxy for the
    /// component has been requested yet and the test decides which type comes first. A zero address
    /// would mean that nothing was added, so it fails here and not in a later, misleading
    /// assertion.
    /// </summary>
    private static (cObject Scene, nint Component) SceneWith(string componentClass)
    {
        var address = StandIn.CreateObject();
        var component = StandIn.AddComponent(address, TagOf(componentClass));
        Assert.NotEqual(0, component);
        return (sBindingBase.LookupOrWrap<cObject>(address)!, component);
    }
}
