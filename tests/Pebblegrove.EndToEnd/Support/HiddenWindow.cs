using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pebblegrove.EndToEnd.Support;

/// <summary>
/// A hidden raylib window on the test display, for GPU work inside the test process. Closed, and the
/// process's display put back, when disposed.
/// </summary>
public sealed class HiddenWindow : IDisposable
{
    private readonly string? _before;

    public HiddenWindow(XvfbDisplay display, int width, int height, string title)
    {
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

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);
}
