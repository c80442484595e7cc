/*
 * Pins enum members to the numbers that the engine uses, so that reordering or renumbering a
 * declaration fails here. One test covers a whole enum, names and values in declaration order; the
 * others sample single members and check that certain numbers stay unassigned.
 */
using vantor.sandbox.binding;

namespace Client.Tests.Effects;

/// <summary>The engine's values of the enumerations whose values are not their positions.</summary>
public class EnumerationTests
{
    [Fact]
    public void Particle_kinds_keep_values_apart_from_declaration_order()
    {
        // Reads the fields by reflection because Enum.GetNames sorts by value and would hide the
        // declaration order. For example, kParticleCustom stands sixth but has the value 7.
        Assert.Equal(
            ["kParticleUnknown", "kParticleFire", "kParticleFallen", "kParticleFountain", "kParticleFireworks", "kParticleCustom",
             "kParticleCount", "kParticleExplosion", "kParticleEmoji", "kBaseParticleEffect", "kParticleOther"],
            typeof(eParticleType).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static).Select(f => f.Name));
        Assert.Equal([0, 1, 2, 3, 4, 7, 10, 5, 6, 9, 8],
            typeof(eParticleType).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static).Select(f => (int)f.GetValue(null)!));
    }

    /// <summary>
    /// Equal names can differ between enums: kBonfire is 1 as an effect template and 0 as a fire
    /// template.
    /// </summary>
    public static TheoryData<Enum, int> Values => new()
    {
        { ePostProcessingType.kBloom, 9 },
        { eGradingMethod.kLUT, 1 },
        { eDecalFace.Custom, 6 },
        { eParticleEffectTemplate.kBonfire, 1 },
        { eFireParticleTemplate.kBonfire, 0 },
        { eGizmoType.kCube, 19 },
        { eParticlePropType.kParticlePropValue, 3 },
        { eFontType.kDFPGB_Y9, 2 },
        { eFontType.kMFFangHei, 5 },
        { eTextDirection.LeftToRight, 1 },
        { eHorzionReleation.kLeft, 1 },
        { eVerticalReleaion.kBottom, 3 },
        { eOrigin180.kLeft, 1 },
        { eOrigin360.kLeft, 3 },
        { ePanelMode.Billboard, 3 },
        { ePopupType.PopupType_None, 1 },
        { eAutoScaleType.ByParentDiagonal, 4 },
        { eJoystickMode.kDynamic, 2 },
        { eScrollViewMovementType.Unrestricted, 2 },
        { eSandboxType.kType_sAlphaGradient, 23 },
        { eSandboxType.kType_sParticleBurstData, 28 },
        { eSandboxType.kType_cGizmoTranlsteArrow, 189 },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Members_carry_the_engines_values(Enum member, int value) => Assert.Equal(value, Convert.ToInt32(member));

    [Fact]
    public void No_font_has_the_value_1_and_no_gizmo_kind_names_the_progress_ring()
    {
        // IsDefined is false for a number without a member, so filling either gap would fail here.
        Assert.False(Enum.IsDefined((eFontType)1));
        Assert.False(Enum.IsDefined((eGizmoType)22));
    }
}
