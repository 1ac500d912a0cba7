using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Pebblegrove.Engine.Core;
using Raylib_cs;

namespace Pebblegrove.Desktop.Hosting;

/// <summary>raylib's own warnings and errors go to the game's log, so they land in the log file too.</summary>
public static unsafe class RaylibLogBridge
{
    public static void Install()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnTrace);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            // every glyph taller than the em box ('j', accents) is reported while the font bakes: expected
            if (message.StartsWith("FONT: Character [", StringComparison.Ordinal) && message.Contains("bigger than expected", StringComparison.Ordinal)) return;
            var lvl = (TraceLogLevel)level;
            if (lvl >= TraceLogLevel.Error) Log.Error($"raylib: {message}");
            else if (lvl == TraceLogLevel.Warning) Log.Warning($"raylib: {message}");
            else Log.Info($"raylib: {message}");
        }
        catch
        {
            // never let an exception cross into native code
        }
    }
}
