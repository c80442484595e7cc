/*
 * Pins down two things the client and the native engine must agree on exactly: the exported entry
 * names and the numeric class tags. The first test looks up a list of mangled names both in what
 * the client declares and in what the engine exports. The second casts members of eSandboxType to
 * int and compares them with fixed values. A mismatch in either would not be caught by the C#
 * compiler.
 */
using vantor.sandbox.binding;
using Client.Tests.Binding;

namespace Client.Tests.World;

/// <summary>
/// The entries use the Itanium C++ name mangling, where each identifier follows its length:
/// 10cWorkspace is a name of ten characters. C2 marks a constructor, Ev an empty parameter list,
/// and ERKS2_ a const reference to the class itself, which makes it the copy constructor. Spelling
/// and case are part of the symbol, so sTeamJoinedEventCOmponent must keep its capital O and its
/// length of 25.
/// </summary>
public class EngineNameTests
{
    // Entries named letter for letter as the engine exports them: constructors of the
    // world-logic and object classes, and the members those classes add.
    private static readonly string[] s_quotedEntries =
    [
        "_ZN6vantor7sandbox7binding10cWorkspaceC2Ev",
        "_ZN6vantor7sandbox7binding10sTransform12parentObjectEv",
        "_ZN6vantor7sandbox7binding13cScriptObjectC2ERKS2_",
        "_ZN6vantor7sandbox7binding13cScriptObjectC2Ev",
        "_ZN6vantor7sandbox7binding13sLuaComponentC2ERKS2_",
        "_ZN6vantor7sandbox7binding13sLuaComponentC2Ev",
        "_ZN6vantor7sandbox7binding15cGizmoWarpBoundC2ERKS2_",
        "_ZN6vantor7sandbox7binding15cGizmoWarpBoundC2Ev",
        "_ZN6vantor7sandbox7binding15cInstanceObjectC2Ev",
        "_ZN6vantor7sandbox7binding15cIntValueObjectC2ERKS2_",
        "_ZN6vantor7sandbox7binding15cIntValueObjectC2Ev",
        "_ZN6vantor7sandbox7binding15cPostProcessingC2ERKS2_",
        "_ZN6vantor7sandbox7binding15cPostProcessingC2Ev",
        "_ZN6vantor7sandbox7binding17cConstraintObjectC2ERKS2_",
        "_ZN6vantor7sandbox7binding17cConstraintObjectC2Ev",
        "_ZN6vantor7sandbox7binding17cValueEventObjectC2ERKS2_",
        "_ZN6vantor7sandbox7binding17cValueEventObjectC2Ev",
        "_ZN6vantor7sandbox7binding17sPhysicsComponentC2Ev",
        "_ZN6vantor7sandbox7binding18sDateTimeComponentC2Ev",
        "_ZN6vantor7sandbox7binding19cFireParticleObjectC2ERKS2_",
        "_ZN6vantor7sandbox7binding19cFireParticleObjectC2Ev",
        "_ZN6vantor7sandbox7binding19sBoolValueComponentC2ERKS2_",
        "_ZN6vantor7sandbox7binding19sBoolValueComponentC2Ev",
        "_ZN6vantor7sandbox7binding20sBasicShapeComponent32__return_first_param_api_getSizeERNS1_8sVector3E",
        "_ZN6vantor7sandbox7binding20sObjectDataComponent8api_nameEv",
        "_ZN6vantor7sandbox7binding20sObjectDataComponentC2ERKS2_",
        "_ZN6vantor7sandbox7binding20sObjectDataComponentC2Ev",
        "_ZN6vantor7sandbox7binding20sUnionShapeComponentC2Ev",
        "_ZN6vantor7sandbox7binding20sValueEventComponentC2ERKS2_",
        "_ZN6vantor7sandbox7binding20sValueEventComponentC2Ev",
        "_ZN6vantor7sandbox7binding22cConstraintHingeObjectC2Ev",
        "_ZN6vantor7sandbox7binding22sTorqueSourceComponentC2Ev",
        "_ZN6vantor7sandbox7binding22sUnEquipEventComponentC2Ev",
        "_ZN6vantor7sandbox7binding24sArchetypeStreamResource10getRawDataEPhi",
        "_ZN6vantor7sandbox7binding24sArchetypeStreamResource11rawDataSizeEv",
        "_ZN6vantor7sandbox7binding24sArchetypeStreamResourceC2ERKS2_",
        "_ZN6vantor7sandbox7binding25cFireworks2ParticleObjectC2ERKS2_",
        "_ZN6vantor7sandbox7binding25cFireworks2ParticleObjectC2Ev",
        "_ZN6vantor7sandbox7binding25sConstraintHingeComponentC2ERKS2_",
        "_ZN6vantor7sandbox7binding25sConstraintHingeComponentC2Ev",
        "_ZN6vantor7sandbox7binding25sTeamJoinedEventCOmponentC2ERKS2_",
        "_ZN6vantor7sandbox7binding25sTeamJoinedEventCOmponentC2Ev",
        "_ZN6vantor7sandbox7binding26sConstraintSpringComponentC2ERKS2_",
        "_ZN6vantor7sandbox7binding26sConstraintSpringComponentC2Ev",
        "_ZN6vantor7sandbox7binding28sPlayerRemovedEventComponentC2Ev",
        "_ZN6vantor7sandbox7binding29sPIDCAngularVelocityComponentC2ERKS2_",
        "_ZN6vantor7sandbox7binding5cClanC2ERKS2_",
        "_ZN6vantor7sandbox7binding5cClanC2Ev",
        "_ZN6vantor7sandbox7binding5cTeamC2ERKS2_",
        "_ZN6vantor7sandbox7binding5cTeamC2Ev",
        "_ZN6vantor7sandbox7binding7cCameraC2ERKS2_",
        "_ZN6vantor7sandbox7binding7cCameraC2Ev",
        "_ZN6vantor7sandbox7binding7cObject24get_sConstraintComponentEv",
        "_ZN6vantor7sandbox7binding8sSandbox10findObjectENS1_5sGuidE",
    ];

