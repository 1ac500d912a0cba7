using System.Runtime.InteropServices;
using Pebblegrove.Engine.Core;

namespace Pebblegrove.Hosting;

/// <summary>
/// How the C library hands out the native memory of the graphics driver. A software rasterizer bins
/// every frame into blocks of 64 KB that it frees when the frame is drawn; from the ordinary heap they
/// leave it fragmented by the small allocations made in between, and the process keeps growing by tens
/// of megabytes over a session. Blocks of that size and above are mapped on their own instead, and go
/// back to the system the moment they are freed. Set before the window opens.
/// </summary>
public static partial class NativeHeap
{
    public const int MapThreshold = 64 * 1024;
    public const int TrimThreshold = 1024 * 1024;

    private const int M_TRIM_THRESHOLD = -1;
    private const int M_MMAP_THRESHOLD = -3;

    private static bool _done;

    public static void Configure()
    {
        if (_done || !OperatingSystem.IsLinux()) return;
        _done = true;
        try
        {
            // glibc answers 1 when it took the value; another C library may not have mallopt at all
            if (mallopt(M_MMAP_THRESHOLD, MapThreshold) == 0 || mallopt(M_TRIM_THRESHOLD, TrimThreshold) == 0)
                Log.Info("Native heap: the C library kept its own thresholds.");
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            Log.Info("Native heap: the C library has no mallopt; its own thresholds are kept.");
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);
}
