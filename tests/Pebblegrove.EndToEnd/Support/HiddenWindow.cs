using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pebblegrove.EndToEnd.Support;

/// <summary>
/// A hidden raylib window on the test display, for GPU work inside the test process. Closed, and the
/// process's display put back, when disposed.
/// </summary>
public sealed partial class HiddenWindow : IDisposable
{
    private readonly string? _before;

    /// <summary>
    /// raylib goes on after a window that failed to open and sets up its drawing through the GL functions
    /// it loaded for the last window, or null ones before the first: the process dies. So the display is
    /// checked first, and the GL library is kept loaded, so the last window's functions stay callable.
    /// </summary>
    private static readonly nint GlLibrary = NativeLibrary.Load("libGL.so.1");

    public HiddenWindow(XvfbDisplay display, int width, int height, string title)
    {
        Assert.True(GlLibrary != 0);
        Assert.True(X11Display.CanOpen(display.Name), $"the display {display.Name} takes no connection: no window opened");
        _before = Environment.GetEnvironmentVariable("DISPLAY");
        // the window library reads the process's own environment, which .NET's copy does not change
        Assert.Equal(0, setenv("DISPLAY", display.Name, 1));
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(width, height, title);
        if (Raylib.IsWindowReady()) return;
        Dispose();
        Assert.Fail("no window");
    }

    public void Dispose()
    {
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
        if (_before != null) setenv("DISPLAY", _before, 1);
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
