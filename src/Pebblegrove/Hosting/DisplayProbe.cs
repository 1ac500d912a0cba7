using System.Runtime.InteropServices;

namespace Pebblegrove.Hosting;

/// <summary>
/// Asks the X server for a connection before the window is opened: raylib crashes when it has none,
/// and a player deserves a plain sentence instead.
/// </summary>
public static partial class DisplayProbe
{
    private const string X11 = "libX11.so.6";

    /// <summary>Null when a window can be opened; otherwise why not, as one line for the player.</summary>
    public static string? WhyNoDisplay()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return "No display: Pebblegrove needs a desktop session to open its window (DISPLAY is not set).";
        try
        {
            var dpy = XOpenDisplay(name);
            if (dpy == IntPtr.Zero) return $"No display: the desktop session at DISPLAY={name} can't be reached, so Pebblegrove can't open its window.";
            XCloseDisplay(dpy);
            return null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"No display: the X11 client library ({X11}) is missing, so Pebblegrove can't open its window.";
        }
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);
}
