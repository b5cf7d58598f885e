using System.Runtime.InteropServices;

namespace RicketyRails.Desktop;

/// <summary>
/// Sees left-button presses straight from the X server, as XInput2 raw events on a connection of
/// its own. raylib only keeps the button's state after each poll, so a press and release that
/// arrive together (a quick tap, a touchpad tap, a scripted click) leave no trace there. Raw
/// events come for presses anywhere on the screen; the caller checks the window has the pointer.
/// Linux with an X display only: without libX11, libXi or XInput 2, <see cref="TryOpen"/> gives null.
/// </summary>
internal sealed unsafe class X11ClickWatcher : IDisposable
{
    const int GENERIC_EVENT = 35;          // X's GenericEvent
    const int XI_RAW_BUTTON_PRESS = 15;
    const int XI_ALL_MASTER_DEVICES = 1;
    const int LEFT_BUTTON = 1;
    const int X_EVENT_BYTES = 192;          // sizeof(XEvent): 24 longs

    // Offsets in XGenericEventCookie and XIRawEvent on 64-bit Linux.
    const int COOKIE_EXTENSION = 32, COOKIE_EVTYPE = 36, COOKIE_DATA = 48, RAW_DETAIL = 56;

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    readonly nint _display;
    readonly int _opcode;
    readonly byte* _event;
    readonly delegate* unmanaged[Cdecl]<nint, int> _pending;
    readonly delegate* unmanaged[Cdecl]<nint, byte*, int> _nextEvent;
    readonly delegate* unmanaged[Cdecl]<nint, byte*, int> _getEventData;
    readonly delegate* unmanaged[Cdecl]<nint, byte*, void> _freeEventData;
    readonly delegate* unmanaged[Cdecl]<nint, int> _closeDisplay;
    bool _disposed;

    X11ClickWatcher(nint display, int opcode, nint x11)
    {
        _display = display;
        _opcode = opcode;
        _pending = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XPending");
        _nextEvent = (delegate* unmanaged[Cdecl]<nint, byte*, int>)NativeLibrary.GetExport(x11, "XNextEvent");
        _getEventData = (delegate* unmanaged[Cdecl]<nint, byte*, int>)NativeLibrary.GetExport(x11, "XGetEventData");
        _freeEventData = (delegate* unmanaged[Cdecl]<nint, byte*, void>)NativeLibrary.GetExport(x11, "XFreeEventData");
        _closeDisplay = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        _event = (byte*)NativeMemory.AllocZeroed(X_EVENT_BYTES);
    }

    /// <summary>A watcher on the display of DISPLAY, or null where it cannot work.</summary>
    public static X11ClickWatcher? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out nint x11) || !NativeLibrary.TryLoad("libXi.so.6", out nint xi)) return null;
        try
        {
            var open = (delegate* unmanaged[Cdecl]<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            var queryExtension = (delegate* unmanaged[Cdecl]<nint, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
            var rootWindow = (delegate* unmanaged[Cdecl]<nint, nuint>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
            var flush = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XFlush");
            var queryVersion = (delegate* unmanaged[Cdecl]<nint, int*, int*, int>)NativeLibrary.GetExport(xi, "XIQueryVersion");
            var selectEvents = (delegate* unmanaged[Cdecl]<nint, nuint, XIEventMask*, int, int>)NativeLibrary.GetExport(xi, "XISelectEvents");

            nint display = open(null);
            if (display == 0) return null;
            int opcode, firstEvent, firstError;
            int major = 2, minor = 0;
            fixed (byte* name = "XInputExtension\0"u8)
            {
                if (queryExtension(display, name, &opcode, &firstEvent, &firstError) == 0 || queryVersion(display, &major, &minor) != 0)
                {
                    close(display);
                    return null;
                }
            }
            byte* bits = stackalloc byte[2];
            bits[0] = 0;
            bits[1] = 0;
            bits[XI_RAW_BUTTON_PRESS >> 3] |= (byte)(1 << (XI_RAW_BUTTON_PRESS & 7));
            var mask = new XIEventMask { DeviceId = XI_ALL_MASTER_DEVICES, MaskLength = 2, Mask = bits };
            selectEvents(display, rootWindow(display), &mask, 1);
            flush(display);
            return new X11ClickWatcher(display, opcode, x11);
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>True when a left press has arrived since the last call. Reads only what is already queued; never blocks.</summary>
    public bool TakePress()
    {
        if (_disposed) return false;
        bool pressed = false;
        while (_pending(_display) > 0)
        {
            _nextEvent(_display, _event);
            if (*(int*)_event != GENERIC_EVENT || *(int*)(_event + COOKIE_EXTENSION) != _opcode) continue;
            if (_getEventData(_display, _event) == 0) continue;
            byte* data = *(byte**)(_event + COOKIE_DATA);
            if (*(int*)(_event + COOKIE_EVTYPE) == XI_RAW_BUTTON_PRESS && data is not null && *(int*)(data + RAW_DETAIL) == LEFT_BUTTON) pressed = true;
            _freeEventData(_display, _event);
        }
        return pressed;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _closeDisplay(_display);
        NativeMemory.Free(_event);
    }
}
