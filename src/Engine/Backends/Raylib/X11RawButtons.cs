using System.Runtime.InteropServices;

namespace Engine.Backends.Raylib;

/// <summary>
/// The pointer buttons' presses and releases as the X server's input devices report them, read on a connection
/// of our own. The native window library only keeps a button's state between two polls of its events, so a press
/// and its release that reach it in one poll leave no trace there; the device's own events still show them.
/// They carry no window, so they only confirm what the window saw (see <see cref="RaylibInputLatch"/>).
/// Without an X server or its input extension there is nothing to open and the window's state is all there is.
/// </summary>
internal sealed unsafe partial class X11RawButtons : IDisposable
{
    /// <summary>X's first five buttons are left, middle, right and the wheel; 8 and 9 are the side buttons.</summary>
    public const int HighestButton = 9;

    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XiRawButtonPress = 15;
    private const int XiRawButtonRelease = 16;
    private const int XiAllMasterDevices = 1;

    private readonly nint _display;
    private readonly int _opcode;
    // An XEvent is a union of 24 longs.
    private readonly long* _event = (long*)NativeMemory.AllocZeroed(24, sizeof(long));
    private bool _disposed;

    private X11RawButtons(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>Opens the connection, or returns null (with the reason) when the display cannot give device events.</summary>
    public static X11RawButtons? TryOpen(out string problem)
    {
        problem = "";
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            problem = "no X display is set";
            return null;
        }
        try
        {
            return Open(out problem);
        }
        catch (Exception error) when (error is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = error.Message;
            return null;
        }
    }

    private static X11RawButtons? Open(out string problem)
    {
        problem = "";
        var display = XOpenDisplay(0);
        if (display == 0)
        {
            problem = "the X display could not be opened";
            return null;
        }
        int major = 2, minor = 2;
        if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0)
        {
            XCloseDisplay(display);
            problem = "the X server has no input extension of version 2";
            return null;
        }
        // Three bytes of mask cover event types up to 23, the raw button events among them.
        var mask = stackalloc byte[3];
        mask[XiRawButtonPress >> 3] |= 1 << (XiRawButtonPress & 7);
        mask[XiRawButtonRelease >> 3] |= 1 << (XiRawButtonRelease & 7);
        var selection = new XIEventMask { deviceid = XiAllMasterDevices, mask_len = 3, mask = mask };
        XISelectEvents(display, XDefaultRootWindow(display), &selection, 1);
        XFlush(display);
        return new X11RawButtons(display, opcode);
    }

    /// <summary>Takes the next button event that has arrived, if any, without waiting.</summary>
    /// <param name="button">The X button number, 1 to <see cref="HighestButton"/>.</param>
    public bool TryTake(out int button, out bool pressed)
    {
        button = 0;
        pressed = false;
        while (!_disposed && XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            if (TryRead(out button, out pressed)) return true;
        }
        return false;
    }

    private bool TryRead(out int button, out bool pressed)
    {
        button = 0;
        pressed = false;
        var cookie = (XGenericEventCookie*)_event;
        if (cookie->header.type != GenericEvent || cookie->header.extension != _opcode || XGetEventData(_display, cookie) == 0)
            return false;
        try
        {
            if (cookie->header.evtype is not (XiRawButtonPress or XiRawButtonRelease)) return false;
            button = ((XIRawEvent*)cookie->data)->detail;
            pressed = cookie->header.evtype == XiRawButtonPress;
            return button is >= 1 and <= HighestButton;
        }
        finally
        {
            XFreeEventData(_display, cookie);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        XCloseDisplay(_display);
        NativeMemory.Free(_event);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }

    /// <summary>The fields every extension event starts with.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventHeader
    {
        public int type;
        public nuint serial;
        public int send_event;
        public nint display;
        public int extension;
        public int evtype;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public XGenericEventHeader header;
        public uint cookie;
        public void* data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public XGenericEventHeader header;
        public nuint time;
        public int deviceid;
        public int sourceid;
        public int detail;
    }

    [LibraryImport(X11)] private static partial nint XOpenDisplay(nint name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(nint display);
    [LibraryImport(X11)] private static partial nuint XDefaultRootWindow(nint display);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);
    [LibraryImport(X11)] private static partial int XFlush(nint display);
    [LibraryImport(X11)] private static partial int XPending(nint display);
    [LibraryImport(X11)] private static partial int XNextEvent(nint display, long* xevent);
    [LibraryImport(X11)] private static partial int XGetEventData(nint display, XGenericEventCookie* cookie);
    [LibraryImport(X11)] private static partial void XFreeEventData(nint display, XGenericEventCookie* cookie);
    [LibraryImport(Xi)] private static partial int XIQueryVersion(nint display, ref int major, ref int minor);
    [LibraryImport(Xi)] private static partial int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);
}
