using System.Numerics;
using Pebblegrove.Rendering;
using Raylib_cs;

namespace Pebblegrove.Bench;

/// <summary>
/// The floor under the start-up and memory figures: a bare raylib program that opens a window as the
/// game does (same size, same flags), loads the same font, draws a first frame and a few more, and says
/// so. Whatever the game needs beyond this is its own.
/// </summary>
public static class BareWindowRun
{
    public const string Mode = "bare-window";
    public const string FirstFrameLine = "First frame drawn";

    public static int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(540, 960, "Pebblegrove bare");
        if (!Raylib.IsWindowReady()) return 1;
        Raylib.SetExitKey(KeyboardKey.Null);
        int monitor = Raylib.GetCurrentMonitor();
        int h = Raylib.GetMonitorHeight(monitor) > 0 ? (int)(Raylib.GetMonitorHeight(monitor) * 0.9f) : 960;
        Raylib.SetWindowSize((int)MathF.Round(h * 1080f / 1920f), h);
        using var font = FontAtlas.Load();
        Draw(font);
        Console.WriteLine(FirstFrameLine);
        Console.Out.Flush();
        for (int i = 0; i < 120; i++) Draw(font);
        ChildProcess.PrintFigure("peak_memory_bare", ScriptedRun.PeakResidentMegabytes());
        Raylib.CloseWindow();
        return 0;
    }

    private static void Draw(FontAtlas font)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.DrawRectangleRounded(new Rectangle(40, 300, 440, 200), 0.2f, 0, new Color(255, 255, 255, 220));
        Raylib.DrawTextEx(font.Font, "Pebblegrove", new Vector2(80, 360), 60, 0, Color.DarkBlue);
        Raylib.EndDrawing();
    }
}
