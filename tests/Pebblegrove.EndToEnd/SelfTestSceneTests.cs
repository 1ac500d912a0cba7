using Raylib_cs;

namespace Pebblegrove.EndToEnd;

/// <summary>The self-test scene in a real window: the picture is the right way round and drawn where the game thinks.</summary>
[Collection(DisplayCollection.Name)]
public sealed class SelfTestSceneTests(XvfbDisplay display) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);
    private readonly string _dataDir = Directory.CreateTempSubdirectory("pebblegrove-e2e-").FullName;

    /// <summary>The cube's red, in any of its shades (the road, grass, sky and the orange button fail it).</summary>
    private static bool IsCube(Color c) => c.R > 120 && c.R - c.G > 70 && c.G < 120 && c.B < 100;

    [Fact]
    public void The_cube_rolls_north_up_and_right_then_east_down_and_right()
    {
        using var game = GameProcess.Start(display.Name, "--self-test", "--frames", "120", "--data-dir", _dataDir);
        Assert.True(game.WaitForLine("self-test: east", Patience) != null, $"no east leg:\n{game.Output}");
        var rootShot = Path.Combine(_dataDir, "root.png");
        var (importCode, importOut) = GameProcess.RunTool(display.Name, "import", "-window", "root", rootShot);
        Assert.True(importCode == 0, importOut);
        Assert.Equal(0, game.WaitForExit(Patience));

        // where the game says the cube went (screen pixels, y up)
        var lines = game.Lines;
        var north = SelfTestLog.Leg(lines, "north");
        var east = SelfTestLog.Leg(lines, "east");
        Assert.True(north.To.X > north.From.X + 50 && north.To.Y > north.From.Y + 50, $"north went {north.From} -> {north.To}");
        Assert.True(east.To.X > east.From.X + 50 && east.To.Y < east.From.Y - 50, $"east went {east.From} -> {east.To}");

        // the window shows a picture with the cube in it
        var root = PngPixels.Load(rootShot);
        Assert.True(root.BrightnessVariance() > 200, $"the window looks blank (variance {root.BrightnessVariance():0})");
        Assert.True(root.Find(IsCube).Count > 300, "the cube is not in the window");

        // the frames saved at each rest show the cube where the game's camera put it
        var start = CubeIn("selftest-start.png", out int height);
        var afterNorth = CubeIn("selftest-north.png", out _);
        var afterEast = CubeIn("selftest-east.png", out _);
        AssertNear(ToImage(north.From, height), start, "start");
        AssertNear(ToImage(north.To, height), afterNorth, "after north");
        AssertNear(ToImage(east.To, height), afterEast, "after east");
        // and in the picture (rows top first) North is up-right, East down-right
        Assert.True(afterNorth.X > start.X + 50 && afterNorth.Y < start.Y - 50, $"drawn north {start} -> {afterNorth}");
        Assert.True(afterEast.X > afterNorth.X + 50 && afterEast.Y > afterNorth.Y + 50, $"drawn east {afterNorth} -> {afterEast}");

        // the saved frames are multisampled as the window is: the edges of the flat grass tiles blend
        int shades = DistinctColours(PngPixels.Load(Path.Combine(_dataDir, "selftest-start.png")), 300, 1150, 400, 300);
        Assert.True(shades > 12, $"the grass below the loop has {shades} colours: its tile edges are not smoothed");

        var logFile = File.ReadAllText(Path.Combine(_dataDir, "Pebblegrove.log"));
        Assert.Contains("self-test: north from", logFile);
    }

    private static int DistinctColours(PngPixels png, int x, int y, int width, int height)
    {
        var seen = new HashSet<Color>();
        for (int j = y; j < y + height; j++)
            for (int i = x; i < x + width; i++) seen.Add(png[i, j]);
        return seen.Count;
    }

    [Fact]
    public void A_quick_click_on_the_button_reaches_it_every_time()
    {
        using var game = GameProcess.Start(display.Name, "--self-test", "--frames", "400", "--data-dir", _dataDir);
        Assert.True(game.WaitForLine("self-test: start", Patience) != null, game.Output);
        var (x, y) = WindowPointOf(game, new Vector2(540f, 220f));
        for (int i = 1; i <= 3; i++)
        {
            // xdotool presses and releases within microseconds: far shorter than a frame
            Click(x, y);
            Assert.True(game.WaitForLine($"self-test: button clicked ({i})", TimeSpan.FromSeconds(10)) != null, $"click {i} was lost:\n{game.Output}");
        }
        // a click on the sky above the button is no click of it
        var (sx, sy) = WindowPointOf(game, new Vector2(540f, 700f));
        Click(sx, sy);
        Assert.Equal(0, game.WaitForExit(Patience));
        Assert.DoesNotContain(game.Lines, l => l.Contains("self-test: button clicked (4)", StringComparison.Ordinal));
    }

    [Fact]
    public void F12_saves_a_screenshot_and_F11_fills_the_screen_where_clicks_still_land()
    {
        using var game = GameProcess.Start(display.Name, "--self-test", "--frames", "400", "--data-dir", _dataDir);
        Assert.True(game.WaitForLine("self-test: start", Patience) != null, game.Output);
        var window = WindowId(game, display.Name);

        Key(window, "F12");
        // pictures are written on a worker: the self-test's own start picture may be said after this point
        var saved = game.WaitForLine("/screenshot-", TimeSpan.FromSeconds(10));
        Assert.True(saved != null && saved.Contains("screenshot-", StringComparison.Ordinal), game.Output);
        var shot = PngPixels.Load(saved![(saved.IndexOf("Screenshot saved: ", StringComparison.Ordinal) + 18)..].Trim());
        Assert.Equal((1080, 1920), (shot.Width, shot.Height));
        Assert.True(shot.BrightnessVariance() > 200);

        Key(window, "F11");
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (Geometry(window, display.Name)["WIDTH"] != 1280 && sw.Elapsed < TestTime.Of(10)) Thread.Sleep(50);
        Assert.Equal(1280, Geometry(window, display.Name)["WIDTH"]);
        // the screen now sits between bars: the button must still take the click
        var (x, y) = WindowPointOf(game, new Vector2(540f, 220f));
        Click(x, y);
        Assert.True(game.WaitForLine("self-test: button clicked (1)", TimeSpan.FromSeconds(10)) != null, game.Output);
        Assert.Equal(0, game.WaitForExit(Patience));
    }

    private void Key(string window, string key)
    {
        var (code, output) = GameProcess.RunTool(display.Name, "xdotool", "key", "--window", window, key);
        Assert.True(code == 0, output);
    }

    private static string WindowId(GameProcess game, string display)
    {
        var (code, ids) = GameProcess.RunTool(display, "xdotool", "search", "--sync", "--pid", game.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(code == 0, ids);
        return ids.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Last();
    }

    private static Dictionary<string, int> Geometry(string window, string display)
    {
        var (code, geometry) = GameProcess.RunTool(display, "xdotool", "getwindowgeometry", "--shell", window);
        Assert.True(code == 0, geometry);
        return geometry.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('=', 2)).Where(p => p.Length == 2)
            .ToDictionary(p => p[0].Trim(), p => int.Parse(p[1].Trim(), System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>A click as a test tool makes it. xdotool's "mousemove --sync" to where the pointer already is
    /// swallows the click chained after it, so the pointer leaves first.</summary>
    private void Click(int x, int y)
    {
        var (code, output) = GameProcess.RunTool(display.Name, "xdotool", "mousemove", "--sync", "1", "1", "mousemove", "--sync", $"{x}", $"{y}", "click", "1");
        Assert.True(code == 0, output);
    }

    /// <summary>The root-window pixel that shows a point of the game's screen (pixels, y up).</summary>
    private static (int X, int Y) WindowPointOf(GameProcess game, Vector2 screen, string display)
    {
        var values = Geometry(WindowId(game, display), display);
        var view = Rendering.Letterbox.Fit(values["WIDTH"], values["HEIGHT"], 1080, 1920);
        var w = view.ToWindow(screen);
        return (values["X"] + (int)MathF.Round(w.X), values["Y"] + (int)MathF.Round(w.Y));
    }

    private (int X, int Y) WindowPointOf(GameProcess game, Vector2 screen) => WindowPointOf(game, screen, display.Name);

    private Vector2 CubeIn(string file, out int height)
    {
        var png = PngPixels.Load(Path.Combine(_dataDir, file));
        height = png.Height;
        var (count, centroid) = png.Find(IsCube);
        Assert.True(count > 1000, $"{file}: the cube is not in the frame ({count} pixels)");
        return centroid;
    }

    private static Vector2 ToImage(Vector2 screenYUp, int height) => new(screenYUp.X, height - screenYUp.Y);

    private static void AssertNear(Vector2 expected, Vector2 actual, string what) =>
        Assert.True(Vector2.Distance(expected, actual) < 60f, $"{what}: the game put the cube at {expected}, it was drawn at {actual}");

    public void Dispose()
    {
        try { Directory.Delete(_dataDir, true); }
        catch (IOException) { }
    }
}
