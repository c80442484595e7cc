/*
 * Checks that the managed proxy classes form the inheritance tree expected for the engine's
 * objects, and that lookup and construction work for classes across it. The helpers imported from
 * ProxyClass find a class by name, compare its place in the tree and wrap engine addresses. Names
 * are plain strings, so one theory covers many classes. The order of the type tags matters too,
 * since object creation relies on a run of them.
 */
using vantor.sandbox.binding;
using Client.Tests.Binding;
using static Client.Tests.World.ProxyClass;

namespace Client.Tests.Objects;

public class ObjectTreeTests
{
    public ObjectTreeTests() => StandIn.EnsureEngine();

    // The engine's value and event objects are no scene objects: they hang from the proxy root itself.
    private static readonly string[] s_valueAndEventObjects =
    [
        "cValueEventObject", "cObjectEventObject", "cKeyboardEventObject", "cCustomEventObject",
        "cRemoteMessageObject", "cCollisionEventObject", "cPlayerAddEventObject", "cPlayerRemoveEventObject",
        "cTeamJoinedEventObject", "cEquipEventObject", "cUnEquipEventObject",
        "cIntValueObject", "cBoolValueObject", "cFloatValueObject", "cStringValueObject", "cVector2ValueObject",
        "cVector3ValueObject", "cVector4ValueObject", "cEulerDegreeValueObject", "cColorValueObject",
        "cObjRefValueObject", "cTextureValueObject",
    ];

    [Fact]
    public void Value_and_event_objects_derive_from_the_root_and_are_no_scene_objects()
    {
        // Guards the list itself: 11 event classes and 11 value classes, with no name given twice.
        Assert.Equal(22, s_valueAndEventObjects.Distinct().Count());
        foreach (var name in s_valueAndEventObjects)
        {
            // Compares the direct base type, so a class put in between would fail even if it
            // derived from sBindingBase itself.
            Assert.True(Named(name).BaseType == typeof(sBindingBase), $"{name} should derive from sBindingBase directly.");
            AssertPlace(name, "", "cObject, sBaseObject, cBaseValueObject, cBaseEventObject");
        }
        // Unlike the classes listed above, the two base classes do derive from cObject, but
        // neither derives from the other.
        AssertPlace("cBaseValueObject", "cObject", "cBaseEventObject");
        AssertPlace("cBaseEventObject", "cObject", "cBaseValueObject");
        AssertPlace("cEquipEventObject", "", "cUnEquipEventObject");
    }

    /// <summary>
    /// Each row gives a class, the classes it must derive from and the classes it must not,
    /// separated by commas. The last column catches likely mix-ups: cNpcAvatarInstance is a
    /// cPlayerAvatarInstance, but not the other way round.
    /// </summary>
    [Theory]
    [InlineData("cBlackholeFolderObject", "cFolderObject, cObject, sBaseObject", "")]
    [InlineData("cWorkspace", "cObject", "cFolderObject")]
    [InlineData("cAccessory", "cObject", "cFolderObject")]
    [InlineData("cInstanceObject", "cNodeObject, cObject, sBaseObject", "sComponent")]
    [InlineData("cTickFunctionObject", "cScriptObject", "")]
    [InlineData("cStorageFolderObject", "cFolderObject", "cLocalFolderObject")]
    [InlineData("cScriptObject", "cObject", "cTickFunctionObject, cLocalScriptObject")]
    [InlineData("cNpcAvatarInstance", "cPlayerAvatarInstance, cObject", "")]
    [InlineData("cPlayerAvatarInstance", "cObject", "cNpcAvatarInstance")]
    [InlineData("cAnimatedMeshObject", "cMeshObject", "")]
    [InlineData("cMatchstickFireParticleObject", "cFireParticleObject, cBaseParticleObject, cObject", "")]
    [InlineData("cFireworks2ParticleObject", "cBaseFireworksParticleObject, cBaseParticleObject", "cFireParticleObject")]
    [InlineData("cRainParticleObject", "cBaseParticleObject", "cFallenParticleObject")]
    [InlineData("cFallenLeavesParticleObject", "cBaseParticleObject", "cFallenParticleObject")]
    [InlineData("cFireParticleObject", "cBaseParticleObject", "cBaseFireParticleObject")]
    [InlineData("cConstraintHingeObject", "cConstraintObject, cObject", "")]
    [InlineData("cConstraintObject", "cObject", "cConstraintHingeObject, cConstraintRopeObject")]
    [InlineData("cSeatObject", "cObject", "cConstraintObject")]
    [InlineData("cPIDCRotationObject", "cObject", "cConstraintObject")]
    [InlineData("cGrain", "cPostProcessing, cObject", "")]
    [InlineData("cColorGrading", "cPostProcessing, cObject", "")]
    [InlineData("cClan", "cGizmo, cObject", "cGizmoEx")]
    [InlineData("cUiGizmo", "cGizmo, cObject", "cGizmoEx")]
    [InlineData("cGizmoUIFrame", "cGizmoEx, cObject", "cGizmo")]
    [InlineData("cGizmoWarpBound", "cGizmoEx, cObject", "cGizmo")]
    public void Object_proxies_sit_where_the_engine_puts_them(string name, string isA, string isNot) =>
        AssertPlace(name, isA, isNot);

