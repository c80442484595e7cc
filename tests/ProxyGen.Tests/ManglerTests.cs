namespace ProxyGen.Tests;

/// <summary>
/// Exported names as g++ gives them (each row checked against <c>nm</c> of a compiled
/// declaration): a wrong name only shows at run time, as an entry the library lacks.
/// </summary>
public class ManglerTests
{
    public static TheoryData<string, string> Rows => new()
    {
        // No parameters, and a result that is no part of the name.
        { "sBindingBase::getType()", "_ZN6vantor7sandbox7binding12sBindingBase7getTypeEv" },
        { "cObject::get_sTransform()", "_ZN6vantor7sandbox7binding7cObject14get_sTransformEv" },
        { "sVignetteComponent::get_intensity()", "_ZN6vantor7sandbox7binding18sVignetteComponent13get_intensityEv" },
        // A repeated reference is substituted after its first appearance.
        { "sTextureResource::cachedInfo(int&, int&, int&, int&)", "_ZN6vantor7sandbox7binding16sTextureResource10cachedInfoERiS3_S3_S3_" },
        // Inside a function type: void* and char const* become substitutions of their own.
        { "sDebugConsoleApi::registerBindingDelegate_debugLog(void (*)(void*, char const*, char const*))", "_ZN6vantor7sandbox7binding16sDebugConsoleApi32registerBindingDelegate_debugLogEPFvPvPKcS5_E" },
        { "ssClientApi::registerBindingDelegate_gizmoHover(void (*)(void*, cObject*, int, cObject*, int))", "_ZN6vantor7sandbox7binding11ssClientApi34registerBindingDelegate_gizmoHoverEPFvPvPNS1_7cObjectEiS5_iE" },
        { "ssClientApi::noArgCallback(void (*)(), int (*)())", "_ZN6vantor7sandbox7binding11ssClientApi13noArgCallbackEPFvvEPFivE" },
        // A function pointer type repeated whole, then its parts inside another one.
        { "ssClientApi::callbackSharing(void (*)(sVector3), void (*)(sVector3), void (*)(sVector3, sVector3 const&))", "_ZN6vantor7sandbox7binding11ssClientApi15callbackSharingEPFvNS1_8sVector3EES5_PFvS3_RKS3_E" },
        // Records of the namespace are nested names under the namespace's substitution.
        { "sSandbox::findObject(sGuid)", "_ZN6vantor7sandbox7binding8sSandbox10findObjectENS1_5sGuidE" },
        { "sVignetteComponent::__return_first_param_get_color(sColor&)", "_ZN6vantor7sandbox7binding18sVignetteComponent30__return_first_param_get_colorERNS1_6sColorE" },
        { "sUiBaseComponent::notifyTap(sVector2)", "_ZN6vantor7sandbox7binding16sUiBaseComponent9notifyTapENS1_8sVector2E" },
        { "ssClientApi::constRecordRefs(sVector3 const&, sVector3&, sVector3 const*, sVector3*)", "_ZN6vantor7sandbox7binding11ssClientApi15constRecordRefsERKNS1_8sVector3ERS3_PS4_PS3_" },
        { "sUiInputComponent::api_setText(char const*)", "_ZN6vantor7sandbox7binding17sUiInputComponent11api_setTextEPKc" },
        { "sUiInputComponent::api_setText(const char*)", "_ZN6vantor7sandbox7binding17sUiInputComponent11api_setTextEPKc" },
        { "sTextureResource::getRawData(unsigned char*, int)", "_ZN6vantor7sandbox7binding16sTextureResource10getRawDataEPhi" },
        // Pointers to fundamentals are substituted by their own numbers after the first use.
        { "sUiBaseComponent::receiveTouchInfo(float*, float*, float*, float*, float*, float*, float*, int*, int*, int*, int)", "_ZN6vantor7sandbox7binding16sUiBaseComponent16receiveTouchInfoEPfS3_S3_S3_S3_S3_S3_PiS4_S4_i" },
        { "sUiBaseComponent::api_onObjectSelected(bool)", "_ZN6vantor7sandbox7binding16sUiBaseComponent20api_onObjectSelectedEb" },
        { "sUiWidgetComponent::applyClientDrag(float, float, float, float, float, bool)", "_ZN6vantor7sandbox7binding18sUiWidgetComponent15applyClientDragEfffffb" },
        { "sUiWidgetComponent::__return_first_param_api_getOffset(sVector2&)", "_ZN6vantor7sandbox7binding18sUiWidgetComponent34__return_first_param_api_getOffsetERNS1_8sVector2E" },
        { "sAnimationComponent::__return_first_param_getBonePosition(sVector3&, int)", "_ZN6vantor7sandbox7binding19sAnimationComponent36__return_first_param_getBonePositionERNS1_8sVector3Ei" },
        { "sAlphaGradient::sAlphaGradient(float const*, float const*, float, int, int)", "_ZN6vantor7sandbox7binding14sAlphaGradientC2EPKfS4_fii" },
        { "sParticleBurstData::sParticleBurstData(float const*, float const*, float const*, float const*, float const*, float const*, int)", "_ZN6vantor7sandbox7binding18sParticleBurstDataC2EPKfS4_S4_S4_S4_S4_i" },
        // Fundamental types in their several spellings.
        { "ssClientApi::fundamentals(unsigned, long int, unsigned long int, long long int, unsigned long long, signed char, short int, unsigned short int, double, bool, char)", "_ZN6vantor7sandbox7binding11ssClientApi12fundamentalsEjlmxyastdbc" },
        { "ssClientApi::signedInts(signed int, signed)", "_ZN6vantor7sandbox7binding11ssClientApi10signedIntsEii" },
        // <cstdint>'s names are the fundamentals they stand for: a uint32_t* and an unsigned int* share a substitution.
        { "ssClientApi::fixedWidths(int8_t, uint8_t, int16_t, uint16_t, int32_t, uint32_t*, int64_t, uint64_t, unsigned int*)", "_ZN6vantor7sandbox7binding11ssClientApi11fixedWidthsEahstiPjlmS3_" },
        // The class itself as a parameter is the class's substitution.
        { "cObject::cObject()", "_ZN6vantor7sandbox7binding7cObjectC2Ev" },
        { "cObject::cObject(cObject const&)", "_ZN6vantor7sandbox7binding7cObjectC2ERKS2_" },
        { "sMinMaxCurve::sMinMaxCurve(float const*, float const*, float, float, float, int, int)", "_ZN6vantor7sandbox7binding12sMinMaxCurveC2EPKfS4_fffii" },
        { "sMinMaxCurveVector3::sMinMaxCurveVector3(sMinMaxCurve, sMinMaxCurve, sMinMaxCurve)", "_ZN6vantor7sandbox7binding19sMinMaxCurveVector3C2ENS1_12sMinMaxCurveES3_S3_" },
        // Substitution numbers are base 36: after S9_ come SA_ … and, past SZ_, S10_.
        {
            "ssClientApi::manyRecords(sVector2, sVector3, sVector4, sColor, sGuid, sQuaternion, sEulerDegree, sMatrix4x4, sMinMaxCurve, sColorGradient, sGradientColorKey, sMinMaxCurveVector2, sMatrix4x4, sMinMaxCurveVector2, sVector2)",
            "_ZN6vantor7sandbox7binding11ssClientApi11manyRecordsENS1_8sVector2ENS1_8sVector3ENS1_8sVector4ENS1_6sColorENS1_5sGuidENS1_11sQuaternionENS1_12sEulerDegreeENS1_10sMatrix4x4ENS1_12sMinMaxCurveENS1_14sColorGradientENS1_17sGradientColorKeyENS1_19sMinMaxCurveVector2ESA_SE_S3_"
        },
        {
            $"ssClientApi::deepPointers(int{new string('*', 34)}, int{new string('*', 34)})",
            $"_ZN6vantor7sandbox7binding11ssClientApi12deepPointersE{new string('P', 34)}iS10_"
        },
        // A top-level const of a parameter is no part of its type.
        { "ssClientApi::constByValue(sVector3 const, char* const, int const)", "_ZN6vantor7sandbox7binding11ssClientApi12constByValueENS1_8sVector3EPci" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void MangledNameMatchesGpp(string qualified, string expected)
    {
        var separator = qualified.IndexOf("::", StringComparison.Ordinal);
        var className = qualified[..separator];
        var member = qualified[(separator + 2)..];
        // The result type is no part of a function's name, so any will do to parse it.
        var declaration = DeclarationParser.ParseDeclaration("void " + member);

        var mangled = declaration.Name == className
            ? Mangler.Constructor(className, declaration.ParameterTypes)
            : Mangler.Member(className, declaration.Name, declaration.ParameterTypes);

        Assert.Equal(expected, mangled);
    }
}
