// The native_ constants hold the exported names; the export check finds them by that prefix.
#pragma warning disable IDE1006
using System.Runtime.InteropServices;
using vantor.sandbox.binding;

namespace Tessarel.Impl;

/// <summary>
/// The native voxel library's entries, one wrapper each. A wrapper checks the result code (anything but 0
/// becomes a <see cref="TessarelException"/>) and returns the entry's out value. Main thread only.
/// </summary>
public static unsafe partial class TessarelDLL
{
    /// <summary>The library these entries are exported by.</summary>
    public const string NativeLibrary = "TessarelC";

    private static string? s_logFilePath;
    private static bool s_logFilePathRead;

    private static nint Entry(ref nint slot, string name) => NativeEntry.Get(ref slot, NativeLibrary, name, name);

    private static string? Text(byte* text) => text is null ? null : Marshal.PtrToStringUTF8((nint)text);

    /// <summary>Returns at once for 0; any other code becomes the exception naming it, with the library's last error and log path.</summary>
    public static void Validate(int code)
    {
        if (code == 0)
            return;
        throw new TessarelException(
            "An exception has occured inside the Tessarel native code library.\n"
            + "Error code '" + GetErrorCodeAsString(code) + "' with message \"" + GetLastErrorMessage() + "\".\n"
            + "Please see the log file '" + LogFilePath() + "' for more details.\n");
    }

    // The path is asked of the library once and kept for the rest of the run.
    private static string? LogFilePath()
    {
        if (!s_logFilePathRead)
        {
            s_logFilePath = GetLogFilePath();
            s_logFilePathRead = true;
        }
        return s_logFilePath;
    }

    private const string native_GetVersionNumber = "GetVersionNumber";
    private static nint s_getVersionNumber;

    public static void GetVersionNumber(out uint major, out uint minor, out uint patch, out uint build)
    {
        var entry = (delegate* unmanaged<uint*, uint*, uint*, uint*, int>)Entry(ref s_getVersionNumber, native_GetVersionNumber);
        uint a, b, c, d;
        Validate(entry(&a, &b, &c, &d));
        (major, minor, patch, build) = (a, b, c, d);
    }

    private const string native_GetLogFilePath = "GetLogFilePath";
    private static nint s_getLogFilePath;

    public static string? GetLogFilePath() =>
        Text(((delegate* unmanaged<byte*>)Entry(ref s_getLogFilePath, native_GetLogFilePath))());

    private const string native_GetErrorCodeAsString = "GetErrorCodeAsString";
    private static nint s_getErrorCodeAsString;

    public static string? GetErrorCodeAsString(int code) =>
        Text(((delegate* unmanaged<int, byte*>)Entry(ref s_getErrorCodeAsString, native_GetErrorCodeAsString))(code));

    private const string native_GetLastErrorMessage = "GetLastErrorMessage";
    private static nint s_getLastErrorMessage;

    public static string? GetLastErrorMessage() =>
        Text(((delegate* unmanaged<byte*>)Entry(ref s_getLastErrorMessage, native_GetLastErrorMessage))());
}
