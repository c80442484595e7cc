using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Backends.Raylib;

// Inside the namespace, so the engine's types win over raylib's of the same name.
using Engine.Services;
using Rl = Raylib_cs.Raylib;

/// <summary>
/// The window's keys, typed characters, pointer buttons, moves and wheel turns as the window library reports them,
/// one call each in the order they happened. The native library only keeps what each poll of the window's events
/// changed, a queue per kind, which loses the order between a click and the text typed around it. Its window
/// library takes one callback per kind through its public setters, which return the callback set before: ours are
/// set in front of the native library's own and call them first, so its state stays as it was. Callbacks run on
/// the main thread inside each poll of the window's events and write into a queue allocated once.
/// </summary>
internal sealed unsafe class WindowEventHook : IDisposable
{
    private const int Release = 0;
    private const int Press = 1;
    private const int Repeat = 2;
    private const int EnterKey = 257;
    private const int BackspaceKey = 259;
    private const int ModifierBits = 0xF;

    private static readonly string[] s_setters =
        ["glfwSetKeyCallback", "glfwSetCharCallback", "glfwSetMouseButtonCallback", "glfwSetCursorPosCallback", "glfwSetScrollCallback"];

    // The window library calls plain functions with no context, and the native library opens one window a process:
    // the hook of that window is found here.
    private static WindowEventHook? s_current;

    private readonly InputEventQueue _events = new("window's input");
    private readonly KeyCode[] _keys = KeyCodes();
    private readonly nint _window;
    private readonly nint[] _setters;
    private readonly nint[] _previous = new nint[5];
    private bool _disposed;

    private WindowEventHook(nint window, nint[] setters)
    {
        _window = window;
        _setters = setters;
        s_current = this;
        _previous[0] = Set(0, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)&OnKey);
        _previous[1] = Set(1, (nint)(delegate* unmanaged[Cdecl]<nint, uint, void>)&OnCharacter);
        _previous[2] = Set(2, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton);
        _previous[3] = Set(3, (nint)(delegate* unmanaged[Cdecl]<nint, double, double, void>)&OnMove);
        _previous[4] = Set(4, (nint)(delegate* unmanaged[Cdecl]<nint, double, double, void>)&OnWheel);
    }

    /// <summary>The events since the last <see cref="Clear"/>, oldest first.</summary>
    public ReadOnlySpan<InputEvent> events => _events.Events;

    public void Clear() => _events.Clear();

    /// <summary>Puts the hook on the open window, or returns null (with the reason) when the window library's setters cannot be found.</summary>
    public static WindowEventHook? TryInstall(out string problem)
    {
        if (s_current is not null) throw new InvalidOperationException("The window's events are already hooked.");
        var window = (nint)Rl.GetWindowHandle();
        if (window == 0)
        {
            problem = "the window has no handle";
            return null;
        }
        var library = NativeLibrary.Load(Raylib_cs.Raylib.NativeLibName, typeof(Rl).Assembly, null);
        var setters = LibrarySymbols.TryFind(NativeLibrary.GetExport(library, "GetWindowHandle"), "GetWindowHandle", s_setters, out problem);
        return setters is null ? null : new WindowEventHook(window, setters);
    }

    /// <summary>Gives the native library its own callbacks back.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        for (var i = 0; i < _previous.Length; i++) Set(i, _previous[i]);
        s_current = null;
    }

    private nint Set(int setter, nint callback) => ((delegate* unmanaged[Cdecl]<nint, nint, nint>)_setters[setter])(_window, callback);

    /// <summary>The pointer where the native library has it, in our pixels: origin bottom-left, y up.</summary>
    internal static Vector2 PointerInPixels()
    {
        var scale = PixelsPerScreenUnit();
        var position = Rl.GetMousePosition() * scale;
        return new Vector2(position.X, Rl.GetRenderHeight() - position.Y);
    }

    /// <summary>The window's scale from its logical units to pixels.</summary>
    internal static Vector2 PixelsPerScreenUnit()
    {
        var width = Math.Max(1, Rl.GetScreenWidth());
        var height = Math.Max(1, Rl.GetScreenHeight());
        return new Vector2((float)Rl.GetRenderWidth() / width, (float)Rl.GetRenderHeight() / height);
    }

    private void Key(int key, int action, int mods)
    {
        var code = (uint)key < (uint)_keys.Length ? _keys[key] : KeyCode.None;
        if (code == KeyCode.None) return;
        var modifiers = (KeyModifiers)(mods & ModifierBits);
        if (action == Release)
        {
            _events.Add(InputEvent.KeyUp(code, modifiers));
            return;
        }
        _events.Add(InputEvent.KeyDown(code, modifiers, repeat: action == Repeat));
        // Text fields consume Backspace and Return as characters, one per press, with key repeat.
        if (key == BackspaceKey) _events.Add(InputEvent.Typed('\b'));
        else if (key == EnterKey) _events.Add(InputEvent.Typed('\n'));
    }

    private void Button(int button, int action, int mods)
    {
        if ((uint)button > 6 || action is not (Press or Release)) return;
        var modifiers = (KeyModifiers)(mods & ModifierBits);
        var at = PointerInPixels();
        _events.Add(action == Press ? InputEvent.PointerDown(button, at, modifiers) : InputEvent.PointerUp(button, at, modifiers));
    }

    private static KeyCode[] KeyCodes()
    {
        var codes = new KeyCode[512];
        foreach (var (code, key) in RaylibKeyMap.keys) codes[(int)key] = code;
        return codes;
    }

    // Each callback runs the native library's own first, then keeps the event; an error in ours is logged whole and
    // never crosses back into the window library.

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        if (s_current is not { } hook) return;
        if (hook._previous[0] != 0) ((delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)hook._previous[0])(window, key, scancode, action, mods);
        try
        {
            hook.Key(key, action, mods);
        }
        catch (Exception error)
        {
            Log.Exception(error);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnCharacter(nint window, uint codePoint)
    {
        if (s_current is not { } hook) return;
        if (hook._previous[1] != 0) ((delegate* unmanaged[Cdecl]<nint, uint, void>)hook._previous[1])(window, codePoint);
        try
        {
            if (System.Text.Rune.IsValid(codePoint)) hook._events.Add(InputEvent.Typed((int)codePoint));
        }
        catch (Exception error)
        {
            Log.Exception(error);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (s_current is not { } hook) return;
        if (hook._previous[2] != 0) ((delegate* unmanaged[Cdecl]<nint, int, int, int, void>)hook._previous[2])(window, button, action, mods);
        try
        {
            hook.Button(button, action, mods);
        }
        catch (Exception error)
        {
            Log.Exception(error);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMove(nint window, double x, double y)
    {
        if (s_current is not { } hook) return;
        if (hook._previous[3] != 0) ((delegate* unmanaged[Cdecl]<nint, double, double, void>)hook._previous[3])(window, x, y);
        try
        {
            hook._events.Add(InputEvent.PointerMove(PointerInPixels()));
        }
        catch (Exception error)
        {
            Log.Exception(error);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnWheel(nint window, double x, double y)
    {
        if (s_current is not { } hook) return;
        if (hook._previous[4] != 0) ((delegate* unmanaged[Cdecl]<nint, double, double, void>)hook._previous[4])(window, x, y);
        try
        {
            hook._events.Add(InputEvent.Wheel(new Vector2((float)x, (float)y), PointerInPixels()));
        }
        catch (Exception error)
        {
            Log.Exception(error);
        }
    }
}
