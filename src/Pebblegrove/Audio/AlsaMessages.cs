using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Pebblegrove.Audio;

/// <summary>
/// ALSA prints its own complaints to the console ("ALSA lib ...", dozens of lines on a machine without a
/// sound card) while the audio device is looked for. Its error handler is replaced by one that only counts
/// them, so the console keeps to the game's log, which then says it in one line.
/// </summary>
internal static unsafe class AlsaMessages
{
    private static int _count;
    private static string? _first;

    public static int Count => Volatile.Read(ref _count);

    public static string? First => Volatile.Read(ref _first);

    /// <summary>Installs the handler in the process's libasound (the one the audio library opens later too).</summary>
    public static void Install()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        try
        {
            // kept loaded for the life of the process: the handler lives in it
            if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
            if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var setHandler)) return;
            var handler = (delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>)&OnError;
            ((delegate* unmanaged[Cdecl]<nint, int>)setHandler)((nint)handler);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // no ALSA: nothing will print either
        }
    }

    // ALSA's handler takes printf-style arguments after these; they are not read (the format names the problem).
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnError(nint file, int line, nint function, int err, nint fmt)
    {
        try
        {
            if (Interlocked.Increment(ref _count) == 1)
            {
                // the arguments stay unread: their places are marked
                var text = System.Text.RegularExpressions.Regex.Replace(Marshal.PtrToStringUTF8(fmt) ?? "", "%[-+ #0-9.]*[a-zA-Z]", "...");
                Volatile.Write(ref _first, $"{Marshal.PtrToStringUTF8(function)}: {text.Trim()}");
            }
        }
        catch
        {
            // never let an exception cross into native code
        }
    }
}