    [Fact]
    public void Every_quoted_entry_is_declared_by_the_client_and_exported_by_the_engine()
    {
        // Both sides are needed: a name the client declares but the engine lacks cannot be bound,
        // and an exported name the client never declares cannot be called.
        var declared = EngineEntries.Declared;
        var exported = EngineEntries.Exported;

        // Comparing the filtered names with an empty list, instead of asserting a bool, makes a
        // failure print the names that were not found. The two separate assertions also show which
        // side lacks them.
        Assert.Equal([], s_quotedEntries.Where(name => !declared.Contains(name)).ToArray());
        Assert.Equal([], s_quotedEntries.Where(name => !exported.Contains(name)).ToArray());
    }

    /// <summary>
    /// Tags cross to native code as plain numbers, so a shifted value would silently select another
    /// class. The samples are spread over the enum, from 35 to 303, because inserting or removing a
    /// member moves those after it that have no explicit value. For example, a member slipped in
    /// between the tags 227 and 228 would turn the second into 229 and fail its row.
    /// </summary>
    [Theory]
    [InlineData(eSandboxType.kType_sDateTimeComponent, 60)]
    [InlineData(eSandboxType.kType_sPhysicsComponent, 40)]
    [InlineData(eSandboxType.kType_sConstraintComponent, 118)]
    [InlineData(eSandboxType.kType_sConstraintCompoundComponent, 126)]
    [InlineData(eSandboxType.kType_sUnionShapeComponent, 139)]
    [InlineData(eSandboxType.kType_sBaseEventComponent, 209)]
    [InlineData(eSandboxType.kType_sTeamJoinedEventCOmponent, 228)]
    [InlineData(eSandboxType.kType_cPlayerRemoveEventObject, 227)]
    [InlineData(eSandboxType.kType_sIntValueComponent, 280)]
    [InlineData(eSandboxType.kType_cTextureValueObject, 302)]
    [InlineData(eSandboxType.kType_sArchetypeStreamResource, 303)]
    [InlineData(eSandboxType.kType_cMissingClassObject, 35)]
    [InlineData(eSandboxType.kType_cFireworks2ParticleObject, 106)]
    [InlineData(eSandboxType.kType_cPostProcessing, 159)]
    [InlineData(eSandboxType.kType_cSeatObject, 270)]
    public void Class_tags_have_the_engines_values(eSandboxType tag, int value) => Assert.Equal(value, (int)tag);
}
