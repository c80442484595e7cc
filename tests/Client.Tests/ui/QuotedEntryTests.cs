/*
 * Checks a fixed list of mangled C++ names against two sets from EngineEntries: those the client
 * declares and those that are exported. Each name runs as its own theory case and must be in both
 * sets, so a failure names the entry that is missing.
 */
using Client.Tests.Binding;

namespace Client.Tests.Ui;

/// <summary>Entry names the engine's interface states letter for letter: declared by the client and exported.</summary>
public class QuotedEntryTests
{
    /// <summary>
    /// The names follow the Itanium C++ mangling, where a number gives the length of the part after
    /// it and the ending lists the parameter types. For receiveTouchInfo that ending means seven
    /// float pointers, three int pointers and an int, matching the ten arrays and the count that
    /// sendTouches passes. C2Ev is a constructor without parameters and C2ERKS2_ the copy
    /// constructor. A changed parameter type therefore gives another name, even where the method's
    /// own name stays.
    /// </summary>
    public static TheoryData<string> Names => new(
        "_ZN6vantor7sandbox7binding18sVignetteComponent13get_intensityEv",
        "_ZN6vantor7sandbox7binding18sVignetteComponent30__return_first_param_get_colorERNS1_6sColorE",
        "_ZN6vantor7sandbox7binding18sVignetteComponentC2ERKS2_",
        "_ZN6vantor7sandbox7binding18sVignetteComponentC2Ev",
        "_ZN6vantor7sandbox7binding16sUiBaseComponent16receiveTouchInfoEPfS3_S3_S3_S3_S3_S3_PiS4_S4_i",
        "_ZN6vantor7sandbox7binding16sUiBaseComponent20api_onObjectSelectedEb",
        "_ZN6vantor7sandbox7binding18sUiWidgetComponent15applyClientDragEfffffb",
        "_ZN6vantor7sandbox7binding18sUiWidgetComponent34__return_first_param_api_getOffsetERNS1_8sVector2E",
        "_ZN6vantor7sandbox7binding13cUiBaseObjectC2ERKS2_", "_ZN6vantor7sandbox7binding13cUiBaseObjectC2Ev",
        "_ZN6vantor7sandbox7binding15cUiWidgetObjectC2ERKS2_", "_ZN6vantor7sandbox7binding15cUiWidgetObjectC2Ev",
        "_ZN6vantor7sandbox7binding15cUiButtonObjectC2ERKS2_", "_ZN6vantor7sandbox7binding15cUiButtonObjectC2Ev",
        "_ZN6vantor7sandbox7binding15cUiFigureObjectC2ERKS2_", "_ZN6vantor7sandbox7binding15cUiFigureObjectC2Ev",
        "_ZN6vantor7sandbox7binding14cUiImageObjectC2ERKS2_", "_ZN6vantor7sandbox7binding14cUiImageObjectC2Ev",
        "_ZN6vantor7sandbox7binding19cUiInputFieldObjectC2ERKS2_", "_ZN6vantor7sandbox7binding19cUiInputFieldObjectC2Ev",
        "_ZN6vantor7sandbox7binding14cUiInputObjectC2ERKS2_", "_ZN6vantor7sandbox7binding14cUiInputObjectC2Ev",
        "_ZN6vantor7sandbox7binding17cUiJoystickObjectC2ERKS2_", "_ZN6vantor7sandbox7binding17cUiJoystickObjectC2Ev",
        "_ZN6vantor7sandbox7binding13cUiListObjectC2ERKS2_", "_ZN6vantor7sandbox7binding13cUiListObjectC2Ev",
        "_ZN6vantor7sandbox7binding14cUiPanelObjectC2ERKS2_", "_ZN6vantor7sandbox7binding14cUiPanelObjectC2Ev",
        "_ZN6vantor7sandbox7binding14cUiPopupObjectC2ERKS2_", "_ZN6vantor7sandbox7binding14cUiPopupObjectC2Ev",
        "_ZN6vantor7sandbox7binding17cUiScreenUiObjectC2ERKS2_", "_ZN6vantor7sandbox7binding17cUiScreenUiObjectC2Ev",
        "_ZN6vantor7sandbox7binding18cUiSurfaceUiObjectC2ERKS2_", "_ZN6vantor7sandbox7binding18cUiSurfaceUiObjectC2Ev",
        "_ZN6vantor7sandbox7binding13cUiTextObjectC2ERKS2_", "_ZN6vantor7sandbox7binding13cUiTextObjectC2Ev",
        // The particle records' engine constructors.
        "_ZN6vantor7sandbox7binding14sAlphaGradientC2EPKfS4_fii", "_ZN6vantor7sandbox7binding14sAlphaGradientC2ERKS2_",
        "_ZN6vantor7sandbox7binding18sParticleBurstDataC2EPKfS4_S4_S4_S4_S4_i", "_ZN6vantor7sandbox7binding18sParticleBurstDataC2ERKS2_");

    /// <summary>
    /// Static, so the cases share one copy of each set; the test only reads them.
    /// </summary>
    private static readonly HashSet<string> s_declared = EngineEntries.Declared;
    private static readonly HashSet<string> s_exported = EngineEntries.Exported;

    [Theory]
    [MemberData(nameof(Names))]
    public void Quoted_entry_is_called_by_the_client_and_exported(string name)
    {
        // The two checks fail for different reasons: the first when the client has no declaration
        // of the name, the second when a declaration would find no function to bind to.
        Assert.Contains(name, s_declared);
        Assert.Contains(name, s_exported);
    }
}
