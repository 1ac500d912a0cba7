/*
 * Opens a second X connection beside raylib's, finds the process's own window on it and queues
 * left-button events until they are collected. TryOpen does all the setup and hands back an
 * instance only when each step succeeded; InputPump then passes its OnButton to Drain, which
 * empties the queue and reports each press or release in order. The same queue carries the
 * window's destruction, which Drain turns into WindowGone, so that flag changes only while
 * draining. Dispose ends the connection, after which Drain returns at once.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace Pebblegrove.Hosting;

/// <summary>
/// The left button's presses and releases as X11 events (XInput2 raw events on a connection of our
/// own), read on the main thread without blocking. raylib only keeps the button's state from one
/// read to the next, so a click whose press and release come together (an automated click, some
/// touchpad taps) would be lost; events are not.
/// </summary>
public sealed unsafe partial class X11RawButtons : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    /// <summary>
    /// Master devices only: a physical mouse is a slave attached to a master, and listening to both
    /// would report one click twice.
    /// </summary>
    private const int XIAllMasterDevices = 1;
    private const int DestroyNotify = 17;
    private const nint StructureNotifyMask = 1 << 17;

    /// <summary>
    /// Zero once disposed; Drain and Dispose both test it before touching native state.
    /// </summary>
    private IntPtr _display;
    private readonly nuint _window;
    private readonly nuint _root;
    /// <summary>
    /// The server gives out extension opcodes at run time, so XInput2 events are recognised by this
    /// queried value and not by a constant.
    /// </summary>
    private readonly int _opcode;
    /// <summary>
    /// One native buffer reused for every event: its contents hold only until the next XNextEvent.
    /// </summary>
    private readonly byte* _event;

    private X11RawButtons(IntPtr display, nuint window, int opcode)
    {
        _display = display;
        _window = window;
        _root = XDefaultRootWindow(display);
        _opcode = opcode;
        // An XEvent is 24 longs, 192 bytes on 64-bit, so 256 bytes hold any event Xlib writes.
        _event = (byte*)NativeMemory.AllocZeroed(256);
    }

    /// <summary>Null when there is no X11 display or no XInput2 (the host then reads raylib's button state).</summary>
    public static X11RawButtons? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var dpy = XOpenDisplay(IntPtr.Zero);
            if (dpy == IntPtr.Zero) return null;
            // an X error must not end the game (Xlib's default answer to one)
            XSetErrorHandler(&IgnoreError);
            // The search comes after the error handler is set, because another program's window
            // may vanish between being listed and being asked for its property, which raises an X
            // error.
            nuint window = FindOwnWindow(dpy);
            if (window == 0)
            {
                XCloseDisplay(dpy);
                return null;
            }
            if (XQueryExtension(dpy, "XInputExtension", out int opcode, out _, out _) == 0)
            {
                XCloseDisplay(dpy);
                return null;
            }
            int major = 2, minor = 2;
            // Zero is success here. Version 2.0 is refused and 2.1 accepted: from 2.1 on, raw
            // events arrive even while another client has grabbed the pointer.
            if (XIQueryVersion(dpy, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1))
            {
                XCloseDisplay(dpy);
                return null;
            }
            var raw = new X11RawButtons(dpy, window, opcode);
            byte* mask = stackalloc byte[4];
            // One bit per event type: 15 is byte 1, bit 7 (0x80), and 16 is byte 2, bit 0 (0x01),
            // so both fit in the 4-byte mask.
            mask[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
            mask[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
            var em = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLen = 4, Mask = mask };
            // Raw events are delivered to root windows only, so presses anywhere on the desktop
            // arrive, not just those over the game.
            XISelectEvents(dpy, raw._root, &em, 1);
            // the window's end seen from our own connection: destroyed from outside (xdotool windowclose, a
            // crashed compositor), raylib would draw on into nothing
            XSelectInput(dpy, window, StructureNotifyMask);
            // Xlib buffers requests; sending them now lets the server queue clicks made before the
            // first Drain.
            XFlush(dpy);
            return raw;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>True once the game's window was destroyed by someone else.</summary>
    public bool WindowGone { get; private set; }

    /// <summary>Calls <paramref name="onButton"/> (down?, window position) for every left-button event since the last call.</summary>
    public void Drain(Action<bool, Vector2> onButton)
    {
        if (_display == IntPtr.Zero) return;
        // XNextEvent blocks on an empty queue, so it is called only when XPending has counted
        // something.
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            // XDestroyWindowEvent: type, serial, send_event, display, event, window
            if (*(int*)_event == DestroyNotify && *(nuint*)(_event + 40) == _window) WindowGone = true;
            if (*(int*)_event != GenericEvent) continue;
            var cookie = (XGenericEventCookie*)_event;
            if (cookie->Extension != _opcode) continue;
            int type = cookie->EvType;
            if (type != XIRawButtonPress && type != XIRawButtonRelease) continue;
            // A generic event arrives without its body; XGetEventData fetches it, and each success
            // needs one XFreeEventData. Detail is therefore copied out before the free.
            if (XGetEventData(_display, cookie) == 0) continue;
            int button = ((XIRawEvent*)cookie->Data)->Detail;
            XFreeEventData(_display, cookie);
            if (button != 1) continue;
            // Raw events carry no window position, so the pointer is asked for its place at
            // draining time. The result may be negative or past the window's edge;
            // InputPump.OnButton checks it against the letterbox.
            XQueryPointer(_display, _window, out _, out _, out _, out _, out int wx, out int wy, out _);
            onButton(type == XIRawButtonPress, new Vector2(wx, wy));
        }
    }

    /// <summary>Our window among the top-level ones: the one GLFW marked with this process's id.</summary>
    private static nuint FindOwnWindow(IntPtr dpy)
    {
        // With onlyIfExists set, zero means nobody has created the atom, so no window can carry
        // it.
        nuint pidAtom = XInternAtom(dpy, "_NET_WM_PID", 1);
        if (pidAtom == 0) return 0;
        return Search(dpy, XDefaultRootWindow(dpy), pidAtom, (nuint)Environment.ProcessId, 0);
    }

    /// <summary>
    /// Depth-first, stopping at the first match. The root's children are depth 0 and the recursion
    /// ends at depth 3, so four levels below the root are looked at. Zero means not found.
    /// </summary>
    private static nuint Search(IntPtr dpy, nuint window, nuint pidAtom, nuint pid, int depth)
    {
        if (XQueryTree(dpy, window, out _, out _, out nuint* children, out uint count) == 0) return 0;
        nuint found = 0;
        for (uint i = 0; i < count && found == 0; i++)
        {
            var w = children[i];
            if (XGetWindowProperty(dpy, w, pidAtom, 0, 1, 0, 6, out _, out int format, out nuint items, out _, out byte* data) == 0 && data != null)
            {
                // Xlib returns format 32 items as C longs, 8 bytes each on 64-bit Linux, hence the
                // read as nuint and not as a 32-bit integer.
                if (format == 32 && items == 1 && *(nuint*)data == pid) found = w;
                XFree(data);
            }
            // window managers put each window in a frame or two
            if (found == 0 && depth < 3) found = Search(dpy, w, pidAtom, pid, depth + 1);
        }
        if (children != null) XFree(children);
        return found;
    }

    /// <summary>
    /// Handed to Xlib as a plain function pointer to a static method, so no delegate has to be kept
    /// alive. Xlib ignores the returned value.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static int IgnoreError(IntPtr display, IntPtr errorEvent) => 0;

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
        NativeMemory.Free(_event);
    }

    /// <summary>
    /// Field order and widths in these structs must match Xlib's: C longs and XIDs are
    /// pointer-sized, so on 64-bit Type sits at 0 and Serial at 8.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLen;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    /// <summary>
    /// Covers only the leading fields of the native struct, which is enough because it is read
    /// through Xlib's pointer and never allocated here.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    [LibraryImport(X11)] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport(X11)] private static partial nuint XDefaultRootWindow(IntPtr display);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)] private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [LibraryImport(X11)] private static partial int XPending(IntPtr display);
    [LibraryImport(X11)] private static partial int XNextEvent(IntPtr display, byte* ev);
    [LibraryImport(X11)] private static partial int XFlush(IntPtr display);
    [LibraryImport(X11)] private static partial int XSelectInput(IntPtr display, nuint window, nint mask);
    [LibraryImport(X11)] private static partial int XGetEventData(IntPtr display, XGenericEventCookie* cookie);
    [LibraryImport(X11)] private static partial void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);
    [LibraryImport(X11)] private static partial int XQueryPointer(IntPtr display, nuint window, out nuint root, out nuint child, out int rootX, out int rootY, out int winX, out int winY, out uint mask);
    [LibraryImport(X11)] private static partial IntPtr XSetErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> handler);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)] private static partial nuint XInternAtom(IntPtr display, string name, int onlyIfExists);
    [LibraryImport(X11)] private static partial int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out nuint* children, out uint count);
    [LibraryImport(X11)] private static partial int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, int delete, nuint type, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out byte* data);
    [LibraryImport(X11)] private static partial int XFree(void* data);
    [LibraryImport(Xi)] private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [LibraryImport(Xi)] private static partial int XISelectEvents(IntPtr display, nuint window, XIEventMask* masks, int count);
}
