using System.Diagnostics;

namespace Engine.Services;

/// <summary>
/// How long the last frame's phases took on the main thread, in <see cref="Stopwatch"/> ticks: its work before
/// drawing (input, behaviours, routines, the engine's callbacks run from them, posted work, destruction) and the
/// build of its render lists (the canvases' update included). What drawing itself costs is the rest of the frame.
/// Read by whoever measures a frame; two clock reads a phase are all they cost.
/// </summary>
public static class FramePhases
{
    public static long updateTicks { get; internal set; }
    public static long listBuildTicks { get; internal set; }
}
