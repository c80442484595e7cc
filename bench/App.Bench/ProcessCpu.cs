using System.Globalization;

namespace App.Bench;

/// <summary>The CPU time this process has used, user and system, from /proc/self/stat.</summary>
internal static class ProcessCpu
{
    // The kernel's clock ticks per second (USER_HZ), which is 100 on Linux whatever the kernel's own rate.
    private const double TicksPerSecond = 100;

    public static TimeSpan Time()
    {
        var stat = File.ReadAllText("/proc/self/stat");
        // The command name in parentheses may hold spaces; the fields after it are the kernel's, utime and stime the 12th and 13th.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        var ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        return TimeSpan.FromSeconds(ticks / TicksPerSecond);
    }
}
