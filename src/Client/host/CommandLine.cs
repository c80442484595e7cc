using System.Globalization;
using System.Text.RegularExpressions;
using Engine;
using Client.Core;

namespace Client.Host;

/// <summary>
/// The start-up options. The scan examines every argument, a value included: "-user -password x"
/// makes "-password" the user name and then x the password. That is the behaviour launchers rely on.
/// </summary>
public static partial class CommandLine
{
    public const string PasswordMask = "******";

    /// <summary>The local test server of the desktop editor (<c>-serverAddr</c>).</summary>
    public static string? localTestServerAddr { get; set; }

    /// <summary>The map the start step hands the engine (<c>-map</c>).</summary>
    public static string? localTestMap { get; set; }

    /// <summary>Logs the start-up line, scans the options, then lets local test skip the login.</summary>
    public static void Apply(IReadOnlyList<string> args)
    {
        Log.Info(StartupLine(args));
        Scan(args);
        if (!Setting.isLocalTest)
            return;
        Setting.IgnoreLogin = true;
        Setting.EnableGuestLogin = true;
    }

    /// <summary>
    /// "args.Length=…, args=…" with the argument after each -password masked. The scan takes only the exact
    /// -password, but a password is never logged however a launcher spells it: one or two dashes, any case,
    /// and the value joined with "=" are masked too.
    /// </summary>
    public static string StartupLine(IReadOnlyList<string> args)
    {
        var shown = args.Select((arg, i) => i > 0 && PasswordOption().IsMatch(args[i - 1]) ? PasswordMask : MaskJoinedPassword(arg));
        return $"args.Length={args.Count}, args={string.Join(' ', shown)}";
    }

    private static string MaskJoinedPassword(string arg) =>
        JoinedPassword().Match(arg) is { Success: true } joined ? joined.Groups[1].Value + PasswordMask : arg;

    [GeneratedRegex("^--?password$", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex PasswordOption();

    [GeneratedRegex("^(--?password=)", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex JoinedPassword();

    public static void Scan(IReadOnlyList<string> args)
    {
        for (var i = 0; i < args.Count; i++)
        {
            var value = i + 1 < args.Count ? args[i + 1] : null;
            switch (args[i])
            {
                case "-player":
                    Setting.OnlyPlayer = value is not ("false" or "f");
                    break;
                case "-skiplogin":
                    // Guest login is only switched on after the scan, so this alone changes nothing.
                    if (Setting.EnableGuestLogin)
                        Setting.IgnoreLogin = true;
                    break;
                case "-user" when value is not null:
                    Setting.UserName = value;
                    break;
                case "-password" when value is not null:
                    Setting.Password = value;
                    break;
                case "-serverAddr" when value is not null:
                    localTestServerAddr = value;
                    break;
                case "-task" when value == "StartClient":
                    Setting.isLocalTest = true;
                    Setting.hostType = eHostType.kClient;
                    break;
                case "-port" when int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var port):
                    Setting.Port = port;
                    break;
                case "-map" when value is not null:
                    localTestMap = value;
                    break;
            }
        }
    }

    /// <summary>The start values, for a fresh run in the same process.</summary>
    internal static void RestoreStartValues()
    {
        localTestServerAddr = null;
        localTestMap = null;
    }
}
