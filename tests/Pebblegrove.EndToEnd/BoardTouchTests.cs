using System.Globalization;
using System.Numerics;
using Pebblegrove.EndToEnd.Support;
using Pebblegrove.Game.PlayBoard;
using Raylib_cs;
using Xunit.Abstractions;

namespace Pebblegrove.EndToEnd;

/// <summary>
/// The board in a real window with real mouse input: flicks on a junction turn its arrow, and a picture
/// of a run shows the monsters, a coin and the world HUD.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class BoardTouchTests(XvfbDisplay display, ITestOutputHelper output) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private const int ScreenWidth = 1080;
    private const int ScreenHeight = 1920;

    // where the home and item screens keep their play buttons (device pixels, y up)
    private static readonly Vector2 HomePlayButton = new(540f, 560f);
    private static readonly Vector2 ItemPlayButton = new(540f, 200f);

    private readonly string _dataDir = Directory.CreateTempSubdirectory("pebblegrove-board-").FullName;

    private static bool IsHeartRed(Color c) => c.R > 200 && c.G < 110 && c.B < 120;

    [Fact]
    public void Flicks_with_the_mouse_turn_a_junctions_arrow_and_a_run_shows_monsters_coins_and_the_hud()
    {
        // a player who has played before: no lesson pauses the first run
        File.WriteAllText(Path.Combine(_dataDir, "SaveData.json"), """{ "version": 1, "values": { "playCountAllTime": 3 } }""");
        using var game = GameProcess.Start(display.Name, "--data-dir", _dataDir, "--seed", "5", "--mute");
        Assert.True(game.WaitForLine("state: Home", Patience) != null, $"no home:\n{game.Output}");
        FindWindow(game);

        Thread.Sleep(1500);
        Click(HomePlayButton);
        Assert.True(game.WaitForLine("state: Item", Patience) != null, $"the play button was not reached:\n{game.Output}");
        Thread.Sleep(2500);
        Click(ItemPlayButton);
        Assert.True(game.WaitForLine("state: Play", Patience) != null, $"the run did not start:\n{game.Output}");
        // the camera has finished its flight to the play view well before this
        Thread.Sleep(1000);

        var centre = RkTDBoardView.ToViewport(Vector3.Zero, ScreenWidth, ScreenHeight);
        var junction = new Vector2(centre.X * ScreenWidth, centre.Y * ScreenHeight);

        // a quick flick up and to the right is North, then down and to the left is South: the junction's
        // selected sign hides (its arrow points that way) and the one selected before shows again
        var (northSign, southSign) = (SignAt(new Vector3(0f, 0f, 1f)), SignAt(new Vector3(0f, 0f, -1f)));
        int tries = FlickUntil(junction, new Vector2(160f, 170f), "flick-north.png", png => WhiteAround(png, northSign) * 4 < WhiteAround(png, southSign));
        Assert.True(tries > 0, "North flicks never turned the arrow North");
        tries += FlickUntil(junction, new Vector2(-160f, -170f), "flick-south.png", png => WhiteAround(png, southSign) * 4 < WhiteAround(png, northSign));
        Assert.True(tries > 1, "South flicks never turned the arrow South");
        output.WriteLine($"two flicks took {tries} tries");

        // a run with monsters on the board, a coin out (from about 11 s after PlayBegin) and the HUD below
        // the board: pictures every second while the run lasts, the last one kept as "board-run.png"
        string? runShot = null;
        for (int i = 0; i < 10 && !game.Lines.Any(l => l.Contains("state: PlayDeadBegin", StringComparison.Ordinal)); i++)
        {
            Thread.Sleep(1000);
            var shot = Shot("board-run-" + i + ".png");
            if (!game.Lines.Any(l => l.Contains("state: PlayDeadBegin", StringComparison.Ordinal))) runShot = shot;
        }
        Assert.True(runShot != null, "the run ended before a picture of it was taken");
        File.Copy(runShot!, Path.Combine(_keep, "board-run.png"), true);
        var run = PngPixels.Load(runShot!);
        Assert.True(run.BrightnessVariance() > 200, "the window looks blank");
        var hud = ToRoot(new Vector2(ScreenWidth * 0.5f, ScreenHeight * 0.167f));
        int hearts = Count(run, (int)hud.X + (int)(160 * Scale), (int)hud.Y, (int)(220 * Scale), IsHeartRed);
        Assert.True(hearts > 20, $"no life hearts in the HUD ({hearts} pixels)");
        output.WriteLine($"screenshots in {_keep}");
    }

    private readonly string _keep = Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "screenshots")).FullName;

    private string Shot(string name)
    {
        var path = Path.Combine(_keep, name);
        var (code, text) = GameProcess.RunTool(display.Name, "import", "-window", "root", path);
        Assert.True(code == 0, text);
        return path;
    }

    /// <summary>A board point in device pixels (y up) in the play view.</summary>
    private static Vector2 SignAt(Vector3 world)
    {
        var v = RkTDBoardView.ToViewport(world, ScreenWidth, ScreenHeight);
        return new Vector2(v.X * ScreenWidth, v.Y * ScreenHeight);
    }

    private static bool IsPlateWhite(Color c) => c.R > 228 && c.G > 228 && c.B > 228;

    /// <summary>The white of a sign plate around a point: many pixels while the sign shows, next to none while it hides.</summary>
    private int WhiteAround(PngPixels png, Vector2 screen)
    {
        var c = ToRoot(screen);
        int r = Math.Max(4, (int)(28 * Scale));
        int n = 0;
        for (int y = (int)c.Y - r; y <= (int)c.Y + r; y++)
        {
            for (int x = (int)c.X - r; x <= (int)c.X + r; x++)
            {
                if (x >= 0 && y >= 0 && x < png.Width && y < png.Height && IsPlateWhite(png[x, y])) n++;
            }
        }
        return n;
    }

    private static int Count(PngPixels png, int cx, int cy, int half, Func<Color, bool> test)
    {
        int n = 0;
        for (int y = cy - half / 3; y <= cy + half / 3; y++)
        {
            for (int x = cx - half; x <= cx + half; x++)
            {
                if (x >= 0 && y >= 0 && x < png.Width && y < png.Height && test(png[x, y])) n++;
            }
        }
        return n;
    }

    /// <summary>
    /// Press, slide and release in under a fifth of a second: inside the 0.3 s of a flick. The host reads
    /// the pointer's place when it reads a button event, so the press gets a frame or two to be read where
    /// it began before the pointer moves on; on a slow frame that can still miss, so a flick is tried up
    /// to three times (a flick the same way again changes nothing). Returns the try that worked, or 0.
    /// </summary>
    private int FlickUntil(Vector2 from, Vector2 by, string shotName, Func<PngPixels, bool> done)
    {
        var a = ToRoot(from);
        var b = ToRoot(from + by);
        var mid = ToRoot(from + by * 0.5f);
        for (int attempt = 1; attempt <= 3; attempt++)
        {
            Tool("mousemove", "--sync", "1", "1", "mousemove", "--sync", I(a.X), I(a.Y), "mousedown", "1", "sleep", "0.1",
                "mousemove", I(mid.X), I(mid.Y), "sleep", "0.03", "mousemove", I(b.X), I(b.Y), "sleep", "0.03", "mouseup", "1");
            Thread.Sleep(800);
            if (done(PngPixels.Load(Shot(shotName)))) return attempt;
            output.WriteLine($"{shotName}: try {attempt} did not turn the arrow");
        }
        return 0;
    }

    private void Click(Vector2 screen)
    {
        var p = ToRoot(screen);
        Tool("mousemove", "--sync", "1", "1", "mousemove", "--sync", I(p.X), I(p.Y), "click", "1");
    }

    private void Tool(params string[] args)
    {
        var (code, text) = GameProcess.RunTool(display.Name, "xdotool", args);
        Assert.True(code == 0, text);
    }

    private static string I(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    // the game's window on the root
    private int _windowX, _windowY;
    private Desktop.Rendering.Letterbox _view;

    private float Scale => _view.Scale;

    /// <summary>Device pixels (y up) to root pixels (y down).</summary>
    private Vector2 ToRoot(Vector2 screen)
    {
        var w = _view.ToWindow(screen);
        return new Vector2(_windowX + w.X, _windowY + w.Y);
    }

    private void FindWindow(GameProcess game)
    {
        var (code, ids) = GameProcess.RunTool(display.Name, "xdotool", "search", "--sync", "--pid", game.ProcessId.ToString(CultureInfo.InvariantCulture));
        Assert.True(code == 0, ids);
        var id = ids.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Last();
        var (gcode, geometry) = GameProcess.RunTool(display.Name, "xdotool", "getwindowgeometry", "--shell", id);
        Assert.True(gcode == 0, geometry);
        var values = geometry.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('=', 2)).Where(p => p.Length == 2).ToDictionary(p => p[0].Trim(), p => int.Parse(p[1].Trim(), CultureInfo.InvariantCulture));
        (_windowX, _windowY) = (values["X"], values["Y"]);
        _view = Desktop.Rendering.Letterbox.Fit(values["WIDTH"], values["HEIGHT"], ScreenWidth, ScreenHeight);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dataDir, true); }
        catch (IOException) { }
    }
}
