using System.Diagnostics;
using System.Runtime.InteropServices;
using Engine.Services;

namespace Engine.Backends.Raylib;

/// <summary>
/// A machine without a display (a server, a CI runner) still opens windows: the first time one is needed,
/// the repository's setup script brings the virtual display from the system's packages if it is missing,
/// and a private X server is started for this process and stopped with it. On a machine with a display
/// nothing happens but a check that it answers: the native window library crashes the process on a display it
/// cannot open.
/// </summary>
public static partial class VirtualDisplay
{
    private const string SetupCommand = "sudo tools/setup-system.sh display";

    private static readonly Lock s_lock = new();
    private static bool s_checked;
    private static bool s_available;
    // Held for the process: its pipe is the one the server wrote its display number to.
    private static Process? s_server;

    /// <summary>Why no display could be had, naming what to do about it; null while one is available.</summary>
    public static string? problem { get; private set; }

    /// <summary>True when the display this process uses is the virtual one it started itself.</summary>
    public static bool startedHere => s_server is not null;

    /// <summary>True when a display exists or a virtual one was started for this process.</summary>
    public static bool Ensure()
    {
        lock (s_lock)
        {
            if (!s_checked)
            {
                s_checked = true;
                s_available = OperatingSystem.IsLinux() && Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } display
                    ? Opens(display)
                    : HasOtherDisplay() || StartVirtualServer();
            }
            return s_available;
        }
    }

    /// <summary>Null when an X connection to <paramref name="display"/> opens; else what is wrong and what to do.</summary>
    public static string? OpenProblem(string display)
    {
        try
        {
            var connection = XOpenDisplay(display);
            if (connection != 0)
            {
                XCloseDisplay(connection);
                return null;
            }
            return $"The display DISPLAY={display} cannot be opened: no X server answers there, or it refuses this user. " +
                $"Start that display, or unset DISPLAY and the client starts a virtual display of its own ({SetupCommand} brings it when missing).";
        }
        catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"The X library to open the display DISPLAY={display} with is missing ({exception.Message}): install libx11-6 from the system's packages.";
        }
    }

    private static bool Opens(string display)
    {
        problem = OpenProblem(display);
        return problem is null;
    }

    private static bool HasOtherDisplay() =>
        !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    private static bool StartVirtualServer()
    {
        if (!RunSetupScript()) return false;
        try
        {
            var display = LaunchServer();
            // Both copies of the environment: the native window layer reads the C library's, child
            // processes (the app run by tests) inherit the managed one.
            Environment.SetEnvironmentVariable("DISPLAY", display);
            if (SetEnv("DISPLAY", display, 1) != 0)
                throw new InvalidOperationException($"setenv(DISPLAY={display}) failed (errno {Marshal.GetLastPInvokeError()}).");
            return true;
        }
        catch (Exception exception) when (exception is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
        {
            problem = "No display, and the virtual display could not be started: " + exception.Message;
            return false;
        }
    }

    private static bool RunSetupScript()
    {
        if (SystemSetup.Bring("display", out var why)) return true;
        problem = $"No display (DISPLAY is unset), and the virtual display could not be brought: {why} " +
            $"Run the client on a desktop, or bring the virtual display with {SetupCommand}.";
        return false;
    }

    /// <summary>
    /// Starts the X server on a free display number it picks itself and returns ":N". A small watchdog
    /// shell stops the server within a second of this process ending, however it ends (a kill from here
    /// would skip the watchdog's own clean-up and leave the server running).
    /// </summary>
    private static string LaunchServer()
    {
        const string watchdog =
            "Xvfb -displayfd 3 -screen 0 1920x1080x24 -nolisten tcp 3>&1 >/dev/null 2>&1 & server=$!; " +
            "trap 'kill $server 2>/dev/null' EXIT TERM; " +
            "while kill -0 \"$1\" 2>/dev/null && kill -0 $server 2>/dev/null; do sleep 1; done";
        var start = new ProcessStartInfo("sh") { UseShellExecute = false, RedirectStandardOutput = true };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add(watchdog);
        start.ArgumentList.Add("virtual-display");
        start.ArgumentList.Add(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        s_server = Process.Start(start) ?? throw new InvalidOperationException("sh could not be started for the X server.");

        // The server writes its display number once it accepts connections; an empty answer means it died.
        var number = s_server.StandardOutput.ReadLine();
        if (string.IsNullOrWhiteSpace(number) || !int.TryParse(number, out _))
            throw new InvalidOperationException("Xvfb exited before it gave a display number.");
        return ":" + number.Trim();
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
