/*
 * Opens a short-lived connection to the display through Xlib, asks for the GLX extension and
 * closes it again, so a caller can check before it opens a window.
 */
using System.Runtime.InteropServices;

namespace Pebblegrove.EndToEnd.Support;

/// <summary>Whether an X display takes a connection right now (and has GLX, which a window needs).</summary>
public static partial class X11Display
{
    private const string X11 = "libX11.so.6";

    public static bool CanOpen(string display)
    {
        var dpy = XOpenDisplay(display);
        // Xlib returns a null pointer when it can't connect; there is then nothing to close.
        if (dpy == IntPtr.Zero) return false;
        try
        {
            // Only the nonzero result matters; the three codes are required by the call.
            return XQueryExtension(dpy, "GLX", out _, out _, out _) != 0;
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
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
}
