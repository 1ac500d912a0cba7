using System.Globalization;

namespace Pebblegrove.EndToEnd.Facilities;

/// <summary>The window as the desktop sees it: the game's icon and a class that matches its desktop entry; destroyed from outside, it ends the game.</summary>
[Collection(DisplayCollection.Name)]
public sealed class DesktopWindowTests(XvfbDisplay display) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly string _dataDir = Directory.CreateTempSubdirectory("pebblegrove-window-").FullName;

    internal static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Pebblegrove.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("the repository is not above the tests");
    }

    [Fact]
    public void The_window_carries_the_games_icon_at_the_usual_sizes_and_the_class_of_its_desktop_entry()
    {
        using var game = GameProcess.Start(display.Name, "--data-dir", _dataDir, "--mute");
        Assert.NotNull(game.WaitForLine("First frame drawn", Patience));
        var window = GameWindow.Find(display.Name, game);

        // WM_CLASS(STRING) = "Pebblegrove", "Pebblegrove": the desktop entry's StartupWMClass ties the window to it
        var (code, wmClass) = GameProcess.RunTool(display.Name, "xprop", "-id", window.Id, "WM_CLASS");
        Assert.Equal(0, code);
        string entry = File.ReadAllText(Path.Combine(RepositoryRoot(), "packaging", "io.github.pebblegrove.Pebblegrove.desktop"));
        string startupClass = entry.Split('\n').Single(l => l.StartsWith("StartupWMClass=", StringComparison.Ordinal))["StartupWMClass=".Length..].Trim();
        Assert.Contains($", \"{startupClass}\"", wmClass);

        // _NET_WM_ICON: width, height, then width x height ARGB pixels, one icon after another
        var (iconCode, iconText) = GameProcess.RunTool(display.Name, "xprop", "-id", window.Id, "-len", "1000000", "-f", "_NET_WM_ICON", "32c", "_NET_WM_ICON");
        Assert.Equal(0, iconCode);
        var values = iconText[(iconText.IndexOf('=') + 1)..].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Select(v => ulong.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        var sizes = new List<(int W, int H, int At)>();
        for (int at = 0; at + 1 < values.Length; at += 2 + (int)(values[at] * values[at + 1])) sizes.Add(((int)values[at], (int)values[at + 1], at + 2));
        Assert.Equal([256, 64, 48, 32, 16], sizes.Select(s => s.W));
        Assert.All(sizes, s => Assert.Equal(s.W, s.H));

        // the big one is the game's own picture, pixel for pixel
        var png = PngPixels.Load(Path.Combine(AppContext.BaseDirectory, "assets", "Textures", "App", "icon.png"));
        var (w, _, start) = sizes[0];
        foreach (var (x, y) in new[] { (128, 128), (64, 100), (200, 40), (10, 10) })
        {
            var c = png[x, y];
            ulong argb = values[start + y * w + x];
            Assert.Equal(((uint)c.A << 24) | ((uint)c.R << 16) | ((uint)c.G << 8) | c.B, (uint)argb);
        }
        game.Kill();
    }

    [Fact]
    public void A_window_destroyed_from_outside_ends_the_game_like_a_close()
    {
        using var game = GameProcess.Start(display.Name, "--data-dir", _dataDir, "--mute");
        Assert.True(GameLog.WaitForState(game, "Home", Patience), $"no home:\n{game.Output}");
        var window = GameWindow.Find(display.Name, game);
        // what a crashed compositor or xdotool windowclose does: the window is gone, nobody asked the game
        window.Tool("windowclose", window.Id);
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.Equal(1, GameLog.Count(game, "The window was destroyed from outside: quitting."));
        // saved as at any quit
        Assert.True(File.Exists(Path.Combine(_dataDir, "Preferences.json")), game.Output);
        Assert.DoesNotContain(game.Lines, l => l.Contains("[error]", StringComparison.Ordinal));
    }

    public void Dispose()
    {
        try { Directory.Delete(_dataDir, true); }
        catch (IOException) { }
    }
}
