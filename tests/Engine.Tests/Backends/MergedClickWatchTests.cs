using Engine.Backends.Raylib;

namespace Engine.Tests.Backends;

/// <summary>
/// A device click is added to the frame only when the window's polls never showed the button; a click the
/// window saw, even for a single poll, is never counted twice.
/// </summary>
public sealed class MergedClickWatchTests
{
    // Each step: 'p' a poll where the window shows nothing, 'P' one where it shows the button (down or an edge),
    // 'd' the device's press read, 'u' its release read. The result is whether any poll settled a missed click.
    [Theory]
    [InlineData("p d u p", true)]      // both reached the window in the poll after the read
    [InlineData("p d u P", false)]     // the window showed it at the settling poll
    [InlineData("P d u p", false)]     // the press reached the window's poll just before it was read
    [InlineData("p d p u p", true)]    // press and release read at different rounds, merged by the window
    [InlineData("p d P u p", false)]   // the window held it across polls: an ordinary click
    [InlineData("p u p", false)]       // a release without a press seen by this process
    [InlineData("p d p p p", false)]   // still held on the device: nothing to settle
    public void A_click_is_added_only_when_no_poll_showed_the_button(string steps, bool added)
    {
        var watch = new MergedClickWatch();
        var settled = false;
        foreach (var step in steps.Split(' '))
        {
            switch (step)
            {
                case "p": settled |= watch.Poll(windowShowsButton: false); break;
                case "P": settled |= watch.Poll(windowShowsButton: true); break;
                case "d": watch.DevicePressed(); break;
                case "u": watch.DeviceReleased(); break;
            }
        }
        Assert.Equal(added, settled);
        Assert.False(watch.awaitingPoll);
    }
}
