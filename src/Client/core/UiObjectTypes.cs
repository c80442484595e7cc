using vantor.sandbox.binding;

namespace Client.Core;

/// <summary>Which engine types are UI objects: widgets (button to popup, and text) and the two UI roots.</summary>
public static class UiObjectTypes
{
    public static bool IsUiObject(eSandboxType type) =>
        type is >= eSandboxType.kType_cUiButtonObject and <= eSandboxType.kType_cUiTextObject;

    public static bool IsUiWidget(eSandboxType type) =>
        type is >= eSandboxType.kType_cUiButtonObject and <= eSandboxType.kType_cUiPopupObject
            or eSandboxType.kType_cUiTextObject;
}
