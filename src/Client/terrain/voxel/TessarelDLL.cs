namespace Tessarel.Impl;

/// <summary>
/// The native voxel library's entries, one wrapper each over the raw entries generated from schema/plain.schema
/// (generated/TessarelDLL.g.cs). A wrapper checks the result code (anything but 0 becomes a
/// <see cref="TessarelException"/>) and returns the entry's out values. Main thread only.
/// </summary>
public static unsafe partial class TessarelDLL
{
    private static string? s_logFilePath;
    private static bool s_logFilePathRead;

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

    public static void GetVersionNumber(out uint major, out uint minor, out uint patch, out uint build)
    {
        uint a, b, c, d;
        Validate(Entries.GetVersionNumber(&a, &b, &c, &d));
        (major, minor, patch, build) = (a, b, c, d);
    }

    public static string? GetLogFilePath() => Entries.GetLogFilePath();

    public static string? GetErrorCodeAsString(int code) => Entries.GetErrorCodeAsString(code);

    public static string? GetLastErrorMessage() => Entries.GetLastErrorMessage();
}
