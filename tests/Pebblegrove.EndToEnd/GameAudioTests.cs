using System.Globalization;
using System.Text.Json.Nodes;
using Pebblegrove.Engine.Storage;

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
        Vector2 button;
        using (var ui = GameLayout.Build()) button = ui.At("Panels/Home Panel", "Play Btn");
        var data = InstallWith(bgmMute: true, sfxMute: sfxMute);
        GameWindow? window = null;
        var levels = Play(data, ClickFrames,
            (ReachHome, "home"),
            (game =>
            {
                window = GameWindow.Find(display.Name, game);
                // the menu has faded in and the fade's screen block has come down
                Assert.True(GameLog.WaitForPanel(game, "Home Panel"), $"the home panel did not come up:\n{game.Output}");
            }, "click"),
            (game =>
            {
                // the button may still be growing in: tapped again until it takes the tap
                Assert.True(GameLog.RepeatUntil(game, "state: HomeEnd", () => window!.Click(button)), $"the click did not reach the play button (or the game ended first):\n{game.Output}");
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

    private static void ReachHome(GameProcess game) => Assert.True(GameLog.WaitForState(game, "Home", Patience), $"no home:\n{game.Output}");

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }
}
