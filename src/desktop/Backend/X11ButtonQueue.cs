using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Kelvane.Desktop;

/// <summary>
/// Every press and release of the left button as the X server saw it, read over a connection
/// of our own. The window library reports the button once per frame and exports no callbacks,
/// so a click whose press and release both fall between two of its polls (a touchpad's tap, a
/// scripted click) never shows there; <see cref="ClickMerge"/> joins the two readings.
/// </summary>
/// <remarks>
/// The events are XInput2's raw button events, selected on the root window: the server sends
/// them to every client that asks, whichever window has the pointer or holds a grab, and the
/// window library's own events stay as they were (a second client selecting button events on
/// the game's window would take them from it). Raw events carry no window and no position, and
/// their button is the physical one: the pointer's button mapping (a left-handed mouse) is
/// applied here, and where the click was is the window library's business.
/// </remarks>
internal sealed unsafe class X11ButtonQueue : IDisposable
{
    private const int GenericEvent = 35, MappingNotify = 34, MappingPointer = 2;
    private const int RawButtonPress = 15, RawButtonRelease = 16;
    private const int AllMasterDevices = 1;
    // Xlib's XEvent is a union padded to 24 longs.
    private const int EventSize = 24 * 8;
    // Offsets in XGenericEventCookie, XIRawEvent and XMappingEvent (LP64).
    private const int CookieExtension = 32, CookieEvType = 36, CookieData = 48, RawDetail = 56, MappingRequest = 40;

    private readonly nint _display;
    private readonly int _opcode;
    private readonly byte* _event;
    // Physical button number − 1 → logical button (0 for none).
    private readonly byte[] _mapping = new byte[256];
    private int _mapped;
    private bool _disposed;

    private readonly delegate* unmanaged[Cdecl]<nint, int> _pending;
    private readonly delegate* unmanaged[Cdecl]<nint, byte*, int> _nextEvent;
    private readonly delegate* unmanaged[Cdecl]<nint, byte*, int> _getEventData;
    private readonly delegate* unmanaged[Cdecl]<nint, byte*, void> _freeEventData;
    private readonly delegate* unmanaged[Cdecl]<nint, byte*, int, int> _getPointerMapping;
    private readonly delegate* unmanaged[Cdecl]<nint, int> _closeDisplay;

    private X11ButtonQueue(nint display, int opcode, nint x11)
    {
        _display = display;
        _opcode = opcode;
        _pending = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XPending");
        _nextEvent = (delegate* unmanaged[Cdecl]<nint, byte*, int>)NativeLibrary.GetExport(x11, "XNextEvent");
        _getEventData = (delegate* unmanaged[Cdecl]<nint, byte*, int>)NativeLibrary.GetExport(x11, "XGetEventData");
        _freeEventData = (delegate* unmanaged[Cdecl]<nint, byte*, void>)NativeLibrary.GetExport(x11, "XFreeEventData");
        _getPointerMapping = (delegate* unmanaged[Cdecl]<nint, byte*, int, int>)NativeLibrary.GetExport(x11, "XGetPointerMapping");
        _closeDisplay = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        _event = (byte*)NativeMemory.AllocZeroed(EventSize);
        ReadMapping();
    }

