using System.Globalization;

namespace App.Bench;

/// <summary>The CPU time, user and system, this process has used (/proc/self/stat) or the calling thread has (/proc/thread-self/stat).</summary>
internal static class ProcessCpu
{
    // The kernel's clock ticks per second (USER_HZ), which is 100 on Linux whatever the kernel's own rate.
    private const double TicksPerSecond = 100;

    public static TimeSpan Time() => TimeIn("/proc/self/stat");

    /// <summary>The calling thread's own CPU time: the renderer's vertex work and binning run on the drawing thread.</summary>
    public static TimeSpan ThreadTime() => TimeIn("/proc/thread-self/stat");

    private static TimeSpan TimeIn(string statPath)
    {
        var stat = File.ReadAllText(statPath);
        // The command name in parentheses may hold spaces; the fields after it are the kernel's, utime and stime the 12th and 13th.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        var ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        return TimeSpan.FromSeconds(ticks / TicksPerSecond);
    }
}
