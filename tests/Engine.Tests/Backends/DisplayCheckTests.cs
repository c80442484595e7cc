/*
 * Checks that VirtualDisplay.OpenProblem returns null for a display that opens, and a message
 * naming the ways out for one that does not.
 */
using Engine.Backends.Raylib;

namespace Engine.Tests.Backends;

public sealed class DisplayCheckTests
{
    [Fact]
    public void A_display_nobody_serves_is_named_with_what_to_do_instead_of_reaching_the_window_library()
    {
        // No X server may be serving :987, or OpenProblem returns null and the test fails.
        var problem = VirtualDisplay.OpenProblem(":987");

        Assert.NotNull(problem);
        Assert.Contains("DISPLAY=:987", problem);
        Assert.Contains("unset DISPLAY", problem);
        Assert.Contains("tools/setup-system.sh display", problem);
    }

    [DrawnFact]
    public void The_display_windows_open_on_opens()
    {
        Assert.True(RaylibBackend.displayAvailable);

        Assert.Null(VirtualDisplay.OpenProblem(Environment.GetEnvironmentVariable("DISPLAY")!));
    }
}
