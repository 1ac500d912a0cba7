using System.Globalization;
using Pebblegrove.Cli;
using Pebblegrove.Rendering;

namespace Pebblegrove.EndToEnd.Support;

/// <summary>
/// The game's window on the X root, found by the game's process id, and the mouse and keys driven on it
/// with xdotool. Points are taken in device pixels (y up) and turned into root pixels (y down).
/// </summary>
public sealed class GameWindow
{
    /// <summary>The device screen the game lays itself out for.</summary>
    public const int ScreenWidth = 1080;
    public const int ScreenHeight = 1920;

    private readonly string _display;
    private readonly int _x, _y;
    private readonly Letterbox _view;

    /// <summary>The device screen this window shows, in pixels.</summary>
    public Vector2 ScreenSize { get; private init; }

    private GameWindow(string display, string id, int x, int y, Letterbox view)
    {
        _display = display;
        Id = id;
        (_x, _y) = (x, y);
        _view = view;
    }

    public string Id { get; }

    /// <summary>Root pixels per device pixel.</summary>
    public float Scale => _view.Scale;

    /// <summary>Root pixels per device pixel, squared: pixel counts scale with it.</summary>
    public float Area => _view.Scale * _view.Scale;

    /// <summary>The window of a game started with <c>--device</c> <paramref name="device"/> (phone, tall or tablet).</summary>
    public static GameWindow Find(string display, GameProcess game, string device)
    {
        var profile = DeviceProfile.Find(device) ?? throw new ArgumentException("no device " + device);
        return Find(display, game, profile.Width, profile.Height);
    }

    public static GameWindow Find(string display, GameProcess game) => Find(display, game, ScreenWidth, ScreenHeight);

    private static GameWindow Find(string display, GameProcess game, int screenWidth, int screenHeight)
    {
        var (code, ids) = GameProcess.RunTool(display, "xdotool", "search", "--sync", "--pid", game.ProcessId.ToString(CultureInfo.InvariantCulture));
        Assert.True(code == 0, ids);
        var id = ids.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Last();
        var (gcode, geometry) = GameProcess.RunTool(display, "xdotool", "getwindowgeometry", "--shell", id);
        Assert.True(gcode == 0, geometry);
        var values = geometry.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('=', 2)).Where(p => p.Length == 2).ToDictionary(p => p[0].Trim(), p => int.Parse(p[1].Trim(), CultureInfo.InvariantCulture));
        return new GameWindow(display, id, values["X"], values["Y"], Letterbox.Fit(values["WIDTH"], values["HEIGHT"], screenWidth, screenHeight))
        {
            ScreenSize = new Vector2(screenWidth, screenHeight),
        };
    }

    /// <summary>Device pixels (y up) to root pixels (y down).</summary>
    public Vector2 ToRoot(Vector2 screen)
    {
        var w = _view.ToWindow(screen);
        return new Vector2(_x + w.X, _y + w.Y);
    }

    public void Click(Vector2 screen)
    {
        var p = ToRoot(screen);
        Tool("mousemove", "--sync", "1", "1", "mousemove", "--sync", I(p.X), I(p.Y), "click", "1");
    }

    /// <summary>Two clicks on one spot, the given milliseconds apart.</summary>
    public void DoubleClick(Vector2 screen, int milliseconds)
    {
        var p = ToRoot(screen);
        Tool("mousemove", "--sync", "1", "1", "mousemove", "--sync", I(p.X), I(p.Y),
            "click", "--repeat", "2", "--delay", milliseconds.ToString(CultureInfo.InvariantCulture), "1");
    }

    public void Key(string key) => Tool("key", key);

    /// <summary>
    /// A flick as xdotool arguments: press, a tenth of a second for the press to be read where it began,
    /// then slide and release within the 0.3 s of a flick.
    /// </summary>
    public string[] FlickArgs(Vector2 from, Vector2 by)
    {
        var a = ToRoot(from);
        var mid = ToRoot(from + by * 0.5f);
        var b = ToRoot(from + by);
        return ["mousemove", "--sync", I(a.X), I(a.Y), "mousedown", "1", "sleep", "0.1", "mousemove", I(mid.X), I(mid.Y), "sleep", "0.03",
            "mousemove", I(b.X), I(b.Y), "sleep", "0.03", "mouseup", "1"];
    }

    public void Tool(params string[] args)
    {
        var (code, text) = GameProcess.RunTool(_display, "xdotool", args);
        Assert.True(code == 0, text);
    }

    /// <summary>Pixels passing the test in a box of the picture around a device point (half sizes in device pixels).</summary>
    public int CountIn(PngPixels png, Vector2 centre, float halfWidth, float halfHeight, Func<Raylib_cs.Color, bool> test)
    {
        var c = ToRoot(centre);
        return png.CountIn((int)c.X, (int)c.Y, (int)(halfWidth * Scale), (int)(halfHeight * Scale), test);
    }

    private static string I(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);
}
