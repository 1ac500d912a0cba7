/*
 * Opens a short-lived Xlib connection of its own, writes a client message field by field into raw
 * memory and sends it to one window. The message only asks: the window's program has to act on it,
 * and nothing here waits until it does.
 */
using System.Globalization;
using System.Runtime.InteropServices;

namespace Pebblegrove.EndToEnd.Support;

/// <summary>
/// Asks a window to close the way a window manager's close button does: a WM_DELETE_WINDOW client
/// message (Xvfb runs no window manager to send one).
/// </summary>
public static unsafe partial class WindowCloser
{
    private const string X11 = "libX11.so.6";
    private const int ClientMessage = 33;

    public static void RequestClose(string display, string windowId)
    {
        var dpy = XOpenDisplay(display);
        Assert.True(dpy != IntPtr.Zero, $"no connection to {display}");
        try
        {
            // Takes the id in decimal; a "0x" form throws a FormatException, and the finally block
            // still closes the connection.
            nuint window = nuint.Parse(windowId, CultureInfo.InvariantCulture);
            // The 0 for onlyIfExists creates the atom if the server lacks it.
            nuint protocols = XInternAtom(dpy, "WM_PROTOCOLS", 0);
            nuint delete = XInternAtom(dpy, "WM_DELETE_WINDOW", 0);
            // XClientMessageEvent in a 192-byte XEvent (64-bit layout)
            byte* ev = stackalloc byte[192];
            // Fields not written below, such as the serial and the remaining data words, must go
            // out as zero.
            new Span<byte>(ev, 192).Clear();
            *(int*)(ev + 0) = ClientMessage;
            *(int*)(ev + 16) = 1; // send_event
            *(IntPtr*)(ev + 24) = dpy;
            *(nuint*)(ev + 32) = window;
            *(nuint*)(ev + 40) = protocols;
            *(int*)(ev + 48) = 32; // format
            *(nint*)(ev + 56) = (nint)delete;
            *(nint*)(ev + 64) = 0; // CurrentTime
            // With an empty event mask the server delivers to the client that created the window.
            // A zero return means the event could not be encoded.
            Assert.NotEqual(0, XSendEvent(dpy, window, 0, 0, ev));
            XFlush(dpy);
        }
        finally
        {
            XCloseDisplay(dpy);
        }
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport(X11)]
    private static partial int XSendEvent(IntPtr display, nuint window, int propagate, nint mask, byte* ev);

    [LibraryImport(X11)]
    private static partial int XFlush(IntPtr display);
}
