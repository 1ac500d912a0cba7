using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Pebblegrove.EndToEnd.Support;
using Pebblegrove.Engine.Storage;
using Pebblegrove.Game.Scenes;
using Xunit.Abstractions;
using EngineRuntime = Pebblegrove.Engine.Core.Runtime;
using RectTransform = Pebblegrove.Engine.Ui.RectTransform;

namespace Pebblegrove.EndToEnd;

/// <summary>
/// The real game's music and effects as a player hears them, in a real window with the default ALSA
/// device routed into a pipe: the music plays at home on a fresh install, the music flag of the save
/// file silences it, and a click on the home play button plays the click effect unless the effects
/// flag is set (the music muted there too, so only the effect counts).
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class GameAudioTests(XvfbDisplay display, ITestOutputHelper output) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private const int ScreenWidth = 1080;
    private const int ScreenHeight = 1920;
    // home comes about 4.5 s after launch at 60 frames a second; these leave home a few seconds
    private const int HomeFrames = 420;
    private const int ClickFrames = 660;
    private const double HeardPeak = 0.05;
    private const double HeardRms = 0.01;

    private readonly string _dir = Directory.CreateTempSubdirectory("pebblegrove-audio-").FullName;

    [Fact]
    public void A_fresh_install_plays_the_music_at_home()
    {
        var levels = Play(Path.Combine(_dir, "fresh"), HomeFrames, (ReachHome, "home"));
        var home = levels.Single(l => l.Name == "home");
        Assert.True(home.Peak > HeardPeak && home.LoudestRms > HeardRms, $"the music was not heard at home ({home})");
    }

    [Fact]
    public void The_music_flag_of_the_save_file_keeps_home_silent()
    {
        var data = InstallWith(bgmMute: true, sfxMute: false);
        var levels = Play(data, HomeFrames, (ReachHome, "home"));
        // muted from the first note: the splash is silent too
        foreach (var l in levels) Assert.True(l.Silent, $"music was heard with \"bgmMute\" set ({l})");
        Assert.True(levels.Single(l => l.Name == "home").Frames > AlsaCapture.Rate, "too little was recorded at home to call it silent");
        Assert.True(SavedBool(data, "bgmMute"), "the game lost the music flag");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_click_on_the_home_play_button_plays_the_click_effect_unless_effects_are_muted(bool sfxMute)
    {
        var button = HomePlayButton();
        var data = InstallWith(bgmMute: true, sfxMute: sfxMute);
        (int X, int Y, Desktop.Rendering.Letterbox View) window = default;
        var levels = Play(data, ClickFrames,
            (ReachHome, "home"),
            (game =>
            {
                window = FindWindow(game);
                // the menu grows in and the fade's screen block comes down
                Thread.Sleep(2000);
            }, "click"),
            (game =>
            {
                Click(window, button);
                Assert.True(WaitForState(game, "HomeEnd"), $"the click did not reach the play button (or the game ended first):\n{game.Output}");
            }, null));
        foreach (var before in levels.TakeWhile(l => l.Name != "click"))
            Assert.True(before.Silent, $"something was heard before the click, with the music muted ({before})");
        var after = levels.Single(l => l.Name == "click");
        if (sfxMute)
        {
            Assert.True(after.Silent, $"the click was heard with \"sfxMute\" set ({after})");
            Assert.True(after.Frames > AlsaCapture.Rate / 10, $"too little was recorded after the click to call it silent ({after})");
        }
        else
        {
            Assert.True(after.Peak > HeardPeak && after.LoudestRms > HeardRms, $"the click effect was not heard ({after})");
        }
    }

    // ---------------------------------------------------------------- running the game

    /// <summary>
    /// Runs the game on a data folder with its sound captured from launch; each step runs, then what is
    /// heard from there on belongs to the stretch the step names (none: the stretch goes on to the end).
    /// </summary>
    private IReadOnlyList<AlsaCapture.Level> Play(string data, int frames, params (Action<GameProcess> Step, string? Then)[] steps)
    {
        using var capture = AlsaCapture.Start(Directory.CreateDirectory(Path.Combine(_dir, "capture-" + Guid.NewGuid().ToString("N"))).FullName, "launch");
        using (var game = GameProcess.Start(display.Name, ["--data-dir", data, "--seed", "5", "--frames", frames.ToString(CultureInfo.InvariantCulture)], capture.Environment))
        {
            foreach (var (step, then) in steps)
            {
                step(game);
                if (then != null) capture.Mark(then);
            }
            Assert.Equal(0, game.WaitForExit(Patience));
            Assert.Contains("Audio device open.", game.Output);
            Assert.DoesNotContain(game.Lines, l => l.Contains("[error]", StringComparison.OrdinalIgnoreCase));
        }
        var levels = capture.Finish(TimeSpan.FromSeconds(10));
        foreach (var l in levels) output.WriteLine(l.ToString());
        return levels;
    }

    /// <summary>
    /// A data folder the game made on a first start up to home, with the mute flags then set in its save file
    /// (written by the game's own store, so in the game's format; a start that reaches no run writes no
    /// save key, so there may be no file to edit yet).
    /// </summary>
    private string InstallWith(bool bgmMute, bool sfxMute)
    {
        var data = Path.Combine(_dir, "install-" + Guid.NewGuid().ToString("N"));
        using (var game = GameProcess.Start(display.Name, "--data-dir", data, "--seed", "5", "--frames", HomeFrames.ToString(CultureInfo.InvariantCulture), "--mute"))
        {
            ReachHome(game);
            Assert.Equal(0, game.WaitForExit(Patience));
        }
        Assert.True(File.Exists(Path.Combine(data, "Preferences.json")), "the first start made no preference store");
        var save = SaveFile.InFolder(data);
        save.SetBool("bgmMute", bgmMute);
        save.SetBool("sfxMute", sfxMute);
        Assert.Equal(bgmMute, SavedBool(data, "bgmMute"));
        Assert.Equal(sfxMute, SavedBool(data, "sfxMute"));
        return data;
    }

    /// <summary>A flag as it stands in SaveData.json on disk.</summary>
    private static bool SavedBool(string data, string key)
    {
        var root = JsonNode.Parse(File.ReadAllText(Path.Combine(data, SaveFile.FileName)));
        return root?["values"]?[key]?.GetValue<bool>() ?? throw new Xunit.Sdk.XunitException($"no \"{key}\" in {SaveFile.FileName}");
    }

    private static void ReachHome(GameProcess game) => Assert.True(WaitForState(game, "Home"), $"no home:\n{game.Output}");

    /// <summary>Waits for the state's own log line ("state: Home" is not "state: HomeBegin").</summary>
    private static bool WaitForState(GameProcess game, string state)
    {
        var line = "state: " + state;
        var end = DateTime.UtcNow + Patience;
        while (DateTime.UtcNow < end)
        {
            var lines = game.Lines;
            if (lines.Any(l => l.EndsWith(line, StringComparison.Ordinal))) return true;
            if (lines.Any(l => l.Contains("Quitting after", StringComparison.Ordinal))) return false;
            Thread.Sleep(20);
        }
        return false;
    }

    // ---------------------------------------------------------------- the window and the mouse

    /// <summary>The home play button in device pixels (y up), measured on the game's own layout built here.</summary>
    private static Vector2 HomePlayButton()
    {
        var rt = new EngineRuntime(1);
        rt.Screen.Width = ScreenWidth;
        rt.Screen.Height = ScreenHeight;
        rt.Screen.Dpi = 420f;
        GameScenes.Register(rt);
        rt.RegisterScene("Layout", scene => UiSceneBuilder.Build(scene));
        rt.LoadScene("Layout");
        rt.Step(1f / 60f);
        var panel = rt.FindNode(UiSceneBuilder.RootName + "/Panels/Home Panel") ?? throw new InvalidOperationException("no home panel");
        var centre = RectTransform.Of(panel.FindDeep("Play Btn") ?? throw new InvalidOperationException("no home play button"))!.ScreenCenter;
        rt.Quit();
        return centre;
    }

    private (int X, int Y, Desktop.Rendering.Letterbox View) FindWindow(GameProcess game)
    {
        var (code, ids) = GameProcess.RunTool(display.Name, "xdotool", "search", "--sync", "--pid", game.ProcessId.ToString(CultureInfo.InvariantCulture));
        Assert.True(code == 0, ids);
        var id = ids.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Last();
        var (gcode, geometry) = GameProcess.RunTool(display.Name, "xdotool", "getwindowgeometry", "--shell", id);
        Assert.True(gcode == 0, geometry);
        var values = geometry.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('=', 2)).Where(p => p.Length == 2).ToDictionary(p => p[0].Trim(), p => int.Parse(p[1].Trim(), CultureInfo.InvariantCulture));
        return (values["X"], values["Y"], Desktop.Rendering.Letterbox.Fit(values["WIDTH"], values["HEIGHT"], ScreenWidth, ScreenHeight));
    }

    private void Click((int X, int Y, Desktop.Rendering.Letterbox View) window, Vector2 screen)
    {
        var w = window.View.ToWindow(screen);
        string x = ((int)MathF.Round(window.X + w.X)).ToString(CultureInfo.InvariantCulture);
        string y = ((int)MathF.Round(window.Y + w.Y)).ToString(CultureInfo.InvariantCulture);
        var (code, text) = GameProcess.RunTool(display.Name, "xdotool", "mousemove", "--sync", "1", "1", "mousemove", "--sync", x, y, "click", "1");
        Assert.True(code == 0, text);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }
}
