using Engine;

namespace Tessarel;

/// <summary>The voxel layer's checks, off in this system: they cost nothing unless switched on.</summary>
public static class DebugUtils
{
    public static bool assertsEnabled { get; set; }

    public static void Assert(bool condition, string message)
    {
        if (assertsEnabled && !condition)
            Log.Warning("Tessarel Assert() failed: " + message);
    }
}
