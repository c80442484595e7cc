/*
 * Checks that DebugUtils.Assert logs a warning only when the static switch is on and the condition
 * is false.
 */
using Client.Tests.Terrain.Voxel;
using Engine;
using Tessarel;

namespace Client.Tests.Terrain.Editing;

public sealed class DebugUtilsTests
{
    [Theory]
    [InlineData(false, false, false)] // off, as in this system
    [InlineData(true, true, false)]
    [InlineData(true, false, true)]
    public void A_failed_assert_warns_only_while_asserts_are_on(bool enabled, bool condition, bool warns)
    {
        using var log = new LogCapture();
        Assert.False(DebugUtils.assertsEnabled);
        DebugUtils.assertsEnabled = enabled;
        try
        {
            DebugUtils.Assert(condition, "the node has no mesh");
        }
        finally
        {
            // The switch is static, so it must go back to off even on failure; the next case
            // starts by asserting that it is.
            DebugUtils.assertsEnabled = false;
        }

        Assert.Equal(warns ? [(LogLevel.Warning, "Tessarel Assert() failed: the node has no mesh")] : [], log.lines);
    }
}
