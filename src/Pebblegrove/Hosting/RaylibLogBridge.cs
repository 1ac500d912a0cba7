using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Pebblegrove.Engine.Core;
using Raylib_cs;

namespace Pebblegrove.Hosting;

/// <summary>raylib's own warnings and errors go to the game's log, so they land in the log file too.</summary>
public static unsafe class RaylibLogBridge
{
    private static List<(TraceLogLevel Level, string Message)>? _held;

    /// <summary>From now on raylib's lines are kept back (on the main thread, around one call) instead of logged.</summary>
    public static void Hold() => _held = [];

    /// <summary>Ends the hold; the lines kept back are logged when <paramref name="log"/> is true, else dropped. Returns them.</summary>
    public static IReadOnlyList<(TraceLogLevel Level, string Message)> Release(bool log)
    {
        var held = _held ?? [];
        _held = null;
        if (log) foreach (var (level, message) in held) Write(level, message);
        return held;
    }

    public static void Install()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnTrace);
    }

    private static void Write(TraceLogLevel level, string message)
    {
        if (level >= TraceLogLevel.Error) Log.Error($"raylib: {message}");
        else if (level == TraceLogLevel.Warning) Log.Warning($"raylib: {message}");
        else Log.Info($"raylib: {message}");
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
            if (_held is { } held) held.Add((lvl, message));
            else Write(lvl, message);
        }
        catch
        {
            // never let an exception cross into native code
        }
    }
}
