/*
 * Round-trips text through the window's clipboard; its 15 UTF-16 units take 25 bytes in UTF-8, so
 * mixing up the two lengths would cut it short.
 */
using Engine.Backends.Raylib;

namespace Engine.Tests.Backends;

[Collection(WindowFixture.Collection)]
[Trait("Category", "Drawn")]
public sealed class RaylibClipboardTests(WindowFixture window)
{
    [DrawnFact]
    public void The_window_clipboard_keeps_multi_byte_text_whole()
    {
        _ = window.backend; // the clipboard belongs to the open window
        var clipboard = new RaylibClipboard();
        clipboard.text = "copied 한글 漢字 😀";
        Assert.Equal("copied 한글 漢字 😀", clipboard.text);
    }
}