    [Fact]
    public void Particle_object_tags_are_one_unbroken_run_of_particle_classes()
    {
        // Object creation turns every tag in this run, and only those, into a particle effect.
        for (var tag = 91; tag <= 117; tag++)
        {
            // A cast from int to an enum does not fail for an unknown number, so the next line has
            // to check that the tag exists.
            var member = (eSandboxType)tag;
            Assert.True(Enum.IsDefined(member), $"No tag {tag}.");
            // Cuts off the prefix, so "kType_cRainParticleObject" gives "cRainParticleObject". An
            // undefined tag would print as bare digits, too short to cut, which is why it is ruled
            // out first.
            var name = member.ToString()["kType_".Length..];
            Assert.True(Named(name).IsAssignableTo(typeof(cBaseParticleObject)), $"{name} ({tag}) is no particle object.");
        }
        // Pins both ends of the run. The loop alone would still pass if the particle classes at 91
        // and 117 changed places with others inside it.
        Assert.Equal(eSandboxType.kType_cBaseParticleObject, (eSandboxType)91);
        Assert.Equal(eSandboxType.kType_cSprayGunFireParticleObject, (eSandboxType)117);
    }

    /// <summary>
    /// Covers a folder, a folder subclass, an instance object and an avatar deep in the tree, so
    /// the lookup is tested with several proxy classes.
    /// </summary>
    [Theory]
    [InlineData("cFolderObject")]
    [InlineData("cLocalFolderObject")]
    [InlineData("cInstanceObject")]
    [InlineData("cNpcAvatarInstance")]
    public void Find_object_returns_a_registered_scene_object_proxy_of_any_subclass(string name)
    {
        // A new guid for each case keeps the lookup from finding an object made by another case.
        var guid = StandIn.NewGuid();
        var address = StandIn.CreateObject(TagOf(name), guid, name);
        var registered = Wrap(name, address);

        // Requires the very same proxy, not an equal one: a lookup that wrapped the address a
        // second time would fail.
        Assert.Same(registered, sBindingApi.instance!.bindingSandbox!.findObject(guid));
    }

    /// <summary>
    /// The cases mix values, events, instances, particles, constraints, folders, gizmos and a
    /// camera. A class that created its parent's engine type would be caught here, for example
    /// cNpcAvatarInstance making a cPlayerAvatarInstance.
    /// </summary>
    [Theory]
    [InlineData("cValueEventObject")]
    [InlineData("cBoolValueObject")]
    [InlineData("cInstanceObject")]
    [InlineData("cNpcAvatarInstance")]
    [InlineData("cMatchstickFireParticleObject")]
    [InlineData("cFireworks2ParticleObject")]
    [InlineData("cConstraintHingeObject")]
    [InlineData("cLocalFolderObject")]
    [InlineData("cBlackholeFolderObject")]
    [InlineData("cGrain")]
    [InlineData("cGizmoUIFrame")]
    [InlineData("cCamera")]
    public void Constructed_proxy_owns_its_own_classs_engine_object(string name) => AssertOwnConstruction(name);
}
