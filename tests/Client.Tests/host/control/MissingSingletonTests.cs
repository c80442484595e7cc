/*
 * Sends engine requests while the singleton that would serve them does not exist, and checks how
 * each one ends. Most requests must log one error naming the missing object, while the editor
 * logout and a close with false must pass silently. Each table row pairs a callback with its
 * arguments and the name expected in the message.
 */
using vantor.sandbox.binding;

namespace Client.Tests.Host.Control;

public class MissingSingletonTests : ControlTest
{
    /// <summary>
    /// The arguments are held as factories, so a fresh CallbackArgs is built when a case runs, not
    /// when the table is read.
    /// </summary>
    public static TheoryData<string, Func<CallbackArgs>, string> Requests => new()
    {
        { "editorTerrainBrush", () => Args().Add(1f).Add(2f).Add(3f), "terrain host (TerrainManager)" },
        { "editorTerrainClear", () => Args(), "terrain host (TerrainManager)" },
        { "editorTerrainHitPos", () => Args().Add((nint)0), "terrain host (TerrainManager)" },
        { "QuitGame", () => Args(), "login shell (UiLogin)" },
        { "triggerMenu", () => Args(), "in-game menu (UIMenu)" },
        { "triggerMenuButton", () => Args().Add(true), "in-game menu (UIMenu)" },
        { "setFocus", () => Args().Add(true), "sandbox host (SandboxManager)" },
        { "gizmoHover", () => Args().Add((nint)0).Add(0).Add((nint)0).Add(0), "sandbox host (SandboxManager)" },
        { "debugDrawLine", () => Args().Add(new sVector3(0, 0, 0)).Add(new sVector3(1, 0, 0)).Add(1).Add(new sVector3(1, 0, 0)), "debug drawer (DrawUtility)" },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void A_request_reaching_a_missing_singleton_fails_there_and_is_logged_at_the_edge(string callback, Func<CallbackArgs> args, string missing)
    {
        Call(callback, args());
        // Assert.Single also fails on a second error, so the failure must be logged exactly once.
        Assert.Contains($"The {missing} does not exist.", Assert.Single(Errors()));
    }

    [Fact]
    public void Editor_logout_without_a_login_shell_and_a_false_close_do_nothing()
    {
        Call("ssIdeLogout", Args().Add(false));
        Call("ssIdeClosed", Args().Add(false));
        Assert.Empty(Errors());
        Assert.False(Application.isQuitting);

        // The close with true comes last because it sets the quitting flag that the check above
        // needs unset.
        Call("ssIdeClosed", Args().Add(true));
        Assert.True(Application.isQuitting);
    }
}