    /// <summary>
    /// Connects to the display the window is on (<c>DISPLAY</c>) and asks for the raw button
    /// events; null, with <paramref name="whyNot"/> saying why, where that cannot be had.
    /// </summary>
    public static X11ButtonQueue? Open(out string whyNot)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            whyNot = "no X server on this system";
            return null;
        }
        if (IntPtr.Size != 8)
        {
            whyNot = "the X event layouts read here are the 64-bit ones";
            return null;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            whyNot = "libX11.so.6 not found";
            return null;
        }
        if (!NativeLibrary.TryLoad("libXi.so.6", out var xi))
        {
            whyNot = "libXi.so.6 (XInput) not found";
            return null;
        }
        string[] x11Names = ["XOpenDisplay", "XCloseDisplay", "XDefaultRootWindow", "XQueryExtension", "XPending", "XNextEvent", "XGetEventData", "XFreeEventData", "XGetPointerMapping", "XSync", "XSetErrorHandler"];
        foreach (var name in x11Names)
        {
            if (!NativeLibrary.TryGetExport(x11, name, out _))
            {
                whyNot = $"libX11 has no {name}";
                return null;
            }
        }
        if (!NativeLibrary.TryGetExport(xi, "XIQueryVersion", out var queryVersion) || !NativeLibrary.TryGetExport(xi, "XISelectEvents", out var selectEvents))
        {
            whyNot = "libXi has no XInput2 calls";
            return null;
        }

        var openDisplay = (delegate* unmanaged[Cdecl]<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var closeDisplay = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        nint display = openDisplay(null);
        if (display == 0)
        {
            whyNot = "no X display to connect to";
            return null;
        }
        int opcode, firstEvent, firstError;
        var queryExtension = (delegate* unmanaged[Cdecl]<nint, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
        bool hasExtension;
        fixed (byte* extensionName = "XInputExtension\0"u8)
            hasExtension = queryExtension(display, extensionName, &opcode, &firstEvent, &firstError) != 0;
        if (!hasExtension)
        {
            closeDisplay(display);
            whyNot = "the X server has no XInput extension";
            return null;
        }
        // From XInput 2.1 on raw events reach every client that selected them, also while another
        // holds a grab: the window library holds one from each press on its window to the release.
        int major = 2, minor = 2;
        if (((delegate* unmanaged[Cdecl]<nint, int*, int*, int>)queryVersion)(display, &major, &minor) != 0 || major < 2 || (major == 2 && minor < 1))
        {
            closeDisplay(display);
            whyNot = $"the X server's XInput is {major}.{minor}, older than 2.1";
            return null;
        }
        // XIEventMask: device, mask length, mask; the two events are bits 15 and 16.
        byte* bits = stackalloc byte[4];
        new Span<byte>(bits, 4).Clear();
        bits[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
        bits[RawButtonRelease >> 3] |= (byte)(1 << (RawButtonRelease & 7));
        var mask = stackalloc nint[2];
        *(int*)mask = AllMasterDevices;
        *((int*)mask + 1) = 4;
        mask[1] = (nint)bits;
        nint root = ((delegate* unmanaged[Cdecl]<nint, nint>)NativeLibrary.GetExport(x11, "XDefaultRootWindow"))(display);
        // Xlib's own handler ends the process on an X error; the selection's answer is awaited
        // under one of ours instead, put back at once (the handler is the whole process's).
        var setErrorHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, nint, int>, nint>)NativeLibrary.GetExport(x11, "XSetErrorHandler");
        _refused = false;
        nint previous = setErrorHandler(&OnError);
        int selected = ((delegate* unmanaged[Cdecl]<nint, nint, void*, int, int>)selectEvents)(display, root, mask, 1);
        ((delegate* unmanaged[Cdecl]<nint, int, int>)NativeLibrary.GetExport(x11, "XSync"))(display, 0);
        setErrorHandler((delegate* unmanaged[Cdecl]<nint, nint, int>)previous);
        if (selected != 0 || _refused)
        {
            closeDisplay(display);
            whyNot = "the X server refused the raw button events";
            return null;
        }
        whyNot = "";
        return new X11ButtonQueue(display, opcode, x11);
    }

    // Set by OnError while Open waits for the server's answer, on the thread that opens.
    [ThreadStatic]
    private static bool _refused;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnError(nint display, nint error)
    {
        _refused = true;
        return 0;
    }

    /// <summary>Adds the left button's presses and releases since the last call to <paramref name="into"/>, in order; waits for nothing.</summary>
    public void Drain(List<ButtonEdge> into)
    {
        if (_disposed) return;
        while (_pending(_display) > 0)
        {
            _nextEvent(_display, _event);
            int type = *(int*)_event;
            if (type == MappingNotify)
            {
                if (*(int*)(_event + MappingRequest) == MappingPointer) ReadMapping();
                continue;
            }
            if (type != GenericEvent || *(int*)(_event + CookieExtension) != _opcode) continue;
            if (_getEventData(_display, _event) == 0) continue;
            int kind = *(int*)(_event + CookieEvType);
            int button = *(int*)(*(byte**)(_event + CookieData) + RawDetail);
            _freeEventData(_display, _event);
            if (!IsLeft(button)) continue;
            if (kind == RawButtonPress) into.Add(ButtonEdge.Press);
            else if (kind == RawButtonRelease) into.Add(ButtonEdge.Release);
        }
    }

    private bool IsLeft(int physical) => physical >= 1 && physical <= _mapped ? _mapping[physical - 1] == 1 : physical == 1;

    private void ReadMapping()
    {
        fixed (byte* map = _mapping)
            _mapped = Math.Clamp(_getPointerMapping(_display, map, _mapping.Length), 0, _mapping.Length);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _closeDisplay(_display);
        NativeMemory.Free(_event);
    }
}
