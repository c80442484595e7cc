namespace Client.Updates;

/// <summary>The desktop launcher's update check, run once by the global initialisation.</summary>
public static class IdeUpdateChecker
{
    /// <summary>
    /// Only a Windows desktop player installed through the launcher can be updated by it; this client
    /// is not that build, so the check returns at once.
    /// </summary>
    public static void CheckForUpdate() { }
}
