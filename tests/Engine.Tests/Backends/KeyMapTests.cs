/*
 * Guards the table that pairs engine key codes with raylib keys: neither side may hold a
 * duplicate, or a lookup in one direction would be ambiguous.
 */
using Engine.Backends.Raylib;

namespace Engine.Tests.Backends;

public class KeyMapTests
{
    [Fact]
    public void Each_key_code_maps_to_one_native_key_and_back()
    {
        var keys = RaylibKeyMap.keys;
        Assert.Equal(keys.Length, keys.Select(k => k.code).Distinct().Count());
        Assert.Equal(keys.Length, keys.Select(k => k.key).Distinct().Count());
        KeyCode[] mustHave = [KeyCode.A, KeyCode.Z, KeyCode.Alpha0, KeyCode.Alpha9, KeyCode.F1, KeyCode.F12, KeyCode.Keypad9,
            KeyCode.Escape, KeyCode.Return, KeyCode.Space, KeyCode.Backspace, KeyCode.LeftShift, KeyCode.RightControl,
            KeyCode.UpArrow, KeyCode.LeftArrow, KeyCode.Delete, KeyCode.PageDown];
        Assert.All(mustHave, code => Assert.Contains(keys, k => k.code == code));
        // Unique pairs could still be the wrong pairs, so the ends of two runs are pinned: Z
        // closes the letters, F12 this set's function keys. Single also fails on a missing code.
        Assert.Equal(Raylib_cs.KeyboardKey.Z, keys.Single(k => k.code == KeyCode.Z).key);
        Assert.Equal(Raylib_cs.KeyboardKey.F12, keys.Single(k => k.code == KeyCode.F12).key);
        Assert.Equal(7, RaylibKeyMap.mouseButtons.Select(b => b.code).Distinct().Count());
    }
}
