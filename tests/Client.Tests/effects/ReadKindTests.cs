using vantor.sandbox.binding;
using Client.Tests.Binding;

namespace Client.Tests.Effects;

/// <summary>One sampled member per kind of read, through the engine's stored values.</summary>
public class ReadKindTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before every one. ObjectWith
    /// calls EnsureEngine again, so that call has to tolerate repeats.
    /// </summary>
    public ReadKindTests() => StandIn.EnsureEngine();

    [Fact]
    public void Scalars_and_enumerations_pass_the_engines_value_unchanged()
    {
        var (address, component) = StandInWorld.ObjectWith(eSandboxType.kType_sCameraComponent);
        // -1 has all 32 bits set, so a read that dropped or masked bits would show. 60.5 is exact
        // in binary, so the comparison needs no tolerance.
        StandIn.SetValue(component, "sCameraComponent::getCullingMask", -1);
        StandIn.SetValue(component, "sCameraComponent::get_fieldOfView", 60.5f);
        Assert.Equal((-1, 60.5f), (StandInWorld.Scene(address)._sCameraComponent!.cullingMask, StandInWorld.Scene(address)._sCameraComponent!._fieldOfView));

        var (decalObject, decal) = StandInWorld.ObjectWith(eSandboxType.kType_sDecalComponent);
        StandIn.SetValue(decal, "sDecalComponent::get_decalFace", 9);
        // The cast compares the bare number, so the check holds whether or not the enumeration
        // names 9.
        Assert.Equal((eDecalFace)9, StandInWorld.Scene(decalObject)._sDecalComponent!._decalFace);

        var (gizmoObject, gizmo) = StandInWorld.ObjectWith(eSandboxType.kType_sUITextGizmoComponent);
        // The property is read through sUITextGizmoComponent, but the value sits under
        // sGizmoComponentEx. 4097 is 0x1001, so a read of the low byte alone would give 1.
        StandIn.SetValue(gizmo, "sGizmoComponentEx::get_ColorInt", 4097);
        Assert.Equal(4097, StandInWorld.Scene(gizmoObject)._sUITextGizmoComponent!._ColorInt);
    }

    [Theory]
    [InlineData(0x00, false)]
    [InlineData(0x01, true)]
    [InlineData(0x80, true)]
    [InlineData(0x100, false)]
    public void Flags_read_the_low_byte(int stored, bool expected)
    {
        var (address, component) = StandInWorld.ObjectWith(eSandboxType.kType_sPointLightComponent);
        // The value is stored as a whole int although the property is a bool. 0x80 has a non-zero
        // low byte and reads true; 0x100 has a zero low byte and reads false, although the int is
        // not zero.
        StandIn.SetValue(component, "sPointLightComponent::get_enabled", stored);
        Assert.Equal(expected, StandInWorld.Scene(address)._sPointLightComponent!._enabled);
    }

    [Theory]
    [InlineData("Fountain 1")]
    [InlineData("")]
    [InlineData("火花 ✨")]
    [InlineData(null)]
    public void Texts_are_copied_from_utf8_and_null_stays_null(string? text)
    {
        var (address, component) = StandInWorld.ObjectWith(eSandboxType.kType_sUITextGizmoComponent);
        // An empty text must come back empty and not null, and the third case needs several bytes
        // per character.
        StandIn.SetString(component, "sUITextGizmoComponent::get_textstr", text);
        Assert.Equal(text, StandInWorld.Scene(address)._sUITextGizmoComponent!._textstr);
    }

    [Fact]
    public void Records_come_back_field_for_field_and_unwritten_ones_read_zero()
    {
        var (address, component) = StandInWorld.ObjectWith(eSandboxType.kType_sFireParticleComponent);
        // Only the inner colour is stored, so the outer one shows what an unwritten record reads.
        // The negative green channel shows that nothing is clamped to 0..1.
        StandIn.SetValue(component, "sFireParticleComponent::__return_first_param_getInnerColor", new sColor { r = 2, g = -0.5f, b = 0.25f, a = 1 });
        var fire = StandInWorld.Scene(address)._sFireParticleComponent!;

        var inner = fire.innerColor;
        Assert.Equal((2f, -0.5f, 0.25f, 1f), (inner.r, inner.g, inner.b, inner.a));
        var outer = fire.outerColor;
        Assert.Equal((0f, 0f, 0f, 0f), (outer.r, outer.g, outer.b, outer.a));
    }

    [Fact]
    public void Engine_objects_go_through_lookup_or_wrap()
    {
        var (address, component) = StandInWorld.ObjectWith(eSandboxType.kType_sUiSurfaceUiComponent, eSandboxType.kType_cUiSurfaceUiObject);
        var attachment = StandIn.CreateObject();
        StandIn.SetValue(component, "sUiSurfaceUiComponent::api_getAttachment", attachment);
        var surface = StandInWorld.Scene(address)._sUiSurfaceUiComponent!;

        // Reading the address twice must give the same wrapper, not just an equal one.
        Assert.Same(StandInWorld.Scene(attachment), surface.api_getAttachment);
        // The cast stores a pointer-sized zero. Reading through the same surface wrapper again
        // must now give null, so the earlier attachment may not be kept.
        StandIn.SetValue(component, "sUiSurfaceUiComponent::api_getAttachment", (nint)0);
        Assert.Null(surface.api_getAttachment);
    }

    [Fact]
    public void A_hidden_property_reads_the_entry_of_the_class_it_is_read_through()
    {
        var (address, component) = StandInWorld.ObjectWith(eSandboxType.kType_sFallenLeavesParticleComponent);
        StandIn.SetValue(component, "sFallenParticleComponent::get_startSize", 1.5f);
        StandIn.SetValue(component, "sFallenLeavesParticleComponent::get_startSize", 7f);
        var leaves = StandInWorld.Scene(address)._sFallenLeavesParticleComponent!;

        Assert.Equal(7f, leaves._startSize);
        // The cast picks the hidden property at compile time, so one object answers 7 as leaves
        // and 1.5 as its base.
        Assert.Equal(1.5f, ((sFallenParticleComponent)leaves)._startSize);
        Assert.Equal(0, ((sBaseParticleComponent)leaves)._startSize.valueCount); // the base's curve entry

        var (screenObject, screen) = StandInWorld.ObjectWith(eSandboxType.kType_sUiScreenUiComponent);
        StandIn.SetValue(screen, "sUiScreenUiComponent::api_getOrder", 5);
        StandIn.SetValue(screen, "sUiBaseComponent::api_getOrder", 2);
        var root = StandInWorld.Scene(screenObject)._sUiScreenUiComponent!;
        Assert.Equal((5, 2), (root.api_getOrder, ((sUiBaseComponent)root).api_getOrder));
    }

    [Fact]
    public void Widths_follow_each_classs_own_entry()
    {
        var (address, component) = StandInWorld.ObjectWith(eSandboxType.kType_sUiFigureComponent);
        StandIn.SetValue(component, "sUiFigureComponent::api_getAlpha", 0.25f);
        // This literal is a double, while the derived class's entry above is a float. Reading
        // either entry at the other's width would give a different number.
        StandIn.SetValue(component, "sUiWidgetComponent::api_getAlpha", 0.125);
        var figure = StandInWorld.Scene(address)._sUiFigureComponent!;
        Assert.Equal(0.25f, figure.api_getAlpha);
        Assert.Equal(0.125, ((sUiWidgetComponent)figure).api_getAlpha);
    }
}
