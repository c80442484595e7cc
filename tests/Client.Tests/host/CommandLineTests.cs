/*
 * Checks how command-line options end up in the client's settings and how the start-up log line
 * hides passwords. Each case runs CommandLine.Apply on an argument array, then gathers the
 * settings into one Outcome record and compares it with the expected one. The skip-login test
 * calls Scan directly, because it needs a setting changed beforehand.
 */
using Client.Host;
using Client.Core;

namespace Client.Tests.Host;

public class CommandLineTests : HostTest
{
    /// <summary>
    /// The defaults are the values expected when no option applies, so a case names only what it
    /// changes. Record equality compares all the fields, so an unexpected side effect fails the
    /// case too.
    /// </summary>
    public sealed record Outcome(
        bool OnlyPlayerSwitch = false, string? User = null, string? Password = null, bool LocalTest = false,
        bool IgnoreLogin = false, bool GuestLogin = false, eHostType HostType = eHostType.kServer,
        int Port = Setting.DefaultPort, string? ServerAddr = null, string? Map = null);

    /// <summary>
    /// A port is taken as any number that fits an int, without a range check: 99999999 and -5 are
    /// kept. 4294967296 is 2^32 and does not fit, so the default port stays, as it does for "abc".
    /// </summary>
    public static TheoryData<string[], Outcome> Cases => new()
    {
        { ["app"], new Outcome() },
        { ["app", "-player"], new Outcome(OnlyPlayerSwitch: true) },
        { ["app", "-player", "false"], new Outcome() },
        // The value "f" is examined as an option too (it is none), so "-user" still takes x.
        { ["app", "-player", "f", "-user", "x"], new Outcome(User: "x") },
        // "-password" becomes the user name, and is then scanned as the option it is.
        { ["app", "-user", "-password", "third"], new Outcome(User: "-password", Password: "third") },
        { ["app", "-task", "StartClient"], new Outcome(LocalTest: true, IgnoreLogin: true, GuestLogin: true, HostType: eHostType.kClient) },
        { ["app", "-task", "StartServer"], new Outcome() },
        { ["app", "-skiplogin"], new Outcome() },
        { ["app", "-port", "99999999"], new Outcome(Port: 99999999) },
        { ["app", "-port", "-5"], new Outcome(Port: -5) },
        { ["app", "-port", "abc"], new Outcome() },
        { ["app", "-port", "4294967296"], new Outcome() },
        { ["app", "-serverAddr", "10.1.1.1:7000", "-map", "maps/a.smap"], new Outcome(ServerAddr: "10.1.1.1:7000", Map: "maps/a.smap") },
        // An option without its value is ignored.
        { ["app", "-user"], new Outcome() },
        { ["app", "-port"], new Outcome() },
        // Options are exact and case-sensitive.
        { ["app", "-User", "u", "-PLAYER"], new Outcome() },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Options_set_the_switches_as_scanned(string[] args, Outcome expected)
    {
        CommandLine.Apply(args);

        // The arguments are positional, so their order must follow the record's parameters.
        var actual = new Outcome(
            Setting.OnlyPlayerSwitch, Setting.UserName, Setting.Password, Setting.isLocalTest, Setting.IgnoreLogin,
            Setting.EnableGuestLogin, Setting.hostType, Setting.Port, CommandLine.localTestServerAddr, CommandLine.localTestMap);
        Assert.Equal(expected, actual);
        Assert.True(Setting.OnlyPlayer, "the player build always reads player-only");
    }

    [Fact]
    public void Skip_login_counts_only_when_guest_login_is_already_on()
    {
        // The same option in the table above changes nothing, because guest login is off there.
        Setting.EnableGuestLogin = true;
        CommandLine.Scan(["app", "-skiplogin"]);
        Assert.True(Setting.IgnoreLogin);
    }

    /// <summary>
    /// In the third case the second "-password" is masked as the value of the first, yet it still
    /// counts as an option, so "secret" is masked as well. A "-password" at the end has nothing
    /// after it to mask.
    /// </summary>
    [Theory]
    [InlineData(new[] { "app", "-user", "u", "-password", "p" }, "args.Length=5, args=app -user u -password ******")]
    [InlineData(new[] { "app", "-password" }, "args.Length=2, args=app -password")]
    [InlineData(new[] { "app", "-password", "-password", "secret" }, "args.Length=4, args=app -password ****** ******")]
    public void Start_up_line_masks_what_follows_each_password_option(string[] args, string expected)
    {
        CommandLine.Apply(args);
        Assert.Equal([expected], Logged.Select(entry => entry.Text));
        Assert.DoesNotContain(Logged, entry => entry.Text.Contains("secret"));
    }
}
